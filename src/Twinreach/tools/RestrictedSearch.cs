using Twinreach.Board.Model;
using Twinreach.Content;

namespace Twinreach.Tools;

/// <summary>
/// The fewest moves that solve a level when some effects are forbidden: a move that would push a
/// block, say, is not taken. A level whose par grows (or that can no longer be solved) without
/// an effect forces that effect. Breadth first over distinct positions, as the solver.
/// </summary>
public static class RestrictedSearch
{
    private static readonly (bool Left, Dir Direction)[] s_moves =
    {
        (true, Dir.Up), (true, Dir.Left), (true, Dir.Down), (true, Dir.Right),
        (false, Dir.Up), (false, Dir.Left), (false, Dir.Down), (false, Dir.Right),
    };

    /// <summary>The par with no move doing any of <paramref name="forbidden"/>; null when there is none within <paramref name="maxStates"/> positions.</summary>
    public static int? Par(LevelData level, MoveEffect forbidden, int maxStates)
    {
        var model = new BoardModel(level);
        var effects = new MoveEffects(model);
        var seen = new Solver.HashSet64();
        var buffer = new BoardModel.StateBuffer();
        var current = new Frontier();
        var next = new Frontier();
        model.SearchFrom(model.Initial.Bytes);
        seen.Add(model.PositionHash);
        current.Add(model.Initial.Bytes, 0);
        for (int depth = 1; current.Count > 0; depth++)
        {
            for (int s = 0; s < current.Count; s++)
            {
                var state = current.State(s);
                model.SearchFrom(state);
                model.MarkTryPosition();
                foreach (var (left, direction) in s_moves)
                {
                    effects.Before();
                    model.BeginTry();
                    if (!model.TryMove(left, direction))
                    {
                        model.TakeBackRefused();
                        continue;
                    }
                    if (!model.IsSettled)
                        model.Settle();
                    bool allowed = (effects.After() & forbidden) == 0;
                    if (allowed && model.Solved)
                        return depth;
                    if (allowed && seen.Add(model.PositionHash))
                    {
                        if (seen.Count > maxStates)
                            return null;
                        model.Encode(buffer);
                        next.Add(buffer.Span, 0);
                    }
                    if (!model.TakeBack())
                    {
                        model.SearchFrom(state);
                        model.MarkTryPosition();
                    }
                }
            }
            (current, next) = (next, current);
            next.Clear();
        }
        return null;
    }
}
