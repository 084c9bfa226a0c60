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

    [Fact]
    public void A_block_that_can_be_pushed_into_a_corner_leaves_lost_positions()
    {
        const string corner = """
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
        var analysis = Analyzer.Analyze(Levels.Parse(corner));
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
}
