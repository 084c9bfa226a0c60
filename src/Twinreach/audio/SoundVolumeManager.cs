using Twinreach.Engine.Audio;
using Twinreach.Engine.Platform;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.UI;

namespace Twinreach.Audio;

/// <summary>
/// Turns a volume slider into a mixer level and keeps the slider's value between launches. The
/// key <see cref="exposedValueString"/> names both the mixer parameter and the stored setting.
/// </summary>
public class SoundVolumeManager : Component
{
    public const string EffectsKey = "sfx_vol";
    public const float EffectsDefault = 0.7f;
    public const float OtherDefault = 0.8f;

    /// <summary>The level, in decibels, that an unmute restores.</summary>
    public float currentVolume;
    public AudioMixer mixer = null!;
    public string exposedValueString = "_Vol";
    public Slider? slider;
    public Slider? sliderWebGL;

    /// <summary>The slider value a first launch stores: 0.7 for the effects, 0.8 for any other level.</summary>
    public float DefaultVolume => exposedValueString == EffectsKey ? EffectsDefault : OtherDefault;

    protected override void Start()
    {
        var preferences = PlatformServices.Preferences;
        if (!preferences.HasKey(exposedValueString))
        {
            SetVolume(DefaultVolume);
            return;
        }
        // The sliders' change notification, wired to SetVolume, carries the value to the mixer;
        // a slider that already shows the stored value sends none, so the mixer is set here too.
        float stored = preferences.GetFloat(exposedValueString);
        if (slider != null)
            slider.Value = stored;
        if (sliderWebGL != null)
            sliderWebGL.Value = stored;
        mixer.SetFloat(exposedValueString, AudioMixer.GainToDecibels(stored));
    }

    /// <summary>Stores the slider value (1 = full level) and sets the mixer to it; 0 is silence.</summary>
    public void SetVolume(float volume)
    {
        PlatformServices.Preferences.SetFloat(exposedValueString, volume);
        mixer.SetFloat(exposedValueString, AudioMixer.GainToDecibels(volume));
    }

    /// <summary>Silences this volume's mixer level, or restores <see cref="currentVolume"/>; nothing is stored.</summary>
    public void SetMute(bool mute) => mixer.SetFloat(exposedValueString, mute ? AudioMixer.SilentDecibels : currentVolume);
}

/// <summary>The volume of everything the game plays.</summary>
public sealed class GlobalVolumeManager : SoundVolumeManager;

/// <summary>The music's volume.</summary>
public sealed class MusicVolumeManager : SoundVolumeManager;

/// <summary>The sound effects' volume.</summary>
public sealed class SFXVolumeManager : SoundVolumeManager;
