using Twinreach.Content;
using Twinreach.Flow;
using Twinreach.Tests.Support;
using Twinreach.Tools;

namespace Twinreach.Tests.Tools;

public sealed class HintSearchTests
{
    // The block must end on the button, which holds the door open for the right hand. Pushed two
    // cells past it, into the corner, it can never come back.
    private const string Corner = """
        name: corner
        left: right 5
        right: left 5
        key: a = button -> D
        key: D = doorClosed
        map:
        #######
        #L.Ba.#
        ####D##
        #....R#
        #######
        """;

    [Fact]
    public void A_hint_from_the_start_is_the_first_move_of_a_shortest_solution()
    {
        using var replay = Replays.Play(Corner);
        var hint = HintSearch.Find(replay.Headless.Data, replay.Headless.StepStack.snapshots, CancellationToken.None);
        Assert.Equal('d', hint.NextMove);
        Assert.Equal(0, hint.UndoToSolvable);
    }

    [Fact]
    public void A_hint_from_a_lost_position_offers_the_undos_back_to_a_solvable_one()
    {
        // In "hold the door" the third push drives the block past the button to the wall, where no
        // hand can push it back; the last two positions are lost, the one before them is not.
        var level = LevelLoader.Load(Path.Combine(Levels.ShippedFolder, "05-hold-the-door.level"));
        using var replay = new ReplayRunner(level);
        replay.Play(ReplayScript.Parse("ddddd"));
        var hint = HintSearch.Find(level, replay.Headless.StepStack.snapshots, CancellationToken.None);
        Assert.Null(hint.NextMove);
        Assert.False(hint.GaveUp);
        Assert.Equal(2, hint.UndoToSolvable);
    }

    [Fact]
    public void A_cancelled_search_stops()
    {
        using var replay = Replays.Play(Corner);
        using var cancel = new CancellationTokenSource();
        cancel.Cancel();
        Assert.Throws<OperationCanceledException>(() => HintSearch.Find(replay.Headless.Data, replay.Headless.StepStack.snapshots, cancel.Token));
    }

    [Theory]
    [InlineData(9, 8, 0, "in 9 moves (par 8)\nsolved without hints")]
    [InlineData(1, null, 2, "in 1 move")]
    public void The_success_line_tells_moves_par_and_hints(int moves, int? par, int hints, string expected) =>
        Assert.Equal(expected, LevelController.SuccessDetails(moves, par, hints));
}
