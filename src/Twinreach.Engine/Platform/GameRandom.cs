namespace Twinreach.Engine.Platform;

/// <summary>
/// The game's one source of randomness (tween ids, random clips, shakes). Seed it to make a run
/// repeatable; nothing in the game makes a <see cref="Random"/> of its own.
/// </summary>
public static class GameRandom
{
    // One generator per game session (Random is not safe to share between threads).
    private static Random Current => GameSession.Current.Random;

    public static void Seed(int seed) => GameSession.Current.Random = new Random(seed);

    /// <summary>An integer from 0 to <paramref name="maxExclusive"/> − 1, uniformly.</summary>
    public static int Next(int maxExclusive) => Current.Next(maxExclusive);

    /// <summary>A float from 0 (inclusive) to 1 (exclusive).</summary>
    public static float NextFloat() => Current.NextSingle();

    public static Random Shared => Current;
}
