/*
 * Runs the real window host on a small demo scene and compares two pictures of the same run: the
 * screenshot and the window's own framebuffer. Run builds the scene, adds a half-transparent white
 * panel, lets the host write both PNG files and loads them. At the virtual screen's size the two
 * must match exactly; at other sizes the tests convert chosen points through Letterbox and compare
 * colours within a small tolerance. Virtual points count y from the bottom but image rows count
 * from the top, so each lookup flips y.
 */
using System.Numerics;

namespace Sundra.Tests;

/// <summary>What the window itself shows, read back from its framebuffer, against what --screenshot writes.</summary>
[Collection(ClassStateCollection.Name)]
public sealed class WindowPictureTests : IDisposable
{
    private static readonly Color Veil = new(1f, 1f, 1f, 0.5f);
    private static readonly Vector2 VeilAt = new(135f, 480f);

    private readonly string _folder = Directory.CreateTempSubdirectory("sundra-picture-").FullName;

    public void Dispose()
    {
        // Class-level state outlives the engine, so it is reset here for the tests that run next.
        ClassState.ResetAll();
        Directory.Delete(_folder, recursive: true);
    }

    [DisplayFact]
    public void The_window_shows_exactly_what_the_screenshot_writes_translucent_pixels_included()
    {
        (PngImage shot, PngImage window) = Run(Screen.Width, Screen.Height);

        Assert.Equal((shot.Width, shot.Height), (window.Width, window.Height));
        // Differences are counted, not asserted one by one, so a failure tells how much of the
        // picture is wrong.
        int differing = 0;
        for (int y = 0; y < shot.Height; y++)
            for (int x = 0; x < shot.Width; x++)
                if (shot.At(x, y) != window.At(x, y))
                    differing++;
        Assert.Equal(0, differing);

        // Half-white over the field is the field lightened halfway to white, not darkened towards black.
        (int X, int Y) veil = ((int)VeilAt.X, Screen.Height - (int)VeilAt.Y);
        (byte r, byte g, byte b, byte a) = window.At(veil.X, veil.Y);
        Assert.Equal(255, a);
        AssertNear(Blend(DemoPalette.Field, Veil), (r, g, b));
    }

    [DisplayTheory]
    [InlineData(800, 900)]
    [InlineData(540, 1200)]
    [InlineData(1080, 1920)]
    public void At_any_size_the_picture_is_letterboxed_with_bars_in_the_background_colour(int width, int height)
    {
        (PngImage shot, PngImage window) = Run(width, height);
        var box = new Letterbox(width, height);

        Assert.Equal((width, height), (window.Width, window.Height));
        (byte R, byte G, byte B) backdrop = Bytes(DemoPalette.Backdrop);
        // The bars: the window's edges on the long side.
        if (box.OffsetX >= 1f)
        {
            AssertNear(backdrop, Rgb(window.At(0, height / 2)));
            AssertNear(backdrop, Rgb(window.At(width - 1, height / 2)));
        }
        else
        {
            // A 540 by 1200 window has its bars here. A 1080 by 1920 window has the picture's own
            // shape and no bars, so these two pixels belong to the picture and must show the
            // backdrop too.
            AssertNear(backdrop, Rgb(window.At(width / 2, 0)));
            AssertNear(backdrop, Rgb(window.At(width / 2, height - 1)));
        }

        // Inside, the same picture at the window's scale: sample away from edges, where scaling cannot move a colour.
        // A wider window's screenshot holds the room beside the picture too.
        int side = (shot.Width - Screen.Width) / 2;
        // A screenshot is never narrower than the virtual screen. For a visible width of 853.3 it
        // is 853 wide, and with a screen width of 540 the room on the left is 156 columns, the
        // half rounded down.
        Assert.Equal(Math.Max(Screen.Width, (int)MathF.Round(box.VisibleWidth)), shot.Width);
        foreach (Vector2 at in new[] { DemoPixel(-3f, 0f), DemoPixel(3.7f, 3f), DemoPixel(0f, -3.5f), VeilAt, new Vector2(Screen.Width / 2f - 100f, 120f) })
        {
            Vector2 w = box.VirtualToWindow(at);
            // The screenshot is at virtual scale, so only the side room is added to x. Row 0 is
            // the top, so virtual y 0 reads the last row.
            AssertNear(Rgb(shot.At(side + (int)at.X, Screen.Height - 1 - (int)at.Y)), Rgb(window.At((int)w.X, (int)w.Y)));
        }
    }

    [DisplayTheory]
    [InlineData(1280, 720)]
    [InlineData(800, 900)]
    public void Beside_a_wide_windows_picture_the_screens_draw_but_the_world_does_not(int width, int height)
    {
        var left = new Vector2(-60f, 300f);
        var right = new Vector2(Screen.Width + 60f, 300f);
        var red = Color.FromHex(0xE04040);
        (PngImage shot, PngImage window) = Run(width, height, e =>
        {
            // Added through the callback, this panel lies 60 units left of the picture. Nothing is
            // placed at the matching spot on the right, which must therefore stay plain backdrop.
            var marks = new GameObject(e, "Marks");
            Panel a = marks.AddComponent<Panel>();
            a.position = left;
            a.size = new Vector2(40f, 40f);
            a.color = red;
        });
        var box = new Letterbox(width, height);
        int side = (shot.Width - Screen.Width) / 2;

        Vector2 w = box.VirtualToWindow(left);
        AssertNear(Bytes(red), Rgb(window.At((int)w.X, (int)w.Y)));
        AssertNear(Bytes(red), Rgb(shot.At(side + (int)left.X, Screen.Height - 1 - (int)left.Y)));
        // The world stays in the picture: the other side shows the background only.
        Vector2 r = box.VirtualToWindow(right);
        AssertNear(Bytes(DemoPalette.Backdrop), Rgb(window.At((int)r.X, (int)r.Y)));
    }

    /// <summary>
    /// Builds the scene, runs the window for 20 frames and returns both pictures. The callback runs
    /// inside the scene's build, after the veil is made. The exit code is checked before loading,
    /// so a failed run is reported as such and not as a missing file.
    /// </summary>
    private (PngImage Shot, PngImage Window) Run(int width, int height, Action<GameEngine>? more = null)
    {
        var engine = new GameEngine();
        engine.LoadSceneNow(new CodeScene("window-picture", e =>
        {
            DemoScene.Build(e);
            var veil = new GameObject(e, "Veil");
            Panel panel = veil.AddComponent<Panel>();
            panel.position = VeilAt;
            panel.size = new Vector2(120f, 120f);
            panel.color = Veil;
            more?.Invoke(e);
        }));
        string shot = Path.Combine(_folder, "shot.png");
        string window = Path.Combine(_folder, "window.png");

        int code = WindowHost.Run(engine, new WindowRun { Frames = 20, ScreenshotPath = shot, ReadBackPath = window, Size = (width, height) });

        Assert.Equal(0, code);
        return (PngImage.Load(shot), PngImage.Load(window));
    }

    /// <summary>A world point of the demo scene in virtual pixels (origin bottom left).</summary>
    private static Vector2 DemoPixel(float x, float y)
    {
        (int px, int py) = DemoScene.Pixel(x, y);
        return new Vector2(px, Screen.Height - py);
    }

    private static (byte R, byte G, byte B) Rgb((byte R, byte G, byte B, byte A) p) => (p.R, p.G, p.B);

    /// <summary>
    /// Scales channels from 0..1 to 0..255 and drops alpha. Halves round to the even number, so 0.5
    /// gives 127.5 and then 128.
    /// </summary>
    private static (byte R, byte G, byte B) Bytes(Color c) =>
        ((byte)MathF.Round(c.R * 255f), (byte)MathF.Round(c.G * 255f), (byte)MathF.Round(c.B * 255f));

    /// <summary>
    /// Mixes the upper colour in by its alpha, on values already rounded to bytes. White at 0.5
    /// over a channel of 100 gives 127.5 + 50 = 177.5, rounded to 178.
    /// </summary>
    private static (byte R, byte G, byte B) Blend(Color under, Color over)
    {
        (byte r0, byte g0, byte b0) = Bytes(under);
        (byte r1, byte g1, byte b1) = Bytes(over);
        float a = over.A;
        return ((byte)MathF.Round(r1 * a + r0 * (1f - a)), (byte)MathF.Round(g1 * a + g0 * (1f - a)), (byte)MathF.Round(b1 * a + b0 * (1f - a)));
    }

    /// <summary>
    /// Allows a difference of up to 3 in each channel for rounding and scaling; 4 in a single
    /// channel fails.
    /// </summary>
    private static void AssertNear((byte R, byte G, byte B) expected, (byte R, byte G, byte B) actual)
    {
        bool near = Math.Abs(expected.R - actual.R) <= 3 && Math.Abs(expected.G - actual.G) <= 3 && Math.Abs(expected.B - actual.B) <= 3;
        Assert.True(near, $"expected {expected}, found {actual}");
    }
}
