namespace Twinreach.Board.Model;

/// <summary>What happened during a move, in the order it happened; the game plays these as its static events.</summary>
public enum BoardEventKind : byte
{
    /// <summary>A sound: <see cref="BoardEvent.Sound"/>.</summary>
    PlaySFX,
    /// <summary>The handshake.</summary>
    LevelComplete,
    /// <summary>A door closed over an arm at <see cref="BoardEvent.X"/>, <see cref="BoardEvent.Y"/>.</summary>
    ArmCut,
    /// <summary>The level must restart at once.</summary>
    ForceRestart,
    /// <summary>The end of a button pass.</summary>
    CheckForButton,
    /// <summary>Particles at a cell: its lower-left corner (a crushed base or block) or its centre (a vanishing segment).</summary>
    SpawnAtPos,
    /// <summary>Not an event of the game: the cut routines' next step comes 0.2 s after the events before it.</summary>
    Wait,
    /// <summary>Not an event of the game: play (moves and restart) comes back on the next frame, or 2 s later when <see cref="BoardEvent.X"/> is 2; Y is the hand whose cut asks for it (0 left, 1 right).</summary>
    ControlsBack,
    /// <summary>Not an event of the game: an undo put the snapshot below the newest back (a restart's last step included).</summary>
    Undone,
    /// <summary>Not an event of the game: a restart begins to put the level's start back.</summary>
    Restarting,
    /// <summary>Not an event of the game: a restart has put the level's start back.</summary>
    Restarted,
    /// <summary>Not an event of the game: a redo put a snapshot back.</summary>
    Redone,
    /// <summary>Not an event of the game: a cut arm has fallen away and its hand is back at its base: X is 0 for the left hand, 1 for the right, and Y is 1 when play comes back with it.</summary>
    ArmRegrown,
    /// <summary>Not an event of the game: both hands have heard the cut raised before it (and what it forced has run).</summary>
    ArmCutHeard,
    /// <summary>Not an event of the game: a step was refused; X is the hand (0 left, 1 right), Y its direction.</summary>
    Refused,
    /// <summary>Not an event of the game: a step pushed what stood at X, Y (a block, a loose hand or the other hand's base) one cell along.</summary>
    Pushed,
    /// <summary>Not an event of the game: the button at X, Y went down or came up and drove its doors.</summary>
    ButtonToggled,
    /// <summary>Not an event of the game: the door at X, Y opened or closed.</summary>
    DoorMoved,
    /// <summary>Not an event of the game: a closing door destroyed the block at X, Y.</summary>
    BlockCrushed,
}

/// <summary>One entry of a move's outcome. Cells are the level's own (x, y), not the model's indices.</summary>
public readonly record struct BoardEvent(BoardEventKind Kind, int X = 0, int Y = 0, BoardSound Sound = default, bool Centre = false)
{
    /// <summary>True for the events the game raises; false for the notes that only tell the scene when to do something.</summary>
    public bool IsGameEvent => Kind <= BoardEventKind.SpawnAtPos;

    /// <summary>A refused step of a hand.</summary>
    public static BoardEvent Refused(bool leftHand, Dir direction) => new(BoardEventKind.Refused, leftHand ? 0 : 1, (int)direction);

    /// <summary>Of a <see cref="BoardEventKind.Refused"/> step: whether it was the left hand's.</summary>
    public bool LeftHand => X == 0;

    /// <summary>Of a <see cref="BoardEventKind.Refused"/> step: its direction.</summary>
    public Dir Direction => (Dir)Y;

    /// <summary>The event as the replay prints it: its name and its argument.</summary>
    public override string ToString() => Kind switch
    {
        BoardEventKind.PlaySFX => $"PlaySFX {Sound}",
        BoardEventKind.ArmCut => FormattableString.Invariant($"ArmCut {X} {Y}"),
        BoardEventKind.SpawnAtPos => Centre
            ? FormattableString.Invariant($"SpawnAtPos {X + 0.5f} {Y + 0.5f} 0")
            : FormattableString.Invariant($"SpawnAtPos {X} {Y} 0"),
        _ => Kind.ToString(),
    };
}
