namespace Twinreach.Flow;

/// <summary>The saved progress: a format version, the level to resume at, and whether the game was ever completed.</summary>
public sealed class SaveData
{
    /// <summary>The format version; this game writes 1.</summary>
    public int v = 1;

    /// <summary>The 0-based level to resume at; it may equal the number of levels once the last one is solved.</summary>
    public int currentLevel;

    public bool hasCompletedGame;

    public SaveData Copy() => new() { v = v, currentLevel = currentLevel, hasCompletedGame = hasCompletedGame };
}
