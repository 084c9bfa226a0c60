namespace Twinreach.Engine.Audio;

/// <summary>
/// A sound held in memory: mono samples from -1 to 1 at one sample rate. Clips are immutable, so
/// one clip can be shared by every source and every scene. A clip can also be given the way to
/// make its samples instead of the samples: they are made when first read, on whichever thread
/// reads them first (another thread asking meanwhile waits for them), so a game can make its
/// sounds on a worker while it starts.
/// </summary>
public sealed class AudioClip
{
    private readonly Lazy<float[]> _samples;

    public AudioClip(string name, float[] samples, int sampleRate)
        : this(name, sampleRate, new Lazy<float[]>(samples ?? throw new ArgumentNullException(nameof(samples))))
    {
    }

    /// <summary>A clip whose samples <paramref name="make"/> makes when they are first read.</summary>
    public AudioClip(string name, Func<float[]> make, int sampleRate)
        : this(name, sampleRate, new Lazy<float[]>(make ?? throw new ArgumentNullException(nameof(make)), LazyThreadSafetyMode.ExecutionAndPublication))
    {
    }

    private AudioClip(string name, int sampleRate, Lazy<float[]> samples)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1000);
        Name = name;
        _samples = samples;
        SampleRate = sampleRate;
    }

    /// <summary>Whether the samples are made; reading them before then makes them, or waits for them.</summary>
    public bool IsReady => _samples.IsValueCreated;

    public string Name { get; }

    public int SampleRate { get; }

    public ReadOnlySpan<float> Samples => _samples.Value;

    /// <summary>The clip's length in seconds.</summary>
    public double Length => _samples.Value.Length / (double)SampleRate;

    public override string ToString() => Name;
}
