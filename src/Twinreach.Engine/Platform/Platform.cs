namespace Twinreach.Engine.Platform;

/// <summary>
/// The platform services the game reads: the display, the player's preference store, the opener
/// of outside links, the game service and the file system. The host sets the real ones at start-up, on the game's
/// thread; every other thread (a solver's worker), and tests until they set their own, get a
/// headless display, a store kept in memory, and an opener and a game service that only record.
/// </summary>
public static class PlatformServices
{
    [ThreadStatic] private static IDisplay? t_display;
    [ThreadStatic] private static PreferenceStore? t_preferences;
    [ThreadStatic] private static IUrlOpener? t_urls;
    [ThreadStatic] private static IGameServicesClient? t_gameServices;
    [ThreadStatic] private static IFileSystem? t_files;

    public static IDisplay Display
    {
        get => t_display ??= new HeadlessDisplay();
        set => t_display = value;
    }

    public static PreferenceStore Preferences
    {
        get => t_preferences ??= new PreferenceStore();
        set => t_preferences = value;
    }

    /// <summary>Opens outside links; headless, it only records them.</summary>
    public static IUrlOpener Urls
    {
        get => t_urls ??= new RecordingUrlOpener();
        set => t_urls = value;
    }

    /// <summary>The game service (achievements, event counters); headless, one that only records.</summary>
    public static IGameServicesClient GameServices
    {
        get => t_gameServices ??= new RecordingGameServices();
        set => t_gameServices = value;
    }

    /// <summary>The file system every stored file goes through; the machine's own unless a test sets one.</summary>
    public static IFileSystem Files
    {
        get => t_files ??= new LocalFileSystem();
        set => t_files = value;
    }
}
