using System.Diagnostics;
using System.Globalization;
using Twinreach.Board.Model;
using Twinreach.Tools;

namespace Twinreach.Benchmarks;

/// <summary>
/// A measured run of the exhaust search of <see cref="SolverBenchmarks"/> (579,160 positions) on
/// one core and on every core with 1, 2, 4, 8 and all of the machine's worker threads, the
/// searches of a round interleaved so that the machine's load falls alike on each. Prints, for
/// each, the median, fastest and slowest time and the positions a second they give, the median
/// of each round's ratio to the one-core search beside it, and the load average before and after.
/// </summary>
internal static class SolverScaling
{
    public static void Run(int rounds)
    {
        var room = SearchFixtures.Parse(SearchFixtures.OpenRoom);
        var model = new BoardModel(room);
        foreach (var token in ReplayScript.Parse(SearchFixtures.OpenRoomLost))
            model.TryMove(token.IsLeftHand, token.Dir);
        var lost = model.Save();
        var oneCore = new Solver(room);
        int all = Environment.ProcessorCount;
        int[] workers = [.. new[] { 1, 2, 4, 8 }.Where(w => w < all), all];
        var solvers = workers.Select(w => new Solver(room) { Workers = w }).ToArray();

        double Time(Func<SolveResult> search)
        {
            var clock = Stopwatch.StartNew();
            var result = search();
            double ms = clock.Elapsed.TotalMilliseconds;
            if (result.StatesExplored != SolverBenchmarks.LostPositions || result.Solution is not null)
                throw new InvalidOperationException($"expected {SolverBenchmarks.LostPositions} positions and no solution, got {result.StatesExplored}");
            return ms;
        }

        // Warm-up: the code compiled at its last tier and every table grown to the search's size.
        for (int i = 0; i < 8; i++)
        {
            Time(() => oneCore.Solve(lost, true, 10_000_000, CancellationToken.None));
            foreach (var solver in solvers)
                Time(() => solver.SolveOnAllCores(lost, true, 10_000_000, CancellationToken.None));
        }

        Console.WriteLine($"load average before: {File.ReadAllText("/proc/loadavg").Trim()}");
        var one = new List<double>();
        var every = solvers.Select(_ => new List<double>()).ToArray();
        var ratios = solvers.Select(_ => new List<double>()).ToArray();
        for (int round = 0; round < rounds; round++)
        {
            double single = Time(() => oneCore.Solve(lost, true, 10_000_000, CancellationToken.None));
            one.Add(single);
            for (int s = 0; s < solvers.Length; s++)
            {
                double ms = Time(() => solvers[s].SolveOnAllCores(lost, true, 10_000_000, CancellationToken.None));
                every[s].Add(ms);
                ratios[s].Add(single / ms);
            }
        }
        Console.WriteLine($"load average after:  {File.ReadAllText("/proc/loadavg").Trim()}");
        Console.WriteLine($"{rounds} rounds; ms median (fastest-slowest), M positions/s at the median, ratio to one core (median of the rounds' ratios, lowest-highest)");
        Print("one core", one, null);
        for (int s = 0; s < solvers.Length; s++)
            Print($"every core, {workers[s]} workers", every[s], ratios[s]);
    }

    private static void Print(string name, List<double> times, List<double>? ratios)
    {
        static double Median(List<double> values)
        {
            var sorted = values.Order().ToArray();
            return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
        }
        double median = Median(times);
        string line = string.Create(CultureInfo.InvariantCulture,
            $"{name,-26} {median,7:F1} ms ({times.Min():F1}-{times.Max():F1})  {SolverBenchmarks.LostPositions / median / 1000:F2} M/s");
        if (ratios is not null)
            line += string.Create(CultureInfo.InvariantCulture, $"  {Median(ratios):F2}x ({ratios.Min():F2}-{ratios.Max():F2})");
        Console.WriteLine(line);
    }
}
