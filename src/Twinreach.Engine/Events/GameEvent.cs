namespace Twinreach.Engine.Events;

/// <summary>A static event without an argument. See <see cref="GameEventBase"/> for the rules.</summary>
public sealed class GameEvent(string name) : GameEventBase(name)
{
    private readonly SubscriberList<Action> _subscribers = new();

    public override int SubscriberCount => _subscribers.Count;

    public void Subscribe(Action handler) => _subscribers.Add(handler);

    public bool Unsubscribe(Action handler) => _subscribers.Remove(handler);

    public override void Clear() => _subscribers.Clear();

    public void Raise()
    {
        Observer?.Invoke(this, null);
        foreach (var entry in _subscribers.Snapshot())
            if (!entry.Removed)
                entry.Handler();
    }
}
