
/*
 * Checks that a scene change waits for the next RunFrame and replaces only what it should. Both
 * tests load the same fixture, hold on to its objects, ask for another load and look at the held
 * objects again after the frame. Dispose resets the class-wide values after each test, because
 * statics such as Singleton.Instance outlive the engine that set them.
 */
namespace Sundra.Tests;

[Collection(ClassStateCollection.Name)]
public sealed class SceneReloadTests : IDisposable
{
    public void Dispose() => ClassState.ResetAll();

    [Fact]
    public void Reload_replaces_the_scene_and_keeps_kept_objects_and_class_wide_values()
    {
        var engine = new GameEngine { SceneResolver = static name => SceneFile.Load(name, SceneProbe.Registry) };
        engine.LoadSceneNow(Fixtures.Path("scenes/reload.json"));
        engine.RunFrame();
        GameObject level = engine.Find("Level")!;
        GameObject keeper = engine.Find("Keeper")!;
        Singleton kept = Singleton.Instance!;
        // Set by hand so the reload's own increment shows: 41 must become 42, not start again from
        // zero.
        SceneProbe.Loads = 41;

        engine.ReloadActiveScene();
        Assert.True(level.IsAlive);
        engine.RunFrame();

        Assert.False(level.IsAlive);
        Assert.True(keeper.IsAlive);
        Assert.Same(kept, Singleton.Instance);
        Assert.Equal(42, SceneProbe.Loads);
        GameObject newLevel = engine.Find("Level")!;
        Assert.NotSame(level, newLevel);
        Assert.Equal(["Keeper", "Level"], engine.Objects.Where(static o => o.IsAlive).Select(static o => o.Name).Order());
        Assert.Equal(Fixtures.Path("scenes/reload.json"), engine.ActiveSceneName);
    }

    [Fact]
    public void A_failed_load_leaves_the_running_scene_as_it_was()
    {
        var engine = new GameEngine { SceneResolver = static name => SceneFile.Load(name, SceneProbe.Registry) };
        engine.LoadSceneNow(Fixtures.Path("scenes/reload.json"));
        GameObject level = engine.Find("Level")!;

        engine.LoadScene(Fixtures.Path("scenes/bad/duplicate-name.json"));
        Assert.Throws<SceneFileException>(engine.RunFrame);

        Assert.True(level.IsAlive);
        // Level and Keeper alone: nothing from the refused file was added.
        Assert.Equal(2, engine.Objects.Count);
    }
}
