/*
 * Checks a scene file with the game's own loader, changes it in up to two stages, and writes it
 * back only if something changed. Run first lets ScreenPlacementTidy replace the bytes with
 * converted text, then parses those bytes into a node tree in which TidyAll swaps palette entries.
 * That order matters, because Format writes from the tree alone and would lose placements made
 * after the parse. Each stage hands failure back as a finished message, and nothing is written
 * until both succeed, so a bad palette also leaves the placements unsaved.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Sundra.Scenes;

/// <summary>
/// Tidies a scene file in place (<c>--tidy-scene FILE</c>), for a game without a scene editor: the item palettes, as
/// the palette check does when a palette is edited, and a version 1 file's screen elements, placed by anchor and
/// offset as version 2 (see <see cref="ScreenPlacementTidy"/>).
/// </summary>
public static class SceneTidy
{
    public const int Ok = 0;
    public const int WriteFailed = 1;
    public const int BadFile = 2;

    private const string PaletteField = "itemColorList";

    /// <summary>
    /// JsonNode.Parse takes this type and Utf8JsonReader the one below, so the two must stay
    /// equally lenient. With a stricter reader, a comment ahead of the faulty value would make
    /// JsonPosition.Find give up and report 1:1.
    /// </summary>
    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private static readonly JsonReaderOptions ReaderOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private static readonly JsonSerializerOptions ValueOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>Returns 0 when tidied (or already tidy), 2 for a bad scene file, 1 when the file could not be written. New colours come from <paramref name="random"/>, unseeded when not given.</summary>
    public static int Run(string path, TextWriter output, TextWriter error, IRandomSource? random = null)
    {
        byte[] json;
        try
        {
            json = SceneFile.ReadFile(path);
        }
        catch (SceneFileException e)
        {
            error.WriteLine(e.Message);
            return BadFile;
        }
        // Utf8JsonReader rejects a byte order mark, which is three bytes in UTF-8. Positions count
        // from after it, and a file that is written loses it.
        if (json.AsSpan().StartsWith("\uFEFF"u8))
            json = json[3..];

        SceneFile scene;
        try
        {
            // The loader's full validation (types, fields, references), so a bad scene gets the same message it would at start.
            scene = SceneFile.FromBytes(json, path);
        }
        catch (SceneFileException e)
        {
            error.WriteLine(e.Message);
            return BadFile;
        }

        var placements = new List<string>();
        // An older file without screen elements skips the conversion and keeps its version number.
        if (scene.Version < SceneFile.LatestVersion && scene.ScreenElements.Count > 0)
        {
            string? unplaced = ScreenPlacementTidy.ToLatest(path, json, scene, ReaderOptions, placements, out json);
            if (unplaced is not null)
            {
                error.WriteLine(unplaced);
                return BadFile;
            }
        }

        JsonNode? root;
        try
        {
            root = JsonNode.Parse(json, nodeOptions: null, DocumentOptions);
        }
        catch (JsonException e)
        {
            error.WriteLine($"{path}:{(e.LineNumber ?? 0) + 1}:{(e.BytePositionInLine ?? 0) + 1}: malformed JSON: {Problem(e)}");
            return BadFile;
        }
        catch (ArgumentException e)
        {
            // ArgumentException carries no position, so the message points at the start of the
            // file.
            error.WriteLine($"{path}:1:1: malformed JSON: {e.Message}");
            return BadFile;
        }

        var changes = new List<string>();
        // Error positions are looked up in json, so it must be the same text that root was parsed
        // from.
        string? problem = TidyAll(path, json, root, random ?? new SeededRandom(null), changes);
        if (problem is not null)
        {
            error.WriteLine(problem);
            return BadFile;
        }

        if (changes.Count == 0 && placements.Count == 0)
        {
            output.WriteLine($"{path}: palette already tidy and screen elements placed by anchor, file left as it was");
            return Ok;
        }

        // The parsed tree holds no comments or layout, so a palette change drops both, while json
        // still has them. The change lines are printed only after this succeeds, so the output
        // never reports a change that was not saved.
        try
        {
            // A palette change writes the file anew; a placement alone keeps it as written.
            SafeFile.WriteAtomically(path, changes.Count > 0 ? Encoding.UTF8.GetBytes(Format(root!)) : json);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"{path}: cannot write the tidied scene: {e.Message}");
            return WriteFailed;
        }
        foreach (string change in placements.Concat(changes))
            output.WriteLine(change);
        if (placements.Count > 0)
            output.WriteLine($"{path}: version {SceneFile.LatestVersion}, {placements.Count} screen {(placements.Count == 1 ? "element" : "elements")} placed by anchor and offset");
        if (changes.Count > 0)
            output.WriteLine($"{path}: {changes.Count} palette {(changes.Count == 1 ? "entry" : "entries")} changed");
        return Ok;
    }

    /// <summary>
    /// Returns null on success, else the message for the first bad palette. By then earlier
    /// palettes may already be altered in root and listed in changes, so the caller must discard
    /// both.
    /// </summary>
    private static string? TidyAll(string path, byte[] json, JsonNode? root, IRandomSource random, List<string> changes)
    {
        if (root is not JsonObject scene || scene["objects"] is not JsonArray objects)
            return $"{path}:1:1: expected a scene object with an 'objects' array";

        for (int o = 0; o < objects.Count; o++)
        {
            if (objects[o] is not JsonObject obj || obj["components"] is not JsonArray components)
                continue;
            string objectName = obj["name"] is JsonValue n && n.TryGetValue(out string? s) ? s : $"objects[{o}]";
            for (int c = 0; c < components.Count; c++)
            {
                // The match follows the class name through nameof: renaming the class changes
                // which components are tidied.
                if (components[c] is not JsonObject component
                    || component["type"] is not JsonValue type
                    || !type.TryGetValue(out string? typeName)
                    || typeName != nameof(ItemColorManager))
                    continue;
                // A JSON null arrives as a null node, so a missing palette and a null one are both
                // skipped.
                if (!component.TryGetPropertyValue(PaletteField, out JsonNode? paletteNode) || paletteNode is null)
                    continue;
                // JsonPosition matches strings to property names and ints to array indices, so the
                // indices must stay ints here.
                object[] at = ["objects", o, "components", c, PaletteField];
                if (paletteNode is not JsonArray palette)
                    return Error(path, json, at, $"expected an array of colours for '{PaletteField}', found {paletteNode.ToJsonString()}");

                var colors = new Color[palette.Count];
                for (int i = 0; i < palette.Count; i++)
                {
                    if (!TryReadColor(palette[i], out colors[i]))
                        return Error(path, json, [.. at, i], $"expected a colour (\"#rrggbb\", \"#rrggbbaa\" or [r, g, b] / [r, g, b, a]) in '{PaletteField}', found {palette[i]?.ToJsonString() ?? "null"}");
                }

                // TidyPalette works on the array itself, so only a copy taken beforehand can show
                // which entries it replaced.
                var before = (Color[])colors.Clone();
                ItemColorManager.TidyPalette(colors, random);
                for (int i = 0; i < colors.Length; i++)
                {
                    // An untouched entry keeps its notation, so "#ff0000" stays hex; a changed one
                    // becomes four numbers.
                    if (colors[i] == before[i])
                        continue;
                    string old = palette[i]!.ToJsonString();
                    var replaced = new JsonArray(JsonValue.Create(colors[i].R), JsonValue.Create(colors[i].G), JsonValue.Create(colors[i].B), JsonValue.Create(colors[i].A));
                    palette[i] = replaced;
                    changes.Add($"{objectName}.{nameof(ItemColorManager)}.{PaletteField}[{i}]: {old} -> {replaced.ToJsonString()}");
                }
            }
        }
        return null;
    }

    private static bool TryReadColor(JsonNode? node, out Color color)
    {
        color = default;
        if (node is JsonValue value && value.TryGetValue(out string? hex))
            return TryParseHex(hex, out color);
        if (node is not JsonArray parts || parts.Count is < 3 or > 4)
            return false;
        Span<float> c = stackalloc float[4];
        // Alpha is opaque unless a fourth number overwrites it: [1, 0.5, 0] reads as 1, 0.5, 0, 1.
        c[3] = 1f;
        for (int i = 0; i < parts.Count; i++)
        {
            // GetValue<float> throws on a string or a boolean, so the kind is checked first and
            // the caller can report the entry.
            if (parts[i] is not JsonValue v || v.GetValueKind() != JsonValueKind.Number)
                return false;
            c[i] = v.GetValue<float>();
        }
        color = new Color(c[0], c[1], c[2], c[3]);
        return true;
    }

    private static bool TryParseHex(string text, out Color color)
    {
        color = default;
        // The lengths include the '#'. AllowHexSpecifier admits no sign or spaces, so only digits
        // pass.
        if (text.Length is not (7 or 9) || text[0] != '#'
            || !uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint bits))
            return false;
        if (text.Length == 7)
        {
            color = Color.FromHex(bits);
            return true;
        }
        // Alpha is the lowest byte: "#ff800080" gives colour 0xff8000 and alpha 128 / 255, about
        // 0.502.
        color = Color.FromHex(bits >> 8, (bits & 0xFF) / 255f);
        return true;
    }

    private static string Error(string path, byte[] json, object[] at, string problem)
    {
        (long line, long column) = JsonPosition.Find(json, at, ReaderOptions);
        return $"{path}:{line}:{column}: {problem}";
    }

    /// <summary>
    /// Cuts off the position that the JSON library appends, since its zero-based numbers would
    /// contradict the one-based ones already printed.
    /// </summary>
    private static string Problem(JsonException e)
    {
        string message = e.Message;
        int cut = message.IndexOf(" Path: ", StringComparison.Ordinal);
        if (cut < 0)
            cut = message.IndexOf(" LineNumber: ", StringComparison.Ordinal);
        return cut < 0 ? message : message[..cut];
    }

    // Indented, with arrays of plain values on one line as scene files are written by hand.
    private static string Format(JsonNode root)
    {
        var text = new StringBuilder();
        Write(root, text, 0);
        return text.Append('\n').ToString();
    }

    /// <summary>
    /// The caller has already indented the spot where the node starts; depth sets only the closing
    /// bracket and, one level deeper, the children.
    /// </summary>
    private static void Write(JsonNode? node, StringBuilder text, int depth)
    {
        switch (node)
        {
            // Empty objects and arrays fail these guards and reach the default case, which prints
            // them as {} or [].
            case JsonObject obj when obj.Count > 0:
                text.Append('{');
                int i = 0;
                foreach ((string name, JsonNode? value) in obj)
                {
                    text.Append(i++ == 0 ? "\n" : ",\n").Append(' ', 2 * (depth + 1));
                    text.Append(JsonValue.Create(name).ToJsonString(ValueOptions)).Append(": ");
                    Write(value, text, depth + 1);
                }
                text.Append('\n').Append(' ', 2 * depth).Append('}');
                break;
            case JsonArray array when array.Count > 0:
                // One nested array or object breaks the whole list over lines: a palette with a
                // replaced entry gets a line per colour, each [r, g, b, a] staying on its own.
                bool flat = array.All(static v => v is null or JsonValue);
                text.Append('[');
                for (int j = 0; j < array.Count; j++)
                {
                    if (flat)
                        text.Append(j == 0 ? "" : ", ");
                    else
                        text.Append(j == 0 ? "\n" : ",\n").Append(' ', 2 * (depth + 1));
                    Write(array[j], text, depth + 1);
                }
                if (!flat)
                    text.Append('\n').Append(' ', 2 * depth);
                text.Append(']');
                break;
            default:
                text.Append(node?.ToJsonString(ValueOptions) ?? "null");
                break;
        }
    }
}
