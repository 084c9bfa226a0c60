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
    // Room for a few voices at once from the start, so playing a sound never grows the list.
    private readonly List<AudioVoice> _voices = new(4);
    // The id of the voice Play started while it plays; 0 when none does.
    private long _mainId;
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
    public bool IsPlaying => _mainId != 0;

    /// <summary>How loud this source's voices are heard, from 0 to 1.</summary>
    public float Gain => Mute ? 0f : Math.Clamp(Volume, 0f, 1f) * (OutputGroup?.Gain ?? 1f);

    /// <summary>Starts <see cref="Clip"/> from its beginning; a clip still playing starts over.</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled || Clip == null)
            return;
        if (_mainId != 0)
            _voices.RemoveAt(IndexOf(_mainId));
        var main = new AudioVoice(Clip, Scene.Clock.Time, Loop, oneShot: false);
        _mainId = main.Id;
        _voices.Add(main);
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
        _mainId = 0;
    }

    private int IndexOf(long id)
    {
        for (int i = 0; i < _voices.Count; i++)
            if (_voices[i].Id == id)
                return i;
        throw new InvalidOperationException($"voice {id} is not among the source's voices");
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
            if (_voices[i].Id == _mainId)
                _mainId = 0;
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
