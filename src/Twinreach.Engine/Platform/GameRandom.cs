namespace Twinreach.Engine.Platform;

/// <summary>
/// The game's one source of randomness (tween ids, random clips, shakes). Seed it to make a run
/// repeatable; nothing in the game makes a <see cref="Random"/> of its own.
/// </summary>
public static class GameRandom
{
    private static Random s_random = new(Environment.TickCount);

    public static void Seed(int seed) => s_random = new Random(seed);

    /// <summary>An integer from 0 to <paramref name="maxExclusive"/> − 1, uniformly.</summary>
    public static int Next(int maxExclusive) => s_random.Next(maxExclusive);

    /// <summary>A float from 0 (inclusive) to 1 (exclusive).</summary>
    public static float NextFloat() => s_random.NextSingle();

    public static Random Shared => s_random;
}
