using Twinreach.Presentation;

namespace Twinreach.App.Rendering;

/// <summary>
/// The drawings of the tile kinds, made in code. The two hands differ in shape as well as colour:
/// the left hand, its arm and base are round; the right hand, its arm and base are square. Hands
/// point up, straight arms run up and down, bends join the bottom and the right side, and bases
/// show the side their arm leaves by; rotation does the rest.
/// </summary>
internal static class TileArt
{
    public const int Size = 96;

    /// <summary>The width of a door's mark frame, in cells, as the renderer paints it, and of the high-contrast door outline inside it.</summary>
    public const float MarkFrameWidth = 0.05f, DoorOutlineWidth = 0.07f, WallOutlineWidth = 0.03f;


    /// <summary>Every kind the art draws.</summary>
    public static readonly string[] Kinds =
    [
        "wall", "pushable", "pushableHand", "doorClosed", "doorOpen", "button", "buttonPressed", "buttonToggle", "buttonTogglePressed",
        "armLine", "L_armLine", "armBend", "L_armBend", "hand", "L_hand", "handPressButton", "L_handPressButton",
        "handBase", "handBaseR", "L_handBase", "L_handBaseR", "handshake", "L_handshake",
    ];

    /// <summary>The kinds that get a strong outline in high contrast: the hands, arms and bases, the doors, the buttons, the blocks and the walls.</summary>
    private static bool Outlined(string kind) => kind.Contains("hand", StringComparison.Ordinal) || kind.Contains("arm", StringComparison.Ordinal)
        || kind.StartsWith("door", StringComparison.Ordinal) || kind.StartsWith("button", StringComparison.Ordinal) || kind is "pushable" or "wall";

    /// <summary>The drawing of the kind named <paramref name="kind"/> in the standard palette, or null for a name the art does not know.</summary>
    public static PixelCanvas? Draw(string kind) => Draw(kind, BoardPalette.Standard);

    /// <summary>The drawing of the kind named <paramref name="kind"/> in a palette, or null for a name the art does not know.</summary>
    public static PixelCanvas? Draw(string kind, BoardPalette p)
    {
        var c = DrawPlain(kind, p);
        if (c is not null && p.HighContrast && Outlined(kind))
        {
            // A door fills its cell, so its outline is a frame inside the cell, just within the
            // frame of its mark that the renderer paints along the cell's edge; every other piece
            // gets a band round its shape, under it.
            if (kind == "doorClosed" || kind == "doorOpen")
                c.Frame(DoorOutlineWidth, BoardPalette.Outline, inset: MarkFrameWidth);
            else if (kind == "wall")
                // Walls fill their cells too: a thin frame, so a run of walls reads as blocks.
                c.Frame(WallOutlineWidth, BoardPalette.Outline);
            else
                c.Outline(6, BoardPalette.Outline);
        }
        return c;
    }

    private static PixelCanvas? DrawPlain(string kind, BoardPalette p)
    {
        var c = new PixelCanvas(Size);
        switch (kind)
        {
            case "floor":
                // The floor is a dark surface, a little lighter than the background, with a faint
                // seam per cell: dark enough that the walls, doors, blocks and buttons on it all
                // stand 3 : 1 or more from it.
                c.Rect(0, 0, 1, 1, 0x1F2229);
                c.Rect(0.03f, 0.03f, 0.97f, 0.97f, 0x262A33);
                break;
            case "wall":
                // A wall is a block of grey bricks with a lit top edge, lighter than the floor:
                // solid, raised, in the way.
                c.Rect(0, 0, 1, 1, 0x3E4350);
                for (int row = 0; row < 3; row++)
                {
                    float y0 = 0.05f + row * 0.31f, shift = row % 2 == 0 ? 0f : 0.25f;
                    for (float x = -0.25f + shift; x < 1f; x += 0.5f)
                        c.Rect(Math.Max(0.04f, x + 0.03f), y0, Math.Min(0.96f, x + 0.47f), y0 + 0.26f, 0x6F7687);
                }
                c.Rect(0, 0.93f, 1, 1, 0x8F98AA);
                break;
            case "pushable":
                c.RoundRect(0.08f, 0.08f, 0.92f, 0.92f, 0.06f, 0x6B4423);
                c.RoundRect(0.14f, 0.14f, 0.86f, 0.86f, 0.03f, 0xB27B44);
                c.Line(0.2f, 0.2f, 0.8f, 0.8f, 0.07f, 0x6B4423);
                c.Line(0.2f, 0.8f, 0.8f, 0.2f, 0.07f, 0x6B4423);
                break;
            case "pushableHand":
                // A grey, armless hand: small enough that a button under it still shows its rim.
                for (int f = 0; f < 3; f++)
                    c.Line(0.36f + f * 0.14f, 0.56f, 0.36f + f * 0.14f, 0.78f, 0.15f, 0x4B4F58);
                c.Circle(0.5f, 0.45f, 0.24f, 0x4B4F58);
                for (int f = 0; f < 3; f++)
                    c.Line(0.36f + f * 0.14f, 0.56f, 0.36f + f * 0.14f, 0.78f, 0.1f, 0xA9AEB8);
                c.Circle(0.5f, 0.45f, 0.2f, 0xA9AEB8);
                c.Line(0.5f, 0.2f, 0.5f, 0.3f, 0.12f, 0x4B4F58);
                break;
            case "doorClosed":
                c.Rect(0, 0, 1, 1, p.DoorDark);
                // A grille of bright bars across the cell, so the door reads against the floor.
                for (int bar = 0; bar < 4; bar++)
                {
                    float x = 0.11f + bar * 0.24f;
                    c.RoundRect(x, 0.04f, x + 0.16f, 0.96f, 0.05f, p.DoorBar);
                }
                c.Rect(0, 0.45f, 1, 0.55f, p.DoorBar);
                c.Rect(0, 0.47f, 1, 0.53f, p.DoorFrame);
                break;
            case "doorOpen":
                // The open door: its two bright posts, and faint rungs where the grille was.
                c.Rect(0, 0, 0.12f, 1, p.DoorBar);
                c.Rect(0.88f, 0, 1, 1, p.DoorBar);
                for (float y = 0.08f; y < 0.95f; y += 0.2f)
                    c.Rect(0.2f, y, 0.8f, y + 0.06f, p.DoorBar, 0.35f);
                break;
            // A button is a light rim round its fill, with a thin dark groove between them; pressed,
            // the fill sinks to a smaller disc in a grey well.
            case "button":
                c.Circle(0.5f, 0.5f, 0.38f, 0x2B2F38);
                c.Ring(0.5f, 0.5f, 0.38f, 0.32f, 0xE6E6E6);
                c.Circle(0.5f, 0.5f, 0.29f, p.ButtonFill);
                c.Circle(0.44f, 0.56f, 0.08f, 0xFFF1B8);
                break;
            case "buttonPressed":
                c.Circle(0.5f, 0.5f, 0.38f, 0x2B2F38);
                c.Ring(0.5f, 0.5f, 0.38f, 0.32f, 0xE6E6E6);
                c.Circle(0.5f, 0.5f, 0.29f, Well);
                c.Circle(0.5f, 0.5f, 0.17f, p.ButtonPressed);
                break;
            case "buttonToggle":
                c.Polygon(Diamond(0.42f), 0xE6E6E6);
                c.Polygon(Diamond(0.34f), 0x2B2F38);
                c.Polygon(Diamond(0.3f), p.ToggleFill);
                break;
            case "buttonTogglePressed":
                c.Polygon(Diamond(0.42f), 0xE6E6E6);
                c.Polygon(Diamond(0.34f), 0x2B2F38);
                c.Polygon(Diamond(0.3f), Well);
                c.Polygon(Diamond(0.16f), p.TogglePressed);
                c.Ring(0.5f, 0.5f, 0.3f, 0.26f, p.ToggleFill);
                break;
            case "armLine": DrawArm(c, p, right: true, bend: false); break;
            case "L_armLine": DrawArm(c, p, right: false, bend: false); break;
            case "armBend": DrawArm(c, p, right: true, bend: true); break;
            case "L_armBend": DrawArm(c, p, right: false, bend: true); break;
            case "hand": DrawHand(c, p, right: true); break;
            case "L_hand": DrawHand(c, p, right: false); break;
            case "handPressButton": DrawPressing(c, p, right: true); break;
            case "L_handPressButton": DrawPressing(c, p, right: false); break;
            case "handBase": DrawBase(c, p, right: true, armToRight: false); break;
            case "handBaseR": DrawBase(c, p, right: true, armToRight: true); break;
            case "L_handBase": DrawBase(c, p, right: false, armToRight: false); break;
            case "L_handBaseR": DrawBase(c, p, right: false, armToRight: true); break;
            case "handshake": DrawHandshake(c, p, moverRight: true); break;
            case "L_handshake": DrawHandshake(c, p, moverRight: false); break;
            default:
                return null;
        }
        return c;
    }

    /// <summary>The grey well a pressed button's or toggle's fill sinks into: 3 : 1 from the floor.</summary>
    private const uint Well = 0x8A909E;

    private static (float, float)[] Diamond(float r) => new[] { (0.5f, 0.5f + r), (0.5f + r, 0.5f), (0.5f, 0.5f - r), (0.5f - r, 0.5f) };

    // The left arm is a round tube; the right arm a square bar with a light rail down its middle.
    private static void DrawArm(PixelCanvas c, BoardPalette p, bool right, bool bend)
    {
        if (right)
        {
            if (bend)
            {
                c.Rect(0.32f, 0, 0.68f, 0.68f, p.RightDark);
                c.Rect(0.32f, 0.32f, 1, 0.68f, p.RightDark);
                c.Rect(0.38f, 0, 0.62f, 0.62f, p.RightFill);
                c.Rect(0.38f, 0.38f, 1, 0.62f, p.RightFill);
                c.Rect(0.47f, 0, 0.53f, 0.53f, p.RightLight);
                c.Rect(0.47f, 0.47f, 1, 0.53f, p.RightLight);
            }
            else
            {
                c.Rect(0.32f, 0, 0.68f, 1, p.RightDark);
                c.Rect(0.38f, 0, 0.62f, 1, p.RightFill);
                c.Rect(0.47f, 0, 0.53f, 1, p.RightLight);
            }
        }
        else
        {
            if (bend)
            {
                c.Line(0.5f, -0.2f, 0.5f, 0.5f, 0.36f, p.LeftDark);
                c.Line(0.5f, 0.5f, 1.2f, 0.5f, 0.36f, p.LeftDark);
                c.Line(0.5f, -0.2f, 0.5f, 0.5f, 0.26f, p.LeftFill);
                c.Line(0.5f, 0.5f, 1.2f, 0.5f, 0.26f, p.LeftFill);
            }
            else
            {
                c.Line(0.5f, -0.2f, 0.5f, 1.2f, 0.36f, p.LeftDark);
                c.Line(0.5f, -0.2f, 0.5f, 1.2f, 0.26f, p.LeftFill);
            }
            // Beads along the tube make the left arm readable without its colour.
            c.Circle(0.5f, bend ? 0.25f : 0.5f, 0.06f, p.LeftLight);
        }
    }

    private static void DrawFingers(PixelCanvas c, uint fill, bool round)
    {
        for (int f = 0; f < 3; f++)
        {
            float x = 0.34f + f * 0.16f;
            if (round)
                c.Line(x, 0.6f, x, 0.84f, 0.13f, fill);
            else
                c.Rect(x - 0.06f, 0.6f, x + 0.06f, 0.88f, fill);
        }
    }

    // A hand points up: wrist at the bottom edge, where its arm or base joins, fingers at the top.
    private static void DrawHand(PixelCanvas c, BoardPalette p, bool right)
    {
        uint fill = right ? p.RightFill : p.LeftFill, dark = right ? p.RightDark : p.LeftDark;
        if (right)
        {
            c.Rect(0.36f, 0, 0.64f, 0.4f, dark);
            c.Rect(0.42f, 0, 0.58f, 0.4f, fill);
            c.Rect(0.21f, 0.24f, 0.79f, 0.66f, dark);
            for (int f = 0; f < 3; f++)
            {
                float x = 0.34f + f * 0.16f;
                c.Rect(x - 0.075f, 0.55f, x + 0.075f, 0.93f, dark);
            }
            c.Rect(0.25f, 0.28f, 0.75f, 0.62f, fill);
            DrawFingers(c, fill, round: false);
            c.Rect(0.1f, 0.3f, 0.27f, 0.44f, dark);
            c.Rect(0.13f, 0.33f, 0.27f, 0.41f, fill);
        }
        else
        {
            c.Line(0.5f, -0.1f, 0.5f, 0.35f, 0.3f, dark);
            c.Line(0.5f, -0.1f, 0.5f, 0.35f, 0.2f, fill);
            for (int f = 0; f < 3; f++)
            {
                float x = 0.34f + f * 0.16f;
                c.Line(x, 0.6f, x, 0.84f, 0.17f, dark);
            }
            c.Circle(0.5f, 0.45f, 0.27f, dark);
            c.Circle(0.5f, 0.45f, 0.22f, fill);
            DrawFingers(c, fill, round: true);
            c.Line(0.2f, 0.38f, 0.3f, 0.45f, 0.13f, dark);
            c.Line(0.2f, 0.38f, 0.3f, 0.45f, 0.08f, fill);
        }
    }

    // A hand on a button is the hand itself, facing the way it stepped and joined to its arm at
    // the bottom edge, with a bright ring round it where it presses the button down.
    private static void DrawPressing(PixelCanvas c, BoardPalette p, bool right)
    {
        uint light = right ? p.RightLight : p.LeftLight;
        c.Ring(0.5f, 0.5f, 0.47f, 0.41f, light, 0.9f);
        DrawHand(c, p, right);
    }

    // A base is a plate with a stub where its arm leaves: to the left, or to the right for the "R" drawing.
    private static void DrawBase(PixelCanvas c, BoardPalette p, bool right, bool armToRight)
    {
        uint fill = right ? p.RightFill : p.LeftFill, dark = right ? p.RightDark : p.LeftDark, light = right ? p.RightLight : p.LeftLight;
        float stubFrom = armToRight ? 0.5f : 0f, stubTo = armToRight ? 1f : 0.5f;
        if (right)
        {
            c.Rect(stubFrom, 0.32f, stubTo, 0.68f, dark);
            c.Rect(stubFrom, 0.38f, stubTo, 0.62f, fill);
            c.Rect(0.12f, 0.12f, 0.88f, 0.88f, dark);
            c.Rect(0.19f, 0.19f, 0.81f, 0.81f, fill);
            c.Rect(0.36f, 0.36f, 0.64f, 0.64f, light);
        }
        else
        {
            c.Line(stubFrom, 0.5f, stubTo, 0.5f, 0.36f, dark);
            c.Line(stubFrom, 0.5f, stubTo, 0.5f, 0.26f, fill);
            c.Circle(0.5f, 0.5f, 0.4f, dark);
            c.Circle(0.5f, 0.5f, 0.33f, fill);
            c.Circle(0.5f, 0.5f, 0.15f, light);
        }
    }

    // The mover's hand from below, the other hand's from above, meeting in the middle.
    private static void DrawHandshake(PixelCanvas c, BoardPalette p, bool moverRight)
    {
        c.Circle(0.5f, 0.55f, 0.46f, 0xFFE08A, 0.45f);
        DrawHalf(c, p, moverRight, top: false);
        DrawHalf(c, p, !moverRight, top: true);
        c.Line(0.18f, 0.9f, 0.26f, 0.98f, 0.05f, 0xFFFFFF);
        c.Line(0.82f, 0.9f, 0.74f, 0.98f, 0.05f, 0xFFFFFF);
    }

    private static void DrawHalf(PixelCanvas c, BoardPalette p, bool right, bool top)
    {
        uint fill = right ? p.RightFill : p.LeftFill, dark = right ? p.RightDark : p.LeftDark;
        float y0 = top ? 0.5f : 0f, y1 = top ? 1f : 0.5f;
        if (right)
        {
            c.Rect(0.22f, y0 + (top ? 0.02f : 0.12f), 0.78f, y1 - (top ? 0.12f : 0.02f), dark);
            c.Rect(0.28f, y0 + (top ? 0.07f : 0.17f), 0.72f, y1 - (top ? 0.17f : 0.07f), fill);
        }
        else
        {
            c.Circle(0.5f, top ? 0.7f : 0.3f, 0.24f, dark);
            c.Circle(0.5f, top ? 0.7f : 0.3f, 0.19f, fill);
        }
    }
}
