using System.Globalization;
using StbImageSharp;
using Twinreach.Presentation;
using Twinreach.Tests.Presentation;

namespace Twinreach.Tests.EndToEnd;

/// <summary>
/// The colour-vision check on the game's own screenshot: a board with both hands and bases, a
/// button, a toggle and five doors on five marks, drawn in a window in each palette (chosen as the
/// menu stores it); each part's cell is cut from the screenshot by the board's reported place,
/// every pixel passed through the deficiency's simulation, and each part's commonest lit colour
/// kept 20 ΔE from the others'.
/// </summary>
[Collection("ColourVisionWindowTests")]
public sealed class ColourVisionWindowTests : IClassFixture<XvfbDisplay>, IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    private readonly XvfbDisplay _display;
    private readonly Xunit.Abstractions.ITestOutputHelper _output;
    private readonly string _folder = Directory.CreateTempSubdirectory("twinreach-colours-").FullName;

    public ColourVisionWindowTests(XvfbDisplay display, Xunit.Abstractions.ITestOutputHelper output) => (_display, _output) = (display, output);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // Five buttons, each on its own door below it: five marks, numbered left to right. The empty
    // row keeps the hands' length counts, drawn under their bases, off the buttons.
    private const string Board = """
        name: colours
        left: right 4
        right: left 4
        key: a = button -> D
        key: b = buttonToggle -> E
        key: c = button -> F
        key: e = button -> G
        key: f = button -> H
        key: D = doorClosed
        key: E = doorClosed
        key: F = doorClosed
        key: G = doorClosed
        key: H = doorClosed
        map:
        ###########
        #L.......R#
        #.........#
        #a.b.c.e.f#
        #D.E.F.G.H#
        ###########
        """;

    /// <summary>Each part's cell on the map (column, row from the top), and the group it belongs to.</summary>
    private static readonly (string Group, string Part, int Column, int Row)[] Cells =
    {
        ("left hand", "left base", 1, 1), ("left hand", "left hand", 2, 1),
        ("right hand", "right base", 9, 1), ("right hand", "right hand", 8, 1),
        ("button", "button", 1, 3), ("toggle", "toggle", 3, 3), ("door", "door", 3, 4),
        ("mark 1", "mark 1", 1, 4), ("mark 2", "mark 2", 3, 4), ("mark 3", "mark 3", 5, 4), ("mark 4", "mark 4", 7, 4), ("mark 5", "mark 5", 9, 4),
    };

    [SkippableTheory]
    [InlineData("standard", false)]
    [InlineData("standard", true)]
    [InlineData("orange and blue", false)]
    [InlineData("orange and blue", true)]
    [InlineData("pink and teal", false)]
    [InlineData("pink and teal", true)]
    public void The_drawn_board_s_parts_stay_apart_in_every_deficiency(string palette, bool highContrast)
    {
        Skip.If(_display.Unavailable is not null, _display.Unavailable);
        string data = Path.Combine(_folder, "data");
        Directory.CreateDirectory(data);
        var preferences = new Twinreach.Engine.Platform.PreferenceStore(Path.Combine(data, "preferences.json"));
        preferences.SetString(BoardPalette.PaletteKey, palette);
        if (highContrast)
            preferences.SetInt(BoardPalette.HighContrastKey, 1);
        string levels = Path.Combine(_folder, "levels");
        Directory.CreateDirectory(levels);
        File.WriteAllText(Path.Combine(levels, "00-colours.level"), Board.Replace("\r\n", "\n") + "\n");
        string shot = Path.Combine(_folder, "colours.png");
        using var game = new GameProcess(new[] { "--data-dir", data, "--levels", levels, "--level", "0", "--size", "1200x800", "--frames", "90", "--screenshot", shot }, _display.Name);
        Assert.Equal(0, game.WaitForExit(Timeout));
        string? layout = game.Stderr.Split('\n').LastOrDefault(l => l.Contains("layout 1200x800 level 0: board ", StringComparison.Ordinal));
        Assert.True(layout is not null, "no layout was reported:\n" + game.Stderr);
        var board = layout![(layout.IndexOf(": board ", StringComparison.Ordinal) + 8)..].Split(';')[0].Split(' ')
            .Select(w => float.Parse(w, CultureInfo.InvariantCulture)).ToArray();
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        float cell = board[2] / 11;
        // Square cells, to the whole pixels the layout line gives.
        Assert.True(MathF.Abs(board[3] / 6 - cell) < 0.5f, $"cells of {cell} by {board[3] / 6} px");

        var chosen = BoardPalette.All.Single(p => p.Name == palette) with { HighContrast = highContrast };
        var close = new List<string>();
        foreach (var (deficiency, m) in ColourVisionTests.Deficiencies)
        {
            var seen = Cells.Select(c => (c.Group, c.Part, Colour: PartColour(Pixels(image, board, cell, c.Column, c.Row, frame: c.Group.StartsWith("mark", StringComparison.Ordinal)), chosen, m))).ToList();
            var pairs = ColourVisionTests.Pairs(seen);
            var lowest = pairs.MinBy(p => p.D);
            _output.WriteLine($"{palette}{(highContrast ? "+" : "")} {deficiency}: lowest {lowest.D:0.0} ({lowest.Item1} / {lowest.Item2})");
            close.AddRange(pairs.Where(p => p.D < ColourVisionTests.Least).Select(p => $"{deficiency}: {p.Item1} / {p.Item2} = {p.D:0.0}"));
        }
        Assert.True(close.Count == 0, $"{chosen.Key}:\n" + string.Join("\n", close));
        // What is read is the palette's own: the left hand's fill, as the window shows it.
        var normal = ColourVisionTests.Deficiencies["normal"];
        Assert.True(ColourVisionTests.Distance(PartColour(Pixels(image, board, cell, 2, 1, frame: false), chosen, normal), ColourVisionTests.Seen(chosen.LeftFill, normal)) < 3);
    }

    /// <summary>
    /// The pixels of one part's cell: its lower middle, clear of the mark's badge at the top, the
    /// mark's frame along the edge and a door's high-contrast band inside it; for a mark, the lower
    /// half of its frame down the cell's left side.
    /// </summary>
    private static List<uint> Pixels(ImageResult image, float[] board, float cell, int column, int row, bool frame)
    {
        float left = board[0] + column * cell, top = board[1] + row * cell;
        float frameWidth = cell * Twinreach.App.Rendering.TileArt.MarkFrameWidth;
        int x0 = (int)MathF.Ceiling(left + (frame ? 0 : cell * 0.15f)), x1 = (int)(left + (frame ? frameWidth - 1 : cell * 0.85f));
        int y0 = (int)MathF.Ceiling(top + cell * 0.5f), y1 = (int)(top + cell * (frame ? 0.95f : 0.85f));
        var pixels = new List<uint>();
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < Math.Max(x1, x0 + 1); x++)
            {
                int i = (y * image.Width + x) * 3;
                pixels.Add((uint)(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]));
            }
        return pixels;
    }

    /// <summary>The commonest lit colour of a cell, seen with a deficiency, leaving out the floor's greys and the high-contrast outline.</summary>
    private static (double L, double A, double B) PartColour(List<uint> pixels, BoardPalette palette, double[,] m)
    {
        static bool Near(uint a, uint b) => Math.Abs((int)(a >> 16) - (int)(b >> 16)) <= 4 && Math.Abs((int)((a >> 8) & 0xFF) - (int)((b >> 8) & 0xFF)) <= 4 && Math.Abs((int)(a & 0xFF) - (int)(b & 0xFF)) <= 4;
        var left = pixels.Where(p => !Near(p, 0x262A33) && !Near(p, 0x1F2229) && !(palette.HighContrast && Near(p, BoardPalette.Outline))).Select(p => ColourVisionTests.Seen(p, m))
            .Where(c => c.L >= 35).ToList();
        Assert.True(left.Count > 0, "a part's cell shows nothing but floor");
        return left.GroupBy(c => c).OrderByDescending(g => g.Count()).First().Key;
    }
}
