namespace Twinreach.Engine.Events;

/// <summary>A static event with one argument. See <see cref="GameEventBase"/> for the rules.</summary>
public sealed class GameEvent<T>(string name, Func<T, string>? formatArgument = null) : GameEventBase(name)
{
    private readonly SubscriberList<Action<T>> _subscribers = new();

    public override int SubscriberCount => _subscribers.Count;

    public void Subscribe(Action<T> handler) => _subscribers.Add(handler);

    public bool Unsubscribe(Action<T> handler) => _subscribers.Remove(handler);

    public override void Clear() => _subscribers.Clear();

    public void Raise(T argument)
    {
        Observer?.Invoke(this, formatArgument is null ? argument?.ToString() : formatArgument(argument));
        foreach (var entry in _subscribers.Snapshot())
            if (!entry.Removed)
                entry.Handler(argument);
    }
}
