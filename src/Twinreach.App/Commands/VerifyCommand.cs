/*
 * Checks a folder of levels, or a single one, by solving them and comparing each result with what
 * its file declares. Run loads the levels, has VerifyAll solve them in parallel, then walks levels
 * and verdicts together on one thread, writing pars, collecting JSON reports and table lines, and
 * working out the exit code. A file that can't be loaded fails the run even when the levels that
 * did load pass.
 */
using System.Diagnostics;
using System.Text.Json;
using Twinreach.Content;
using Twinreach.Tools;

namespace Twinreach.App.Commands;

/// <summary><c>twinreach verify [DIR]</c>: solves every level of a folder and checks its par.</summary>
internal static class VerifyCommand
{
    public static Subcommand Command { get; } = new("verify", "[DIR|FILE] [--json] [--write-par] [--no-decorations] [--max-states N]",
        "Solves every level of DIR (default: the shipped levels), or the one level FILE, on every core, checks each against its par: header and each mechanic its forces: header names (forbidden, the level must not be solvable within par + 4 moves), and warns about blocks, buttons and doors whose removal does not change the par.",
        """
          --json             print the results as JSON
          --write-par        write the par the solver finds into each file's par: header
          --no-decorations   skip the check for blocks, buttons and doors that do not matter
          --max-states N     give up on a level after N states (default 2000000)
        Progress goes to standard error, a line a level (on a terminal, one line that rewrites itself).
        """,
        Run);

    private static int Run(IReadOnlyList<string> args, ConsoleIo io)
    {
        var arguments = Arguments.Parse(args, ["--json", "--write-par", "--no-decorations"], ["--max-states"], ["DIR"], required: 0);
        int maxStates = arguments.Count("--max-states", 1, SolveCommand.DefaultMaxStates);
        bool json = arguments.Has("--json"), writePar = arguments.Has("--write-par"), decorations = !arguments.Has("--no-decorations");
        string path = arguments.Positional.Count == 1 ? arguments.Positional[0] : Path.Combine(Program.ContentDir, "levels");
        var clock = Stopwatch.StartNew();
        var (levels, errors) = LevelFiles.LoadFileOrFolder(path);
        foreach (var error in errors)
            io.Error.WriteLine(Twinreach.Engine.Diagnostics.ControlCharacters.Escape(error.Message));
        // A folder without a single level has nothing to tabulate: its one error says it all.
        if (levels.Count == 0 && errors.Count > 0 && !json)
            return ExitCode.No;
        var verdicts = VerifyAll(levels, decorations, maxStates, io);

        bool failed = errors.Count > 0;
        var reports = new List<VerifyLevelReport>();
        var lines = new List<string>();
        // Zip pairs by position, so this relies on VerifyAll keeping the levels' order; otherwise
        // one level's par could be written into another's file.
        foreach (var (level, verdict) in levels.Zip(verdicts))
        {
            // Files are written here, one at a time after the solving is over. A level with no par
            // found, or whose header already agrees, is left untouched.
            if (writePar && verdict.Par is { } found && verdict.HeaderPar != found)
                Verifier.WritePar(level.File, found);
            // With --write-par a found par is enough to pass, even where verdict.Ok is false; a
            // level without one still needs verdict.Ok.
            bool ok = verdict.Ok || (writePar && verdict.Par is not null);
            failed |= !ok;
            reports.Add(new VerifyLevelReport(verdict.File, verdict.Name, ok, verdict.Par, verdict.HeaderPar, verdict.States,
                Math.Round(verdict.Time.TotalSeconds, 3), verdict.Mechanics, verdict.Decorations, verdict.Problem));
            // The widths match the header row printed below: the time is 7 wide plus its "s",
            // which fills the header's 8. Alignment only pads, so a longer name pushes the rest of
            // its row to the right.
            lines.Add($"{verdict.File,-28} {verdict.Name,-22} {verdict.Par?.ToString() ?? "-",4} {verdict.HeaderPar?.ToString() ?? "-",5} {verdict.States,8} {verdict.Time.TotalSeconds,7:F2}s  {string.Join(", ", verdict.Mechanics)}");
            if (!ok)
                lines.Add($"  error: {verdict.Problem}");
            else if (writePar && verdict.Problem is not null)
                lines.Add($"  wrote par: {verdict.Par}");
            foreach (var decoration in verdict.Decorations)
                lines.Add($"  warning: {decoration} does not change the par");
        }
        if (json)
        {
            var report = new VerifyReport(!failed, reports, errors.Select(e => e.Message).ToList(), Math.Round(clock.Elapsed.TotalSeconds, 3));
            io.Out.WriteLine(JsonSerializer.Serialize(report, ToolJson.Default.VerifyReport));
            return failed ? ExitCode.No : ExitCode.Ok;
        }
        io.Out.WriteLine($"{"file",-28} {"name",-22} {"par",4} {"file",5} {"states",8} {"time",8}  mechanics");
        foreach (var line in lines)
            io.Out.WriteLine(line);
        // This adds up each level's own time, so it can exceed the clock: four levels of 2 s
        // solved side by side give 8 s here. Dividing the states by it gives the rate of one core.
        double solverSeconds = verdicts.Sum(v => v.Time.TotalSeconds);
        // Summing ints throws on overflow, and 1,100 levels of 2,000,000 states already pass the
        // int limit, hence the cast.
        long states = verdicts.Sum(v => (long)v.States);
        io.Out.WriteLine($"{levels.Count} levels, {errors.Count} broken, {verdicts.Count(v => !v.Ok)} with problems, {clock.Elapsed.TotalSeconds:F1} s on {Environment.ProcessorCount} cores");
        // With no levels, or no measurable time, the division would print NaN or infinity.
        if (solverSeconds > 0)
            io.Out.WriteLine($"{states} states in {solverSeconds:F2} s of solving: {states / solverSeconds:F0} states a second on one core");
        return failed ? ExitCode.No : ExitCode.Ok;
    }

    /// <summary>
    /// Every level's verdict, in the levels' order, found on every core. Each level that finishes
    /// is told on standard error as it does: a line each, or on a terminal one line kept current.
    /// </summary>
    private static List<LevelVerdict> VerifyAll(List<LevelData> levels, bool decorations, int maxStates, ConsoleIo io)
    {
        // Each task writes only the slot of its own index, so the array needs no lock and keeps
        // the levels' order whichever finishes first.
        var verdicts = new LevelVerdict[levels.Count];
        int done = 0;
        var progress = new object();
        Parallel.For(0, levels.Count, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, i =>
        {
            // Solving stays outside the lock; inside it, the levels would be solved one after
            // another.
            verdicts[i] = Verifier.VerifyOne(levels[i], decorations, maxStates);
            // The count and the writing share one lock, so the numbers come out in rising order
            // and lines from different threads don't mix.
            lock (progress)
            {
                done++;
                string line = $"verified {done}/{levels.Count}: {verdicts[i].File} ({(verdicts[i].Ok ? "ok" : verdicts[i].Problem)})";
                // \r goes back to the line's start and the escape sequence clears it to the end,
                // so a short line leaves no tail of a longer one.
                if (io.ErrorIsTerminal)
                    io.Error.Write($"\r\u001b[K{line}");
                else
                    io.Error.WriteLine(line);
            }
        });
        // The rewritten line has no newline of its own; without this the table would start on the
        // same line.
        if (io.ErrorIsTerminal && levels.Count > 0)
            io.Error.WriteLine();
        return verdicts.ToList();
    }
}
