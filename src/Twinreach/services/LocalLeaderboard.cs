using System.Globalization;
using System.Text;
using System.Text.Json;
using Twinreach.Board;
using Twinreach.Content;
using Twinreach.Core;
using Twinreach.Engine.Diagnostics;
using Twinreach.Engine.Platform;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.UI;
using Twinreach.Flow;

namespace Twinreach.Services;

/// <summary>
/// The desktop's source of leaderboard rows: the player's own speedrun times, kept on this
/// machine to the hundredth. While a run goes on, every input play takes is logged with its level
/// and its time from the level's start; a run that reaches the end of the last level is replayed
/// from that log on the rules model (<see cref="RunVerifier"/>) and ranked only when every level's
/// inputs reach its handshake. A run that does not replay is kept, marked unverified, and listed
/// after the ranked ones. <see cref="SpeedRunner.EndTimer"/> says on screen that the time was kept.
/// </summary>
public sealed class LocalLeaderboard : Component
{
    public const string FileName = "runs.json";
    public const string NoRunsText = "no runs yet: finish the game in speedrun mode to set a time";
    public const string SavedText = "time saved to the leaderboard";
    public const string UnverifiedMark = " (unverified)";

    /// <summary>The file of runs; null keeps them for the session only.</summary>
    public string? path;
    public int levelCount;
    /// <summary>The levels a run is replayed on.</summary>
    public IReadOnlyList<LevelData> levels = Array.Empty<LevelData>();
    /// <summary>Shown in place of the rows while no run has been recorded.</summary>
    public Label? noRunsMessage;
    /// <summary>The level times of the best verified run.</summary>
    public Label? splitsText;

    private readonly List<Run> _runs = new();
    private readonly List<Split> _splits = new();
    private StringBuilder? _inputs;
    private List<int>? _times;
    private double _levelStart;

    /// <summary>One level of a run: its time, and its inputs with their offsets in hundredths of a second from the level's start.</summary>
    public sealed record Split(int Level, double Seconds, string Inputs, List<int> Times);

    /// <summary>A finished run: seconds to the hundredth; runs kept before input logs have none and are unverified.</summary>
    public sealed record Run(double Seconds, DateTimeOffset When)
    {
        public bool Verified { get; init; }
        public List<Split>? Splits { get; init; }
    }

    public IReadOnlyList<Run> Runs => _runs;

    /// <summary>The largest runs file read: each run's input log takes a few kilobytes.</summary>
    public const int MaxFileBytes = 8 << 20;

    private StoredFile? _file;

    private StoredFile? File => path is null ? null : _file ??= OpenFile(path);

    /// <summary>The runs file at <paramref name="path"/>, as the game keeps it; <paramref name="readOnly"/> for a reader that must change nothing.</summary>
    public static StoredFile OpenFile(string path, bool readOnly = false) =>
        new(path, "the runs file", "starting the recorded runs afresh", "the runs are kept for this session", MaxFileBytes) { ReadOnly = readOnly };

    protected override void Awake()
    {
        if (File is { } file)
            _runs.AddRange(ReadRuns(file, levels));
    }

    /// <summary>
    /// The runs of a runs file, read as the game reads them: nothing when there is no file, or
    /// when it cannot be read (it is kept aside as "runs.json.bad", said in the log). Each run is
    /// replayed on <paramref name="levels"/> again as it is read: the flag in the file is not
    /// trusted, and a run whose inputs do not reach every handshake is unverified (said in the
    /// log when the file called it verified).
    /// </summary>
    public static List<Run> ReadRuns(StoredFile file, IReadOnlyList<LevelData> levels)
    {
        file.RemoveStaleTemporaries();
        if (file.Read() is not { } bytes)
            return new List<Run>();
        List<Run?>? runs;
        try
        {
            // Checked strictly first: the serializer alone would take the last of two equal keys.
            StrictJson.Parse(bytes);
            runs = JsonSerializer.Deserialize(bytes, GameJson.Default.ListRun) ?? throw new JsonException("the file holds no list");
            if (runs.Any(run => run is null || run.Seconds < 0 || !double.IsFinite(run.Seconds)))
                throw new JsonException("a run without a time");
            if (runs.Any(run => run!.Splits is { } splits && splits.Any(s => s is null || s.Inputs is null || s.Times is null)))
                throw new JsonException("a run's input log is incomplete");
        }
        catch (Exception error) when (error is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            file.SetAside(error.Message);
            return new List<Run>();
        }
        return runs.Select(run => Recheck(run!, levels)).ToList();
    }

    private static Run Recheck(Run run, IReadOnlyList<LevelData> levels)
    {
        string? problem = RunVerifier.Problem(levels, run);
        if (problem is not null && run.Verified)
            GameLog.Warning($"the stored speedrun of {RunTime.Format(run.Seconds)} on {run.When:yyyy-MM-dd} does not replay ({problem}): it is shown unverified");
        return run with { Verified = problem is null };
    }

    protected override void OnEnable()
    {
        LevelController.LevelComplete.Subscribe(OnLevelComplete);
        SpeedRunner.StartTimer.Subscribe(OnLevelStart);
        StepStack.InputTaken += OnInput;
    }

    protected override void OnDisable()
    {
        LevelController.LevelComplete.Unsubscribe(OnLevelComplete);
        SpeedRunner.StartTimer.Unsubscribe(OnLevelStart);
        StepStack.InputTaken -= OnInput;
    }

    private static bool Speedrunning => PlatformServices.Preferences.HasKey(SaveLoadData.SpeedrunKey);

    // Every level start (the run timer starts with it): level 0 begins a new log.
    private void OnLevelStart()
    {
        if (!Speedrunning)
        {
            _inputs = null;
            return;
        }
        if (LevelController.currentLevel == 0)
            _splits.Clear();
        _inputs = new StringBuilder();
        _times = new List<int>();
        _levelStart = SpeedRunner.totalRunTime;
    }

    private void OnInput(char token)
    {
        if (_inputs is null || _times is null)
            return;
        _inputs.Append(token);
        _times.Add((int)Math.Round((SpeedRunner.totalRunTime - _levelStart) * 100, MidpointRounding.AwayFromZero));
    }

    private void OnLevelComplete()
    {
        if (!Speedrunning)
            return;
        if (_inputs is not null && _times is not null)
            _splits.Add(new Split(LevelController.currentLevel, RunTime.Hundredths(SpeedRunner.totalRunTime - _levelStart), _inputs.ToString(), _times));
        _inputs = null;
        if (LevelController.currentLevel + 1 != levelCount)
            return;
        var run = new Run(RunTime.Hundredths(SpeedRunner.totalRunTime), DateTimeOffset.Now) { Splits = _splits.ToList() };
        _splits.Clear();
        // The note that the time was saved shows only when it was.
        if (Record(run))
            SpeedRunner.EndTimer.Raise();
    }

    /// <summary>Adds a run with no input log: it is kept, unverified.</summary>
    public bool Record(double seconds, DateTimeOffset when) => Record(new Run(RunTime.Hundredths(seconds), when));

    /// <summary>
    /// Replays the run's log, marks it verified or not, and adds it to the board; true when it is
    /// also in the file (or there is no file to keep).
    /// </summary>
    public bool Record(Run run)
    {
        string? problem = RunVerifier.Problem(levels, run);
        run = run with { Verified = problem is null };
        _runs.Add(run);
        GameLog.Info($"speedrun finished in {RunTime.Format(run.Seconds)}: " + (problem is null ? "verified by replaying its inputs" : $"unverified, {problem}"));
        if (File is not { } file)
            return true;
        return file.Write(JsonSerializer.SerializeToUtf8Bytes(_runs, GameJson.Default.ListRun));
    }

    /// <summary>Fills the open leaderboard: verified runs ranked fastest first, then the unverified ones, unranked.</summary>
    public void Publish()
    {
        noRunsMessage?.GameObject.SetActive(_runs.Count == 0);
        var ranked = _runs.Where(r => r.Verified).OrderBy(r => r.Seconds).ThenBy(r => r.When).ToList();
        var entries = ranked.Select((run, i) => Row(i + 1, run)).ToList();
        entries.AddRange(_runs.Where(r => !r.Verified).OrderBy(r => r.Seconds).ThenBy(r => r.When).Select(run => Row(0, run)));
        string newest = _runs.Count > 0 ? Name(_runs.MaxBy(r => r.When)!) : "";
        if (splitsText is not null)
            splitsText.Text = ranked.FirstOrDefault() is { Splits: { } splits } ? SplitsText(splits) : "";
        LeaderboardEntries.PopulateLeaderboard.Raise(entries, newest);
    }

    private static Entry Row(int rank, Run run) => new(rank, (int)run.Seconds, Name(run))
    {
        timeText = RunTime.Format(run.Seconds),
        rankText = rank == 0 ? "–" : null,
    };

    private static string Name(Run run) =>
        run.When.ToLocalTime().ToString("d MMM yyyy HH:mm:ss", CultureInfo.InvariantCulture) + (run.Verified ? "" : UnverifiedMark);

    /// <summary>"splits of the best run" over each level's time, three levels a line.</summary>
    public static string SplitsText(IReadOnlyList<Split> splits)
    {
        var text = new StringBuilder("splits of the best run");
        for (int i = 0; i < splits.Count; i++)
            text.Append(i % 3 == 0 ? "\n" : "    ").Append(string.Create(CultureInfo.InvariantCulture, $"{splits[i].Level,2}  {RunTime.Format(splits[i].Seconds)}"));
        return text.ToString();
    }
}
