/*
 * Three kinds of body, with Dynamic as the default value.
 */
namespace Sundra.Engine.Physics;

public enum BodyType
{
    Dynamic,
    Kinematic,
    Static,
}
