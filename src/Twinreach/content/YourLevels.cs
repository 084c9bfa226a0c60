using System.Text;
using Twinreach.Engine.Platform;
using Twinreach.Tools;

namespace Twinreach.Content;

/// <summary>What a pasted code came to: the level and the file it was kept in, or why it was not kept.</summary>
/// <param name="Level">The level the code holds, when it loads.</param>
/// <param name="File">The file it was written to; null when it was not kept.</param>
/// <param name="Problem">One line for the player when it was not kept (or needs a yes first).</param>
/// <param name="Unsolvable">True when the level loads but the solver finds no handshake within its bounds.</param>
public sealed record PastedLevel(LevelData? Level, string? File, string? Problem, bool Unsolvable);

/// <summary>
/// The player's own levels: the <c>levels</c> folder in the game's data folder. A level pasted as
/// a code is checked as every level is (the code whole, the size cap, the loader) and by the
/// solver within its usual bounds, then kept there under a file name made from the level's name
/// alone: nothing in the code chooses where it goes.
/// </summary>
public static class YourLevels
{
    /// <summary>The folder's name inside the data folder.</summary>
    public const string FolderName = "levels";

    /// <summary>The folder beside it, in the data folder, that keeps the progress and records of these levels apart from the game's.</summary>
    public const string RecordsFolderName = "your-levels-records";

    /// <summary>The states the solver may look at before a pasted level is called unsolvable.</summary>
    public const int MaxStates = 2_000_000;

    /// <summary>
    /// Checks the code and, when its level is good (or <paramref name="keepUnsolvable"/>, once the
    /// player has said yes to an unsolvable one), writes it into <paramref name="folder"/>.
    /// </summary>
    public static PastedLevel Add(string code, string folder, bool keepUnsolvable = false, IFileSystem? files = null)
    {
        files ??= PlatformServices.Files;
        string text;
        LevelData level;
        try
        {
            text = LevelCode.Decode(code);
            level = LevelLoader.Parse(text, LevelCode.FileName);
        }
        catch (Exception e) when (e is LevelCodeException or LevelFormatException)
        {
            return new PastedLevel(null, null, e.Message, false);
        }
        bool solvable;
        using (var solver = new Solver(level))
            solvable = solver.Solve(maxStates: MaxStates).Solution is not null;
        if (!solvable && !keepUnsolvable)
            return new PastedLevel(level, null, $"\"{level.Name}\" has no handshake the solver can find: keep it anyway?", true);
        string path = FreeName(folder, level.Name);
        try
        {
            Directory.CreateDirectory(folder);
            AtomicFile.WriteAllBytes(path, Encoding.UTF8.GetBytes(text), files);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new PastedLevel(level, null, $"cannot write {path} ({e.Message})", !solvable);
        }
        return new PastedLevel(level with { File = path }, path, null, !solvable);
    }

    /// <summary>
    /// A file name from the level's name: its letters and digits in lower case, the rest as single
    /// dashes, "pasted" when nothing is left, and "-2", "-3"… until no file has it.
    /// </summary>
    public static string FreeName(string folder, string levelName)
    {
        var stem = new StringBuilder();
        foreach (char c in levelName.ToLowerInvariant())
        {
            if (char.IsAsciiLetterOrDigit(c))
                stem.Append(c);
            else if (stem.Length > 0 && stem[^1] != '-')
                stem.Append('-');
            if (stem.Length >= 40)
                break;
        }
        string name = stem.ToString().Trim('-');
        if (name.Length == 0)
            name = "pasted";
        for (int n = 1; ; n++)
        {
            string path = Path.Combine(folder, (n == 1 ? name : $"{name}-{n}") + ".level");
            if (!File.Exists(path) && !Directory.Exists(path))
                return path;
        }
    }
}
