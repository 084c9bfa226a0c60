/*
 * Plays a move string on a level without a window and prints the resulting board, as words or as
 * JSON. ReplayRunner applies the moves, and BoardDescription then reads the level's model, so the
 * model must be taken after Play. Both forms describe that same model.
 */
using System.Text.Json;
using Twinreach.Presentation;
using Twinreach.Tools;

namespace Twinreach.App.Commands;

/// <summary><c>twinreach describe FILE [MOVES] [--json]</c>: the board in words after MOVES, as the game's description panel shows it.</summary>
internal static class DescribeCommand
{
    public static Subcommand Command { get; } = new("describe", "FILE [MOVES] [--json]",
        "Plays MOVES on the level FILE headless, with the game's own rules, and prints the board in words, the same text the game's description panel shows: each hand's cell, facing, segments left and what lies next to it each way, where the other hand is, every button and door with its mark and state, the blocks and loose hands.",
        """
        MOVES: as for replay (w a s d, i j k l, u, y, r, .); none describes the level's start
          --json   print the same facts as one object: "columns", "rows", "solved", "moves", "settled", "hands" (each with
                   "hand", "column", "row", "facing", "segmentsLeft", "segments", "standsOn" (a button or door, or null) and "sides": "direction", "free",
                   "then"), "otherHand", "buttons" ("mark", "kind", "column", "row", "pressed", "doors"), "doors" ("mark",
                   "column", "row", "open") and "things" ("kind": "block" or "loose hand", "column", "row")
        Columns count from the left and rows from the top, both from 1. Exit 0 when the moves solve the level, 1 when not.
        """,
        Run);

    private static int Run(IReadOnlyList<string> args, ConsoleIo io)
    {
        var arguments = Arguments.Parse(args, ["--json"], [], ["FILE", "MOVES"], required: 1);
        // The moves are parsed before the level is loaded, so a bad move string is reported first.
        // Without MOVES the list is empty and the board is shown at its start.
        var tokens = arguments.Moves(1);
        var data = LevelFiles.LoadOne(arguments.Positional[0]);
        using var replay = new ReplayRunner(data);
        replay.Play(tokens);
        var model = replay.Headless.Level.model;
        if (arguments.Has("--json"))
            io.Out.WriteLine(JsonSerializer.Serialize(BoardDescription.Facts(model), ToolJson.Default.BoardFacts));
        else
            io.Out.Write(BoardDescription.Text(data.Name, model));
        // Exit code 1 here is an answer, not a failure: the description has been printed, but the
        // moves do not solve the level.
        return replay.Solved ? ExitCode.Ok : ExitCode.No;
    }
}
