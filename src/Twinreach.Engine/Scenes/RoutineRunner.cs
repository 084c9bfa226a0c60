namespace Twinreach.Engine.Scenes;

/// <summary>Runs the timed routines of a scene. Routines started during a frame first resume on a later one.</summary>
internal sealed class RoutineRunner(GameClock clock)
{
    private readonly List<Routine> _routines = new();

    public int Count => _routines.Count;

    public Routine Start(Component owner, IEnumerator<Wait?> steps)
    {
        var routine = new Routine(owner, steps);
        routine.Step(clock);
        if (!routine.IsDone)
            _routines.Add(routine);
        return routine;
    }

    public Routine Restart(Component owner, Routine routine, IEnumerator<Wait?> steps)
    {
        if (!routine.IsDone)
            throw new InvalidOperationException("A routine still running cannot start again; stop it first.");
        if (routine.Owner != owner)
            throw new InvalidOperationException("A routine starts again only for the component that started it.");
        // A stopped routine may still be on the list until this frame's steps have run.
        bool listed = false;
        foreach (var known in _routines)
            listed |= ReferenceEquals(known, routine);
        routine.Restart(steps);
        routine.Step(clock);
        if (!routine.IsDone && !listed)
            _routines.Add(routine);
        return routine;
    }

    public void StopAll(Component owner)
    {
        foreach (var routine in _routines)
            if (routine.Owner == owner)
                routine.Stop();
    }

    public void RunDue()
    {
        // Index loop: routines started by a step are appended and are not due in this frame.
        for (int i = 0; i < _routines.Count; i++)
        {
            var routine = _routines[i];
            if (routine.IsDue(clock))
                routine.Step(clock);
        }
        _routines.RemoveAll(r => r.IsDone);
    }
}
