using System.Diagnostics;
using Twinreach.Content;
using Twinreach.Tools;

namespace Twinreach.Benchmarks;

/// <summary>
/// A measured run of the hint as the game asks it: for every shipped level, positions reached by
/// up to 60 seeded random moves (undo and restart among them), each answered by the hint search
/// from the game's own undo history. Prints the 50th and 99th percentiles and the slowest answer
/// per level and over all: once with the search alone (a hint asked before the level's graph is
/// walked) and once with the graph the game walks when the level starts.
/// </summary>
internal static class HintLatency
{
    public static void Run(int positionsPerLevel)
    {
        var (levels, _) = LevelLoader.LoadFolder(Path.Combine(AppContext.BaseDirectory, "content", "levels"));
        var all = new List<double>();
        var allGraph = new List<double>();
        Console.WriteLine($"{"level",-26} {"p50 ms",8} {"p99 ms",8} {"max ms",8}  lost   with the graph: {"p50",6} {"p99",6} {"max",6}  (graph ms)");
        foreach (var level in levels)
        {
            var times = new List<double>();
            var graphTimes = new List<double>();
            int lost = 0;
            var walk = Stopwatch.StartNew();
            var graph = HintSearch.StartGraph(level, CancellationToken.None).Result;
            double graphMs = walk.Elapsed.TotalMilliseconds;
            var random = new Random(level.Name.Length * 7919 + positionsPerLevel);
            // One hint first, so the first figure is not the JIT's.
            using (var warm = new ReplayRunner(level))
                HintSearch.Find(level, warm.Headless.StepStack.snapshots, CancellationToken.None);
            for (int p = 0; p < positionsPerLevel; p++)
            {
                int length = random.Next(0, 61);
                var moves = new char[length];
                for (int i = 0; i < length; i++)
                    moves[i] = random.Next(100) switch { < 8 => 'u', < 10 => 'r', _ => "wasdijkl"[random.Next(8)] };
                using var replay = new ReplayRunner(level);
                replay.Play(ReplayScript.Parse(new string(moves) + "."));
                if (replay.Solved)
                    continue;
                var clock = Stopwatch.StartNew();
                var hint = HintSearch.Find(level, replay.Headless.StepStack.snapshots, CancellationToken.None);
                times.Add(clock.Elapsed.TotalMilliseconds);
                if (hint.NextMove is null)
                    lost++;
                clock.Restart();
                var fromGraph = HintSearch.Find(level, replay.Headless.StepStack.snapshots, graph, CancellationToken.None);
                graphTimes.Add(clock.Elapsed.TotalMilliseconds);
                if (fromGraph.NextMove.HasValue != hint.NextMove.HasValue || fromGraph.UndoToSolvable != hint.UndoToSolvable)
                    throw new InvalidOperationException($"{level.Name}: the graph says {fromGraph}, the search {hint}");
            }
            all.AddRange(times);
            allGraph.AddRange(graphTimes);
            Console.WriteLine($"{Path.GetFileName(level.File),-26} {Percentile(times, 0.5),8:F1} {Percentile(times, 0.99),8:F1} {times.DefaultIfEmpty().Max(),8:F1}  {lost,2}/{times.Count,-2}                {Percentile(graphTimes, 0.5),6:F1} {Percentile(graphTimes, 0.99),6:F1} {graphTimes.DefaultIfEmpty().Max(),6:F1}  ({(graph is null ? "too large" : graphMs.ToString("F0", System.Globalization.CultureInfo.InvariantCulture))})");
        }
        Console.WriteLine($"{"all",-26} {Percentile(all, 0.5),8:F1} {Percentile(all, 0.99),8:F1} {all.DefaultIfEmpty().Max(),8:F1}                       {Percentile(allGraph, 0.5),6:F1} {Percentile(allGraph, 0.99),6:F1} {allGraph.DefaultIfEmpty().Max(),6:F1}");
    }

    private static double Percentile(List<double> values, double share)
    {
        if (values.Count == 0)
            return 0;
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(share * sorted.Count) - 1)];
    }
}
