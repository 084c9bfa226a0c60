using Twinreach.Content;
using Twinreach.Tests.Support;

namespace Twinreach.Tests.Board;

/// <summary>The rules model against the scene components, state by state and event by event.</summary>
public sealed class BoardModelDifferentialTests
{
    private static readonly Lazy<List<LevelData>> s_shipped = new(() => LevelLoader.LoadFolder(Levels.ShippedFolder).Levels);

    public static TheoryData<int> ShippedLevels()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < s_shipped.Value.Count; i++)
            data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void Random_moves_with_undo_and_restart_play_the_same_on_every_shipped_level(int index)
    {
        var data = s_shipped.Value[index];
        var differences = new System.Collections.Concurrent.ConcurrentBag<string>();
        // Game state is per thread, so each string plays on a worker of its own.
        Parallel.For(0, 200, seed =>
        {
            var moves = ModelDifferential.RandomMoves(new Random(index * 10_000 + seed), 40);
            if (ModelDifferential.FirstDifference(data, moves) is { } difference)
                differences.Add(difference);
        });
        Assert.True(differences.IsEmpty, $"{differences.Count} of 200 strings differ; one: {differences.FirstOrDefault()}");
    }
}
