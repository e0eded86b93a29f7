namespace Sundra.Engine.Input;

/// <summary>The raw input a person gives: the pointer goes down, moves, comes up; a key is pressed.</summary>
public enum InputEventKind
{
    Press = 0,
    Move = 1,
    Release = 2,
    Key = 3,
}
