using Twinreach.Engine.Maths;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.UI;
using Twinreach.Flow;
using Twinreach.Flow.Screens;
using Twinreach.Presentation;
using Twinreach.Tests.Support;

namespace Twinreach.Tests.Presentation;

/// <summary>
/// Every text and icon of the game's screens against what is drawn behind it: a contrast ratio of
/// 4.5:1 at least, measured as WCAG measures it, on the scene the game builds (every label, in
/// every colour its tags give it, on every image under it in every colour that image takes).
/// </summary>
public sealed class ContrastTests(Xunit.Abstractions.ITestOutputHelper output)
{
    public const double Least = 4.5;

    private static double Channel(float c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);

    public static double Luminance(Rgba c) => 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);

    public static double Ratio(Rgba a, Rgba b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>A colour drawn with its alpha over an opaque one.</summary>
    public static Rgba Over(Rgba top, Rgba under) =>
        new(top.R * top.A + under.R * (1 - top.A), top.G * top.A + under.G * (1 - top.A), top.B * top.A + under.B * (1 - top.A), 1);

    [Theory]
    [InlineData(1, 1, 1, 0, 0, 0, 21)]
    [InlineData(1, 1, 1, 1, 1, 1, 1)]
    [InlineData(0.4627, 0.4627, 0.4627, 1, 1, 1, 4.54)]
    public void The_ratio_is_the_one_WCAG_gives(float r, float g, float b, float r2, float g2, float b2, double expected) =>
        Assert.Equal(expected, Ratio(new Rgba(r, g, b), new Rgba(r2, g2, b2)), 2);

    /// <summary>The colours an image can take: its own (at full strength, since images fade in), and a disabled button's while it is one.</summary>
    private static IEnumerable<Rgba> Colours(SceneObject obj)
    {
        // A level's mark is drawn only once the level is done, and its number then changes colour: checked below.
        if (obj.GetComponent<Image>() is not { } image || obj.Parent?.GetComponent<LevelCheckbox>()?.tickImage == image)
            yield break;
        yield return image.Color with { A = image.Color.A == 0 ? 1 : image.Color.A };
        if (obj.GetComponent<Button>() is { } button && button.TargetImage == image)
        {
            yield return button.NormalColor;
            if (!button.Interactable)
                yield return button.DisabledColor;
        }
    }

    /// <summary>Every background a label can stand on: the images of its ancestors and of the siblings drawn before it, over the window's background.</summary>
    private static List<Rgba> Backgrounds(SceneObject label, Rgba window)
    {
        var chain = new List<SceneObject>();
        for (var at = label; at is not null; at = at.Parent)
            chain.Insert(0, at);
        var under = new List<Rgba> { window };
        foreach (var obj in chain)
        {
            var layer = Colours(obj).ToList();
            if (obj == label && obj.Parent is { } parent)
                foreach (var sibling in parent.Children.TakeWhile(c => c != obj).Where(c => Overlap(c, obj)))
                    layer.AddRange(Colours(sibling));
            if (layer.Count > 0)
                under = under.SelectMany(u => layer.Select(c => Over(c, u))).Concat(obj == label ? under : Enumerable.Empty<Rgba>()).Distinct().ToList();
        }
        return under;
    }

    private static bool Overlap(SceneObject a, SceneObject b)
    {
        if (a.GetComponent<RectTransform>() is not { } ra || b.GetComponent<RectTransform>() is not { } rb)
            return false;
        var (ax, ay, aw, ah) = ra.CanvasRect();
        var (bx, by, bw, bh) = rb.CanvasRect();
        return ax < bx + bw && bx < ax + aw && ay < by + bh && by < ay + ah;
    }

    private static IEnumerable<(string Where, Rgba Text, Rgba Under)> Pairs(Scene scene)
    {
        foreach (var root in scene.Roots)
        {
            var canvas = root.GetComponent<Canvas>();
            if (canvas is null || canvas.WorldSpace)
                continue;
            foreach (var obj in root.SelfAndDescendants())
            {
                if (obj.GetComponent<Label>() is not { } label)
                    continue;
                // Text whose colour is set with its text at run time is checked below, by its colours.
                var colours = new List<Rgba> { label.Color with { A = 1 } };
                colours.AddRange(label.Runs.Where(r => r.Color is not null).Select(r => r.Color!.Value with { A = 1 }));
                foreach (var under in Backgrounds(obj, Palette.Background))
                    foreach (var text in colours.Distinct())
                        yield return (Path(obj), text, under);
            }
        }
    }

    private static string Path(SceneObject obj) => obj.Parent is null ? obj.Name : $"{Path(obj.Parent)}/{obj.Name}";

    [Fact]
    public void Every_label_of_every_screen_stands_out_from_what_is_behind_it()
    {
        using var game = new InGame(new[] { Levels.Parse("name: room\nleft: right 3\nright: left 3\nmap:\n######\n#L..R#\n######\n") }, 0);
        var pairs = Pairs(game.Game.Scene).ToList();
        Assert.True(pairs.Count > 100, $"only {pairs.Count} pairs were found");
        var least = pairs.MinBy(p => Ratio(p.Text, p.Under));
        output.WriteLine($"lowest {Ratio(least.Text, least.Under):0.00} ({least.Where})");
        var poor = pairs.Where(p => Ratio(p.Text, p.Under) < Least).Select(p => $"{p.Where}: {p.Text} on {p.Under} = {Ratio(p.Text, p.Under):0.00}").Distinct().ToList();
        Assert.True(poor.Count == 0, string.Join("\n", poor));
    }

    /// <summary>The colours given to text and icons at run time, each on the backgrounds it is drawn on.</summary>
    public static TheoryData<string, Rgba, Rgba> RunTimePairs()
    {
        var data = new TheoryData<string, Rgba, Rgba>();
        foreach (var (name, colour) in new[]
                 {
                     ("hint", Palette.Hint), ("highlight", Palette.Highlight), ("problem", Palette.Problem),
                     ("no length remaining", Palette.NoLengthRemaining), ("left hand", Palette.LeftHand), ("right hand", Palette.RightHand),
                     ("info", Palette.Info), ("link", Palette.Link), ("unlocked", Palette.Unlocked), ("locked", Palette.Locked),
                 })
            foreach (var (under, background) in new[] { ("background", Palette.Background), ("panel", Over(Palette.Panel, Palette.Background)) })
                data.Add($"{name} on {under}", colour, background);
        // The arrows' glyphs on their buttons, over the background.
        data.Add("left arrow", Palette.LeftHand, Over(Palette.Arrow, Palette.Background));
        data.Add("right arrow", Palette.RightHand, Over(Palette.Arrow, Palette.Background));
        data.Add("button text", Rgba.White, Palette.Button);
        foreach (var (name, colour) in new[] { ("par", Palette.Par), ("solved", Palette.Solved), ("skipped", Palette.Skipped), ("under par", Palette.UnderPar), ("not yet", Palette.NotYet) })
            data.Add($"level select {name}", colour, Over(Palette.Panel, Palette.Background));
        data.Add("level number on its box", Palette.TickNumber, Palette.TickBox);
        foreach (var mark in Enum.GetValues<LevelCheckbox.Mark>())
        {
            data.Add($"level number on its {mark} mark", Palette.TickedNumber, LevelCheckbox.ColourOf(mark));
            // The mark itself, an icon, on the box round it.
            data.Add($"{mark} mark on its box", LevelCheckbox.ColourOf(mark), Palette.TickBox);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(RunTimePairs))]
    public void Text_coloured_at_run_time_stands_out(string what, Rgba text, Rgba under) =>
        Assert.True(Ratio(text, under) >= Least, $"{what}: {Ratio(text, under):0.00}");

    /// <summary>
    /// What the player's palette colours, in each palette with and without high contrast: each
    /// mark's number on the mark, the on-screen arrows' glyphs in their hand's colour on their
    /// buttons and on the background, the hint's ring and arrow and the high-contrast outline on
    /// the floor they stand on.
    /// </summary>
    public static TheoryData<string, bool> Palettes()
    {
        var data = new TheoryData<string, bool>();
        foreach (var palette in BoardPalette.All)
        {
            data.Add(palette.Name, false);
            data.Add(palette.Name, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Palettes))]
    public void What_the_palette_colours_stands_out_from_what_is_behind_it(string name, bool highContrast)
    {
        var palette = BoardPalette.All.Single(p => p.Name == name) with { HighContrast = highContrast };
        var pairs = new List<(string What, Rgba Text, Rgba Under)>();
        for (int mark = 1; mark <= palette.Marks.Length; mark++)
            pairs.Add(($"number on mark {mark}", BoardPalette.ToRgba(palette.MarkText(mark)), BoardPalette.ToRgba(palette.Mark(mark))));
        foreach (bool left in new[] { true, false })
        {
            string hand = left ? "left" : "right";
            pairs.Add(($"{hand} arrow", palette.HandColour(left), Over(Palette.Arrow, Palette.Background)));
            pairs.Add(($"{hand} arrow on the background", palette.HandColour(left), Palette.Background));
        }
        // The floor's two greys: its seam and its face. The hint's ring and arrow stand on it.
        var (face, seam) = FloorGreys();
        foreach (uint floor in new uint[] { seam, face })
        {
            foreach (bool left in new[] { true, false })
                pairs.Add(($"{(left ? "left" : "right")} hint mark on the floor {floor:X6}", palette.HintColour(left), BoardPalette.ToRgba(floor)));
            if (palette.HighContrast)
                pairs.Add(($"outline on the floor {floor:X6}", BoardPalette.ToRgba(BoardPalette.Outline), BoardPalette.ToRgba(floor)));
        }
        var lowest = pairs.MinBy(p => Ratio(p.Text, p.Under));
        output.WriteLine($"{palette.Key}: lowest {Ratio(lowest.Text, lowest.Under):0.00} ({lowest.What})");
        Assert.True(Ratio(lowest.Text, lowest.Under) >= Least, $"{palette.Key}: {lowest.What} {Ratio(lowest.Text, lowest.Under):0.00}");
        // The choice of dark or white number follows the mark: a light mark has a dark number.
        Assert.Equal(BoardPalette.MarkTextDark, palette.MarkText(Array.IndexOf(palette.Marks, palette.Marks.MaxBy(c => c & 0xFF00)) + 1));
    }

    [Fact]
    public void The_floor_greys_are_the_ones_the_tiles_draw()
    {
        // The window tests tell the floor from the parts on it by these greys: the floor tile must still be drawn in them.
        var pixels = Twinreach.App.Rendering.TileArt.Draw("floor")!.ToPremultipliedBytes();
        uint At(int x, int y) { int i = (y * Twinreach.App.Rendering.TileArt.Size + x) * 4; return (uint)(pixels[i] << 16 | pixels[i + 1] << 8 | pixels[i + 2]); }
        Assert.Equal((0x1F2229u, 0x262A33u), (At(0, 0), At(48, 48)));
    }

    /// <summary>The floor's face and seam as the floor tile draws them.</summary>
    private static (uint Face, uint Seam) FloorGreys()
    {
        var pixels = Twinreach.App.Rendering.TileArt.Draw("floor")!.ToPremultipliedBytes();
        uint At(int x, int y) { int i = (y * Twinreach.App.Rendering.TileArt.Size + x) * 4; return (uint)(pixels[i] << 16 | pixels[i + 1] << 8 | pixels[i + 2]); }
        return (At(48, 48), At(0, 0));
    }

    /// <summary>The parts a player must tell from the floor they stand on (or that surrounds them).</summary>
    public static TheoryData<string, string, bool> BoardShapes()
    {
        var data = new TheoryData<string, string, bool>();
        foreach (var palette in BoardPalette.All)
            foreach (bool highContrast in new[] { false, true })
                foreach (string kind in new[] { "wall", "doorClosed", "doorOpen", "pushable", "button", "buttonPressed", "buttonToggle", "buttonTogglePressed", "pushableHand" })
                    data.Add(palette.Name, kind, highContrast);
        return data;
    }

    /// <summary>
    /// Drawn as the game draws it, over the floor's face: at least half of what a shape paints is
    /// 3 : 1 or more from the floor (the least WCAG asks for the parts of a picture a player must
    /// see), so its shape reads against the floor, whatever its details.
    /// </summary>
    [Theory]
    [MemberData(nameof(BoardShapes))]
    public void Each_board_shape_is_drawn_mostly_in_colours_3_to_1_from_the_floor(string name, string kind, bool highContrast)
    {
        var palette = BoardPalette.All.Single(p => p.Name == name) with { HighContrast = highContrast };
        var (face, _) = FloorGreys();
        var pixels = Twinreach.App.Rendering.TileArt.Draw(kind, palette)!.ToPremultipliedBytes();
        int painted = 0, apart = 0;
        for (int i = 0; i < pixels.Length; i += 4)
        {
            // Premultiplied: the tile over the floor is the tile plus the floor's share it leaves.
            float a = pixels[i + 3] / 255f;
            if (a < 0.02f)
                continue;
            uint Over(int channel, int shift) => (uint)Math.Clamp(MathF.Round(pixels[i + channel] + ((face >> shift) & 0xFF) * (1 - a)), 0, 255);
            uint seen = Over(0, 16) << 16 | Over(1, 8) << 8 | Over(2, 0);
            painted++;
            if (BoardPalette.ContrastRatio(seen, face) >= 3)
                apart++;
        }
        double share = (double)apart / painted;
        output.WriteLine($"{palette.Key} {kind}: {share:0%} of {painted} painted pixels at 3 : 1 or more from the floor");
        Assert.True(share >= 0.5, $"{palette.Key} {kind}: only {share:0%} of its painted pixels stand 3 : 1 from the floor");
    }
}
