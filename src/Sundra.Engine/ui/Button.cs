namespace Sundra.Engine.UI;

/// <summary>
/// A pressable control that runs a named operation of a component (see OperationAttribute).
/// <see cref="keys"/> names keyboard keys that press it while it shows ("Space", "Enter"); <see cref="focusKeys"/>
/// names keys that only put the focus ring on it, for a press that should take a second, deliberate key.
/// </summary>
public sealed class Button : UiElement
{
    public string text = "";
    [SceneRange(1, 256)]
    public float fontSize = 32f;
    public Color textColor = Color.Black;
    public bool bold = true;
    [SceneRange(0, 1)]
    public float roundness = 0.3f;
    /// <summary>The ring drawn around the button when keys have moved to it.</summary>
    public Color focusColor = Color.FromHex(0xF4F6F8);
    public Component? target;
    [OperationOf(nameof(target))]
    public string operation = "";
    public string[] keys = [];
    public string[] focusKeys = [];

    internal NativeText? DrawText { get; set; }

    static Button() => ClassState.OnReset(() => Pressed = null);

    /// <summary>Any button was pressed and its operation ran.</summary>
    public static event Action<Button>? Pressed;

    public bool IsShowing => IsActiveAndEnabled;

    /// <summary>Runs the bound operation, as a press does.</summary>
    public bool Press()
    {
        if (target is not { IsAlive: true } || !target.InvokeOperation(operation))
            return false;
        Pressed?.Invoke(this);
        return true;
    }

    protected override void OnEnabled() => ShowingButtons.Of(Engine).Shown(this);

    protected override void OnDisabled() => ShowingButtons.Of(Engine).Hidden(this);

    protected override void OnCloned(Component source)
    {
        DrawText = null;
        keys = (string[])keys.Clone();
        focusKeys = (string[])focusKeys.Clone();
    }
}
