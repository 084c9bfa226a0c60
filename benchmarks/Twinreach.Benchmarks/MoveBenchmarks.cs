using BenchmarkDotNet.Attributes;
using Twinreach.Engine.Maths;
using Twinreach.Tools;

namespace Twinreach.Benchmarks;

/// <summary>
/// Moves through the game's own entry (an arrow tap): the blocking tests, the segment drawing,
/// the button pass and the snapshot. Each operation is one step out and one step back, and the
/// two undos that take them back, so the stack stays the same size.
/// </summary>
[MemoryDiagnoser]
public class MoveBenchmarks
{
    private HeadlessLevel _level = null!;

    [GlobalSetup]
    public void Setup() => _level = new HeadlessLevel(BenchmarkLevels.Load("02-just-enough.level")).Start();

    [Benchmark(Description = "extend, retract and undo both (4 actions)", OperationsPerInvoke = 4)]
    public void ExtendAndRetract()
    {
        _level.Tap(leftHand: false, Vec2.Left);
        _level.Tap(leftHand: false, Vec2.Right);
        _level.StepStack.GoBackOneSnapshot();
        _level.StepStack.GoBackOneSnapshot();
    }

    [GlobalCleanup]
    public void Cleanup() => _level.Dispose();
}
