namespace Twinreach.Engine.Scenes;

/// <summary>
/// The game's clock. It moves only when the frame loop runs a frame, by that frame's duration, so
/// game time never depends on the wall clock: a test that runs 60 frames of 1/60 s has run one
/// second of game time.
/// </summary>
public sealed class GameClock
{
    /// <summary>Seconds of game time since the scene started.</summary>
    public double Time { get; private set; }

    /// <summary>The duration of the frame now running, in seconds.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>How many frames have run.</summary>
    public long FrameCount { get; private set; }

    internal void Advance(float deltaSeconds)
    {
        DeltaTime = deltaSeconds;
        Time += deltaSeconds;
        FrameCount++;
    }
}
