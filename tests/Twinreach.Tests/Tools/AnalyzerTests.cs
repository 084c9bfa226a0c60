using Twinreach.Tests.Support;
using Twinreach.Tools;

namespace Twinreach.Tests.Tools;

public sealed class AnalyzerTests
{
    /// <summary>
    /// The left hand must push the block down onto the button (away from the right hand) to open
    /// the door, step back, and let the right hand come through: "swjj", four moves.
    /// </summary>
    private const string PushAway = """
        name: push away
        left: right 3
        right: left 3
        key: a = button -> D
        key: D = doorClosed
        map:
        #######
        #L.D.R#
        ##B####
        ##a####
        #######
        """;

    [Fact]
    public void A_corridor_is_all_walking_the_greedy_player_solves_it_and_its_plans_count_the_order_of_free_moves_once()
    {
        var analysis = Analyzer.Analyze(Levels.Parse(Levels.Corridor));
        Assert.Equal(4, analysis.Par);
        Assert.True(analysis.Complete);
        Assert.True(analysis.GreedySolves);
        Assert.Equal(1.0, analysis.WalkingShare);
        Assert.Equal(0, analysis.DeadShare);
        Assert.Empty(analysis.Forced);
        // The three cells between the hands are filled left or right in any order: one plan per
        // way of sharing them out and per hand that shakes, as the hands' lengths allow (0 cells
        // for the left hand: it shakes; 1 or 2: either; 3: the right shakes).
        Assert.Equal(6, analysis.Plans);
    }

    [Fact]
    public void A_push_away_from_the_other_hand_defeats_the_greedy_player_and_every_element_matters()
    {
        var analysis = Analyzer.Analyze(Levels.Parse(PushAway));
        Assert.Equal(4, analysis.Par);
        Assert.False(analysis.GreedySolves);
        // The push is the one move that is not walking: the retraction and the steps through the door are.
        Assert.Equal(0.75, analysis.WalkingShare);
        Assert.Equal(new[] { SolutionMechanics.Push, SolutionMechanics.Buttons }, analysis.Forced);
        Assert.Empty(analysis.Decorations);
        var door = analysis.Elements.Single(e => e.Element.StartsWith("doorClosed", StringComparison.Ordinal));
        Assert.Equal(2, door.ParWithout);
        Assert.Null(analysis.Elements.Single(e => e.Element.StartsWith("button", StringComparison.Ordinal)).ParWithout);
        // After the push and the step back, either hand may take the doorway and either may then
        // shake: four plans. The step back and the right hand's first step commute, so "sjw…"
        // is the same plan as "swj…".
        Assert.Equal(4, analysis.Plans);
        Assert.True(analysis.Difficulty > Analyzer.Analyze(Levels.Parse(Levels.Corridor)).Difficulty);
    }

    /// <summary>The block pushed down past the button, into the dead end, can never come back up.</summary>
    private const string Corner = """
        name: corner
        left: right 4
        right: left 4
        key: a = button -> D
        key: D = doorClosed
        map:
        ########
        #L.D..R#
        ##B#####
        ##a#####
        ##.#####
        ########
        """;

    [Fact]
    public void A_block_that_can_be_pushed_into_a_corner_leaves_lost_positions()
    {
        var analysis = Analyzer.Analyze(Levels.Parse(Corner));
        Assert.NotNull(analysis.Par);
        Assert.True(analysis.DeadShare > 0);
        Assert.True(analysis.DeadShareWithinPar > 0);
    }

    [Fact]
    public void A_walk_stopped_at_its_limit_says_so()
    {
        var analysis = Analyzer.Analyze(Levels.Parse(PushAway), maxStates: 3);
        Assert.False(analysis.Complete);
        Assert.Null(analysis.Par);
        Assert.NotNull(analysis.Problem);
    }

    /// <summary>
    /// The toggle opens the door on the left hand's way: three moves. Without pressing it the left
    /// hand goes round below, which the <c>BYPASS</c> rows make longer.
    /// </summary>
    private static string Detour(string bypass) => $"""
        name: detour
        left: right 12
        right: left 12
        key: a = buttonToggle -> D
        key: D = doorClosed
        forces: press
        par: 3
        map:
        #########
        #L.aD.R.#
        {bypass}
        ##......#
        #########
        """;

    [Theory]
    [InlineData("##.##.#.#", 7, "ssdddwk")]
    [InlineData("##.##.#.#\n##.##.#.#", 9, null)]
    [InlineData("####..#.#", null, null)]
    public void Verify_fails_a_level_its_named_mechanic_solves_no_more_than_four_moves_over_par_without(string bypass, int? without, string? cheaper)
    {
        var level = Levels.Parse(Detour(bypass));
        var analysis = Analyzer.Analyze(level);
        Assert.Equal(3, analysis.Par);
        Assert.Equal(without, analysis.ParWithout["press"]);
        Assert.All(new[] { "push", "basePush", "cut", "crush" }, m => Assert.Equal(3, analysis.ParWithout[m]));
        var verdict = Verifier.VerifyOne(level, checkDecorations: false, maxStates: 10_000);
        if (cheaper is null)
            Assert.True(verdict.Ok, verdict.Problem);
        else
            Assert.Equal($"test.level:6: forces press, but without it the level is solved in {cheaper.Length} moves (par 3): {cheaper}", verdict.Problem);
    }

    [Fact]
    public void The_share_lost_within_par_counts_the_positions_within_par_that_cannot_reach_the_handshake()
    {
        var level = Levels.Parse(Corner);
        var analysis = Analyzer.Analyze(level);
        var graph = StateGraph.Explore(level);
        int within = Enumerable.Range(0, graph.Count).Count(id => graph.Depth(id) <= analysis.Par);
        int lost = Enumerable.Range(0, graph.Count).Count(id => graph.Depth(id) <= analysis.Par && graph.DistanceToGoal(id) < 0);
        Assert.True(lost > 0);
        Assert.Equal(Math.Round((double)lost / within, 4), analysis.LostWithinPar);
    }
}
