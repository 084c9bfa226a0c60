using System.Runtime.InteropServices;
using Twinreach.Core;

namespace Twinreach.App;

/// <summary>
/// The displays there are now and where each lies on the desktop, asked of SDL (which MonoGame
/// has already loaded). MonoGame itself tells only the primary display's size; where SDL cannot
/// be asked, that display at the desktop's origin is the answer.
/// </summary>
internal static class DisplayBounds
{
    [StructLayout(LayoutKind.Sequential)]
    private struct SdlRect
    {
        public int X, Y, W, H;
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int GetNumVideoDisplays();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int GetDisplayBounds(int displayIndex, out SdlRect rect);

    public static IReadOnlyList<ScreenRect> All()
    {
        var found = FromSdl();
        if (found.Count > 0)
            return found;
        var mode = Microsoft.Xna.Framework.Graphics.GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        return [new ScreenRect(0, 0, mode.Width, mode.Height)];
    }

    private static List<ScreenRect> FromSdl()
    {
        var result = new List<ScreenRect>();
        if (SdlLibrary.Function<GetNumVideoDisplays>("SDL_GetNumVideoDisplays") is not { } countDisplays
            || SdlLibrary.Function<GetDisplayBounds>("SDL_GetDisplayBounds") is not { } boundsOf)
            return result;
        int displays = countDisplays();
        for (int i = 0; i < displays; i++)
            if (boundsOf(i, out var rect) == 0 && rect.W > 0 && rect.H > 0)
                result.Add(new ScreenRect(rect.X, rect.Y, rect.W, rect.H));
        return result;
    }
}
