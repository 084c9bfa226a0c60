using System.Reflection;
using System.Runtime.InteropServices;
using Twinreach.Engine.Diagnostics;

namespace Twinreach.App;

/// <summary>
/// The mouse's left-button presses and releases as SDL reports them, in order, with where each
/// happened. Polling the button once a frame misses a click shorter than a frame (the press and the
/// release both fall between two polls); an event watch sees both. Where SDL cannot be reached the
/// watcher says so once in the log and <see cref="Available"/> stays false, and the caller polls.
/// </summary>
internal sealed class MouseButtonEvents : IDisposable
{
    /// <summary>One change of the left button, in window pixels.</summary>
    public readonly record struct Change(int X, int Y, bool Down);

    private const uint MouseButtonDown = 0x401, MouseButtonUp = 0x402;
    private const uint TouchMouseId = 0xFFFFFFFF;
    private const byte LeftButton = 1;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventFilter(IntPtr userData, IntPtr sdlEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void WatchFunction(EventFilter filter, IntPtr userData);

    private readonly object _gate = new();
    private List<Change> _incoming = new(8);
    private List<Change> _drained = new(8);
    // Held for as long as SDL may call it.
    private readonly EventFilter? _filter;
    private readonly WatchFunction? _delete;

    public MouseButtonEvents()
    {
        if (!TryExport("SDL_AddEventWatch", out var add) || !TryExport("SDL_DelEventWatch", out var del))
        {
            GameLog.Info("mouse clicks are polled once a frame: SDL's event watch could not be found");
            return;
        }
        _filter = OnEvent;
        _delete = Marshal.GetDelegateForFunctionPointer<WatchFunction>(del);
        Marshal.GetDelegateForFunctionPointer<WatchFunction>(add)(_filter, IntPtr.Zero);
        Available = true;
    }

    /// <summary>True when button changes arrive as events.</summary>
    public bool Available { get; }

    /// <summary>The changes since the last call, oldest first. The list is reused: read it before the next call.</summary>
    public List<Change> Drain()
    {
        lock (_gate)
        {
            (_incoming, _drained) = (_drained, _incoming);
            _incoming.Clear();
        }
        return _drained;
    }

    // SDL_MouseButtonEvent: type, timestamp, windowID, which (4 bytes each), then button, state,
    // clicks, a pad byte, then x and y.
    private int OnEvent(IntPtr userData, IntPtr sdlEvent)
    {
        uint type = (uint)Marshal.ReadInt32(sdlEvent, 0);
        if (type is not (MouseButtonDown or MouseButtonUp))
            return 1;
        // A touch that SDL also reports as a mouse: the touch screen already carries it.
        if ((uint)Marshal.ReadInt32(sdlEvent, 12) == TouchMouseId || Marshal.ReadByte(sdlEvent, 16) != LeftButton)
            return 1;
        var change = new Change(Marshal.ReadInt32(sdlEvent, 20), Marshal.ReadInt32(sdlEvent, 24), type == MouseButtonDown);
        lock (_gate)
            _incoming.Add(change);
        return 1;
    }

    private static bool TryExport(string name, out IntPtr address)
    {
        address = IntPtr.Zero;
        foreach (var library in new[] { "libSDL2-2.0.so.0", "SDL2", "libSDL2-2.0.0.dylib", "SDL2.dll" })
        {
            if (NativeLibrary.TryLoad(library, Assembly.GetExecutingAssembly(), DllImportSearchPath.SafeDirectories, out var handle)
                || NativeLibrary.TryLoad(Path.Combine(AppContext.BaseDirectory, "runtimes", RuntimeInformation.RuntimeIdentifier, "native", library), out handle))
            {
                if (NativeLibrary.TryGetExport(handle, name, out address))
                    return true;
            }
        }
        return false;
    }

    public void Dispose()
    {
        if (_filter is not null)
            _delete?.Invoke(_filter, IntPtr.Zero);
    }
}
