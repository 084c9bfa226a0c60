using System.Globalization;
using System.Text;
using Twinreach.Content;
using Twinreach.Tests.Support;

namespace Twinreach.Tests.Board;

/// <summary>
/// The game as the scene builder builds it, against the play recorded in Expectations/ when the
/// scene components still computed the rules themselves: every shipped level's solution, every
/// move string the board's tests play, and 200 seeded random strings a level with undo, restart
/// and redo, compared step by step (every layer, both hands, the buttons, solved) and event by
/// event. See Expectations/README.md.
/// </summary>
public sealed class RecordedPlayTests
{
    private static string Folder => Path.Combine(Levels.RepositoryRoot, "tests", "Twinreach.Tests", "Board", "Expectations");

    private static readonly Lazy<List<LevelData>> s_shipped = new(() => LevelLoader.LoadFolder(Levels.ShippedFolder).Levels);

    // The shipped levels as they were when the play was recorded, in the order they were loaded:
    // the recording holds for them, whatever becomes of the level files since.
    private static readonly Lazy<List<LevelData>> s_recordedLevels = new(() => File.ReadAllLines(Path.Combine(Folder, "levels.txt"))
        .Select(line => line.Split(' '))
        .Select(parts => Levels.Parse(Encoding.UTF8.GetString(Convert.FromBase64String(parts[1])), parts[0]))
        .ToList());

    private sealed record Recorded(string Source, string Moves, List<RecordedPlay.Step> Steps);

    private static readonly Lazy<List<Recorded>> s_plays = new(() =>
    {
        var plays = new List<Recorded>();
        var lines = File.ReadAllLines(Path.Combine(Folder, "plays.txt"));
        for (int i = 0; i < lines.Length; i++)
        {
            if (!lines[i].StartsWith("play ", StringComparison.Ordinal))
                continue;
            string source = lines[i][5..];
            string moves = lines[++i][6..];
            var steps = new List<RecordedPlay.Step>();
            while (lines[++i] != "end")
            {
                int space = lines[i].IndexOf(' ', StringComparison.Ordinal);
                steps.Add(new RecordedPlay.Step(ulong.Parse(lines[i][..space], NumberStyles.HexNumber, CultureInfo.InvariantCulture), lines[i][(space + 1)..]));
            }
            plays.Add(new Recorded(source, moves, steps));
        }
        return plays;
    });

    public static TheoryData<int> Plays()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < s_plays.Value.Count; i++)
            data.Add(i);
        return data;
    }

    public static TheoryData<int> RecordedLevels()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < s_recordedLevels.Value.Count; i++)
            data.Add(i);
        return data;
    }

    public static TheoryData<int> ShippedLevels()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < s_shipped.Value.Count; i++)
            data.Add(i);
        return data;
    }

    private static LevelData LevelOf(string source) => source.StartsWith("shipped ", StringComparison.Ordinal)
        ? s_recordedLevels.Value.Single(l => l.File == source[8..])
        : Levels.Parse(Encoding.UTF8.GetString(Convert.FromBase64String(source[7..])));

    [Theory]
    [MemberData(nameof(Plays))]
    public void Solutions_and_the_tests_move_strings_play_as_recorded(int index)
    {
        var recorded = s_plays.Value[index];
        var data = LevelOf(recorded.Source);
        var played = RecordedPlay.Play(data, recorded.Moves);
        Assert.Equal(recorded.Steps.Count, played.Count);
        for (int step = 0; step < played.Count; step++)
        {
            Assert.True(recorded.Steps[step].Events == played[step].Events,
                $"{data.Name} \"{recorded.Moves}\", step {step}: events\n  recorded {recorded.Steps[step].Events}\n  played   {played[step].Events}");
            Assert.True(recorded.Steps[step].Hash == played[step].Hash,
                $"{data.Name} \"{recorded.Moves}\", step {step}: the board differs from the recorded one (same events)");
        }
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void Every_shipped_solution_plays_in_the_whole_game_as_on_a_level_of_its_own(int index)
    {
        // The game places the level under its screen, away from the origin, with the level flow
        // around it: the board must still be the one the replay shows, step by step.
        var data = s_shipped.Value[index];
        using var solver = new Twinreach.Tools.Solver(data);
        string moves = solver.Solve().Replayable!;
        var alone = RecordedPlay.Play(data, moves);
        var inGame = RecordedPlay.BoardsInGame(s_shipped.Value, index, moves);
        Assert.Equal(alone.Count, inGame.Count);
        for (int step = 0; step < inGame.Count; step++)
            Assert.True(alone[step].Board == inGame[step], $"{data.Name} \"{moves}\", step {step}:\n  alone   {alone[step].Board}\n  in game {inGame[step]}");
        Assert.EndsWith("solved\n", inGame[^1], StringComparison.Ordinal);
        Assert.DoesNotContain("unsolved", inGame[^1], StringComparison.Ordinal);
    }

    [Fact]
    public void The_recording_holds_every_shipped_solution_and_cuts()
    {
        var plays = s_plays.Value;
        Assert.Equal(30, s_recordedLevels.Value.Count);
        foreach (var level in s_recordedLevels.Value)
        {
            var solution = plays.Single(p => p.Source == "shipped " + level.File);
            Assert.Contains(solution.Steps, s => s.Events.Contains("LevelComplete", StringComparison.Ordinal));
        }
        Assert.Contains(plays, p => p.Steps.Any(s => s.Events.Contains("ArmCut", StringComparison.Ordinal)));
        Assert.Contains(plays, p => p.Steps.Any(s => s.Events.Contains("ForceRestart", StringComparison.Ordinal)));
    }

    [Theory]
    [MemberData(nameof(RecordedLevels))]
    public void Random_moves_with_undo_restart_and_redo_play_as_recorded_on_every_shipped_level(int index)
    {
        var data = s_recordedLevels.Value[index];
        string file = data.File;
        var recorded = File.ReadLines(Path.Combine(Folder, "random.txt"))
            .Select(line => line.Split(' '))
            .Where(parts => parts[0] == file)
            .ToDictionary(parts => int.Parse(parts[1], CultureInfo.InvariantCulture), parts => (Chain: parts[2], Steps: parts[3]));
        Assert.Equal(200, recorded.Count);

        var differences = new System.Collections.Concurrent.ConcurrentBag<string>();
        // Each string plays in a game session of its own, many at once on the workers.
        Parallel.For(0, 200, seed =>
        {
            using var session = Twinreach.Engine.GameSession.Begin();
            var moves = ModelDifferential.RandomMoves(new Random(index * 10_000 + seed), 40);
            var steps = RecordedPlay.Play(data, moves);
            var (chain, stepBytes) = recorded[seed];
            if (RecordedPlay.Chain(steps).ToString("x16", CultureInfo.InvariantCulture) == chain)
                return;
            string played = RecordedPlay.StepBytes(steps);
            int at = 0;
            while (2 * at < Math.Min(played.Length, stepBytes.Length) && played.Substring(2 * at, 2) == stepBytes.Substring(2 * at, 2))
                at++;
            differences.Add($"seed {seed} \"{moves}\" first differs at step {at}: events there {steps[Math.Min(at, steps.Count - 1)].Events}");
        });
        Assert.True(differences.IsEmpty, $"{file}: {differences.Count} of 200 strings differ from the recording; one: {differences.FirstOrDefault()}");
    }
}
