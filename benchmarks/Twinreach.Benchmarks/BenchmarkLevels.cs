using Twinreach.Content;

namespace Twinreach.Benchmarks;

/// <summary>The shipped levels, copied next to the benchmark build.</summary>
internal static class BenchmarkLevels
{
    public static LevelData Load(string fileName) =>
        LevelLoader.Load(Path.Combine(AppContext.BaseDirectory, "content", "levels", fileName));
}
