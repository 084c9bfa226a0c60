using System.IO.Hashing;
using System.Text;
using Twinreach.Engine;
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

    /// <summary>The folder in the data folder that keeps, for each other level set played with <c>--levels</c>, its progress and records.</summary>
    public const string SetRecordsFolderName = "level-set-records";

    /// <summary>The states the solver may look at before a pasted level is called unsolvable.</summary>
    public const int MaxStates = 2_000_000;

    private sealed class Home
    {
        public string? DataFolder;
    }

    /// <summary>
    /// The game's data folder, where the player's own levels are: it stays where it is while the
    /// save and records move to a level set's own folder. Null in a session with no data folder
    /// (tests, tools), which then has no levels folder either.
    /// </summary>
    public static string? DataFolder
    {
        get => GameSession.Current.Part<Home>().DataFolder;
        set => GameSession.Current.Part<Home>().DataFolder = value;
    }

    /// <summary>The player's own levels folder in <paramref name="dataFolder"/>.</summary>
    public static string FolderIn(string dataFolder) => Path.Combine(dataFolder, FolderName);

    /// <summary>
    /// The first free "new-level-N.level" in <paramref name="folder"/>: the file a new level is
    /// saved to when no path is given. Nothing is made until the editor saves.
    /// </summary>
    public static string NewLevelPath(string folder) => FirstFree(folder, n => $"new-level-{n}");

    /// <summary>
    /// Where a game on levels other than the shipped ones keeps its save and records, inside
    /// <paramref name="dataFolder"/>: "your-levels-records" for the player's own levels folder,
    /// and for any other set (a folder, a file, a pack or a code given to <c>--levels</c>) a folder
    /// of its own under "level-set-records", named after it and a hash of its full path (of the code
    /// for a code), so one set's results never land on another's levels or on the game's own.
    /// </summary>
    public static string RecordsFolderFor(string dataFolder, string levels)
    {
        bool isPath = File.Exists(levels) || Directory.Exists(levels);
        string key = isPath ? Path.TrimEndingDirectorySeparator(Path.GetFullPath(levels)) : string.Concat(levels.Where(c => !char.IsWhiteSpace(c)));
        if (isPath && key == Path.TrimEndingDirectorySeparator(Path.GetFullPath(FolderIn(dataFolder))))
            return Path.Combine(dataFolder, RecordsFolderName);
        string stem = isPath ? Stem(Path.GetFileName(key), "levels") : "level-code";
        string hash = Convert.ToHexStringLower(XxHash64.Hash(Encoding.UTF8.GetBytes(key)));
        return Path.Combine(dataFolder, SetRecordsFolderName, $"{stem}-{hash}");
    }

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
        string name = Stem(levelName, "pasted");
        return FirstFree(folder, n => n == 1 ? name : $"{name}-{n}");
    }

    // The first of name(1), name(2)… that no file or folder in the folder has, with ".level".
    private static string FirstFree(string folder, Func<int, string> name)
    {
        for (int n = 1; ; n++)
        {
            string path = Path.Combine(folder, name(n) + ".level");
            if (!File.Exists(path) && !Directory.Exists(path))
                return path;
        }
    }

    // Letters and digits in lower case, the rest as single dashes, at most 40 characters; the fallback when nothing is left.
    private static string Stem(string text, string fallback)
    {
        var stem = new StringBuilder();
        foreach (char c in text.ToLowerInvariant())
        {
            if (char.IsAsciiLetterOrDigit(c))
                stem.Append(c);
            else if (stem.Length > 0 && stem[^1] != '-')
                stem.Append('-');
            if (stem.Length >= 40)
                break;
        }
        string name = stem.ToString().Trim('-');
        return name.Length == 0 ? fallback : name;
    }
}
