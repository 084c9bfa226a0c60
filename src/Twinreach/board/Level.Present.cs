using Twinreach.Audio;
using Twinreach.Board.Model;
using Twinreach.Engine.Maths;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.Tiles;
using Twinreach.Flow;
using Twinreach.Presentation;
using Twinreach.Services;

namespace Twinreach.Board;

// The level shows its model: after every action the hands, the buttons and the undo stack ask the
// model for, the cells it changed go onto the tile layers, the hands, buttons and stack take its
// state, and what happened is raised as the game's events in the order it happened. A cut arm
// falls on the game clock, one step of the model every 0.2 s.
public sealed partial class Level
{
    private readonly List<BoardEvent> _outcome = new(), _raising = new();
    private readonly List<BoardModel.ChangedCell> _changed = new();
    private TileKind?[] _kinds = Array.Empty<TileKind?>();
    private bool _started, _presenting;
    private Routine? _falling;
    private int _routinesBefore;

    /// <summary>True while the level raises what its model reported: the events are reports, not requests.</summary>
    internal bool Presenting => _presenting;

    private StepStack Stack => handLeft.stepStack;

    /// <summary>The hands are placed: the model's start goes onto the layers, and what it raised is raised.</summary>
    internal void PresentStart()
    {
        if (_started)
            return;
        _started = true;
        model.StartPresenting();
        model.Events = _outcome;
        _outcome.AddRange(model.StartEvents);
        ShowAllCells();
        Show(playFlags: false);
        // A hand placed in a closed door restarts the level and hands play over at once.
        if (model.StartEvents.Any(e => e.Kind == BoardEventKind.ForceRestart))
        {
            LevelController.controlsEnabled = true;
            Stack.canRestart = true;
        }
        RaiseOutcome();
    }

    /// <summary>Before an action: the model takes the play flags as the level flow holds them.</summary>
    internal void BeginAction()
    {
        PresentStart();
        model.SetPlay(LevelController.controlsEnabled, Stack.canRestart);
        _routinesBefore = model.CutsStarted;
    }

    /// <summary>After an action: shows what the model did and plays it on the game clock.</summary>
    internal void Present()
    {
        ShowChangedCells();
        Show(playFlags: true);
        // A cut this action started falls from now on, one segment every 0.2 s.
        if (model.CutsStarted != _routinesBefore && model.HasFallingArms)
        {
            if (_falling is { IsDone: false } running)
                StopRoutine(running);
            _falling = StartRoutine(FallingArms());
        }
        RaiseOutcome();
    }

    private IEnumerator<Wait?> FallingArms()
    {
        // At instant animation speed the whole arm goes on the next frame, at once.
        float seconds = Core.AnimationSpeed.Scale(HandMovement.SegmentVanishSeconds);
        bool waited = false;
        while (model.HasFallingArms)
        {
            if (seconds > 0 || !waited)
                yield return new WaitForSeconds(seconds);
            waited = true;
            model.SetPlay(LevelController.controlsEnabled, Stack.canRestart);
            model.StepFallingArms();
            ShowChangedCells();
            Show(playFlags: true);
            RaiseOutcome();
        }
    }

    /// <summary>Play comes back after a cut: moves, undo and restart.</summary>
    internal void ResumePlayAfterCut()
    {
        model.ResumePlay();
        LevelController.controlsEnabled = true;
        Stack.canRestart = true;
    }

    private TileKind? KindOf(Kind kind)
    {
        if (_kinds.Length == 0)
        {
            var pool = TilePool.i ?? throw new InvalidOperationException("No TilePool is registered.");
            var kinds = Enum.GetValues<Kind>();
            _kinds = new TileKind?[kinds.Max(k => (int)k) + 1];
            foreach (var k in kinds)
                if (k != Kind.None)
                    _kinds[(int)k] = pool.KindNamed(KindNames.Name(k)) ?? throw new InvalidOperationException($"The tile pool has no kind '{k}'.");
        }
        return _kinds[(int)kind];
    }

    private TileLayer LayerOf(int layer) => layer switch { 0 => handTilemap, 1 => elementTilemap, _ => buttonTilemap };

    private void ShowCell(TileLayer layer, CellCoord cell, Kind kind, int degrees)
    {
        if (kind == Kind.None)
        {
            if (layer.HasTile(cell))
                layer.SetTile(cell, null);
            return;
        }
        var shown = KindOf(kind)!;
        if (layer.GetTile(cell) is not { } now || now.Name != shown.Name)
            layer.SetTile(cell, shown);
        if (layer.GetTransformMatrix(cell).QuarterTurns * 90 != degrees)
            layer.SetTransformMatrix(cell, CellMatrix.RotationZ(degrees));
    }

    private void ShowChangedCells()
    {
        model.TakeChangedCells(_changed);
        foreach (var c in _changed)
            ShowCell(LayerOf(c.Layer), new CellCoord(c.X, c.Y), c.Kind, c.Degrees);
    }

    /// <summary>Every layer as the model holds it, cell by cell.</summary>
    private void ShowAllCells()
    {
        model.TakeChangedCells(_changed);
        foreach (var (name, layer) in new[] { ("hand", handTilemap), ("element", elementTilemap), ("button", buttonTilemap) })
        {
            var cells = model.LayerCells(name);
            var keep = new HashSet<CellCoord>();
            foreach (var c in cells)
            {
                var cell = new CellCoord(c.X, c.Y);
                keep.Add(cell);
                ShowCell(layer, cell, c.Kind, c.Degrees);
            }
            foreach (var (cell, _, _) in layer.OccupiedCellsByXThenY().ToList())
                if (!keep.Contains(cell))
                    layer.SetTile(cell, null);
        }
    }

    /// <summary>The hands, the buttons, the undo stack and (after an action) the play flags take the model's state.</summary>
    private void Show(bool playFlags)
    {
        bool restored = _outcome.Exists(e => e.Kind is BoardEventKind.Undone or BoardEventKind.Restarted or BoardEventKind.Redone);
        ShowHand(handLeft, restored);
        ShowHand(handRight, restored);
        var pressed = model.Pressed;
        var buttons = buttonListener.levelButtons;
        for (int b = 0; b < buttons.Length && b < pressed.Count; b++)
            buttons[b].isPressed = pressed[b];
        Stack.ShowStack(model.KeptSnapshots, model.KeptRedo);
        if (playFlags)
        {
            LevelController.controlsEnabled = model.ControlsEnabled;
            Stack.canRestart = model.CanRestart;
        }
    }

    private void ShowHand(HandMovement hand, bool restored)
    {
        bool left = hand.isLeftHand;
        var (hx, hy) = model.HandCellOf(left);
        hand.currentHandPos = new CellCoord(hx, hy);
        (hand.originator, hand.pushingArm) = model.PushFlagsOf(left);

        var steps = hand.posDirSteps;
        int count = model.StepCount(left);
        bool same = steps.Count == count;
        for (int i = 0; same && i < count; i++)
        {
            var (cell, direction) = StepShown(left, i);
            same = steps[i].position == cell && steps[i].direction == direction;
        }
        if (!same)
        {
            steps.Clear();
            for (int i = 0; i < count; i++)
            {
                var (cell, direction) = StepShown(left, i);
                steps.Add(new PositionDirection(cell, direction));
            }
        }

        // The hand's object stands at the centre of its base, which a push of the base moves.
        var (bx, by) = model.BaseOf(left);
        var corner = handTilemap.CellToWorld(new CellCoord(bx, by));
        var position = new Vec3(corner.X + 0.5f, corner.Y + 0.5f, corner.Z);
        if (hand.GameObject.Position != position)
            hand.GameObject.Position = position;

        int length = model.LengthOf(left);
        bool lengthChanged = length != hand.lengthRemaining;
        hand.lengthRemaining = length;
        if (lengthChanged || restored)
            hand.UpdateLengthText();
        hand.ShowFalling(model.IsArmFalling(left));
    }

    /// <summary>One entry of a hand's step list as the model holds it, in the hand's cell and vector.</summary>
    private (CellCoord Cell, Vec2 Direction) StepShown(bool left, int index)
    {
        var (x, y, d) = model.StepOf(left, index);
        return (new CellCoord(x, y), HandMovement.HandDirectionToVector2((HandDirection)(int)d));
    }

    /// <summary>Raises what the model reported, in order; the notes that are not events tell the level flow what happened.</summary>
    private void RaiseOutcome()
    {
        if (_outcome.Count == 0)
            return;
        // An event's listener may act again: what that action reports goes to the emptied list.
        _raising.Clear();
        _raising.AddRange(_outcome);
        _outcome.Clear();
        bool wasPresenting = _presenting;
        _presenting = true;
        try
        {
            foreach (var e in _raising)
                Raise(e);
        }
        finally
        {
            _presenting = wasPresenting;
        }
    }

    /// <summary>The game's sound effect for a sound the rules ask for.</summary>
    internal static SFX SoundOf(BoardSound sound) => sound switch
    {
        BoardSound.armCut => SFX.armCut,
        BoardSound.armDisappear => SFX.armDisappear,
        BoardSound.blockPush => SFX.blockPush,
        BoardSound.buttomPress => SFX.buttomPress,
        BoardSound.doorOpen => SFX.doorOpen,
        BoardSound.endingClap => SFX.endingClap,
        BoardSound.handMove => SFX.handMove,
        BoardSound.handNotMove => SFX.handNotMove,
        BoardSound.restart => SFX.restart,
        BoardSound.undo => SFX.undo,
        _ => throw new ArgumentOutOfRangeException(nameof(sound), sound, "no sound effect for this sound"),
    };

    private void Raise(BoardEvent e)
    {
        var cell = new CellCoord(e.X, e.Y);
        switch (e.Kind)
        {
            case BoardEventKind.PlaySFX:
                SoundEffects.PlaySFX.Raise(SoundOf(e.Sound));
                break;
            case BoardEventKind.LevelComplete:
                LevelController.LevelComplete.Raise();
                break;
            case BoardEventKind.ArmCut:
                HandMovement.ArmCut.Raise(cell);
                break;
            case BoardEventKind.ArmCutHeard:
                // Set once the cut has run its course: a restart it forced must not clear them.
                LevelController.hasCutArmThisLevel = true;
                LevelController.hasCutArmThisAttempt = true;
                break;
            case BoardEventKind.ForceRestart:
                StepStack.ForceRestart.Raise();
                break;
            case BoardEventKind.CheckForButton:
                HandMovement.CheckForButton.Raise();
                break;
            case BoardEventKind.SpawnAtPos:
                // A vanishing segment's particles rise from its cell's centre in the world; a crushed
                // base's or block's from the cell's own coordinates, as the door has always sent them.
                GlobalParticleSpawner.SpawnAtPos.Raise(e.Centre
                    ? HandMovement.CorrectPositionalOffset(handTilemap.CellToWorld(cell))
                    : new Vec3(e.X, e.Y, 0));
                break;
            case BoardEventKind.ControlsBack:
                // On the hand whose cut asks for it, where the buffer of typed-ahead keys looks.
                var hand = e.Y == 0 ? handLeft : handRight;
                hand.Invoke(hand.DelayedActivateControlsAfterCut, e.X == 2 ? Core.AnimationSpeed.Scale(BoardModel.CutRestartSeconds) : 0f);
                break;
            case BoardEventKind.Undone:
                GooglePlayHelper.SendLevelEvent(LevelController.currentLevel, GooglePlayHelper.EventType.Undo);
                SaveLoadData.SaveState(SaveLoadData.CurrentLevelMarker);
                if (LevelController.hasCutArmThisLevel && !model.CutHandExists())
                    LevelController.hasCutArmThisLevel = false;
                break;
            case BoardEventKind.Restarting:
                GooglePlayHelper.SendLevelEvent(LevelController.currentLevel, GooglePlayHelper.EventType.Restart);
                break;
            case BoardEventKind.Restarted:
                SaveLoadData.SaveState(SaveLoadData.CurrentLevelMarker);
                LevelController.hasCutArmThisAttempt = false;
                break;
            case BoardEventKind.Redone:
                // Redoing the cut brings the cut back, as undoing past it took it back.
                if (!LevelController.hasCutArmThisLevel && model.CutHandExists())
                    LevelController.hasCutArmThisLevel = true;
                break;
            case BoardEventKind.ArmRegrown when e.Y == 1:
                LevelController.hasCutArmThisAttempt = false;
                break;
        }
    }
}
