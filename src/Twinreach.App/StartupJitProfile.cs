using System.Runtime;

namespace Twinreach.App;

/// <summary>
/// A build that runs on the installed .NET (dotnet run, the Release folder) has ready-to-run code
/// for each assembly on its own, and the JIT still compiles at start-up what that code cannot hold:
/// the generic lists, dictionaries and delegates the game instantiates over its own types and
/// the framework's, several hundred methods before the first frame. The runtime's multi-core JIT
/// records which methods a start compiled, in a profile, and at the next start compiles them on
/// another core ahead of the game's thread. The profile covers the start only: recording ends once
/// the first frame is drawn, and that is when it is written.
/// <para>
/// A published build is compiled ahead of time as one image with the runtime, so there is little
/// left for the JIT; the profile's early loading of assemblies there costs more than it saves, so
/// only a build the project file marks (<c>Twinreach.StartupJitProfile</c>) keeps one.
/// </para>
/// </summary>
internal static class StartupJitProfile
{
    public const string FileName = "startup.jitprofile";
    private const string Switch = "Twinreach.StartupJitProfile";

    private static bool s_recording;

    /// <summary>
    /// Plays back the profile kept in <paramref name="folder"/>, if there is one, and records this
    /// start's. The folder is not made here: while it does not exist, nothing is read or written.
    /// </summary>
    public static void Begin(string folder)
    {
        if (!AppContext.TryGetSwitch(Switch, out bool enabled) || !enabled || s_recording)
            return;
        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(FileName);
        s_recording = true;
    }

    /// <summary>Ends the recording and writes the profile, on a worker, so the game's thread goes on at once.</summary>
    public static void End()
    {
        if (!s_recording)
            return;
        s_recording = false;
        ThreadPool.UnsafeQueueUserWorkItem(_ => ProfileOptimization.StartProfile(null), null);
    }
}
