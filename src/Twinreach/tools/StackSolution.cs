using System.Text;
using Twinreach.Board;
using Twinreach.Board.Model;
using Twinreach.Content;

namespace Twinreach.Tools;

/// <summary>
/// The moves that lead through a level's undo stack: for each snapshot after the start, the one
/// move the rules model finds that turns the snapshot below it into it. Undone moves and those
/// before a restart are not on the stack, so what comes out is the solution as it stands, one
/// token a move, which a replay (with <see cref="Solver.WithWaits"/>) plays to the same end.
/// </summary>
public static class StackSolution
{
    private static readonly (char Token, bool Left, Dir Direction)[] s_moves =
    {
        ('w', true, Dir.Up), ('a', true, Dir.Left), ('s', true, Dir.Down), ('d', true, Dir.Right),
        ('i', false, Dir.Up), ('j', false, Dir.Left), ('k', false, Dir.Down), ('l', false, Dir.Right),
    };

    /// <summary>The move tokens from the start (snapshot 1) to the newest snapshot; null when a step is no single move.</summary>
    public static string? Moves(LevelData data, IReadOnlyList<Snapshot> snapshots)
    {
        if (snapshots.Count < 2)
            return null;
        var model = new BoardModel(data);
        var states = snapshots.Skip(1).Select(s => s.State).ToList();
        var moves = new StringBuilder(states.Count);
        for (int i = 1; i < states.Count; i++)
        {
            if (states[i].Equals(states[i - 1]))
                continue;
            char? found = null;
            foreach (var (token, left, direction) in s_moves)
            {
                model.PlayFrom(states[i - 1]);
                if (!model.TryMove(left, direction))
                    continue;
                // The newest snapshot of a move that shook hands while a door cut the other arm
                // was taken with the arm still falling (the level ends before the snapshot after
                // the fall replaces it): it is the board as the move left it, before it settled.
                if (!model.IsSettled && i == states.Count - 1 && model.Save().Equals(states[i]))
                {
                    found = token;
                    break;
                }
                if (!model.IsSettled)
                    model.Settle();
                if (model.Save().Equals(states[i]))
                {
                    found = token;
                    break;
                }
            }
            if (found is not { } move)
                return null;
            moves.Append(move);
        }
        return moves.ToString();
    }

    /// <summary>Whether <paramref name="moves"/> (move tokens only) solve the level from its start on the rules model.</summary>
    public static bool Solves(LevelData data, string moves)
    {
        var model = new BoardModel(data);
        foreach (char token in moves)
        {
            var (_, left, direction) = s_moves.FirstOrDefault(m => m.Token == token);
            if (!"wasdijkl".Contains(token) || !model.TryMove(left, direction))
                return false;
            if (!model.IsSettled)
                model.Settle();
        }
        return model.Solved;
    }

    /// <summary>The move tokens of a replay string: its waits and blanks left out.</summary>
    public static int CountMoves(string replay) => replay.Count(c => "wasdijkl".Contains(c));
}
