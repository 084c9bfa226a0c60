using Twinreach.Tools;

namespace Twinreach.Tests.EndToEnd;

/// <summary>A cut level's solution typed into the real window at four keys a second, with fast animations.</summary>
[Collection("TypingAheadWindowTests")]
public sealed class TypingAheadWindowTests : IClassFixture<XvfbDisplay>, IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    private readonly XvfbDisplay _display;
    private readonly string _folder = Directory.CreateTempSubdirectory("twinreach-typing-").FullName;

    public TypingAheadWindowTests(XvfbDisplay display) => _display = display;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static readonly Dictionary<char, string> KeyName = new()
    {
        ['w'] = "w",
        ['a'] = "a",
        ['s'] = "s",
        ['d'] = "d",
        ['i'] = "Up",
        ['j'] = "Left",
        ['k'] = "Down",
        ['l'] = "Right",
    };

    [SkippableFact]
    public void Level_29s_solution_typed_at_four_keys_a_second_with_fast_animations_lands_every_move()
    {
        Skip.If(_display.Unavailable is not null, _display.Unavailable);
        var level = Twinreach.Content.LevelLoader.LoadFolder(Support.Levels.ShippedFolder).Levels
            .Single(l => l.File.EndsWith("29-all-hands.level", StringComparison.Ordinal));
        string moves;
        using (var solver = new Solver(level))
            moves = solver.Solve().Solution!;
        File.WriteAllText(Path.Combine(_folder, "preferences.json"), """{"animation_speed": {"type": "string", "value": "fast"}}""");

        using var game = new GameProcess(new[] { "--data-dir", _folder, "--level", "29", "--size", "800x600", "--frames", "3600" }, _display.Name);
        Assert.True(game.WaitForLog("level 29 started", Timeout), "the game did not start level 29:\n" + game.Stderr);
        Assert.True(game.WaitForLog("layout 800x600 level 29", Timeout), "the level did not settle on screen:\n" + game.Stderr);
        _display.XdoTool("search", "--sync", "--onlyvisible", "--name", "Twinreach", "windowfocus", "--sync");
        // No waits between the keys but xdotool's own quarter second: the keys of a cut come while the arm falls.
        _display.XdoTool(new[] { "key", "--delay", "250" }.Concat(moves.Select(c => KeyName[c])).ToArray());
        Assert.True(game.WaitForLog("level 29 completed", Timeout), $"the {moves.Length} moves did not solve the level:\n" + game.Stderr);
        // The success screen comes once the record is written; the window is closed after it.
        Assert.True(game.WaitForLog("success screen for level 29", Timeout), game.Stderr);
        string records = File.ReadAllText(Path.Combine(_folder, "records.json"));
        Assert.Contains($"\"best\": {moves.Length}", records, StringComparison.Ordinal);
    }
}
