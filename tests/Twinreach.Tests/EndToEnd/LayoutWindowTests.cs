using System.Globalization;
using StbImageSharp;
using Twinreach.Content;
using Twinreach.Presentation;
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

    /// <summary>
    /// Runs a level at a window size and text size (stored as the player's preference, as the
    /// menu stores it); returns the screenshot, the last layout line the game logged and the
    /// body text's height in pixels it reported.
    /// </summary>
    private (string Shot, string Layout, float BodyPixels) Run(int level, string size, float scale = 1f)
    {
        string data = Path.Combine(_folder, $"data-{level}-{size}-{scale}");
        Directory.CreateDirectory(data);
        var preferences = new Twinreach.Engine.Platform.PreferenceStore(Path.Combine(data, "preferences.json"));
        if (scale != 1f)
            preferences.SetFloat(Twinreach.Presentation.UiScale.Key, scale);
        // The arrows drawn from the start, so the HUD is laid out with all it can hold.
        preferences.SetInt(OnScreenArrows.Key, (int)ArrowsMode.Always);
        string shot = Path.Combine(_folder, $"level{level}-{size}-{scale}.png");
        using var game = new GameProcess(new[] { "--data-dir", data, "--level", level.ToString(CultureInfo.InvariantCulture), "--size", size,
            "--frames", "130", "--screenshot", shot }, _display.Name);
        Assert.Equal(0, game.WaitForExit(Timeout));
        var lines = game.Stderr.Split('\n');
        var line = lines.LastOrDefault(l => l.Contains($"layout {size} level {level}:"));
        Assert.True(line is not null, "no layout was reported:\n" + game.Stderr);
        var body = lines.LastOrDefault(l => l.Contains($"layout {size} body text "));
        Assert.True(body is not null, "no text size was reported:\n" + game.Stderr);
        string pixels = body![(body.IndexOf("body text ", StringComparison.Ordinal) + 10)..].Split(' ')[0];
        return (shot, line!, float.Parse(pixels, CultureInfo.InvariantCulture));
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
    [InlineData("wide", "800x600", 1f)]
    [InlineData("wide", "1200x800", 1f)]
    [InlineData("wide", "2560x1440", 1f)]
    [InlineData("tall", "800x600", 1f)]
    [InlineData("tall", "1920x1080", 1f)]
    [InlineData("tall", "1080x1440", 1f)]
    [InlineData("wide", "800x600", 2f)]
    [InlineData("tall", "800x600", 2f)]
    [InlineData("wide", "1920x1080", 2f)]
    [InlineData("tall", "1080x1440", 2f)]
    public void No_HUD_element_covers_the_board_or_another(string which, string size, float scale)
    {
        Skip.If(_display.Unavailable is not null, _display.Unavailable);
        int level = ShippedLevel(which);
        var (shot, layout, bodyPixels) = Run(level, size, scale);
        Assert.True(bodyPixels >= 16, $"body text is {bodyPixels} px tall at {size} and {scale:0%}");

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
        // Nor over each other: a button's text and an arrow's glyph sit on their own button, and are left out.
        var hud = boxes.Skip(1).Where(b => b.Name is not ("text" or "glyph")).ToList();
        var overlaps = hud.SelectMany((a, i) => hud.Skip(i + 1).Where(a.Intersects).Select(b => $"{a.Name} / {b.Name}")).ToList();
        Assert.True(overlaps.Count == 0, $"overlapping at {size} and {scale:0%}: {string.Join(", ", overlaps)}\n{layout}");
    }

    [SkippableFact]
    public void A_larger_text_size_draws_the_HUD_larger()
    {
        Skip.If(_display.Unavailable is not null, _display.Unavailable);
        int level = ShippedLevel("wide");
        var (_, normal, normalPixels) = Run(level, "1920x1080");
        var (_, large, largePixels) = Run(level, "1920x1080", 2f);
        Assert.True(largePixels >= normalPixels * 1.5f, $"body text {normalPixels} px at 100 %, {largePixels} px at 200 %");
        // The layout reports whole pixels: half a pixel of rounding either way.
        float Height(string layout, string name) => Boxes(layout).First(b => b.Name == name).H;
        Assert.True(Height(large, "Button undo") + 1 >= Height(normal, "Button undo") * 1.5f, $"{normal}\n{large}");
        Assert.True(Height(large, "Left arrows ▲") + 1 >= Height(normal, "Left arrows ▲") * 1.5f, $"{normal}\n{large}");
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
        // Each mark is a frame round its door and a badge on the door and on its button, in the standard palette's colours.
        static int Rgb(uint c, int shift) => (int)(c >> shift) & 0xFF;
        uint one = BoardPalette.Standard.Mark(1), two = BoardPalette.Standard.Mark(2);
        int first = Count(image, Rgb(one, 16), Rgb(one, 8), Rgb(one, 0)), second = Count(image, Rgb(two, 16), Rgb(two, 8), Rgb(two, 0));
        Assert.True(first > 400, $"mark 1 covers only {first} pixels");
        Assert.True(second > 400, $"mark 2 covers only {second} pixels");
    }
}
