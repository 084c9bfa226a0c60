namespace Twinreach.Engine.UI;

/// <summary>
/// How wide a line of plain text is, in the units of its font size, for layouts that size boxes
/// to their text. The host that draws text sets <see cref="Measure"/> to its font's own measure;
/// without one (a headless run) a generous estimate stands in, so a box is never too narrow.
/// </summary>
public static class TextMetrics
{
    /// <summary>The width of one line of text at a font size, both in the same units.</summary>
    public static Func<string, float, float>? Measure { get; set; }

    public static float LineWidth(string line, float fontSize) =>
        Measure?.Invoke(line, fontSize) ?? line.Length * fontSize * 0.62f;

    /// <summary>The widest line of a text, tags left out.</summary>
    public static float Width(string text, float fontSize)
    {
        float widest = 0;
        foreach (var line in RichText.StripTags(text).Split('\n'))
            widest = MathF.Max(widest, LineWidth(line, fontSize));
        return widest;
    }

    /// <summary>How many lines a text takes when wrapped to <paramref name="width"/>, counted a little generously.</summary>
    public static int Lines(string text, float fontSize, float width)
    {
        int lines = 0;
        foreach (var line in RichText.StripTags(text).Split('\n'))
        {
            float w = LineWidth(line, fontSize);
            // Wrapping at words wastes part of a line; a line that only just fits is taken to wrap.
            lines += w <= width * 0.98f ? 1 : (int)MathF.Ceiling(w / (width * 0.85f));
        }
        return Math.Max(1, lines);
    }
}
