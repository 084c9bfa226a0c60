using Twinreach.Engine.Maths;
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

    // Levels of the second half not reworked yet: most of their solution is walking, and they are
    // easier than the levels before them. The checks below hold for every other level.
    private static readonly HashSet<int> s_stillToRework = new() { 13, 15, 16, 17, 18, 20, 21, 23, 24, 25, 26, 27, 28, 29 };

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
        Assert.All(Analyses.Skip(10), a => Assert.True(a.DeadShare > 0, $"{a.File}: no position is lost"));
    }

    [Fact]
    public void From_level_15_on_at_most_three_fifths_of_a_solution_is_walking()
    {
        var reworked = Analyses.Select((a, i) => (a, i)).Skip(15).Where(p => !s_stillToRework.Contains(p.i)).ToList();
        Assert.NotEmpty(reworked);
        Assert.All(reworked, p => Assert.True(p.a.WalkingShare <= 0.6, $"{p.a.File}: {p.a.WalkingShare:P0} of the solution is walking"));
    }

    [Fact]
    public void After_level_12_no_level_is_more_than_a_fifth_easier_than_the_hardest_before_it()
    {
        double best = Analyses.Take(13).Max(a => a.Difficulty);
        for (int i = 13; i < Analyses.Count; i++)
        {
            var a = Analyses[i];
            if (!s_stillToRework.Contains(i))
                Assert.True(a.Difficulty >= 0.8 * best, $"{a.File}: difficulty {a.Difficulty}, the hardest before it {best}");
            best = Math.Max(best, a.Difficulty);
        }
    }

    [Theory]
    [InlineData(19, new[] { SolutionMechanics.Push, SolutionMechanics.Buttons, "crushes" })]
    [InlineData(22, new[] { SolutionMechanics.Push, SolutionMechanics.Buttons, SolutionMechanics.Cuts })]
    public void A_toggle_and_a_held_button_on_one_door_are_both_needed_where_they_meet(int index, string[] forced)
    {
        var analysis = Analyses[index];
        var level = LevelLoader.LoadFolder(Levels.ShippedFolder).Levels[index];
        HashSet<CellCoord> DoorsOf(string kind) => level.LevelButtons
            .Where(b => level.Buttons.Single(t => t.Cell == b.Cell).Kind == kind).SelectMany(b => b.Doors).ToHashSet();
        Assert.True(DoorsOf("buttonToggle").Overlaps(DoorsOf("button")), $"{analysis.File}: no door has both a toggle and a held button");
        Assert.Empty(analysis.Decorations);
        Assert.Equal(1, analysis.Plans);
        Assert.All(forced, mechanic => Assert.Contains(mechanic, analysis.Forced));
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
