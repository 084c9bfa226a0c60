using System.Runtime.InteropServices;

namespace Twinreach.App;

/// <summary>
/// SDL as MonoGame ships it, for the few calls the game makes of it directly: the library is
/// looked for under each platform's name beside MonoGame, where MonoGame loads it from, so both
/// use the one copy.
/// </summary>
internal static class SdlLibrary
{
    private static readonly string[] Names = ["libSDL2-2.0.so.0", "SDL2.dll", "libSDL2-2.0.0.dylib", "SDL2"];

    /// <summary>The named SDL function as a delegate, or null where SDL or the function cannot be found.</summary>
    public static T? Function<T>(string name) where T : Delegate
    {
        foreach (string library in Names)
            if (NativeLibrary.TryLoad(library, typeof(Microsoft.Xna.Framework.Game).Assembly, null, out var handle)
                && NativeLibrary.TryGetExport(handle, name, out var address))
                return Marshal.GetDelegateForFunctionPointer<T>(address);
        return null;
    }
}
