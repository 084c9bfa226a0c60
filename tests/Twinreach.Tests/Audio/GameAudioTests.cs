/*
 * Drives the audio components in a bare Scene, or in the full game scene, by raising the game's
 * static events and ticking frames of a sixtieth of a second. Results are read from voices,
 * volumes, mixer levels, labels and log lines, so nothing has to be heard. Input, preferences, the
 * save folder and the level flags are static: the constructor replaces the first three, and
 * Dispose puts back or resets them all. Components are added first, then a frame is run, and only
 * then are events raised.
 */
using Twinreach.Audio;
using Twinreach.Engine.Audio;
using Twinreach.Engine.Input;
using Twinreach.Engine.Platform;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.UI;
using Twinreach.Flow;
using Twinreach.Tests.Support;

namespace Twinreach.Tests.Audio;

/// <summary>The game's effects, the music's ducking and mute, the volume settings and the sound-bank player.</summary>
public sealed class GameAudioTests : IDisposable
{
    private readonly InputSystem _previousInput = InputSystem.Current;
    private readonly PreferenceStore _previousPreferences = PlatformServices.Preferences;
    private readonly string _folder = Directory.CreateTempSubdirectory("twinreach-audio-").FullName;
    private Scene _scene = new();

    public GameAudioTests()
    {
        InputSystem.Current = new InputSystem();
        PlatformServices.Preferences = new PreferenceStore();
        SaveLoadData.DataFolder = _folder;
    }

    public void Dispose()
    {
        _scene.Dispose();
        SaveLoadData.DataFolder = null;
        SaveLoadData.ResetStatics();
        LevelController.ResetStatics();
        Directory.Delete(_folder, recursive: true);
        InputSystem.Current = _previousInput;
        PlatformServices.Preferences = _previousPreferences;
    }

    /// <summary>
    /// Rounding keeps a float error from losing a frame: 0.55 s gives 33 frames and 1f / 60f gives
    /// exactly one.
    /// </summary>
    private void Run(float seconds)
    {
        for (int i = 0; i < (int)MathF.Round(seconds * 60); i++)
            _scene.Tick(1f / 60f);
    }

    private AudioSource Source(string name, AudioClip? clip = null, bool loop = false) =>
        _scene.CreateObject(name).AddComponent(new AudioSource { Clip = clip ?? SoundLibrary.Shared.Effect(SFX.handMove), Loop = loop });

    [Fact]
    public void Each_effect_plays_on_its_own_source_so_a_repeat_starts_over_and_different_effects_overlap()
    {
        var effects = new SoundEffects { handMoveSource = Source("move"), blockPushSource = Source("push") };
        _scene.CreateObject("effects").AddComponent(effects);
        Run(1f / 60f);

        // The repeated handMove must leave one voice, not two, while blockPush sounds beside it on
        // its own source. The cast value must neither throw nor add a voice to either source.
        SoundEffects.PlaySFX.Raise(SFX.handMove);
        SoundEffects.PlaySFX.Raise(SFX.handMove);
        SoundEffects.PlaySFX.Raise(SFX.blockPush);
        SoundEffects.PlaySFX.Raise((SFX)13);
        Assert.Single(effects.handMoveSource!.Voices);
        Assert.Single(effects.blockPushSource!.Voices);

        effects.Enabled = false;
        SoundEffects.PlaySFX.Raise(SFX.blockPush);
        // The event is static, so a count of zero shows both that disabling unsubscribed this
        // component and that no earlier test left a subscriber behind.
        Assert.Equal(0, SoundEffects.PlaySFX.SubscriberCount);
    }

    private (AudioManager Manager, AudioSource Music, AudioSource Effect, Label Game, Label Title) AddAudioManager()
    {
        var music = Source("music", SoundLibrary.Shared.Music, loop: true);
        var effect = Source("effect");
        var game = _scene.CreateObject("mute text").AddComponent(new Label { Text = AudioManager.MuteLabel });
        var title = _scene.CreateObject("title mute text").AddComponent(new Label { Text = AudioManager.TitleMuteLabel });
        var manager = _scene.CreateObject("audio").AddComponent(new AudioManager { musicSource = music, sfx = { effect }, muteText = game, muteTextTitleScreen = title });
        Run(1f / 60f);
        return (manager, music, effect, game, title);
    }

    [Fact]
    public void A_solved_level_lowers_the_music_to_a_fifth_over_a_second_and_a_level_start_brings_it_back()
    {
        var (_, music, _, _, _) = AddAudioManager();
        LevelController.LevelComplete.Raise();
        // 30 frames are half of the one-second fade, so the volume must lie strictly between its
        // two ends. The next 33 bring the total to 63, three frames past the end.
        Run(0.5f);
        Assert.InRange(music.Volume, 0.21f, 0.99f);
        Run(0.55f);
        Assert.Equal(0.2f, music.Volume, 3);

        AudioManager.EndJingleCompleteUnmute.Raise();
        Run(1.05f);
        Assert.Equal(1f, music.Volume, 3);
    }

    [Fact]
    public void M_mutes_music_and_effects_with_both_labels_and_a_muted_game_leaves_the_music_level_alone()
    {
        var (manager, music, effect, game, title) = AddAudioManager();
        // The key is held for one frame and released for the next, so it counts as a single press
        // and toggles once.
        InputSystem.Current.Keyboard.Set(Key.M, true);
        Run(1f / 60f);
        InputSystem.Current.Keyboard.Set(Key.M, false);
        Run(1f / 60f);
        Assert.True(manager.mutedByPlayer);
        Assert.True(music.Mute && effect.Mute);
        Assert.Equal((AudioManager.UnmuteLabel, AudioManager.TitleUnmuteLabel), (game.Text, title.Text));

        LevelController.LevelComplete.Raise();
        Run(1.1f);
        // The comparison is exact: with the player's mute on, the solved level must not start the
        // fade at all. Otherwise the volume would be 0.2 after these 66 frames.
        Assert.Equal(1f, music.Volume);

        manager.OnMuteToggle();
        Assert.False(music.Mute || effect.Mute);
        Assert.Equal((AudioManager.MuteLabel, AudioManager.TitleMuteLabel), (game.Text, title.Text));
    }

    [Fact]
    public void Muting_during_a_duck_lets_the_fade_finish_and_the_music_stays_muted()
    {
        var (manager, music, _, _, _) = AddAudioManager();
        LevelController.LevelComplete.Raise();
        Run(0.3f);
        // 18 frames of the fade have run by now, and 48 more follow, 66 in all, so the fade has
        // time to end while muted. Volume still reaches 0.2; the mute shows in Gain, which is
        // zero.
        manager.OnMuteToggle();
        Run(0.8f);
        Assert.Equal(0.2f, music.Volume, 3);
        Assert.Equal(0f, music.Gain);
    }

    private static readonly string[] VolumeKeys = { "master_vol", "music_vol", SoundVolumeManager.EffectsKey };

    /// <summary>
    /// NaN stands for a parameter the mixer does not know, and it fails any comparison with an
    /// expected level.
    /// </summary>
    private static float Level(SoundVolumeManager manager) =>
        manager.mixer.GetFloat(manager.exposedValueString, out float decibels) ? decibels : float.NaN;

    /// <summary>
    /// Acts as a restart of the game: the old scene and the level statics go before the new scene
    /// is built, but PlatformServices.Preferences stays, so stored volumes carry over. The new
    /// scene replaces _scene, so Run and Dispose work on it from here on.
    /// </summary>
    private List<SoundVolumeManager> LaunchGame()
    {
        _scene.Dispose();
        LevelController.ResetStatics();
        _scene = new Scene();
        GameSceneBuilder.Build(_scene, new[] { Levels.Parse(Levels.Corridor) }, playAtOnce: null);
        Run(1f / 60f);
        return _scene.FindComponents<SoundVolumeManager>().ToList();
    }

    [Fact]
    public void The_first_launch_stores_every_volume_and_a_later_launch_brings_the_stored_values_back_through_the_sliders()
    {
        var managers = LaunchGame();
        Assert.Equal(VolumeKeys.Order(), managers.Select(m => m.exposedValueString).Order());
        foreach (var manager in managers)
        {
            bool effects = manager.exposedValueString == SoundVolumeManager.EffectsKey;
            Assert.Equal(effects ? 0.7f : 0.8f, PlatformServices.Preferences.GetFloat(manager.exposedValueString));
            // Decibels are 20 · log10(value): 0.7 gives -3.098 and 0.8 gives -1.938.
            Assert.Equal(effects ? -3.098f : -1.938f, Level(manager), 2);
        }

        // A stored value equal to the slider's own starting value moves no slider, yet reaches the mixer.
        var again = LaunchGame();
        Assert.All(again, manager => Assert.Equal(manager.exposedValueString == SoundVolumeManager.EffectsKey ? -3.098f : -1.938f, Level(manager), 2));

        // Written straight to the store between launches, so only the next launch can carry it to
        // the slider and the mixer; 0.5 is -6.021 dB.
        PlatformServices.Preferences.SetFloat("music_vol", 0.5f);
        var music = LaunchGame().Single(m => m.exposedValueString == "music_vol");
        Assert.Equal(0.5f, music.slider!.Value);
        Assert.Equal(-6.021f, Level(music), 2);

        // The panel's − button steps the slider, which stores and sets the level.
        music.slider.Value = 0.1f;
        Assert.Equal(0.1f, PlatformServices.Preferences.GetFloat("music_vol"));
        Assert.Equal(-20f, Level(music), 2);
    }

    [Fact]
    public void Set_mute_silences_a_level_and_an_unmute_restores_the_configured_level_not_the_sliders()
    {
        var effects = LaunchGame().Single(m => m.exposedValueString == SoundVolumeManager.EffectsKey);
        // -4 differs from the -3.098 dB that the slider's 0.7 stands for, so the level after the
        // unmute shows which of the two was restored.
        effects.currentVolume = -4f;
        effects.SetMute(true);
        Assert.Equal(AudioMixer.SilentDecibels, Level(effects));
        effects.SetMute(false);
        Assert.Equal(-4f, Level(effects));
        Assert.Equal(0.7f, PlatformServices.Preferences.GetFloat(SoundVolumeManager.EffectsKey));
    }

    /// <summary>
    /// Packs are matched by the name of the enum value, and the event takes values of other enums
    /// too, as Ease.Linear below shows.
    /// </summary>
    private enum Sounds { Chime, Missing }

    [Fact]
    public void The_sound_bank_player_plays_a_pack_once_per_bank_and_logs_what_it_cannot_find()
    {
        // 100 samples last about 2 ms; no frame is ticked between the raises below, so the voices
        // are still there to be counted.
        var clipA = new AudioClip("a", new float[100], 44_100);
        var clipB = new AudioClip("b", new float[100], 44_100);
        var sfx = Source("sfx");
        var music = Source("music");
        // The second bank lists "chime" before "Chime", each with a different clip. Hearing clipB
        // from it proves that the match minds upper and lower case; otherwise clipA would sound
        // twice.
        var player = new SoundManager
        {
            sfxSource = sfx,
            musicSource = music,
            soundBanks =
            {
                new SoundBank { soundPacks = { new SoundPack { name = "Chime", audioClips = { clipA } } } },
                new SoundBank { soundPacks = { new SoundPack { name = "chime", audioClips = { clipA } }, new SoundPack { name = "Chime", audioClips = { clipB } } } },
                new SoundBank { soundPacks = { new SoundPack { name = "Missing" } } },
            },
        };
        _scene.CreateObject("player").AddComponent(player);
        Run(1f / 60f);
        using var log = new LogCapture();

        SoundManager.PlaySound.Raise(Sounds.Chime);
        Assert.Equal(new[] { clipA, clipB }, sfx.Voices.Select(v => v.Clip));
        // Both banks have the pack, but the music source ends with one voice, that of the later
        // bank.
        SoundManager.PlayMusic.Raise(Sounds.Chime);
        Assert.Same(clipB, music.Voices.Single().Clip);

        SoundManager.PlaySound.Raise(Sounds.Missing);
        // Still the two voices from Chime: a pack without clips is logged and adds none.
        Assert.Equal(2, sfx.Voices.Count);
        Assert.Contains(log.Lines, line => line.Contains("Missing has no Audio Clips, sort it out."));
        SoundManager.PlaySound.Raise(Twinreach.Engine.Tweening.Ease.Linear);
        Assert.Contains(log.Lines, line => line.Contains("Sound Linear not found."));

        player.soundBanks.Clear();
        Assert.Null(player.FindPack(Sounds.Chime));
        Assert.Contains(log.Lines, line => line.Contains("No Sound Banks have been added to the Sound Manager"));
    }

    [Fact]
    public void Every_effect_and_the_music_have_sound_within_full_scale()
    {
        var clips = Enum.GetValues<SFX>().Select(SoundLibrary.Shared.Effect).Append(SoundLibrary.Shared.Music);
        foreach (var clip in clips)
        {
            float peak = 0;
            foreach (float sample in clip.Samples)
                peak = MathF.Max(peak, MathF.Abs(sample));
            // The lower bound rules out silence and the upper one clipping. A NaN sample fails
            // too, because MathF.Max passes it on and no range pattern accepts it.
            Assert.True(clip.Length > 0.02 && peak is > 0.1f and <= 1f, $"{clip.Name}: {clip.Length:0.000} s, peak {peak}");
        }
    }
}
