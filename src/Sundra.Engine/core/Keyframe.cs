/*
 * Holds one time and value pair with tangents defaulting to zero.
 */
namespace Sundra.Engine.Core;

public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);
