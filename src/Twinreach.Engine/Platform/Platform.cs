namespace Twinreach.Engine.Platform;

/// <summary>
/// The platform services the game reads: the display, the player's preference store and the
/// opener of outside links. The host sets the real ones at start-up, on the game's thread; every
/// other thread (a solver's worker), and tests until they set their own, get a headless display,
/// a store kept in memory and an opener that only records.
/// </summary>
public static class PlatformServices
{
    [ThreadStatic] private static IDisplay? t_display;
    [ThreadStatic] private static PreferenceStore? t_preferences;
    [ThreadStatic] private static IUrlOpener? t_urls;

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
}
