namespace Twinreach.Tests.EndToEnd;

/// <summary>The level records in the real window: a better second solve is the best level select shows.</summary>
[Collection("RecordsWindowTests")]
public sealed class RecordsWindowTests : IClassFixture<XvfbDisplay>, IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    private readonly XvfbDisplay _display;
    private readonly string _folder = Directory.CreateTempSubdirectory("twinreach-records-").FullName;

    public RecordsWindowTests(XvfbDisplay display) => _display = display;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private GameProcess SolveLevelZero(string[] keys, int moves)
    {
        var game = new GameProcess(new[] { "--data-dir", _folder, "--level", "0", "--frames", "100000" }, _display.Name);
        Assert.True(game.WaitForLogCount("saved: level 0", 2, Timeout), "the level did not start:\n" + game.Stderr);
        _display.XdoTool("search", "--sync", "--onlyvisible", "--name", "Twinreach", "windowfocus", "--sync");
        foreach (var key in keys)
        {
            _display.XdoTool("key", key);
            // One key a quarter second, as a player taps them: each press lands on frames of its own.
            Thread.Sleep(250);
        }
        Assert.True(game.WaitForLog($"level 0 solved in {moves} moves", Timeout), "the solve was not recorded:\n" + game.Stderr);
        Assert.True(game.WaitForLog("success screen for level 0", Timeout), game.Stderr);
        return game;
    }

    [SkippableFact]
    public void A_second_solve_in_fewer_moves_is_the_best_level_select_shows()
    {
        Skip.If(_display.Unavailable is not null, _display.Unavailable);
        // A finished game, so level select is open to the player.
        File.WriteAllBytes(Path.Combine(_folder, "twin.reach"), Twinreach.Flow.SaveFileFormat.Write(new Twinreach.Flow.SaveData { currentLevel = 0, hasCompletedGame = true }));

        // Out and back on the way: six moves.
        using (SolveLevelZero(new[] { "d", "a", "d", "d", "Left", "d" }, 6))
        {
        }
        using var game = SolveLevelZero(new[] { "d", "d", "Left", "d" }, 4);
        using (var records = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(Path.Combine(_folder, "records.json"))))
        {
            var level = records.RootElement.GetProperty("levels")[0];
            Assert.Equal((4, "ddjd"), (level.GetProperty("best").GetInt32(), level.GetProperty("moves").GetString()));
        }
        // The menu, down to level select, and in.
        game.SelectRows(_display, Timeout, ("Escape", "resume"), ("Down", "level select"));
        _display.XdoTool("key", "Return");
        Assert.True(game.WaitForLog("level select: level 0 solved, best 4", Timeout), "level select did not show the best:\n" + game.Stderr);
    }
}
