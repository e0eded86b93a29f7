using System.Globalization;

namespace Sundra.Engine.Core;

/// <summary>
/// The numbers a scene may give a value, ends included. Every number has one: what a field declares with
/// <see cref="SceneRangeAttribute"/>, or else <see cref="Default"/>, which keeps values finite and
/// well inside what can be drawn and stepped.
/// </summary>
public readonly record struct SceneRange(double Min, double Max)
{
    /// <summary>About a hundred thousand times the field's size in world units, and far beyond the screen in pixels.</summary>
    public const double Largest = 1e6;

    public static readonly SceneRange Default = new(-Largest, Largest);

    /// <summary>The physics step in seconds: a smaller one cannot keep up with the frames, a larger one misses contacts.</summary>
    public static readonly SceneRange PhysicsStep = new(0.001, 0.1);

    /// <summary>An object's scale on each axis.</summary>
    public static readonly SceneRange Scale = new(-1e4, 1e4);

    public bool Holds(double value) => value >= Min && value <= Max;

    /// <summary>How an error message names it: "a number from 0.001 to 0.1".</summary>
    public string Describe(bool whole) =>
        $"{(whole ? "a whole number" : "a number")} from {Min.ToString(CultureInfo.InvariantCulture)} to {Max.ToString(CultureInfo.InvariantCulture)}";
}
