namespace Twinreach.Engine.Input;

/// <summary>Where an action stands, and which notification a callback context carries.</summary>
public enum InputActionPhase
{
    Disabled,
    Waiting,
    Started,
    Performed,
    Canceled,
}
