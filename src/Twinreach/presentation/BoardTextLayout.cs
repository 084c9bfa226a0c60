using Twinreach.Board;
using Twinreach.Engine.Maths;

namespace Twinreach.Presentation;

/// <summary>A box in a board cell, in cells from the cell's centre, y down as on screen.</summary>
public readonly record struct CellBox(float Left, float Top, float Width, float Height)
{
    public float Right => Left + Width;
    public float Bottom => Top + Height;
    public Vec2 Centre => new(Left + Width / 2, Top + Height / 2);

    public static CellBox Around(Vec2 centre, float halfWidth, float halfHeight) =>
        new(centre.X - halfWidth, centre.Y - halfHeight, 2 * halfWidth, 2 * halfHeight);

    /// <summary>Whether the box lies within its own cell.</summary>
    public bool InsideCell => Left >= -0.5f && Top >= -0.5f && Right <= 0.5f && Bottom <= 0.5f;

    /// <summary>The same box moved to another cell, <paramref name="dx"/> columns right and <paramref name="dy"/> rows down.</summary>
    public CellBox Shifted(float dx, float dy) => this with { Left = Left + dx, Top = Top + dy };

    public bool Overlaps(CellBox other) =>
        Left < other.Right && other.Left < Right && Top < other.Bottom && other.Top < Bottom;
}

/// <summary>
/// Where the texts on the board stand in their cells, for the renderer that draws them and the
/// label that shows an arm's length: a door's wiring mark in its top-left corner and the glyph of
/// what a press does in its top-right, a button's marks along its top, all of them small in the
/// corners behind a hand that stands in the cell, an arm's length in a corner of its base's cell
/// away from the arm, at the bottom when the base stands on marks. Each keeps inside its cell and
/// clear of the others.
/// </summary>
public static class BoardTextLayout
{
    /// <summary>The dark ring round a mark's coloured disc, as a share of the disc's radius.</summary>
    public const float MarkRing = 1.2f;
    /// <summary>The press glyph's dark disc, across and up, as shares of its radius.</summary>
    public const float GlyphWide = 1.7f, GlyphHigh = 1.15f;
    /// <summary>How far every text keeps from its cell's edge, in cells.</summary>
    public const float Edge = 0.02f;
    /// <summary>The room between two marks side by side, in cells.</summary>
    private const float Between = 0.02f;

    private const float DoorMarkRadius = 0.19f, GlyphRadius = 0.14f, ButtonMarkRadius = 0.2f;
    /// <summary>The marks and glyph of a cell a hand stands in, kept small in the corners behind the hand.</summary>
    private const float SmallMarkRadius = 0.14f, SmallGlyphRadius = 0.1f;

    /// <summary>
    /// The two corners behind a hand facing <paramref name="facing"/>, where its arm comes in and
    /// its fingers are not: each as the signs of its side across (-1 left) and up and down (-1 top).
    /// </summary>
    private static ((int X, int Y) First, (int X, int Y) Second) Behind(HandDirection facing) => facing switch
    {
        HandDirection.Up => ((-1, 1), (1, 1)),
        HandDirection.Down => ((-1, -1), (1, -1)),
        HandDirection.Right => ((-1, -1), (-1, 1)),
        _ => ((1, -1), (1, 1)),
    };

    /// <summary>The centre of a box of half extents <paramref name="halfWidth"/> by <paramref name="halfHeight"/> in a corner of its cell.</summary>
    private static Vec2 InCorner((int X, int Y) corner, float halfWidth, float halfHeight) =>
        new(corner.X * (0.5f - Edge - halfWidth), corner.Y * (0.5f - Edge - halfHeight));

    /// <summary>
    /// A door's wiring mark: its disc's centre and radius, in the top-left corner; small in the
    /// first corner behind a hand that stands in the open door, facing <paramref name="hand"/>.
    /// </summary>
    public static (Vec2 Centre, float Radius) DoorMark(HandDirection? hand = null)
    {
        if (hand is { } facing)
            return (InCorner(Behind(facing).First, SmallMarkRadius * MarkRing, SmallMarkRadius * MarkRing), SmallMarkRadius);
        float at = -0.5f + Edge + DoorMarkRadius * MarkRing;
        return (new Vec2(at, at), DoorMarkRadius);
    }

    /// <summary>
    /// The glyph of what the next press does to a door, in its top-right corner level with the
    /// mark; small in the second corner behind a hand that stands in the door.
    /// </summary>
    public static (Vec2 Centre, float Radius) PressGlyph(HandDirection? hand = null) => hand is { } facing
        ? (InCorner(Behind(facing).Second, SmallGlyphRadius * GlyphWide, SmallGlyphRadius * GlyphHigh), SmallGlyphRadius)
        : (new Vec2(0.5f - Edge - GlyphRadius * GlyphWide, DoorMark().Centre.Y), GlyphRadius);

    /// <summary>
    /// Mark <paramref name="index"/> of the <paramref name="count"/> a button wears: a row along
    /// its top; while a hand facing <paramref name="hand"/> presses it, small in the corners behind
    /// the hand (more than two in a small row from the top-left corner).
    /// </summary>
    public static (Vec2 Centre, float Radius) ButtonMark(int index, int count, HandDirection? hand = null)
    {
        if (hand is { } facing && count <= 2)
        {
            var corners = Behind(facing);
            return (InCorner(index == 0 ? corners.First : corners.Second, SmallMarkRadius * MarkRing, SmallMarkRadius * MarkRing), SmallMarkRadius);
        }
        if (hand is not null)
        {
            float small = MathF.Min(SmallMarkRadius, (0.5f - Edge - Between * (count - 1)) / (2 * MarkRing * count));
            float y = -0.5f + Edge + small * MarkRing;
            return (new Vec2(y + index * (2 * small * MarkRing + Between), y), small);
        }
        float radius = MathF.Min(ButtonMarkRadius, (1f - 2 * Edge - Between * (count - 1)) / (2 * MarkRing * count));
        float step = 2 * radius * MarkRing + Between;
        return (new Vec2((index - (count - 1) / 2f) * step, -0.5f + Edge + radius * MarkRing), radius);
    }

    /// <summary>The box a mark covers, its dark ring included.</summary>
    public static CellBox MarkBox((Vec2 Centre, float Radius) mark) =>
        CellBox.Around(mark.Centre, mark.Radius * MarkRing, mark.Radius * MarkRing);

    /// <summary>The box the press glyph's disc covers.</summary>
    public static CellBox GlyphBox((Vec2 Centre, float Radius) glyph) =>
        CellBox.Around(glyph.Centre, glyph.Radius * GlyphWide, glyph.Radius * GlyphHigh);

    /// <summary>
    /// An arm's length label of <paramref name="width"/> by <paramref name="height"/> cells in its
    /// base's cell: in the corner away from the side the arm leaves by, and in a bottom corner when
    /// the cell's top holds marks (a base pushed onto a button or a door).
    /// </summary>
    public static CellBox LengthLabel(HandDirection armLeaves, bool topTaken, float width, float height)
    {
        // Across: away from an arm that leaves sideways, else at the left. Up and down: at the top,
        // unless the arm leaves up or marks hold the top.
        bool right = armLeaves == HandDirection.Left, top = armLeaves != HandDirection.Up && !topTaken;
        float halfWidth = width / 2, halfHeight = height / 2;
        float x = 0.5f - Edge - halfWidth, y = 0.5f - Edge - halfHeight;
        return CellBox.Around(new Vec2(right ? x : -x, top ? -y : y), halfWidth, halfHeight);
    }
}
