using Twinreach.Engine.Platform;

namespace Twinreach.Core;

/// <summary>Tween ids: a fixed prefix and 16 random characters, so each component's tweens can be found again.</summary>
public static class TweenIds
{
    private const string Alphabet = "abcdefghijklmnopqrstuvwxyz0123456789";

    /// <summary>16 characters drawn uniformly from a to z and 0 to 9.</summary>
    public static string RandomSuffix()
    {
        Span<char> chars = stackalloc char[16];
        for (int i = 0; i < chars.Length; i++)
            chars[i] = Alphabet[GameRandom.Next(Alphabet.Length)];
        return new string(chars);
    }

    public static string Make(string prefix) => prefix + RandomSuffix();
}
