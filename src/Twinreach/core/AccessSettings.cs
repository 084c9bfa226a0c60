using Twinreach.Engine.Platform;

namespace Twinreach.Core;

/// <summary>How long a caption stays: two and a half seconds, five, or until the next move.</summary>
public enum CaptionDuration { TwoAndAHalfSeconds = 0, FiveSeconds = 1, UntilNextMove = 2 }

/// <summary>
/// The stored accessibility choices that have no panel of their own: whether level select offers
/// every level before the game is complete, how long captions stay, and whether menus and
/// descriptions are spoken.
/// </summary>
public static class AccessSettings
{
    public const string AllLevelsOpenKey = "allLevelsOpen", CaptionDurationKey = "captionDuration", SpeechKey = "speech";
    public const string AllLevelsOpenOnLabel = "all levels open: on", AllLevelsOpenOffLabel = "all levels open: off";

    public static bool AllLevelsOpen
    {
        get => PlatformServices.Preferences.GetInt(AllLevelsOpenKey) == 1;
        set => Store(AllLevelsOpenKey, value ? 1 : 0);
    }

    public static CaptionDuration Captions
    {
        get => (CaptionDuration)Math.Clamp(PlatformServices.Preferences.GetInt(CaptionDurationKey), 0, 2);
        set => Store(CaptionDurationKey, (int)value);
    }

    /// <summary>Seconds a caption stays, or null: until the next move.</summary>
    public static float? CaptionSeconds => Captions switch
    {
        CaptionDuration.TwoAndAHalfSeconds => 2.5f,
        CaptionDuration.FiveSeconds => 5f,
        _ => null,
    };

    public static string CaptionLabel => "captions stay: " + Captions switch
    {
        CaptionDuration.TwoAndAHalfSeconds => "2.5 s",
        CaptionDuration.FiveSeconds => "5 s",
        _ => "until the next move",
    };

    public static bool Speech
    {
        get => PlatformServices.Preferences.GetInt(SpeechKey) == 1;
        set => Store(SpeechKey, value ? 1 : 0);
    }

    private static void Store(string key, int value)
    {
        if (value == 0)
            PlatformServices.Preferences.DeleteKey(key);
        else
            PlatformServices.Preferences.SetInt(key, value);
    }
}
