using System.Globalization;
using System.Text.RegularExpressions;
using Twinreach.Content;
using Twinreach.Engine.Platform;
using Twinreach.Presentation;
using Twinreach.Tests.Support;

namespace Twinreach.Tests.EndToEnd;

/// <summary>
/// The board's cells in a real window for every shipped level, at the smallest supported window,
/// the default one and two large ones, at text sizes 100 % and 200 %: one game a window and text
/// size, laying out each level in turn, on a display of its own.
/// </summary>
[Collection("CellSizeWindowTests")]
public sealed class CellSizeWindowTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(150);
    private readonly string _folder = Directory.CreateTempSubdirectory("twinreach-cells-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>Each level's cell size in pixels, from the board rectangles one game logged while it stepped through every level.</summary>
    private Dictionary<int, float> Tour(XvfbDisplay display, string size, float scale, IReadOnlyList<LevelData> levels)
    {
        string data = Path.Combine(_folder, $"data-{size}-{scale}");
        Directory.CreateDirectory(data);
        new PreferenceStore(Path.Combine(data, "preferences.json")).SetFloat(UiScale.Key, scale);
        using var game = new GameProcess(new[] { "--data-dir", data, "--level", "0", "--size", size, "--frames", "20000" }, display.Name,
            // Two drawing threads a game: the software renderer takes every core otherwise, and
            // the large windows would slow the window tests that run beside these.
            environment: new Dictionary<string, string?> { ["TWINREACH_LOG_LAYOUT"] = "tour", ["LP_NUM_THREADS"] = "2" });
        Assert.True(game.WaitForLog("layout tour done", Timeout), $"the tour at {size} and {scale:0%} did not finish:\n{game.Stderr}");
        var cells = new Dictionary<int, float>();
        foreach (Match m in Regex.Matches(game.Stderr, $@"layout {size} level (\d+): board (\S+) (\S+) (\S+) ([\d.]+)"))
        {
            int level = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
            float F(int g) => float.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
            var (w, h) = size.Split('x') is var p ? (int.Parse(p[0], CultureInfo.InvariantCulture), int.Parse(p[1], CultureInfo.InvariantCulture)) : default;
            Assert.True(F(2) >= 0 && F(3) >= 0 && F(2) + F(4) <= w + 1 && F(3) + F(5) <= h + 1, $"level {level}'s board leaves the {size} window: {m.Value}");
            // The last line of a level counts: the one logged once its layout settled.
            cells[level] = MathF.Min(F(4) / levels[level].Width, F(5) / levels[level].Height);
        }
        return cells;
    }

    [SkippableFact]
    public void Every_shipped_level_keeps_large_cells_at_both_text_sizes()
    {
        var (levels, _) = LevelLoader.LoadFolder(Levels.ShippedFolder);
        // The least cell at both text sizes, with the on-screen arrows away (as they are until the
        // board is touched or clicked); the larger windows are held to the share alone.
        var sizes = new[] { ("800x600", 44f), ("1200x800", 64f), ("1920x1080", 0f), ("2560x1440", 0f) };
        var runs = sizes.SelectMany(s => new[] { (Size: s.Item1, Scale: 1f, Least: s.Item2), (Size: s.Item1, Scale: 2f, Least: s.Item2) }).ToArray();
        var displays = runs.Select(_ => new XvfbDisplay()).ToArray();
        try
        {
            Skip.If(displays[0].Unavailable is not null, displays[0].Unavailable);
            // Four games at a time: more would slow the window tests that run beside these.
            using var turns = new SemaphoreSlim(4);
            var measured = runs.Select((run, i) => Task.Run(() =>
            {
                turns.Wait();
                try
                {
                    return Tour(displays[i], run.Size, run.Scale, levels);
                }
                finally
                {
                    turns.Release();
                }
            })).ToArray();
            Task.WaitAll(measured);
            var faults = new List<string>();
            for (int i = 0; i < runs.Length; i++)
            {
                var (size, scale, least) = runs[i];
                var cells = measured[i].Result;
                for (int level = 0; level < levels.Count; level++)
                {
                    if (!cells.TryGetValue(level, out float cell))
                        faults.Add($"level {level} at {size} and {scale:0%}: no board was logged");
                    else if (cell < least)
                        faults.Add($"level {level} at {size} and {scale:0%}: cells of {cell:0.0} px, under {least} px");
                    // Text size never takes the board's room: at 200 % a cell keeps at least 0.85 of its size at 100 %.
                    if (scale > 1 && cells.TryGetValue(level, out cell) && measured[i - 1].Result.TryGetValue(level, out float normal) && cell < 0.85f * normal)
                        faults.Add($"level {level} at {size}: cells of {cell:0.0} px at {scale:0%}, {normal:0.0} px at 100 %");
                }
            }
            Assert.True(faults.Count == 0, string.Join("\n", faults));
        }
        finally
        {
            foreach (var display in displays)
                display.Dispose();
        }
    }
}
