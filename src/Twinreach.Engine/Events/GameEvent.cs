/*
 * Raises an event without an argument by telling the thread's observer, then walking that thread's
 * snapshot of handlers.
 */
namespace Twinreach.Engine.Events;

/// <summary>A static event without an argument. See <see cref="GameEventBase"/> for the rules.</summary>
public sealed class GameEvent(string name) : GameEventBase(name)
{
    private readonly ThreadLocal<SubscriberList<Action>> _perThread = new(() => new());

    private SubscriberList<Action> Subscribers => _perThread.Value!;

    public override int SubscriberCount => Subscribers.Count;

    public void Subscribe(Action handler) => Subscribers.Add(handler);

    public bool Unsubscribe(Action handler) => Subscribers.Remove(handler);

    public override void Clear() => Subscribers.Clear();

    public void Raise()
    {
        Observer?.Invoke(this, null);
        // Removed is checked just before each call, since an earlier handler may unsubscribe a
        // later one after the snapshot was taken.
        foreach (var entry in Subscribers.Snapshot())
            if (!entry.Removed)
                entry.Handler();
    }
}
