using Microsoft.Xna.Framework.Audio;
using Twinreach.Engine.Audio;
using Twinreach.Engine.Diagnostics;

namespace Twinreach.App.Audio;

/// <summary>
/// Makes the scene's sources heard. Once a frame it walks the enabled sources: a voice it has not
/// seen starts a sound instance, a voice still there gets its source's current gain, and an
/// instance whose voice has gone (it ended, was restarted or its source was disabled) stops.
/// Without a sound device the game runs silent and says so once.
/// </summary>
internal sealed class MonoGameAudio : IDisposable
{
    // Sized for every sound the game has and a few dozen playing at once, so none of them grows
    // during play.
    private readonly Dictionary<AudioClip, SoundEffect> _effects = new(64);
    private readonly Dictionary<long, (SoundEffectInstance Instance, SoundEffect Effect)> _playing = new(64);
    // Stopped instances of each sound, played again rather than made anew: a sound started during
    // play makes no garbage once each sound has played as many times at once as it is heard.
    private readonly Dictionary<SoundEffect, Stack<SoundEffectInstance>> _idle = new(64);
    private readonly HashSet<long> _live = new(64);
    private readonly List<long> _ended = new(64);
    private bool _silent;

    /// <summary>
    /// MonoGame opens the OpenAL device when the first sound is made, which took about 10 ms of
    /// the first frame; it is opened on a worker from the moment the game object is made, while
    /// the window opens, and the first sync waits for it before it makes any sound.
    /// </summary>
    private Task? _opening = Task.Run(SoundEffect.Initialize);

    public void Sync()
    {
        if (_silent)
            return;
        try
        {
            if (_opening is { } opening)
            {
                _opening = null;
                opening.GetAwaiter().GetResult();
            }
            SyncVoices();
        }
        catch (Exception error) when (error is NoAudioHardwareException or InvalidOperationException)
        {
            // No device to play on (or OpenAL could not open one): play silent from now on.
            _silent = true;
            GameLog.Warning($"no sound: {error.Message}");
            Dispose();
        }
    }

    private void SyncVoices()
    {
        WarmOneSound();
        _live.Clear();
        // Index loops: a foreach over the read-only list interfaces would box an enumerator, and
        // this runs every frame.
        var active = AudioSource.Active;
        for (int s = 0; s < active.Count; s++)
        {
            var source = active[s];
            // A mixer level above 0 dB would ask for more than full scale, which the device refuses.
            float gain = Math.Clamp(source.Gain, 0f, 1f);
            var voices = source.Voices;
            for (int v = 0; v < voices.Count; v++)
            {
                var voice = voices[v];
                _live.Add(voice.Id);
                if (_playing.TryGetValue(voice.Id, out var playing))
                {
                    var instance = playing.Instance;
                    if (instance.Volume != gain)
                        instance.Volume = gain;
                    continue;
                }
                // A sound still being made on the worker starts once it is made, a frame or two late.
                if (!voice.Clip.IsReady || EffectOf(voice.Clip) is not { } effect)
                    continue;
                var idle = IdleOf(effect);
                var started = idle.Count > 0 ? idle.Pop() : effect.CreateInstance();
                started.IsLooped = voice.Loop;
                started.Volume = gain;
                try
                {
                    started.Play();
                }
                catch (InstancePlayLimitException)
                {
                    // Too many sounds at once: this one waits for a free voice and tries next frame.
                    idle.Push(started);
                    continue;
                }
                _playing[voice.Id] = (started, effect);
            }
        }
        _ended.Clear();
        foreach (var (id, (instance, effect)) in _playing)
        {
            if (_live.Contains(id))
                continue;
            instance.Stop();
            IdleOf(effect).Push(instance);
            _ended.Add(id);
        }
        foreach (long id in _ended)
            _playing.Remove(id);
    }

    private Stack<SoundEffectInstance> IdleOf(SoundEffect effect)
    {
        if (!_idle.TryGetValue(effect, out var idle))
            _idle[effect] = idle = new Stack<SoundEffectInstance>(4);
        return idle;
    }

    /// <summary>
    /// Makes the sound of one source's clip that has none yet, with an instance ready to play: a
    /// frame or so after the scene is made each effect is ready, so the first move, push or undo
    /// makes no sound and no garbage of its own. One a frame, so no frame takes them all.
    /// </summary>
    private void WarmOneSound()
    {
        if (_warming is { } warming)
        {
            warming.Stop();
            warming.Dispose();
            _warming = null;
        }
        if (_allWarm)
            return;
        var active = AudioSource.Active;
        bool waiting = false;
        for (int s = 0; s < active.Count; s++)
        {
            if (active[s].Clip is { IsReady: false })
                waiting = true;
            if (active[s].Clip is not { IsReady: true } clip || _effects.ContainsKey(clip) || _unplayable.Contains(clip))
                continue;
            if (EffectOf(clip) is not { } effect)
                return;
            if (!_warmedPlayback)
            {
                // One instance played for a frame without a sound, so the audio back end's own
                // lists are made now and not by the first sound of play.
                _warmedPlayback = true;
                _warming = effect.CreateInstance();
                _warming.Volume = 0f;
                _warming.Play();
            }
            IdleOf(effect).Push(effect.CreateInstance());
            return;
        }
        if (waiting || active.Count == 0)
            return;
        // Every sound is on the device now: the clips' samples and the buffers they were turned
        // into for it (the music's come to some 5 MB of large arrays) are garbage, which only a
        // full collection gives back. One now, as the level starts, keeps them from holding
        // memory through the whole game.
        _allWarm = true;
        _pcm = [];
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    private bool _allWarm;
    private byte[] _pcm = [];

    private readonly HashSet<AudioClip> _unplayable = new();
    private bool _warmedPlayback;
    private SoundEffectInstance? _warming;

    private SoundEffect? EffectOf(AudioClip clip)
    {
        if (_effects.TryGetValue(clip, out var effect))
            return effect;
        if (clip.Samples.Length == 0 || clip.SampleRate is < 8000 or > 48000)
        {
            if (_unplayable.Add(clip))
                GameLog.Warning($"sound {clip.Name} cannot be played: {clip.Samples.Length} samples at {clip.SampleRate} Hz");
            return null;
        }
        var samples = clip.Samples;
        // One buffer for every sound's conversion (the device copies it), let go once all are made.
        if (_pcm.Length < samples.Length * 2)
            _pcm = new byte[samples.Length * 2];
        var pcm = _pcm;
        for (int i = 0; i < samples.Length; i++)
        {
            short value = (short)Math.Clamp(samples[i] * short.MaxValue, short.MinValue, short.MaxValue);
            pcm[2 * i] = (byte)value;
            pcm[2 * i + 1] = (byte)(value >> 8);
        }
        effect = new SoundEffect(pcm, 0, samples.Length * 2, clip.SampleRate, AudioChannels.Mono, 0, samples.Length);
        _effects[clip] = effect;
        // The device holds the sound now: the clip's own samples (the music's are 3.4 MB) go.
        clip.ReleaseSamples();
        return effect;
    }

    public void Dispose()
    {
        // The silent instance that warms the back end, if the game closes the frame it played.
        _warming?.Dispose();
        _warming = null;
        foreach (var (instance, _) in _playing.Values)
            instance.Dispose();
        _playing.Clear();
        foreach (var idle in _idle.Values)
            foreach (var instance in idle)
                instance.Dispose();
        _idle.Clear();
        foreach (var effect in _effects.Values)
            effect.Dispose();
        _effects.Clear();
    }
}
