namespace Sundra.Engine.Scene;

/// <summary>The objects and components made by one build of a scene file, by their index in the file.</summary>
internal sealed class SceneBuild(GameObject[] objects, Component[] components, int[] firstComponent)
{
    public GameObject[] Objects { get; } = objects;

    /// <summary>The component at that index among its object's components in the file.</summary>
    public Component ComponentOf(int objectIndex, int componentIndex) => components[firstComponent[objectIndex] + componentIndex];
}
