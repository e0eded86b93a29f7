namespace Sundra.Tests;

// The compiler holds the layering (the engine cannot see the game; the game does not compile against the window and
// physics libraries); this says so in one place, so a project file edited back to the old shape fails here.
public sealed class LayeringTests
{
    [Fact]
    public void The_game_uses_the_window_and_physics_libraries_only_through_the_engine_and_the_engine_knows_no_game()
    {
        string[] game = typeof(Program).Assembly.GetReferencedAssemblies().Select(static a => a.Name!).ToArray();
        string[] engine = typeof(GameEngine).Assembly.GetReferencedAssemblies().Select(static a => a.Name!).ToArray();

        Assert.Contains("Sundra.Engine", game);
        Assert.DoesNotContain("Raylib-cs", game);
        Assert.DoesNotContain("Aether.Physics2D", game);
        Assert.Contains("Raylib-cs", engine);
        Assert.DoesNotContain("Sundra", engine);
    }
}
