namespace Twinreach.Engine.Scenes;

/// <summary>
/// Delayed calls: named operations of components, run once their game time has come, earliest
/// first and, for the same time, in the order they were asked for. A call asked for while the
/// due calls are running waits at least until the next frame, even with a delay of 0.
/// </summary>
internal sealed class Scheduler(GameClock clock)
{
    private readonly List<DelayedCall> _calls = new();
    private long _nextOrder;

    public int Count => _calls.Count;

    public void Schedule(Component owner, Action operation, float seconds)
    {
        var call = new DelayedCall(owner, operation, clock.Time + Math.Max(0f, seconds), _nextOrder++);
        // Keep the list sorted by due time, then order, so the due calls are always at its front.
        int index = _calls.Count;
        while (index > 0 && _calls[index - 1].DueTime > call.DueTime)
            index--;
        _calls.Insert(index, call);
    }

    public void Cancel(Component owner, string name) =>
        _calls.RemoveAll(c => c.Owner == owner && c.Name == name);

    public bool IsPending(Component owner, string name) =>
        _calls.Exists(c => c.Owner == owner && c.Name == name);

    public void CancelAll(Component owner) => _calls.RemoveAll(c => c.Owner == owner);

    public void RunDue()
    {
        long firstLater = _nextOrder;
        double now = clock.Time + 1e-7;
        int i = 0;
        while (i < _calls.Count && _calls[i].DueTime <= now)
        {
            var call = _calls[i];
            if (call.Order >= firstLater)
            {
                i++;
                continue;
            }
            _calls.RemoveAt(i);
            if (!call.Owner.IsDestroyed)
                call.Operation();
            // The call may have scheduled or cancelled others: look again from the front.
            i = 0;
        }
    }
}
