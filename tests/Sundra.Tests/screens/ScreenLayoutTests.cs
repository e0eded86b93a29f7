namespace Sundra.Tests;

/// <summary>
/// Every screen of every scene the game ships stays legible at the window the game opens on a laptop's
/// 1366 × 768 screen: text at least 14 pixels, buttons at least 32 pixels high. Checked on the built scenes, so an
/// element added to any screen is held to it too.
/// </summary>
[Collection(ClassStateCollection.Name)]
public sealed class ScreenLayoutTests : IDisposable
{
    private const float MinTextPixels = 14f;
    private const float MinButtonPixels = 32f;

    public void Dispose() => ClassState.ResetAll();

    public static TheoryData<string> Scenes()
    {
        var names = new TheoryData<string>();
        foreach (string file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, SceneFile.Folder), "*.json").Order(StringComparer.Ordinal))
            names.Add(Path.GetFileNameWithoutExtension(file));
        return names;
    }

    /// <summary>Window pixels per virtual pixel in the window the game opens at first on a 1366 × 768 screen.</summary>
    private static float DefaultScale()
    {
        PixelRect window = WindowPlacement.Fit(new PixelRect(0, 0, 1366, 768));
        return new Letterbox(window.Width, window.Height).Scale;
    }

    [Fact]
    public void The_default_window_on_a_768_pixel_screen_is_387_by_688()
    {
        PixelRect window = WindowPlacement.Fit(new PixelRect(0, 0, 1366, 768));

        Assert.Equal((387, 688), (window.Width, window.Height));
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_text_and_button_is_big_enough_at_the_default_window(string scene)
    {
        var engine = new GameEngine();
        engine.LoadSceneNow(SceneFile.Load(scene));
        float scale = DefaultScale();

        var small = new List<string>();
        foreach (GameObject obj in engine.Objects)
        {
            foreach (Component c in obj.Components)
            {
                switch (c)
                {
                    case Label label when label.fontSize * scale < MinTextPixels:
                        small.Add($"{obj.Name}: text {label.fontSize * scale:0.0} px");
                        break;
                    case Button button:
                        if (button.fontSize * scale < MinTextPixels)
                            small.Add($"{obj.Name}: text {button.fontSize * scale:0.0} px");
                        if (button.size.Y * scale < MinButtonPixels)
                            small.Add($"{obj.Name}: {button.size.Y * scale:0.0} px high");
                        break;
                }
            }
        }

        Assert.Empty(small);
    }
}
