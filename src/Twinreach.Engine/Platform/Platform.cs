namespace Twinreach.Engine.Platform;

/// <summary>
/// The platform services the game reads: the display, the player's preference store, the opener
/// of outside links, the game service and the file system, those of the current
/// <see cref="GameSession"/>. The host sets the real ones at start-up in the session it made; a
/// session until it is given its own (a headless game's, a test's) has a headless display, a
/// store kept in memory, an opener and a game service that only record, and the machine's files.
/// </summary>
public static class PlatformServices
{
    public static IDisplay Display
    {
        get => GameSession.Current.Display;
        set => GameSession.Current.Display = value;
    }

    public static PreferenceStore Preferences
    {
        get => GameSession.Current.Preferences;
        set => GameSession.Current.Preferences = value;
    }

    /// <summary>Opens outside links; headless, it only records them.</summary>
    public static IUrlOpener Urls
    {
        get => GameSession.Current.Urls;
        set => GameSession.Current.Urls = value;
    }

    /// <summary>The game service (achievements, event counters); headless, one that only records.</summary>
    public static IGameServicesClient GameServices
    {
        get => GameSession.Current.GameServices;
        set => GameSession.Current.GameServices = value;
    }

    /// <summary>The file system every stored file goes through; the machine's own unless a test sets one.</summary>
    public static IFileSystem Files
    {
        get => GameSession.Current.Files;
        set => GameSession.Current.Files = value;
    }
}
