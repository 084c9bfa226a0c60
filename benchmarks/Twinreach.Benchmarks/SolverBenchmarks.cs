using BenchmarkDotNet.Attributes;
using Twinreach.Content;
using Twinreach.Tools;

namespace Twinreach.Benchmarks;

/// <summary>The solver on shipped levels: a whole breadth-first search, set-up of its headless level included.</summary>
[MemoryDiagnoser]
public class SolverBenchmarks
{
    private LevelData _level = null!;

    [Params("05-hold-the-door.level", "08-helping-hand.level")]
    public string Level { get; set; } = "";

    [GlobalSetup]
    public void Setup() => _level = BenchmarkLevels.Load(Level);

    [Benchmark(Description = "solve")]
    public int Solve()
    {
        using var solver = new Solver(_level);
        return solver.Solve().StatesExplored;
    }
}
