/*
 * Runs LocalLeaderboard against a runs file in a temporary folder and checks which runs it keeps,
 * how it ranks them and what it does with a file it can't use. Launch stands for starting the
 * game: it builds a new scene with the panel and the board on the same file, so a second Launch
 * shows what was stored. Tests feed it either through Complete, which goes by way of the static
 * level events, or by calling Record directly.
 */
using Twinreach.Engine.Platform;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.UI;
using Twinreach.Flow;
using Twinreach.Services;

namespace Twinreach.Tests.Services;

/// <summary>The desktop's leaderboard of the player's own speedrun times.</summary>
public sealed class LocalLeaderboardTests : IDisposable
{
    private readonly PreferenceStore _previousPreferences = PlatformServices.Preferences;
    private readonly string _folder = Directory.CreateTempSubdirectory("twinreach-runs-").FullName;
    private Scene _scene = new();
    private LeaderboardEntries _panel = null!;
    private Label _noRuns = null!;

    public LocalLeaderboardTests()
    {
        PlatformServices.Preferences = new PreferenceStore();
        LevelController.ResetStatics();
    }

    /// <summary>
    /// Preferences, level state and run time are static and outlive the test, so they are put back
    /// here for whichever test runs next.
    /// </summary>
    public void Dispose()
    {
        _scene.Dispose();
        PlatformServices.Preferences = _previousPreferences;
        LevelController.ResetStatics();
        SpeedRunner.totalRunTime = 0;
        Directory.Delete(_folder, recursive: true);
    }

    private string RunsFile => Path.Combine(_folder, LocalLeaderboard.FileName);

    /// <summary>
    /// The old scene is disposed before the new one is built, so two boards never live at once. The
    /// runs file is left alone.
    /// </summary>
    private LocalLeaderboard Launch()
    {
        _scene.Dispose();
        _scene = new Scene();
        return _scene.Build(() =>
        {
            var obj = _scene.CreateObject("board");
            Label Make(string name) => _scene.CreateObject(name, obj).AddComponent(new Label());
            _panel = obj.AddComponent(new LeaderboardEntries
            {
                rankColumn = Make("ranks"), scoreColumn = Make("times"), nameColumn = Make("names"), loadingMessage = Make("loading"), scores = Make("scores"),
            });
            _noRuns = Make("no runs");
            return obj.AddComponent(new LocalLeaderboard { path = RunsFile, levelCount = 3, noRunsMessage = _noRuns });
        });
    }

    /// <summary>
    /// LevelComplete carries no arguments, so the level and the time must be in the statics before
    /// it is raised.
    /// </summary>
    private void Complete(int level, double seconds)
    {
        LevelController.currentLevel = level;
        SpeedRunner.totalRunTime = seconds;
        LevelController.LevelComplete.Raise();
    }

    [Fact]
    public void Only_a_speedrun_through_the_last_level_is_recorded_and_it_is_announced()
    {
        var board = Launch();
        int announced = 0;
        void Count() => announced++;
        SpeedRunner.EndTimer.Subscribe(Count);
        try
        {
            // The first call ends the last level (index 2 of 3) without the speedrun key, the
            // second has the key but ends level 1. The third meets both conditions, and its 95.7
            // seconds are stored as 95.
            Complete(2, 80);
            PlatformServices.Preferences.SetString(SaveLoadData.SpeedrunKey, "_");
            Complete(1, 90);
            Complete(2, 95.7);
        }
        finally
        {
            SpeedRunner.EndTimer.Unsubscribe(Count);
        }
        Assert.Equal(new[] { 95 }, board.Runs.Select(r => r.Seconds));
        Assert.Equal(1, announced);
    }

    [Fact]
    public void Runs_come_back_at_the_next_launch_fastest_first_with_the_newest_as_the_players_row()
    {
        var board = Launch();
        _panel.LoadLeaderboard();
        board.Publish();
        Assert.True(_noRuns.GameObject.ActiveSelf);

        // Recorded as 300, 250, 400 and shown as 250, 300, 400. The newest run is also the
        // slowest, so the coloured row can't be mistaken for the best one.
        board.Record(300, new DateTimeOffset(2026, 12, 1, 10, 0, 0, TimeSpan.Zero));
        board.Record(250, new DateTimeOffset(2026, 12, 2, 10, 0, 0, TimeSpan.Zero));
        board.Record(400, new DateTimeOffset(2026, 12, 3, 10, 0, 0, TimeSpan.Zero));

        board = Launch();
        _panel.LoadLeaderboard();
        board.Publish();
        Assert.False(_noRuns.GameObject.ActiveSelf);
        var rows = _panel.scores.Text.Split('\n');
        Assert.Equal(3, rows.Length);
        Assert.StartsWith("#1: 250s - ", rows[0]);
        Assert.StartsWith("#2: 300s - ", rows[1]);
        Assert.StartsWith("<color=#FF0000>#3: 400s - ", rows[2]);
    }

    [Theory]
    [InlineData("{ broken")]
    [InlineData("[null]")]
    [InlineData("[{\"Seconds\": -5, \"When\": \"2026-12-01T10:00:00+00:00\"}]")]
    [InlineData("null")]
    public void An_unreadable_runs_file_is_kept_aside_and_the_board_starts_empty_and_still_opens(string content)
    {
        // All but the first of these contents are valid JSON, so parsing alone is not enough to
        // accept a file.
        File.WriteAllText(RunsFile, content);
        var board = Launch();
        Assert.Empty(board.Runs);
        Assert.Equal(content, File.ReadAllText(RunsFile + ".bad"));
        board.Publish();
        Assert.True(_noRuns.GameObject.ActiveSelf);
    }
}
