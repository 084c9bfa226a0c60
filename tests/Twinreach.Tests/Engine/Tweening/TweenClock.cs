using Twinreach.Engine.Maths;
using Twinreach.Engine.Tweening;

namespace Twinreach.Tests.Engine.Tweening;

/// <summary>Drives a manager the way the frame loop does: whole frames of a fixed length.</summary>
internal static class TweenClock
{
    public const int Fps = 60;

    /// <summary>Runs as many frames of 1/<paramref name="fps"/> s as make up <paramref name="seconds"/>.</summary>
    public static void Run(TweenManager manager, double seconds, int fps = Fps)
    {
        int frames = (int)Math.Round(seconds * fps);
        float frame = 1f / fps;
        for (int i = 0; i < frames; i++)
            manager.Update(frame);
    }

    public static void AssertClose(Vec3 expected, Vec3 actual, float tolerance = 1e-4f)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) <= tolerance
            && MathF.Abs(expected.Y - actual.Y) <= tolerance
            && MathF.Abs(expected.Z - actual.Z) <= tolerance,
            $"Expected {expected}, got {actual}.");
    }
}
