using Twinreach.Engine.Maths;
using Twinreach.Engine.Scenes;

namespace Twinreach.Engine.UI;

/// <summary>
/// A rich-text label, drawn in its object's <see cref="RectTransform"/>. The text may carry the
/// tags <c>&lt;color=#RRGGBB&gt;</c>, <c>&lt;size=N&gt;</c> and <c>&lt;link=ID&gt;</c> (see
/// <see cref="RichText"/>); the parsed runs are kept until the text changes.
/// </summary>
public sealed class Label : Component
{
    private string _text = "";
    private IReadOnlyList<TextRun>? _runs;
    // The runs of the last few texts shown, found by the text's reference: a label that goes
    // back and forth between texts made once (a count, a caption) parses none of them again,
    // and its runs stay the same list, so their layout can be kept too.
    private const int RecentTexts = 4;
    private (string Text, IReadOnlyList<TextRun> Runs)[]? _recent;
    private int _nextRecent;
    private Rgba _color = Rgba.White;
    private float _fontSize = 32;

    public string Text
    {
        get => _text;
        set
        {
            if (_text == value)
                return;
            _text = value ?? "";
            _runs = RecentRuns(_text);
            GameObject?.Scene.MarkDirty();
        }
    }

    /// <summary>The text's runs after its tags were applied.</summary>
    public IReadOnlyList<TextRun> Runs => _runs ??= RecentRuns(_text) ?? Parsed(_text);

    private IReadOnlyList<TextRun>? RecentRuns(string text)
    {
        foreach (var (known, runs) in _prepared)
            if (ReferenceEquals(known, text))
                return runs;
        if (_recent is null)
            return null;
        foreach (var (known, runs) in _recent)
            if (ReferenceEquals(known, text))
                return runs;
        return null;
    }

    private (string Text, IReadOnlyList<TextRun> Runs)[] _prepared = [];

    /// <summary>
    /// Texts this label is about to show (the counts a counter goes through, say), parsed now and
    /// laid out by the host ahead of time, so that showing one of them later, by the same string,
    /// parses and lays out nothing. Replaces the texts prepared before.
    /// </summary>
    /// <param name="texts">The texts, each the very string that will be shown.</param>
    /// <param name="largestScale">How large the label is drawn at most (a punch or a pulse grows it), so the font has its glyphs at that size too.</param>
    public void Prepare(IReadOnlyList<string> texts, float largestScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(texts);
        PreparedLargestScale = largestScale;
        var prepared = new (string, IReadOnlyList<TextRun>)[texts.Count];
        for (int i = 0; i < texts.Count; i++)
            prepared[i] = (texts[i], RecentRuns(texts[i]) ?? RichText.Parse(texts[i]));
        _prepared = prepared;
        PreparedVersion++;
        GameObject?.Scene.MarkDirty();
    }

    /// <summary>The runs of each text given to <see cref="Prepare"/>, in order.</summary>
    public int PreparedCount => _prepared.Length;

    /// <inheritdoc cref="PreparedCount"/>
    public IReadOnlyList<TextRun> PreparedRuns(int index) => _prepared[index].Runs;

    /// <summary>The largest scale given to <see cref="Prepare"/>.</summary>
    public float PreparedLargestScale { get; private set; } = 1f;

    /// <summary>Counts the calls of <see cref="Prepare"/>, so the host knows when to lay the texts out again.</summary>
    public int PreparedVersion { get; private set; }

    private IReadOnlyList<TextRun> Parsed(string text)
    {
        var runs = RichText.Parse(text);
        _recent ??= new (string, IReadOnlyList<TextRun>)[RecentTexts];
        _recent[_nextRecent] = (text, runs);
        _nextRecent = (_nextRecent + 1) % RecentTexts;
        return runs;
    }

    /// <summary>The colour of text outside colour tags.</summary>
    public Rgba Color
    {
        get => _color;
        set { if (_color != value) { _color = value; GameObject?.Scene.MarkDirty(); } }
    }

    /// <summary>The height of a line in canvas units, outside size tags.</summary>
    public float FontSize
    {
        get => _fontSize;
        set { if (_fontSize != value) { _fontSize = value; GameObject?.Scene.MarkDirty(); } }
    }

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>Draws line breaks of the text as spaces, for a label with room for one line only.</summary>
    public bool SingleLine { get; set; }

    /// <summary>A thin band of this colour round every glyph, for text drawn over tiles of any colour; null for none.</summary>
    public Rgba? Outline { get; set; }

    /// <summary>
    /// The rectangles of the link runs as last drawn, in canvas units (left, bottom, width, height),
    /// set by the host; <see cref="LinkAt"/> tests a point against them.
    /// </summary>
    public List<(string Link, float X, float Y, float Width, float Height)> LinkRects { get; } = new();

    /// <summary>The link under a point in canvas units, or null.</summary>
    public string? LinkAt(Vec2 point)
    {
        foreach (var (link, x, y, w, h) in LinkRects)
            if (point.X >= x && point.X < x + w && point.Y >= y && point.Y < y + h)
                return link;
        return null;
    }
}
