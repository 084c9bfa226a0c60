using Twinreach.Content;
using Twinreach.Tests.Support;
using Twinreach.Tools;

namespace Twinreach.Tests.Tools;

public sealed class SolverTests
{
    [Fact]
    public void The_solution_found_is_a_shortest_one_and_replays_to_a_handshake()
    {
        const string corridor = """
            name: corridor
            left: right 3
            right: left 3
            map:
            #########
            #L.....R#
            #########
            """;
        using var solver = new Solver(Levels.Parse(corridor));
        var result = solver.Solve();
        Assert.Equal(4, result.Solution!.Length);

        using var replay = Replays.Play(corridor, result.Solution);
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
            Assert.Null(result.Solution);
            Assert.False(result.GaveUp);
        }
        using (var solver = new Solver(Levels.Parse(walled)))
            Assert.True(solver.Solve(maxStates: 3).GaveUp);
    }

    [Fact]
    public void Forbidding_cuts_rules_out_a_level_that_needs_one()
    {
        var level = LevelLoader.Load(Path.Combine(Levels.ShippedFolder, "08-helping-hand.level"));
        using (var solver = new Solver(level))
            Assert.True(solver.Solve().UsesCut);
        using (var solver = new Solver(level))
            Assert.Null(solver.Solve(allowCuts: false).Solution);
    }

    public static TheoryData<string> ShippedLevels() =>
        new(Directory.GetFiles(Levels.ShippedFolder, "*.level").Select(Path.GetFileName).OfType<string>().Order(StringComparer.Ordinal));

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void Every_shipped_level_is_solvable_in_exactly_its_par(string file)
    {
        var level = LevelLoader.Load(Path.Combine(Levels.ShippedFolder, file));
        using var solver = new Solver(level);
        var result = solver.Solve();
        Assert.NotNull(result.Solution);
        Assert.Equal(level.Par, result.Solution!.Length);
    }
}
