using Twinreach.Board;
using Twinreach.Content;

namespace Twinreach.Tools;

/// <summary>What a hint search found: the next move of a shortest solution, or how far to undo to be able to solve again.</summary>
public sealed record HintResult(char? NextMove, int UndoToSolvable, bool GaveUp);

/// <summary>
/// Looks for a hint from a position of a game in progress, on a worker thread. The worker plays
/// its own headless copy of the level: game state is per thread, so the game never hears the
/// events of the search, and a frame never waits for it.
/// </summary>
public static class HintSearch
{
    public const int MaxStates = 300_000;

    /// <summary>
    /// <paramref name="history"/> is the undo stack's snapshots, oldest first; the last one is the
    /// position on the board. When it cannot be solved, the earlier ones are tried, newest first.
    /// </summary>
    public static Task<HintResult> Start(LevelData level, IReadOnlyList<Snapshot> history, CancellationToken cancel) =>
        Task.Run(() => Find(level, history, cancel), cancel);

    public static HintResult Find(LevelData level, IReadOnlyList<Snapshot> history, CancellationToken cancel)
    {
        // The first entry is taken before both hands stand on the board: never a position to return to.
        for (int back = 0; back < history.Count - 1; back++)
        {
            cancel.ThrowIfCancellationRequested();
            using var solver = new Solver(level);
            var result = solver.Solve(history[history.Count - 1 - back], allowCuts: true, MaxStates, cancel);
            if (result.Solution is { Length: > 0 } solution)
                return new HintResult(back == 0 ? solution[0] : null, back, false);
            if (result.GaveUp)
                return new HintResult(null, 0, true);
        }
        return new HintResult(null, 0, true);
    }
}
