using Twinreach.Tests.Support;
using Twinreach.Tools;

namespace Twinreach.Tests.Tools;

/// <summary>The moves on the undo stack, as the records keep them: found on the rules model, replayed by the replay.</summary>
public sealed class StackSolutionTests
{
    [Theory]
    [InlineData("corridor", "ddjd", "ddjd")]
    [InlineData("corridor", "dd a u d jd", "dddj")]              // a step undone leaves no trace
    [InlineData("corridor", "a d r ddjd", "ddjd")]               // nor the moves before a restart
    [InlineData("corridor", "dd uu yy jd", "ddjd")]              // redone moves are on the stack again
    [InlineData("corridor", "d a ddjd", "daddjd")]               // out and back are two moves
    [InlineData("corridor", "dd", "dd")]
    [InlineData("double cut", "sdddiiillaaawwwaajj.", "sdddiiillaaawwwaa")]  // j j came while the arms fell
    public void The_moves_on_the_stack_replay_to_the_same_board_in_as_many_moves(string level, string played, string expected)
    {
        var data = Levels.Parse(level == "corridor" ? Levels.Corridor : Board.ArmCutTests.DoubleCut);
        string? moves;
        string board;
        bool solved;
        using (var replay = new ReplayRunner(data))
        {
            replay.Play(ReplayScript.Parse(played));
            moves = StackSolution.Moves(data, replay.Headless.StepStack.snapshots);
            (board, solved) = (replay.Layers(), replay.Solved);
        }
        Assert.Equal(expected, moves);
        Assert.Equal(solved, StackSolution.Solves(data, moves!));

        // With the waits a falling arm needs, the replay plays them to the same board, one move a token.
        using var again = new ReplayRunner(data);
        using var solver = new Solver(data);
        again.Play(ReplayScript.Parse(solver.WithWaits(moves!) + "."));
        Assert.Equal((board, solved, expected.Length), (again.Layers(), again.Solved, again.Moves));
    }
}
