using System.Globalization;
using Twinreach.Engine.Platform;

namespace Twinreach.Input;

/// <summary>
/// The player's hold-to-repeat settings, kept in the preferences: how long a held direction
/// waits before its first repeated step, the time between later steps, and "no repeat", where a
/// held direction steps once. Unset, a hand uses its level's own timing (a quarter second for
/// both unless the level file says otherwise).
/// </summary>
public static class HoldRepeat
{
    public const string DelayKey = "repeat_delay", IntervalKey = "repeat_interval", OffKey = "repeat_off";

    /// <summary>The choices the keys panel steps through, in seconds; the quarter second is the default.</summary>
    public static readonly float[] DelayChoices = [0.15f, 0.25f, 0.4f, 0.6f, 0.8f, 1.2f];
    public static readonly float[] IntervalChoices = [0.08f, 0.12f, 0.18f, 0.25f, 0.35f, 0.5f];
    public const float DefaultSeconds = 0.25f;

    /// <summary>The player's delay before the first repeat, or null to use the level's.</summary>
    public static float? Delay => Read(DelayKey);

    /// <summary>The player's time between repeats after the first, or null to use the level's.</summary>
    public static float? Interval => Read(IntervalKey);

    public static bool Off => PlatformServices.Preferences.GetInt(OffKey) == 1;

    public static void SetOff(bool off)
    {
        if (off)
            PlatformServices.Preferences.SetInt(OffKey, 1);
        else
            PlatformServices.Preferences.DeleteKey(OffKey);
    }

    /// <summary>Moves a setting one choice up or down its list; the default is not stored.</summary>
    public static float Step(string key, int by)
    {
        var choices = key == DelayKey ? DelayChoices : IntervalChoices;
        float now = Read(key) ?? DefaultSeconds;
        int index = NearestIndex(choices, now);
        float next = choices[Math.Clamp(index + by, 0, choices.Length - 1)];
        if (MathF.Abs(next - DefaultSeconds) < 0.001f)
            PlatformServices.Preferences.DeleteKey(key);
        else
            PlatformServices.Preferences.SetFloat(key, next);
        return next;
    }

    /// <summary>"0.25 s": the value a row of the keys panel shows.</summary>
    public static string Shown(string key) =>
        (Read(key) ?? DefaultSeconds).ToString("0.00", CultureInfo.InvariantCulture) + " s";

    private static float? Read(string key)
    {
        var store = PlatformServices.Preferences;
        if (!store.HasKey(key))
            return null;
        float value = store.GetFloat(key, DefaultSeconds);
        // A hand-edited file may hold anything; the panel's range keeps play sensible.
        return Math.Clamp(value, 0.05f, 2f);
    }

    private static int NearestIndex(float[] choices, float value)
    {
        int best = 0;
        for (int i = 1; i < choices.Length; i++)
            if (MathF.Abs(choices[i] - value) < MathF.Abs(choices[best] - value))
                best = i;
        return best;
    }
}
