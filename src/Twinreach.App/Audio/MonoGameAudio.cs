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
    private readonly Dictionary<AudioClip, SoundEffect> _effects = new();
    private readonly Dictionary<long, SoundEffectInstance> _playing = new();
    private readonly HashSet<long> _live = new();
    private readonly List<long> _ended = new();
    private bool _silent;

    public void Sync()
    {
        if (_silent)
            return;
        try
        {
            SyncVoices();
        }
        catch (Exception error) when (error is NoAudioHardwareException or InstancePlayLimitException or InvalidOperationException)
        {
            _silent = true;
            GameLog.Warning($"no sound: {error.Message}");
            Dispose();
        }
    }

    private void SyncVoices()
    {
        _live.Clear();
        foreach (var source in AudioSource.Active)
        {
            float gain = source.Gain;
            foreach (var voice in source.Voices)
            {
                _live.Add(voice.Id);
                if (_playing.TryGetValue(voice.Id, out var instance))
                {
                    if (instance.Volume != gain)
                        instance.Volume = gain;
                    continue;
                }
                instance = EffectOf(voice.Clip).CreateInstance();
                instance.IsLooped = voice.Loop;
                instance.Volume = gain;
                instance.Play();
                _playing[voice.Id] = instance;
            }
        }
        _ended.Clear();
        foreach (var (id, instance) in _playing)
        {
            if (_live.Contains(id))
                continue;
            instance.Stop();
            instance.Dispose();
            _ended.Add(id);
        }
        foreach (long id in _ended)
            _playing.Remove(id);
    }

    private SoundEffect EffectOf(AudioClip clip)
    {
        if (_effects.TryGetValue(clip, out var effect))
            return effect;
        var samples = clip.Samples;
        var pcm = new byte[samples.Length * 2];
        for (int i = 0; i < samples.Length; i++)
        {
            short value = (short)Math.Clamp(samples[i] * short.MaxValue, short.MinValue, short.MaxValue);
            pcm[2 * i] = (byte)value;
            pcm[2 * i + 1] = (byte)(value >> 8);
        }
        effect = new SoundEffect(pcm, clip.SampleRate, AudioChannels.Mono);
        _effects[clip] = effect;
        return effect;
    }

    public void Dispose()
    {
        foreach (var instance in _playing.Values)
            instance.Dispose();
        _playing.Clear();
        foreach (var effect in _effects.Values)
            effect.Dispose();
        _effects.Clear();
    }
}
