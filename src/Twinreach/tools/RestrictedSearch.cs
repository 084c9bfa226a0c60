using Twinreach.Board.Model;
using Twinreach.Content;

namespace Twinreach.Tools;

/// <summary>
/// The fewest moves that solve a level when some effects are forbidden: a move that would push a
/// block, say, is not taken. A level whose par grows (or that can no longer be solved) without
/// an effect forces that effect. The handshake move itself is always allowed: a door it lets shut
/// shuts on a level already solved. Breadth first over distinct positions, as the solver.
/// </summary>
public static class RestrictedSearch
{
    private static readonly (bool Left, Dir Direction)[] s_moves =
    {
        (true, Dir.Up), (true, Dir.Left), (true, Dir.Down), (true, Dir.Right),
        (false, Dir.Up), (false, Dir.Left), (false, Dir.Down), (false, Dir.Right),
    };

    /// <summary>The par with no move doing any of <paramref name="forbidden"/>; null when there is none within <paramref name="maxStates"/> positions.</summary>
    public static int? Par(LevelData level, MoveEffect forbidden, int maxStates) => Solve(level, forbidden, maxStates).Solution?.Length;

    /// <summary>
    /// A shortest solution with no move doing any of <paramref name="forbidden"/>, as move letters
    /// (<c>wasd</c> the left hand, <c>ijkl</c> the right); null when there is none of at most
    /// <paramref name="maxDepth"/> moves within <paramref name="maxStates"/> positions.
    /// <see cref="RestrictedSolve.GaveUp"/> tells whether the search stopped at the positions limit.
    /// </summary>
    public static RestrictedSolve Solve(LevelData level, MoveEffect forbidden, int maxStates, int maxDepth = int.MaxValue) =>
        Search(level, forbidden, MoveEffect.None, maxStates, maxDepth);

    /// <summary>
    /// The fewest moves, at most <paramref name="maxDepth"/>, whose last move does any of
    /// <paramref name="wanted"/>: how soon a player can, say, shut a door on a base. Null when no
    /// move within that depth does.
    /// </summary>
    public static RestrictedSolve Reach(LevelData level, MoveEffect wanted, int maxStates, int maxDepth) =>
        Search(level, MoveEffect.None, wanted, maxStates, maxDepth);

    private static RestrictedSolve Search(LevelData level, MoveEffect forbidden, MoveEffect wanted, int maxStates, int maxDepth)
    {
        var model = new BoardModel(level);
        var effects = new MoveEffects(model);
        var seen = new Solver.HashSet64();
        var buffer = new BoardModel.StateBuffer();
        var current = new Frontier();
        var next = new Frontier();
        // Each position found: the one it was reached from and the move that reached it.
        var parents = new List<int> { -1 };
        var moves = new List<byte> { 0 };
        model.SearchFrom(model.Initial.Bytes);
        seen.Add(model.PositionHash);
        current.Add(model.Initial.Bytes, 0);
        for (int depth = 1; current.Count > 0 && depth <= maxDepth; depth++)
        {
            for (int s = 0; s < current.Count; s++)
            {
                var state = current.State(s);
                int id = current.Id(s);
                model.SearchFrom(state);
                model.MarkTryPosition();
                for (int m = 0; m < s_moves.Length; m++)
                {
                    var (left, direction) = s_moves[m];
                    effects.Before();
                    model.BeginTry();
                    if (!model.TryMove(left, direction))
                    {
                        model.TakeBackRefused();
                        continue;
                    }
                    if (!model.IsSettled)
                        model.Settle();
                    var effect = effects.After();
                    // What the handshake move sets off (a door shutting as the hand steps off its
                    // button) comes after the level is solved: it is not a use of the mechanic.
                    bool found = model.Solved ? wanted == MoveEffect.None : (effect & wanted) != 0;
                    if (found)
                        return new RestrictedSolve(Path(parents, moves, id) + StateGraph.MoveTokens[m], false);
                    bool allowed = (effect & forbidden) == 0 && !model.Solved;
                    if (allowed && seen.Add(model.PositionHash))
                    {
                        if (seen.Count > maxStates)
                            return new RestrictedSolve(null, true);
                        model.Encode(buffer);
                        next.Add(buffer.Span, parents.Count);
                        parents.Add(id);
                        moves.Add((byte)m);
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
        return new RestrictedSolve(null, false);
    }

    private static string Path(List<int> parents, List<byte> moves, int id)
    {
        var letters = new List<char>();
        for (; parents[id] >= 0; id = parents[id])
            letters.Add(StateGraph.MoveTokens[moves[id]]);
        letters.Reverse();
        return new string(letters.ToArray());
    }
}

/// <summary>What <see cref="RestrictedSearch.Solve"/> found: a shortest solution (null: none), and whether it stopped at its positions limit.</summary>
public sealed record RestrictedSolve(string? Solution, bool GaveUp);
