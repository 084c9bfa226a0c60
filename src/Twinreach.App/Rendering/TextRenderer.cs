using System.Runtime.CompilerServices;
using FontStashSharp;
using FontStashSharp.Interfaces;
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
internal sealed class TextRenderer
{
    private readonly FontSystem fonts;

    public TextRenderer(FontSystem fonts)
    {
        this.fonts = fonts;
        WarmWords();
    }

    /// <summary>A word or a blank of one run; its colour is the run's own, or null for the label's, applied when drawn.</summary>
    private readonly record struct Piece(string Text, Rgba? RunColour, float Size, string? Link, float Width);

    private sealed class Line
    {
        public readonly List<Piece> Pieces = new();
        public float Width, Height;
    }

    /// <summary>
    /// A label's lines as last laid out, and what they were laid out for. A label drawn again with
    /// the same runs, size and box reuses them, so a frame that changes no text allocates nothing.
    /// </summary>
    private sealed class Laid
    {
        public IReadOnlyList<TextRun>? Runs;
        public float MaxWidth, PixelsPerUnit, FontSize;
        public bool SingleLine;
        public readonly List<Line> Lines = new();
        public float TotalHeight;

        // The width a label is laid out in is its box over its scale, which a label that pulses
        // or punches gives back a rounding error apart from frame to frame: within a thousandth
        // it is the same width, or every frame of the animation would lay the text out anew.
        public bool Fits(Label label, float maxWidth, float pixelsPerUnit) =>
            ReferenceEquals(Runs, label.Runs) && FitsBox(label, maxWidth, pixelsPerUnit);

        /// <summary>Whether these lines were laid out for the label's size and box as they are now, whatever the text.</summary>
        public bool FitsBox(Label label, float maxWidth, float pixelsPerUnit) =>
            MathF.Abs(MaxWidth - maxWidth) <= MathF.Max(maxWidth, 1f) * 1e-3f
            && PixelsPerUnit == pixelsPerUnit && FontSize == label.FontSize && SingleLine == label.SingleLine;

        /// <summary>The glyphs the font drew for these lines when last drawn, and where and how that was.</summary>
        public readonly List<GlyphDraw> Glyphs = new();
        public Drawn DrawnAs;
        public bool HasGlyphs, HasLinks;
    }

    private static readonly List<Line> NoLines = new();

    /// <summary>What the glyphs of a label drawn once depend on besides its lines: where, how large, in what colours.</summary>
    private readonly record struct Drawn(RectangleF Box, float Scale, Rgba Colour, Rgba? Outline, TextAlignment Alignment);

    /// <summary>One glyph as the font handed it to the sprite batch.</summary>
    private readonly record struct GlyphDraw(Texture2D Texture, Vector2 At, Rectangle? Source, Color Colour, float Rotation, Vector2 Scale, float Depth);

    /// <summary>
    /// Takes the glyphs a font draws into a list instead of a sprite batch. The font's work per
    /// glyph (finding it, kerning, placing) costs several times the sprite itself, so a label drawn
    /// again as it was last frame, as most are, replays its list: the same sprites with the same
    /// arguments, in the same order.
    /// </summary>
    private sealed class GlyphRecorder : IFontStashRenderer
    {
        public GraphicsDevice GraphicsDevice { get; set; } = null!;
        public List<GlyphDraw> Into { get; set; } = null!;

        public void Draw(Texture2D texture, Vector2 pos, Rectangle? src, Color color, float rotation, Vector2 scale, float depth) =>
            Into.Add(new GlyphDraw(texture, pos, src, color, rotation, scale, depth));
    }

    private readonly GlyphRecorder _recorder = new();

    // Each label's last few layouts: a label that goes back to a text it showed a moment ago
    // (a count after an undo, a caption said again) finds its lines and glyphs still made.
    private const int LayoutsKept = 4;

    private sealed class Layouts
    {
        public readonly Laid[] Kept = new Laid[LayoutsKept];
        public int Count, Next;
        // The layouts of the texts the label prepared, and which of its preparations they are of.
        public Laid[] Prepared = [];
        public int PreparedVersion;
    }

    // The glyphs a prepared text's first drawing puts in the font's atlas are drawn here once, and dropped.
    private readonly List<GlyphDraw> _scratch = new();

    private readonly ConditionalWeakTable<Label, Layouts> _layouts = new();

    // Lines of layouts laid out again, kept to be filled by the next layout.
    private readonly Stack<Line> _freeLines = new();

    // Every word laid out, made once: a text laid out again, or a new text of known words (a
    // count), finds its words here instead of cutting new strings. The digits' numbers are here
    // from the start. Forgotten whole when it grows past its bound.
    private readonly HashSet<string> _words = new(StringComparer.Ordinal);
    private const int MaxWords = 8192;

    private string Word(string text, int start, int length)
    {
        if (start == 0 && length == text.Length)
            return text;
        var span = text.AsSpan(start, length);
        if (_words.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(span, out var known))
            return known;
        if (_words.Count >= MaxWords)
            WarmWords();
        string word = span.ToString();
        _words.Add(word);
        return word;
    }

    private void WarmWords()
    {
        _words.Clear();
        _words.Add(" ");
        for (int n = 0; n < 1000; n++)
            _words.Add(n.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private Line NewLine(float height)
    {
        var line = _freeLines.Count > 0 ? _freeLines.Pop() : new Line();
        line.Height = height;
        return line;
    }
    /// <summary>A plain line's width at a font size, in the size's units: the font's own measure at a size it renders well.</summary>
    public float MeasureLine(string line, float fontSize) =>
        fontSize <= 0 ? 0 : fonts.GetFont(48).MeasureString(line).X * fontSize / 48f;

    /// <param name="box">The label's rectangle on screen in pixels: left, top, width, height.</param>
    /// <param name="pixelsPerUnit">Screen pixels per label unit (canvas or world unit).</param>
    /// <param name="canvas">Turns a screen rectangle back into the label's canvas units, to record link areas.</param>
    public void Draw(SpriteBatch batch, Label label, RectangleF box, float pixelsPerUnit, float scale, CanvasToScreen? canvas = null)
    {
        label.LinkRects.Clear();
        if (scale <= 0f)
            return;
        // Laid out at the label's own scale and scaled when drawn, so a label that pulses or pops
        // keeps its layout through the animation.
        _recorder.GraphicsDevice = batch.GraphicsDevice;
        var laid = Layout(label, box.Width / scale, pixelsPerUnit);
        var drawnAs = new Drawn(box, scale, label.Color, label.Outline, label.Alignment);
        bool replay = laid.HasGlyphs && laid.DrawnAs == drawnAs;
        if (!replay)
        {
            laid.Glyphs.Clear();
            _recorder.GraphicsDevice = batch.GraphicsDevice;
            _recorder.Into = laid.Glyphs;
        }
        float y = box.Y + (box.Height - laid.TotalHeight * scale) / 2;
        var labelColour = label.Color;
        // A replayed label walks its pieces only to place its links.
        foreach (var line in replay && !laid.HasLinks ? NoLines : laid.Lines)
        {
            float width = line.Width * scale, height = line.Height * scale;
            float x = label.Alignment switch
            {
                TextAlignment.Left => box.X,
                TextAlignment.Right => box.X + box.Width - width,
                _ => box.X + (box.Width - width) / 2,
            };
            foreach (var piece in line.Pieces)
            {
                float size = piece.Size * scale, pieceWidth = piece.Width * scale;
                var font = FontFor(size, out float glyphScale);
                float baselineOffset = (height - size * 1.2f) / 2;
                var colour = piece.RunColour is { } own ? own with { A = own.A * labelColour.A } : labelColour;
                var at = new Vector2(x, y + baselineOffset + size * 0.08f);
                // A blank between words has no glyph to draw (the font's space is empty): it only
                // moves the pen on. Skipping it halves the font's calls for a line of prose.
                bool blank = piece.Text == " ";
                if (!replay && !blank && label.Outline is { } outline)
                {
                    // The glyphs drawn a little off to each side in the outline's colour, then the text over them.
                    float band = MathF.Max(1f, size / 14f);
                    var under = new Color(outline.R * outline.A * colour.A, outline.G * outline.A * colour.A, outline.B * outline.A * colour.A, outline.A * colour.A);
                    for (int dx = -1; dx <= 1; dx++)
                        for (int dy = -1; dy <= 1; dy++)
                            if (dx != 0 || dy != 0)
                                font.DrawText(_recorder, piece.Text, at + new Vector2(dx * band, dy * band), under, scale: new Vector2(glyphScale));
                }
                if (!replay && !blank)
                    font.DrawText(_recorder, piece.Text, at,
                        new Color(colour.R * colour.A, colour.G * colour.A, colour.B * colour.A, colour.A), scale: new Vector2(glyphScale));
                if (piece.Link is not null && canvas is { } map)
                {
                    var (lx, ly, lw, lh) = map.ToCanvas(new RectangleF(x, y, pieceWidth, height));
                    label.LinkRects.Add((piece.Link, lx, ly, lw, lh));
                }
                x += pieceWidth;
            }
            y += height;
        }
        (laid.DrawnAs, laid.HasGlyphs) = (drawnAs, true);
        // Each glyph goes to the batch as the font's own sprite-batch drawing hands it over; one of
        // no colour at all (a label faded out) would leave the pixels beneath as they are.
        foreach (var glyph in laid.Glyphs)
            if (glyph.Colour.PackedValue != 0)
                batch.Draw(glyph.Texture, glyph.At, glyph.Source, glyph.Colour, glyph.Rotation, Vector2.Zero, glyph.Scale, SpriteEffects.None, glyph.Depth);
    }

    /// <summary>Whether the label prepared texts that have not been laid out since.</summary>
    public bool HasUnpreparedTexts(Label label) =>
        label.PreparedCount > 0 && (!_layouts.TryGetValue(label, out var layouts) || layouts.PreparedVersion != label.PreparedVersion);

    private Laid Layout(Label label, float maxWidth, float pixelsPerUnit)
    {
        if (!_layouts.TryGetValue(label, out var layouts))
        {
            layouts = new Layouts();
            _layouts.Add(label, layouts);
        }
        if (layouts.PreparedVersion != label.PreparedVersion
            || (layouts.Prepared.Length > 0 && !layouts.Prepared[0].FitsBox(label, maxWidth, pixelsPerUnit)))
            LayOutPrepared(label, layouts, maxWidth, pixelsPerUnit);
        foreach (var prepared in layouts.Prepared)
            if (prepared.Fits(label, maxWidth, pixelsPerUnit))
                return prepared;
        for (int i = 0; i < layouts.Count; i++)
            if (layouts.Kept[i].Fits(label, maxWidth, pixelsPerUnit))
                return layouts.Kept[i];
        // A new text (or size, or box): a new layout while fewer than the most are kept, else
        // the oldest one's lists are laid out again.
        Laid laid;
        if (layouts.Count < LayoutsKept)
            layouts.Kept[layouts.Count++] = laid = new Laid();
        else
        {
            laid = layouts.Kept[layouts.Next];
            layouts.Next = (layouts.Next + 1) % LayoutsKept;
        }
        LayOut(laid, label, label.Runs, maxWidth, pixelsPerUnit);
        return laid;
    }

    /// <summary>
    /// Lays out every text the label prepared, and draws each once where nobody sees it, so the
    /// font has made their glyphs: showing any of them later costs nothing new.
    /// </summary>
    private void LayOutPrepared(Label label, Layouts layouts, float maxWidth, float pixelsPerUnit)
    {
        layouts.PreparedVersion = label.PreparedVersion;
        int count = label.PreparedCount;
        if (layouts.Prepared.Length != count)
        {
            var kept = layouts.Prepared;
            Array.Resize(ref kept, count);
            for (int i = layouts.Prepared.Length; i < count; i++)
                kept[i] = new Laid();
            layouts.Prepared = kept;
        }
        _recorder.Into = _scratch;
        for (int i = 0; i < count; i++)
        {
            var laid = layouts.Prepared[i];
            LayOut(laid, label, label.PreparedRuns(i), maxWidth, pixelsPerUnit);
            foreach (var line in laid.Lines)
                foreach (var piece in line.Pieces)
                {
                    if (piece.Text == " ")
                        continue;
                    var font = FontFor(piece.Size, out float glyphScale);
                    font.DrawText(_recorder, piece.Text, Vector2.Zero, Color.White, scale: new Vector2(glyphScale));
                    // A label that grows as it is drawn passes through the larger sizes' glyphs too.
                    for (float grown = piece.Size * 2; grown <= piece.Size * label.PreparedLargestScale; grown *= 2)
                    {
                        var larger = FontFor(grown, out float largerScale);
                        if (!ReferenceEquals(larger, font))
                            larger.DrawText(_recorder, piece.Text, Vector2.Zero, Color.White, scale: new Vector2(largerScale));
                    }
                    var largest = FontFor(piece.Size * label.PreparedLargestScale, out float largestScale);
                    if (!ReferenceEquals(largest, font))
                        largest.DrawText(_recorder, piece.Text, Vector2.Zero, Color.White, scale: new Vector2(largestScale));
                }
            _scratch.Clear();
        }
    }

    private void LayOut(Laid laid, Label label, IReadOnlyList<TextRun> runs, float maxWidth, float pixelsPerUnit)
    {
        laid.HasGlyphs = false;
        laid.HasLinks = false;
        for (int i = 0; i < runs.Count; i++)
            laid.HasLinks |= runs[i].Link is not null;
        laid.Runs = runs;
        laid.MaxWidth = maxWidth;
        laid.PixelsPerUnit = pixelsPerUnit;
        laid.FontSize = label.FontSize;
        laid.SingleLine = label.SingleLine;
        foreach (var old in laid.Lines)
        {
            old.Pieces.Clear();
            old.Width = 0;
            _freeLines.Push(old);
        }
        laid.Lines.Clear();
        var line = NewLine(label.FontSize * pixelsPerUnit * 1.2f);

        void EndLine()
        {
            // Trailing blanks do not count toward the width used for alignment.
            var pieces = line.Pieces;
            while (pieces.Count > 0 && string.IsNullOrWhiteSpace(pieces[^1].Text))
            {
                line.Width -= pieces[^1].Width;
                pieces.RemoveAt(pieces.Count - 1);
            }
            laid.Lines.Add(line);
            line = NewLine(label.FontSize * pixelsPerUnit * 1.2f);
        }

        int characters = 0;
        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            characters += run.Text.Length;
            if (run.Text == "\n")
            {
                if (!label.SingleLine)
                {
                    EndLine();
                    continue;
                }
                float spacePx = label.FontSize * pixelsPerUnit;
                float spaceWidth = FontFor(spacePx, out float spaceScale).MeasureString(" ").X * spaceScale;
                line.Pieces.Add(new Piece(" ", null, spacePx, run.Link, spaceWidth));
                line.Width += spaceWidth;
                continue;
            }
            float unitSize = run.Size is { } size ? (size < 0 ? label.FontSize * -size / 100f : size) : label.FontSize;
            float px = unitSize * pixelsPerUnit;
            string text = run.Text;
            for (int start = 0; start < text.Length;)
            {
                // The next word, or the next blank alone.
                int end = start;
                if (text[start] == ' ')
                    end++;
                else
                    while (end < text.Length && text[end] != ' ')
                        end++;
                string word = Word(text, start, end - start);
                start = end;
                var font = FontFor(px, out float glyphScale);
                float width = font.MeasureString(word).X * glyphScale;
                if (line.Width + width > maxWidth && line.Pieces.Count > 0 && !string.IsNullOrWhiteSpace(word))
                    EndLine();
                if (line.Pieces.Count == 0 && string.IsNullOrWhiteSpace(word))
                    continue;
                line.Pieces.Add(new Piece(word, run.Color, px, run.Link, width));
                line.Width += width;
                line.Height = Math.Max(line.Height, px * 1.2f);
            }
        }
        if (line.Pieces.Count > 0 || laid.Lines.Count == 0)
            EndLine();
        else
            _freeLines.Push(line);
        laid.TotalHeight = 0;
        foreach (var done in laid.Lines)
            laid.TotalHeight += done.Height;
        // Room for every glyph the text may draw, its outline's eight copies included, so its
        // first draw records them without growing the list.
        laid.Glyphs.EnsureCapacity(characters * (label.Outline is null ? 1 : 9));
    }

    private DynamicSpriteFont FontFor(float pixels, out float scale)
    {
        int size = pixels <= 12 ? 12 : pixels <= 24 ? 24 : pixels <= 48 ? 48 : 96;
        scale = pixels / size;
        return fonts.GetFont(size);
    }
}

/// <summary>A rectangle with float edges, y down, as the screen has it.</summary>
internal readonly record struct RectangleF(float X, float Y, float Width, float Height);
