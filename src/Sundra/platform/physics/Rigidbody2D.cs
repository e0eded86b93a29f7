using System.Numerics;

namespace Sundra.Platform;

/// <summary>A 2D body moved by the physics engine. No gravity in this game unless a scene sets it.</summary>
public sealed class Rigidbody2D : Component
{
    public BodyType bodyType = BodyType.Dynamic;
    public float gravityScale;

    /// <summary>Swept collision against static colliders, so a fast body never passes through a wall.</summary>
    public bool continuous = true;

    /// <summary>False: the body moves through solid colliders (triggers still report).</summary>
    public bool collidesWithSolids = true;

    private Vector2 _velocity;

    public Vector2 velocity
    {
        get => _velocity;
        set => _velocity = value;
    }
}
