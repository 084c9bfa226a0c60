/*
 * Plays a move string in the headless game and prints the hint the game would give at that point.
 * Run first makes sure that play is not frozen, then asks for the hint and sorts the result into a
 * next move, a number of undos or neither. That outcome decides both the output and the exit code.
 */
using System.Text.Json;
using Twinreach.Tools;

namespace Twinreach.App.Commands;

/// <summary><c>twinreach hint FILE [MOVES] [--json]</c>: what the game's hint says after MOVES are played.</summary>
internal static class HintCommand
{
    public static Subcommand Command { get; } = new("hint", "FILE [MOVES] [--json]",
        "Plays MOVES on the level FILE in the game's own scene, headless, and prints what the game's hint says then: the next move of a shortest solution, or how many undos lead back to a position that can still be solved.",
        """
        MOVES: as for replay (w a s d, i j k l, u, r, .); none asks at the level's start
          --json   print one object: {"move": "d" or null, "undo": N or null, "solvable": true|false|null, "states": N, "ms": T,
                   "gaveUp": true|false, "memoryBytes": N}; a search that gave up says "solvable": null
        Exit 1 when there is no hint: the level is solved, an arm is still falling, or no position can be solved.
        """,
        Run);

    private static int Run(IReadOnlyList<string> args, ConsoleIo io)
    {
        var arguments = Arguments.Parse(args, ["--json"], [], ["FILE", "MOVES"], required: 1);
        var tokens = arguments.Moves(1);
        var data = LevelFiles.LoadOne(arguments.Positional[0]);
        // The hint as the game gives it: the game's own scene, the moves played as taps.
        using var game = new HeadlessGame(new[] { data }, 0);
        game.Play(tokens);
        // This is static state that the game's scene drives, so it tells something about this
        // level only after Play has run.
        if (!Twinreach.Flow.LevelController.controlsEnabled)
        {
            io.Error.WriteLine("twinreach hint: no hint while play is frozen (the level is solved, or an arm is still falling: add a '.' to wait)");
            return ExitCode.No;
        }
        var (result, shown) = game.AskForHint(TimeSpan.FromMinutes(10));
        var move = result.NextMove;
        // An undo count is given only when there is no next move, the search finished, and some
        // earlier position can be solved. Otherwise it stays null, which the JSON shows and the
        // exit code relies on.
        int? undo = move is null && !result.GaveUp && !result.NowhereSolvable ? result.UndoToSolvable : null;
        if (arguments.Has("--json"))
        {
            // A search that gave up does not know whether the position can be solved.
            var report = new HintReport(move?.ToString(), undo, result.GaveUp ? null : result.Solvable, result.States,
                Math.Round(result.Time.TotalMilliseconds, 1), result.GaveUp, result.PeakBytes);
            io.Out.WriteLine(JsonSerializer.Serialize(report, ToolJson.Default.HintReport));
        }
        else
        {
            io.Out.WriteLine(move is { } token ? $"{shown} ({token})" : shown);
            // Shifting by 20 turns bytes into units of 1,048,576, so 268,435,456 bytes print as
            // 256 MB.
            io.Out.WriteLine($"  {result.States} states in {result.Time.TotalMilliseconds:F0} ms{(result.GaveUp ? $", gave up at {result.PeakBytes >> 20} MB" : "")}");
        }
        // A search that gave up without a move also ends in 1, since it leaves both values null.
        return move is not null || undo is not null ? ExitCode.Ok : ExitCode.No;
    }
}
