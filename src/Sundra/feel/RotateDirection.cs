/*
 * Selects the sign RotateObject gives its angle: Clockwise negates it.
 */
namespace Sundra.Feel;

public enum RotateDirection
{
    /// <summary>
    /// Zero, so an unset field holds this.
    /// </summary>
    CounterClockwise = 0,
    Clockwise = 1,
}
