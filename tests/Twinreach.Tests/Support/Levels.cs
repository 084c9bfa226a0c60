using Twinreach.Content;
using Twinreach.Tools;

namespace Twinreach.Tests.Support;

/// <summary>Small level files written inline, and paths to the shipped ones.</summary>
internal static class Levels
{
    /// <summary>The hands face each other across a one-row corridor; "ddjd" shakes hands, four moves at best.</summary>
    public const string Corridor = """
        name: corridor
        left: right 3
        right: left 3
        map:
        #########
        #L.....R#
        #########
        """;

    /// <summary>
    /// The right hand starts on a held button that keeps the door at (3, 2) open; the left arm
    /// reaches through the doorway, and the right hand stepping off ("dddj") closes the door on it.
    /// </summary>
    public const string HeldDoor = """
        name: held door
        left: right 5
        right: left 2
        key: a = buttonPressed -> D pressed
        key: D = doorOpen
        map:
        #########
        #L.D....#
        #..aR...#
        #########
        """;

    /// <summary>
    /// One button closes two doors. The right hand pushes the block into one doorway, then steps
    /// onto the button: that door crushes the block, and the other door closes on the left hand
    /// beside its base, which restarts the level and brings the block back ("jkk").
    /// </summary>
    public const string CrushThenRestart = """
        name: crush then restart
        left: right 3
        right: left 3
        key: a = button -> D
        key: D = doorOpen
        map:
        #########
        #...DB.R#
        #LD.....#
        #....a..#
        #########
        """;

    /// <summary>As <see cref="CrushThenRestart"/> with the doors the other way round ("jk"): the restart comes first, and the block's door is left open at the start.</summary>
    public const string RestartThenDoor = """
        name: restart then door
        left: right 3
        right: left 3
        key: a = button -> D
        key: D = doorOpen
        map:
        #########
        #LD.....#
        #...DB.R#
        #....a..#
        #########
        """;

    public static LevelData Parse(string text, string file = "test.level") => LevelLoader.Parse(text.Replace("\r\n", "\n"), file);

    /// <summary>A started level: both hands placed, controls on.</summary>
    public static HeadlessLevel Start(string text) => new HeadlessLevel(Parse(text)).Start();

    public static string RepositoryRoot
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Twinreach.slnx")))
                dir = dir.Parent;
            return dir?.FullName ?? throw new InvalidOperationException("Cannot find the repository root above " + AppContext.BaseDirectory);
        }
    }

    public static string ShippedFolder => Path.Combine(RepositoryRoot, "content", "levels");

    /// <summary>The file names of the shipped levels, in name order, as theory data.</summary>
    public static TheoryData<string> ShippedFileNames()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(ShippedFolder, "*.level").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileName(file));
        return data;
    }
}
