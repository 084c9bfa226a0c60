/*
 * Passes two values to the handlers the current session holds for this event, after its observer
 * gets both as one text.
 */
namespace Twinreach.Engine.Events;

/// <summary>A static event with two arguments. See <see cref="GameEventBase"/> for the rules.</summary>
public sealed class GameEvent<T1, T2>(string name) : GameEventBase(name)
{
    private SubscriberList<Action<T1, T2>> Subscribers => GameSession.Current.Subscribers<Action<T1, T2>>(Slot);

    public override int SubscriberCount => Subscribers.Count;

    public void Subscribe(Action<T1, T2> handler) => Subscribers.Add(handler);

    public bool Unsubscribe(Action<T1, T2> handler) => Subscribers.Remove(handler);

    public override void Clear() => Subscribers.Clear();

    public void Raise(T1 first, T2 second)
    {
        // Read once, so the handlers called stay this session's even if the observer enters
        // another.
        var session = GameSession.Current;
        // A null value shows as nothing: null and 3 give " 3".
        session.EventObserver?.Invoke(this, $"{first} {second}");
        foreach (var entry in session.ExistingSubscribers<Action<T1, T2>>(Slot)?.Snapshot() ?? [])
            if (!entry.Removed)
                entry.Handler(first, second);
    }
}
