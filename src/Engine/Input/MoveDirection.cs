namespace Quirelle.Engine.Input;

/// <summary>An arrow key: which way keyboard focus moves.</summary>
public enum MoveDirection
{
    None,
    Up,
    Down,
    Left,
    Right,
}
