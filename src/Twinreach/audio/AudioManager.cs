using Twinreach.Engine.Audio;
using Twinreach.Engine.Diagnostics;
using Twinreach.Engine.Events;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.Tweening;
using Twinreach.Engine.UI;
using Twinreach.Flow;
using Twinreach.Input;

namespace Twinreach.Audio;

/// <summary>
/// Lowers the music when a level is solved and raises it again, lowers it too while the window
/// has lost the focus, and holds the player's mute toggle (the M key) with its two labels. The
/// mute lasts for the session only.
/// </summary>
public sealed class AudioManager : Component
{
    public const string MuteLabel = "mute: M";
    public const string UnmuteLabel = "unmute: M";
    public const string TitleMuteLabel = "press M to mute";
    public const string TitleUnmuteLabel = "press M to unmute";
    public const float DuckedVolume = 0.2f;
    public const float DuckSeconds = 1f;

    public static readonly GameEvent Unmute = new(nameof(Unmute));
    public static readonly GameEvent EndJingleCompleteUnmute = new(nameof(EndJingleCompleteUnmute));

    public Label? muteText;
    public Label? muteTextTitleScreen;
    public List<AudioSource> sfx = new();
    public AudioSource musicSource = null!;
    public bool mutedByPlayer;
    /// <summary>The volume levels (everything, music, effects), for telling what is silent.</summary>
    public List<SoundVolumeManager> volumes = new();

    private HandMovementInputActions _inputActions = null!;

    protected override void Awake()
    {
        _inputActions = new HandMovementInputActions();
        // Hooked once here, while OnEnable and OnDisable switch the actions on and off, so
        // re-enabling does not add a second handler.
        _inputActions.GameControl.MuteAudio.performed += _ => OnMuteToggle();
    }

    protected override void OnEnable()
    {
        _inputActions.Enable();
        LevelController.LevelComplete.Subscribe(OnLevelComplete);
        Unmute.Subscribe(RaiseMusic);
        EndJingleCompleteUnmute.Subscribe(RaiseMusic);
        WindowFocus.Changed.Subscribe(OnWindowFocus);
    }

    protected override void OnDisable()
    {
        _inputActions.Disable();
        LevelController.LevelComplete.Unsubscribe(OnLevelComplete);
        Unmute.Unsubscribe(RaiseMusic);
        EndJingleCompleteUnmute.Unsubscribe(RaiseMusic);
        WindowFocus.Changed.Unsubscribe(OnWindowFocus);
    }

    protected override void OnDestroy() => _inputActions.Dispose();

    public void OnMuteToggle()
    {
        mutedByPlayer = !mutedByPlayer;
        GameLog.Info(mutedByPlayer ? "sound muted" : "sound unmuted");
        musicSource.Mute = mutedByPlayer;
        foreach (var source in sfx)
            source.Mute = mutedByPlayer;
        // The label names what the next key press will do, so muted sound shows the unmute text.
        if (muteText != null)
            muteText.Text = musicSource.Mute ? UnmuteLabel : MuteLabel;
        if (muteTextTitleScreen != null)
            muteTextTitleScreen.Text = musicSource.Mute ? TitleUnmuteLabel : TitleMuteLabel;
    }

    /// <summary>True while the music cannot be heard: muted, or its level or the master level at zero.</summary>
    public bool MusicSilent => mutedByPlayer || AtZero<GlobalVolumeManager>() || AtZero<MusicVolumeManager>();

    /// <summary>True while the sound effects cannot be heard.</summary>
    public bool EffectsSilent => mutedByPlayer || AtZero<GlobalVolumeManager>() || AtZero<SFXVolumeManager>();

    private bool AtZero<T>() where T : SoundVolumeManager
    {
        foreach (var volume in volumes)
            if (volume is T && volume.slider is { } slider && slider.Value <= 0f)
                return true;
        return false;
    }

    private void OnLevelComplete() => FadeMusicTo(DuckedVolume);

    private void RaiseMusic() => FadeMusicTo(1f);

    private void OnWindowFocus(bool focused) => FadeMusicTo(focused ? 1f : DuckedVolume);

    private void FadeMusicTo(float volume)
    {
        // Stops only new fades; one already running goes on changing the volume under the mute.
        if (mutedByPlayer)
            return;
        // Not killed first: a new fade starts from wherever a running one has got to.
        Scene.Tweens.To(() => musicSource.Volume, v => musicSource.Volume = v, volume, DuckSeconds).SetTarget(musicSource);
    }
}
