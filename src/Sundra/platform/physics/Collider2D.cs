namespace Sundra.Platform;

/// <summary>Base of the 2D colliders. Trigger entries are reported to every component of both objects.</summary>
public abstract class Collider2D : Component
{
    public bool isTrigger;
}
