using Twinreach.Audio;
using Twinreach.Engine.Events;
using Twinreach.Engine.Input;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.Tiles;
using Twinreach.Flow;
using Twinreach.Input;
using Twinreach.Services;

namespace Twinreach.Board;

/// <summary>
/// The level's undo stack. Each hand takes one snapshot when it starts, so the stack begins with
/// two entries; the second, with both hands placed, is the level's initial state. Undo and restart
/// never remove the first two entries and never restore the first.
/// </summary>
public sealed class StepStack : Component
{
    /// <summary>Asks the level to restart at once (a crushed base, a cut hand next to its base, a hand placed on a closed door).</summary>
    public static readonly GameEvent ForceRestart = new(nameof(ForceRestart));

    // Per thread, as all game state: a headless level on a worker never reaches the game's listener.
    [ThreadStatic] private static Action<char>? t_inputTaken;

    /// <summary>
    /// Every input that play takes, as its replay token (a move asked for while controls are on, an
    /// undo, a redo or a restart that runs): what a speedrun's input log is made of. Forced
    /// restarts are not inputs; the rules bring them back when the log is played again.
    /// </summary>
    public static event Action<char> InputTaken
    {
        add => t_inputTaken += value;
        remove => t_inputTaken -= value;
    }

    /// <summary>Tells the listeners of <see cref="InputTaken"/> about one input.</summary>
    public static void NoteInput(char token) => t_inputTaken?.Invoke(token);

    public Level level = null!;
    public List<Snapshot> snapshots = new();

    /// <summary>
    /// What redo can bring back: the snapshots undo and restart took off, the next one last. A new
    /// move clears it, and so does a forced restart (a move caused it).
    /// </summary>
    public List<Snapshot> redoSnapshots = new();
    public bool canRestart = true;
    private bool resetting;

    // Layers that did not change since the previous snapshot share its array. The records are
    // never written once made, so sharing keeps every snapshot what it was when taken.
    private readonly LayerCache _handCache = new(), _elementCache = new(), _buttonCache = new();

    /// <summary>Off only to measure what sharing saves: every snapshot then copies all three layers.</summary>
    internal bool shareUnchangedLayers = true;
    public HandMovementInputActions? inputActions;

    private sealed class LayerCache
    {
        public long Version = -1;
        public TileData[] Data = Array.Empty<TileData>();
    }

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

    /// <summary>Pushes a snapshot of the present state.</summary>
    public void TakeSnapshot()
    {
        redoSnapshots.Clear();
        var snapshot = new Snapshot(
            Read(level.handTilemap, _handCache),
            Read(level.elementTilemap, _elementCache),
            Read(level.buttonTilemap, _buttonCache),
            level.buttonListener.levelButtons.Select(b => b.Copy()).ToArray(),
            HandDataOf(level.handLeft),
            HandDataOf(level.handRight));
        snapshots.Add(snapshot);
    }

    private static HandData HandDataOf(HandMovement hand) =>
        new(hand.currentHandPos, hand.GameObject.Position, hand.lengthRemaining, CopyPosDirList(hand.posDirSteps));

    private TileData[] Read(TileLayer layer, LayerCache cache)
    {
        if (cache.Version != layer.Version || !shareUnchangedLayers)
        {
            cache.Data = GetTileDataFromTilemap(layer);
            cache.Version = layer.Version;
        }
        return cache.Data;
    }

    public void RemoveLastSnapshot()
    {
        if (snapshots.Count > 0)
            snapshots.RemoveAt(snapshots.Count - 1);
    }

    public void ClearSnapshots() => snapshots.Clear();

    /// <summary>Undoes one step.</summary>
    public void GoBackOne()
    {
        if (snapshots.Count < 3)
            return;
        if (!LevelController.controlsEnabled && !LevelController.forceReset)
            return;
        if (!resetting)
        {
            NoteInput('u');
            SoundEffects.PlaySFX.Raise(SFX.undo);
        }

        redoSnapshots.Add(snapshots[^1]);
        snapshots.RemoveAt(snapshots.Count - 1);
        ApplySnapshot(snapshots[^1]);

        level.buttonListener.UpdateButtonStates();
        GooglePlayHelper.SendLevelEvent(LevelController.currentLevel, GooglePlayHelper.EventType.Undo);
        SaveLoadData.SaveState(SaveLoadData.CurrentLevelMarker);

        if (LevelController.hasCutArmThisLevel && !CutHandExists())
            LevelController.hasCutArmThisLevel = false;
    }

    /// <summary>
    /// Puts the board, the button records and both hands back as <paramref name="state"/> holds
    /// them. Nothing else runs: no sound, no button pass, no event.
    /// </summary>
    public void ApplySnapshot(Snapshot state)
    {
        var buttons = level.buttonListener.levelButtons;
        for (int index = 0; index < buttons.Length && index < state.levelButtons.Length; index++)
            buttons[index].isPressed = state.levelButtons[index].isPressed;

        Restore(level.handTilemap, state.handTilemapSnapshot, _handCache);
        Restore(level.elementTilemap, state.elementTilemapSnapshot, _elementCache);
        Restore(level.buttonTilemap, state.buttonTilemapSnapshot, _buttonCache);

        RestoreHand(level.handLeft, state.leftHandData);
        RestoreHand(level.handRight, state.rightHandData);
    }

    private void Restore(TileLayer layer, TileData[] records, LayerCache cache)
    {
        // Untouched since it last held exactly these records: nothing to put back. Snapshots
        // share the records of unchanged layers, so most restores skip the walls and the buttons.
        if (ReferenceEquals(cache.Data, records) && cache.Version == layer.Version)
            return;
        layer.ClearAllTiles();
        PutTileDataIntoTilemap(records, layer);
        // The layer now holds exactly these records, so the next snapshot may share them.
        cache.Data = records;
        cache.Version = layer.Version;
    }

    private static void RestoreHand(HandMovement hand, HandData data)
    {
        hand.AbandonCut();
        hand.GameObject.Position = data.basePosition;
        hand.lengthRemaining = data.lengthRemaining;
        hand.currentHandPos = data.transform;
        hand.posDirSteps = CopyPosDirList(data.handPosDirList);
        hand.UpdateLengthText();
    }

    /// <summary>Restores the level's initial state.</summary>
    public void GoBackToFirstSnapshot()
    {
        if (snapshots.Count < 3)
        {
            RestoreStartDuringFirstMove();
            return;
        }
        if (!LevelController.controlsEnabled && !LevelController.forceReset)
            return;
        resetting = true;
        GooglePlayHelper.SendLevelEvent(LevelController.currentLevel, GooglePlayHelper.EventType.Restart);
        // Newest first onto the redo list, so redo brings the first move back first.
        for (int i = snapshots.Count - 1; i >= 3; i--)
            redoSnapshots.Add(snapshots[i]);
        if (snapshots.Count > 3)
            snapshots.RemoveRange(3, snapshots.Count - 3);
        GoBackOne();
        resetting = false;
        LevelController.controlsEnabled = true;
        SaveLoadData.SaveState(SaveLoadData.CurrentLevelMarker);
        LevelController.hasCutArmThisAttempt = false;
    }

    // During a level's first move nothing lies above the start yet, so a restart has nothing to
    // undo. A forced one must still put the start back: the move that forced it has left a hand
    // inside a closed door, and play could not go on from there.
    private void RestoreStartDuringFirstMove()
    {
        if (!LevelController.forceReset || snapshots.Count != 2)
            return;
        GooglePlayHelper.SendLevelEvent(LevelController.currentLevel, GooglePlayHelper.EventType.Restart);
        ApplySnapshot(snapshots[1]);
        level.buttonListener.UpdateButtonStates();
        LevelController.controlsEnabled = true;
        SaveLoadData.SaveState(SaveLoadData.CurrentLevelMarker);
        LevelController.hasCutArmThisAttempt = false;
    }

    private void ActuallyRestart()
    {
        if (!canRestart)
            return;
        if (!LevelController.forceReset && LevelController.controlsEnabled)
            NoteInput('r');
        GoBackToFirstSnapshot();
        SoundEffects.PlaySFX.Raise(SFX.restart);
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

    /// <summary>A forced restart runs even while controls are off or an arm is falling away.</summary>
    private void DoRestartLevel()
    {
        // A restart that forces another puts the same start back and runs the same button pass
        // again, for ever: the level's start itself cannot stand (the loader refuses such levels).
        if (LevelController.forceReset)
            throw new InvalidOperationException(Model.BoardModel.StartForcesRestart);
        canRestart = true;
        LevelController.forceReset = true;
        ActuallyRestart();
        LevelController.forceReset = false;
        redoSnapshots.Clear();
    }

    /// <summary>
    /// Redo: the move the last undo took back, or after a restart the next of the moves made before
    /// it, put back on the stack and on the board with the move's sound. Built beside undo: it
    /// restores a snapshot as undo does, and leaves nothing on the stack undo would not.
    /// </summary>
    public void GoForwardOne()
    {
        if (redoSnapshots.Count == 0 || !LevelController.controlsEnabled)
            return;
        NoteInput('y');
        SoundEffects.PlaySFX.Raise(SFX.handMove);
        var state = redoSnapshots[^1];
        redoSnapshots.RemoveAt(redoSnapshots.Count - 1);
        snapshots.Add(state);
        ApplySnapshot(state);
        level.buttonListener.UpdateButtonStates();
        // Redoing the cut brings the cut back, as undoing past it took it back.
        if (!LevelController.hasCutArmThisLevel && CutHandExists())
            LevelController.hasCutArmThisLevel = true;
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

    /// <summary>Whether a loose hand lies anywhere on the element layer.</summary>
    public bool CutHandExists()
    {
        var pool = TilePool.i ?? throw new InvalidOperationException("No TilePool is registered.");
        var layer = level.elementTilemap;
        foreach (var cell in layer.PositionsWithin(layer.CellBounds))
            if (layer.GetTile(cell) is { } kind && kind.Name == pool.pushableHand.Name)
                return true;
        return false;
    }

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

    public static void PutTileDataIntoTilemap(TileData[] records, TileLayer layer)
    {
        foreach (var record in records)
        {
            layer.SetTile(record.pos, record.tile);
            layer.SetTransformMatrix(record.pos, record.rotation);
        }
    }

    private static List<PositionDirection> CopyPosDirList(IEnumerable<PositionDirection> steps) =>
        steps.Select(s => new PositionDirection(s.position, s.direction)).ToList();
}
