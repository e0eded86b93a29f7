namespace Sundra.Platform;

/// <summary>A line of text in the shipped font, aligned in its box.</summary>
public sealed class Label : UiElement
{
    public string text = "";
    public float fontSize = 32f;
    public TextAlign align = TextAlign.Center;
}
