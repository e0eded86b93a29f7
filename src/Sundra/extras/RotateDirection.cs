/*
 * Names two turning senses; the default value is CounterClockwise.
 */
namespace Sundra;

public enum RotateDirection
{
    CounterClockwise = 0,
    Clockwise = 1,
}
