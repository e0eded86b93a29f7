namespace Sundra.Platform;

/// <summary>A scene built by code, for tests and tools.</summary>
public sealed class CodeScene(string name, Action<Engine> build) : ISceneBuilder
{
    public string Name { get; } = name;
    public void Build(Engine engine) => build(engine);
}
