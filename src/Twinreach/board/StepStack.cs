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
/// is the level's initial state. Undo and restart never remove the first two entries and never restore the first. Undo,
/// restart and redo ask the model and the level shows what they did.
/// </summary>
public sealed class StepStack : Component
{
    /// <summary>Asks the level to restart at once (a crushed base, a cut hand next to its base, a hand placed on a closed door).</summary>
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

    /// <summary>The undo stack as the model holds it, oldest first: the level's two start entries, then one a move.</summary>
    public List<Snapshot> snapshots = new();

    /// <summary>
    /// What redo can bring back: the snapshots undo and restart took off, the next one last. A new
    /// move clears it, and so does a forced restart (a move caused it).
    /// </summary>
    public List<Snapshot> redoSnapshots = new();
    public bool canRestart = true;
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
        ForceRestart.Subscribe(DoRestartLevel);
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
        ForceRestart.Unsubscribe(DoRestartLevel);
    }

    /// <summary>
    /// Shows the model's undo and redo lists: entries that stayed keep their snapshot objects, so
    /// a snapshot held elsewhere (the hint's position) is still the top one while nothing moved.
    /// </summary>
    internal void ShowStack(IReadOnlyList<Model.BoardState> kept, IReadOnlyList<Model.BoardState> redo)
    {
        Mirror(snapshots, kept);
        Mirror(redoSnapshots, redo);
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

    /// <summary>Pushes a snapshot of the present state.</summary>
    public void TakeSnapshot()
    {
        level.BeginAction();
        Model.PushSnapshot();
        level.Present();
    }

    public void RemoveLastSnapshot()
    {
        level.BeginAction();
        Model.DropSnapshot();
        level.Present();
    }

    /// <summary>Undoes one step.</summary>
    public void GoBackOne()
    {
        level.BeginAction();
        if (!Model.CanUndo)
            return;
        NoteInput('u');
        Model.Undo();
        level.Present();
    }

    /// <summary>
    /// Puts the board, the button records and both hands back as <paramref name="state"/> holds
    /// them. Nothing else runs: no sound, no button pass, no event.
    /// </summary>
    public void ApplySnapshot(Snapshot state)
    {
        level.BeginAction();
        Model.ApplyState(state.State);
        level.Present();
    }

    /// <summary>Restores the level's initial state.</summary>
    public void GoBackToFirstSnapshot()
    {
        level.BeginAction();
        Model.GoBackToStart();
        level.Present();
    }

    private void ActuallyRestart()
    {
        level.BeginAction();
        if (!Model.CanRestart)
            return;
        // A restart asked for while play is frozen (after the handshake) is no input of the player's.
        if (Model.ControlsEnabled)
            NoteInput('r');
        Model.Restart();
        level.Present();
    }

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
        ActuallyRestart();
    }

    /// <summary>A forced restart raised from outside the rules runs even while controls are off or an arm is falling away.</summary>
    private void DoRestartLevel()
    {
        // The model's own forced restarts have already run when the level raises them.
        if (level.Presenting)
            return;
        level.BeginAction();
        Model.ForceRestart();
        level.Present();
    }

    /// <summary>
    /// Redo: the move the last undo took back, or after a restart the next of the moves made before
    /// it, put back on the stack and on the board with the move's sound.
    /// </summary>
    public void GoForwardOne()
    {
        level.BeginAction();
        if (!Model.CanRedo)
            return;
        NoteInput('y');
        Model.Redo();
        level.Present();
    }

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
