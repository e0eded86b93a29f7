using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Sundra.Scenes;

/// <summary>
/// Turns a version 1 scene file, whose screen elements carry their centre on the screen, into version 2, where each is
/// placed in its parent's rectangle by anchor and offset, so that every element lands exactly where it did. Edits
/// the text in place: everything else in the file, layout and comments included, stays as written.
/// </summary>
internal static class ScreenPlacementTidy
{
    private static readonly float[] Anchors = [0.5f, 0f, 1f];

    /// <summary>The converted file, or a problem naming the file; <paramref name="changes"/> gets a line per element.</summary>
    public static string? ToLatest(string path, byte[] json, SceneFile scene, JsonReaderOptions options, List<string> changes, out byte[] converted)
    {
        converted = json;
        var edits = new List<(int Start, int End, string Text)>();
        if (JsonPosition.FindProperty(json, ["version"], options) is { } version)
            edits.Add((version.KeyStart, version.ValueEnd, $"\"version\": {SceneFile.LatestVersion}"));
        else
            edits.Add(VersionInsert(json, options));

        var lines = new List<string>();
        foreach (ScreenPlacement element in scene.ScreenElements)
        {
            if (Placement(element.Parent, element.Rect) is not ({ } anchor, { } offset))
                return $"{path}: {Name(element)} cannot be placed by anchor and offset at exactly {Pair(element.Rect.Centre)}; file left as it was";
            string placed = $"\"anchor\": {Pair(anchor)}, \"offset\": {offset}";
            object[] component = ["objects", element.ObjectIndex, "components", element.ComponentIndex];
            if (JsonPosition.FindProperty(json, [.. component, "position"], options) is { } position)
                edits.Add((position.KeyStart, position.ValueEnd, placed));
            else if (JsonPosition.FindProperty(json, [.. component, "type"], options) is { } type)
                edits.Add((type.ValueEnd, type.ValueEnd, ", " + placed));
            else
                return $"{path}: cannot find {Name(element)} in the text; file left as it was";
            lines.Add($"{Name(element)}: position {Pair(element.Rect.Centre)} -> anchor {Pair(anchor)}, offset {offset}");
        }

        byte[] result = Apply(json, edits);
        string? moved = Moved(path, scene, result);
        if (moved is not null)
            return moved;
        converted = result;
        changes.AddRange(lines);
        return null;
    }

    // Per axis the anchor nearest the element (centre, low edge, high edge: the smallest offset), so an edit of a size
    // keeps the element against the side it sits by; the offset as written, "[x, y]".
    private static (Vector2 Anchor, string Offset)? Placement(ScreenRect parent, ScreenRect element)
    {
        Vector2 anchor = new(0.5f);
        var offset = new string[2];
        for (int axis = 0; axis < 2; axis++)
        {
            int side = axis;
            foreach (float a in Anchors.OrderBy(a => Math.Abs(parent.OffsetOf(side, a, element.Centre[side], element.Size[side]))))
            {
                if (Exact(parent, element, axis, a) is { } o)
                {
                    anchor[axis] = a;
                    offset[axis] = o;
                    break;
                }
            }
            if (offset[axis] is null)
                return null;
        }
        return (anchor, $"[{offset[0]}, {offset[1]}]");
    }

    // The shortest text of an offset that the reader turns back into exactly this centre: a float's when one near it
    // does, else the offset in full.
    private static string? Exact(ScreenRect parent, ScreenRect element, int axis, float anchor)
    {
        float centre = element.Centre[axis], size = element.Size[axis];
        double exact = parent.OffsetOf(axis, anchor, centre, size);
        float up = (float)exact, down = up;
        for (int step = 0; step < 4; step++)
        {
            foreach (float o in (ReadOnlySpan<float>)[up, down])
            {
                string text = Number(o);
                if (parent.Place(axis, anchor, double.Parse(text, CultureInfo.InvariantCulture), size) == centre)
                    return text;
            }
            up = MathF.BitIncrement(up);
            down = MathF.BitDecrement(down);
        }
        string full = exact.ToString("R", CultureInfo.InvariantCulture);
        return parent.Place(axis, anchor, double.Parse(full, CultureInfo.InvariantCulture), size) == centre ? full : null;
    }

    // "version" goes first, indented as the file's first key is.
    private static (int Start, int End, string Text) VersionInsert(byte[] json, JsonReaderOptions options)
    {
        var reader = new Utf8JsonReader(json, options);
        reader.Read();
        reader.Read();
        int at = (int)reader.TokenStartIndex;
        int lead = at;
        while (lead > 0 && json[lead - 1] is (byte)' ' or (byte)'\t' or (byte)'\n' or (byte)'\r')
            lead--;
        string indent = Encoding.UTF8.GetString(json, lead, at - lead);
        return (at, at, $"\"version\": {SceneFile.LatestVersion}," + (indent.Length == 0 ? " " : indent));
    }

    private static byte[] Apply(byte[] json, List<(int Start, int End, string Text)> edits)
    {
        edits.Sort(static (a, b) => a.Start.CompareTo(b.Start));
        var result = new List<byte>(json.Length + 64 * edits.Count);
        int from = 0;
        foreach ((int start, int end, string text) in edits)
        {
            result.AddRange(json.AsSpan(from, start - from));
            result.AddRange(Encoding.UTF8.GetBytes(text));
            from = end;
        }
        result.AddRange(json.AsSpan(from));
        return [.. result];
    }

    // The converted text read back as the game reads it: every element's rectangle must be the one it had.
    private static string? Moved(string path, SceneFile before, byte[] converted)
    {
        SceneFile after;
        try
        {
            after = SceneFile.FromBytes(converted, path);
        }
        catch (SceneFileException e)
        {
            return $"{path}: the converted file does not read back ({e.Problem}); file left as it was";
        }
        if (after.Version != SceneFile.LatestVersion || after.ScreenElements.Count != before.ScreenElements.Count)
            return $"{path}: the converted file does not read back with the same screen elements; file left as it was";
        for (int i = 0; i < before.ScreenElements.Count; i++)
        {
            ScreenRect was = before.ScreenElements[i].Rect, now = after.ScreenElements[i].Rect;
            if (was != now)
                return $"{path}: converting would move {Name(before.ScreenElements[i])} from {Pair(was.Centre)} to {Pair(now.Centre)}; file left as it was";
        }
        return null;
    }

    private static string Name(ScreenPlacement element) => $"{element.ObjectName}.{element.TypeName}";

    private static string Pair(Vector2 v) => $"[{Number(v.X)}, {Number(v.Y)}]";

    // The shortest text that reads back as the same float.
    private static string Number(float f) => (f == 0f ? 0f : f).ToString(CultureInfo.InvariantCulture);
}
