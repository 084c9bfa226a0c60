using Twinreach.App;
using Twinreach.Content;
using Twinreach.Engine.Diagnostics;
using Twinreach.Engine.Platform;
using Twinreach.Tools;

namespace Twinreach.App;

internal static class Program
{
    public const int Ok = 0, Failed = 1, BadUsage = 2;

    public static int Main(string[] args) => Run(args);

    public static int Run(string[] args)
    {
        if (args.Length > 0 && args[0] == "replay")
            return Replay(args.Skip(1).ToList());
        if (args.Length > 0 && args[0] == "solve")
            return Solve(args.Skip(1).ToList());
        if (args.Length > 0 && args[0] == "verify")
            return Verify(args.Skip(1).ToList());
        if (args.Length > 0 && args[0] == "hint")
            return Hint(args.Skip(1).ToList());
        if (args.Length > 0 && args[0] == "records")
            return Records(args.Skip(1).ToList());

        GameOptions options;
        try
        {
            options = CommandLine.ParseGame(args);
        }
        catch (CommandLine.UsageException e)
        {
            Console.Error.WriteLine(ControlCharacters.Escape($"twinreach: {e.Message} (see --help)"));
            return BadUsage;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(CommandLine.Usage);
            return Ok;
        }
        return Play(options);
    }

    private static string ContentDir => Path.Combine(AppContext.BaseDirectory, "content");

    private static int Play(GameOptions options)
    {
        // Everything that can refuse the command line is checked before the data folder or the
        // log exists: a refused start prints its one line and leaves nothing behind.
        string levelsDir = options.LevelsDir ?? Path.Combine(ContentDir, "levels");
        var (levels, errors) = LevelLoader.LoadFolder(levelsDir);
        if (errors.Count > 0)
        {
            // The game refuses to start on a broken level folder, naming the first fault.
            Console.Error.WriteLine(errors[0].Message);
            return Failed;
        }
        if (options.Level is { } level && level >= levels.Count)
        {
            Console.Error.WriteLine($"twinreach: --level {level}: there are only {levels.Count} levels (0 to {levels.Count - 1})");
            return BadUsage;
        }

        var folders = DataFolders.Resolve(options.DataDir);
        using var log = StartLog(folders);
        string version = typeof(Program).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        GameLog.Info($"Twinreach {version} starting; data folder {folders.Data}");
        PlatformServices.Preferences = new PreferenceStore(folders.PreferencesFile);
        Twinreach.Flow.SaveLoadData.DataFolder = folders.Data;
        var profile = new Twinreach.Services.LocalGameServices(Path.Combine(folders.Data, Twinreach.Services.LocalGameServices.FileName));
        PlatformServices.GameServices = profile;

        using var game = new TwinreachGame(options, levels, ContentDir);
        game.Run();
        profile.Flush();
        // Progress a full disk kept from the file gets one more try, now there may be room.
        Twinreach.Flow.SaveLoadData.RetryFailedSave();
        GameLog.Info("Twinreach closed");
        return Ok;
    }

    private static int Replay(List<string> args)
    {
        bool json = args.Remove("--json");
        if (args.Count != 2 || args.Any(a => a.StartsWith("--", StringComparison.Ordinal)))
        {
            Console.Error.WriteLine("usage: twinreach replay FILE MOVES [--json]");
            return BadUsage;
        }
        IReadOnlyList<ReplayToken> tokens;
        try
        {
            tokens = ReplayScript.Parse(args[1]);
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine(ControlCharacters.Escape($"twinreach replay: {e.Message}"));
            return BadUsage;
        }
        if (LoadLevel(args[0]) is not { } data)
            return Failed;
        using var replay = new ReplayRunner(data);
        replay.Play(tokens);
        Console.Write(json ? ReplayJson.Write(replay) : BoardText.Render(replay));
        return Ok;
    }

    /// <summary>records [--data-dir DIR] [--json]: what the level records and the runs file hold, for a player to see or back up.</summary>
    private static int Records(List<string> args)
    {
        bool json = args.Remove("--json");
        string? dataDir = null;
        int at = args.IndexOf("--data-dir");
        if (at >= 0 && at + 1 < args.Count)
        {
            dataDir = args[at + 1];
            args.RemoveRange(at, 2);
        }
        if (args.Count != 0)
        {
            Console.Error.WriteLine("usage: twinreach records [--data-dir DIR] [--json]");
            return BadUsage;
        }
        string folder = DataFolders.Resolve(dataDir).Data;
        var (levels, errors) = LevelLoader.LoadFolder(Path.Combine(ContentDir, "levels"));
        if (errors.Count > 0)
        {
            Console.Error.WriteLine(errors[0].Message);
            return Failed;
        }
        IReadOnlyList<Twinreach.Services.LocalLeaderboard.Run> runs;
        try
        {
            runs = RecordsReport.ReadRuns(Path.Combine(folder, Twinreach.Services.LocalLeaderboard.FileName));
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Console.Error.WriteLine(ControlCharacters.Escape($"twinreach records: the runs file cannot be read ({e.Message})"));
            return Failed;
        }
        // Read as the game reads it: a broken records file is kept aside as records.json.bad.
        var records = new Twinreach.Services.LevelRecords(Path.Combine(folder, Twinreach.Services.LevelRecords.FileName));
        Console.Write(RecordsReport.Render(levels, records, runs, json));
        return Ok;
    }

    private static int Hint(List<string> args)
    {
        bool json = args.Remove("--json");
        if (args.Count is < 1 or > 2 || args.Any(a => a.StartsWith("--", StringComparison.Ordinal)))
        {
            Console.Error.WriteLine("usage: twinreach hint FILE [MOVES] [--json]");
            return BadUsage;
        }
        IReadOnlyList<ReplayToken> tokens;
        try
        {
            tokens = ReplayScript.Parse(args.Count == 2 ? args[1] : "");
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine($"twinreach hint: {e.Message}");
            return BadUsage;
        }
        if (LoadLevel(args[0]) is not { } data)
            return Failed;
        // The hint as the game gives it: the game's own scene, the moves played as taps.
        using var game = new HeadlessGame(new[] { data }, 0);
        game.Play(tokens);
        if (!Twinreach.Flow.LevelController.controlsEnabled)
        {
            Console.Error.WriteLine("twinreach hint: no hint while play is frozen (the level is solved, or an arm is still falling: add a '.' to wait)");
            return Failed;
        }
        var (result, shown) = game.AskForHint(TimeSpan.FromMinutes(10));
        var move = result.NextMove;
        int? undo = move is null && !result.GaveUp && !result.NowhereSolvable ? result.UndoToSolvable : null;
        if (json)
        {
            Console.WriteLine(System.Text.Json.JsonSerializer.Serialize(new
            {
                move = move?.ToString(),
                undo,
                solvable = result.Solvable,
                states = result.States,
                ms = Math.Round(result.Time.TotalMilliseconds, 1),
            }));
        }
        else
        {
            Console.WriteLine(move is { } token ? $"{shown} ({token})" : shown);
            Console.WriteLine($"  {result.States} states in {result.Time.TotalMilliseconds:F0} ms");
        }
        return move is not null || undo is not null ? Ok : Failed;
    }

    private static int Solve(List<string> args)
    {
        bool noCuts = args.Remove("--no-cuts");
        bool json = args.Remove("--json");
        if (TakeMaxStates(args, "solve") is not { } maxStates)
            return BadUsage;
        if (args.Count != 1 || args[0].StartsWith("--", StringComparison.Ordinal))
        {
            Console.Error.WriteLine("usage: twinreach solve FILE [--no-cuts] [--json] [--max-states N]");
            return BadUsage;
        }
        if (LoadLevel(args[0]) is not { } data)
            return Failed;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        SolveResult result;
        // Ctrl+C stops a long search cleanly; on a terminal its progress shows as it goes.
        using var cancel = new CancellationTokenSource();
        ConsoleCancelEventHandler onCancel = (_, e) =>
        {
            e.Cancel = true;
            cancel.Cancel();
        };
        Console.CancelKeyPress += onCancel;
        bool showProgress = !Console.IsErrorRedirected;
        using (var solver = new Solver(data))
            result = solver.Solve(null, !noCuts, maxStates, cancel.Token,
                showProgress ? (states, depth) => Console.Error.Write($"\r  {states} states, depth {depth}...") : null);
        Console.CancelKeyPress -= onCancel;
        if (showProgress && result.StatesExplored >= 10_000)
            Console.Error.WriteLine();
        if (cancel.IsCancellationRequested)
        {
            Console.Error.WriteLine($"{data.Name}: stopped after {result.StatesExplored} states");
            return Failed;
        }
        double seconds = clock.Elapsed.TotalSeconds;
        var mechanics = result.Solution is null ? Array.Empty<string>() : SolutionMechanics.Of(data, result.Solution).ToArray();
        if (json)
        {
            Console.WriteLine(System.Text.Json.JsonSerializer.Serialize(new
            {
                level = data.Name,
                solved = result.Solution is not null,
                solution = result.Replayable,
                length = result.Solution?.Length,
                states = result.StatesExplored,
                gaveUp = result.GaveUp,
                seconds = Math.Round(seconds, 3),
                mechanics,
            }));
        }
        else if (result.Solution is null)
        {
            Console.WriteLine(result.GaveUp
                ? $"{data.Name}: gave up after {result.StatesExplored} states"
                : $"{data.Name}: no solution ({result.StatesExplored} states explored)");
        }
        else
        {
            Console.WriteLine($"{data.Name}: {result.Solution.Length} moves: {result.Replayable}");
            Console.WriteLine($"  {result.StatesExplored} states in {seconds:F2} s; uses {(mechanics.Length == 0 ? "moves only" : string.Join(", ", mechanics))}");
        }
        return result.Solution is null ? Failed : Ok;
    }

    private static int Verify(List<string> args)
    {
        bool writePar = args.Remove("--write-par");
        bool decorations = !args.Remove("--no-decorations");
        if (TakeMaxStates(args, "verify") is not { } maxStates)
            return BadUsage;
        if (args.Count > 1 || args.Any(a => a.StartsWith("--", StringComparison.Ordinal)))
        {
            Console.Error.WriteLine("usage: twinreach verify [DIR] [--write-par] [--no-decorations] [--max-states N]");
            return BadUsage;
        }
        string folder = args.Count == 1 ? args[0] : Path.Combine(ContentDir, "levels");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var (levels, errors) = LevelLoader.LoadFolder(folder);
        foreach (var error in errors)
            Console.WriteLine(error.Message);
        if (levels.Count == 0)
            return Failed;
        var verdicts = Verifier.Verify(levels, decorations, maxStates);
        Console.WriteLine($"{"file",-28} {"name",-22} {"par",4} {"file",5} {"states",8} {"time",8}  mechanics");
        bool failed = errors.Count > 0;
        foreach (var verdict in verdicts)
        {
            if (writePar && verdict.Par is { } found && verdict.HeaderPar != found)
            {
                Verifier.WritePar(Path.Combine(folder, verdict.File), found);
            }
            bool ok = verdict.Ok || (writePar && verdict.Par is not null);
            failed |= !ok;
            Console.WriteLine($"{ControlCharacters.Escape(verdict.File),-28} {ControlCharacters.Escape(verdict.Name),-22} {verdict.Par?.ToString() ?? "-",4} {verdict.HeaderPar?.ToString() ?? "-",5} {verdict.States,8} {verdict.Time.TotalSeconds,7:F2}s  {string.Join(", ", verdict.Mechanics)}");
            if (!ok)
                Console.WriteLine($"  error: {ControlCharacters.Escape(verdict.Problem ?? "")}");
            else if (writePar && verdict.Problem is not null)
                Console.WriteLine($"  wrote par: {verdict.Par}");
            foreach (var decoration in verdict.Decorations)
                Console.WriteLine($"  warning: {decoration} does not change the par");
        }
        double solverSeconds = verdicts.Sum(v => v.Time.TotalSeconds);
        long states = verdicts.Sum(v => (long)v.States);
        Console.WriteLine($"{levels.Count} levels, {errors.Count} broken, {verdicts.Count(v => !v.Ok)} with problems, {clock.Elapsed.TotalSeconds:F1} s on {Environment.ProcessorCount} cores");
        if (solverSeconds > 0)
            Console.WriteLine($"{states} states in {solverSeconds:F2} s of solving: {states / solverSeconds:F0} states a second on one core");
        return failed ? Failed : Ok;
    }

    /// <summary>A level file, or null after printing its one-line error.</summary>
    private static LevelData? LoadLevel(string path)
    {
        try
        {
            return LevelLoader.Load(path);
        }
        catch (LevelFormatException e)
        {
            Console.Error.WriteLine(e.Message);
            return null;
        }
    }

    /// <summary>
    /// Takes "--max-states N" out of <paramref name="args"/>: the limit (2,000,000 when absent), or
    /// null after printing the mistake.
    /// </summary>
    private static int? TakeMaxStates(List<string> args, string command)
    {
        int at = args.IndexOf("--max-states");
        if (at < 0)
            return 2_000_000;
        if (at + 1 >= args.Count || !int.TryParse(args[at + 1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int limit) || limit < 1)
        {
            Console.Error.WriteLine($"twinreach {command}: --max-states needs a whole number of at least 1");
            return null;
        }
        args.RemoveRange(at, 2);
        return limit;
    }

    /// <summary>
    /// Log lines go to standard error and to the log file in the data folder. Neither can stop
    /// the game: a line the disk has no room for is dropped, said once on standard error.
    /// </summary>
    private static IDisposable StartLog(DataFolders folders)
    {
        static void ToStderr(string line) => Console.Error.WriteLine(line);
        GameLog.AddSink(ToStderr);
        LogFile? file = null;
        try
        {
            Directory.CreateDirectory(folders.Data);
            file = new LogFile(folders.LogFile, ToStderr, () => DateTime.UtcNow);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GameLog.Warning($"cannot write the log file {folders.LogFile} ({e.Message}); logging to the terminal only");
        }
        Action<string>? toFile = file is null ? null : file.Write;
        if (toFile is not null)
            GameLog.AddSink(toFile);
        return new Closer(() =>
        {
            GameLog.RemoveSink(ToStderr);
            if (toFile is not null)
                GameLog.RemoveSink(toFile);
        });
    }

    private sealed class Closer(Action close) : IDisposable
    {
        public void Dispose() => close();
    }
}
