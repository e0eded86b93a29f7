using System.Numerics;

namespace Sundra.Engine.UI;

/// <summary>
/// The engine's buttons that show, in no order: a press where none of them lies finds no button without walking
/// the scene for its showing elements.
/// </summary>
internal sealed class ShowingButtons
{
    private readonly List<Button> _buttons = new();

    public static ShowingButtons Of(GameEngine engine) => engine.Services.GetOrAdd(static () => new ShowingButtons());

    public void Shown(Button button) => _buttons.Add(button);

    public void Hidden(Button button) => _buttons.RemoveSame(button);

    public bool AnyAt(Vector2 screen)
    {
        for (int i = 0; i < _buttons.Count; i++)
            if (_buttons[i].Contains(screen))
                return true;
        return false;
    }
}
