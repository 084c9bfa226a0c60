using Twinreach.Engine.Diagnostics;
using System.Globalization;
using Twinreach.App.Commands;

namespace Twinreach.App;

/// <summary>Reads the game's command line. A mistake is reported in one line, and exit code 2.</summary>
internal static class CommandLine
{
    private const string GameOptions = """
        options:
          --data-dir DIR     keep the save, preferences and log in DIR
          --levels PATH      play the .level files of the folder PATH, the one level file PATH, the
                             levels of the .zip pack PATH (in name order) or the level code PATH
                             ("TR1." and the rest of the line), instead of the shipped levels
          --level N          start playing level N (0-based) at once
          --frames N         quit after N frames
          --screenshot PATH  write the last frame as a PNG before quitting
          --report PATH      write what each frame cost (time, bytes allocated) as JSON when quitting
          --windowed         play in a window for this run (the window as it was left, 1200 x 800 at first)
          --size WxH         open the window at W by H pixels for this run (from 320x240 to 7680x4320)
          --fullscreen       play fullscreen for this run (the menu's choice is remembered instead)
          --version          print the version
          --help             show this help (twinreach COMMAND --help for a command's own)
        """;

    /// <summary>The help of the whole executable: the game's options, the subcommands and the exit codes.</summary>
    public static string Usage
    {
        get
        {
            var text = new System.Text.StringBuilder();
            text.Append("usage: twinreach [options]  play the game\n");
            foreach (var command in Subcommand.All)
                text.Append($"       twinreach {command.Name} {command.Synopsis}\n");
            text.Append('\n').Append(GameOptions.TrimEnd()).Append("\n\n");
            text.Append("A value follows its option or comes after '=' (--level 3, --level=3); '--' ends the options.\n\ncommands:\n");
            foreach (var command in Subcommand.All)
                text.Append($"  {command.Name,-8} {command.Summary}\n");
            text.Append('\n').Append(ExitCode.Help).Append('\n');
            return text.ToString();
        }
    }

    private static (int Width, int Height) WindowSize(string arg, string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int height)
            && width is >= 320 and <= 7680 && height is >= 240 and <= 4320)
            return (width, height);
        throw new UsageException($"{arg} needs a size like 1200x800, from 320x240 to 7680x4320, not '{ControlCharacters.Shorten(text)}'");
    }

    /// <summary>
    /// Reads the game's options. A value goes in the next argument or after "=" ("--level 3",
    /// "--level=3"); "--" ends the options. Arguments that are not options are refused unless
    /// <paramref name="positional"/> is given to collect them (the editor's FILE).
    /// </summary>
    public static GameOptions ParseGame(IReadOnlyList<string> args, List<string>? positional = null)
    {
        var options = new GameOptions();
        bool optionsEnded = false;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (!optionsEnded && arg == "--")
            {
                optionsEnded = true;
                continue;
            }
            if (optionsEnded || !Arguments.IsOption(arg))
            {
                if (positional is not null)
                    positional.Add(arg);
                else if (optionsEnded)
                    throw new UsageException($"unexpected argument '{ControlCharacters.Shorten(arg)}'");
                else if (Subcommand.Find(arg) is not null)
                    throw new UsageException($"'{ControlCharacters.Shorten(arg)}' is a command: put it first");
                else
                    throw new UsageException($"unknown option '{ControlCharacters.Shorten(arg)}'");
                continue;
            }
            var (name, inline) = Arguments.SplitOption(arg);
            string Value() => Arguments.InlineValue(name, inline) ?? Arguments.NextValue(args, ref i, name);
            int Count(int min)
            {
                string text = Value();
                if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int value) || value < min)
                    throw new UsageException($"{name} needs a whole number of at least {min}, not '{ControlCharacters.Shorten(text)}'");
                return value;
            }
            GameOptions Flag(GameOptions set) => inline is null ? set : throw new UsageException($"{name} takes no value");
            options = name switch
            {
                "--data-dir" => options with { DataDir = Value() },
                "--levels" => options with { LevelsPath = Value() },
                "--level" => options with { Level = Count(0) },
                "--frames" => options with { Frames = Count(1) },
                "--screenshot" => options with { Screenshot = Value() },
                "--report" => options with { Report = Value() },
                "--windowed" => Flag(options with { Fullscreen = false }),
                "--size" => options with { Size = WindowSize(name, Value()) },
                "--fullscreen" => Flag(options with { Fullscreen = true }),
                "--help" or "-h" => Flag(options with { ShowHelp = true }),
                "--version" => Flag(options with { ShowVersion = true }),
                _ => throw new UsageException($"unknown option '{ControlCharacters.Shorten(arg)}'"),
            };
        }
        return options;
    }
}
