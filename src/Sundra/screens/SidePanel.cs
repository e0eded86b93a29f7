using System.Numerics;

namespace Sundra.Screens;

/// <summary>
/// Content for the room beside the picture in a window wider than 9:16: shown, centred in that room, when the room
/// is at least <see cref="minWidth"/> virtual pixels wide; at 9:16 or narrower it never shows. A room narrower than
/// the content (a 4:3 screen) shrinks it to fit, text and all, as long as its smallest text stays at least
/// <see cref="minTextPixels"/> on the screen. It follows the window at once, paused or not.
/// The content is laid out in the scene to one side of the screen, its first element the frame of the rest.
/// </summary>
public sealed class SidePanel : Component
{
    /// <summary>Room kept free between the content and the picture, and the window's edge.</summary>
    public const float Margin = 8f;

    /// <summary>The room right of the picture (true) or left of it.</summary>
    public bool right;
    public GameObject? content;
    [SceneRange(0, 1e4)]
    public float minWidth = 300f;
    [SceneRange(0, 256)]
    public float minTextPixels = 14f;

    private readonly List<(UiElement Element, Vector2 Position, Vector2 Size, float FontSize)> _layout = new();
    private readonly Action _onViewChanged;
    private ScreenView? _view;

    public SidePanel() => _onViewChanged = Place;

    /// <summary>The content shows now.</summary>
    public bool IsShowing => content is { ActiveSelf: true };

    /// <summary>How much the content is shrunk to fit its room (1: its own size).</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>The content was placed anew (its room changed).</summary>
    public event Action? Placed;

    protected override void OnEnabled()
    {
        _view = ScreenView.Of(Engine);
        _view.Changed += _onViewChanged;
        Place();
    }

    protected override void OnDisabled()
    {
        if (_view is not null)
            _view.Changed -= _onViewChanged;
        _view = null;
    }

    private void Place()
    {
        if (content is null || _view is null)
            return;
        if (_layout.Count == 0)
            Collect(content.Transform);
        ScreenRect room = _view.Side(right);
        if (_layout.Count == 0)
            return;
        // Everything is placed from the layout the scene gave, around the frame's centre.
        (UiElement _, Vector2 frameAt, Vector2 frameSize, float _) = _layout[0];
        float scale = MathF.Min(1f, (room.Size.X - 2f * Margin) / frameSize.X);
        bool fits = room.Size.X >= minWidth && scale * SmallestText() * _view.PixelScale >= minTextPixels;
        if (content.ActiveSelf != fits)
            content.SetActive(fits);
        if (!fits)
            return;
        Scale = scale;
        var centre = new Vector2(room.Centre.X, frameAt.Y);
        foreach ((UiElement e, Vector2 at, Vector2 size, float font) in _layout)
        {
            e.position = centre + (at - frameAt) * Scale;
            e.size = size * Scale;
            if (e is Label label)
                label.fontSize = font * Scale;
        }
        Placed?.Invoke();
    }

    private float SmallestText()
    {
        float smallest = float.PositiveInfinity;
        foreach ((UiElement e, Vector2 _, Vector2 _, float font) in _layout)
            if (e is Label)
                smallest = MathF.Min(smallest, font);
        return float.IsPositiveInfinity(smallest) ? minTextPixels : smallest;
    }

    private void Collect(Transform at)
    {
        foreach (Component c in at.Owner.Components)
            if (c is UiElement e)
                _layout.Add((e, e.position, e.size, e is Label label ? label.fontSize : 0f));
        foreach (Transform child in at.Children)
            Collect(child);
    }
}
