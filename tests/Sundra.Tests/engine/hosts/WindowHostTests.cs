/*
 * Opens real windows through WindowHost and checks what they draw, how many frames run, and what
 * happens when something fails. Picture tests build a scene in code, run it, then load the saved
 * screenshot and compare single pixels with the palette through AssertColor. Other tests cover a
 * missing display, the remembered window place and loading the first scene while the window opens.
 * Tests marked DisplayFact or DisplayTheory need a display to draw on.
 */
using System.Numerics;

namespace Sundra.Tests;

[Collection(ClassStateCollection.Name)]
public sealed class WindowHostTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "sundra-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        ClassState.ResetAll();
        // The constructor only picks a name and some tests never create the folder, so it may not
        // exist.
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    [DisplayFact]
    public void A_screenshot_shows_the_field_lines_sprites_and_screens_the_right_way_up()
    {
        string texture = Path.Combine(_folder, "quadrants.png");
        Directory.CreateDirectory(_folder);
        // The image has to be on disk before the scene that uses it is built.
        WriteQuadrants(texture);
        var engine = new GameEngine();
        engine.LoadSceneNow(new CodeScene("window-smoke", e => DemoScene.Build(e, texture)));
        // The shots folder is not created here, so the host has to make it.
        string path = Path.Combine(_folder, "shots", "frame.png");

        int code = WindowHost.Run(engine, frames: 30, screenshotPath: path);

        Assert.Equal(0, code);
        // Frames count from 0, so 30 of them end at 29. The ball's place is worked out below for
        // the same 30.
        Assert.Equal(29, engine.FrameCount);
        // The copy is made before the checks, so a picture that fails them can still be looked at.
        KeepForAPerson(path);
        var png = PngImage.Load(path);
        Assert.Equal((Screen.Width, Screen.Height), (png.Width, png.Height));

        // Clockwise field triangles are drawn; the muted background shows where the field has no cells.
        AssertColor(DemoPalette.Field, png, DemoScene.Pixel(-3f, 0f));
        AssertColor(DemoPalette.FieldBackground, png, DemoScene.Pixel(3.7f, 3f));
        AssertColor(DemoPalette.Backdrop, png, DemoScene.Pixel(-4.8f, 0f));
        AssertColor(DemoPalette.CutLine, png, DemoScene.Pixel(0f, -1f));
        AssertColor(DemoPalette.Boundary, png, DemoScene.Pixel(-4f, -3f));
        // Up is up: the ball sits low in the field, the screen's button near the bottom edge.
        AssertColor(DemoPalette.Ball, png, DemoScene.Pixel(DemoScene.BallAfter(30).X, DemoScene.BallAfter(30).Y));
        // Given directly in pixels, with y counted down from the top edge.
        AssertColor(DemoPalette.Button, png, (Screen.Width / 2 - 100, Screen.Height - 120));

        // The image's quadrants after a quarter turn counter-clockwise: its top right now at the top left.
        float q = DemoScene.TextureSize * 0.25f;
        Vector2 c = DemoScene.TextureAt;
        // A quarter of the side away from the centre is the middle of a quadrant. A quarter turn
        // counter-clockwise takes (x, y) to (-y, x), so the top right at (q, q) lands at (-q, q),
        // the top left.
        AssertColor(QuadrantTopRight, png, DemoScene.Pixel(c.X - q, c.Y + q));
        AssertColor(QuadrantBottomRight, png, DemoScene.Pixel(c.X + q, c.Y + q));
        AssertColor(QuadrantTopLeft, png, DemoScene.Pixel(c.X - q, c.Y - q));
        AssertColor(QuadrantBottomLeft, png, DemoScene.Pixel(c.X + q, c.Y - q));

        Assert.True(CountsOf(png, DemoPalette.Text, 0, 0, Screen.Width, 200) > 200, "the score label's text is drawn in the header");
        // A blank or single-coloured picture would fail here even if the odd pixel above happened
        // to match.
        Assert.True(DistinctColors(png) >= 8);
    }

    [Fact]
    public void Without_a_display_the_window_host_reports_it_instead_of_crashing()
    {
        // DISPLAY decides whether a window can open only on Linux, so elsewhere there is nothing
        // to check.
        if (!OperatingSystem.IsLinux())
            return;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        var engine = new GameEngine();
        Log.ToStderr = false;
        try
        {
            // The variable is shared by the whole process, so the finally block puts it back for
            // the tests that need a display.
            Environment.SetEnvironmentVariable("DISPLAY", null);
            Assert.Equal(1, WindowHost.Run(engine, frames: 1, screenshotPath: null));
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
        }
        // -1 is the count before any frame, so the host gave up without running one.
        Assert.Equal(-1, engine.FrameCount);
    }

    [DisplayFact]
    public void A_run_of_zero_frames_still_draws_and_writes_the_screenshot()
    {
        var engine = new GameEngine();
        engine.LoadSceneNow(new CodeScene("window-empty", static e =>
        {
            var cam = new GameObject(e, "Main Camera");
            cam.AddComponent<Camera>().background = DemoPalette.FieldBackground;
        }));
        string path = Path.Combine(_folder, "empty.png");

        Assert.Equal(0, WindowHost.Run(engine, frames: 0, screenshotPath: path));

        // No frame ran, so the background checked next comes from drawing alone.
        Assert.Equal(-1, engine.FrameCount);
        AssertColor(DemoPalette.FieldBackground, PngImage.Load(path), (10, 10));
    }

    /// <summary>
    /// The last two numbers are width and height. An empty second column means that the remembered
    /// place is missing or does not fit, so the window must choose its own and save that.
    /// </summary>
    [DisplayTheory]
    [InlineData("100,50,450,800", "100,50,450,800")]
    [InlineData("", "")]
    [InlineData("5000,50,450,800", "")]
    public void The_window_opens_where_it_was_and_remembers_its_place(string remembered, string expected)
    {
        var prefs = new MemoryPreferences();
        prefs.SetString(WindowPlacement.PreferenceKey, remembered);
        var engine = new GameEngine();
        // Set before the run, since the host looks here for the remembered place.
        engine.Services.Set<IPreferences>(prefs);
        engine.LoadSceneNow(new CodeScene("window-place", DemoScene.Build));

        Assert.Equal(0, WindowHost.Run(engine, frames: 3, screenshotPath: null));

        string saved = prefs.GetString(WindowPlacement.PreferenceKey, "");
        if (expected.Length > 0)
        {
            Assert.Equal(expected, saved);
            return;
        }
        // Without a remembered place that fits, the fitted one on the display the tests run on.
        PixelRect? place = WindowPlacement.Load(prefs);
        Assert.NotNull(place);
        // The chosen window keeps the shape 9 wide to 16 high, as 450 by 800 does: 9 * 800 and 16
        // * 450 are both 7200.
        Assert.Equal(9 * place.Value.Height, 16 * place.Value.Width);
        // The unusable value must have been overwritten, or the next run would meet it again.
        Assert.NotEqual(remembered, saved);
    }

    [DisplayFact]
    public void The_first_scene_loads_while_the_window_opens_and_its_failure_is_thrown_with_no_frame_run()
    {
        var engine = new GameEngine();
        int loader = -1;
        int code = WindowHost.Run(engine, 2, null, unlocked: false, () =>
        {
            loader = Environment.CurrentManagedThreadId;
            engine.LoadSceneNow(new CodeScene("window-load", DemoScene.Build));
        });
        Assert.Equal(0, code);
        // The loader ran on another thread than the one that called Run; the scene name checked
        // next shows that it did run.
        Assert.NotEqual(Environment.CurrentManagedThreadId, loader);
        Assert.Equal("window-load", engine.ActiveSceneName);
        Assert.Equal(1, engine.FrameCount);
        // The second engine in this test must not inherit class-wide state from the first.
        ClassState.ResetAll();

        var failing = new GameEngine { SceneResolver = SceneFile.Load };
        // The load fails on the loader's thread, but the exception must come out of Run on the
        // caller's, with its type kept.
        var thrown = Assert.Throws<SceneFileException>(() =>
            WindowHost.Run(failing, 2, null, unlocked: false, () => failing.LoadSceneNow("no-such-scene")));
        Assert.Contains("no-such-scene", thrown.Message, StringComparison.Ordinal);
        Assert.Equal(-1, failing.FrameCount);
    }

    /// <summary>
    /// Each channel is 0 or 1, so the four colours are far apart and a tolerance of 3 cannot
    /// confuse them.
    /// </summary>
    private static readonly Color QuadrantTopLeft = new(1f, 0f, 0f);
    private static readonly Color QuadrantTopRight = new(0f, 1f, 0f);
    private static readonly Color QuadrantBottomLeft = new(0f, 0f, 1f);
    private static readonly Color QuadrantBottomRight = new(1f, 1f, 0f);

    private static void WriteQuadrants(string path)
    {
        const int Side = 16;
        var rgba = new byte[Side * Side * 4];
        for (int y = 0; y < Side; y++)
            for (int x = 0; x < Side; x++)
            {
                // Row 0 is the top of the image, so a small y means an upper quadrant.
                Color c = (y < Side / 2, x < Side / 2) switch
                {
                    (true, true) => QuadrantTopLeft,
                    (true, false) => QuadrantTopRight,
                    (false, true) => QuadrantBottomLeft,
                    _ => QuadrantBottomRight,
                };
                // Four bytes a pixel, row by row: the pixel at x 8, y 1 starts at (1 * 16 + 8) * 4
                // = 96.
                int i = (y * Side + x) * 4;
                rgba[i] = (byte)(c.R * 255f);
                rgba[i + 1] = (byte)(c.G * 255f);
                rgba[i + 2] = (byte)(c.B * 255f);
                rgba[i + 3] = 255;
            }
        PngImage.Save(path, Side, Side, rgba);
    }

    // Screenshots are for looking at: SUNDRA_SCREENSHOTS=folder keeps a copy.
    private static void KeepForAPerson(string path)
    {
        // Unset or empty means that no copy is kept.
        string? folder = Environment.GetEnvironmentVariable("SUNDRA_SCREENSHOTS");
        if (string.IsNullOrEmpty(folder))
            return;
        Directory.CreateDirectory(folder);
        File.Copy(path, Path.Combine(folder, "window-smoke.png"), overwrite: true);
    }

    private static void AssertColor(Color expected, PngImage png, (int X, int Y) at)
    {
        (byte r, byte g, byte b, byte _) = png.At(at.X, at.Y);
        var e = RaylibBytes(expected);
        // Each channel may be off by 3, which allows for rounding while drawing: an expected 0.5
        // becomes 128, and 125 to 131 pass.
        bool near = Math.Abs(r - e.R) <= 3 && Math.Abs(g - e.G) <= 3 && Math.Abs(b - e.B) <= 3;
        Assert.True(near, $"pixel {at} is ({r}, {g}, {b}), expected ({e.R}, {e.G}, {e.B})");
    }

    private static (int R, int G, int B) RaylibBytes(Color c) =>
        ((int)MathF.Round(c.R * 255f), (int)MathF.Round(c.G * 255f), (int)MathF.Round(c.B * 255f));

    /// <summary>
    /// Counts pixels within the same tolerance as AssertColor. The right and lower bounds are not
    /// included, so the image's width and height can be passed as they are.
    /// </summary>
    private static int CountsOf(PngImage png, Color c, int x0, int y0, int x1, int y1)
    {
        var e = RaylibBytes(c);
        int count = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                (byte r, byte g, byte b, byte _) = png.At(x, y);
                if (Math.Abs(r - e.R) <= 3 && Math.Abs(g - e.G) <= 3 && Math.Abs(b - e.B) <= 3)
                    count++;
            }
        return count;
    }

    /// <summary>
    /// Looks at every second pixel of every second row, about a quarter of the image, which is
    /// enough for a lower bound on the number of colours.
    /// </summary>
    private static int DistinctColors(PngImage png)
    {
        var seen = new HashSet<int>();
        for (int y = 0; y < png.Height; y += 2)
            for (int x = 0; x < png.Width; x += 2)
            {
                (byte r, byte g, byte b, byte _) = png.At(x, y);
                // The three channels are packed into one number, so that equal colours count once:
                // (1, 2, 3) becomes 65536 + 512 + 3 = 66051.
                seen.Add(r << 16 | g << 8 | b);
            }
        return seen.Count;
    }
}
