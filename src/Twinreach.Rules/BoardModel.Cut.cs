namespace Twinreach.Board.Model;

// Arm cuts: a door closed over an arm or a hand. The arm falls away one segment every 0.2 s, the
// hand left behind becomes a loose block, and the hand starts again at its base.
public sealed partial class BoardModel
{
    /// <summary>The seconds between two falling segments.</summary>
    public const float SegmentSeconds = 0.2f;

    /// <summary>The seconds a cut next to its base keeps play frozen after its restart.</summary>
    public const float CutRestartSeconds = 2f;

    /// <summary>True while a cut arm is still falling away (<see cref="Settle"/> lets it finish).</summary>
    public bool IsSettled => _falling.IsSettled;

    /// <summary>The steps of 0.2 s the last settle ran, and whether a cut's restart froze play for 2 s.</summary>
    public int SettleSteps { get; private set; }

    public bool SettleWaitedForRestart { get; private set; }

    private void RaiseArmCut(int cell)
    {
        Emit(BoardEventKind.ArmCut, cell);
        CutsThisMove++;
        // Both hands hear every cut, the left first; only the one whose body holds the cell loses its arm.
        OnArmCut(_left, cell);
        OnArmCut(_right, cell);
        // Set once the cut has run its course: a restart it forced must not clear them.
        Play.CutThisLevel = Play.CutThisAttempt = true;
        Emit(BoardEventKind.ArmCutHeard);
    }

    private void OnArmCut(Arm arm, int atPos)
    {
        Play.Freeze();

        bool found = false;
        int count = arm.Count;
        Span<int> cells = count <= 256 ? stackalloc int[count] : new int[count];
        arm.Cells.AsSpan(0, count).CopyTo(cells);
        foreach (int position in cells)
        {
            if (found || position == atPos)
            {
                if (arm.Count == 2)
                {
                    // A hand right next to its base has no arm to lose: the level starts again.
                    RaiseForceRestart();
                    _falling.PendingActivation = true;
                    _falling.RestartFreeze = true;
                    _events?.Add(new BoardEvent(BoardEventKind.ControlsBack, X: 2, Y: arm.Left ? 0 : 1));
                    return;
                }
                found = true;
            }
            if (KindOf(_hand[atPos]) == KindNames.Hand(arm.Left))
            {
                SetTile(Layer.Hand, atPos, Kind.None);
                continue;
            }
            if (!found)
                continue;
            var here = KindOf(_hand[position]);
            if (here == KindNames.Hand(arm.Left) || here == KindNames.HandPressButton(arm.Left))
            {
                // The hand stays behind as a loose block, facing the way it faced.
                int turns = TurnsOf(_hand[position]);
                SetTile(Layer.Hand, position, Kind.None);
                SetTile(Layer.Element, position, Kind.pushableHand, turns);
            }
        }

        if (!found)
            return;
        Sound(BoardSound.armCut);
        RemoveArmSegments(arm, atPos);
    }

    private void RemoveArmSegments(Arm arm, int fromPos)
    {
        int cutIndex = 0;
        for (int i = 0; i < arm.Count; i++)
        {
            if (arm.Cells[i] == fromPos)
            {
                SetTile(Layer.Hand, fromPos, Kind.None);
                cutIndex = i;
            }
        }
        var routine = NewRoutine(arm, cutIndex);
        // Started, a routine runs at once up to its first wait; one with nothing to wait for ends here.
        Step(routine);
        if (!routine.Done)
            _falling.Routines.Add(routine);
        arm.Cutting = routine;
    }

    private CutRoutine NewRoutine(Arm arm, int cutIndex) => _falling.New(arm, cutIndex, Mode == ModelMode.Search);

    /// <summary>
    /// Runs the falling arms to their end, 0.2 s at a time (the cut routines in the order they
    /// started), and then what waits on a cut: play coming back. The search counts a move with a
    /// cut as the board after this.
    /// </summary>
    public void Settle()
    {
        int steps = 0;
        while (_falling.Routines.Count > 0)
        {
            steps++;
            StepFallingArms();
        }
        SettleSteps = steps;
        SettleWaitedForRestart = _falling.RestartFreeze;
        _falling.RestartFreeze = false;
        if (_falling.PendingActivation)
        {
            _falling.PendingActivation = false;
            Play.Resume();
        }
    }

    /// <summary>True while some cut arm is still falling away.</summary>
    public bool HasFallingArms => _falling.HasFalling;

    /// <summary>How many cut routines have started since the model was built.</summary>
    public int CutsStarted => _falling.Started;

    /// <summary>True while the left (or the right) hand's cut arm is still falling away.</summary>
    public bool IsArmFalling(bool left) => (left ? _left : _right).IsCutting;

    /// <summary>
    /// Lets 0.2 s pass for the falling arms: each routine due takes its next step (a segment
    /// vanishes, or the arm is done and its hand starts again), in the order they started.
    /// </summary>
    public void StepFallingArms()
    {
        int now = ++_falling.Now;
        var routines = _falling.Routines;
        if (_events is not null)
            _events.Add(new BoardEvent(BoardEventKind.Wait));
        // Index loop: a routine started by a step is appended, and first steps 0.2 s later.
        for (int i = 0; i < routines.Count; i++)
        {
            var routine = routines[i];
            if (!routine.Done && routine.Due <= now)
                Step(routine);
        }
        routines.RemoveAll(r => r.Done);
    }

    /// <summary>Play comes back after a cut: moves, undo and restart.</summary>
    public void ResumePlay()
    {
        _falling.PendingActivation = false;
        Play.Resume();
    }

    /// <summary>One step of a cut routine: the next segment vanishes, or the arm is done and the hand starts again.</summary>
    private void Step(CutRoutine routine)
    {
        var arm = routine.Arm;
        var cells = routine.Cells;
        if (routine.Stopped)
        {
            routine.Done = true;
            return;
        }
        // Outward from the cut toward the loose hand (which is not an arm cell any more), then
        // inward from the cut toward the base, which stays.
        if (routine.Started)
            Vanish(cells[routine.Next]);
        routine.Started = true;
        int next = routine.Outward ? routine.Next + 1 : routine.Next - 1;
        if (routine.Outward && next >= routine.CellCount - 1)
        {
            routine.Outward = false;
            next = routine.CutIndex - 1;
        }
        if (!routine.Outward && next <= 0)
        {
            Finish(routine);
            return;
        }
        routine.Next = next;
        routine.Waited = true;
        routine.Due = _falling.Now + 1;
    }

    private void Finish(CutRoutine routine)
    {
        var arm = routine.Arm;
        routine.Finishing = true;
        RewritingArms();
        arm.Count = 1;
        SpawnHand(arm);
        arm.Length = arm.MaxLength;
        UpdateButtonStates();
        // When one door cut both arms, play waits for the second to finish falling too.
        bool otherStillFalling = arm.Other.IsCutting && !ReferenceEquals(arm.Other.Cutting, routine);
        if (!otherStillFalling)
            Play.ControlsEnabled = true;
        // The snapshot the cutting move took while the arm was still falling is replaced by the
        // state after the cut, so one undo goes back to before the cutting move.
        RemoveLastSnapshot();
        TakeSnapshot();
        if (!otherStillFalling)
        {
            Play.CanRestart = true;
            Play.CutThisAttempt = false;
        }
        _events?.Add(new BoardEvent(BoardEventKind.ArmRegrown, arm.Left ? 0 : 1, otherStillFalling ? 0 : 1));
        // A cut with nothing to wait for ends inside the closing door's handling, and the other
        // hand, hearing the same cut after this one, turns play off again: turn it on once more.
        if (!routine.Waited)
        {
            _falling.PendingActivation = true;
            _events?.Add(new BoardEvent(BoardEventKind.ControlsBack, Y: arm.Left ? 0 : 1));
        }
        routine.Done = true;
    }

    private void Vanish(int cell)
    {
        SetTile(Layer.Hand, cell, Kind.None);
        Emit(BoardEventKind.SpawnAtPos, cell, centre: true);
        Sound(BoardSound.armDisappear);
    }

    /// <summary>A restore of the board stops the cuts in progress: the arms they were cutting are back.</summary>
    private void AbandonCuts()
    {
        foreach (var arm in (ReadOnlySpan<Arm>)[_left, _right])
        {
            if (arm.Cutting is { Done: false } routine)
            {
                routine.Stopped = true;
                if (!routine.Finishing)
                    routine.Done = true;
            }
            arm.Cutting = null;
        }
    }
}
