using Twinreach.Content;
using Twinreach.Tests.Support;
using Twinreach.Tools;

namespace Twinreach.Tests.Content;

/// <summary>
/// The shipped set measured by the designer's analysis, once, on every core, with a state limit
/// that keeps it to a few seconds (a level whose walk stops there is measured on the positions
/// met, which for every property below is a lower bound or the same answer).
/// </summary>
public sealed class ShippedLevelAnalysisTests
{
    private static readonly Lazy<List<LevelAnalysis>> s_analyses = new(() =>
    {
        var (levels, errors) = LevelLoader.LoadFolder(Levels.ShippedFolder);
        Assert.Empty(errors);
        return Analyzer.AnalyzeAll(levels, maxStates: 200_000);
    });

    // Levels of the second half that still have no lost position; they are next for rework.
    private static readonly HashSet<int> s_stillForgiving = new() { 19, 22 };

    private static List<LevelAnalysis> Analyses => s_analyses.Value;

    [Fact]
    public void Every_level_is_solved_at_its_par_header()
    {
        var headers = LevelLoader.LoadFolder(Levels.ShippedFolder).Levels;
        Assert.Equal(30, Analyses.Count);
        Assert.All(Analyses.Zip(headers), pair => Assert.Equal(pair.Second.Par, pair.First.Par));
    }

    [Fact]
    public void From_level_04_on_walking_the_hands_toward_each_other_never_solves_a_level()
    {
        Assert.All(Analyses.Skip(4), a => Assert.False(a.GreedySolves, $"{a.File}: the greedy player solves it"));
    }

    [Fact]
    public void From_level_10_on_a_wrong_move_can_lose_a_level()
    {
        Assert.All(Analyses.Select((a, i) => (a, i)).Skip(10).Where(p => !s_stillForgiving.Contains(p.i)),
            p => Assert.True(p.a.DeadShare > 0, $"{p.a.File}: no position is lost"));
    }

    [Fact]
    public void The_tutorials_are_small_and_each_forces_what_it_teaches()
    {
        var holdTheDoor = Analyses[5];
        Assert.True(holdTheDoor.Complete);
        Assert.True(holdTheDoor.States < 10_000, $"level 05 has {holdTheDoor.States} positions");
        string[][] taught =
        {
            [], [], [], [SolutionMechanics.Push], [SolutionMechanics.BasePush], [SolutionMechanics.Push, SolutionMechanics.Buttons],
            [SolutionMechanics.Buttons], [SolutionMechanics.Buttons, "crushes"], [SolutionMechanics.Buttons, SolutionMechanics.Cuts],
        };
        for (int i = 0; i < taught.Length; i++)
            Assert.All(taught[i], mechanic => Assert.Contains(mechanic, Analyses[i].Forced));
    }

    [Fact]
    public void Level_11_is_a_puzzle_now_it_forces_a_push_a_held_button_and_a_cut()
    {
        var letGo = Analyses[11];
        Assert.False(letGo.GreedySolves);
        Assert.Equal(new[] { SolutionMechanics.Push, SolutionMechanics.Buttons, SolutionMechanics.Cuts }, letGo.Forced);
        Assert.True(letGo.DeadShare > 0);
    }
}
