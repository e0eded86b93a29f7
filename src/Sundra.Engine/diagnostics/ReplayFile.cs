/*
 * Turns the bytes of a recorded run into a checked object that ReplayPlayer can step through. Load
 * reads the file and hands the bytes to Parse, which goes line by line: the first line that isn't
 * blank must be the header, then come events in frame order, then an optional end line with
 * nothing but blank lines after it. Each line passes through ParseLine, and the Require helpers
 * fetch its fields and check their types. Bad content ends in a ReplayFileException that names the
 * path and line, so no half-filled object gets out.
 */
using System.Text;
using System.Text.Json;

namespace Sundra.Engine.Diagnostics;

/// <summary>A replay read and checked whole before the run starts, so a bad file fails before the first frame.</summary>
public sealed class ReplayFile
{
    /// <summary>
    /// Used where the problem belongs to no line being parsed: an unreadable file, one with no
    /// header, or the wrong scene.
    /// </summary>
    private const int HeaderLine = 1;

    /// <summary>Far more than hours of recorded input; an endless or runaway file stops here.</summary>
    public const long MaxBytes = 64L * 1024 * 1024;

    /// <summary>
    /// Throws on bad bytes, where Encoding.UTF8 would quietly put replacement characters in their
    /// place.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// Private so that Parse, which calls it after its checks, is the one way to get an instance.
    /// The event list is kept, not copied.
    /// </summary>
    private ReplayFile(string path, int version, ReplayHeader header, List<InputEvent> events, long? endFrame, int? score)
    {
        Path = path;
        Version = version;
        Header = header;
        Events = events;
        EndFrame = endFrame;
        Score = score;
    }

    public string Path { get; }

    /// <summary>The format version the file was written in (1 or 2).</summary>
    public int Version { get; }

    public ReplayHeader Header { get; }
    public string Scene => Header.Scene;
    public int Seed => Header.Seed;

    /// <summary>The best score stored when the run started; the replay starts from the same one.</summary>
    public int HighScore => Header.HighScore;

    /// <summary>The score the file claims the run ended on (version 2); null when it claims none.</summary>
    public int? Score { get; }

    /// <summary>
    /// In file order with frames that never decrease. ReplayPlayer depends on this: it walks the
    /// list once and stops at the first event whose frame is still to come.
    /// </summary>
    public IReadOnlyList<InputEvent> Events { get; }

    /// <summary>Frames the recorded run lasted; null when the recording did not end cleanly.</summary>
    public long? EndFrame { get; }

    public static ReplayFile Load(string path)
    {
        byte[] bytes;
        try
        {
            bytes = SafeFile.ReadAllBytes(path, MaxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new ReplayFileException(path, HeaderLine, $"cannot be read: {e.Message}");
        }
        return Parse(path, bytes);
    }

    /// <summary>
    /// The path only names the source in messages and nothing is opened here, so bytes held in
    /// memory, such as those from ReplayFormat.Write, can be parsed too.
    /// </summary>
    public static ReplayFile Parse(string path, ReadOnlySpan<byte> bytes)
    {
        ReplayHeader? header = null;
        int version = 0;
        int? score = null;
        var events = new List<InputEvent>();
        long? endFrame = null;
        // Zero means no end line has been seen, which works because line numbers start at 1.
        int endLine = 0;
        long lastFrame = 0;

        int lineNumber = 0;
        int start = 0;
        while (start < bytes.Length)
        {
            int newline = bytes[start..].IndexOf((byte)'\n');
            int end = newline < 0 ? bytes.Length : start + newline;
            ReadOnlySpan<byte> line = bytes[start..end];
            // Steps past the newline. After a last line without one, start becomes Length + 1,
            // which also ends the loop.
            start = end + 1;
            lineNumber++;
            // Accepts Windows line endings: the carriage return is dropped before the line is
            // parsed.
            if (line.Length > 0 && line[^1] == (byte)'\r')
                line = line[..^1];
            // Blank lines are skipped only after being counted, so the numbers in messages match
            // what an editor shows.
            if (line.Trim(" \t"u8).IsEmpty)
                continue;
            if (endLine != 0)
                throw new ReplayFileException(path, lineNumber, $"nothing may follow the \"end\" line {endLine}");

            using JsonDocument doc = ParseLine(path, lineNumber, line);
            // The document is disposed at the end of each pass, on continue as well, so only
            // strings and numbers taken out of it may be kept, never a JsonElement.
            JsonElement obj = doc.RootElement;
            if (obj.ValueKind != JsonValueKind.Object)
                throw new ReplayFileException(path, lineNumber, "expected a JSON object");

            if (header is null)
            {
                header = ReadHeader(path, lineNumber, obj, out version);
                continue;
            }

            string kindName = RequireString(path, lineNumber, obj, "kind");
            long frame = RequireLong(path, lineNumber, obj, "frame");
            if (frame < 0)
                throw new ReplayFileException(path, lineNumber, $"frame {frame} is negative");
            // Equal frames are allowed, since one frame can deliver several events: 5, 5, 7 passes
            // and 5, 4 fails. The end line is held to the same rule.
            if (frame < lastFrame)
                throw new ReplayFileException(path, lineNumber, $"frame {frame} comes before the frame of the line above ({lastFrame})");

            if (kindName == "end")
            {
                // A count, not the index of the last frame: with 10 here, ReplayPlayer runs frames
                // 0 to 9 and stops when frame 10 would be next.
                endFrame = frame;
                endLine = lineNumber;
                // Version 1 end lines need no score, so Score stays null for them; from version 2
                // on a missing score is an error.
                if (version >= 2)
                    score = RequireInt(path, lineNumber, obj, "score");
                continue;
            }
            InputEventKind kind = kindName switch
            {
                "press" => InputEventKind.Press,
                "move" => InputEventKind.Move,
                "release" => InputEventKind.Release,
                "key" => InputEventKind.Key,
                _ => throw new ReplayFileException(path, lineNumber, $"unknown event kind \"{kindName}\" (expected press, move, release, key or end)"),
            };
            lastFrame = frame;
            // Key events get position 0, 0 and pointer events a null key. ReplayPlayer passes Key
            // on without a null check, so a key event must always carry one.
            if (kind == InputEventKind.Key)
            {
                string key = RequireString(path, lineNumber, obj, "key");
                if (key.Length == 0)
                    throw new ReplayFileException(path, lineNumber, "\"key\" is empty");
                events.Add(new InputEvent(frame, kind, 0f, 0f, key));
            }
            else
            {
                float x = RequireFloat(path, lineNumber, obj, "x");
                float y = RequireFloat(path, lineNumber, obj, "y");
                events.Add(new InputEvent(frame, kind, x, y, null));
            }
        }

        if (header is null)
            throw new ReplayFileException(path, HeaderLine, "the file is empty: expected the replay header");
        return new ReplayFile(path, version, header, events, endFrame, score);
    }

    /// <summary>Stops a replay made in another scene before anything runs.</summary>
    public void RequireScene(string scene)
    {
        if (!string.Equals(Scene, scene, StringComparison.Ordinal))
            throw new ReplayFileException(Path, HeaderLine, $"the replay was recorded in scene \"{Scene}\", not \"{scene}\"");
    }

    /// <summary>Preferences holding the best score the recorded run started with, under the game's key.</summary>
    public IPreferences CreatePreferences(string bestKey)
    {
        // A new store on each call, filled before it is returned, so the game finds the recorded
        // best score at its first read.
        var preferences = new MemoryPreferences();
        preferences.SetInt(bestKey, HighScore);
        return preferences;
    }

    /// <summary>
    /// The reverse of the kind switch in Parse, used by ReplayFormat.WriteEvent. The two must agree
    /// name for name, or written replays no longer load; a new kind needs its own arm here, because
    /// the last one turns every other value into "key".
    /// </summary>
    internal static ReadOnlySpan<byte> KindName(InputEventKind kind) => kind switch
    {
        InputEventKind.Press => "press"u8,
        InputEventKind.Move => "move"u8,
        InputEventKind.Release => "release"u8,
        _ => "key"u8,
    };

    private static JsonDocument ParseLine(string path, int lineNumber, ReadOnlySpan<byte> line)
    {
        try
        {
            // Only the check matters, so the count is thrown away. Running it before the JSON
            // parser gives bad bytes a message of their own.
            StrictUtf8.GetCharCount(line);
        }
        catch (DecoderFallbackException)
        {
            throw new ReplayFileException(path, lineNumber, "the line is not valid UTF-8 text");
        }
        JsonDocument doc;
        try
        {
            // JsonDocument goes on reading from the memory it is given, and a span can't be held
            // that long, so the line gets its own array.
            doc = JsonDocument.Parse(line.ToArray());
        }
        catch (JsonException e)
        {
            // The position counts bytes from zero, hence the + 1; after non-ASCII text it is
            // larger than the character column.
            string where = e.BytePositionInLine is long column ? $" at column {column + 1}" : "";
            throw new ReplayFileException(path, lineNumber, $"not valid JSON{where}");
        }
        // An escape naming half a surrogate pair ("\ud800") is valid JSON with no text to give: find it now.
        try
        {
            if (doc.RootElement.ValueKind == JsonValueKind.Object)
                foreach (JsonProperty p in doc.RootElement.EnumerateObject())
                    _ = p.Value.ValueKind == JsonValueKind.String ? p.Name + p.Value.GetString() : p.Name;
        }
        catch (InvalidOperationException)
        {
            // The caller hasn't received the document yet, so its using can't dispose it.
            doc.Dispose();
            throw new ReplayFileException(path, lineNumber, "a string holds an invalid \\u escape (half of a surrogate pair)");
        }
        return doc;
    }

    private static ReplayHeader ReadHeader(string path, int lineNumber, JsonElement obj, out int version)
    {
        // The kind is tested before ValueEquals, which throws on a number or an object instead of
        // returning false.
        if (!obj.TryGetProperty("format", out JsonElement format) || format.ValueKind != JsonValueKind.String || !format.ValueEquals(ReplayFormat.Format))
            throw new ReplayFileException(path, lineNumber, $"not a replay file: the first line must be the header with \"format\": \"{ReplayFormat.Format}\"");
        // Read as a long so that a huge version is reported as unsupported rather than as a bad
        // 32-bit number. After the range check the cast to int loses nothing.
        long given = RequireLong(path, lineNumber, obj, "version");
        if (given is < 1 or > ReplayFormat.Version)
            throw new ReplayFileException(path, lineNumber, $"replay format version {given} is not supported (this build reads versions 1 to {ReplayFormat.Version})");
        version = (int)given;
        string scene = RequireString(path, lineNumber, obj, "scene");
        if (scene.Length == 0)
            throw new ReplayFileException(path, lineNumber, "\"scene\" is empty");
        int seed = RequireInt(path, lineNumber, obj, "seed");
        int highScore = RequireInt(path, lineNumber, obj, "highScore");
        // Version 1 headers take the record's defaults for restart, game and daily, even if the
        // line has fields of those names.
        if (version < 2)
            return new ReplayHeader(scene, seed, highScore);
        bool restart = false;
        // ReplayFormat.WriteHeader leaves restart out when it is false, so a missing field means
        // false; a JSON null is refused.
        if (obj.TryGetProperty("restart", out JsonElement r))
            restart = r.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw new ReplayFileException(path, lineNumber, "\"restart\" must be true or false"),
            };
        int? game = obj.TryGetProperty("game", out _) ? RequireInt(path, lineNumber, obj, "game") : null;
        string? daily = null;
        if (obj.TryGetProperty("daily", out _))
        {
            daily = RequireString(path, lineNumber, obj, "daily");
            // Checks the form and that the day exists in the calendar, but the text itself is what
            // the header keeps.
            if (!DateOnly.TryParseExact(daily, "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.None, out _))
                throw new ReplayFileException(path, lineNumber, $"\"daily\" must be a day as yyyy-MM-dd, found \"{daily}\"");
        }
        return new ReplayHeader(scene, seed, highScore, restart, game, daily);
    }

    /// <summary>
    /// If a name occurs twice in the object, TryGetProperty matches the last one. Fields nobody
    /// asks for are ignored.
    /// </summary>
    private static JsonElement RequireProperty(string path, int lineNumber, JsonElement obj, string name)
    {
        if (!obj.TryGetProperty(name, out JsonElement value))
            throw new ReplayFileException(path, lineNumber, $"missing \"{name}\"");
        return value;
    }

    private static string RequireString(string path, int lineNumber, JsonElement obj, string name)
    {
        JsonElement value = RequireProperty(path, lineNumber, obj, name);
        if (value.ValueKind != JsonValueKind.String)
            throw new ReplayFileException(path, lineNumber, $"\"{name}\" must be a string");
        return value.GetString()!;
    }

    private static long RequireLong(string path, int lineNumber, JsonElement obj, string name)
    {
        JsonElement value = RequireProperty(path, lineNumber, obj, name);
        // TryGetInt64 throws on anything but a number, so the kind is tested first. It returns
        // false for fractions and for exponent forms such as 1e3.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt64(out long result))
            throw new ReplayFileException(path, lineNumber, $"\"{name}\" must be a whole number");
        return result;
    }

    private static int RequireInt(string path, int lineNumber, JsonElement obj, string name)
    {
        JsonElement value = RequireProperty(path, lineNumber, obj, name);
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int result))
            throw new ReplayFileException(path, lineNumber, $"\"{name}\" must be a 32-bit whole number");
        return result;
    }

    private static float RequireFloat(string path, int lineNumber, JsonElement obj, string name)
    {
        JsonElement value = RequireProperty(path, lineNumber, obj, name);
        // A number too large for a float, such as 1e40, can parse as infinity, so finiteness is
        // tested separately. The null that TraceWriter writes for NaN or infinity fails the kind
        // test.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetSingle(out float result) || !float.IsFinite(result))
            throw new ReplayFileException(path, lineNumber, $"\"{name}\" must be a finite number");
        return result;
    }
}
