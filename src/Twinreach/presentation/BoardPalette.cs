using Twinreach.Engine.Maths;
using Twinreach.Engine.Platform;

namespace Twinreach.Presentation;

/// <summary>
/// The colours the board is drawn in, as 0xRRGGBB: each hand's fill, its dark edge and its light
/// detail (arm, hand and base share them), the doors, the two kinds of button, the wiring marks,
/// and whether hands, arms, doors and buttons get a strong outline. The player picks one of
/// <see cref="All"/> in the menu ("colours"), and high contrast, both kept in the preferences.
/// </summary>
public sealed record BoardPalette(string Name,
    uint LeftFill, uint LeftDark, uint LeftLight, uint RightFill, uint RightDark, uint RightLight,
    uint DoorBar, uint DoorFrame, uint DoorDark, uint ButtonFill, uint ButtonPressed, uint ToggleFill, uint TogglePressed,
    uint[] Marks, bool HighContrast = false)
{
    public const string PaletteKey = "palette", HighContrastKey = "high_contrast";

    /// <summary>The outline drawn round hands, arms, bases, doors and buttons in high contrast.</summary>
    public const uint Outline = 0xFFFFFF;

    /// <summary>The game's own colours: amber and cyan hands, red doors, pale yellow and violet buttons.</summary>
    public static readonly BoardPalette Standard = new("standard",
        0xF2A541, 0x7A4A0C, 0xFFD58A, 0x45C1D8, 0x0F5563, 0xB8F0FA,
        0xD9534F, 0x8E2F33, 0x5A1F24, 0xFFF0A0, 0x8D7424, 0xB07CF0, 0x5E2E9E,
        new uint[] { 0xF0E442, 0x4F8DFF, 0xCC79A7, 0x80FFFF, 0xCCFFBB, 0x009E73, 0xD55E00, 0xB0B0B0 });

    /// <summary>Orange and blue hands, magenta doors, a mint toggle: apart for players who confuse red with green.</summary>
    public static readonly BoardPalette OrangeBlue = new("orange and blue",
        0xFF9A1F, 0x6E3A00, 0xFFD9A0, 0x7AB0FF, 0x0C2A6B, 0xD0E2FF,
        0xE040B0, 0x8A1F6A, 0x4E0F3B, 0xFFF06A, 0x8A7F20, 0x44FFAA, 0x1A7A50,
        new uint[] { 0xF0E442, 0x56B4E9, 0xB0B0B0, 0x9C6BFF, 0xDD2222, 0xFF80FF, 0x60FF60, 0xFFB0E0 });

    /// <summary>Pink and teal hands, yellow doors, violet buttons and brown toggles: apart for players who confuse blue with yellow.</summary>
    public static readonly BoardPalette PinkTeal = new("pink and teal",
        0xFF82CC, 0x7A1F5A, 0xFFCCEE, 0x00E0A0, 0x005A40, 0xB5FFE6,
        0xEEEE55, 0x8A8A1F, 0x3A3A0A, 0xBB55FF, 0x5E2A80, 0xAA6600, 0x553300,
        new uint[] { 0x4F8DFF, 0xCC79A7, 0xD55E00, 0x80FFFF, 0xAADDAA, 0xFF80FF, 0xB0B0B0, 0x9C6BFF });

    public static readonly BoardPalette[] All = { Standard, OrangeBlue, PinkTeal };

    private static (PreferenceStore? Store, BoardPalette? Palette) s_current;

    /// <summary>The palette and contrast the player chose; read once from the preferences, so drawing a frame allocates nothing.</summary>
    public static BoardPalette Current
    {
        get
        {
            var store = PlatformServices.Preferences;
            return s_current.Store == store && s_current.Palette is { } known ? known : Read(store);
        }
    }

    // Apart from the getter, so that the lambda's captured name is not allocated on every read.
    private static BoardPalette Read(PreferenceStore store)
    {
        string name = store.GetString(PaletteKey, Standard.Name);
        var palette = All.FirstOrDefault(p => p.Name == name) ?? Standard;
        if (store.GetInt(HighContrastKey) == 1)
            palette = palette with { HighContrast = true };
        s_current = (store, palette);
        return palette;
    }

    /// <summary>Stores the next palette of <see cref="All"/>, wrapping round, and gives it.</summary>
    public static BoardPalette Next()
    {
        int at = Array.FindIndex(All, p => p.Name == Current.Name);
        PlatformServices.Preferences.SetString(PaletteKey, All[(at + 1) % All.Length].Name);
        s_current = default;
        return Current;
    }

    public static void SetHighContrast(bool on)
    {
        if (on)
            PlatformServices.Preferences.SetInt(HighContrastKey, 1);
        else
            PlatformServices.Preferences.DeleteKey(HighContrastKey);
        s_current = default;
    }

    /// <summary>The colour of wiring mark <paramref name="mark"/> (1 is the first).</summary>
    public uint Mark(int mark) => Marks[(mark - 1) % Marks.Length];

    /// <summary>The two colours a mark's number can take: dark on a light mark, white on a dark one.</summary>
    public const uint MarkTextDark = 0x111216, MarkTextLight = 0xFFFFFF;

    /// <summary>The colour of the number on mark <paramref name="mark"/>: whichever of the two stands out more from it.</summary>
    public uint MarkText(int mark)
    {
        uint colour = Mark(mark);
        return ContrastRatio(colour, MarkTextDark) >= ContrastRatio(colour, MarkTextLight) ? MarkTextDark : MarkTextLight;
    }

    /// <summary>The contrast ratio of two colours as WCAG measures it, from 1 (the same) to 21 (black on white).</summary>
    public static double ContrastRatio(uint a, uint b)
    {
        double la = RelativeLuminance(a), lb = RelativeLuminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static double RelativeLuminance(uint rgb)
    {
        static double Channel(uint c) => c / 255.0 <= 0.04045 ? c / 255.0 / 12.92 : Math.Pow((c / 255.0 + 0.055) / 1.055, 2.4);
        return 0.2126 * Channel((rgb >> 16) & 0xFF) + 0.7152 * Channel((rgb >> 8) & 0xFF) + 0.0722 * Channel(rgb & 0xFF);
    }

    /// <summary>A hand's fill as the HUD draws it: its on-screen arrows.</summary>
    public Rgba HandColour(bool left) => ToRgba(left ? LeftFill : RightFill);

    /// <summary>A hand's light colour, for the hint's ring and arrow drawn over the board's floor.</summary>
    public Rgba HintColour(bool left) => ToRgba(left ? LeftLight : RightLight);

    public static Rgba ToRgba(uint rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);

    /// <summary>The menu buttons' texts.</summary>
    public string PaletteLabel => $"colours: {Name}";
    public string ContrastLabel => HighContrast ? "high contrast: on" : "high contrast: off";

    /// <summary>What tells two palettes' drawings apart, for keeping each drawing once.</summary>
    public string Key => HighContrast ? Name + "+" : Name;
}
