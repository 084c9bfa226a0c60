namespace Twinreach.Engine.Input;

/// <summary>How an action turns its controls' values into notifications.</summary>
public enum InputActionType
{
    /// <summary>
    /// Follows the most actuated bound control: started and performed when it leaves rest,
    /// performed on each change, canceled when back at rest.
    /// </summary>
    Value,

    /// <summary>Started and performed when actuation reaches the press point, canceled when it falls to the release point.</summary>
    Button,

    /// <summary>Performed on every change of any bound control, with that control's value; no press logic.</summary>
    PassThrough,
}
