using System.Globalization;

namespace Twinreach.App;

/// <summary>Reads the command line. A mistake is reported in one line, with the usage, and exit code 2.</summary>
internal static class CommandLine
{
    public const string Usage = """
        usage: twinreach [options]                 play the game
               twinreach replay FILE MOVES [--json]  play MOVES on a level file headless and print the result
               twinreach solve FILE [--no-cuts] [--json] [--max-states N]
                                                     find the fewest moves that solve a level file
               twinreach verify [DIR] [--write-par] [--no-decorations] [--max-states N]
                                                     solve every level of DIR and check its par: header
               twinreach hint FILE [MOVES] [--json]  what the game's hint says after MOVES are played

        options:
          --data-dir DIR     keep the save, preferences and log in DIR
          --levels DIR       play the .level files of DIR instead of the shipped levels
          --level N          start playing level N (0-based) at once
          --frames N         quit after N frames
          --screenshot PATH  write the last frame as a PNG before quitting
          --report PATH      write what each frame cost (time, bytes allocated) as JSON when quitting
          --windowed         play in a 1200 x 800 window (the default)
          --size WxH         open the window at W by H pixels (from 320x240 to 7680x4320)
          --fullscreen       play fullscreen
          --help             show this help

        replay MOVES: w a s d move the left hand, i j k l the right hand, u undo, r restart, . wait 1 s
        solve prints its moves with the waits ('.') a player needs while a cut arm falls away
        """;

    public sealed class UsageException(string message) : Exception(message);

    private static (int Width, int Height) WindowSize(string arg, string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int height)
            && width is >= 320 and <= 7680 && height is >= 240 and <= 4320)
            return (width, height);
        throw new UsageException($"{arg} needs a size like 1200x800, from 320x240 to 7680x4320, not '{text}'");
    }

    public static GameOptions ParseGame(IReadOnlyList<string> args)
    {
        var options = new GameOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new UsageException($"{arg} needs a value");
                return args[++i];
            }
            int Count(int min)
            {
                string text = Value();
                if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int value) || value < min)
                    throw new UsageException($"{arg} needs a whole number of at least {min}, not '{text}'");
                return value;
            }
            options = arg switch
            {
                "--data-dir" => options with { DataDir = Value() },
                "--levels" => options with { LevelsDir = Value() },
                "--level" => options with { Level = Count(0) },
                "--frames" => options with { Frames = Count(1) },
                "--screenshot" => options with { Screenshot = Value() },
                "--report" => options with { Report = Value() },
                "--windowed" => options with { Fullscreen = false },
                "--size" => options with { Size = WindowSize(arg, Value()) },
                "--fullscreen" => options with { Fullscreen = true },
                "--help" or "-h" => options with { ShowHelp = true },
                _ => throw new UsageException($"unknown option '{arg}'"),
            };
        }
        return options;
    }
}
