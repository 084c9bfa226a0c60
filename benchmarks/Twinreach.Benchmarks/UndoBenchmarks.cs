using System.Text;
using BenchmarkDotNet.Attributes;
using Twinreach.Content;
using Twinreach.Engine.Maths;
using Twinreach.Tools;

namespace Twinreach.Benchmarks;

/// <summary>
/// The undo stack on a 20 × 15 level with about 100 walls: the time of one snapshot after a move,
/// and everything a run of 10,000 moves allocates (nearly all of it the snapshots the stack keeps:
/// the model's encoded positions, a few dozen bytes each).
/// </summary>
[MemoryDiagnoser]
public class UndoBenchmarks
{
    public const int Moves = 10_000;

    private HeadlessLevel _level = null!;

    /// <summary>A 20 × 15 level: a walled border, a few wall runs inside, two blocks, a button and its door.</summary>
    public static LevelData WideLevel()
    {
        var rows = new List<char[]>();
        for (int row = 0; row < 15; row++)
        {
            var line = new char[20];
            for (int x = 0; x < 20; x++)
                line[x] = row == 0 || row == 14 || x == 0 || x == 19 ? '#' : '.';
            rows.Add(line);
        }
        for (int x = 3; x < 17; x++)
        {
            rows[4][x] = '#';
            rows[10][x] = '#';
        }
        for (int row = 5; row < 8; row++)
        {
            rows[row][3] = '#';
            rows[row][16] = '#';
        }
        rows[8][2] = 'L';
        rows[8][17] = 'R';
        rows[2][5] = 'B';
        rows[12][14] = 'B';
        rows[2][9] = 'a';
        rows[12][9] = 'D';
        var text = new StringBuilder("name: wide\nleft: right 8\nright: left 8\nkey: a = button -> D\nkey: D = doorClosed\nmap:\n");
        foreach (var line in rows)
            text.Append(line).Append('\n');
        return LevelLoader.Parse(text.ToString(), "wide.level");
    }

    private static HeadlessLevel Fresh() => new HeadlessLevel(WideLevel()).Start();

    /// <summary>Steps the left hand out and back, over and over: every move changes the hand layer only.</summary>
    public static void Play(HeadlessLevel level, int moves)
    {
        for (int i = 0; i < moves; i++)
            level.Tap(leftHand: true, i % 2 == 0 ? Vec2.Right : Vec2.Left);
    }

    [GlobalSetup(Target = nameof(Snapshot))]
    public void SetupSnapshot()
    {
        _level = Fresh();
        Play(_level, 1);
    }

    [Benchmark(Description = "a snapshot of the position after a move")]
    public Board.Model.BoardState Snapshot() => _level.Level.model.Save();

    [IterationSetup(Target = nameof(TenThousandMoves))]
    public void SetupMoves() => _level = Fresh();

    [Benchmark(Description = "10,000 moves, stack kept")]
    public int TenThousandMoves()
    {
        Play(_level, Moves);
        return _level.StepStack.snapshots.Count;
    }

    [IterationCleanup(Target = nameof(TenThousandMoves))]
    public void CleanupMoves() => _level.Dispose();

    [GlobalCleanup(Target = nameof(Snapshot))]
    public void CleanupSnapshot() => _level.Dispose();

    /// <summary>
    /// The memory the stack holds after 10,000 moves, measured on the live heap after full
    /// collections; "--undo-memory" on the benchmark program prints it.
    /// </summary>
    public static void ReportRetainedMemory()
    {
        long before = GC.GetTotalMemory(forceFullCollection: true);
        var level = new HeadlessLevel(WideLevel()).Start();
        Play(level, Moves);
        long after = GC.GetTotalMemory(forceFullCollection: true);
        Console.WriteLine($"{level.StepStack.snapshots.Count} snapshots hold {(after - before) / 1024.0 / 1024.0:F2} MiB ({(after - before) / level.StepStack.snapshots.Count} bytes each)");
        GC.KeepAlive(level);
        level.Dispose();
    }
}
