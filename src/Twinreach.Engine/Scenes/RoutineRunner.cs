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
