using Twinreach.Content;
using Twinreach.Tests.Support;
using Twinreach.Tools;

namespace Twinreach.Tests.Tools;

public sealed class SolverTests
{
    [Fact]
    public void The_solution_found_is_a_shortest_one_and_replays_to_a_handshake()
    {
        using var solver = new Solver(Levels.Parse(Levels.Corridor));
        var result = solver.Solve();
        // The hands start at x = 2 and 6 with three free cells between them: three moves fill
        // those and the fourth is the handshake.
        Assert.Equal(4, result.Solution!.Length);

        using var replay = Replays.Play(Levels.Corridor, result.Solution);
        Assert.True(replay.Solved);
    }

    [Fact]
    public void A_level_without_a_solution_says_so_and_a_state_limit_gives_up()
    {
        const string walled = """
            name: walled
            left: right 3
            right: left 3
            map:
            #########
            #L..#..R#
            #########
            """;
        using (var solver = new Solver(Levels.Parse(walled)))
        {
            var result = solver.Solve();
            // Null with GaveUp false means that the whole search found nothing. Under a limit of
            // three states the same level gives up instead, which proves nothing about it.
            Assert.Null(result.Solution);
            Assert.False(result.GaveUp);
        }
        using (var solver = new Solver(Levels.Parse(walled)))
            Assert.True(solver.Solve(maxStates: 3).GaveUp);
    }

    [Fact]
    public void A_door_closing_on_a_hand_beside_its_base_sends_the_search_back_to_the_start_as_in_play()
    {
        // Stepping onto the button shuts the door on the right hand, one cell from its base: a forced restart.
        const string level = """
            name: shut in
            left: right 4
            right: up 3
            key: a = button -> D
            key: D = doorOpen
            map:
            #######
            #L..a.#
            ####D##
            ####R##
            #######
            """;
        // The game service is static, so the previous one is kept and put back in the finally
        // block. The recorder and the log capture go in before the solver is built, so that
        // whatever it sends would be caught.
        var previous = Twinreach.Engine.Platform.PlatformServices.GameServices;
        var service = new Twinreach.Engine.Platform.RecordingGameServices();
        Twinreach.Engine.Platform.PlatformServices.GameServices = service;
        using var log = new LogCapture();
        try
        {
            using var solver = new Solver(Levels.Parse(level));
            var result = solver.Solve();
            Assert.Null(result.Solution);
            Assert.False(result.GaveUp);
            // The search's restarts are nobody's: they reach neither the log nor the game service.
            Assert.Empty(log.Lines);
            Assert.Empty(service.Requests);
            // Checked while the solver is still alive: the search itself must leave the caller's
            // service installed, without waiting for Dispose.
            Assert.Same(service, Twinreach.Engine.Platform.PlatformServices.GameServices);
        }
        finally
        {
            Twinreach.Engine.Platform.PlatformServices.GameServices = previous;
        }
    }

    [Fact]
    public void A_state_after_one_door_cuts_both_arms_counts_only_once_both_have_fallen()
    {
        // By hand: "sdddiiillaaawwwaa....wwddddiiij" solves it in 27 moves, cutting both arms at once.
        var level = Levels.Parse(Twinreach.Tests.Board.ArmCutTests.DoubleCut);
        using var solver = new Solver(level);
        var solution = solver.Solve().Solution;
        Assert.NotNull(solution);
        // The hand-made solution is only an upper bound, so a shorter one passes too. Its string
        // has 31 characters, four of them waits, hence 27 moves.
        Assert.InRange(solution!.Length, 1, 27);
        Assert.Contains("cuts", SolutionMechanics.Of(level, solution));
    }

    [Fact]
    public void Forbidding_cuts_rules_out_a_level_that_needs_one()
    {
        // Both halves are needed: the first shows that the solution found uses a cut, the second
        // that no other way exists once cuts are forbidden.
        var level = LevelLoader.Load(Path.Combine(Levels.ShippedFolder, "08-helping-hand.level"));
        using (var solver = new Solver(level))
            Assert.True(solver.Solve().UsesCut);
        using (var solver = new Solver(level))
            Assert.Null(solver.Solve(allowCuts: false).Solution);
    }

    // All levels at once, on every core, as the verify command does: the late levels take the
    // solver a while each.
    [Fact]
    public void Every_shipped_level_has_a_par_header_and_is_solvable_in_exactly_that_many_moves()
    {
        var (levels, errors) = LevelLoader.LoadFolder(Levels.ShippedFolder);
        // Load errors are asserted first, since a level that failed to load might otherwise go
        // unverified without notice.
        Assert.Empty(errors.Select(e => e.Message));
        // The null check on the header is not covered by the comparison after it, because two null
        // pars would count as equal.
        var problems = Verifier.Verify(levels, checkDecorations: false)
            .Where(v => !v.Ok || v.HeaderPar is null || v.Par != v.HeaderPar)
            .Select(v => $"{v.File}: {v.Problem ?? $"par header {v.HeaderPar?.ToString() ?? "missing"}, solver finds {v.Par}"}");
        Assert.Empty(problems);
    }

    // The one-core and the every-core search expand through one routine and order each depth
    // alike: on every shipped level, with cuts and without, they find the same moves, count the
    // same positions and agree on whether a cut was used. One solver does both searches of a
    // level, so the second of each kind runs on the tables the first left.
    [Fact]
    public void The_one_core_and_every_core_searches_agree_on_every_shipped_level()
    {
        var (levels, _) = LevelLoader.LoadFolder(Levels.ShippedFolder);
        Assert.NotEmpty(levels);
        var differences = new List<string>();
        foreach (var level in levels)
        {
            using var solver = new Solver(level);
            foreach (bool allowCuts in new[] { true, false })
            {
                var one = solver.Solve((Twinreach.Board.Model.BoardState?)null, allowCuts, 2_000_000, CancellationToken.None);
                var every = solver.SolveOnAllCores(null, allowCuts, 2_000_000, CancellationToken.None);
                if ((one.Solution, one.StatesExplored, one.UsesCut, one.GaveUp) != (every.Solution, every.StatesExplored, every.UsesCut, every.GaveUp))
                    differences.Add($"{level.File} cuts {allowCuts}: one core {one.Solution} {one.StatesExplored} {one.UsesCut}, every core {every.Solution} {every.StatesExplored} {every.UsesCut}");
            }
        }
        Assert.Empty(differences);
    }

    // An open room with long arms and loose blocks: far more positions than a megabyte holds
    // before the hands can meet behind the door.
    private const string LongArmsRoom = """
        name: open room
        left: right 12
        right: left 12
        key: a = button -> D
        key: D = doorClosed
        map:
        ####################
        #..................#
        #..B.......B.......#
        #L.......a........R#
        #.......B..........#
        #########D##########
        """;

    // The hint searches from positions of a game in progress, most of them lost ones it searches
    // to their end: from positions along seeded random play on every shipped level, with cuts and
    // without, the every-core search (on two workers and on all of them) agrees with the one-core
    // search on the moves, the positions counted and the cut.
    [Fact]
    public void The_one_core_and_every_core_searches_agree_from_positions_in_play()
    {
        var (levels, _) = LevelLoader.LoadFolder(Levels.ShippedFolder);
        var differences = new List<string>();
        int compared = 0;
        foreach (var level in levels)
        {
            var random = new Random(level.Name.Length * 31);
            using var one = new Solver(level);
            using var two = new Solver(level) { Workers = 2 };
            for (int p = 0; p < 6; p++)
            {
                var model = new Twinreach.Board.Model.BoardModel(level);
                for (int i = random.Next(0, 40); i > 0 && !model.Solved; i--)
                {
                    int move = random.Next(8);
                    model.TryMove(move < 4, (Twinreach.Board.Model.Dir)(move % 4));
                    if (!model.IsSettled)
                        model.Settle();
                }
                if (model.Solved || !model.Play.ControlsEnabled)
                    continue;
                var position = model.Save();
                bool allowCuts = p % 2 == 0;
                var expected = one.Solve(position, allowCuts, 2_000_000, CancellationToken.None);
                foreach (var solver in new[] { one, two })
                {
                    var every = solver.SolveOnAllCores(position, allowCuts, 2_000_000, CancellationToken.None);
                    compared++;
                    if ((expected.Solution, expected.StatesExplored, expected.UsesCut, expected.GaveUp) != (every.Solution, every.StatesExplored, every.UsesCut, every.GaveUp))
                        differences.Add($"{level.File} after play {p}: one core {expected.Solution} {expected.StatesExplored}, every core ({solver.Workers}) {every.Solution} {every.StatesExplored}");
                }
            }
        }
        Assert.True(compared > 200, $"only {compared} searches compared");
        Assert.Empty(differences);
    }

    [Fact]
    public void A_search_past_its_memory_bound_gives_up_and_says_how_much_it_held()
    {
        var solver = new Solver(Levels.Parse(LongArmsRoom)) { MaxBytes = 1 << 20 };
        var result = solver.Solve(maxStates: 50_000_000);
        Assert.True(result.GaveUp);
        Assert.Null(result.Solution);
        Assert.InRange(result.PeakBytes, 1 << 20, 8 << 20);
    }

    // The every-core search stops at its bounds: past the memory bound or the position bound it
    // gives up with no solution, having held or seen not far past the bound (its workers look
    // between chunks of a depth).
    [Fact]
    public void The_every_core_search_gives_up_at_its_memory_and_position_bounds()
    {
        using var solver = new Solver(Levels.Parse(LongArmsRoom)) { MaxBytes = 1 << 20 };
        var byMemory = solver.SolveOnAllCores(null, true, 50_000_000, CancellationToken.None);
        Assert.True(byMemory.GaveUp);
        Assert.Null(byMemory.Solution);
        Assert.InRange(byMemory.PeakBytes, 1 << 20, 8 << 20);

        solver.MaxBytes = Solver.DefaultMaxBytes;
        var byPositions = solver.SolveOnAllCores(null, true, 100_000, CancellationToken.None);
        Assert.True(byPositions.GaveUp);
        Assert.Null(byPositions.Solution);
        Assert.InRange(byPositions.StatesExplored, 100_001, 150_000);
    }

    // Depths of tens of thousands of new positions span many chunks of the every-core search, and
    // its table of positions grows part way through some of them: over a search that solves after
    // such depths and one that exhausts them, the every-core search still agrees with the one-core
    // search move for move and position for position.
    [Fact]
    public void The_every_core_search_orders_large_depths_as_one_core_does()
    {
        const string wide = """
            name: wide
            left: right 9
            right: left 9
            map:
            ################
            #..............#
            #..B......B....#
            #L............R#
            #......B.......#
            #..............#
            ################
            """;
        using var solver = new Solver(Levels.Parse(wide));
        var one = solver.Solve((Twinreach.Board.Model.BoardState?)null, true, 5_000_000, CancellationToken.None);
        var every = solver.SolveOnAllCores(null, true, 5_000_000, CancellationToken.None);
        Assert.NotNull(one.Solution);
        Assert.True(one.StatesExplored > 100_000, $"the search met only {one.StatesExplored} positions: its depths are too small to be ordered on every core");
        Assert.Equal((one.Solution, one.StatesExplored, one.UsesCut), (every.Solution, every.StatesExplored, every.UsesCut));
    }

    // The search skips the opposite of a step it calls reversible, as leading back to the position
    // it came from: over the first positions of every shipped level, each such step's opposite must
    // give back that position byte for byte, with the move's sounds and pass as in play.
    [Fact]
    public void A_step_the_search_calls_reversible_is_undone_exactly_by_the_opposite_step()
    {
        var (levels, _) = LevelLoader.LoadFolder(Levels.ShippedFolder);
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        int reversible = 0, not = 0;
        Parallel.ForEach(levels, level =>
        {
            var model = new Twinreach.Board.Model.BoardModel(level);
            var queue = new Queue<byte[]>();
            var seen = new HashSet<string>();
            queue.Enqueue(model.Initial.Bytes.ToArray());
            while (queue.Count > 0 && seen.Count < 3000)
            {
                var from = queue.Dequeue();
                for (int m = 0; m < 8; m++)
                {
                    bool left = m < 4;
                    var dir = (Twinreach.Board.Model.Dir)(m & 3);
                    model.SearchFrom(from);
                    model.MarkTryPosition();
                    model.BeginTry();
                    if (!model.TryMove(left, dir))
                        continue;
                    if (!model.IsSettled)
                        model.Settle();
                    var moved = model.Save();
                    if (model.Solved)
                        continue;
                    if (seen.Add(Convert.ToHexString(moved.Bytes)))
                        queue.Enqueue(moved.Bytes.ToArray());
                    if (!model.StepIsReversible(left, dir))
                    {
                        Interlocked.Increment(ref not);
                        continue;
                    }
                    Interlocked.Increment(ref reversible);
                    var back = (Twinreach.Board.Model.Dir)((int)dir ^ 1);
                    if (!model.TryMove(left, back) || !model.IsSettled || !model.Save().Bytes.SequenceEqual(from))
                        failures.Add($"{Path.GetFileName(level.File)}: {(left ? "left" : "right")} {dir} from {Convert.ToHexString(from)}");
                }
            }
        });
        Assert.Empty(failures);
        Assert.True(reversible > 1000 && not > 1000, $"{reversible} reversible steps, {not} others");
    }

    // The solver sees a cut as one move; the replay lets the arm fall 0.2 s a segment and drops
    // moves made meanwhile, so the printed solution carries the waits a player needs.
    [Fact]
    public void Every_shipped_levels_printed_solution_replays_to_the_handshake_in_par_moves()
    {
        var (levels, _) = LevelLoader.LoadFolder(Levels.ShippedFolder);
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        Parallel.ForEach(levels, level =>
        {
            var result = new Solver(level).Solve();
            using var replay = new ReplayRunner(level);
            replay.Play(ReplayScript.Parse(result.Replayable!));
            if (!replay.Solved || replay.Moves != level.Par || result.Solution!.Length != level.Par)
                failures.Add($"{Path.GetFileName(level.File)}: \"{result.Replayable}\" replays to solved {replay.Solved} in {replay.Moves} moves, par {level.Par}");
        });
        Assert.Empty(failures);
    }

    [Theory]
    [InlineData("04-drag-along.level", 5, "base pushes")]
    [InlineData("08-helping-hand.level", 10, "cuts")]
    public void Levels_whose_shortest_solutions_are_known_by_hand(string file, int moves, string mechanic)
    {
        var level = LevelLoader.Load(Path.Combine(Levels.ShippedFolder, file));
        using var solver = new Solver(level);
        var solution = solver.Solve().Solution!;
        // The length is exact, so a change to the level or to the rules that shortens or lengthens
        // the best solution fails here.
        Assert.Equal(moves, solution.Length);
        Assert.Contains(mechanic, SolutionMechanics.Of(level, solution));
    }

    [Fact]
    public void Verify_fails_a_level_whose_par_header_is_wrong_and_passes_a_right_one()
    {
        const string corridor = """
            name: corridor
            left: right 3
            right: left 3
            par: 5
            map:
            #########
            #L.....R#
            #########
            """;
        // The header's 5 is above the true 4, so a par that can be met but isn't the shortest is
        // refused too.
        var wrong = Verifier.VerifyOne(Levels.Parse(corridor), checkDecorations: false, maxStates: 10_000);
        Assert.False(wrong.Ok);
        Assert.Contains("par: header says 5, the solver finds 4", wrong.Problem);

        var right = Verifier.VerifyOne(Levels.Parse(corridor.Replace("par: 5", "par: 4")), checkDecorations: false, maxStates: 10_000);
        Assert.True(right.Ok);
    }

    [Fact]
    public void A_hint_one_move_from_the_handshake_names_that_move()
    {
        // After "ddj" the hands stand side by side at x = 4 and 5, and "d" is the last of the four
        // moves.
        using var replay = Replays.Play(Levels.Corridor, "ddj");
        var hint = HintSearch.Find(replay.Headless.Data, replay.Headless.StepStack.snapshots, CancellationToken.None);
        Assert.Equal('d', hint.NextMove);
    }
}
