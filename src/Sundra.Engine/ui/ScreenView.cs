namespace Sundra.Engine.UI;

/// <summary>
/// What the host shows of the virtual screen and how: in a window wider than 9:16 the picture keeps its shape and the
/// room beside it is shown too, so <see cref="Visible"/> reaches past the screen's left and right edges (virtual pixels,
/// the screen's own scale); and whether the window fills its monitor. Headless, it is the screen itself and never
/// fullscreen. One per engine, among its services.
/// </summary>
public sealed class ScreenView
{
    private ScreenRect _visible = ScreenRect.WholeScreen;

    private ScreenView()
    {
    }

    public static ScreenView Of(GameEngine engine) => engine.Services.GetOrAdd(static () => new ScreenView());

    /// <summary>The part of the virtual plane the window shows: at least the whole screen's width.</summary>
    public ScreenRect Visible => _visible;

    /// <summary>Virtual pixels shown beside the screen on each side (0 at 9:16 or narrower).</summary>
    public float SideRoom => MathF.Max(0f, (_visible.Size.X - Screen.Width) * 0.5f);

    /// <summary>The shown room left (<paramref name="right"/> false) or right of the screen; empty when there is none.</summary>
    public ScreenRect Side(bool right)
    {
        float room = SideRoom;
        float x = right ? Screen.Width + room * 0.5f : -room * 0.5f;
        return new ScreenRect(new System.Numerics.Vector2(x, Screen.Height * 0.5f), new System.Numerics.Vector2(room, Screen.Height));
    }

    /// <summary>Raised when what is shown changes (the window was resized); also while the game is paused.</summary>
    public event Action? Changed;

    public bool IsFullscreen { get; private set; }

    /// <summary>A fullscreen change the game asked for and the host has not made yet.</summary>
    public bool? FullscreenRequest { get; private set; }

    /// <summary>Raised when the window goes into or out of fullscreen, by a key or at the game's request.</summary>
    public event Action<bool>? FullscreenChanged;

    /// <summary>Asks the host for fullscreen on or off; it is made between frames. Headless there is no window to change.</summary>
    public void RequestFullscreen(bool on) => FullscreenRequest = on == IsFullscreen ? null : on;

    /// <summary>The host: takes the waiting request, if any.</summary>
    public bool? TakeFullscreenRequest()
    {
        bool? wanted = FullscreenRequest;
        FullscreenRequest = null;
        return wanted;
    }

    /// <summary>The host: how the window stands now.</summary>
    public void SetFullscreen(bool on)
    {
        if (on == IsFullscreen)
            return;
        IsFullscreen = on;
        FullscreenChanged?.Invoke(on);
    }

    /// <summary>Window pixels per virtual pixel (1 headless): how big a virtual size looks on the screen.</summary>
    public float PixelScale { get; private set; } = 1f;

    /// <summary>
    /// The host: the window shows <paramref name="width"/> virtual pixels across (at least the screen's width), each
    /// <paramref name="pixelScale"/> window pixels wide.
    /// </summary>
    public void SetVisible(float width, float pixelScale)
    {
        width = MathF.Max(Screen.Width, width);
        if (width == _visible.Size.X && pixelScale == PixelScale)
            return;
        _visible = new ScreenRect(ScreenRect.WholeScreen.Centre, new System.Numerics.Vector2(width, Screen.Height));
        PixelScale = pixelScale;
        Changed?.Invoke();
    }
}
