/*
 * Checks the local speedrun board from recording to display, including the replay that decides
 * whether a run counts as verified. Launch builds a new scene whose LocalLeaderboard reads the
 * runs file, so calling it again acts as a restart of the game. Complete and PlayRun set the
 * static level and clock and raise the game's own events, and the board records from those. Tests
 * then read board.Runs, or call LoadLeaderboard on the panel and Publish on the board, in that
 * order, and read the labels. Preferences, level state and run time are static, so Dispose resets
 * them.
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
    private Label _noRuns = null!, _splits = null!;
    /// <summary>
    /// Three copies of the corridor that differ in name alone, so one input string that solves it
    /// solves each level of a run.
    /// </summary>
    private static readonly IReadOnlyList<Twinreach.Content.LevelData> s_levels =
        new[] { "a", "b", "c" }.Select(n => Support.Levels.Parse(Support.Levels.Corridor.Replace("name: corridor", "name: " + n))).ToList();

    public LocalLeaderboardTests()
    {
        PlatformServices.Preferences = new PreferenceStore();
        LevelController.ResetStatics();
    }

    public void Dispose()
    {
        _scene.Dispose();
        PlatformServices.Preferences = _previousPreferences;
        LevelController.ResetStatics();
        SpeedRunner.totalRunTime = 0;
        Directory.Delete(_folder, recursive: true);
    }

    private string RunsFile => Path.Combine(_folder, LocalLeaderboard.FileName);

    private LocalLeaderboard Launch()
    {
        // The old scene goes first, so the earlier board is no longer there to answer the static
        // events. The caller must use the returned board, and _panel, _noRuns and _splits are
        // replaced too.
        _scene.Dispose();
        _scene = new Scene();
        return _scene.Build(() =>
        {
            var obj = _scene.CreateObject("board");
            Label Make(string name) => _scene.CreateObject(name, obj).AddComponent(new Label());
            _panel = obj.AddComponent(new LeaderboardEntries
            {
                rankColumn = Make("ranks"),
                scoreColumn = Make("times"),
                nameColumn = Make("names"),
                loadingMessage = Make("loading"),
                scores = Make("scores"),
            });
            _noRuns = Make("no runs");
            _splits = Make("splits");
            return obj.AddComponent(new LocalLeaderboard { path = RunsFile, levelCount = 3, levels = s_levels, noRunsMessage = _noRuns, splitsText = _splits });
        });
    }

    private void Complete(int level, double seconds)
    {
        // Level and time are set before the event is raised, because LevelComplete carries no
        // arguments and its listeners have to read them from these statics.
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
            // The speedrun key is not set yet, so finishing the last level records nothing. After
            // it is set, level 1 is still not the last of three (index 2), which leaves 95.7 as
            // the one recorded run.
            Complete(2, 80);
            PlatformServices.Preferences.SetString(SaveLoadData.SpeedrunKey, "_");
            Complete(1, 90);
            Complete(2, 95.7);
        }
        finally
        {
            SpeedRunner.EndTimer.Unsubscribe(Count);
        }
        // Kept to the hundredth, no longer cut to whole seconds.
        Assert.Equal(new[] { 95.7 }, board.Runs.Select(r => r.Seconds));
        Assert.Equal(1, announced);
    }

    [Fact]
    public void Runs_come_back_at_the_next_launch_fastest_first_with_the_newest_as_the_players_row()
    {
        var board = Launch();
        _panel.LoadLeaderboard();
        board.Publish();
        Assert.True(_noRuns.GameObject.ActiveSelf);

        // Recorded out of order on purpose: 250 s must come first as 4:10.00, while 400 s, the
        // newest by date, comes last and takes the player's colour.
        board.Record(300, new DateTimeOffset(2026, 12, 1, 10, 0, 0, TimeSpan.Zero));
        board.Record(250, new DateTimeOffset(2026, 12, 2, 10, 0, 0, TimeSpan.Zero));
        board.Record(400, new DateTimeOffset(2026, 12, 3, 10, 0, 0, TimeSpan.Zero));

        board = Launch();
        _panel.LoadLeaderboard();
        board.Publish();
        Assert.False(_noRuns.GameObject.ActiveSelf);
        var rows = _panel.scores.Text.Split('\n');
        Assert.Equal(3, rows.Length);
        // Runs with no input log to replay are listed, unranked, as unverified.
        Assert.StartsWith("–: 4:10.00 - ", rows[0]);
        Assert.StartsWith("–: 5:00.00 - ", rows[1]);
        Assert.StartsWith("<color=#FF0000>–: 6:40.00 - ", rows[2]);
        Assert.All(rows, row => Assert.Contains(LocalLeaderboard.UnverifiedMark, row));
    }

    /// <summary>
    /// The last row, a bare null, is valid JSON but holds no list. A null entry and a negative time
    /// are likewise refused with the whole file, not skipped one by one.
    /// </summary>
    [Theory]
    [InlineData("{ broken")]
    [InlineData("[null]")]
    [InlineData("[{\"Seconds\": -5, \"When\": \"2026-12-01T10:00:00+00:00\"}]")]
    [InlineData("null")]
    public void An_unreadable_runs_file_is_kept_aside_and_the_board_starts_empty_and_still_opens(string content)
    {
        File.WriteAllText(RunsFile, content);
        var board = Launch();
        Assert.Empty(board.Runs);
        Assert.Equal(content, File.ReadAllText(RunsFile + ".bad"));
        board.Publish();
        Assert.True(_noRuns.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Rounding happens before the split into minutes, so 59.996 carries over to 1:00.00 and does
    /// not read 0:60.00. Minutes have no upper limit: 3600 s reads 60:00.00, with no hours.
    /// </summary>
    [Theory]
    [InlineData(0, "0:00.00")]
    [InlineData(0.005, "0:00.01")]
    [InlineData(59.994, "0:59.99")]
    [InlineData(59.996, "1:00.00")]
    [InlineData(61.234, "1:01.23")]
    [InlineData(3600, "60:00.00")]
    public void A_run_time_reads_minutes_seconds_and_hundredths(double seconds, string expected) =>
        Assert.Equal(expected, RunTime.Format(seconds));

    /// <summary>Plays a speedrun through the three corridors as the game reports it: level starts, inputs at times, handshakes.</summary>
    private void PlayRun(LocalLeaderboard board, params string[] inputs)
    {
        PlatformServices.Preferences.SetString(SaveLoadData.SpeedrunKey, "_");
        double clock = 0;
        for (int level = 0; level < 3; level++)
        {
            LevelController.currentLevel = level;
            // The clock is set before StartTimer so that the level's split counts from its own
            // start. It runs on across levels and is not zeroed between them.
            SpeedRunner.totalRunTime = clock;
            SpeedRunner.StartTimer.Raise();
            // Spaces only group the inputs for the reader. Each remaining character is one input,
            // 0.31 s after the one before.
            foreach (char token in inputs[level].Replace(" ", ""))
            {
                SpeedRunner.totalRunTime = clock += 0.31;
                Twinreach.Board.StepStack.NoteInput(token);
            }
            // The argument is evaluated first, so the clock has moved on 0.457 s past the last
            // input when the level completes. Four inputs give 4 x 0.31 + 0.457 = 1.697 s.
            Complete(level, clock += 0.457);
        }
    }

    [Fact]
    public void A_run_whose_inputs_reach_every_handshake_is_verified_and_ranked_with_its_splits()
    {
        var board = Launch();
        // An undo, a redo and a restart on the way: the replay plays them as the game did.
        PlayRun(board, "ddjd", "dda u y d jd", "d r ddjd");
        var run = Assert.Single(board.Runs);
        Assert.True(run.Verified);
        // The levels have 4, 8 and 6 inputs, so they take 1.697, 2.937 and 2.317 s, each rounded
        // to the hundredth. The exact sum 6.951 is stored as 6.95 while the rounded splits add up
        // to 6.96, so verification has to allow for that rounding.
        Assert.Equal(new[] { 1.70, 2.94, 2.32 }, run.Splits!.Select(s => s.Seconds));
        Assert.Equal(6.95, run.Seconds);
        // Input times are whole hundredths of a second: 0.31 s is stored as 31.
        Assert.Equal(new[] { 31, 62, 93, 124 }, run.Splits![0].Times);

        board = Launch();
        Assert.True(Assert.Single(board.Runs).Verified);
        _panel.LoadLeaderboard();
        board.Publish();
        Assert.StartsWith("<color=#FF0000>#1: 0:06.95 - ", _panel.scores.Text);
        Assert.Equal("splits of the best run\n 0  0:01.70     1  0:02.94     2  0:02.32", _splits.Text);
    }

    [Theory]
    [InlineData("ddjd", "ddj", "ddjd")]          // level 1 never reaches its handshake
    [InlineData("ddjd", "dd u jd", "ddjd")]      // the undo takes a step the handshake needed
    public void A_run_whose_inputs_do_not_replay_is_kept_unverified_and_unranked(string first, string second, string third)
    {
        var board = Launch();
        PlayRun(board, first, second, third);
        var run = Assert.Single(board.Runs);
        Assert.False(run.Verified);
        // A second run with the same failing inputs, so the board has two rows and neither may get
        // a rank. With no verified run there is no best run, and the splits text stays empty.
        board.Record(new LocalLeaderboard.Run(100, DateTimeOffset.UnixEpoch) { Splits = run.Splits });
        _panel.LoadLeaderboard();
        board.Publish();
        var rows = _panel.scores.Text.Split('\n');
        Assert.All(rows, row => Assert.Contains("–: ", row));
        Assert.Equal("", _splits.Text);
    }

    [Fact]
    public void A_log_whose_level_times_do_not_add_up_to_the_run_is_not_verified()
    {
        var board = Launch();
        PlayRun(board, "ddjd", "ddjd", "ddjd");
        var honest = Assert.Single(board.Runs);
        Assert.True(honest.Verified);
        Assert.NotNull(RunVerifier.Problem(s_levels, honest with { Seconds = honest.Seconds - 1 }));
        // Three splits of 0.5 s do add up to 1.5, so the sum cannot give this run away. What does
        // not fit is the inputs: the first level's last one is at 1.24 s, after its claimed end.
        var early = honest.Splits!.Select(s => s with { Seconds = 0.5 }).ToList();
        Assert.NotNull(RunVerifier.Problem(s_levels, honest with { Splits = early, Seconds = 1.5 }));
        Assert.Null(RunVerifier.Problem(s_levels, honest));
    }

    // The file is the player's to edit: a run written as verified is replayed again when it is
    // read, and one whose inputs were forged, emptied or never there is shown unverified, unranked.
    [Fact]
    public void A_stored_run_is_verified_again_as_it_is_read_and_a_forged_or_emptied_one_is_not()
    {
        var board = Launch();
        PlayRun(board, "ddjd", "ddjd", "ddjd");
        var honest = Assert.Single(board.Runs);
        Assert.True(honest.Verified);
        // The splits add up to the claimed 1.00 s, so the total agrees and the run has to fail on
        // its missing inputs.
        var emptied = honest with
        {
            Seconds = 1.00,
            Splits = honest.Splits!.Select(s => s with { Inputs = "", Times = new List<int>(), Seconds = 1.00 / 3 }).ToList(),
        };
        // This one has no splits at all, just a time and the claim.
        var forged = new LocalLeaderboard.Run(0.01, new DateTimeOffset(2026, 12, 1, 0, 0, 0, TimeSpan.Zero)) { Verified = true };
        // Written straight to the file, past the board, so the claimed flags reach the next launch
        // unchanged.
        File.WriteAllBytes(RunsFile, System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(
            new List<LocalLeaderboard.Run> { honest, emptied with { Verified = true }, forged }, Twinreach.Core.GameJson.Default.ListRun));
        // Confirms that the flag really is stored. Otherwise the unverified results below could
        // come from a field that was never written.
        Assert.Contains("\"Verified\":true", File.ReadAllText(RunsFile).Replace(" ", ""));

        using var log = new Support.LogCapture();
        board = Launch();
        // The honest run takes about 5.09 s, far longer than the claimed 1.00 and 0.01, yet it
        // comes first and alone keeps its flag.
        Assert.Equal(new[] { true, false, false }, board.Runs.Select(r => r.Verified));
        Assert.Equal(2, log.Lines.Count(l => l.Contains("does not replay", StringComparison.Ordinal)));
        _panel.LoadLeaderboard();
        board.Publish();
        var rows = _panel.scores.Text.Split('\n');
        // The player's row is wrapped in a colour tag, so the tag is removed before the start of
        // the text is compared.
        Assert.StartsWith("#1: 0:", rows.Single(r => r.Contains("#1", StringComparison.Ordinal)).Replace("<color=#FF0000>", ""));
        Assert.Equal(2, rows.Count(r => r.Contains(LocalLeaderboard.UnverifiedMark, StringComparison.Ordinal)));
        Assert.DoesNotContain(rows, r => r.Contains("#2", StringComparison.Ordinal));
    }
}
