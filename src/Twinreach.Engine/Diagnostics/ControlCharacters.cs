using System.Globalization;
using System.Text;

namespace Twinreach.Engine.Diagnostics;

/// <summary>Shows control characters as escapes (<c>\r</c>, <c>\n</c>, <c>\t</c>, <c>\x1b</c>), never raw.</summary>
public static class ControlCharacters
{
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
