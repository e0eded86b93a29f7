using System.Numerics;

namespace Sundra.Tests;

/// <summary>The game's own screens in a real window: the room beside a wide window's picture, read back from the screen.</summary>
[Collection(ClassStateCollection.Name)]
public sealed class SidePanelWindowTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("sundra-side-").FullName;

    public void Dispose()
    {
        ClassState.ResetAll();
        Directory.Delete(_folder, recursive: true);
    }

    [DisplayTheory]
    // A 16:9 laptop in fullscreen, and the 9:16 window it opens in.
    [InlineData(1366, 768, true)]
    [InlineData(387, 688, false)]
    public void A_wide_window_shows_the_keys_and_the_best_scores_beside_the_picture(int width, int height, bool wide)
    {
        var engine = new GameEngine();
        var preferences = new MemoryPreferences();
        engine.Services.Set<IPreferences>(preferences);
        var scores = new ScoreService(preferences, ScoreKeys.Best);
        scores.Reset();
        engine.Services.Set(scores);
        engine.LoadSceneNow(SceneFile.Load("main"));
        string window = Path.Combine(_folder, "window.png");

        Assert.Equal(0, WindowHost.Run(engine, new WindowRun { Frames = 10, ReadBackPath = window, Size = (width, height) }));

        PngImage picture = PngImage.Load(window);
        var box = new Letterbox(width, height);
        Panel keys = engine.Find("SideKeysContent")!.GetComponent<Panel>()!;
        Panel table = engine.Find("SideScoresContent")!.GetComponent<Panel>()!;
        Assert.Equal(wide, keys.Owner.ActiveInHierarchy);
        Assert.Equal(wide, table.Owner.ActiveInHierarchy);
        if (!wide)
            return;
        // The panels' own colour a little inside their top corners, clear of their text, and the picture's bars elsewhere.
        foreach (Panel panel in new[] { keys, table })
        {
            Vector2 inside = panel.position + new Vector2(-panel.size.X / 2f + 20f, panel.size.Y / 2f - 12f);
            Vector2 at = box.VirtualToWindow(inside);
            (byte r, byte g, byte b, byte _) = picture.At((int)at.X, (int)at.Y);
            Assert.Equal((0x1b, 0x22, 0x30), (r, g, b));
            Assert.True(at.X < box.OffsetX || at.X > box.OffsetX + box.Width, $"{panel.Owner.Name} at {at.X}");
        }
        (byte R, byte G, byte B, byte A) corner = picture.At(2, 2);
        Assert.Equal((0x12, 0x15, 0x1c), (corner.R, corner.G, corner.B));
    }
}
