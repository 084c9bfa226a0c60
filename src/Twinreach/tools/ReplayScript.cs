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
        // Positions count characters as a reader does: an emoji or an accented letter is one.
        var characters = System.Globalization.StringInfo.GetTextElementEnumerator(moves);
        for (int position = 1; characters.MoveNext(); position++)
        {
            string character = characters.GetTextElement();
            if (character.Length == 1 && char.IsWhiteSpace(character[0]))
                continue;
            if (character.Length != 1 || !Tokens.Contains(character[0]))
                throw new FormatException($"unknown move '{character}' at position {position} (expected one of w a s d i j k l u y r .)");
            tokens.Add(new ReplayToken(character[0], position));
        }
        return tokens;
    }
}
