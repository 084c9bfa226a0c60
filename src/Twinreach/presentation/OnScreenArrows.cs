using Twinreach.Core;
using Twinreach.Engine.Platform;

namespace Twinreach.Presentation;

/// <summary>When the on-screen arrows are drawn.</summary>
public enum ArrowsMode
{
    /// <summary>Once the player touches the screen or clicks the board, until a key or a gamepad moves a hand.</summary>
    Auto,
    Always,
    Never,
}

/// <summary>
/// The player's "on-screen arrows" choice, kept in the preferences as "onscreen_arrows" (auto by
/// default), and, for auto, whether the pointer is what the player plays with now.
/// </summary>
public static class OnScreenArrows
{
    public const string Key = "onscreen_arrows";

    public static ArrowsMode Mode
    {
        get
        {
            int stored = PlatformServices.Preferences.GetInt(Key, (int)ArrowsMode.Auto);
            return Enum.IsDefined((ArrowsMode)stored) ? (ArrowsMode)stored : ArrowsMode.Auto;
        }
    }

    public static void Set(ArrowsMode mode)
    {
        if (mode == ArrowsMode.Auto)
            PlatformServices.Preferences.DeleteKey(Key);
        else
            PlatformServices.Preferences.SetInt(Key, (int)mode);
    }

    /// <summary>The mode after the current one: auto, always, never, auto.</summary>
    public static ArrowsMode Next() => (ArrowsMode)(((int)Mode + 1) % 3);

    /// <summary>The menu button's text, such as "on-screen arrows: auto".</summary>
    public static string Label(ArrowsMode mode) => "on-screen arrows: " + mode switch
    {
        ArrowsMode.Always => "always",
        ArrowsMode.Never => "never",
        _ => "auto",
    };

    /// <summary>In auto: the player last played with a touch or a click on the board.</summary>
    public static bool PointerInUse
    {
        get => GameState.Current.arrowsPointerInUse;
        set => GameState.Current.arrowsPointerInUse = value;
    }

    /// <summary>Whether the arrows belong on screen now (while play shows its controls).</summary>
    public static bool Wanted => Mode switch
    {
        ArrowsMode.Always => true,
        ArrowsMode.Never => false,
        _ => PointerInUse,
    };
}
