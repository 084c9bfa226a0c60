/*
 * Carries one value to the current session's handlers, after showing the session's observer that
 * value as text.
 */
namespace Twinreach.Engine.Events;

/// <summary>A static event with one argument. See <see cref="GameEventBase"/> for the rules.</summary>
public sealed class GameEvent<T>(string name, Func<T, string>? formatArgument = null) : GameEventBase(name)
{
    private SubscriberList<Action<T>> Subscribers => GameSession.Current.Subscribers<Action<T>>(Slot);

    public override int SubscriberCount => Subscribers.Count;

    public void Subscribe(Action<T> handler) => Subscribers.Add(handler);

    public bool Unsubscribe(Action<T> handler) => Subscribers.Remove(handler);

    public override void Clear() => Subscribers.Clear();

    public void Raise(T argument)
    {
        var session = GameSession.Current;
        // With no observer set the argument is not formatted at all; a null argument is handed to
        // formatArgument when there is one, and otherwise is reported as null.
        session.EventObserver?.Invoke(this, formatArgument is null ? argument?.ToString() : formatArgument(argument));
        foreach (var entry in session.ExistingSubscribers<Action<T>>(Slot)?.Snapshot() ?? [])
            if (!entry.Removed)
                entry.Handler(argument);
    }
}
