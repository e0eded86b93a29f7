using System.Numerics;

namespace Sundra.Tests;

/// <summary>
/// What the window would put on the screen for the engine's current frame, headless: the world's renderers back to
/// front and then the screen elements, each only where the drawers would draw it (not transparent, not of no size).
/// </summary>
internal sealed class DrawnFrame
{
    private DrawnFrame(List<Renderer> world, List<UiElement> screen)
    {
        World = world;
        Screen = screen;
    }

    public IReadOnlyList<Renderer> World { get; }

    public IReadOnlyList<UiElement> Screen { get; }

    public static DrawnFrame Of(GameEngine engine)
    {
        var queue = new RenderQueue();
        queue.Collect(engine);
        List<Renderer> world = queue.Renderers.Where(WorldDrawer.Shows).ToList();
        var elements = new ScreenElements();
        elements.Collect(engine);
        List<UiElement> screen = elements.Showing.Where(UiDrawer.Shows).ToList();
        return new DrawnFrame(world, screen);
    }

    /// <summary>True when anything of the object named <paramref name="name"/> is drawn.</summary>
    public bool Shows(string name) => World.Any(r => r.Owner.Name == name) || Screen.Any(e => e.Owner.Name == name);

    /// <summary>The drawn renderer of the object named <paramref name="name"/>; fails the test when it is not drawn.</summary>
    public T Drawn<T>(string name) where T : Renderer =>
        World.OfType<T>().FirstOrDefault(r => r.Owner.Name == name)
        ?? throw new Xunit.Sdk.XunitException($"'{name}' is not drawn; drawn: {string.Join(", ", World.Select(r => r.Owner.Name))}");

    /// <summary>The drawn label of the object named <paramref name="name"/>; fails the test when it is not drawn.</summary>
    public Label Label(string name) =>
        Screen.OfType<Label>().FirstOrDefault(l => l.Owner.Name == name)
        ?? throw new Xunit.Sdk.XunitException($"the label '{name}' is not drawn; drawn: {string.Join(", ", Screen.Select(e => e.Owner.Name))}");

    /// <summary>The drawn renderers whose object's name starts with <paramref name="prefix"/> (copies of a template are named after it).</summary>
    public List<T> All<T>(string prefix) where T : Renderer =>
        World.OfType<T>().Where(r => r.Owner.Name.StartsWith(prefix, StringComparison.Ordinal)).ToList();

    /// <summary>The live particles an emitter draws.</summary>
    public static List<ParticleEmitter.Particle> Particles(ParticleEmitter emitter)
    {
        var live = new List<ParticleEmitter.Particle>();
        foreach (ParticleEmitter.Particle p in emitter.Particles)
            if (WorldDrawer.Shows(p))
                live.Add(p);
        return live;
    }

    public static Vector2 At(Component c) => c.Transform.Position2;
}
