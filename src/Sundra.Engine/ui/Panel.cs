namespace Sundra.Engine.UI;

/// <summary>A filled rectangle, optionally with rounded corners.</summary>
public sealed class Panel : UiElement
{
    [SceneRange(0, 1)]
    public float roundness;
}
