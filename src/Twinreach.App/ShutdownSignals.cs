using System.Runtime.InteropServices;
using Twinreach.Engine.Diagnostics;

namespace Twinreach.App;

/// <summary>
/// SIGTERM (what a desktop's logout sends), SIGINT (Ctrl+C in the terminal the game was started
/// from) and SIGHUP (that terminal closing) close the game the way its window's close button does,
/// so progress, settings and the window's place are stored and the log ends with its closing line.
/// A second signal, while that shutdown is still under way, ends the process at once.
/// </summary>
internal sealed class ShutdownSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private int _received;

    /// <param name="close">Asks the game to close; called on a worker thread.</param>
    public ShutdownSignals(Action close)
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    if (Interlocked.Increment(ref _received) > 1)
                        return;
                    context.Cancel = true;
                    GameLog.Info($"{context.Signal} received; closing");
                    close();
                }));
            }
            catch (PlatformNotSupportedException)
            {
                // A platform without this signal has nothing to ask the game to close.
            }
        }
    }

    public void Dispose()
    {
        foreach (var registration in _registrations)
            registration.Dispose();
    }
}
