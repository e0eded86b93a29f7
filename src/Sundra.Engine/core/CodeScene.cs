namespace Sundra.Engine.Core;

/// <summary>A scene built by code, for tests and tools.</summary>
public sealed class CodeScene(string name, Action<GameEngine> build) : ISceneBuilder
{
    public string Name { get; } = name;
    public void Build(GameEngine engine) => build(engine);
}
