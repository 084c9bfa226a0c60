using Twinreach.Board.Model;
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

    // The game reads its hints off the level's whole graph once it has been walked; until then it
    // searches. Both must give the same answer, from lost positions as well as solvable ones: the
    // shipped levels with dead positions and a graph small enough to walk in a test, each played
    // by random walks that often lose it.
    [Fact]
    public void A_hint_read_off_the_levels_graph_agrees_with_the_search()
    {
        var (levels, _) = LevelLoader.LoadFolder(Levels.ShippedFolder);
        var chosen = new List<(LevelData Level, StateGraph Graph)>();
        foreach (var level in levels)
        {
            var graph = StateGraph.Explore(level, maxStates: 20_000);
            if (graph.Complete && graph.DeadCount > 0)
                chosen.Add((level, graph));
        }
        Assert.True(chosen.Count >= 3, "fewer than three shipped levels have dead positions and a small graph");
        int lost = 0, solvable = 0;
        foreach (var (level, graph) in chosen.OrderBy(c => c.Graph.Count).Take(4))
        {
            var solver = new Solver(level);
            var random = new Random(graph.Count);
            for (int walk = 0; walk < 30; walk++)
            {
                var model = new BoardModel(level);
                var history = new List<BoardState> { model.Save() };
                for (int step = random.Next(1, 30); step > 0 && !model.Solved; step--)
                {
                    if (model.TryMove(random.Next(2) == 0, (Dir)random.Next(4)))
                    {
                        model.Settle();
                        history.Add(model.Save());
                    }
                }
                if (model.Solved)
                    continue;
                var searched = HintSearch.Find(solver, history, CancellationToken.None);
                var read = HintSearch.Find(solver, history, graph, CancellationToken.None);
                Assert.Equal((searched.NextMove is null, searched.UndoToSolvable, searched.NowhereSolvable), (read.NextMove is null, read.UndoToSolvable, read.NowhereSolvable));
                if (read.NextMove is null)
                {
                    lost++;
                    continue;
                }
                solvable++;
                // Both name a first move of a shortest solution, though not always the same one.
                int before = solver.Solve(history[^1], true, 1_000_000, CancellationToken.None).Solution!.Length;
                var token = new ReplayToken(read.NextMove.Value, 0);
                model.TryMove(token.IsLeftHand, token.Dir);
                model.Settle();
                int after = model.Solved ? 0 : solver.Solve(model.Save(), true, 1_000_000, CancellationToken.None).Solution!.Length;
                Assert.Equal(before - 1, after);
            }
        }
        Assert.True(lost > 0 && solvable > 0, $"the walks gave {lost} lost and {solvable} solvable positions: both cases must be tried");
    }

    // Long arms on an open floor: far more positions than the hint's walk may hold.
    private const string OpenFloor = """
        name: open floor
        left: right 14
        right: left 14
        map:
        ####################
        #..................#
        #..B....B....B.....#
        #..................#
        #..................#
        #..................#
        #..B....B....B.....#
        #..................#
        #..................#
        #L................R#
        #..................#
        #..B....B....B.....#
        #..................#
        ####################
        """;

    [Fact]
    public void A_walk_bounded_by_memory_stops_before_its_tables_pass_the_bound_and_a_walk_that_fits_is_whole()
    {
        var level = LevelLoader.Load(Path.Combine(Levels.ShippedFolder, "25-one-step.level"));
        var whole = StateGraph.Explore(level);
        Assert.True(whole.Complete);

        const long bound = 2L << 20;
        var cut = StateGraph.Explore(level, maxBytes: bound);
        Assert.False(cut.Complete);
        Assert.True(cut.MemoryReached);
        Assert.InRange(cut.PeakBytes, 1, bound);
        Assert.True(cut.Count < whole.Count);

        var roomy = StateGraph.Explore(level, maxBytes: HintSearch.GraphMaxBytes);
        Assert.True(roomy.Complete);
        Assert.False(roomy.MemoryReached);
        Assert.Equal((whole.Count, whole.EdgeCount, whole.Par), (roomy.Count, roomy.EdgeCount, roomy.Par));
        Assert.InRange(roomy.PeakBytes, 1, HintSearch.GraphMaxBytes);
    }

    [Fact]
    public async Task The_hints_walk_of_a_level_too_large_for_its_memory_stops_there_and_keeps_nothing()
    {
        var level = LevelLoader.Parse(OpenFloor, "open.level");
        var walk = StateGraph.Explore(level, maxStates: HintSearch.GraphLimit, maxBytes: HintSearch.GraphMaxBytes);
        Assert.True(walk.MemoryReached);
        Assert.True(walk.Count < HintSearch.GraphLimit, $"the walk met {walk.Count} positions: the position bound stopped it first");
        Assert.InRange(walk.PeakBytes, 1, HintSearch.GraphMaxBytes);
        Assert.Null(await HintSearch.StartGraph(level, CancellationToken.None));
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
