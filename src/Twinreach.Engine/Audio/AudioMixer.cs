namespace Twinreach.Engine.Audio;

/// <summary>
/// A tree of mixer groups, each with a level in decibels. A group may expose its level under a
/// parameter name, so settings can set it by name (<see cref="SetFloat"/>). What a source sends to
/// a group is scaled by that group's level and every level above it.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>The level at and below which a group is silent.</summary>
    public const float SilentDecibels = -80f;

    private readonly List<AudioMixerGroup> _groups = new();

    public AudioMixer(string masterName = "Master") => Master = AddGroupCore(masterName, null);

    public AudioMixerGroup Master { get; }

    public IReadOnlyList<AudioMixerGroup> Groups => _groups;

    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null, string? exposedParameter = null)
    {
        var group = AddGroupCore(name, parent ?? Master);
        if (exposedParameter != null)
            Expose(group, exposedParameter);
        return group;
    }

    /// <summary>Makes <paramref name="group"/>'s level settable under <paramref name="parameter"/>.</summary>
    public void Expose(AudioMixerGroup group, string parameter)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        if (_groups.Any(g => g.ExposedParameter == parameter && g != group))
            throw new ArgumentException($"the mixer already exposes \"{parameter}\"", nameof(parameter));
        group.ExposedParameter = parameter;
    }

    /// <summary>Sets the level of the group exposed as <paramref name="parameter"/>; false when no group is.</summary>
    public bool SetFloat(string parameter, float decibels)
    {
        var group = Find(parameter);
        if (group == null)
            return false;
        group.Decibels = decibels;
        return true;
    }

    public bool GetFloat(string parameter, out float decibels)
    {
        var group = Find(parameter);
        decibels = group?.Decibels ?? 0f;
        return group != null;
    }

    private AudioMixerGroup? Find(string parameter)
    {
        foreach (var group in _groups)
            if (group.ExposedParameter == parameter)
                return group;
        return null;
    }

    private AudioMixerGroup AddGroupCore(string name, AudioMixerGroup? parent)
    {
        var group = new AudioMixerGroup(name, parent);
        _groups.Add(group);
        return group;
    }

    /// <summary>The linear gain of a level in decibels: 0 dB is 1, -6.02 dB about 0.5, -80 dB and below silence.</summary>
    public static float DecibelsToGain(float decibels) =>
        float.IsNaN(decibels) || decibels <= SilentDecibels ? 0f : MathF.Pow(10f, decibels / 20f);

    /// <summary>The level in decibels of a linear volume: 1 is 0 dB, 0.5 about -6.02 dB; 0 (or less) gives -80 dB.</summary>
    public static float GainToDecibels(float gain) =>
        gain <= 0f || float.IsNaN(gain) ? SilentDecibels : MathF.Max(SilentDecibels, 20f * MathF.Log10(gain));
}

public sealed class AudioMixerGroup
{
    internal AudioMixerGroup(string name, AudioMixerGroup? parent)
    {
        Name = name;
        Parent = parent;
    }

    public string Name { get; }

    public AudioMixerGroup? Parent { get; }

    public string? ExposedParameter { get; internal set; }

    /// <summary>This group's own level.</summary>
    public float Decibels { get; set; }

    /// <summary>The linear gain of this group and every group above it.</summary>
    public float Gain
    {
        get
        {
            float gain = 1f;
            for (var group = this; group != null; group = group.Parent)
                gain *= AudioMixer.DecibelsToGain(group.Decibels);
            return gain;
        }
    }

    public override string ToString() => Name;
}
