/*
 * Measures one level or a folder of levels and prints the results as JSON or as a table. Run loads
 * the levels, names the broken files on standard error, hands the rest to Analyzer.AnalyzeAll and
 * then formats what comes back. Progress and problems stay on standard error, so standard output
 * holds only the results and can be piped. Report serves the JSON form alone, while the table
 * reads the LevelAnalysis values directly.
 */
using System.Text.Json;
using Twinreach.Tools;

namespace Twinreach.App.Commands;

/// <summary><c>twinreach analyze FILE|DIR</c>: a designer's measures of levels, from their whole state graphs.</summary>
internal static class AnalyzeCommand
{
    public static Subcommand Command { get; } = new("analyze", "FILE|DIR [--json] [--max-states N]",
        "Measures every level of DIR, or the one level FILE, on its whole state graph: par, positions (all, and within par moves of the start), the share of them that are lost, the plans at par, which blocks, buttons and doors matter, which mechanics are forced, whether a greedy player solves it, how much of its solution is walking, and a difficulty estimate (explained in content/levels/README.md).",
        """
          --json           print a list with one object per level
          --max-states N   stop a level's walk after N positions (default 2000000); its counts are then lower bounds
        Progress goes to standard error, a line a level.
        """,
        Run);

    private static int Run(IReadOnlyList<string> args, ConsoleIo io)
    {
        var arguments = Arguments.Parse(args, ["--json"], ["--max-states"], ["FILE|DIR"], required: 1);
        int maxStates = arguments.Count("--max-states", 1, Analyzer.DefaultMaxStates);
        var (levels, errors) = LevelFiles.LoadFileOrFolder(arguments.Positional[0]);
        foreach (var error in errors)
            io.Error.WriteLine(Twinreach.Engine.Diagnostics.ControlCharacters.Escape(error.Message));
        // One level file that cannot be read is an input that cannot be read, as for every other
        // command; a folder's broken files are findings among its levels.
        if (levels.Count == 0)
            return Directory.Exists(arguments.Positional[0]) ? ExitCode.No : ExitCode.Usage;
        int done = 0;
        // The lock keeps the counter and its line together, so that results reported from several
        // threads could neither repeat a number nor print out of step.
        var progress = new object();
        var results = Analyzer.AnalyzeAll(levels, maxStates, result =>
        {
            lock (progress)
                io.Error.WriteLine($"analyzed {++done}/{levels.Count}: {result.File}");
        });
        if (arguments.Has("--json"))
        {
            // The serializer metadata is for a List of AnalyzeReport, hence the ToList.
            var reports = results.Select(Report).ToList();
            io.Out.WriteLine(JsonSerializer.Serialize(reports, ToolJson.Default.ListAnalyzeReport));
        }
        else
        {
            // The column widths here repeat those of the row below and must change with them.
            io.Out.WriteLine($"{"file",-28} {"par",4} {"states",9} {"in par",8} {"dead",6} {"dead≤par",8} {"plans",6} {"greedy",6} {"walk",5} {"diff",6}  forced");
            foreach (var r in results)
            {
                io.Out.WriteLine($"{r.File,-28} {r.Par?.ToString() ?? "-",4} {r.States,9} {r.StatesWithinPar,8} {r.DeadShare,6:P0} {r.DeadShareWithinPar,8:P0} {r.Plans,6} {(r.GreedySolves ? "solves" : "no"),6} {r.WalkingShare,5:P0} {r.Difficulty,6:F1}  {string.Join(", ", r.Forced)}");
                if (r.Par is not null)
                    io.Out.WriteLine($"  par without: {string.Join(", ", r.ParWithout.Select(m => $"{m.Key} {m.Value?.ToString() ?? "-"}"))}");
                if (r.Problem is not null)
                    io.Out.WriteLine($"  note: {r.Problem}");
                // An element is listed when its ParWithout equals the level's par, for example 12
                // against a par of 12.
                foreach (var e in r.Elements.Where(e => e.ParWithout == r.Par))
                    io.Out.WriteLine($"  decoration: {e.Element}");
            }
        }
        // One broken file or one level without a par makes the exit code 1, even though the
        // results for the others were printed.
        return errors.Count > 0 || results.Any(r => r.Par is null) ? ExitCode.No : ExitCode.Ok;
    }

    /// <summary>
    /// The arguments are positional, so their order must follow AnalyzeReport. The five mechanics
    /// are looked up by key, whereas the table prints whatever entries ParWithout holds.
    /// </summary>
    private static AnalyzeReport Report(LevelAnalysis r) => new(
        r.File, r.Name, r.Par, r.States, r.Complete, r.StatesWithinPar, r.DeadShare, r.DeadShareWithinPar, r.Plans,
        r.Elements.Select(e => new ElementReport(e.Element, e.ParWithout)).ToList(), r.Decorations, r.Forced,
        r.GreedySolves, r.Solution, r.WalkingShare, r.Difficulty, r.Problem, r.LostWithinPar,
        new ParWithoutReport(r.ParWithout["push"], r.ParWithout["basePush"], r.ParWithout["press"], r.ParWithout["cut"], r.ParWithout["crush"]));
}
