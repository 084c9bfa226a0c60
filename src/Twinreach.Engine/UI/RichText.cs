using Twinreach.Engine.Maths;

namespace Twinreach.Engine.UI;

/// <summary>
/// Parses the rich-text tags of labels: <c>&lt;color=#RRGGBB&gt;</c> (or #RRGGBBAA) …
/// <c>&lt;/color&gt;</c>, <c>&lt;size=N&gt;</c> … <c>&lt;/size&gt;</c> (N in canvas units, or
/// N% of the label's size) and <c>&lt;link=ID&gt;</c> … <c>&lt;/link&gt;</c> (ID may be quoted).
/// Tags nest. Anything that is not a well-formed tag of these three is shown as written, so a
/// stray "&lt;" in a level's text is never lost.
/// </summary>
public static class RichText
{
    public static IReadOnlyList<TextRun> Parse(string text)
    {
        var runs = new List<TextRun>();
        var colours = new Stack<Rgba>();
        var sizes = new Stack<float>();
        var links = new Stack<string>();
        var current = new System.Text.StringBuilder();

        void Flush()
        {
            if (current.Length == 0)
                return;
            // Each line break is a run of its own so the host can lay out lines simply.
            var pieces = current.ToString().Split('\n');
            for (int i = 0; i < pieces.Length; i++)
            {
                if (i > 0)
                    runs.Add(new TextRun("\n", null, null, null));
                if (pieces[i].Length > 0)
                    runs.Add(new TextRun(pieces[i],
                        colours.Count > 0 ? colours.Peek() : null,
                        sizes.Count > 0 ? sizes.Peek() : null,
                        links.Count > 0 ? links.Peek() : null));
            }
            current.Clear();
        }

        int index = 0;
        while (index < text.Length)
        {
            char c = text[index];
            if (c == '<')
            {
                int close = text.IndexOf('>', index + 1);
                if (close > index)
                {
                    string tag = text.Substring(index + 1, close - index - 1);
                    if (TryApplyTag(tag, colours, sizes, links, Flush))
                    {
                        index = close + 1;
                        continue;
                    }
                }
            }
            current.Append(c);
            index++;
        }
        Flush();
        return runs;
    }

    /// <summary>The text without its tags.</summary>
    public static string StripTags(string text) => string.Concat(Parse(text).Select(r => r.Text));

    private static bool TryApplyTag(string tag, Stack<Rgba> colours, Stack<float> sizes, Stack<string> links, Action flush)
    {
        switch (tag)
        {
            case "/color":
                if (colours.Count == 0) return false;
                flush(); colours.Pop(); return true;
            case "/size":
                if (sizes.Count == 0) return false;
                flush(); sizes.Pop(); return true;
            case "/link":
                if (links.Count == 0) return false;
                flush(); links.Pop(); return true;
        }
        int equals = tag.IndexOf('=');
        if (equals <= 0)
            return false;
        string name = tag[..equals].Trim();
        string value = tag[(equals + 1)..].Trim().Trim('"', '\'');
        switch (name)
        {
            case "color" when Rgba.TryParseHex(value, out var colour):
                flush(); colours.Push(colour); return true;
            case "size" when TryParseSize(value, out float size):
                flush(); sizes.Push(size); return true;
            case "link" when value.Length > 0:
                flush(); links.Push(value); return true;
            default:
                return false;
        }
    }

    // A percentage is kept as a negative number, -N meaning N% of the label's own size; the host
    // resolves it when it knows that size.
    private static bool TryParseSize(string value, out float size)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        if (value.EndsWith('%') && float.TryParse(value[..^1], System.Globalization.NumberStyles.Float, inv, out float percent) && percent > 0)
        {
            size = -percent;
            return true;
        }
        return float.TryParse(value, System.Globalization.NumberStyles.Float, inv, out size) && size > 0;
    }
}
