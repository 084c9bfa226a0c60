using System.Globalization;
using StbImageSharp;
using Twinreach.Content;
using Twinreach.Tests.Support;

namespace Twinreach.Tests.EndToEnd;

/// <summary>The play screen's layout in a real window: the HUD around the board, never over it, and the wiring marks on screen.</summary>
[Collection("LayoutWindowTests")]
public sealed class LayoutWindowTests : IClassFixture<XvfbDisplay>, IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    private readonly XvfbDisplay _display;
    private readonly string _folder = Directory.CreateTempSubdirectory("twinreach-layout-").FullName;

    public LayoutWindowTests(XvfbDisplay display) => _display = display;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private readonly record struct Box(string Name, float X, float Y, float W, float H)
    {
        public bool Intersects(Box o) => X < o.X + o.W && o.X < X + W && Y < o.Y + o.H && o.Y < Y + H;
    }

    /// <summary>The shipped level with the most columns ("wide") or the most rows ("tall").</summary>
    private static int ShippedLevel(string which)
    {
        var (levels, _) = LevelLoader.LoadFolder(Levels.ShippedFolder);
        var pick = which == "wide" ? levels.MaxBy(l => (l.Width, l.Info.Count)) : levels.MaxBy(l => (l.Height, l.Info.Count));
        return levels.IndexOf(pick!);
    }

    /// <summary>Runs a level at a window size; returns the screenshot and the last layout line the game logged.</summary>
    private (string Shot, string Layout) Run(int level, string size)
    {
        string shot = Path.Combine(_folder, $"level{level}-{size}.png");
        using var game = new GameProcess(new[] { "--data-dir", _folder, "--level", level.ToString(CultureInfo.InvariantCulture), "--size", size,
            "--frames", "130", "--screenshot", shot }, _display.Name);
        Assert.Equal(0, game.WaitForExit(Timeout));
        var line = game.Stderr.Split('\n').LastOrDefault(l => l.Contains($"layout {size} level {level}:"));
        Assert.True(line is not null, "no layout was reported:\n" + game.Stderr);
        return (shot, line!);
    }

    private static List<Box> Boxes(string layout)
    {
        var boxes = new List<Box>();
        foreach (var part in layout[(layout.IndexOf(": board", StringComparison.Ordinal) + 2)..].Split(';'))
        {
            var words = part.Trim().Split(' ');
            float F(int fromEnd) => float.Parse(words[^fromEnd], CultureInfo.InvariantCulture);
            boxes.Add(new Box(string.Join(' ', words[..^4]), F(4), F(3), F(2), F(1)));
        }
        return boxes;
    }

    [SkippableTheory]
    [InlineData("wide", "800x600")]
    [InlineData("wide", "1200x800")]
    [InlineData("wide", "2560x1440")]
    [InlineData("tall", "800x600")]
    [InlineData("tall", "1920x1080")]
    [InlineData("tall", "1080x1440")]
    public void No_HUD_element_covers_the_board(string which, string size)
    {
        Skip.If(_display.Unavailable is not null, _display.Unavailable);
        int level = ShippedLevel(which);
        var (shot, layout) = Run(level, size);

        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.Equal(size, $"{image.Width}x{image.Height}");
        var boxes = Boxes(layout);
        var board = boxes[0];
        Assert.Equal("board", board.Name);
        Assert.True(board.X >= 0 && board.Y >= 0 && board.X + board.W <= image.Width + 1 && board.Y + board.H <= image.Height + 1, $"the board leaves the window: {layout}");
        // The HUD really is on screen: the name, the arrows and the play buttons at least.
        Assert.Contains(boxes, b => b.Name == "Level text");
        Assert.True(boxes.Count(b => b.Name.StartsWith("Left arrows", StringComparison.Ordinal)) >= 4, layout);
        Assert.Contains(boxes, b => b.Name == "Button undo");
        var covering = boxes.Skip(1).Where(b => b.Intersects(board)).Select(b => b.Name).ToList();
        Assert.True(covering.Count == 0, $"over the board at {size}: {string.Join(", ", covering)}\n{layout}");
    }

    /// <summary>How many pixels are within a few steps of the colour.</summary>
    private static int Count(ImageResult image, int r, int g, int b)
    {
        int n = 0;
        for (int i = 0; i < image.Data.Length; i += 3)
            if (Math.Abs(image.Data[i] - r) <= 6 && Math.Abs(image.Data[i + 1] - g) <= 6 && Math.Abs(image.Data[i + 2] - b) <= 6)
                n++;
        return n;
    }

    [SkippableFact]
    public void Two_doors_on_two_buttons_wear_two_different_marks()
    {
        Skip.If(_display.Unavailable is not null, _display.Unavailable);
        string levels = Path.Combine(_folder, "levels");
        Directory.CreateDirectory(levels);
        // Two stacked doors, each on its own button: without marks they read as one tall door.
        File.WriteAllText(Path.Combine(levels, "00-two-doors.level"),
            "name: two doors\nleft: right 5\nright: left 5\nkey: a = button -> D\nkey: b = button -> E\nkey: D = doorClosed\nkey: E = doorClosed\nmap:\n#######\n#L.a.b#\n###D###\n###E###\n#....R#\n#######\n");
        string shot = Path.Combine(_folder, "marks.png");
        using (var game = new GameProcess(new[] { "--data-dir", _folder, "--levels", levels, "--level", "0", "--frames", "90", "--screenshot", shot }, _display.Name))
            Assert.Equal(0, game.WaitForExit(Timeout));

        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        // Mark 1 is yellow, mark 2 sky blue: each is a frame round its door and a badge on the door and on its button.
        int first = Count(image, 0xF0, 0xE4, 0x42), second = Count(image, 0x56, 0xB4, 0xE9);
        Assert.True(first > 400, $"mark 1 covers only {first} pixels");
        Assert.True(second > 400, $"mark 2 covers only {second} pixels");
    }
}
