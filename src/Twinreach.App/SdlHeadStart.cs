using System.Runtime.InteropServices;

namespace Twinreach.App;

/// <summary>
/// Starts SDL's video and input subsystems, the ones MonoGame's game constructor starts, on the
/// game's thread while a worker reads the level files: loading SDL and connecting to the display
/// take tens of milliseconds that would otherwise come after the levels. SDL counts each start of
/// a subsystem, so MonoGame's own call then finds them running, and its SDL_Quit at exit ends
/// them all. A start that does not go on to a window gives them back with <see cref="Cancel"/>.
/// </summary>
internal static class SdlHeadStart
{
    // SDL_INIT_VIDEO | SDL_INIT_JOYSTICK | SDL_INIT_HAPTIC | SDL_INIT_GAMECONTROLLER, as MonoGame asks.
    private const uint Subsystems = 0x20 | 0x200 | 0x1000 | 0x2000;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int InitSubSystem(uint flags);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void QuitSubSystem(uint flags);

    private static QuitSubSystem? s_started;

    /// <summary>Starts the subsystems; without SDL, or when it fails, MonoGame starts them later as it always did.</summary>
    public static void Begin()
    {
        if (SdlLibrary.Function<InitSubSystem>("SDL_InitSubSystem") is { } init
            && SdlLibrary.Function<QuitSubSystem>("SDL_QuitSubSystem") is { } quit
            && init(Subsystems) == 0)
            s_started = quit;
    }

    /// <summary>Ends what <see cref="Begin"/> started, when the game stops before its window.</summary>
    public static void Cancel()
    {
        s_started?.Invoke(Subsystems);
        s_started = null;
    }
}
