namespace Twinreach.Board.Model;

/// <summary>
/// The arm cuts in progress: one routine for each arm falling away, stepped 0.2 s at a time in
/// the order they started, and what waits on them (play coming back, the 2 s a cut's restart
/// keeps play frozen). A search hands its tries' routines out again rather than allocating them.
/// </summary>
internal sealed class FallingArms
{
    public readonly List<CutRoutine> Routines = new();

    /// <summary>The steps of 0.2 s run since the model was built.</summary>
    public int Now;

    /// <summary>How many routines have started since the model was built.</summary>
    public int Started;

    /// <summary>Play comes back once the cuts have settled.</summary>
    public bool PendingActivation;

    /// <summary>A cut's restart keeps play frozen for 2 s.</summary>
    public bool RestartFreeze;

    // The routines a search's tries started: a try's cut needs one, and taking the try back
    // drops every reference to it, so they are handed out again.
    private readonly List<CutRoutine> _searchRoutines = new();
    private int _searchRoutinesIssued;

    public bool IsSettled => Routines.Count == 0 && !PendingActivation;

    public bool HasFalling => Routines.Exists(r => !r.Done);

    // The routines play's cuts have run. One that has ended, is no longer stepped and that
    // neither arm still names is started over for the next cut, so a cut in play makes none.
    private readonly List<CutRoutine> _playRoutines = new();

    public CutRoutine New(Arm arm, int cutIndex, bool searching)
    {
        if (!searching)
        {
            var routine = SparePlayRoutine(arm);
            if (routine is null)
                _playRoutines.Add(routine = new CutRoutine(arm, arm.Cells.AsSpan(0, arm.Count), cutIndex, Started++));
            else
                routine.Reset(arm, arm.Cells.AsSpan(0, arm.Count), cutIndex, Started++);
            return routine;
        }
        if (_searchRoutinesIssued == _searchRoutines.Count)
            _searchRoutines.Add(new CutRoutine(arm, arm.Cells.AsSpan(0, arm.Count), cutIndex, Started++));
        else
            _searchRoutines[_searchRoutinesIssued].Reset(arm, arm.Cells.AsSpan(0, arm.Count), cutIndex, Started++);
        return _searchRoutines[_searchRoutinesIssued++];
    }

    private CutRoutine? SparePlayRoutine(Arm arm)
    {
        foreach (var routine in _playRoutines)
        {
            if (!routine.Done || ReferenceEquals(routine, arm.Cutting) || ReferenceEquals(routine, arm.Other.Cutting))
                continue;
            bool stepped = false;
            foreach (var running in Routines)
                stepped |= ReferenceEquals(running, routine);
            if (!stepped)
                return routine;
        }
        return null;
    }

    /// <summary>No cut in progress and nothing waiting on one; every search routine may be handed out again.</summary>
    public void Reset()
    {
        Routines.Clear();
        _searchRoutinesIssued = 0;
        PendingActivation = RestartFreeze = false;
    }
}

/// <summary>
/// The cut of one arm in progress: the cells the arm had when it was cut, where it was cut,
/// and which cell falls next.
/// </summary>
internal sealed class CutRoutine
{
    public CutRoutine(Arm arm, ReadOnlySpan<int> cells, int cutIndex, int serial) => Reset(arm, cells, cutIndex, serial);

    public Arm Arm = null!;
    public int[] Cells = Array.Empty<int>();
    public int CellCount;
    public int CutIndex;
    public int Serial;
    public int Next;
    public bool Outward;
    public bool Started, Waited, Done, Stopped, Finishing;
    public int Due;

    /// <summary>Starts the routine over for a new cut, keeping its cell array when the arm fits.</summary>
    public void Reset(Arm arm, ReadOnlySpan<int> cells, int cutIndex, int serial)
    {
        Arm = arm;
        if (Cells.Length < cells.Length)
            Cells = new int[cells.Length];
        cells.CopyTo(Cells);
        CellCount = cells.Length;
        CutIndex = cutIndex;
        Serial = serial;
        Next = cutIndex;
        Outward = true;
        Started = Waited = Done = Stopped = Finishing = false;
        Due = 0;
    }
}
