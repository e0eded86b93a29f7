namespace Sundra.Engine.UI;

/// <summary>
/// Text in the shipped font, aligned in its box and centred on it vertically; <see cref="UiElement.color"/> is the
/// text's colour. A text with line breaks is several lines, each aligned on its own, <see cref="lineSpacing"/>
/// font sizes apart.
/// </summary>
public sealed class Label : UiElement
{
    public string text = "";
    [SceneRange(1, 256)]
    public float fontSize = 32f;
    public TextAlign align = TextAlign.Center;
    public bool bold;
    [SceneRange(0.5, 4)]
    public float lineSpacing = 1.3f;

    internal NativeText? DrawText { get; set; }

    internal TextLines? DrawLines { get; set; }

    protected override void OnCloned(Component source)
    {
        DrawText = null;
        DrawLines = null;
    }
}
