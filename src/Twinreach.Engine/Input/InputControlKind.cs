namespace Twinreach.Engine.Input;

/// <summary>What a control's value looks like.</summary>
public enum InputControlKind
{
    /// <summary>A key or button: 0 or 1.</summary>
    Button,

    /// <summary>An analog value from 0 to 1: a trigger or one direction of a stick.</summary>
    Axis,

    /// <summary>A 2D value: a whole stick, the d-pad or a pointer position.</summary>
    Vector2,
}
