/*
 * Keeps handlers without arguments per session: subscribing adds to the current session's list,
 * and a raise tells the session's observer first, then walks that list's snapshot.
 */
namespace Twinreach.Engine.Events;

/// <summary>A static event without an argument. See <see cref="GameEventBase"/> for the rules.</summary>
public sealed class GameEvent(string name) : GameEventBase(name)
{
    /// <summary>
    /// Makes the list when the session has none, so even reading the count creates one; Raise looks
    /// it up without making it.
    /// </summary>
    private SubscriberList<Action> Subscribers => GameSession.Current.Subscribers<Action>(Slot);

    public override int SubscriberCount => Subscribers.Count;

    public void Subscribe(Action handler) => Subscribers.Add(handler);

    public bool Unsubscribe(Action handler) => Subscribers.Remove(handler);

    public override void Clear() => Subscribers.Clear();

    public void Raise()
    {
        var session = GameSession.Current;
        session.EventObserver?.Invoke(this, null);
        foreach (var entry in session.ExistingSubscribers<Action>(Slot)?.Snapshot() ?? [])
            if (!entry.Removed)
                entry.Handler();
    }
}
