using System.Diagnostics;
using Twinreach.Content;
using Twinreach.Tools;

namespace Twinreach.Benchmarks;

/// <summary>
/// A measured run of the walk the game makes for the hints when a level comes on screen, with the
/// hint's own bounds: for every shipped level and a few larger boards, the positions walked,
/// whether the graph was kept, the most bytes its tables held (the tables it outgrew included),
/// the managed memory the process held after the walk, and the time.
/// </summary>
internal static class GraphMemory
{
    public static void Run()
    {
        var (levels, _) = LevelLoader.LoadFolder(Path.Combine(AppContext.BaseDirectory, "content", "levels"));
        // Open boards with long arms have far more positions than either bound allows.
        levels.Add(LevelLoader.Parse(ReplayBenchmarks.OpenBoard(20).Replace("right 6", "right 12").Replace("left 6", "left 12"), "open-20-long.level"));
        Console.WriteLine($"bound: {HintSearch.GraphLimit:N0} positions, {HintSearch.GraphMaxBytes >> 20} MiB");
        Console.WriteLine($"{"level",-26} {"positions",10} {"kept",5} {"reason",10} {"peak MiB",9} {"heap MiB",9} {"ms",7}");
        foreach (var level in levels)
        {
            var clock = Stopwatch.StartNew();
            var graph = StateGraph.Explore(level, maxStates: HintSearch.GraphLimit, maxBytes: HintSearch.GraphMaxBytes);
            double ms = clock.Elapsed.TotalMilliseconds;
            long heap = GC.GetTotalMemory(forceFullCollection: false);
            string reason = graph.Complete ? "" : graph.MemoryReached ? "memory" : "positions";
            Console.WriteLine($"{Path.GetFileName(level.File),-26} {graph.Count,10:N0} {(graph.Complete ? "yes" : "no"),5} {reason,10} {graph.PeakBytes / 1048576.0,9:F1} {heap / 1048576.0,9:F1} {ms,7:F0}");
            graph = null;
            GC.Collect();
        }
    }
}
