using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Sundra.Engine.Scene;

/// <summary>A JSON value of a scene file with the line and column it starts at.</summary>
internal sealed class SceneNode
{
    private static readonly SceneNode[] NoItems = [];
    private static readonly SceneProperty[] NoProperties = [];

    // A scene has thousands of values: each keeps only what it needs (an int is plenty for a line or a column).
    private readonly ReadOnlyMemory<byte> _written;
    private readonly int _line;
    private readonly int _column;

    /// <summary>
    /// A value whose text as written is <paramref name="written"/> (empty for strings, objects and the literals, whose
    /// text follows from the value): made into a string only when an error message shows it, since a scene has
    /// thousands of values and hardly ever an error.
    /// </summary>
    public SceneNode(JsonValueKind kind, int line, int column, ReadOnlyMemory<byte> written)
    {
        Kind = kind;
        _line = line;
        _column = column;
        _written = written;
    }

    public JsonValueKind Kind { get; }
    public long Line => _line;
    public long Column => _column;

    /// <summary>The most characters of a value an error message shows as written.</summary>
    public const int MaxShown = 40;

    /// <summary>The value as written (for arrays, only short ones; otherwise empty); used to show what was found.</summary>
    public string RawText => Kind switch
    {
        JsonValueKind.String => Quoted(StringValue),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        JsonValueKind.Object => "{…}",
        _ => Encoding.UTF8.GetString(_written.Span),
    };

    public string StringValue { get; init; } = "";
    public double NumberValue { get; init; }
    public IReadOnlyList<SceneNode> Items { get; init; } = NoItems;
    public IReadOnlyList<SceneProperty> Properties { get; init; } = NoProperties;

    public bool IsNumber => Kind == JsonValueKind.Number;
    public bool IsString => Kind == JsonValueKind.String;
    public bool IsArray => Kind == JsonValueKind.Array;
    public bool IsObject => Kind == JsonValueKind.Object;
    public bool IsNull => Kind == JsonValueKind.Null;
    public bool IsBool => Kind is JsonValueKind.True or JsonValueKind.False;

    public SceneProperty? Find(string key)
    {
        for (int i = 0; i < Properties.Count; i++)
            if (Properties[i].Key == key)
                return Properties[i];
        return null;
    }

    /// <summary>How the value reads in an error message: scalars as written, containers by kind.</summary>
    public string Describe()
    {
        return Kind switch
        {
            JsonValueKind.Object => "an object",
            JsonValueKind.Array when Items.Count == 0 => "[]",
            JsonValueKind.Array => RawText.Length is > 0 and <= MaxShown ? RawText : "an array of " + Items.Count.ToString(CultureInfo.InvariantCulture),
            _ => RawText.Length <= MaxShown ? RawText : RawText[..MaxShown] + "…",
        };
    }

    /// <summary>A string as JSON text, non-ASCII letters left readable.</summary>
    private static string Quoted(string s) => $"\"{JsonEncodedText.Encode(s, JavaScriptEncoder.UnsafeRelaxedJsonEscaping)}\"";
}
