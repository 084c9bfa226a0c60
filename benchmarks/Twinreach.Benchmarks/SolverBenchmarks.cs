using BenchmarkDotNet.Attributes;
using Twinreach.Board.Model;
using Twinreach.Tools;

namespace Twinreach.Benchmarks;

/// <summary>
/// Searches over the rules model. "exhaust" walks every position reachable from a lost position
/// of the open room (579,160 of them, none solvable): its time divided by that count is the time a
/// position takes to expand. "solve" finds the 38-move solution of the long level from its start
/// (29,776 positions). Allocation divided by positions is what the search's growing tables cost:
/// both searches keep their tables from one run to the next, so once they have grown to the
/// search's size (the every-core one takes a few runs, as its workers share the positions out
/// differently each time) a run allocates only its result.
/// </summary>
[MemoryDiagnoser]
public class SolverBenchmarks
{
    public const int LostPositions = 579_160;

    private Solver _room = null!, _long = null!;
    private BoardState _lost = null!;

    [GlobalSetup]
    public void Setup()
    {
        var room = SearchFixtures.Parse(SearchFixtures.OpenRoom);
        _room = new Solver(room);
        var model = new BoardModel(room);
        foreach (var token in ReplayScript.Parse(SearchFixtures.OpenRoomLost))
            model.TryMove(token.IsLeftHand, token.Dir);
        _lost = model.Save();
        _long = new Solver(SearchFixtures.Parse(SearchFixtures.AllHands));
    }

    [Benchmark(Description = "exhaust a lost position, one core")]
    public int ExhaustOneCore() => Check(_room.Solve(_lost, allowCuts: true, maxStates: 10_000_000, CancellationToken.None));

    [Benchmark(Description = "exhaust a lost position, every core")]
    public int ExhaustAllCores() => Check(_room.SolveOnAllCores(_lost, allowCuts: true, maxStates: 10_000_000, CancellationToken.None));

    [Benchmark(Description = "solve the long level, one core")]
    public int SolveLong() => _long.Solve().StatesExplored;

    [Benchmark(Description = "state graph of the long level")]
    public int GraphLong() => StateGraph.Explore(SearchFixtures.Parse(SearchFixtures.AllHands)).Count;

    private static int Check(SolveResult result) =>
        result.Solution is null && result.StatesExplored == LostPositions ? result.StatesExplored
        : throw new InvalidOperationException($"expected {LostPositions} positions and no solution, got {result.StatesExplored}");
}
