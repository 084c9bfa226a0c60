using System.Globalization;
using Twinreach.Engine.Platform;

namespace Twinreach.Presentation;

/// <summary>
/// The player's text and interface size, kept in the preferences as "ui_scale": a factor from 1
/// (the default) to 2 that every label, button, panel and the on-screen arrows are drawn at. The
/// menu steps through <see cref="Steps"/>; a stored value outside the range is clamped into it.
/// </summary>
public static class UiScale
{
    public const string Key = "ui_scale";
    public const float Min = 1f, Max = 2f;
    public static readonly float[] Steps = { 1f, 1.25f, 1.5f, 1.75f, 2f };

    public static float Value
    {
        get
        {
            float stored = PlatformServices.Preferences.GetFloat(Key, Min);
            return float.IsFinite(stored) ? Math.Clamp(stored, Min, Max) : Min;
        }
    }

    public static void Set(float scale) => PlatformServices.Preferences.SetFloat(Key, Math.Clamp(scale, Min, Max));

    /// <summary>The step after the current value, wrapping from the largest back to 100 %.</summary>
    public static float Next()
    {
        float now = Value;
        foreach (float step in Steps)
            if (step > now + 0.001f)
                return step;
        return Steps[0];
    }

    /// <summary>The menu button's text, such as "text size: 150 %".</summary>
    public static string Label(float scale) => string.Create(CultureInfo.InvariantCulture, $"text size: {MathF.Round(scale * 100):0} %");
}
