namespace Sundra.Engine.UI;

/// <summary>A line of text in the shipped font, aligned in its box and centred on it vertically; <see cref="UiElement.color"/> is the text's colour.</summary>
public sealed class Label : UiElement
{
    public string text = "";
    [SceneRange(1, 256)]
    public float fontSize = 32f;
    public TextAlign align = TextAlign.Center;
    public bool bold;

    internal NativeText? DrawText { get; set; }

    protected override void OnCloned(Component source) => DrawText = null;
}
