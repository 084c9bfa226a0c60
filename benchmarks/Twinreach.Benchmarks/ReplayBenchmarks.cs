using BenchmarkDotNet.Attributes;
using Twinreach.Content;
using Twinreach.Tools;

namespace Twinreach.Benchmarks;

/// <summary>
/// A replay of 10,000 moves on the same small play area inside boards of different sizes: what a
/// move and a frame cost should follow what changed, not how many cells the board has, so the
/// 256×256 board should cost about what the 20×20 one does.
/// </summary>
[MemoryDiagnoser]
public class ReplayBenchmarks
{
    private const int MoveCount = 10_000;

    private LevelData _level = null!;
    private ReplayToken[] _tokens = null!;

    [Params(20, 256)]
    public int Size { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _level = LevelLoader.Parse(OpenBoard(Size), $"open-{Size}.level");
        // The right hand goes out and back and up and down, the left pushes a block out and comes back.
        _tokens = ReplayScript.Parse(string.Concat(Enumerable.Repeat("jlikda", MoveCount / 6 + 1))).Take(MoveCount).ToArray();
    }

    [Benchmark(Description = "replay, 10,000 moves")]
    public int Replay()
    {
        using var runner = new ReplayRunner(_level);
        runner.Play(_tokens);
        return runner.Moves;
    }

    /// <summary>
    /// A walled board of <paramref name="size"/> cells a side whose bottom-left 20×20 holds the
    /// play: both bases on row 10 and twelve blocks, the rest empty floor.
    /// </summary>
    internal static string OpenBoard(int size)
    {
        var rows = new char[size][];
        for (int row = 0; row < size; row++)
        {
            rows[row] = new char[size];
            for (int x = 0; x < size; x++)
                rows[row][x] = row == 0 || row == size - 1 || x == 0 || x == size - 1 ? '#' : '.';
        }
        void Put(int x, int y, char c) => rows[size - 1 - y][x] = c;
        for (int y = 1; y < 19; y++)
            if ((19 - y) % 4 == 2)
                for (int x = 3; x < 17; x += 5)
                    Put(x, y, 'B');
        Put(1, 10, 'L');
        Put(18, 10, 'R');
        return $"name: open {size}\nleft: right 6\nright: left 6\nmap:\n{string.Join('\n', rows.Select(r => new string(r)))}\n";
    }
}
