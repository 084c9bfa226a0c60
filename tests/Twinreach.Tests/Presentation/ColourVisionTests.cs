using Twinreach.App.Rendering;
using Twinreach.Presentation;
using Twinreach.Tests.Support;
using Xunit.Abstractions;

namespace Twinreach.Tests.Presentation;

/// <summary>
/// The board as players with each of the three common colour-vision deficiencies see it: the
/// tiles are drawn as the game draws them (the tile art, on the floor, a door with its mark's
/// frame as the renderer paints it), every pixel is passed through the deficiency's simulation,
/// and in every palette, with and without high contrast, the hands, arms and bases, the doors,
/// the two kinds of button and the wiring marks keep their colours apart.
/// </summary>
public sealed class ColourVisionTests(ITestOutputHelper output)
{
    /// <summary>
    /// The least CIE76 ΔE (Euclidean distance in CIE L*a*b*, D65) two parts a player must tell
    /// apart keep. About 2.3 is just noticeable; 20 is a difference seen at a glance on a small tile.
    /// </summary>
    public const double Least = 20;

    /// <summary>The marks a shipped level wears at most (a door's number tells further ones apart).</summary>
    public const int MarksUsed = 5;

    /// <summary>
    /// Machado, Oliveira and Fernandes, "A Physiologically-based Model for Simulation of Color
    /// Vision Deficiency", IEEE TVCG 15(6), 2009: the matrices for severity 1.0, applied to
    /// linear RGB.
    /// </summary>
    public static readonly Dictionary<string, double[,]> Deficiencies = new()
    {
        ["protanopia"] = new[,] { { 0.152286, 1.052583, -0.204868 }, { 0.114503, 0.786281, 0.099216 }, { -0.003882, -0.048116, 1.051998 } },
        ["deuteranopia"] = new[,] { { 0.367322, 0.860646, -0.227968 }, { 0.280085, 0.672501, 0.047413 }, { -0.011820, 0.042940, 0.968881 } },
        ["tritanopia"] = new[,] { { 1.255528, -0.076749, -0.178779 }, { -0.078411, 0.930809, 0.147602 }, { 0.004733, 0.691367, 0.303900 } },
        ["normal"] = new[,] { { 1.0, 0, 0 }, { 0, 1.0, 0 }, { 0, 0, 1.0 } },
    };

    private static double ToLinear(double c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);

    /// <summary>A colour as seen with a deficiency, in CIE L*a*b* (D65).</summary>
    public static (double L, double A, double B) Seen(uint rgb, double[,] m)
    {
        double r = ToLinear(((rgb >> 16) & 0xFF) / 255.0), g = ToLinear(((rgb >> 8) & 0xFF) / 255.0), b = ToLinear((rgb & 0xFF) / 255.0);
        double sr = Math.Clamp(m[0, 0] * r + m[0, 1] * g + m[0, 2] * b, 0, 1);
        double sg = Math.Clamp(m[1, 0] * r + m[1, 1] * g + m[1, 2] * b, 0, 1);
        double sb = Math.Clamp(m[2, 0] * r + m[2, 1] * g + m[2, 2] * b, 0, 1);
        double x = (0.4124 * sr + 0.3576 * sg + 0.1805 * sb) / 0.95047, y = 0.2126 * sr + 0.7152 * sg + 0.0722 * sb, z = (0.0193 * sr + 0.1192 * sg + 0.9505 * sb) / 1.08883;
        static double F(double t) => t > 0.008856 ? Math.Cbrt(t) : 7.787 * t + 16.0 / 116;
        return (116 * F(y) - 16, 500 * (F(x) - F(y)), 200 * (F(y) - F(z)));
    }

    public static double Distance((double L, double A, double B) p, (double L, double A, double B) q) =>
        Math.Sqrt((p.L - q.L) * (p.L - q.L) + (p.A - q.A) * (p.A - q.A) + (p.B - q.B) * (p.B - q.B));

    public static double Distance(uint a, uint b, double[,] m) => Distance(Seen(a, m), Seen(b, m));

    /// <summary>The opaque colours of a tile drawn over the floor, as the board shows it, top row first.</summary>
    private static uint[] OnFloor(PixelCanvas tile, BoardPalette palette)
    {
        byte[] top = tile.ToPremultipliedBytes(), floor = TileArt.Draw("floor", palette)!.ToPremultipliedBytes();
        var pixels = new uint[top.Length / 4];
        for (int i = 0; i < pixels.Length; i++)
        {
            float a = top[i * 4 + 3] / 255f;
            uint Channel(int k) => (uint)Math.Clamp((int)MathF.Round(top[i * 4 + k] + floor[i * 4 + k] * (1 - a)), 0, 255);
            pixels[i] = Channel(0) << 16 | Channel(1) << 8 | Channel(2);
        }
        return pixels;
    }

    /// <summary>
    /// The colour a part shows, seen with a deficiency: the commonest colour among its simulated
    /// lit pixels (L* of 35 or more). The floor, the dark edges and backings every part has, and in
    /// high contrast the white outline they all share, are left out: they tell no part from another.
    /// </summary>
    private static (double L, double A, double B) PartColour(uint[] pixels, BoardPalette palette, double[,] m)
    {
        var floor = OnFloor(TileArt.Draw("floor", palette)!, palette).ToHashSet();
        return pixels.Where(p => !floor.Contains(p) && !(palette.HighContrast && p == BoardPalette.Outline)).Select(p => Seen(p, m))
            .Where(c => c.L >= 35).GroupBy(c => c).OrderByDescending(g => g.Count()).First().Key;
    }

    /// <summary>The parts a player must tell apart, each as the game draws it, grouped by what they belong to.</summary>
    private static List<(string Group, string Part, uint[] Pixels)> Parts(BoardPalette palette)
    {
        var parts = new List<(string, string, uint[])>();
        void Add(string group, string kind) => parts.Add((group, kind, OnFloor(TileArt.Draw(kind, palette)!, palette)));
        foreach (var kind in new[] { "L_hand", "L_armLine", "L_handBase" })
            Add("left hand", kind);
        foreach (var kind in new[] { "hand", "armLine", "handBase" })
            Add("right hand", kind);
        Add("door", "doorClosed");
        Add("button", "button");
        Add("toggle", "buttonToggle");
        // A door wears its mark as a frame along its cell's edges, as wide as the renderer draws it.
        for (int mark = 1; mark <= MarksUsed; mark++)
        {
            var door = TileArt.Draw("doorClosed", palette)!;
            door.Frame(TileArt.MarkFrameWidth, palette.Mark(mark));
            var framed = OnFloor(door, palette);
            var frame = framed.Where((_, i) => i % TileArt.Size < 4).ToArray();
            parts.Add(($"mark {mark}", $"mark {mark} frame", frame));
        }
        return parts;
    }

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
    public void The_board_s_parts_stay_apart_in_every_deficiency(string name, bool highContrast)
    {
        var palette = BoardPalette.All.Single(p => p.Name == name) with { HighContrast = highContrast };
        var parts = Parts(palette);
        var close = new List<string>();
        foreach (var (deficiency, m) in Deficiencies)
        {
            var seen = parts.Select(p => (p.Group, p.Part, Colour: PartColour(p.Pixels, palette, m))).ToList();
            var pairs = Pairs(seen);
            var lowest = pairs.OrderBy(p => p.D).First();
            output.WriteLine($"{palette.Key} {deficiency}: lowest {lowest.D:0.0} ({lowest.Item1} / {lowest.Item2})");
            close.AddRange(pairs.Where(p => p.D < Least).Select(p => $"{deficiency}: {p.Item1} / {p.Item2} = {p.D:0.0}"));
        }
        Assert.True(close.Count == 0, $"{palette.Key}:\n" + string.Join("\n", close));
    }

    /// <summary>The distance of every pair of parts that a player must tell apart.</summary>
    public static List<(string, string, double D)> Pairs(List<(string Group, string Part, (double L, double A, double B) Colour)> seen) =>
        (from a in seen
         from b in seen
         where string.CompareOrdinal(a.Group, b.Group) < 0 && Compared(a.Group, b.Group)
         select (a.Part, b.Part, Distance(a.Colour, b.Colour))).ToList();

    /// <summary>
    /// Every part against every other, but a mark only against the door it frames and the other
    /// marks: it is drawn on doors and on buttons' badges, never beside a hand.
    /// </summary>
    public static bool Compared(string a, string b) =>
        !(a.StartsWith("mark", StringComparison.Ordinal) ^ b.StartsWith("mark", StringComparison.Ordinal)) || a == "door" || b == "door";

    [Fact]
    public void No_shipped_level_wears_more_marks_than_are_held_apart()
    {
        var most = Directory.GetFiles(Levels.ShippedFolder, "*.level").Max(file =>
        {
            using var level = Levels.Start(File.ReadAllText(file));
            return level.LevelObject.GetComponent<BoardView>()!.MarkCount;
        });
        Assert.InRange(most, 1, MarksUsed);
    }

    [Fact]
    public void A_high_contrast_door_keeps_its_outline_inside_its_mark_s_frame()
    {
        var palette = BoardPalette.Standard with { HighContrast = true };
        var door = TileArt.Draw("doorClosed", palette)!;
        door.Frame(TileArt.MarkFrameWidth, palette.Mark(1));
        var pixels = OnFloor(door, palette);
        // A row across the middle: the mark at the edges, then the white band, then the door.
        var row = pixels.Skip(TileArt.Size * (TileArt.Size / 2)).Take(TileArt.Size).ToArray();
        Assert.Equal(palette.Mark(1), row[1]);
        Assert.Equal(BoardPalette.Outline, row[(int)(TileArt.Size * (TileArt.MarkFrameWidth + TileArt.DoorOutlineWidth / 2))]);
        Assert.NotEqual(BoardPalette.Outline, row[TileArt.Size / 4]);
        Assert.DoesNotContain(BoardPalette.Outline, OnFloor(TileArt.Draw("doorClosed", BoardPalette.Standard)!, BoardPalette.Standard));
    }

    [Fact]
    public void The_part_colour_found_in_the_pixels_is_the_part_s_own_fill()
    {
        // The reading of the drawn pixels finds what the palette paints, so a change of the art is seen.
        var palette = BoardPalette.Standard;
        var parts = Parts(palette).ToDictionary(p => p.Part, p => p.Pixels);
        var m = Deficiencies["normal"];
        Assert.Equal(Seen(palette.LeftFill, m), PartColour(parts["L_hand"], palette, m));
        Assert.Equal(Seen(palette.RightFill, m), PartColour(parts["armLine"], palette, m));
        Assert.Equal(Seen(palette.DoorBar, m), PartColour(parts["doorClosed"], palette, m));
        Assert.Equal(Seen(palette.Mark(2), m), PartColour(parts["mark 2 frame"], palette, m));
    }

    [Fact]
    public void The_simulation_merges_what_each_deficiency_confuses()
    {
        // Red and green merge for protanopes and deuteranopes, blue and green do not; tritanopes confuse blue with green.
        Assert.True(Distance(0xD00000, 0x708000, Deficiencies["deuteranopia"]) < Distance(0xD00000, 0x708000, Deficiencies["normal"]) / 3);
        Assert.True(Distance(0xD00000, 0x708000, Deficiencies["protanopia"]) < Distance(0xD00000, 0x708000, Deficiencies["normal"]) / 2);
        Assert.True(Distance(0x0000FF, 0x00FF00, Deficiencies["deuteranopia"]) > 50);
        Assert.True(Distance(0x3050FF, 0x20A0A0, Deficiencies["tritanopia"]) < Distance(0x3050FF, 0x20A0A0, Deficiencies["normal"]) / 2);
    }
}
