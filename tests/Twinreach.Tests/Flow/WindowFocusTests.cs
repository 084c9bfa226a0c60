/*
 * Checks that losing the window's focus opens the pause menu, signals the timer to pause and
 * lowers the music, and that regaining it brings back the music alone. The constructor swaps in
 * fresh input and preferences, builds a one-level scene and ticks it past its start; Dispose puts
 * the shared statics back. The test raises WindowFocus.Changed by hand and then ticks frames,
 * since the scene advances only inside Run.
 */
using Twinreach.Audio;
using Twinreach.Board;
using Twinreach.Engine.Input;
using Twinreach.Engine.Platform;
using Twinreach.Engine.Scenes;
using Twinreach.Flow;
using Twinreach.Tests.Support;

namespace Twinreach.Tests.Flow;

public sealed class WindowFocusTests : IDisposable
{
    /// <summary>
    /// Input and preferences are process-wide statics, so the values found here are kept for
    /// Dispose to restore.
    /// </summary>
    private readonly InputSystem _previousInput = InputSystem.Current;
    private readonly PreferenceStore _previousPreferences = PlatformServices.Preferences;
    private readonly Scene _scene = new();

    public WindowFocusTests()
    {
        InputSystem.Current = new InputSystem();
        PlatformServices.Preferences = new PreferenceStore();
        LevelController.ResetStatics();
        GameSceneBuilder.Build(_scene, new[] { Levels.Parse(Levels.Corridor) }, playAtOnce: 0);
        Run(3f);
    }

    public void Dispose()
    {
        _scene.Dispose();
        InputSystem.Current = _previousInput;
        PlatformServices.Preferences = _previousPreferences;
        GenericPauseMenuController.menuIsOpen = false;
        LevelController.ResetStatics();
    }

    private void Run(float seconds)
    {
        // Rounding keeps a float product just under a whole number from losing a frame: 0.1 s is 6
        // ticks, 0.3 s is 18.
        for (int i = 0; i < (int)MathF.Round(seconds * 60); i++)
            _scene.Tick(1f / 60f);
    }

    private void StepRight()
    {
        // Held for 6 frames, then released for 18, which moves the hand one cell when play is not
        // paused.
        InputSystem.Current.Keyboard.Set(Key.D, true);
        Run(0.1f);
        InputSystem.Current.Keyboard.Set(Key.D, false);
        Run(0.3f);
    }

    [Fact]
    public void Leaving_the_window_pauses_play_and_lowers_the_music_until_the_player_is_back()
    {
        var music = _scene.FindComponents<AudioManager>().Single().musicSource;
        var left = _scene.FindComponents<HandMovement>().First(h => h.isLeftHand);
        int before = left.HandCell().X;
        StepRight();
        var start = left.HandCell();
        Assert.Equal(before + 1, start.X);
        // Stays null until the event fires, so the check below also fails when no pause was
        // signalled.
        bool? timerPaused = null;
        Action<bool> onPause = paused => timerPaused = paused;
        SpeedRunner.PauseTimer.Subscribe(onPause);
        try
        {
            Assert.False(GenericPauseMenuController.menuIsOpen);
            Assert.Equal(1f, music.Volume);

            WindowFocus.Changed.Raise(false);
            Run(AudioManager.DuckSeconds + 0.2f);
            Assert.True(GenericPauseMenuController.menuIsOpen);
            Assert.True(timerPaused);
            Assert.Equal(AudioManager.DuckedVolume, music.Volume, 0.01f);
            StepRight();
            Assert.Equal(start, left.HandCell());

            // Back in the window: the music comes up, and the menu waits to be closed.
            WindowFocus.Changed.Raise(true);
            Run(AudioManager.DuckSeconds + 0.2f);
            Assert.Equal(1f, music.Volume, 0.01f);
            Assert.True(GenericPauseMenuController.menuIsOpen);

            // A second loss with the menu already open leaves it open.
            WindowFocus.Changed.Raise(false);
            Run(0.2f);
            Assert.True(GenericPauseMenuController.menuIsOpen);
        }
        finally
        {
            SpeedRunner.PauseTimer.Unsubscribe(onPause);
        }
    }
}
