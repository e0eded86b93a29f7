namespace Sundra.Engine.Scene;

/// <summary>
/// A checked field value of a scene file, made anew for each build so no two loads share a mutable value
/// (arrays, curves) and references point at the objects of that build.
/// </summary>
internal abstract class SceneValue
{
    public abstract object? Make(SceneBuild build);
}
