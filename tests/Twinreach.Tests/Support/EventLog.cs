using Twinreach.Engine.Events;

namespace Twinreach.Tests.Support;

/// <summary>
/// Records every static event raised while it lives, as "Name argument", but for the move
/// requests themselves (LeftMove, RightMove), which are the test's input, as in a replay.
/// </summary>
internal sealed class EventLog : IDisposable
{
    private readonly Action<GameEventBase, string?> _observer;

    public EventLog()
    {
        _observer = (e, arg) =>
        {
            if (e.Name is "LeftMove" or "RightMove")
                return;
            Events.Add(arg is null ? e.Name : $"{e.Name} {arg}");
        };
        GameEventBase.Observer = _observer;
    }

    public List<string> Events { get; } = new();

    public void Dispose()
    {
        if (GameEventBase.Observer == _observer)
            GameEventBase.Observer = null;
    }
}
