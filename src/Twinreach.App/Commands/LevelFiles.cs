using Twinreach.Content;

namespace Twinreach.App.Commands;

/// <summary>Levels named on the command line: one level file, a folder of them, or a level code.</summary>
internal static class LevelFiles
{
    /// <summary>
    /// The level in <paramref name="path"/>, or the one a level code holds when no file has that
    /// name; a file or code that cannot be read or parsed is a mistake in the input.
    /// </summary>
    /// <exception cref="UnreadableInputException">The file is missing, unreadable or not a level; the code is not a whole one.</exception>
    public static LevelData LoadOne(string path)
    {
        try
        {
            if (!File.Exists(path) && LevelCode.LooksLikeCode(path))
                return LevelLoader.Parse(Decode(path), LevelCode.FileName);
            return LevelLoader.Load(path);
        }
        catch (LevelFormatException e)
        {
            throw new UnreadableInputException(e.Message);
        }
    }

    /// <summary>The level file text of a code.</summary>
    /// <exception cref="UnreadableInputException">The code is not a whole one this build reads.</exception>
    public static string Decode(string code)
    {
        try
        {
            return LevelCode.Decode(code);
        }
        catch (LevelCodeException e)
        {
            throw new UnreadableInputException(e.Message);
        }
    }

    /// <summary>
    /// The levels of a folder (its broken files in <c>Errors</c>), or of one file. A path that is
    /// neither is a mistake in the input.
    /// </summary>
    /// <exception cref="UnreadableInputException">Nothing is at <paramref name="path"/>.</exception>
    public static (List<LevelData> Levels, List<LevelFormatException> Errors) LoadFileOrFolder(string path)
    {
        if (Directory.Exists(path))
            return LevelLoader.LoadFolder(path);
        if (!File.Exists(path))
            throw new UnreadableInputException($"{path}: there is no level file or folder there");
        try
        {
            return (new List<LevelData> { LevelLoader.Load(path) }, new List<LevelFormatException>());
        }
        catch (LevelFormatException e)
        {
            return (new List<LevelData>(), new List<LevelFormatException> { e });
        }
    }
}

/// <summary>An input file that cannot be read: exit code 2, with the message on one line.</summary>
internal sealed class UnreadableInputException(string message) : Exception(message);
