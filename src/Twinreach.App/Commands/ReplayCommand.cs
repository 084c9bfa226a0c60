/*
 * Plays one move string on one level from start to finish, prints the resulting board once as text
 * or JSON, and turns whether the level ended solved into the exit code.
 */
using Twinreach.Tools;

namespace Twinreach.App.Commands;

/// <summary><c>twinreach replay FILE MOVES [--json]</c>: plays a move string headless and prints the board.</summary>
internal static class ReplayCommand
{
    public static Subcommand Command { get; } = new("replay", "FILE MOVES [--json]",
        "Plays MOVES on the level FILE headless, with the game's own rules, and prints the board as text.",
        """
        MOVES: w a s d move the left hand, i j k l the right hand, u undoes, y redoes, r restarts, . waits a second
          --json   print the board as JSON (see content/levels/README.md)
        """,
        Run);

    private static int Run(IReadOnlyList<string> args, ConsoleIo io)
    {
        var arguments = Arguments.Parse(args, ["--json"], [], ["FILE", "MOVES"], required: 2);
        var tokens = arguments.Moves(1);
        var data = LevelFiles.LoadOne(arguments.Positional[0]);
        using var replay = new ReplayRunner(data);
        replay.Play(tokens);
        io.Out.Write(arguments.Has("--json") ? ReplayJson.Write(replay) : BoardText.Render(replay));
        // A run that plays and prints normally still gives ExitCode.No when the level isn't
        // solved, so a script can test a solution by the exit code alone.
        return replay.Solved ? ExitCode.Ok : ExitCode.No;
    }
}
