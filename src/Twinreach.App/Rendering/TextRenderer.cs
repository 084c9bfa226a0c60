using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Twinreach.Engine.Maths;
using Twinreach.Engine.UI;

namespace Twinreach.App.Rendering;

/// <summary>
/// Lays out and draws rich-text labels: runs split into words, wrapped to the label's width,
/// lines centred vertically, aligned as the label asks. Glyphs are rendered at a few fixed pixel
/// sizes and scaled, so an animated label does not fill the glyph atlas with every size it passes.
/// </summary>
internal sealed class TextRenderer(FontSystem fonts)
{
    private readonly record struct Piece(string Text, Rgba Colour, float Size, string? Link, float Width);

    /// <param name="box">The label's rectangle on screen in pixels: left, top, width, height.</param>
    /// <param name="pixelsPerUnit">Screen pixels per label unit (canvas or world unit).</param>
    /// <param name="linkRect">Turns a screen rectangle back into the label's own units, to record link areas.</param>
    public void Draw(SpriteBatch batch, Label label, RectangleF box, float pixelsPerUnit, float scale,
        Func<RectangleF, (float X, float Y, float W, float H)>? linkRect = null)
    {
        label.LinkRects.Clear();
        var lines = Layout(label, box.Width, pixelsPerUnit * scale);
        float totalHeight = lines.Sum(l => l.Height);
        float y = box.Y + (box.Height - totalHeight) / 2;
        foreach (var (pieces, width, height) in lines)
        {
            float x = label.Alignment switch
            {
                TextAlignment.Left => box.X,
                TextAlignment.Right => box.X + box.Width - width,
                _ => box.X + (box.Width - width) / 2,
            };
            foreach (var piece in pieces)
            {
                var font = FontFor(piece.Size, out float glyphScale);
                float baselineOffset = (height - piece.Size * 1.2f) / 2;
                var colour = piece.Colour;
                font.DrawText(batch, piece.Text, new Vector2(x, y + baselineOffset + piece.Size * 0.08f),
                    new Color(colour.R * colour.A, colour.G * colour.A, colour.B * colour.A, colour.A), 0, Vector2.Zero, new Vector2(glyphScale));
                if (piece.Link is not null && linkRect is not null)
                {
                    var (lx, ly, lw, lh) = linkRect(new RectangleF(x, y, piece.Width, height));
                    label.LinkRects.Add((piece.Link, lx, ly, lw, lh));
                }
                x += piece.Width;
            }
            y += height;
        }
    }

    private List<(List<Piece> Pieces, float Width, float Height)> Layout(Label label, float maxWidth, float pixelsPerUnit)
    {
        var lines = new List<(List<Piece>, float, float)>();
        var line = new List<Piece>();
        float lineWidth = 0, lineHeight = label.FontSize * pixelsPerUnit * 1.2f;

        void EndLine()
        {
            // Trailing blanks do not count toward the width used for alignment.
            while (line.Count > 0 && string.IsNullOrWhiteSpace(line[^1].Text))
            {
                lineWidth -= line[^1].Width;
                line.RemoveAt(line.Count - 1);
            }
            lines.Add((line, lineWidth, lineHeight));
            line = new List<Piece>();
            lineWidth = 0;
            lineHeight = label.FontSize * pixelsPerUnit * 1.2f;
        }

        foreach (var run in label.Runs)
        {
            if (run.Text == "\n")
            {
                if (!label.SingleLine)
                {
                    EndLine();
                    continue;
                }
                float spacePx = label.FontSize * pixelsPerUnit;
                float spaceWidth = FontFor(spacePx, out float spaceScale).MeasureString(" ").X * spaceScale;
                line.Add(new Piece(" ", label.Color, spacePx, run.Link, spaceWidth));
                lineWidth += spaceWidth;
                continue;
            }
            float unitSize = run.Size is { } size ? (size < 0 ? label.FontSize * -size / 100f : size) : label.FontSize;
            float px = unitSize * pixelsPerUnit;
            var colour = run.Color is { } c ? c with { A = c.A * label.Color.A } : label.Color;
            foreach (string word in SplitKeepingSpaces(run.Text))
            {
                var font = FontFor(px, out float glyphScale);
                float width = font.MeasureString(word).X * glyphScale;
                if (lineWidth + width > maxWidth && line.Count > 0 && !string.IsNullOrWhiteSpace(word))
                    EndLine();
                if (line.Count == 0 && string.IsNullOrWhiteSpace(word))
                    continue;
                line.Add(new Piece(word, colour, px, run.Link, width));
                lineWidth += width;
                lineHeight = Math.Max(lineHeight, px * 1.2f);
            }
        }
        if (line.Count > 0 || lines.Count == 0)
            EndLine();
        return lines;
    }

    private static IEnumerable<string> SplitKeepingSpaces(string text)
    {
        int start = 0;
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] != ' ')
                continue;
            if (i > start)
                yield return text[start..i];
            yield return " ";
            start = i + 1;
        }
        if (start < text.Length)
            yield return text[start..];
    }

    private SpriteFontBase FontFor(float pixels, out float scale)
    {
        int size = pixels <= 12 ? 12 : pixels <= 24 ? 24 : pixels <= 48 ? 48 : 96;
        scale = pixels / size;
        return fonts.GetFont(size);
    }
}

/// <summary>A rectangle with float edges, y down, as the screen has it.</summary>
internal readonly record struct RectangleF(float X, float Y, float Width, float Height);
