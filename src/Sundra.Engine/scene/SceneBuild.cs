namespace Sundra.Engine.Scene;

/// <summary>The objects and components made by one build of a scene file, by their index in the file.</summary>
internal sealed class SceneBuild(GameObject[] objects, Component[][] components)
{
    public GameObject[] Objects { get; } = objects;
    public Component[][] Components { get; } = components;
}
