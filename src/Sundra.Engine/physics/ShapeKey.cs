using System.Numerics;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;

namespace Sundra.Engine.Physics;

/// <summary>What an Aether fixture was built from; a collider whose key changes gets a new fixture.</summary>
internal readonly record struct ShapeKey(
    AetherBody? Host,
    Vector4 Shape,
    Vector2 Scale,
    float Bounciness,
    float Friction,
    bool CollidesWithSolids);
