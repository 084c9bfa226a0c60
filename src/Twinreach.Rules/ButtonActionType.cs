namespace Twinreach.Board;

/// <summary>What a button does to its doors when it is released.</summary>
public enum ButtonActionType
{
    /// <summary>The doors flip on a press and stay on a release.</summary>
    DoorToggle = 0,
    /// <summary>The doors flip on a press and flip back on a release.</summary>
    DoorHoldOpen = 1,
}
