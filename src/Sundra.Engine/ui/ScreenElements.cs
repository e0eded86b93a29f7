using System.Numerics;

namespace Sundra.Engine.UI;

/// <summary>The screen elements that show, by layer and then hierarchy order (later ones draw on top), and what lies under a point.</summary>
internal sealed class ScreenElements
{
    private readonly List<GameObject> _objects = new();
    private readonly List<UiElement> _elements = new();
    private readonly List<Button> _buttons = new();

    public IReadOnlyList<UiElement> Showing => _elements;

    public void Collect(GameEngine engine) => SceneOrder.CollectShowing(engine, _objects, _elements, static c => c as UiElement,
        static e => e.sortingOrder);

    /// <summary>The topmost showing button under a virtual-screen point, or null.</summary>
    public Button? TopmostButtonAt(Vector2 screen)
    {
        for (int i = _elements.Count - 1; i >= 0; i--)
            if (_elements[i] is Button b && b.Contains(screen))
                return b;
        return null;
    }

    /// <summary>
    /// The showing button <paramref name="step"/> (±1) places from <paramref name="from"/> in reading order (top to
    /// bottom, then left to right), round the end; with no <paramref name="from"/> the first (or the last, stepping
    /// back). Null when none shows.
    /// </summary>
    public Button? ButtonAfter(Button? from, int step)
    {
        _buttons.Clear();
        for (int i = 0; i < _elements.Count; i++)
            if (_elements[i] is Button b)
                _buttons.Add(b);
        if (_buttons.Count == 0)
            return null;
        StableSort.ByKey(_buttons, static b => (int)MathF.Round(b.position.X - 100_000f * b.position.Y));
        int at = from is null ? -1 : _buttons.IndexOf(from);
        int want = at < 0 ? (step > 0 ? 0 : _buttons.Count - 1) : ((at + step) % _buttons.Count + _buttons.Count) % _buttons.Count;
        Button found = _buttons[want];
        _buttons.Clear();
        return found;
    }

    /// <summary>The first showing button (in hierarchy order) that a key presses, or with <paramref name="focus"/> rings; or null.</summary>
    public Button? FirstButtonForKey(string key, bool focus = false)
    {
        for (int i = 0; i < _elements.Count; i++)
        {
            if (_elements[i] is not Button b)
                continue;
            string[] keys = focus ? b.focusKeys : b.keys;
            for (int k = 0; k < keys.Length; k++)
                if (string.Equals(keys[k], key, StringComparison.OrdinalIgnoreCase))
                    return b;
        }
        return null;
    }
}
