namespace Twinreach.Engine.Platform;

/// <summary>
/// The platform services the game reads: the display and the player's preference store. The host
/// sets the real ones at start-up; until then, and in tests, a headless display and a store kept
/// in memory stand in.
/// </summary>
public static class PlatformServices
{
    public static IDisplay Display { get; set; } = new HeadlessDisplay();

    public static PreferenceStore Preferences { get; set; } = new();
}
