using BenchmarkDotNet.Attributes;
using Twinreach.Content;
using Twinreach.Engine.Input;
using Twinreach.Engine.Maths;
using Twinreach.Tools;

namespace Twinreach.Benchmarks;

/// <summary>
/// One headless frame with a level on screen: every component's update and the tweens. A frame in
/// which nothing moves should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private HeadlessLevel _still = null!;
    private HeadlessLevel _animating = null!;

    [GlobalSetup]
    public void Setup()
    {
        _still = new HeadlessLevel(BenchmarkLevels.Load("02-just-enough.level")).Start();
        _still.Advance(1f);
    }

    [Benchmark(Description = "frame, nothing moving")]
    public void StillFrame() => _still.Frame();

    [GlobalCleanup(Target = nameof(StillFrame))]
    public void CleanupStill() => _still.Dispose();

    [GlobalSetup(Target = nameof(FrameWithTweens))]
    public void SetupAnimating()
    {
        _animating = new HeadlessLevel(BenchmarkLevels.Load("02-just-enough.level")).Start();
        // Forty looping tweens stand in for a busy screen.
        for (int i = 0; i < 40; i++)
        {
            var obj = _animating.Scene.CreateObject($"spinner {i}");
            Engine.Tweening.TweenSettings.SetLoops(
                Engine.Scenes.TweenShortcuts.TweenScale(obj, new Vec3(2, 2, 1), 0.5f), -1, Engine.Tweening.LoopType.Yoyo);
        }
    }

    [Benchmark(Description = "frame, 40 tweens running")]
    public void FrameWithTweens() => _animating.Frame();

    [GlobalCleanup(Target = nameof(FrameWithTweens))]
    public void CleanupAnimating() => _animating.Dispose();

    private HeadlessGame _game = null!;

    [GlobalSetup(Target = nameof(PlayedActions))]
    public void SetupGame()
    {
        Audio.SoundLibrary.MakeInBackground().GetAwaiter().GetResult();
        var levels = LevelLoader.LoadFolder(Path.Combine(AppContext.BaseDirectory, "content", "levels")).Levels;
        _game = new HeadlessGame(levels, levels.FindIndex(l => l.File.EndsWith("05-hold-the-door.level", StringComparison.Ordinal)));
        Engine.Platform.PlatformServices.GameServices = new Services.LocalGameServices(path: null);
        _game.Run(1f);
        PlayedActions();
    }

    /// <summary>
    /// Level 05 in the whole game, keys typed as a player types them: a step out, a step back and
    /// two undos, which bring the board and the count back to where they were, each with the
    /// quarter second of frames after it (its sounds, punches, captions and counts). Per action;
    /// the game's frames should allocate nothing.
    /// </summary>
    [Benchmark(Description = "level 05, whole game: an action and its frames", OperationsPerInvoke = 4)]
    public void PlayedActions()
    {
        foreach (var key in Actions)
        {
            var keyboard = InputSystem.Current.Keyboard;
            keyboard.Set(key, true);
            _game.Frame();
            keyboard.Set(key, false);
            for (int frame = 1; frame < 15; frame++)
                _game.Frame();
        }
    }

    private static readonly Key[] Actions = [Key.D, Key.A, Key.E, Key.E];

    [GlobalCleanup(Target = nameof(PlayedActions))]
    public void CleanupGame() => _game.Dispose();
}
