/*
 * Opens the level editor on an existing file or on a new draft. Run reads its arguments with the
 * game's own parser, refuses the game options that make no sense here, settles the path and the
 * draft, and only then checks for a display and opens the window. While the window runs, log lines
 * go to standard error and the editor has its own session and preferences.
 */
using Twinreach.Content;
using Twinreach.Editor;
using Twinreach.Engine.Diagnostics;
using Twinreach.Engine.Platform;

namespace Twinreach.App.Commands;

/// <summary><c>twinreach edit FILE</c>: the level editor in a window, on a new file or an existing one.</summary>
internal static class EditCommand
{
    public static Subcommand Command { get; } = new("edit", "[FILE] [--data-dir DIR] [--size WxH] [--frames N] [--screenshot PATH] [--fullscreen]",
        "Edits the level FILE in a window (a file that does not exist yet is a new level; without FILE, a new level in the levels folder of the game's data folder, \"your levels\"): draw with the mouse or the keys, wire buttons to doors, see whether it is solvable and its par as you draw, play it with F5, and save it with Ctrl+S.",
        """
          --data-dir DIR     without FILE: make the new level in DIR/levels
          --size WxH         open the window at W by H pixels
          --frames N         quit after N frames (unsaved changes are then lost)
          --screenshot PATH  write the last frame as a PNG before quitting
          --fullscreen       edit fullscreen
        The keys are listed in the window and in the README.
        """,
        Run);

    private static int Run(IReadOnlyList<string> args, ConsoleIo io)
    {
        // ParseGame fills this list with the arguments that are not options, instead of refusing
        // them.
        var files = new List<string>();
        var options = CommandLine.ParseGame(args, files);
        if (files.Count > 1)
            throw new UsageException($"unexpected argument '{ControlCharacters.Shorten(files[1])}'");
        // With FILE given, --data-dir would have nothing to decide, since it only chooses the
        // folder for a new level; hence the two are refused together.
        if (options.LevelsPath is not null || options.Level is not null || options.ShowVersion || (options.DataDir is not null && files.Count > 0))
            throw new UsageException("edit takes FILE or --data-dir DIR, and the window options --size, --frames, --screenshot, --fullscreen");
        // Checked after the refusals above, so a wrong combination is reported even beside --help.
        if (options.ShowHelp)
            throw new HelpRequestedException();
        string path = files.Count > 0 ? files[0] : YourLevels.NewLevelPath(YourLevels.FolderIn(DataFolders.Resolve(options.DataDir).Data));

        LevelDraft draft;
        if (File.Exists(path))
        {
            try
            {
                draft = LevelDraft.Load(path);
            }
            catch (LevelFormatException e)
            {
                throw new UnreadableInputException(e.Message);
            }
        }
        else if (Directory.Exists(path))
            throw new UsageException($"{path} is a folder; name a level file in it");
        else
            draft = NewDraft(path);

        // Comes after loading, so a broken level file gives exit code 2 even on a machine without
        // a display.
        if (!Display.Available(Environment.GetEnvironmentVariable))
        {
            io.Error.WriteLine(Program.NoDisplayMessage);
            return ExitCode.No;
        }
        void ToStderr(string line) => io.Error.WriteLine(line);
        GameLog.AddSink(ToStderr);
        try
        {
            // The editor's window plays in a session of its own. It saves only the level: the
            // play-test keeps no save, records or preferences.
            using var session = Engine.GameSession.Begin(PlatformServices.Files);
            PlatformServices.Preferences = new PreferenceStore();
            Rendering.TileArtCache.DrawInBackground();
            // Declared after the session, so it is disposed first and the session is still open
            // while the window closes.
            using var window = new Editor.EditorWindow(options, new LevelEditor(draft, path), Program.ContentDir);
            window.Run();
            return ExitCode.Ok;
        }
        finally
        {
            // Runs even when the window throws, after window and session are disposed, so their
            // closing log lines still reach standard error.
            GameLog.RemoveSink(ToStderr);
        }
    }

    /// <summary>A new level named after its file: "07-two-doors.level" is "two doors".</summary>
    internal static LevelDraft NewDraft(string path)
    {
        var draft = LevelDraft.New();
        string stem = Path.GetFileNameWithoutExtension(path);
        int dash = stem.IndexOf('-');
        // Only a prefix made wholly of digits is dropped: "07-two-doors" has its first dash at 2
        // and becomes "two-doors", while "my-level" keeps both words. A leading dash, at 0, is not
        // a number's end.
        if (dash > 0 && stem[..dash].All(char.IsAsciiDigit))
            stem = stem[(dash + 1)..];
        stem = stem.Replace('-', ' ').Replace('_', ' ').Trim();
        // A name such as "07-.level" leaves nothing here, and the draft then keeps the name it was
        // created with.
        if (stem.Length > 0)
            draft.Name = stem;
        return draft;
    }
}
