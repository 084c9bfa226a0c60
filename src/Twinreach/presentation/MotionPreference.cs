using Twinreach.Engine.Platform;

namespace Twinreach.Presentation;

/// <summary>
/// The player's "reduced motion" choice, kept in the preferences: when on, pieces jump to their
/// cells instead of sliding, refused moves do not bump, doors do not animate and the backdrop
/// stands still.
/// </summary>
public static class MotionPreference
{
    public const string Key = "reducedMotion";
    public const string TurnOnLabel = "reduce motion", TurnOffLabel = "full motion";

    public static bool Reduced => PlatformServices.Preferences.GetInt(Key) == 1;

    public static void Set(bool reduced)
    {
        if (reduced)
            PlatformServices.Preferences.SetInt(Key, 1);
        else
            PlatformServices.Preferences.DeleteKey(Key);
    }
}
