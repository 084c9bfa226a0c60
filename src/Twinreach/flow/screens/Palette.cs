using Twinreach.Engine.Maths;

namespace Twinreach.Flow.Screens;

/// <summary>The colours of the screens and the HUD.</summary>
public static class Palette
{
    public static readonly Rgba Background = new(0.09f, 0.10f, 0.13f, 1);
    public static readonly Rgba Hint = new(0.65f, 0.68f, 0.75f, 1);
    public static readonly Rgba Highlight = new(1f, 0.82f, 0.4f, 1);
    public static readonly Rgba Problem = new(1f, 0.5f, 0.45f, 1);
    /// <summary>A button that loses the player's progress ("delete save data"): a dark red white text stands out on.</summary>
    public static readonly Rgba Destructive = new(0.55f, 0.13f, 0.15f, 1);
    public static readonly Rgba Panel = new(0.16f, 0.17f, 0.22f, 0.97f);
    public static readonly Rgba Button = new(0.3f, 0.32f, 0.4f, 1);
    public static readonly Rgba LeftHand = new(0.95f, 0.65f, 0.25f, 1f);
    public static readonly Rgba RightHand = new(0.27f, 0.76f, 0.85f, 1f);
    public static readonly Rgba Arrow = new(0.24f, 0.26f, 0.32f, 0.9f);
    public static readonly Rgba NoLengthRemaining = new(1f, 0.35f, 0.35f, 1);
    /// <summary>A level's info text.</summary>
    public static readonly Rgba Info = new(0.85f, 0.87f, 0.92f, 1);
    /// <summary>Links in the credits.</summary>
    public static readonly Rgba Link = Hex("7FD4E6");
    /// <summary>An achievement earned, and one still to earn.</summary>
    public static readonly Rgba Unlocked = Hex("FFD166"), Locked = Hex("9AA0AE");
    /// <summary>A level's record in level select: its par and a record from before records were kept, solved, skipped, under par, not played yet.</summary>
    public static readonly Rgba Par = Hex("A6ADBF"), Solved = Hex("73D98C"), Skipped = Hex("E6AD4D"), UnderPar = Hex("F0E442"), NotYet = Hex("959BAA");
    /// <summary>A level's box on the success screen, and the number on it before and after its mark fills it.</summary>
    public static readonly Rgba TickBox = new(0.25f, 0.27f, 0.33f, 1), TickNumber = Rgba.White, TickedNumber = Background;

    /// <summary>A colour written as RRGGBB, as the text's colour tags write it.</summary>
    public static Rgba Hex(string rrggbb) => new(
        Convert.ToInt32(rrggbb[..2], 16) / 255f, Convert.ToInt32(rrggbb[2..4], 16) / 255f, Convert.ToInt32(rrggbb[4..6], 16) / 255f, 1);

    /// <summary>The tag that gives text a colour, such as &lt;color=#7FD4E6&gt;.</summary>
    public static string Tag(Rgba colour) =>
        $"<color=#{(int)MathF.Round(colour.R * 255):X2}{(int)MathF.Round(colour.G * 255):X2}{(int)MathF.Round(colour.B * 255):X2}>";
}
