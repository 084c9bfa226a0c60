using Twinreach.Engine.Diagnostics;
using Twinreach.Services;
using Twinreach.Tools;

namespace Twinreach.App.Commands;

/// <summary><c>twinreach records [--data-dir DIR] [--json]</c>: the level records and speedruns kept on this machine.</summary>
internal static class RecordsCommand
{
    public static Subcommand Command { get; } = new("records", "[--data-dir DIR] [--json]",
        "Prints what the game keeps of your progress: each shipped level solved, skipped or not yet, with your best moves against par, and your speedruns.",
        """
          --data-dir DIR   read the records kept in DIR (as the game's own --data-dir)
          --json           print one object: "levels" (level, status, best, atPar, noHints, ...) and "runs" (seconds, verified, date)
        A records file that cannot be read is kept aside as records.json.bad, as the game does.
        """,
        Run);

    private static int Run(IReadOnlyList<string> args, ConsoleIo io)
    {
        var arguments = Arguments.Parse(args, ["--json"], ["--data-dir"], [], required: 0);
        string folder = DataFolders.Resolve(arguments.Value("--data-dir")).Data;
        var (levels, errors) = LevelFiles.LoadFileOrFolder(Path.Combine(Program.ContentDir, "levels"));
        if (errors.Count > 0)
        {
            io.Error.WriteLine(ControlCharacters.Escape(errors[0].Message));
            return ExitCode.No;
        }
        IReadOnlyList<LocalLeaderboard.Run> runs;
        try
        {
            runs = RecordsReport.ReadRuns(Path.Combine(folder, LocalLeaderboard.FileName));
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            io.Error.WriteLine(ControlCharacters.Escape($"twinreach records: the runs file cannot be read ({e.Message})"));
            return ExitCode.Usage;
        }
        // Read as the game reads it: a broken records file is kept aside as records.json.bad.
        var records = new LevelRecords(Path.Combine(folder, LevelRecords.FileName));
        io.Out.Write(RecordsReport.Render(levels, records, runs, arguments.Has("--json")));
        return ExitCode.Ok;
    }
}
