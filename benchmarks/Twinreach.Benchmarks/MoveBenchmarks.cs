using BenchmarkDotNet.Attributes;
using Twinreach.Engine.Maths;
using Twinreach.Tools;

namespace Twinreach.Benchmarks;

/// <summary>
/// Moves through the game's own entry (an arrow tap): the blocking tests, the segment drawing,
/// the button pass and the snapshot. Each operation is one step out and one step back; the two
/// snapshots they push are dropped again so the stack stays the same size.
/// </summary>
[MemoryDiagnoser]
public class MoveBenchmarks
{
    private HeadlessLevel _level = null!;

    [GlobalSetup]
    public void Setup() => _level = new HeadlessLevel(BenchmarkLevels.Load("02-just-enough.level")).Start();

    [Benchmark(Description = "extend and retract (2 moves)", OperationsPerInvoke = 2)]
    public void ExtendAndRetract()
    {
        _level.Tap(leftHand: false, Vec2.Left);
        _level.Tap(leftHand: false, Vec2.Right);
        _level.StepStack.RemoveLastSnapshot();
        _level.StepStack.RemoveLastSnapshot();
    }

    [GlobalCleanup]
    public void Cleanup() => _level.Dispose();
}
