namespace Sundra.Screens;

/// <summary>
/// Content for the room beside the picture in a window wider than 9:16: shown, centred in that room, only when the
/// room is at least <see cref="minWidth"/> virtual pixels wide; at 9:16 or narrower it never shows. It follows the
/// window at once, paused or not. The content is laid out in the scene to one side of the screen and moved across as
/// a whole.
/// </summary>
public sealed class SidePanel : Component
{
    /// <summary>The room right of the picture (true) or left of it.</summary>
    public bool right;
    public GameObject? content;
    [SceneRange(0, 1e4)]
    public float minWidth = 300f;

    private readonly List<UiElement> _elements = new();
    private readonly Action _onViewChanged;
    private ScreenView? _view;

    public SidePanel() => _onViewChanged = Place;

    /// <summary>The content shows now.</summary>
    public bool IsShowing => content is { ActiveSelf: true };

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
        ScreenRect room = _view.Side(right);
        bool fits = room.Size.X >= minWidth;
        if (content.ActiveSelf != fits)
            content.SetActive(fits);
        if (!fits)
            return;
        _elements.Clear();
        Collect(content.Transform);
        if (_elements.Count == 0)
            return;
        // The first element is the content's frame: its centre goes to the room's.
        float shift = room.Centre.X - _elements[0].position.X;
        if (shift != 0f)
            foreach (UiElement e in _elements)
                e.position = e.position with { X = e.position.X + shift };
        _elements.Clear();
    }

    private void Collect(Transform at)
    {
        foreach (Component c in at.Owner.Components)
            if (c is UiElement e)
                _elements.Add(e);
        foreach (Transform child in at.Children)
            Collect(child);
    }
}
