namespace Twinreach.Engine.Scenes;

/// <summary>
/// A timed routine: an iterator that yields <see cref="Wait"/> objects (or null for "the next
/// frame"). Starting it runs it at once up to its first wait; every later step runs on a later
/// frame, in the routine phase of the frame loop. It belongs to a component and stops when that
/// component's object is deactivated or destroyed.
/// </summary>
public sealed class Routine
{
    private IEnumerator<Wait?> _steps;

    internal Routine(Component owner, IEnumerator<Wait?> steps)
    {
        Owner = owner;
        _steps = steps;
    }

    public Component Owner { get; }

    /// <summary>True once the routine has run its last step or was stopped.</summary>
    public bool IsDone { get; private set; }

    internal void Stop() => IsDone = true;

    internal void Restart(IEnumerator<Wait?> steps)
    {
        _steps = steps;
        IsDone = false;
        _resumeTime = 0;
        _resumeFrame = 0;
    }

    private double _resumeTime;
    private long _resumeFrame;

    internal bool IsDue(GameClock clock) =>
        !IsDone && clock.FrameCount >= _resumeFrame && clock.Time >= _resumeTime - TimeEpsilon;

    // Game time is a sum of float frame durations; a wait of 0.2 s at 60 frames a second must end
    // on the twelfth frame even when the sum lands a hair below the exact value.
    private const double TimeEpsilon = 1e-7;

    /// <summary>Runs the routine up to its next wait.</summary>
    internal void Step(GameClock clock)
    {
        if (IsDone)
            return;
        if (!_steps.MoveNext())
        {
            IsDone = true;
            return;
        }
        _resumeFrame = clock.FrameCount + 1;
        _resumeTime = _steps.Current is { } wait ? wait.ResumeTime(clock.Time) : clock.Time;
    }
}
