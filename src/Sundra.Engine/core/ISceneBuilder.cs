namespace Sundra.Engine.Core;

/// <summary>Something that can fill the engine with a scene's objects: a scene file, or a test building one in code.</summary>
public interface ISceneBuilder
{
    string Name { get; }
    void Build(GameEngine engine);
}
