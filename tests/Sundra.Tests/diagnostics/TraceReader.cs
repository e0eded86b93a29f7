using System.Numerics;
using System.Text.Json;

namespace Sundra.Tests;

/// <summary>
/// A trace read back: the one reader of the trace's JSON Lines, for the tests and the soak's checks alike. Each
/// line that is not blank is a <see cref="TraceLine"/>, in order, with its number in the file.
/// </summary>
public static class TraceReader
{
    /// <summary>The lines in order; a line that is not JSON comes with no JSON (<see cref="TraceLine.IsJson"/>).</summary>
    public static IEnumerable<TraceLine> Read(IEnumerable<string> lines)
    {
        int number = 0;
        foreach (string text in lines)
        {
            number++;
            if (string.IsNullOrWhiteSpace(text))
                continue;
            JsonElement json;
            try
            {
                using JsonDocument doc = JsonDocument.Parse(text);
                json = doc.RootElement.Clone();
            }
            catch (JsonException)
            {
                json = default;
            }
            yield return new TraceLine(number, json);
        }
    }

    public static List<TraceLine> ReadFile(string path) => [.. Read(File.ReadLines(path))];

    /// <summary>The lines of one event, in order.</summary>
    public static IEnumerable<TraceLine> Events(this IEnumerable<TraceLine> lines, string name) =>
        lines.Where(l => l.Event == name);
}

/// <summary>
/// One line of a trace. Each read says whether the field is there and of its kind, so a check can tell a fault
/// from a value.
/// </summary>
public readonly struct TraceLine(int number, JsonElement json)
{
    /// <summary>The line's number in the file, from 1.</summary>
    public int Number { get; } = number;

    public JsonElement Json { get; } = json;

    public bool IsJson => Json.ValueKind != JsonValueKind.Undefined;

    public bool IsObject => Json.ValueKind == JsonValueKind.Object;

    /// <summary>The line's "event", or null.</summary>
    public string? Event => Text("event");

    public bool TryGet(string name, out JsonElement value)
    {
        value = default;
        return IsObject && Json.TryGetProperty(name, out value);
    }

    /// <summary>A string field, or null when it is missing or not a string.</summary>
    public string? Text(string name) => TryGet(name, out JsonElement v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>True only for a field that is JSON true.</summary>
    public bool Flag(string name) => TryGet(name, out JsonElement v) && v.ValueKind == JsonValueKind.True;

    public bool TryLong(string name, out long value)
    {
        value = 0;
        return TryGet(name, out JsonElement v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out value);
    }

    public bool TryDouble(string name, out double value)
    {
        value = 0;
        return TryGet(name, out JsonElement v) && v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out value);
    }

    /// <summary>A point written as [x, y].</summary>
    public bool TryPoint(string name, out Vector2 point)
    {
        point = default;
        return TryGet(name, out JsonElement v) && Point(v, out point);
    }

    /// <summary>A polygon written as [[x, y], ...].</summary>
    public bool TryPolygon(string name, out Vector2[] polygon)
    {
        polygon = [];
        return TryGet(name, out JsonElement v) && Polygon(v, out polygon);
    }

    public long Frame => TryLong("frame", out long frame) ? frame : throw new InvalidDataException($"line {Number} has no frame");

    public static bool Point(JsonElement v, out Vector2 point)
    {
        point = default;
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2 ||
            v[0].ValueKind != JsonValueKind.Number || v[1].ValueKind != JsonValueKind.Number)
            return false;
        point = new Vector2(v[0].GetSingle(), v[1].GetSingle());
        return true;
    }

    public static bool Polygon(JsonElement v, out Vector2[] polygon)
    {
        polygon = [];
        if (v.ValueKind != JsonValueKind.Array)
            return false;
        var points = new Vector2[v.GetArrayLength()];
        int i = 0;
        foreach (JsonElement p in v.EnumerateArray())
        {
            if (!Point(p, out points[i++]))
                return false;
        }
        polygon = points;
        return true;
    }
}
