namespace Twinreach.Engine.Audio;

/// <summary>
/// One playing of a clip by a source. The host turns each live voice into real sound and drops its
/// sound when the voice leaves its source's list; tests read the voices to hear what plays. A
/// value, so a sound played makes no garbage; its <see cref="Id"/> tells one playing from another.
/// </summary>
public readonly struct AudioVoice
{
    private static long s_nextId;

    internal AudioVoice(AudioClip clip, double startTime, bool loop, bool oneShot)
    {
        Id = Interlocked.Increment(ref s_nextId);
        Clip = clip;
        StartTime = startTime;
        Loop = loop;
        OneShot = oneShot;
    }

    /// <summary>Unique over the process, so the host can tell a restarted clip from the one before.</summary>
    public long Id { get; }

    public AudioClip Clip { get; }

    /// <summary>Game time the voice started at.</summary>
    public double StartTime { get; }

    public bool Loop { get; }

    /// <summary>Played over the source's main voice without replacing it.</summary>
    public bool OneShot { get; }

    internal bool EndedBy(double now) => !Loop && now - StartTime >= Clip.Length;
}
