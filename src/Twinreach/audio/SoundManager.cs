using Twinreach.Engine.Audio;
using Twinreach.Engine.Diagnostics;
using Twinreach.Engine.Events;
using Twinreach.Engine.Scenes;
using Twinreach.Presentation;

namespace Twinreach.Audio;

public enum TargetAudioSource
{
    SFX = 0,
    MUSIC = 1,
}

/// <summary>A named set of clips, one of which plays at random each time the set is asked for.</summary>
public sealed class SoundPack
{
    public string name = "";
    public List<AudioClip> audioClips = new();
    /// <summary>Plays a pack while a designer tries it out.</summary>
    public AudioSource? previewSource;

    public AudioClip GetClip()
    {
        if (audioClips.Count == 0)
            GameLog.Error(name + " has no Audio Clips, sort it out.");
        return Extentions.GetRandom(audioClips);
    }

    public void PreviewAudioClip()
    {
        if (previewSource == null || audioClips.Count == 0)
            return;
        previewSource.Clip = audioClips[0];
        previewSource.Play();
    }
}

/// <summary>Sound packs looked up by the name of an enumeration value.</summary>
public sealed class SoundBank
{
    public string name = "";
    public List<SoundPack> soundPacks = new();
    /// <summary>The enumeration the bank's pack names come from; kept for designers, not used to play.</summary>
    public string soundBankEnumName = "E_SoundBank";
    public TargetAudioSource targetAudioSource;

    /// <summary>The first pack whose name is exactly the value's name, or none.</summary>
    public SoundPack? GetSound(Enum sound)
    {
        string key = sound.ToString();
        return soundPacks.FirstOrDefault(pack => pack.name == key);
    }

    public TargetAudioSource GetTargetAudioSource() => targetAudioSource;
}

/// <summary>
/// A general sound-bank player: <see cref="PlaySound"/> and <see cref="PlayMusic"/> name a sound
/// by any enumeration value, and every bank holding a pack of that name answers.
/// </summary>
public sealed class SoundManager : Component
{
    public static readonly GameEvent<Enum> PlaySound = new(nameof(PlaySound));
    public static readonly GameEvent<Enum> PlayMusic = new(nameof(PlayMusic));

    public List<SoundBank> soundBanks = new();
    public AudioSource sfxSource = null!;
    public AudioSource musicSource = null!;

    protected override void OnEnable()
    {
        PlaySound.Subscribe(OnPlaySound);
        PlayMusic.Subscribe(OnPlayMusic);
    }

    protected override void OnDisable()
    {
        PlaySound.Unsubscribe(OnPlaySound);
        PlayMusic.Unsubscribe(OnPlayMusic);
    }

    private void OnPlaySound(Enum sound)
    {
        bool found = false;
        foreach (var bank in soundBanks)
        {
            if (bank.GetSound(sound) is not { } pack)
                continue;
            found = true;
            if (TryGetClip(pack) is { } clip)
                sfxSource.PlayOneShot(clip);
        }
        if (!found)
            GameLog.Error($"Sound {sound} not found.");
    }

    private void OnPlayMusic(Enum sound)
    {
        bool found = false;
        foreach (var bank in soundBanks)
        {
            if (bank.GetSound(sound) is not { } pack)
                continue;
            found = true;
            if (TryGetClip(pack) is not { } clip)
                continue;
            musicSource.Stop();
            musicSource.Clip = clip;
            musicSource.Play();
        }
        if (!found)
            GameLog.Error($"Sound {sound} not found.");
    }

    /// <summary>The pack of the first bank that has one, without playing it.</summary>
    public SoundPack? FindPack(Enum sound)
    {
        if (soundBanks.Count == 0)
        {
            GameLog.Error("No Sound Banks have been added to the Sound Manager");
            return null;
        }
        foreach (var bank in soundBanks)
            if (bank.GetSound(sound) is { } pack)
                return pack;
        return null;
    }

    // A pack without clips has been logged by GetClip; the failed pick plays nothing and the game goes on.
    private static AudioClip? TryGetClip(SoundPack pack)
    {
        try
        {
            return pack.GetClip();
        }
        catch (InvalidOperationException error)
        {
            GameLog.Error(error.Message);
            return null;
        }
    }
}
