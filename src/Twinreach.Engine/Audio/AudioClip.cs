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
    private readonly Func<float[]>? _make;
    private readonly Lock _making = new();
    private float[]? _samples;
    private int _length = -1;

    public AudioClip(string name, float[] samples, int sampleRate)
        : this(name, sampleRate, null)
    {
        ArgumentNullException.ThrowIfNull(samples);
        _samples = samples;
        _length = samples.Length;
    }

    /// <summary>A clip whose samples <paramref name="make"/> makes when they are first read.</summary>
    public AudioClip(string name, Func<float[]> make, int sampleRate)
        : this(name, sampleRate, make ?? throw new ArgumentNullException(nameof(make)))
    {
    }

    private AudioClip(string name, int sampleRate, Func<float[]>? make)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1000);
        Name = name;
        _make = make;
        SampleRate = sampleRate;
    }

    /// <summary>Whether the samples are made (or were, and were let go); reading them before then makes them, or waits for them.</summary>
    public bool IsReady => Volatile.Read(ref _length) >= 0;

    public string Name { get; }

    public int SampleRate { get; }

    public ReadOnlySpan<float> Samples => Made();

    /// <summary>The clip's length in seconds.</summary>
    public double Length => (IsReady ? _length : Made().Length) / (double)SampleRate;

    /// <summary>
    /// Lets go of the samples of a clip that makes its own, once a host holds its own copy of the
    /// sound (a device buffer): the clip keeps its length, and reading the samples again makes
    /// them again. A clip given its samples keeps them.
    /// </summary>
    public void ReleaseSamples()
    {
        if (_make is null)
            return;
        lock (_making)
            Volatile.Write(ref _samples, null);
    }

    private float[] Made()
    {
        if (Volatile.Read(ref _samples) is { } made)
            return made;
        lock (_making)
        {
            if (_samples is null)
            {
                var samples = _make!();
                Volatile.Write(ref _samples, samples);
                Volatile.Write(ref _length, samples.Length);
            }
            return _samples;
        }
    }

    public override string ToString() => Name;
}
