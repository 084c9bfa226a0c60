using System.Globalization;
using System.Text.Json;
using Twinreach.Core;
using Twinreach.Engine.Diagnostics;
using Twinreach.Engine.Platform;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.UI;
using Twinreach.Flow;

namespace Twinreach.Services;

/// <summary>
/// The desktop's source of leaderboard rows: the player's own speedrun times, kept on this
/// machine. A run that reaches the end of the last level in speedrun mode is recorded (and
/// <see cref="SpeedRunner.EndTimer"/> says so on screen); opening the leaderboard lists the runs,
/// fastest first, with the newest one highlighted as the player's row.
/// </summary>
public sealed class LocalLeaderboard : Component
{
    public const string FileName = "runs.json";
    public const string NoRunsText = "no runs yet: finish the game in speedrun mode to set a time";
    public const string SavedText = "time saved to the leaderboard";

    /// <summary>The file of runs; null keeps them for the session only.</summary>
    public string? path;
    public int levelCount;
    /// <summary>Shown in place of the rows while no run has been recorded.</summary>
    public Label? noRunsMessage;

    private readonly List<Run> _runs = new();

    public sealed record Run(int Seconds, DateTimeOffset When);

    public IReadOnlyList<Run> Runs => _runs;

    /// <summary>The largest runs file read.</summary>
    public const int MaxFileBytes = 1 << 20;

    private StoredFile? _file;

    private StoredFile? File => path is null ? null
        : _file ??= new StoredFile(path, "the runs file", "starting the recorded runs afresh", "the runs are kept for this session", MaxFileBytes);

    protected override void Awake()
    {
        if (File is not { } file)
            return;
        file.RemoveStaleTemporaries();
        if (file.Read() is not { } bytes)
            return;
        try
        {
            // Checked strictly first: the serializer alone would take the last of two equal keys.
            StrictJson.Parse(bytes);
            var runs = JsonSerializer.Deserialize(bytes, GameJson.Default.ListRun) ?? throw new JsonException("the file holds no list");
            if (runs.Any(run => run is null || run.Seconds < 0))
                throw new JsonException("a run without a time");
            _runs.AddRange(runs!);
        }
        catch (Exception error) when (error is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            file.SetAside(error.Message);
        }
    }

    protected override void OnEnable() => LevelController.LevelComplete.Subscribe(OnLevelComplete);

    protected override void OnDisable() => LevelController.LevelComplete.Unsubscribe(OnLevelComplete);

    private void OnLevelComplete()
    {
        if (!PlatformServices.Preferences.HasKey(SaveLoadData.SpeedrunKey) || LevelController.currentLevel + 1 != levelCount)
            return;
        // The note that the time was saved shows only when it was.
        if (Record((int)SpeedRunner.totalRunTime, DateTimeOffset.Now))
            SpeedRunner.EndTimer.Raise();
    }

    /// <summary>Adds a run to the board; true when it is also in the file (or there is no file to keep).</summary>
    public bool Record(int seconds, DateTimeOffset when)
    {
        _runs.Add(new Run(seconds, when));
        GameLog.Info($"speedrun finished in {seconds} s");
        if (File is not { } file)
            return true;
        return file.Write(JsonSerializer.SerializeToUtf8Bytes(_runs, GameJson.Default.ListRun));
    }

    /// <summary>Fills the open leaderboard with the recorded runs.</summary>
    public void Publish()
    {
        noRunsMessage?.GameObject.SetActive(_runs.Count == 0);
        var ranked = _runs.OrderBy(r => r.Seconds).ThenBy(r => r.When).ToList();
        var entries = ranked.Select((run, i) => new Entry(i + 1, run.Seconds, Name(run))).ToList();
        string newest = _runs.Count > 0 ? Name(_runs.MaxBy(r => r.When)!) : "";
        LeaderboardEntries.PopulateLeaderboard.Raise(entries, newest);
    }

    private static string Name(Run run) => run.When.ToLocalTime().ToString("d MMM yyyy HH:mm:ss", CultureInfo.InvariantCulture);
}
