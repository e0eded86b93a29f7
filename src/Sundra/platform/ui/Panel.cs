namespace Sundra.Platform;

/// <summary>A filled rectangle, optionally with rounded corners.</summary>
public sealed class Panel : UiElement
{
    public float roundness;
}
