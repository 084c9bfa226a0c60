/*
 * Checks what becomes of a pasted level code: the file it is stored as, the reason it is refused,
 * and the records folder that goes with a set of levels. Level text is packed with
 * LevelCode.Encode and handed to YourLevels.Add, and the tests look at both the returned result
 * and what is on disk. xUnit builds a new instance for each case, so each works below a temporary
 * directory of its own, which Dispose deletes.
 */
using Twinreach.Content;
using Twinreach.Tests.Support;

namespace Twinreach.Tests.Content;

/// <summary>A pasted code kept among the player's own levels, or refused with one line.</summary>
public sealed class YourLevelsTests : IDisposable
{
    /// <summary>
    /// Only the parent directory is created here. The "levels" folder itself is left to Add, so
    /// Directory.Exists tells whether a refused code wrote anything.
    /// </summary>
    private readonly string _folder = Path.Combine(Directory.CreateTempSubdirectory("twinreach-yours-").FullName, "levels");

    public void Dispose() => Directory.Delete(Path.GetDirectoryName(_folder)!, recursive: true);

    /// <summary>
    /// The wall in column 3 runs the full height and parts the two hands, so the level loads but
    /// has no solution. Its name holds "../" and punctuation to try the file name made from it.
    /// </summary>
    private const string Walled = "name: ../../Walled In!\nleft: right 3\nright: left 3\nmap:\n#######\n#L.#.R#\n#######\n";

    [Fact]
    public void A_good_code_is_kept_under_a_name_from_its_level_and_a_second_copy_does_not_overwrite_the_first()
    {
        string code = LevelCode.Encode(Levels.Corridor);
        var first = YourLevels.Add(code, _folder);
        var second = YourLevels.Add(code, _folder);
        Assert.Equal((Path.Combine(_folder, "corridor.level"), (string?)null, false), (first.File, first.Problem, first.Unsolvable));
        Assert.Equal(Path.Combine(_folder, "corridor-2.level"), second.File);
        Assert.Equal(Levels.Corridor, File.ReadAllText(first.File!));
        Assert.Equal("corridor", LevelLoader.Load(second.File!).Name);
    }

    [Fact]
    public void An_unsolvable_level_is_kept_only_once_the_player_says_yes_and_its_name_never_leaves_the_folder()
    {
        string code = LevelCode.Encode(Walled);
        var asked = YourLevels.Add(code, _folder);
        Assert.True(asked.Unsolvable);
        Assert.Null(asked.File);
        Assert.Equal("\"../../Walled In!\" has no handshake the solver can find: keep it anyway?", asked.Problem);
        Assert.False(Directory.Exists(_folder));
        var kept = YourLevels.Add(code, _folder, keepUnsolvable: true);
        Assert.Equal(Path.Combine(_folder, "walled-in.level"), kept.File);
        // The search starts one step above the levels folder, so a stray file beside the folder
        // would show up as a second name.
        Assert.Equal(["walled-in.level"], Directory.GetFiles(Path.GetDirectoryName(_folder)!, "*", SearchOption.AllDirectories).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("hello", "level code: this is not a Twinreach level code")]
    [InlineData("TR1.AAAA", "level code: the code is cut short")]
    [InlineData("no hands", "level code:")]
    public void A_code_that_is_not_whole_or_whose_level_does_not_load_is_not_kept(string code, string start)
    {
        // Attribute arguments must be constants, so this word is swapped for a code built here.
        // That code is whole, and it is the level inside that fails to load.
        if (code == "no hands")
            code = LevelCode.Encode("name: no hands\nmap:\n###\n#.#\n###\n");
        var pasted = YourLevels.Add(code, _folder);
        Assert.Null(pasted.File);
        Assert.StartsWith(start, pasted.Problem, StringComparison.Ordinal);
        Assert.False(Directory.Exists(_folder));
    }

    [Fact]
    public void Each_level_set_other_than_the_games_own_keeps_its_progress_and_records_in_a_folder_of_its_own()
    {
        string data = Path.GetDirectoryName(_folder)!;
        string sets = Path.Combine(data, YourLevels.SetRecordsFolderName);
        string Of(string levels) => YourLevels.RecordsFolderFor(data, levels);
        Directory.CreateDirectory(_folder);
        // Both folders end in "My Levels", so only the hexadecimal part of the records folder's
        // name can tell them apart.
        var a = Directory.CreateDirectory(Path.Combine(data, "a", "My Levels")).FullName;
        var b = Directory.CreateDirectory(Path.Combine(data, "b", "My Levels")).FullName;
        string pack = Path.Combine(data, "pack.zip");
        File.WriteAllText(pack, "");
        string code = LevelCode.Encode(Walled);

        // The player's own levels folder, however it is written, is "your levels".
        Assert.Equal(Path.Combine(data, YourLevels.RecordsFolderName), Of(_folder));
        Assert.Equal(Path.Combine(data, YourLevels.RecordsFolderName), Of(_folder + "/"));
        // Any other set: a folder of its own, the same every time, never the game's own data folder.
        Assert.Equal(Of(a), Of(a + "/"));
        Assert.NotEqual(Of(a), Of(b));
        Assert.Equal(sets, Path.GetDirectoryName(Of(a)));
        Assert.Matches("^my-levels-[0-9a-f]{16}$", Path.GetFileName(Of(a)));
        Assert.Matches("^pack-zip-[0-9a-f]{16}$", Path.GetFileName(Of(pack)));
        // A code wrapped by a mail program is the same code.
        Assert.Matches("^level-code-[0-9a-f]{16}$", Path.GetFileName(Of(code)));
        Assert.Equal(Of(code), Of(code[..10] + "\n  " + code[10..]));
    }
}
