using BenchmarkDotNet.Attributes;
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
}
