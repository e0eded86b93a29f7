using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Unicode;

namespace Sundra.Engine.Scene;

/// <summary>
/// Reads a scene file into <see cref="SceneNode"/>s that remember where each value starts, so every later
/// error can point at the offending value. Comments and trailing commas are allowed.
/// </summary>
internal sealed class SceneJson
{
    private const int MaxDepth = 64;
    // Keys and names repeat all through a scene: a string this short is made once per file.
    private const int MaxShared = 64;

    private readonly byte[] _bytes;
    private readonly int _start;
    private readonly string _file;
    private readonly List<int> _lineStarts;
    private readonly HashSet<string>.AlternateLookup<ReadOnlySpan<char>> _shared = new HashSet<string>(StringComparer.Ordinal).GetAlternateLookup<ReadOnlySpan<char>>();
    // The properties and items of the objects and arrays being read, one list per depth, copied out at the end of
    // each: the parse keeps exactly as many as the file has.
    private readonly List<List<SceneProperty>> _properties = new();
    private readonly List<List<SceneNode>> _items = new();
    private int _depth;

    // Where the last column count ended: the reader asks in file order, so counting on from here keeps long lines linear.
    private int _countedTo = -1;
    private int _countedColumn;

    private SceneJson(byte[] bytes, string file)
    {
        _bytes = bytes;
        _file = file;
        _start = bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? Encoding.UTF8.Preamble.Length : 0;
        _lineStarts = new List<int>(bytes.AsSpan(_start).Count((byte)'\n') + 1) { _start };
        for (int i = _start; i < bytes.Length; i++)
            if (bytes[i] == (byte)'\n')
                _lineStarts.Add(i + 1);
    }

    public static SceneNode Parse(byte[] bytes, string file) => new SceneJson(bytes, file).ParseDocument();

    private SceneNode ParseDocument()
    {
        var options = new JsonReaderOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            MaxDepth = MaxDepth,
        };
        if (_bytes.AsSpan(_start).Trim(" \t\r\n"u8).IsEmpty)
            throw new SceneFileException(_file, 1, 1, "the file is empty; expected a scene object");
        // Checked before parsing so the error can name the exact byte. The index is relative to
        // _start, as Place expects, so reading the byte itself adds _start back.
        int invalid = FirstInvalidUtf8(_bytes.AsSpan(_start));
        if (invalid >= 0)
        {
            (long line, long column) = Place(invalid);
            throw new SceneFileException(_file, line, column,
                $"the file is not UTF-8 text (byte 0x{_bytes[_start + invalid]:X2} here); save it as UTF-8");
        }
        var reader = new Utf8JsonReader(_bytes.AsSpan(_start), options);
        try
        {
            // ReadValue expects the reader to stand on the first token of a value and leaves it on
            // the last.
            reader.Read();
            SceneNode root = ReadValue(ref reader);
            // This further Read also makes the reader check the text after the root value, so
            // leftovers do not pass unnoticed.
            if (reader.Read())
            {
                (long line, long column) = Place(reader.TokenStartIndex);
                throw new SceneFileException(_file, line, column, "malformed JSON: more after the end of the scene object");
            }
            return root;
        }
        catch (JsonException e)
        {
            long line = (e.LineNumber ?? 0) + 1;
            long lineIndex = Math.Min(line - 1, _lineStarts.Count - 1);
            long offset = _lineStarts[(int)lineIndex] - _start + (e.BytePositionInLine ?? 0);
            (long l, long column) = Place(offset);
            throw new SceneFileException(_file, l, column, "malformed JSON: " + ReaderProblem(e.Message));
        }
    }

    private SceneNode ReadValue(ref Utf8JsonReader reader)
    {
        (int line, int column) = Place(reader.TokenStartIndex);
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                return ReadObject(ref reader, line, column);
            case JsonTokenType.StartArray:
                return ReadArray(ref reader, line, column);
            case JsonTokenType.String:
            {
                string s = StringOf(ref reader, line, column);
                return new SceneNode(JsonValueKind.String, line, column, ReadOnlyMemory<byte>.Empty) { StringValue = s };
            }
            case JsonTokenType.Number:
            {
                var written = _bytes.AsMemory(_start + (int)reader.TokenStartIndex, reader.ValueSpan.Length);
                return new SceneNode(JsonValueKind.Number, line, column, written) { NumberValue = reader.GetDouble() };
            }
            case JsonTokenType.True:
                return new SceneNode(JsonValueKind.True, line, column, ReadOnlyMemory<byte>.Empty);
            case JsonTokenType.False:
                return new SceneNode(JsonValueKind.False, line, column, ReadOnlyMemory<byte>.Empty);
            case JsonTokenType.Null:
                return new SceneNode(JsonValueKind.Null, line, column, ReadOnlyMemory<byte>.Empty);
            default:
                throw new SceneFileException(_file, line, column, $"malformed JSON: unexpected {reader.TokenType}");
        }
    }

    private SceneNode ReadObject(ref Utf8JsonReader reader, int line, int column)
    {
        List<SceneProperty> properties = Scratch(_properties);
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            (int keyLine, int keyColumn) = Place(reader.TokenStartIndex);
            string key = StringOf(ref reader, keyLine, keyColumn);
            // An object has a handful of keys: a look along them beats a dictionary per object.
            foreach (SceneProperty earlier in properties)
                if (string.Equals(earlier.Key, key, StringComparison.Ordinal))
                    throw new SceneFileException(_file, keyLine, keyColumn, $"duplicate key '{key}' (first at line {earlier.Line.ToString(CultureInfo.InvariantCulture)})");
            reader.Read();
            properties.Add(new SceneProperty(key, keyLine, keyColumn, ReadValue(ref reader)));
        }
        _depth--;
        return new SceneNode(JsonValueKind.Object, line, column, ReadOnlyMemory<byte>.Empty) { Properties = Taken(properties) };
    }

    private SceneNode ReadArray(ref Utf8JsonReader reader, int line, int column)
    {
        long start = reader.TokenStartIndex;
        List<SceneNode> items = Scratch(_items);
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            items.Add(ReadValue(ref reader));
        _depth--;
        long end = reader.TokenStartIndex + 1;
        // Only a short array is ever shown as written.
        ReadOnlyMemory<byte> written = end - start <= SceneNode.MaxShown * 4
            ? _bytes.AsMemory(_start + (int)start, (int)(end - start))
            : ReadOnlyMemory<byte>.Empty;
        return new SceneNode(JsonValueKind.Array, line, column, written) { Items = Taken(items) };
    }

    // The reader's own depth limit holds the depth to MaxDepth.
    private List<T> Scratch<T>(List<List<T>> byDepth)
    {
        while (byDepth.Count <= _depth)
            byDepth.Add(new List<T>());
        return byDepth[_depth++];
    }

    private static T[] Taken<T>(List<T> scratch)
    {
        T[] taken = scratch.Count == 0 ? [] : scratch.ToArray();
        scratch.Clear();
        return taken;
    }

    /// <summary>1-based line and column (in characters) of a byte offset into the JSON text.</summary>
    private (int Line, int Column) Place(long offset)
    {
        int absolute = (int)Math.Min(_start + offset, _bytes.Length);
        int index = _lineStarts.BinarySearch(absolute);
        if (index < 0)
            index = ~index - 1;
        int lineStart = _lineStarts[index];
        if (_countedTo < lineStart || _countedTo > absolute)
        {
            _countedTo = lineStart;
            _countedColumn = 1;
        }
        for (int i = _countedTo; i < absolute; i++)
            if ((_bytes[i] & 0xC0) != 0x80)
                _countedColumn++;
        _countedTo = absolute;
        return (index + 1, _countedColumn);
    }

    // The reader refuses a string whose escape names half a surrogate pair ("\ud800").
    private string StringOf(ref Utf8JsonReader reader, long line, long column)
    {
        try
        {
            // Unescaped, a string has no more characters than its bytes as written.
            if (reader.ValueSpan.Length > MaxShared)
                return reader.GetString()!;
            Span<char> chars = stackalloc char[MaxShared];
            ReadOnlySpan<char> text = chars[..reader.CopyString(chars)];
            if (_shared.TryGetValue(text, out string? known))
                return known;
            string made = text.ToString();
            _shared.Add(made);
            return made;
        }
        catch (InvalidOperationException)
        {
            throw new SceneFileException(_file, line, column, "malformed JSON: the string holds an invalid \\u escape (half of a surrogate pair)");
        }
    }

    /// <summary>
    /// Returns the offset of the first byte sequence that does not decode, or -1 for valid text.
    /// The slower rune-by-rune walk runs only after the quick check has failed.
    /// </summary>
    private static int FirstInvalidUtf8(ReadOnlySpan<byte> text)
    {
        if (Utf8.IsValid(text))
            return -1;
        int at = 0;
        while (at < text.Length)
        {
            if (Rune.DecodeFromUtf8(text[at..], out _, out int used) != System.Buffers.OperationStatus.Done)
                return at;
            at += used;
        }
        return -1;
    }

    // The reader appends its own position ("LineNumber: 0 | BytePositionInLine: 5."); ours leads the message.
    private static string ReaderProblem(string message)
    {
        // A message without this marker is kept whole.
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        string problem = cut >= 0 ? message[..cut] : message;
        return problem.TrimEnd();
    }
}
