namespace Twinreach.Engine.Events;

/// <summary>
/// The shared machinery of the static events.
/// <para>
/// Rules, relied on by every caller: subscribers are called in the order they subscribed, inside
/// the raise, one at a time; a raise without subscribers does nothing. The list of subscribers is
/// fixed when a raise begins: a handler added during a raise is first called by the next raise,
/// and a handler removed during a raise is not called by it if it has not been reached yet (a
/// component that leaves while an event is going round is never called after it left). A raise
/// inside a raise of the same event works on its own fixed list.
/// </para>
/// <para>
/// Each <see cref="GameSession"/> has its own subscribers, as it has its own game state: a raise
/// reaches the subscribers of the current session only, so a headless game (the tests play many
/// at once, one a worker) never hears another game's events.
/// </para>
/// </summary>
public abstract class GameEventBase
{
    /// <summary>
    /// Called for every raise of every event in the current session, before its subscribers, with
    /// the event's name and its argument as text (null for none). Tools such as the replay log set
    /// it; the game leaves it null.
    /// </summary>
    public static Action<GameEventBase, string?>? Observer
    {
        get => GameSession.Current.EventObserver;
        set => GameSession.Current.EventObserver = value;
    }

    protected GameEventBase(string name) => Name = name;

    /// <summary>Where this event's subscribers sit in every session.</summary>
    private protected int Slot { get; } = GameSession.NewEventSlot();

    /// <summary>The event's name as it appears in logs and replays.</summary>
    public string Name { get; }

    /// <summary>How many handlers are subscribed now.</summary>
    public abstract int SubscriberCount { get; }

    /// <summary>Removes every subscriber in the current session. Tests use it to start from a clean state.</summary>
    public abstract void Clear();

    public override string ToString() => Name;
}
