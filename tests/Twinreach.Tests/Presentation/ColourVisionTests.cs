using Twinreach.Presentation;

namespace Twinreach.Tests.Presentation;

/// <summary>
/// The board's colours as players with each of the three common colour-vision deficiencies see
/// them (simulated with the matrices of Machado, Oliveira and Fernandes, 2009, at full severity,
/// on linear RGB): in every palette the hands, the doors, the two kinds of button and the wiring
/// marks stay apart, measured as a distance in CIE L*a*b*.
/// </summary>
public sealed class ColourVisionTests
{
    /// <summary>The least distance two things a player must tell apart keep (CIE76 ΔE; about 2.3 is just noticeable).</summary>
    public const double Least = 20;
    /// <summary>The marks the shipped levels wear at most at once (a door's number tells further ones apart).</summary>
    public const int MarksUsed = 4;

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

    public static double Distance(uint a, uint b, double[,] m)
    {
        var (l1, a1, b1) = Seen(a, m);
        var (l2, a2, b2) = Seen(b, m);
        return Math.Sqrt((l1 - l2) * (l1 - l2) + (a1 - a2) * (a1 - a2) + (b1 - b2) * (b1 - b2));
    }

    /// <summary>The pairs a player must tell apart in a palette.</summary>
    private static IEnumerable<(string, uint, string, uint)> Pairs(BoardPalette p)
    {
        var things = new List<(string Name, uint Rgb)>
        {
            ("left hand, arm and base", p.LeftFill), ("right hand, arm and base", p.RightFill), ("door", p.DoorBar), ("button", p.ButtonFill), ("toggle button", p.ToggleFill),
        };
        for (int i = 0; i < things.Count; i++)
            for (int j = i + 1; j < things.Count; j++)
                yield return (things[i].Name, things[i].Rgb, things[j].Name, things[j].Rgb);
        var marks = Enumerable.Range(1, MarksUsed).Select(m => ($"mark {m}", p.Mark(m))).ToList();
        for (int i = 0; i < marks.Count; i++)
        {
            // A mark is a frame round a door: it must stand apart from the door's own colour, and from the other marks.
            yield return (marks[i].Item1, marks[i].Item2, "door", p.DoorBar);
            for (int j = i + 1; j < marks.Count; j++)
                yield return (marks[i].Item1, marks[i].Item2, marks[j].Item1, marks[j].Item2);
        }
    }

    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var palette in BoardPalette.All)
            foreach (var deficiency in Deficiencies.Keys)
                data.Add(palette.Name, deficiency);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_board_s_parts_stay_apart(string palette, string deficiency)
    {
        var p = BoardPalette.All.Single(x => x.Name == palette);
        var m = Deficiencies[deficiency];
        var close = Pairs(p).Select(t => (t.Item1, t.Item3, D: Distance(t.Item2, t.Item4, m))).Where(t => t.D < Least)
            .Select(t => $"{t.Item1} / {t.Item2}: {t.D:0.0}").ToList();
        Assert.True(close.Count == 0, $"{palette} with {deficiency}:\n" + string.Join("\n", close));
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
