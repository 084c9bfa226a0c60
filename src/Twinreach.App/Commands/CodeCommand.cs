/*
 * Converts between a level file and its one-line code. Run takes one of two paths: with --decode
 * it prints the level text the code holds, otherwise it reads FILE, checks that it loads and
 * prints its code. Input that cannot be read ends either path in an UnreadableInputException.
 */
using Twinreach.Content;

namespace Twinreach.App.Commands;

/// <summary><c>twinreach code FILE</c>: a level as one line of text to send; <c>--decode CODE</c> gives the file back.</summary>
internal static class CodeCommand
{
    public static Subcommand Command { get; } = new("code", "FILE | --decode CODE",
        "Prints the level FILE as one line of text that survives chat programs and e-mail (\"TR1.\" and URL-safe base64 of the packed level with a checksum); play one with twinreach --levels CODE. With --decode, checks CODE and prints the level file it holds.",
        """
          --decode CODE   print the level file a code holds, after the checks the game makes
                          (the code whole and unchanged, its level within the size cap and loading)
        A level that does not load gets no code: the loader's line says why.
        """,
        Run);

    private static int Run(IReadOnlyList<string> args, ConsoleIo io)
    {
        var arguments = Arguments.Parse(args, [], ["--decode"], ["FILE"], required: 0);
        if (arguments.Value("--decode") is { } code)
        {
            if (arguments.Positional.Count > 0)
                throw new UsageException("give a FILE or --decode CODE, not both");
            string text = LevelFiles.Decode(code);
            // A final newline is added only when the text lacks one.
            io.Out.Write(text.EndsWith('\n') ? text : text + "\n");
            return ExitCode.Ok;
        }
        // Parse was told that no positional is required, because --decode works without FILE, so
        // its absence is caught here.
        if (arguments.Positional.Count != 1)
            throw new UsageException("name the level FILE to make a code of");
        string path = arguments.Positional[0];
        string level;
        try
        {
            level = LevelLoader.ReadText(path);
            // Parsed only to prove that the level loads; the code is made from the text as it was
            // read.
            _ = LevelLoader.Parse(level, path);
        }
        catch (LevelFormatException e)
        {
            throw new UnreadableInputException(e.Message);
        }
        io.Out.WriteLine(LevelCode.Encode(level));
        return ExitCode.Ok;
    }
}
