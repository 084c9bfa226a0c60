namespace Twinreach.Engine.Audio;

/// <summary>
/// A sound held in memory: mono samples from -1 to 1 at one sample rate. Clips are immutable, so
/// one clip can be shared by every source and every scene.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] _samples;

    public AudioClip(string name, float[] samples, int sampleRate)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1000);
        Name = name;
        _samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    public int SampleRate { get; }

    public ReadOnlySpan<float> Samples => _samples;

    /// <summary>The clip's length in seconds.</summary>
    public double Length => _samples.Length / (double)SampleRate;

    public override string ToString() => Name;
}
