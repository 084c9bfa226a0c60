using Twinreach.Engine.Diagnostics;
using Twinreach.Engine.Platform;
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
        A records or runs file that cannot be read is named on standard error and left where it
        is (the game sets it aside when it starts): nothing in DIR is changed. Every run is
        replayed again to tell whether it is verified. Exit 2 when the data folder cannot be read.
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
        // The data folder must be a folder this user can look into; one that does not exist yet
        // holds no records.
        switch (PlatformServices.Files.KindOf(folder))
        {
            case FileKind.Directory:
                try
                {
                    _ = Directory.EnumerateFileSystemEntries(folder).FirstOrDefault();
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    io.Error.WriteLine(ControlCharacters.Escape($"twinreach records: the data folder {folder} cannot be read ({e.Message})"));
                    return ExitCode.Usage;
                }
                break;
            case FileKind.Missing:
                break;
            default:
                io.Error.WriteLine(ControlCharacters.Escape($"twinreach records: the data folder {folder} is not a folder"));
                return ExitCode.Usage;
        }
        // Read as the game reads them, with its log lines on standard error, but only read: a
        // file that cannot be read is named in one line and left where it is (the game may be
        // running on this folder), and the rest is printed.
        void ToStderr(string line) => io.Error.WriteLine(line);
        GameLog.AddSink(ToStderr);
        List<LocalLeaderboard.Run> runs;
        LevelRecords records;
        try
        {
            runs = LocalLeaderboard.ReadRuns(LocalLeaderboard.OpenFile(Path.Combine(folder, LocalLeaderboard.FileName), readOnly: true), levels);
            records = new LevelRecords(Path.Combine(folder, LevelRecords.FileName), readOnly: true);
        }
        finally
        {
            GameLog.RemoveSink(ToStderr);
        }
        io.Out.Write(RecordsReport.Render(levels, records, runs, arguments.Has("--json")));
        return ExitCode.Ok;
    }
}
