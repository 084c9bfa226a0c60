using Twinreach.Engine.Diagnostics;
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

    /// <summary>The largest window the game opens, from the preferences as from --size.</summary>
    public const int MaxWidth = 7680, MaxHeight = 4320;

    /// <summary>How far from the desktop's origin a remembered window may stand: no desktop is wider.</summary>
    public const int MaxOffset = 1 << 16;

    /// <summary>How much of the window's top strip must be on a display for its position to be used again.</summary>
    public const int GrabWidth = 100, GrabHeight = 30;

    public static bool Fullscreen => PlatformServices.Preferences.GetInt(FullscreenKey) == 1;

    /// <summary>
    /// The remembered windowed size, or the default. A stored size no window of the game can have
    /// (smaller than the smallest, larger than --size accepts: a hand-edited or damaged file) is
    /// dropped from the preferences with a line in the log, and the default is used.
    /// </summary>
    public static (int Width, int Height) WindowedSize
    {
        get
        {
            var store = PlatformServices.Preferences;
            if (!store.HasKey(WidthKey) && !store.HasKey(HeightKey))
                return (DefaultWidth, DefaultHeight);
            int width = store.GetInt(WidthKey), height = store.GetInt(HeightKey);
            if (width is >= MinWidth and <= MaxWidth && height is >= MinHeight and <= MaxHeight)
                return (width, height);
            GameLog.Warning($"the remembered window size {width}x{height} is outside {MinWidth}x{MinHeight} to {MaxWidth}x{MaxHeight}: dropped, the window opens at {DefaultWidth}x{DefaultHeight}");
            store.DeleteKey(WidthKey);
            store.DeleteKey(HeightKey);
            return (DefaultWidth, DefaultHeight);
        }
    }

    /// <summary>The remembered window place, or null; one far off any desktop is dropped as the size is.</summary>
    public static (int X, int Y)? Position
    {
        get
        {
            var store = PlatformServices.Preferences;
            if (!store.HasKey(XKey) || !store.HasKey(YKey))
                return null;
            int x = store.GetInt(XKey), y = store.GetInt(YKey);
            if (Math.Abs((long)x) <= MaxOffset && Math.Abs((long)y) <= MaxOffset)
                return (x, y);
            GameLog.Warning($"the remembered window place {x},{y} is off every desktop: dropped, the system places the window");
            store.DeleteKey(XKey);
            store.DeleteKey(YKey);
            return null;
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
        if (window.Width is < MinWidth or > MaxWidth || window.Height is < MinHeight or > MaxHeight
            || Math.Abs((long)window.X) > MaxOffset || Math.Abs((long)window.Y) > MaxOffset)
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
    /// shrinks to fit it; with no place to go back to, to fit the largest display.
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
        if (position is null && sizeFlag is null && displays.Count > 0)
        {
            var largest = displays.MaxBy(d => (long)d.Width * d.Height);
            width = Math.Clamp(width, MinWidth, Math.Max(MinWidth, largest.Width));
            height = Math.Clamp(height, MinHeight, Math.Max(MinHeight, largest.Height));
        }
        return new WindowStart(fullscreen, width, height, position);
    }
}
