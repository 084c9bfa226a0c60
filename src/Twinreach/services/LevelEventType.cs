namespace Twinreach.Services;

/// <summary>The per-level events reported to the game service.</summary>
public enum LevelEventType
{
    Complete,
    Restart,
    Undo,
}
