namespace Sundra.Tests;

/// <summary>A person at the game's screens: frames run, and buttons clicked as a pointer does it.</summary>
internal static class ScreenClicks
{
    public static void Frames(this GameEngine engine, int count)
    {
        for (int i = 0; i < count; i++)
            engine.RunFrame();
    }

    /// <summary>Press and release over the named button, which must show; the next frame delivers them.</summary>
    public static void Click(this GameEngine engine, string button)
    {
        Button b = engine.Find(button)!.GetComponent<Button>()!;
        Assert.True(b.IsShowing, button + " is not showing");
        engine.Pointer.Press(b.position);
        engine.Pointer.Release(b.position);
        engine.RunFrame();
    }
}
