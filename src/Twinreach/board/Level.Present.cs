using Twinreach.Audio;
using Twinreach.Board.Model;
using Twinreach.Engine.Maths;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.Tiles;
using Twinreach.Flow;
using Twinreach.Presentation;
using Twinreach.Services;

namespace Twinreach.Board;

// The level plays every action on its model and shows the outcome: an action of the player (a
// step, undo, redo, restart), a forced restart, a step of a falling arm on the game clock (one
// every 0.2 s) or play coming back after a cut. After each, the cells the model changed go onto
// the tile layers, the hands' objects and labels follow, and what happened is raised once as the
// level's outcome (Played) and then as the game's static events, in the order it happened.
public sealed partial class Level
{
    private readonly List<BoardEvent> _outcome = new();
    private readonly List<BoardModel.ChangedCell> _changed = new(), _shown = new();
    // The outcome being raised and the cells it shows, one pair per depth: a listener that acts
    // again raises the next outcome one deeper, so the lists it fills are not the ones still read.
    private readonly List<(List<BoardEvent> Events, List<BoardModel.ChangedCell> Cells)> _raisingByDepth = new();
    private int _raisingDepth;
    private static readonly List<BoardModel.ChangedCell> NoCells = new();
    private const int EventsCapacity = 64;
    private TileKind?[] _kinds = Array.Empty<TileKind?>();
    private bool _started;
    private Routine? _falling;
    private int _controlsBackPending;

    /// <summary>
    /// The level in play, whose model holds the play flags; null between levels. The newest level
    /// built takes it, and a level torn down gives it up.
    /// </summary>
    public static Level? InPlay => Core.GameState.Current.levelInPlay;

    /// <summary>
    /// Raised once for every action played on the model, with the action's input (its replay
    /// token, or '\0' for what the player did not ask for: the start, a falling arm's step, a
    /// forced restart) and what it did, in order. The list is the level's own: read it, do not keep it.
    /// </summary>
    public event Action<char, IReadOnlyList<BoardEvent>>? Played;

    /// <summary>
    /// Moves a listener of <see cref="Played"/> from the level it follows to <paramref name="level"/>
    /// (either may be null). False when it follows that level already.
    /// </summary>
    public static bool Follow(ref Level? followed, Level? level, Action<char, IReadOnlyList<BoardEvent>> onPlayed)
    {
        if (ReferenceEquals(level, followed))
            return false;
        if (followed is not null)
            followed.Played -= onPlayed;
        followed = level;
        if (level is not null)
            level.Played += onPlayed;
        return true;
    }

    /// <summary>
    /// While <see cref="Played"/> is raised: every cell the model wrote since the outcome before it,
    /// once per write, as each now stands (the level's start lists none: its layers are shown
    /// whole). Presenters learn from it what moved without looking at the whole board. The list is
    /// the level's own: read it during the event, do not keep it.
    /// </summary>
    public IReadOnlyList<BoardModel.ChangedCell> ChangedCells =>
        _raisingDepth > 0 ? _raisingByDepth[_raisingDepth - 1].Cells : NoCells;

    /// <summary>Whether play waits to come back after a cut (a frame after it, or 2 s after a cut's restart).</summary>
    public bool AwaitsControlsAfterCut => _controlsBackPending > 0;

    private StepStack Stack => handLeft.stepStack;

    private void TakePlay()
    {
        Core.GameState.Current.levelInPlay = this;
        // Play is the level flow's to hand over when the level starts.
        model.FreezeControls();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Core.GameState.Current.levelInPlay, this))
            Core.GameState.Current.levelInPlay = null;
    }

    /// <summary>The hands are placed: the model's start goes onto the layers, and what it raised is raised.</summary>
    internal void PresentStart()
    {
        if (_started)
            return;
        _started = true;
        model.StartPresenting();
        // The lists an action fills, sized now for what one action can report.
        int capacity = model.ChangedCellsCapacity;
        _changed.EnsureCapacity(capacity);
        _shown.EnsureCapacity(capacity);
        _outcome.EnsureCapacity(EventsCapacity);
        for (int depth = _raisingByDepth.Count; depth < 2; depth++)
            _raisingByDepth.Add((new List<BoardEvent>(EventsCapacity), new List<BoardModel.ChangedCell>(capacity)));
        handTilemap.Reserve(capacity / 3);
        elementTilemap.Reserve(capacity / 3);
        buttonTilemap.Reserve(capacity / 3);
        model.Events = _outcome;
        _outcome.AddRange(model.StartEvents);
        ShowAllCells();
        ShowHands();
        // A hand placed in a closed door restarts the level and hands play over at once.
        if (model.StartEvents.Any(e => e.Kind == BoardEventKind.ForceRestart))
            model.ResumePlay();
        RaiseOutcome('\0');
    }

    /// <summary>
    /// A step of a hand as the player asks for it: nothing while play is off, else the step (or its
    /// refusal) and everything it sets off. True when the hand moved.
    /// </summary>
    public bool PlayMove(bool leftHand, Dir direction)
    {
        PresentStart();
        if (!model.ControlsEnabled)
            return false;
        char token = Token(leftHand, direction);
        StepStack.NoteInput(token);
        int cutsBefore = model.CutsStarted;
        // A spent arm can only go back: the label shows why the step is refused.
        bool spent = model.LengthOf(leftHand) == 0 && !model.IsRetraction(leftHand, direction);
        bool moved = model.TryMove(leftHand, direction);
        if (spent)
            (leftHand ? handLeft : handRight).UpdateLengthText();
        Present(token, cutsBefore);
        return moved;
    }

    /// <summary>The undo action: nothing at the start or while play is frozen.</summary>
    public void PlayUndo() => PlayInput('u');

    /// <summary>The redo action: nothing to bring back or play frozen, nothing happens.</summary>
    public void PlayRedo() => PlayInput('y');

    /// <summary>An undo ('u') or a redo ('y') of the player's, when the model can: noted for the input log, played, shown.</summary>
    private void PlayInput(char token)
    {
        PresentStart();
        bool undo = token == 'u';
        if (!(undo ? model.CanUndo : model.CanRedo))
            return;
        StepStack.NoteInput(token);
        int cutsBefore = model.CutsStarted;
        if (undo)
            model.Undo();
        else
            model.Redo();
        Present(token, cutsBefore);
    }

    /// <summary>The restart action: nothing while a cut arm falls away.</summary>
    public void PlayRestart()
    {
        PresentStart();
        if (!model.CanRestart)
            return;
        // A restart asked for while play is frozen (after the handshake) is no input of the player's.
        char token = model.ControlsEnabled ? 'r' : '\0';
        if (token != '\0')
            StepStack.NoteInput(token);
        int cutsBefore = model.CutsStarted;
        model.Restart();
        Present(token, cutsBefore);
    }

    /// <summary>A restart forced from outside the rules: it runs even while play is off or an arm is falling away.</summary>
    public void PlayForcedRestart()
    {
        PresentStart();
        int cutsBefore = model.CutsStarted;
        model.ForceRestart();
        Present('\0', cutsBefore);
    }

    private static char Token(bool leftHand, Dir direction) => direction switch
    {
        Dir.Up => leftHand ? 'w' : 'i',
        Dir.Down => leftHand ? 's' : 'k',
        Dir.Left => leftHand ? 'a' : 'j',
        _ => leftHand ? 'd' : 'l',
    };

    /// <summary>After an action: shows what the model did, starts a cut it began falling on the game clock, and raises the outcome.</summary>
    private void Present(char input, int cutsBefore)
    {
        ShowChangedCells();
        ShowHands();
        // A cut this action started falls from now on, one segment every 0.2 s.
        if (model.CutsStarted != cutsBefore && model.HasFallingArms)
        {
            if (_falling is { IsDone: false } running)
                StopRoutine(running);
            // One routine and one set of steps per level, started over for each cut.
            _fallingSteps ??= new FallingSteps(this);
            _fallingSteps.Begin(Core.AnimationSpeed.Scale(HandMovement.SegmentVanishSeconds));
            _falling = _falling is null ? StartRoutine(_fallingSteps) : RestartRoutine(_falling, _fallingSteps);
        }
        RaiseOutcome(input);
    }

    private FallingSteps? _fallingSteps;

    private void StepFallingArms()
    {
        model.StepFallingArms();
        ShowChangedCells();
        ShowHands();
        RaiseOutcome('\0');
    }

    /// <summary>
    /// The falling arms' steps: while an arm falls, wait a segment's time, then the next segment
    /// goes. At instant animation speed the whole arm goes on the next frame, at once. Started
    /// over for every cut, with its wait made once for each length of wait.
    /// </summary>
    private sealed class FallingSteps(Level level) : IEnumerator<Wait?>
    {
        private WaitForSeconds? _wait;
        private bool _waited, _waiting;

        public Wait? Current { get; private set; }

        object? System.Collections.IEnumerator.Current => Current;

        public void Begin(float seconds)
        {
            if (_wait?.Seconds != seconds)
                _wait = new WaitForSeconds(seconds);
            _waited = _waiting = false;
            Current = null;
        }

        public bool MoveNext()
        {
            while (true)
            {
                if (_waiting)
                {
                    // Back from a wait: the next segment goes.
                    _waiting = false;
                    _waited = true;
                    level.StepFallingArms();
                }
                if (!level.model.HasFallingArms)
                    return false;
                if (_wait!.Seconds > 0 || !_waited)
                {
                    _waiting = true;
                    Current = _wait;
                    return true;
                }
                _waiting = true;
            }
        }

        public void Reset() => throw new NotSupportedException();

        public void Dispose()
        {
        }
    }

    /// <summary>Play comes back after a cut: moves, undo and restart.</summary>
    internal void ResumePlayAfterCut() => model.ResumePlay();

    private void ControlsBackAfterCut()
    {
        _controlsBackPending--;
        ResumePlayAfterCut();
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
        _shown.AddRange(_changed);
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

    /// <summary>The hands' objects and labels follow the model: a push of a base moves its hand, a length that changed (or a restore) punches the label.</summary>
    private void ShowHands()
    {
        bool restored = _outcome.Exists(e => e.Kind is BoardEventKind.Undone or BoardEventKind.Restarted or BoardEventKind.Redone);
        ShowHand(handLeft, restored);
        ShowHand(handRight, restored);
    }

    private void ShowHand(HandMovement hand, bool restored)
    {
        bool left = hand.isLeftHand;
        // The hand's object stands at the centre of its base, which a push of the base moves.
        var (bx, by) = model.BaseOf(left);
        var corner = handTilemap.CellToWorld(new CellCoord(bx, by));
        var position = new Vec3(corner.X + 0.5f, corner.Y + 0.5f, corner.Z);
        if (hand.GameObject.Position != position)
            hand.GameObject.Position = position;
        hand.ShowLength(restored);
        hand.ShowFalling(model.IsArmFalling(left));
    }

    /// <summary>
    /// Raises what the model reported: once as the level's outcome, then event by event as the
    /// game's static events, in order; the notes that are not events tell the level what to do.
    /// </summary>
    private void RaiseOutcome(char input)
    {
        if (_outcome.Count == 0)
            return;
        // An event's listener may act again: what that action reports goes to the emptied list,
        // and is raised from the lists one depth down.
        if (_raisingDepth == _raisingByDepth.Count)
            _raisingByDepth.Add((new List<BoardEvent>(), new List<BoardModel.ChangedCell>()));
        var (raising, cells) = _raisingByDepth[_raisingDepth];
        raising.Clear();
        raising.AddRange(_outcome);
        _outcome.Clear();
        cells.Clear();
        cells.AddRange(_shown);
        _shown.Clear();
        _raisingDepth++;
        try
        {
            Played?.Invoke(input, raising);
            foreach (var e in raising)
                Raise(e);
        }
        finally
        {
            _raisingDepth--;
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
                _controlsBackPending++;
                Invoke(ControlsBackAfterCut, e.X == 2 ? Core.AnimationSpeed.Scale(BoardModel.CutRestartSeconds) : 0f);
                break;
            case BoardEventKind.Undone:
                GooglePlayHelper.SendLevelEvent(LevelController.currentLevel, GooglePlayHelper.EventType.Undo);
                SaveLoadData.SaveCurrentLevelIfChanged();
                break;
            case BoardEventKind.Restarting:
                GooglePlayHelper.SendLevelEvent(LevelController.currentLevel, GooglePlayHelper.EventType.Restart);
                break;
            case BoardEventKind.Restarted:
                SaveLoadData.SaveCurrentLevelIfChanged();
                break;
        }
    }
}
