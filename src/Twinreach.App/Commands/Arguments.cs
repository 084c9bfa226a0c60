using Twinreach.Engine.Diagnostics;
using System.Globalization;

namespace Twinreach.App.Commands;

/// <summary>A mistake on the command line, told in one line.</summary>
internal sealed class UsageException(string message) : Exception(message);

/// <summary>
/// <c>--help</c> (or <c>-h</c>) on a command line that is otherwise well formed: the caller prints
/// the help instead of running anything.
/// </summary>
internal sealed class HelpRequestedException() : Exception("help requested");

/// <summary>
/// A subcommand's arguments, read against what it accepts: flags (<c>--json</c>), options with a
/// value (<c>--max-states N</c> or <c>--max-states=N</c>) and a number of positional arguments;
/// after <c>--</c> every argument is positional. Anything else is a <see cref="UsageException"/>,
/// even beside <c>--help</c>, which otherwise ends in a <see cref="HelpRequestedException"/>.
/// </summary>
internal sealed class Arguments
{
    private readonly HashSet<string> _flags = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    public IReadOnlyList<string> Positional { get; }

    private Arguments(List<string> positional) => Positional = positional;

    /// <summary>The replay move string at positional <paramref name="index"/> (none: no moves),
    /// a string that does not parse being a mistake on the command line.</summary>
    public IReadOnlyList<Twinreach.Tools.ReplayToken> Moves(int index)
    {
        try
        {
            return Twinreach.Tools.ReplayScript.Parse(Positional.Count > index ? Positional[index] : "");
        }
        catch (FormatException e)
        {
            throw new UsageException(e.Message);
        }
    }

    public static Arguments Parse(IReadOnlyList<string> args, IReadOnlyCollection<string> flags, IReadOnlyCollection<string> valued,
        string[] positionalNames, int required)
    {
        var positional = new List<string>();
        var result = new Arguments(positional);
        bool help = false, optionsEnded = false;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (!optionsEnded && arg == "--")
                optionsEnded = true;
            else if (!optionsEnded && IsOption(arg))
            {
                var (name, inline) = SplitOption(arg);
                if (name is "--help" or "-h" || flags.Contains(name))
                {
                    if (inline is not null)
                        throw new UsageException($"{name} takes no value");
                    if (name is "--help" or "-h")
                        help = true;
                    else
                        result._flags.Add(name);
                }
                else if (valued.Contains(name))
                    result._values[name] = InlineValue(name, inline) ?? NextValue(args, ref i, name);
                else
                    throw new UsageException($"unknown option '{ControlCharacters.Shorten(arg)}'");
            }
            else if (positional.Count >= positionalNames.Length)
                throw new UsageException($"unexpected argument '{ControlCharacters.Shorten(arg)}'");
            else
                positional.Add(arg);
        }
        if (help)
            throw new HelpRequestedException();
        if (positional.Count < required)
            throw new UsageException($"missing {positionalNames[positional.Count]}");
        return result;
    }

    /// <summary>Whether <paramref name="arg"/> is written as an option: "-x" or "--name", not "-" alone.</summary>
    internal static bool IsOption(string arg) => arg.Length > 1 && arg[0] == '-';

    /// <summary>"--name=value" as its name and value; any other option as itself and null.</summary>
    internal static (string Name, string? Value) SplitOption(string arg)
    {
        int equals = arg.StartsWith("--", StringComparison.Ordinal) ? arg.IndexOf('=', StringComparison.Ordinal) : -1;
        return equals < 0 ? (arg, null) : (arg[..equals], arg[(equals + 1)..]);
    }

    /// <summary>The value written after "=", which cannot be empty; null when there was no "=".</summary>
    internal static string? InlineValue(string name, string? inline) =>
        inline is { Length: 0 } ? throw new UsageException($"{name} needs a value") : inline;

    /// <summary>
    /// The value of <paramref name="name"/> written as the next argument, which must be there and
    /// not be an option ("--name=--value" gives a value that looks like one).
    /// </summary>
    internal static string NextValue(IReadOnlyList<string> args, ref int i, string name)
    {
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            throw new UsageException($"{name} needs a value");
        return args[++i];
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
            throw new UsageException($"{option} needs a whole number of at least {min}, not '{ControlCharacters.Shorten(text)}'");
        return value;
    }
}
