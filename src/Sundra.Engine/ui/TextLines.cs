namespace Sundra.Engine.UI;

/// <summary>A label's text of several lines, each line ready for the native text calls, remade only when the text changes.</summary>
internal sealed class TextLines
{
    private readonly List<NativeText> _lines = new();
    private string? _text;

    public int Count { get; private set; }

    public NativeText this[int index] => _lines[index];

    public void Set(string text)
    {
        if (_text is not null && string.Equals(_text, text, StringComparison.Ordinal))
            return;
        _text = text;
        string[] parts = text.Split('\n');
        while (_lines.Count < parts.Length)
            _lines.Add(new NativeText());
        for (int i = 0; i < parts.Length; i++)
            _lines[i].Set(parts[i].TrimEnd('\r'));
        Count = parts.Length;
    }
}
