namespace Twinreach.Board.Model;

/// <summary>What a model is for: plain play, play a scene shows, or a search's tries.</summary>
public enum ModelMode : byte
{
    /// <summary>Played with no scene: nothing kept beyond the undo and redo lists.</summary>
    Play,
    /// <summary>Shown by a scene: every written cell is noted, and the undo and redo lists are kept as states too.</summary>
    Present,
    /// <summary>A search's tries: every cell a try writes is journalled to take it back, and the undo list keeps no copies.</summary>
    Search,
}

/// <summary>
/// The play of one level as the rules hold it: whether moves, undo and restart are on, whether
/// the hands have met, whether an arm was cut this level and this attempt, and the moves made.
/// One home for each: the game's flags read them here.
/// </summary>
public sealed class PlayState
{
    /// <summary>False after the handshake and while a cut arm falls: moves, undo and restart do nothing.</summary>
    public bool ControlsEnabled { get; internal set; } = true;

    /// <summary>Whether a restart runs: false while a cut arm falls away.</summary>
    public bool CanRestart { get; internal set; } = true;

    /// <summary>True once the hands have met.</summary>
    public bool Solved { get; internal set; }

    /// <summary>
    /// Whether an arm was cut on this level and the loose hand it left still lies on the board
    /// (undoing past the cut takes it back, redoing brings it back).
    /// </summary>
    public bool CutThisLevel { get; internal set; }

    /// <summary>Whether an arm was cut since the level last started or restarted and the hands have not yet grown back.</summary>
    public bool CutThisAttempt { get; internal set; }

    /// <summary>The moves the player has made on this level: steps and pushes that moved, and redone moves; undo takes one back.</summary>
    public int Moves { get; internal set; }

    /// <summary>True while a forced restart runs: it runs even while play is frozen.</summary>
    internal bool ForcedRestartRunning { get; set; }

    /// <summary>Play on, nothing solved, no forced restart running: where a search or a hint starts.</summary>
    internal void Reset()
    {
        ControlsEnabled = CanRestart = true;
        ForcedRestartRunning = false;
        Solved = false;
    }

    /// <summary>Moves, undo and restart come back.</summary>
    internal void Resume() => ControlsEnabled = CanRestart = true;

    /// <summary>Moves, undo and restart stop (an arm is being cut).</summary>
    internal void Freeze() => ControlsEnabled = CanRestart = false;
}
