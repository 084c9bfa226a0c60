using System.Text;

namespace Twinreach.Engine.Input;

/// <summary>
/// A parsed binding path, "&lt;Layout&gt;/control/part". The layout picks every device of that kind
/// ("&lt;Gamepad&gt;" is every connected gamepad); in the control part a '*' stands for any run of
/// characters within one segment ("touch*/press"). Matching ignores case.
/// </summary>
internal readonly struct ControlPath
{
    private ControlPath(string layout, string control)
    {
        Layout = layout;
        Control = control;
    }

    public string Layout { get; }

    public string Control { get; }

    public bool HasWildcard => Control.Contains('*');

    /// <summary>Parses <paramref name="path"/>; on failure <paramref name="error"/> says what is wrong.</summary>
    public static bool TryParse(string path, out ControlPath parsed, out string error)
    {
        parsed = default;
        error = "";
        int close = path.IndexOf('>');
        if (path.Length < 4 || path[0] != '<' || close < 2)
        {
            error = $"'{path}' is not a control path; write it as <Device>/control, for example <Keyboard>/space";
            return false;
        }
        if (close + 2 > path.Length || path[close + 1] != '/' || close + 2 == path.Length)
        {
            error = $"'{path}' names a device but no control after it";
            return false;
        }
        string control = path[(close + 2)..];
        if (control.Contains("//", StringComparison.Ordinal) || control.EndsWith('/'))
        {
            error = $"'{path}' has an empty control segment";
            return false;
        }
        parsed = new ControlPath(path[1..close], control);
        return true;
    }

    public bool Matches(InputControl control) =>
        string.Equals(Layout, control.device.Layout, StringComparison.OrdinalIgnoreCase) && Glob(Control, control.name);

    /// <summary>A readable name made from the path alone: "touch*/press" gives "Touch Press".</summary>
    public string Prettified()
    {
        var words = new StringBuilder();
        foreach (string segment in Control.Replace("*", "", StringComparison.Ordinal).Split('/'))
        {
            if (segment.Length == 0)
                continue;
            if (words.Length > 0)
                words.Append(' ');
            words.Append(Words(segment));
        }
        return words.ToString();
    }

    /// <summary>Splits a camel-case name into capitalised words: "leftShift" gives "Left Shift".</summary>
    public static string Words(string camel)
    {
        var words = new StringBuilder(camel.Length + 4);
        for (int i = 0; i < camel.Length; i++)
        {
            char c = camel[i];
            if (i == 0)
                words.Append(char.ToUpperInvariant(c));
            else if (char.IsUpper(c) || (char.IsDigit(c) && !char.IsDigit(camel[i - 1])))
                words.Append(' ').Append(c);
            else
                words.Append(c);
        }
        return words.ToString();
    }

    // '*' never crosses a '/', so "touch*" cannot swallow "touch0/position" when the pattern is "touch*/press".
    private static bool Glob(ReadOnlySpan<char> pattern, ReadOnlySpan<char> text)
    {
        while (pattern.Length > 0)
        {
            if (pattern[0] == '*')
            {
                pattern = pattern[1..];
                for (int i = 0; i <= text.Length; i++)
                {
                    if (Glob(pattern, text[i..]))
                        return true;
                    if (i < text.Length && text[i] == '/')
                        return false;
                }
                return false;
            }
            if (text.Length == 0 || char.ToLowerInvariant(pattern[0]) != char.ToLowerInvariant(text[0]))
                return false;
            pattern = pattern[1..];
            text = text[1..];
        }
        return text.Length == 0;
    }
}
