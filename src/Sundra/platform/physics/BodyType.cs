/*
 * Selects the kind of a Rigidbody2D; Dynamic is its default and the enum's zero value.
 */
namespace Sundra.Platform;

public enum BodyType
{
    Dynamic,
    Kinematic,
    Static,
}
