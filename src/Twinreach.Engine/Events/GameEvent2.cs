namespace Twinreach.Engine.Events;

/// <summary>A static event with two arguments. See <see cref="GameEventBase"/> for the rules.</summary>
public sealed class GameEvent<T1, T2>(string name) : GameEventBase(name)
{
    private readonly SubscriberList<Action<T1, T2>> _subscribers = new();

    public override int SubscriberCount => _subscribers.Count;

    public void Subscribe(Action<T1, T2> handler) => _subscribers.Add(handler);

    public bool Unsubscribe(Action<T1, T2> handler) => _subscribers.Remove(handler);

    public override void Clear() => _subscribers.Clear();

    public void Raise(T1 first, T2 second)
    {
        Observer?.Invoke(this, $"{first} {second}");
        foreach (var entry in _subscribers.Snapshot())
            if (!entry.Removed)
                entry.Handler(first, second);
    }
}
