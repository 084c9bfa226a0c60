using System.Globalization;
using System.Text;

namespace Twinreach.Engine.Diagnostics;

/// <summary>Shows control characters as escapes (<c>\r</c>, <c>\n</c>, <c>\t</c>, <c>\x1b</c>), never raw.</summary>
public static class ControlCharacters
{
    /// <summary>How many characters of a value an error line repeats before it cuts it.</summary>
    public const int EchoLength = 40;

    /// <summary>
    /// The first <paramref name="limit"/> characters (text elements, so an emoji or a letter with
    /// its accents is one) of <paramref name="text"/>, and how many more there were: an error line
    /// names a long argument or path without repeating it whole.
    /// </summary>
    public static string Shorten(string text, int limit = EchoLength)
    {
        if (text.Length <= limit)
            return text;
        var elements = StringInfo.GetTextElementEnumerator(text);
        int count = 0, end = 0;
        while (elements.MoveNext())
        {
            if (count == limit)
                break;
            count++;
            end = elements.ElementIndex + ((string)elements.Current).Length;
        }
        if (end >= text.Length)
            return text;
        int total = new StringInfo(text).LengthInTextElements;
        return string.Create(CultureInfo.InvariantCulture, $"{text[..end]}… ({total - limit} more characters)");
    }

    /// <summary>
    /// <paramref name="text"/> with every character that could act on a terminal or hide or
    /// reorder what is around it written as an escape: control characters (<c>\r</c>, <c>\n</c>,
    /// <c>\t</c>, <c>\x1b</c>), bidirectional controls and other invisible format characters
    /// (<c>\u202e</c>, <c>\u200b</c>), line and paragraph separators, half a surrogate pair, and a
    /// combining mark with no letter before it to sit on (<c>\u0301</c>).
    /// </summary>
    public static string Escape(string text)
    {
        if (!NeedsEscape(text))
            return text;
        var escaped = new StringBuilder(text.Length + 8);
        bool canCarryMark = false;
        var rest = text.AsSpan();
        while (!rest.IsEmpty)
        {
            if (Rune.DecodeFromUtf16(rest, out var rune, out int used) != System.Buffers.OperationStatus.Done)
            {
                // Half a surrogate pair: no character at all.
                escaped.Append(@"\u").Append(((int)rest[0]).ToString("x4", CultureInfo.InvariantCulture));
                rest = rest[1..];
                canCarryMark = false;
                continue;
            }
            rest = rest[used..];
            var category = Rune.GetUnicodeCategory(rune);
            bool mark = category is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark;
            if (rune.Value is '\r' or '\n' or '\t')
                escaped.Append(rune.Value switch { '\r' => @"\r", '\n' => @"\n", _ => @"\t" });
            else if (category == UnicodeCategory.Control)
                escaped.Append(@"\x").Append(rune.Value.ToString("x2", CultureInfo.InvariantCulture));
            else if (Hides(category) || (mark && !canCarryMark))
                escaped.Append(rune.IsBmp ? @"\u" + rune.Value.ToString("x4", CultureInfo.InvariantCulture) : @"\U" + rune.Value.ToString("x8", CultureInfo.InvariantCulture));
            else
            {
                escaped.Append(rune.ToString());
                canCarryMark = mark || category is not (UnicodeCategory.SpaceSeparator or UnicodeCategory.ConnectorPunctuation
                    or UnicodeCategory.DashPunctuation or UnicodeCategory.OpenPunctuation or UnicodeCategory.ClosePunctuation
                    or UnicodeCategory.InitialQuotePunctuation or UnicodeCategory.FinalQuotePunctuation or UnicodeCategory.OtherPunctuation);
                continue;
            }
            canCarryMark = false;
        }
        return escaped.ToString();
    }

    // Format characters (bidirectional controls, zero-width spaces and joiners, the byte order
    // mark, soft hyphens) and line or paragraph separators show nothing, or move what follows.
    private static bool Hides(UnicodeCategory category) =>
        category is UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;

    private static bool NeedsEscape(string text)
    {
        foreach (char c in text)
            if (c < ' ' || c > '~')
                return true;
        return false;
    }

    /// <summary>
    /// The 1-based column of the UTF-16 index <paramref name="index"/> of <paramref name="line"/>,
    /// counted in characters as a reader counts them: an emoji or a letter with its accents is
    /// one. An index past the end counts on past the line's last character.
    /// </summary>
    public static int Column(string line, int index)
    {
        int clamped = Math.Clamp(index, 0, line.Length);
        int column = clamped == 0 ? 0 : new StringInfo(line[..clamped]).LengthInTextElements;
        return column + (index - clamped) + 1;
    }

    /// <summary>The character (text element) of <paramref name="text"/> that starts at UTF-16 index <paramref name="index"/>.</summary>
    public static string CharacterAt(string text, int index) => StringInfo.GetNextTextElement(text, index);
}
