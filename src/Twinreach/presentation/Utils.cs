using Twinreach.Engine.Platform;

namespace Twinreach.Presentation;

/// <summary>Random numbers, coins, enumeration values and strings from the game's random source.</summary>
public static class Utils
{
    private const string Characters = "abcdefghijklmnopqrstuvwxyz0123456789";

    /// <summary>An integer from 0 to 100, both included.</summary>
    public static int RandomNum() => GameRandom.Next(101);

    /// <summary>An integer from 0 to <paramref name="max"/> − 1.</summary>
    public static int RandomNum(int max) => GameRandom.Next(max);

    public static bool FlipCoin() => GameRandom.Next(2) == 0;

    public static T RandomEnumValue<T>() where T : struct, Enum
    {
        var values = Enum.GetValues<T>();
        return values[GameRandom.Next(values.Length)];
    }

    public static string RandomString(int length)
    {
        var text = new char[length];
        for (int i = 0; i < length; i++)
            text[i] = Characters[GameRandom.Next(Characters.Length)];
        return new string(text);
    }
}
