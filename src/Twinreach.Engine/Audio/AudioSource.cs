using Twinreach.Engine.Scenes;

namespace Twinreach.Engine.Audio;

/// <summary>
/// Plays clips. <see cref="Play"/> starts the source's clip from the beginning, cutting the one
/// still playing; <see cref="PlayOneShot"/> plays a clip over whatever plays already. What is
/// heard is each voice's clip at <see cref="Gain"/>: the source's volume, its mute and its mixer
/// group's level. A disabled source is silent, and the voices it had are dropped.
/// </summary>
public sealed class AudioSource : Component
{
    private readonly List<AudioVoice> _voices = new();
    private AudioVoice? _main;
    private List<AudioSource>? _activeIn;

    /// <summary>The enabled sources of the current game session's scenes, for the host to mix.</summary>
    public static IReadOnlyList<AudioSource> Active => GameSession.Current.ActiveAudio;

    public AudioClip? Clip { get; set; }

    /// <summary>The source's own volume, from 0 to 1.</summary>
    public float Volume { get; set; } = 1f;

    public bool Mute { get; set; }

    public bool Loop { get; set; }

    public bool PlayOnAwake { get; set; }

    public AudioMixerGroup? OutputGroup { get; set; }

    public IReadOnlyList<AudioVoice> Voices => _voices;

    /// <summary>Whether the main voice (started by <see cref="Play"/>) is still playing.</summary>
    public bool IsPlaying => _main != null;

    /// <summary>How loud this source's voices are heard, from 0 to 1.</summary>
    public float Gain => Mute ? 0f : Math.Clamp(Volume, 0f, 1f) * (OutputGroup?.Gain ?? 1f);

    /// <summary>Starts <see cref="Clip"/> from its beginning; a clip still playing starts over.</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled || Clip == null)
            return;
        if (_main != null)
            _voices.Remove(_main);
        _main = new AudioVoice(Clip, Scene.Clock.Time, Loop, oneShot: false);
        _voices.Add(_main);
    }

    public void PlayOneShot(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (IsActiveAndEnabled)
            _voices.Add(new AudioVoice(clip, Scene.Clock.Time, loop: false, oneShot: true));
    }

    /// <summary>Stops every voice of this source.</summary>
    public void Stop()
    {
        _voices.Clear();
        _main = null;
    }

    protected internal override void OnEnable()
    {
        // Kept, so the source leaves the list it joined even if it is disabled in another session.
        _activeIn = GameSession.Current.ActiveAudio;
        _activeIn.Add(this);
    }

    protected internal override void Start()
    {
        if (PlayOnAwake)
            Play();
    }

    protected internal override void Update()
    {
        double now = Scene.Clock.Time;
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            if (!_voices[i].EndedBy(now))
                continue;
            if (_voices[i] == _main)
                _main = null;
            _voices.RemoveAt(i);
        }
    }

    protected internal override void OnDisable()
    {
        Stop();
        _activeIn?.Remove(this);
        _activeIn = null;
    }
}
