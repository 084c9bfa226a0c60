/*
 * Adds a sink to GameLog on construction and removes the same delegate on Dispose; lines are added
 * under a lock on the list.
 */
using Twinreach.Engine.Diagnostics;

namespace Twinreach.Tests.Support;

/// <summary>Collects the game's log lines while it lives.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly Action<string> _sink;

    public LogCapture()
    {
        _sink = line => { lock (Lines) Lines.Add(line); };
        GameLog.AddSink(_sink);
    }

    public List<string> Lines { get; } = new();

    public void Dispose() => GameLog.RemoveSink(_sink);
}
