using Twinreach.Engine.Maths;

namespace Twinreach.Tools;

/// <summary>One token of a replay's move string.</summary>
public readonly record struct ReplayToken(char Symbol, int Position)
{
    public bool IsMove => "wasdijkl".Contains(Symbol);
    public bool IsLeftHand => "wasd".Contains(Symbol);

    /// <summary>The move's direction as the rules model names it.</summary>
    public Board.Model.Dir Dir => Symbol switch
    {
        'w' or 'i' => Board.Model.Dir.Up,
        'a' or 'j' => Board.Model.Dir.Left,
        's' or 'k' => Board.Model.Dir.Down,
        _ => Board.Model.Dir.Right,
    };

    public Vec2 Direction => Symbol switch
    {
        'w' or 'i' => Vec2.Up,
        'a' or 'j' => Vec2.Left,
        's' or 'k' => Vec2.Down,
        _ => Vec2.Right,
    };
}

/// <summary>
/// A replay's move string: w a s d move the left hand, i j k l the right, u undoes, y redoes,
/// r restarts, "." waits a second; blanks are ignored.
/// </summary>
public static class ReplayScript
{
    public const string Tokens = "wasdijkluyr.";

    /// <summary>The tokens of <paramref name="moves"/>; an unknown character is refused with its 1-based position.</summary>
    public static IReadOnlyList<ReplayToken> Parse(string moves)
    {
        var tokens = new List<ReplayToken>();
        for (int index = 0; index < moves.Length; index++)
        {
            char c = moves[index];
            if (char.IsWhiteSpace(c))
                continue;
            if (!Tokens.Contains(c))
                throw new FormatException($"unknown move '{c}' at position {index + 1} (expected one of w a s d i j k l u y r .)");
            tokens.Add(new ReplayToken(c, index + 1));
        }
        return tokens;
    }
}
