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

    public static string Escape(string text)
    {
        if (!text.Any(char.IsControl))
            return text;
        var escaped = new StringBuilder(text.Length + 8);
        foreach (char c in text)
        {
            escaped.Append(c switch
            {
                '\r' => @"\r",
                '\n' => @"\n",
                '\t' => @"\t",
                _ when char.IsControl(c) => @"\x" + ((int)c).ToString("x2", CultureInfo.InvariantCulture),
                _ => c.ToString(),
            });
        }
        return escaped.ToString();
    }
}
