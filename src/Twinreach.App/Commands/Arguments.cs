using System.Globalization;

namespace Twinreach.App.Commands;

/// <summary>A mistake on the command line, told in one line.</summary>
internal sealed class UsageException(string message) : Exception(message);

/// <summary>
/// A subcommand's arguments, read against what it accepts: flags (<c>--json</c>), options with a
/// value (<c>--max-states N</c>) and a number of positional arguments. Anything else is a
/// <see cref="UsageException"/>.
/// </summary>
internal sealed class Arguments
{
    private readonly HashSet<string> _flags = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    public IReadOnlyList<string> Positional { get; }

    private Arguments(List<string> positional) => Positional = positional;

    public static Arguments Parse(IReadOnlyList<string> args, IReadOnlyCollection<string> flags, IReadOnlyCollection<string> valued,
        string[] positionalNames, int required)
    {
        var positional = new List<string>();
        var result = new Arguments(positional);
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (flags.Contains(arg))
                result._flags.Add(arg);
            else if (valued.Contains(arg))
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new UsageException($"{arg} needs a value");
                result._values[arg] = args[++i];
            }
            else if (arg.StartsWith('-') && arg.Length > 1)
                throw new UsageException($"unknown option '{arg}'");
            else if (positional.Count >= positionalNames.Length)
                throw new UsageException($"unexpected argument '{arg}'");
            else
                positional.Add(arg);
        }
        if (positional.Count < required)
            throw new UsageException($"missing {positionalNames[positional.Count]}");
        return result;
    }

    public bool Has(string flag) => _flags.Contains(flag);

    /// <summary>The text given with <paramref name="option"/>, or null without it.</summary>
    public string? Value(string option) => _values.TryGetValue(option, out string? text) ? text : null;

    /// <summary>The whole number given with <paramref name="option"/>, at least <paramref name="min"/>; <paramref name="absent"/> without it.</summary>
    public int Count(string option, int min, int absent)
    {
        if (!_values.TryGetValue(option, out string? text))
            return absent;
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int value) || value < min)
            throw new UsageException($"{option} needs a whole number of at least {min}, not '{text}'");
        return value;
    }
}
