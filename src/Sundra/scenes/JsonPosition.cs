using System.Text;
using System.Text.Json;

namespace Sundra.Scenes;

/// <summary>Finds where a value of a JSON text starts, for error messages that name line and column.</summary>
internal static class JsonPosition
{
    /// <summary>1-based line and column of the value at <paramref name="path"/> (property names and array indices); 1:1 when absent.</summary>
    public static (long Line, long Column) Find(ReadOnlySpan<byte> json, ReadOnlySpan<object> path, JsonReaderOptions options)
    {
        var frames = new List<Frame>();
        var reader = new Utf8JsonReader(json, options);
        try
        {
            while (reader.Read())
            {
                // A value starts at any token but a key or an end; the frames still say where it is.
                if (reader.TokenType is not (JsonTokenType.PropertyName or JsonTokenType.EndObject or JsonTokenType.EndArray)
                    && Matches(frames, path))
                    return LineAndColumn(json, reader.TokenStartIndex);
                Follow(ref reader, frames);
            }
        }
        catch (JsonException)
        {
        }
        return (1, 1);
    }

    /// <summary>
    /// Byte offsets of the property at <paramref name="path"/> (its last step a property name): where its key starts and
    /// just after its value; null when absent.
    /// </summary>
    public static (int KeyStart, int ValueEnd)? FindProperty(ReadOnlySpan<byte> json, ReadOnlySpan<object> path, JsonReaderOptions options)
    {
        var frames = new List<Frame>();
        var reader = new Utf8JsonReader(json, options);
        try
        {
            while (reader.Read())
            {
                Follow(ref reader, frames);
                if (reader.TokenType != JsonTokenType.PropertyName || !Matches(frames, path))
                    continue;
                int keyStart = (int)reader.TokenStartIndex;
                reader.Read();
                if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray)
                    reader.Skip();
                return (keyStart, (int)reader.BytesConsumed);
            }
        }
        catch (JsonException)
        {
        }
        return null;
    }

    public static (long Line, long Column) LineAndColumn(ReadOnlySpan<byte> json, long offset)
    {
        int end = (int)Math.Min(offset, json.Length);
        int lineStart = json[..end].LastIndexOf((byte)'\n') + 1;
        long line = json[..end].Count((byte)'\n') + 1;
        return (line, Encoding.UTF8.GetCharCount(json[lineStart..end]) + 1);
    }

    /// <summary>Keeps the path to the reader's token: the key just read, a container entered or left, the next element.</summary>
    private static void Follow(ref Utf8JsonReader reader, List<Frame> frames)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.PropertyName:
                frames[^1] = frames[^1] with { Property = reader.GetString() };
                break;
            case JsonTokenType.StartObject:
            case JsonTokenType.StartArray:
                frames.Add(new Frame(reader.TokenType == JsonTokenType.StartArray, 0, null));
                break;
            case JsonTokenType.EndObject:
            case JsonTokenType.EndArray:
                frames.RemoveAt(frames.Count - 1);
                NextElement(frames);
                break;
            default:
                NextElement(frames);
                break;
        }
    }

    private static void NextElement(List<Frame> frames)
    {
        if (frames.Count > 0 && frames[^1].IsArray)
            frames[^1] = frames[^1] with { Index = frames[^1].Index + 1 };
    }

    private static bool Matches(List<Frame> frames, ReadOnlySpan<object> path)
    {
        if (frames.Count != path.Length)
            return false;
        for (int i = 0; i < path.Length; i++)
        {
            Frame f = frames[i];
            bool same = f.IsArray
                ? path[i] is int index && index == f.Index
                : path[i] is string name && name == f.Property;
            if (!same)
                return false;
        }
        return true;
    }

    private readonly record struct Frame(bool IsArray, int Index, string? Property);
}
