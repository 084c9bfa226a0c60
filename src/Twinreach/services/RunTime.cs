using System.Globalization;

namespace Twinreach.Services;

/// <summary>A run's time as players read it: minutes, seconds and hundredths, "m:ss.cc".</summary>
public static class RunTime
{
    /// <summary>Seconds kept to the hundredth, rounded the way the timer shows them.</summary>
    public static double Hundredths(double seconds) => Math.Round(seconds, 2, MidpointRounding.AwayFromZero);

    public static string Format(double seconds)
    {
        long hundredths = (long)Math.Round(Math.Max(0, seconds) * 100, MidpointRounding.AwayFromZero);
        return string.Create(CultureInfo.InvariantCulture, $"{hundredths / 6000}:{hundredths / 100 % 60:00}.{hundredths % 100:00}");
    }
}
