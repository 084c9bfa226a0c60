using Twinreach.Core;
using Twinreach.Engine.Events;
using Twinreach.Engine.Input;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.Tiles;
using Twinreach.Flow;
using Twinreach.Input;

namespace Twinreach.Board;

/// <summary>
/// The level's undo stack, as its model keeps it: the model takes one snapshot as each hand is
/// placed at the start, so the stack begins with two entries; the second, with both hands placed,
/// is the level's initial state. Undo and restart never remove the first two entries and never restore the first. The
/// undo, restart and redo keys ask the level to play them; the lists here are views of the model.
/// </summary>
public sealed class StepStack : Component
{
    /// <summary>The level restarted at once (a crushed base, a cut hand next to its base, a hand placed on a closed door); raised by the level as its model reports it.</summary>
    public static readonly GameEvent ForceRestart = new(nameof(ForceRestart));

    /// <summary>
    /// Every input that play takes, as its replay token (a move asked for while controls are on, an
    /// undo, a redo or a restart that runs): what a speedrun's input log is made of. Forced
    /// restarts are not inputs; the rules bring them back when the log is played again.
    /// </summary>
    public static event Action<char> InputTaken
    {
        add => GameState.Current.inputTaken += value;
        remove => GameState.Current.inputTaken -= value;
    }

    /// <summary>Tells the listeners of <see cref="InputTaken"/> about one input.</summary>
    public static void NoteInput(char token) => GameState.Current.inputTaken?.Invoke(token);

    public Level level = null!;

    private readonly List<Snapshot> _snapshots = new(), _redoSnapshots = new();

    /// <summary>
    /// The undo stack as the model holds it, oldest first: the level's two start entries, then one
    /// a move. Entries that stayed keep their snapshot objects, so a snapshot held elsewhere (the
    /// hint's position) is still the top one while nothing moved.
    /// </summary>
    public IReadOnlyList<Snapshot> snapshots
    {
        get
        {
            Mirror(_snapshots, Model.KeptSnapshots);
            return _snapshots;
        }
    }

    /// <summary>
    /// What redo can bring back: the snapshots undo and restart took off, the next one last. A new
    /// move clears it, and so does a forced restart (a move caused it).
    /// </summary>
    public IReadOnlyList<Snapshot> redoSnapshots
    {
        get
        {
            Mirror(_redoSnapshots, Model.KeptRedo);
            return _redoSnapshots;
        }
    }

    /// <summary>Whether a restart runs now, as the model holds it: false while a cut arm falls away.</summary>
    public bool canRestart => Model.CanRestart;

    public HandMovementInputActions? inputActions;

    private Model.BoardModel Model => level.model;

    protected override void OnEnable()
    {
        level = GetComponent<Level>() ?? throw new InvalidOperationException("A StepStack needs a Level on its object.");
        // A fresh copy of the actions on every enable.
        inputActions = new HandMovementInputActions();
        inputActions.Enable();
        inputActions.GameControl.UndoMove.performed += GoBackOneSnapshot;
        inputActions.GameControl.RestartLevel.performed += RestartLevel;
        inputActions.GameControl.RedoMove.performed += RedoMove;
    }

    protected override void OnDisable()
    {
        if (inputActions is { } actions)
        {
            actions.GameControl.UndoMove.performed -= GoBackOneSnapshot;
            actions.GameControl.RestartLevel.performed -= RestartLevel;
            actions.GameControl.RedoMove.performed -= RedoMove;
            actions.Disable();
            actions.Dispose();
            inputActions = null;
        }
    }

    // The model changes its lists only at their top: the entries below the first difference stay.
    private static void Mirror(List<Snapshot> shown, IReadOnlyList<Model.BoardState> states)
    {
        int same = Math.Min(shown.Count, states.Count);
        for (int i = 0; i < same; i++)
        {
            if (!ReferenceEquals(shown[i].State, states[i]))
            {
                same = i;
                break;
            }
        }
        if (shown.Count > same)
            shown.RemoveRange(same, shown.Count - same);
        for (int i = same; i < states.Count; i++)
            shown.Add(new Snapshot(states[i]));
    }

    /// <summary>Undoes one step.</summary>
    public void GoBackOne() => level.PlayUndo();

    /// <summary>The undo action.</summary>
    public void GoBackOneSnapshot(InputAction.CallbackContext context) => GoBackOneSnapshot();

    /// <summary>The undo action, as a replay or an on-screen button asks for it.</summary>
    public void GoBackOneSnapshot()
    {
        if (GenericPauseMenuController.menuIsOpen)
            return;
        GoBackOne();
    }

    /// <summary>The restart action.</summary>
    private void RestartLevel(InputAction.CallbackContext context) => RestartLevel();

    /// <summary>The restart action, as a replay or an on-screen button asks for it.</summary>
    public void RestartLevel()
    {
        if (GenericPauseMenuController.menuIsOpen)
            return;
        level.PlayRestart();
    }

    /// <summary>
    /// Redo: the move the last undo took back, or after a restart the next of the moves made before
    /// it, put back on the stack and on the board with the move's sound.
    /// </summary>
    public void GoForwardOne() => level.PlayRedo();

    /// <summary>The redo action.</summary>
    private void RedoMove(InputAction.CallbackContext context) => RedoMove();

    /// <summary>The redo action, as a replay or an on-screen button asks for it.</summary>
    public void RedoMove()
    {
        if (GenericPauseMenuController.menuIsOpen)
            return;
        GoForwardOne();
    }

    /// <summary>Whether a loose hand lies anywhere on the board.</summary>
    public bool CutHandExists() => Model.CutHandExists();

    /// <summary>Every occupied cell of <paramref name="layer"/>, x outer and y inner, both ascending.</summary>
    public static TileData[] GetTileDataFromTilemap(TileLayer layer)
    {
        var bounds = layer.CellBounds;
        var records = new List<TileData>(layer.Count);
        for (int x = bounds.Min.X; x < bounds.Max.X; x++)
            for (int y = bounds.Min.Y; y < bounds.Max.Y; y++)
            {
                var cell = new Engine.Maths.CellCoord(x, y, 0);
                if (layer.GetTile(cell) is { } kind)
                    records.Add(new TileData(kind, cell, layer.GetTransformMatrix(cell)));
            }
        return records.ToArray();
    }
}
