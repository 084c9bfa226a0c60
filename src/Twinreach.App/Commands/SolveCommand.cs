/*
 * Searches one level for its shortest solution and reports it as text or JSON. Run reads the
 * limits, loads the level and hands both to a Solver, with a token that Ctrl+C cancels and, on a
 * terminal, a callback that shows progress. Cancellation is checked before any result is reported,
 * so a stopped search prints its notice on standard error and nothing on standard output.
 * Otherwise the exit code tells whether a solution was found.
 */
using System.Diagnostics;
using System.Text.Json;
using Twinreach.Tools;

namespace Twinreach.App.Commands;

/// <summary><c>twinreach solve FILE</c>: the fewest moves that solve a level, found breadth first.</summary>
internal static class SolveCommand
{
    public const int DefaultMaxStates = 2_000_000;

    public static Subcommand Command { get; } = new("solve", "FILE [--no-cuts] [--json] [--max-states N] [--max-memory MB]",
        "Finds the fewest moves that solve the level FILE, with the game's own rules, and prints them as a replay move string, with the waits ('.') a player needs while a cut arm falls away.",
        """
          --no-cuts        never let a door cut an arm
          --json           print the result as JSON
          --max-states N   give up after N states (default 2000000)
          --max-memory MB  give up when the search holds MB megabytes (default 1024)
        On a terminal the search shows its progress on standard error; Ctrl+C stops it.
        """,
        Run);

    private static int Run(IReadOnlyList<string> args, ConsoleIo io)
    {
        var arguments = Arguments.Parse(args, ["--no-cuts", "--json"], ["--max-states", "--max-memory"], ["FILE"], required: 1);
        int maxStates = arguments.Count("--max-states", 1, DefaultMaxStates);
        // The option and its default are in megabytes: shifting right by 20 turns bytes into
        // megabytes, and the multiplication turns them back. The factor is a long because 4096 MB
        // is 4,294,967,296 bytes, more than an int holds.
        long maxBytes = arguments.Count("--max-memory", 1, (int)(Solver.DefaultMaxBytes >> 20)) * (1L << 20);
        var data = LevelFiles.LoadOne(arguments.Positional[0]);
        var clock = Stopwatch.StartNew();
        SolveResult result;
        // Ctrl+C stops a long search cleanly; on a terminal its progress shows as it goes.
        using var cancel = new CancellationTokenSource();
        ConsoleCancelEventHandler onCancel = (_, e) =>
        {
            // Without this the runtime would end the process once the handler returns, before the
            // search could stop and its state count be printed.
            e.Cancel = true;
            cancel.Cancel();
        };
        Console.CancelKeyPress += onCancel;
        bool showProgress = io.ErrorIsTerminal;
        try
        {
            using var solver = new Solver(data) { MaxBytes = maxBytes };
            // The solver takes whether cuts are allowed, so the option is negated. The leading \r
            // in the progress text makes each report overwrite the one before.
            result = solver.Solve(null, !arguments.Has("--no-cuts"), maxStates,
                showProgress ? (states, depth) => io.Error.Write($"\r  {states} states, depth {depth}...") : null, cancel.Token);
        }
        finally
        {
            // CancelKeyPress is a static event: a handler left on it would outlive this run and
            // cancel a source already disposed. The finally removes it even when the search
            // throws.
            Console.CancelKeyPress -= onCancel;
        }
        if (showProgress && result.StatesExplored >= 10_000)
            io.Error.WriteLine();
        if (cancel.IsCancellationRequested)
        {
            io.Error.WriteLine($"{data.Name}: stopped after {result.StatesExplored} states");
            return ExitCode.No;
        }
        double seconds = clock.Elapsed.TotalSeconds;
        // Without a solution there is nothing to examine, so the list is empty rather than null
        // and the JSON still holds an array.
        var mechanics = result.Solution is null ? Array.Empty<string>() : SolutionMechanics.Of(data, result.Solution).ToArray();
        if (arguments.Has("--json"))
        {
            var report = new SolveReport(data.Name, result.Solution is not null, result.Replayable, result.Solution?.Length,
                result.StatesExplored, result.GaveUp, Math.Round(seconds, 3), mechanics);
            io.Out.WriteLine(JsonSerializer.Serialize(report, ToolJson.Default.SolveReport));
        }
        else if (result.Solution is null)
        {
            // GaveUp separates a search that hit a limit, where the level may still be solvable,
            // from one that ran out of states to try. The shift rounds down: 3,500,000 bytes print
            // as 3 MB.
            io.Out.WriteLine(result.GaveUp
                ? $"{data.Name}: gave up after {result.StatesExplored} states ({result.PeakBytes >> 20} MB)"
                : $"{data.Name}: no solution ({result.StatesExplored} states explored)");
        }
        else
        {
            // The number counts the moves of Solution, while the string is Replayable, which also
            // carries the waits, so it can be longer than the number says.
            io.Out.WriteLine($"{data.Name}: {result.Solution.Length} moves: {result.Replayable}");
            io.Out.WriteLine($"  {result.StatesExplored} states in {seconds:F2} s; uses {(mechanics.Length == 0 ? "moves only" : string.Join(", ", mechanics))}");
        }
        return result.Solution is null ? ExitCode.No : ExitCode.Ok;
    }
}
