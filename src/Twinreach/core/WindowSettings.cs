using Twinreach.Engine.Platform;

namespace Twinreach.Core;

/// <summary>A rectangle of the desktop in pixels, y down: a display's bounds, or a window's.</summary>
public readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    public ScreenRect Intersect(ScreenRect other)
    {
        int left = Math.Max(X, other.X), top = Math.Max(Y, other.Y);
        int right = Math.Min(X + Width, other.X + other.Width), bottom = Math.Min(Y + Height, other.Y + other.Height);
        return right > left && bottom > top ? new ScreenRect(left, top, right - left, bottom - top) : default;
    }
}

/// <summary>How the window opens: fullscreen or not, its size, and where (null: where the system puts it).</summary>
public readonly record struct WindowStart(bool Fullscreen, int Width, int Height, (int X, int Y)? Position);

/// <summary>
/// The window as the player left it, kept in the preferences: fullscreen or not, and the last
/// windowed size and position. A position is used again only if enough of the window's top
/// (where it is dragged from) lies on a display that exists now, so a window left on a screen
/// that was since unplugged opens where the system puts it. The command line's --size and
/// --fullscreen or --windowed win for their run, and are not remembered.
/// </summary>
public static class WindowSettings
{
    public const string FullscreenKey = "fullscreen", WidthKey = "window_width", HeightKey = "window_height", XKey = "window_x", YKey = "window_y";
    public const int DefaultWidth = 1200, DefaultHeight = 800, MinWidth = 320, MinHeight = 240;

    /// <summary>How much of the window's top strip must be on a display for its position to be used again.</summary>
    public const int GrabWidth = 100, GrabHeight = 30;

    public static bool Fullscreen => PlatformServices.Preferences.GetInt(FullscreenKey) == 1;

    /// <summary>The remembered windowed size, or the default.</summary>
    public static (int Width, int Height) WindowedSize
    {
        get
        {
            var store = PlatformServices.Preferences;
            int width = store.GetInt(WidthKey), height = store.GetInt(HeightKey);
            return width >= MinWidth && height >= MinHeight ? (width, height) : (DefaultWidth, DefaultHeight);
        }
    }

    public static (int X, int Y)? Position
    {
        get
        {
            var store = PlatformServices.Preferences;
            return store.HasKey(XKey) && store.HasKey(YKey) ? (store.GetInt(XKey), store.GetInt(YKey)) : null;
        }
    }

    public static void RememberFullscreen(bool fullscreen)
    {
        if (fullscreen)
            PlatformServices.Preferences.SetInt(FullscreenKey, 1);
        else
            PlatformServices.Preferences.DeleteKey(FullscreenKey);
    }

    /// <summary>Remembers the window as it stands, windowed.</summary>
    public static void RememberWindow(ScreenRect window)
    {
        if (window.Width < MinWidth || window.Height < MinHeight)
            return;
        var store = PlatformServices.Preferences;
        store.SetInt(WidthKey, window.Width);
        store.SetInt(HeightKey, window.Height);
        store.SetInt(XKey, window.X);
        store.SetInt(YKey, window.Y);
    }

    /// <summary>
    /// How the window opens, from the command line (null where it says nothing), the remembered
    /// settings and the displays there are now. A remembered size bigger than the display it is on
    /// shrinks to fit it.
    /// </summary>
    public static WindowStart Choose((int Width, int Height)? sizeFlag, bool? fullscreenFlag, IReadOnlyList<ScreenRect> displays)
    {
        bool fullscreen = fullscreenFlag ?? Fullscreen;
        var (width, height) = sizeFlag ?? WindowedSize;
        var position = Position;
        if (position is { } at)
        {
            var grab = new ScreenRect(at.X, at.Y, Math.Min(width, GrabWidth), GrabHeight);
            var home = displays.Where(d => d.Intersect(grab).Width * d.Intersect(grab).Height >= grab.Width * grab.Height / 2).Cast<ScreenRect?>().FirstOrDefault();
            if (home is not { } display)
                position = null;
            else if (sizeFlag is null)
            {
                width = Math.Min(width, display.Width);
                height = Math.Min(height, display.Height);
            }
        }
        return new WindowStart(fullscreen, width, height, position);
    }
}
