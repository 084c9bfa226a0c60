/*
 * Runs the solver on shipped levels to prove that certain ways of finishing them exist. Shipped
 * finds and loads a level by its number, Solve searches it with or without lost arms, and the
 * tests inspect or replay the solution found. LevelController keeps static state, so it is reset
 * before and after each test.
 */
using Twinreach.Content;
using Twinreach.Flow;
using Twinreach.Tools;
using Twinreach.Tests.Support;

namespace Twinreach.Tests.Content;

/// <summary>The shipped levels that carry achievements can earn them.</summary>
public sealed class AchievementLevelTests : IDisposable
{
    public AchievementLevelTests() => LevelController.ResetStatics();

    public void Dispose() => LevelController.ResetStatics();

    private static LevelData Shipped(int index)
    {
        // Number 10 gives the prefix "10-". Single fails the test if no file or more than one has
        // that prefix.
        string prefix = index.ToString("00") + "-";
        var file = Directory.GetFiles(Levels.ShippedFolder, prefix + "*.level").Single();
        return LevelLoader.Load(file);
    }

    private static string? Solve(LevelData level, bool allowCuts)
    {
        using var solver = new Solver(level);
        // The search is capped at 500,000 states, and a null solution makes the callers fail.
        return solver.Solve(allowCuts, maxStates: 500_000).Solution;
    }

    [Theory]
    [InlineData(10, null)]
    [InlineData(18, "pushes")]
    public void Levels_10_and_18_can_be_solved_without_losing_an_arm(int index, string? mechanic)
    {
        var level = Shipped(index);
        var solution = Solve(level, allowCuts: false);
        Assert.NotNull(solution);
        // Level 10 needs only some solution; level 18 must also use pushing in the one found.
        if (mechanic is not null)
            Assert.Contains(mechanic, SolutionMechanics.Of(level, solution!));
    }

    [Fact]
    public void Level_11_can_end_with_a_handshake_while_the_cut_arm_is_still_falling_a_second_later()
    {
        var level = Shipped(11);
        var solution = Solve(level, allowCuts: true)!;
        using var replay = new ReplayRunner(level);
        replay.Play(ReplayScript.Parse(solution));
        Assert.True(replay.Solved);
        // The success sequence asks a second after the handshake; the replay has run a quarter of it.
        replay.Headless.Advance(1f - ReplayRunner.SecondsPerToken);
        Assert.True(LevelController.hasCutArmThisAttempt, "the cut arm had finished falling a second after the handshake");
    }
}
