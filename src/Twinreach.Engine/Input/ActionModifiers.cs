using System.Globalization;

namespace Twinreach.Engine.Input;

/// <summary>How a press interaction reports.</summary>
internal enum PressBehavior
{
    /// <summary>Started and performed on press, canceled on release.</summary>
    PressOnly,

    /// <summary>Started on press, performed on release.</summary>
    ReleaseOnly,

    /// <summary>Started and performed on press, performed again on release.</summary>
    PressAndRelease,
}

/// <summary>
/// The interactions and processors of one action, parsed from their description strings.
/// <para>
/// Interactions: empty, or one "press" with optional parameters, for example
/// "press(behavior=pressAndRelease,pressPoint=0.5)"; behavior is pressOnly (the default),
/// releaseOnly or pressAndRelease; pressPoint lies in (0, 1] and the release point is
/// <see cref="InputSettings.ReleasePointFactor"/> of it. Processors: empty, or "normalize", which
/// scales a 2D value to length 1 (zero stays zero; numbers pass unchanged).
/// </para>
/// </summary>
internal sealed record ActionModifiers(bool HasPress, PressBehavior Behavior, float PressPoint, bool Normalize)
{
    public static readonly ActionModifiers None = new(false, PressBehavior.PressOnly, InputSettings.DefaultPressPoint, false);

    /// <summary>Parses both strings; a problem comes back as a sentence for the loader's error, else null.</summary>
    public static ActionModifiers Parse(string interactions, string processors, out string? error)
    {
        error = null;
        var result = None;
        string trimmed = interactions.Trim();
        if (trimmed.Length > 0)
        {
            int open = trimmed.IndexOf('(');
            string interactionName = (open < 0 ? trimmed : trimmed[..open]).Trim();
            if (!interactionName.Equals("press", StringComparison.OrdinalIgnoreCase))
            {
                error = interactionName.Contains(',') || interactionName.Contains(';')
                    ? $"only one interaction is supported, got '{interactions}'"
                    : $"unknown interaction '{interactionName}' (the only one is 'press')";
                return None;
            }
            result = result with { HasPress = true };
            if (open >= 0)
            {
                if (!trimmed.EndsWith(')'))
                {
                    error = $"interaction '{interactions}' lacks its closing ')' or is followed by another; only one interaction is supported";
                    return None;
                }
                foreach (string parameter in trimmed[(open + 1)..^1].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
                {
                    result = WithParameter(result, parameter, out error);
                    if (error is not null)
                        return None;
                }
            }
        }
        foreach (string processor in processors.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            if (!processor.Equals("normalize", StringComparison.OrdinalIgnoreCase))
            {
                error = $"unknown processor '{processor}' (the only one is 'normalize')";
                return None;
            }
            result = result with { Normalize = true };
        }
        return result;
    }

    private static ActionModifiers WithParameter(ActionModifiers current, string parameter, out string? error)
    {
        error = null;
        int equals = parameter.IndexOf('=');
        string key = equals < 0 ? parameter : parameter[..equals].Trim();
        string value = equals < 0 ? "" : parameter[(equals + 1)..].Trim();
        if (key.Equals("behavior", StringComparison.OrdinalIgnoreCase))
        {
            if (Enum.TryParse<PressBehavior>(value, ignoreCase: true, out var behavior) && !int.TryParse(value, out _))
                return current with { Behavior = behavior };
            error = $"unknown press behavior '{value}' (pressOnly, releaseOnly or pressAndRelease)";
            return current;
        }
        if (key.Equals("pressPoint", StringComparison.OrdinalIgnoreCase))
        {
            if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float point) && point > 0 && point <= 1)
                return current with { PressPoint = point };
            error = $"press point '{value}' must be a number above 0 and at most 1";
            return current;
        }
        error = $"unknown press parameter '{key}' (behavior or pressPoint)";
        return current;
    }
}
