/*
 * Checks how audio sources start, end and silence their voices, and how mixer levels combine into
 * a gain. Time passes only when a test ticks the scene, so clip endings are exact to the frame and
 * need no real waiting. xUnit builds a new instance for each test case, which gives each its own
 * scene, disposed afterwards.
 */
using Twinreach.Engine.Audio;
using Twinreach.Engine.Scenes;

namespace Twinreach.Tests.Audio;

/// <summary>Sources, voices and the mixer on the game clock.</summary>
public sealed class AudioSourceTests : IDisposable
{
    private readonly Scene _scene = new();
    /// <summary>
    /// 22,050 samples at 44,100 a second last 0.5 s, or 30 frames of the test clock.
    /// </summary>
    private static readonly AudioClip HalfSecond = new("half", new float[22_050], 44_100);

    public void Dispose() => _scene.Dispose();

    private AudioSource AddSource(AudioMixerGroup? group = null)
    {
        var source = _scene.CreateObject("source").AddComponent(new AudioSource { Clip = HalfSecond, OutputGroup = group });
        _scene.Tick(1f / 60f);
        return source;
    }

    private void Run(float seconds)
    {
        // Rounding keeps a float product just under a whole number from losing a frame; 0.45 s
        // gives 27 frames.
        for (int i = 0; i < (int)MathF.Round(seconds * 60); i++)
            _scene.Tick(1f / 60f);
    }

    [Fact]
    public void Play_restarts_the_clip_while_a_one_shot_plays_over_it_and_voices_end_with_their_clip()
    {
        var source = AddSource();
        source.Play();
        long first = source.Voices.Single().Id;
        Run(0.2f);
        source.Play();
        // Still one voice but with a new id: the second Play replaced the first voice instead of
        // adding to it.
        Assert.Single(source.Voices);
        Assert.NotEqual(first, source.Voices[0].Id);

        source.PlayOneShot(HalfSecond);
        Assert.Equal(2, source.Voices.Count);
        // Both voices started at the same moment. After 27 frames they are short of the clip's 30;
        // the 6 frames that follow bring them to 33, past its end.
        Run(0.45f);
        Assert.True(source.IsPlaying);
        Run(0.1f);
        Assert.False(source.IsPlaying);
        Assert.Empty(source.Voices);
    }

    [Fact]
    public void A_looping_voice_plays_on_and_a_disabled_source_falls_silent_and_leaves_the_mix()
    {
        var source = AddSource();
        source.Loop = true;
        source.Play();
        // Six times the clip's length, so only looping can keep the voice alive.
        Run(3f);
        Assert.True(source.IsPlaying);
        Assert.Contains(source, AudioSource.Active);

        source.Enabled = false;
        Assert.Empty(source.Voices);
        Assert.DoesNotContain(source, AudioSource.Active);
        source.Play();
        Assert.Empty(source.Voices);
    }

    [Fact]
    public void A_sources_gain_is_its_volume_times_every_mixer_level_above_it_and_mute_silences_it()
    {
        var mixer = new AudioMixer();
        mixer.Expose(mixer.Master, "master_vol");
        var music = mixer.AddGroup("Music", exposedParameter: "music_vol");
        var source = AddSource(music);
        source.Volume = 0.5f;
        // -6.0206 dB is a factor of 0.5, so volume, music and master give 0.5 × 0.5 × 0.5 = 0.125.
        Assert.True(mixer.SetFloat("master_vol", -6.0206f));
        Assert.True(mixer.SetFloat("music_vol", -6.0206f));
        Assert.Equal(0.125f, source.Gain, 3);

        Assert.False(mixer.SetFloat("no such level", 0));
        mixer.SetFloat("music_vol", AudioMixer.SilentDecibels);
        Assert.Equal(0f, source.Gain);
        // Back at 0 dB the music group no longer silences the source, so the zero that follows can
        // come only from the mute.
        mixer.SetFloat("music_vol", 0);
        source.Mute = true;
        Assert.Equal(0f, source.Gain);
    }

    /// <summary>
    /// Expected values follow 20 × log10(volume). Zero has no finite logarithm, so its row expects
    /// the floor of -80.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.8f, -1.938f)]
    [InlineData(0.7f, -3.098f)]
    [InlineData(0.5f, -6.021f)]
    [InlineData(0.1f, -20f)]
    [InlineData(0f, -80f)]
    public void Volumes_become_decibels_as_twenty_log_ten(float volume, float decibels) =>
        Assert.Equal(decibels, AudioMixer.GainToDecibels(volume), 2);
}
