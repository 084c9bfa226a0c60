using System.Diagnostics;
using Twinreach.Board;
using Twinreach.Board.Model;
using Twinreach.Content;

namespace Twinreach.Tools;

/// <summary>
/// What a hint search found: the next move of a shortest solution from the position on the board,
/// or, when that position is lost, how many undos lead back to one that can still be solved
/// (none when no position of the history can). <see cref="Solvable"/> tells whether the position
/// on the board can be solved.
/// </summary>
public sealed record HintResult(char? NextMove, int UndoToSolvable, bool GaveUp)
{
    public bool Solvable { get; init; }

    /// <summary>True when no position of the history can be solved: the level cannot be solved from anywhere it has been.</summary>
    public bool NowhereSolvable { get; init; }

    /// <summary>Positions the searches looked at, all of them together.</summary>
    public long States { get; init; }

    /// <summary>Wall-clock time the search took.</summary>
    public TimeSpan Time { get; init; }

    /// <summary>The most memory one of the searches held, in bytes (0 when read off the level's graph).</summary>
    public long PeakBytes { get; init; }
}

/// <summary>
/// Looks for a hint from a position of a game in progress, on a worker thread, over the rules
/// model alone: the game never hears the search and a frame never waits for it. From a position
/// that cannot be solved it walks back through the undo history, halving the range each time:
/// every position reached from a lost one is lost too, so the positions that can still be solved
/// are the history's first ones, and a handful of searches find the last of them.
/// </summary>
public static class HintSearch
{
    /// <summary>The most positions one search looks at; no shipped level comes near it.</summary>
    public const int MaxStates = 20_000_000;

    /// <summary>
    /// <paramref name="history"/> is the undo stack's snapshots, oldest first; the last one is the
    /// position on the board.
    /// </summary>
    public static Task<HintResult> Start(LevelData level, IReadOnlyList<Snapshot> history, CancellationToken cancel) =>
        Start(level, history, graph: null, cancel);

    /// <summary>
    /// As above; when <paramref name="graph"/> has finished walking the level's whole graph, the
    /// answer is read off it instead of searched for.
    /// </summary>
    public static Task<HintResult> Start(LevelData level, IReadOnlyList<Snapshot> history, Task<StateGraph?>? graph, CancellationToken cancel) =>
        Task.Run(() => Find(level, history, graph is { IsCompletedSuccessfully: true } ? graph.Result : null, cancel), cancel);

    public static HintResult Find(LevelData level, IReadOnlyList<Snapshot> history, CancellationToken cancel) =>
        Find(level, history, graph: null, cancel);

    public static HintResult Find(LevelData level, IReadOnlyList<Snapshot> history, StateGraph? graph, CancellationToken cancel)
    {
        using var solver = new Solver(level) { MaxBytes = SearchBytes };
        // The first entry is taken before both hands stand on the board: never a position to return to.
        var states = history.Skip(1).Select(Solver.StateOf).ToList();
        // No forced collection afterwards: a collection asked for from here waits for every thread
        // of the game to stop, the graph's walker among them, and the search's arrays go back to
        // the system with the collections the game makes anyway.
        return Find(solver, states, graph, cancel);
    }

    /// <summary>
    /// The answer read off a level's whole graph: the next move from the position on the board, or
    /// the newest position of the history from which the hands can still meet. Null when a
    /// position is missing from the graph (it cannot be, for a graph walked from the level's start,
    /// but then the search answers instead).
    /// </summary>
    private static HintResult? FromGraph(StateGraph graph, IReadOnlyList<BoardState> history, BoardModel model)
    {
        var clock = Stopwatch.StartNew();
        int here = graph.Find(history[^1], model);
        if (here < 0)
            return null;
        if (graph.DistanceToGoal(here) > 0)
            return new HintResult(graph.NextMove(here), 0, false) { Solvable = true, States = 1, Time = clock.Elapsed };
        for (int back = 1; back < history.Count; back++)
        {
            int id = graph.Find(history[^(back + 1)], model);
            if (id < 0)
                return null;
            if (graph.DistanceToGoal(id) > 0)
                return new HintResult(null, back, false) { States = back + 1, Time = clock.Elapsed };
        }
        return new HintResult(null, 0, false) { NowhereSolvable = true, States = history.Count, Time = clock.Elapsed };
    }

    /// <summary>Positions a level's whole graph may hold for the hints: more, and the hint searches instead.</summary>
    public const int GraphLimit = 2_000_000;

    /// <summary>
    /// The most memory a level's whole graph may take while it is walked, the tables it outgrew
    /// included: a level with more positions than fit stops there and the hint searches instead.
    /// </summary>
    public const long GraphMaxBytes = 32L << 20;

    /// <summary>
    /// Walks a level's whole graph for its hints, on a worker; null when the level has more
    /// positions than <see cref="GraphLimit"/> or than fit in <see cref="GraphMaxBytes"/>: the walk
    /// stops as soon as it reaches either and nothing of it is kept. Cancelled, the walk stops
    /// within a few thousand positions and the task ends cancelled.
    /// </summary>
    public static Task<StateGraph?> StartGraph(LevelData level, CancellationToken cancel) => Task.Run(() =>
    {
        var graph = StateGraph.Explore(level, maxStates: GraphLimit, cancel: cancel, maxBytes: GraphMaxBytes);
        cancel.ThrowIfCancellationRequested();
        return graph.Complete ? graph : null;
    }, cancel);

    /// <summary>The memory a hint's search may hold: a hint must never take the game's memory.</summary>
    public const long MaxBytes = 512L << 20;

    /// <summary>
    /// What the search itself may hold within <see cref="MaxBytes"/>: its tables grow by doubling,
    /// and each table it outgrew stays in memory beside the new one until the next collection, so
    /// the search keeps to half the bound.
    /// </summary>
    public const long SearchBytes = MaxBytes / 2;

    /// <summary>
    /// As above, over positions of the rules model: the start first, the position on the board
    /// last; read off <paramref name="graph"/> when it is a whole graph of the level.
    /// </summary>
    public static HintResult Find(Solver solver, IReadOnlyList<BoardState> history, StateGraph? graph, CancellationToken cancel) =>
        graph is { Complete: true } && FromGraph(graph, history, solver.LookupModel) is { } known ? known : Find(solver, history, cancel);

    /// <summary>As above, searching.</summary>
    public static HintResult Find(Solver solver, IReadOnlyList<BoardState> history, CancellationToken cancel)
    {
        var clock = Stopwatch.StartNew();
        long states = 0, peak = 0;
        if (history.Count == 0)
            throw new ArgumentException("a hint needs the position on the board", nameof(history));

        SolveResult Search(int index)
        {
            cancel.ThrowIfCancellationRequested();
            var result = solver.SolveOnAllCores(history[index], allowCuts: true, MaxStates, cancel);
            states += result.StatesExplored;
            peak = Math.Max(peak, result.PeakBytes);
            cancel.ThrowIfCancellationRequested();
            return result;
        }

        var here = Search(history.Count - 1);
        if (here.GaveUp)
            return new HintResult(null, 0, true) { States = states, Time = clock.Elapsed, PeakBytes = peak };
        if (here.Solution is { Length: > 0 } solution)
            return new HintResult(solution[0], 0, false) { Solvable = true, States = states, Time = clock.Elapsed, PeakBytes = peak };

        // Lost: find the last position of the history that can be solved. solvable(lo) and
        // !solvable(hi) hold throughout, once the start is known to be solvable.
        int lost = history.Count - 1;
        if (lost == 0)
            return new HintResult(null, 0, false) { NowhereSolvable = true, States = states, Time = clock.Elapsed, PeakBytes = peak };
        var start = Search(0);
        if (start.GaveUp)
            return new HintResult(null, 0, true) { States = states, Time = clock.Elapsed, PeakBytes = peak };
        if (start.Solution is null)
            return new HintResult(null, 0, false) { NowhereSolvable = true, States = states, Time = clock.Elapsed, PeakBytes = peak };
        int solvable = 0;
        while (lost - solvable > 1)
        {
            int middle = (solvable + lost) / 2;
            var result = Search(middle);
            if (result.GaveUp)
                return new HintResult(null, 0, true) { States = states, Time = clock.Elapsed, PeakBytes = peak };
            if (result.Solution is null)
                lost = middle;
            else
                solvable = middle;
        }
        return new HintResult(null, history.Count - 1 - solvable, false) { States = states, Time = clock.Elapsed, PeakBytes = peak };
    }
}
