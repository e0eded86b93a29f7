/*
 * Turns checked scene values into live ones for one build: Make hands out a constant as it is,
 * creates a new curve or array, or looks up an object, transform or component by index in the
 * given build.
 */
namespace Sundra.Engine.Scene;

/// <summary>The kinds of <see cref="SceneValue"/>.</summary>
internal static class SceneValues
{
    /// <summary>An immutable value: number, bool, string, enum, vector, colour, or null.</summary>
    public sealed class Constant(object? value) : SceneValue
    {
        /// <summary>
        /// Lets ScreenPlacer read a position or size with no SceneBuild at hand.
        /// </summary>
        public object? Value => value;

        public override object? Make(SceneBuild build) => value;
    }

    public sealed class Curve(Keyframe[] keys) : SceneValue
    {
        public override object? Make(SceneBuild build) => new AnimationCurve(keys);
    }

    public sealed class List(SceneFieldType arrayType, SceneValue[] items) : SceneValue
    {
        public override object? Make(SceneBuild build)
        {
            Array array = arrayType.NewArray(items.Length);
            // SetValue checks each item against the array's element type at run time; a null item
            // leaves a value-type element at its default.
            for (int i = 0; i < items.Length; i++)
                array.SetValue(items[i].Make(build), i);
            return array;
        }
    }

    public sealed class ObjectReference(int objectIndex) : SceneValue
    {
        /// <summary>
        /// The object must be in build.Objects before this runs.
        /// </summary>
        public override object? Make(SceneBuild build) => build.Objects[objectIndex];
    }

    public sealed class TransformReference(int objectIndex) : SceneValue
    {
        public override object? Make(SceneBuild build) => build.Objects[objectIndex].Transform;
    }

    public sealed class ComponentReference(int objectIndex, int componentIndex) : SceneValue
    {
        public int ObjectIndex => objectIndex;
        public int ComponentIndex => componentIndex;

        public override object? Make(SceneBuild build) => build.ComponentOf(objectIndex, componentIndex);
    }
}
