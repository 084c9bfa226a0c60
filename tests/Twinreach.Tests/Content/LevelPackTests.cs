/*
 * Checks that levels inside a zip behave like loose level files, both for a pack opened by itself
 * and for packs lying in a level folder. The helpers build real zips in a temporary folder, and
 * each level is a renamed corridor, so the names in a list tell which entries were loaded and in
 * what order. LevelPack.Read returns levels and errors once; LevelFolder keeps its lists and
 * changes them only when Poll is called. The watching test is therefore one sequence, where each
 * step relies on the state left by the step before.
 */
using System.IO.Compression;
using System.Text;
using Twinreach.Content;
using Twinreach.Engine.Input;
using Twinreach.Flow;
using Twinreach.Tests.Support;
using Twinreach.Tools;

namespace Twinreach.Tests.Content;

/// <summary>A set of levels in one <c>.zip</c>, read in memory and played in the order of its entries' names.</summary>
public sealed class LevelPackTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test has its own folder and
    /// its own write count.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("twinreach-pack-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The replacement relies on the corridor text holding exactly 'name: corridor'; otherwise the
    /// text would come back unchanged and all levels would share one name.
    /// </summary>
    private static string Corridor(string name) => Levels.Corridor.Replace("name: corridor", $"name: {name}", StringComparison.Ordinal);

    private string Pack(params (string Name, byte[] Bytes)[] entries) => PackAt(Path.Combine(_folder, "pack.zip"), entries);

    // Written whole (a pack copied in), with a modification time of its own: the folder's look
    // compares times, and two writes within one tick of the file system's clock would look alike.
    private int _writes;

    private string PackAt(string path, params (string Name, byte[] Bytes)[] entries)
    {
        // Creating a zip fails when the file already exists, so the old pack goes first; deleting
        // a missing file does nothing.
        File.Delete(path);
        using (var zip = ZipFile.Open(path, ZipArchiveMode.Create))
            foreach (var (name, bytes) in entries)
            {
                // A zip being created allows one open entry at a time, so this stream must close
                // before the next entry begins.
                using var stream = zip.CreateEntry(name).Open();
                stream.Write(bytes);
            }
        // The zip must be closed by now, because closing it writes its directory and would move
        // the time again. The counter is raised before use, so successive writes are stamped 1, 2,
        // 3 seconds past the base time.
        File.SetLastWriteTimeUtc(path, new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddSeconds(++_writes));
        return path;
    }

    private static byte[] Text(string text) => Encoding.UTF8.GetBytes(text);

    [Fact]
    public void A_pack_plays_its_levels_in_name_order_and_its_names_are_never_paths_on_disk()
    {
        string pack = Pack(
            ("2-second.level", Text(Corridor("second"))),
            ("notes.txt", Text("not a level")),
            ("1-first.level", Text(Corridor("first"))),
            ("../../escaped.level", Text(Corridor("escaped"))),
            ("3-broken.level", Text("name: broken\nmap:\n#\n")));
        var folder = LevelFolder.Open(pack, null, watched: true);

        // "../../escaped.level" is a name like any other: it sorts first and nothing is written anywhere.
        Assert.Equal(["escaped", "first", "second"], folder.Levels.Select(l => l.Name));
        // A level's File is the path of the pack, a slash and the entry name. It serves to
        // identify the level and does not exist on disk.
        Assert.Equal(Path.Combine(_folder, "pack.zip") + "/1-first.level", folder.Levels[1].File);
        Assert.Equal(["pack.zip"], Directory.GetFiles(_folder).Select(Path.GetFileName));
        Assert.StartsWith($"{pack}/3-broken.level:", Assert.Single(folder.Errors).Message, StringComparison.Ordinal);
        // Watching was asked for, yet a pack opened by itself is not watched, and polling it gives
        // null.
        Assert.False(folder.Watched);
        Assert.Null(folder.Poll(settled: true));

        // Played as the game plays a folder: the handshake on one level leads on to the next in the pack.
        using var game = new HeadlessGame(folder.Levels, 1);
        // The game was started at index 1, and index 0 is 'escaped', so the pack's order also
        // decides which level is played.
        Assert.Equal("first", game.Controller.levels[LevelController.currentLevel].Name);
        game.Play(ReplayScript.Parse("ddjd"));
        game.Run(3f);
        Assert.True(game.Controller.successScreen.IsShown);
        // Enter is held for one frame and then released, so the success screen sees a single press
        // and moves on by one level only.
        InputSystem.Current.Keyboard.Set(Twinreach.Engine.Input.Key.Enter, true);
        game.Frame();
        InputSystem.Current.Keyboard.Set(Twinreach.Engine.Input.Key.Enter, false);
        game.Run(3f);
        Assert.Equal("second", game.Controller.levels[LevelController.currentLevel].Name);
    }

    /// <summary>
    /// The first value selects the pack the test builds, the second is a part of the expected
    /// message. The limits come from the loader's constants, so the texts follow when a limit
    /// changes.
    /// </summary>
    public static TheoryData<string, string> Refused() => new()
    {
        { "too many", $"more than the {LevelPack.MaxEntries} a pack may hold" },
        { "a big entry", $"the entry unpacks to more than {LevelLoader.MaxFileBytes} bytes" },
        { "not a zip", "this is not a zip pack" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_pack_past_its_caps_or_not_a_zip_is_refused_with_one_line(string kind, string message)
    {
        // 'too many' holds just one entry over the limit. 'a big entry' adds 2 << 20 = 2097152
        // spaces, twice the 1048576 bytes a level file may have. The last case only yields the
        // path; its file is written below.
        string pack = kind switch
        {
            "too many" => Pack(Enumerable.Range(0, LevelPack.MaxEntries + 1).Select(i => ($"{i:D4}.level", Text(Corridor("c")))).ToArray()),
            // Two megabytes of spaces pack to a few kilobytes: the size is counted as it unpacks.
            "a big entry" => Pack(("big.level", Text(Corridor("big") + new string(' ', 2 << 20))), ("ok.level", Text(Corridor("ok")))),
            _ => Path.Combine(_folder, "pack.zip"),
        };
        if (kind == "not a zip")
            File.WriteAllText(pack, "PK but not really");
        var (levels, errors) = LevelPack.Read(pack);
        Assert.Contains(message, Assert.Single(errors).Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', errors[0].Message);
        // An oversized entry costs only itself, so 'ok' still loads, while too many entries or a
        // file that is no zip cost the whole pack.
        Assert.Equal(kind == "a big entry" ? ["ok"] : [], levels.Select(l => l.Name));
    }

    [Fact]
    public void A_zip_in_a_level_folder_is_listed_after_the_loose_files_entry_by_entry_and_what_does_not_load_with_its_line()
    {
        string levels = Directory.CreateDirectory(Path.Combine(_folder, "levels")).FullName;
        File.WriteAllText(Path.Combine(levels, "b-loose.level"), Corridor("b loose"));
        File.WriteAllText(Path.Combine(levels, "a-loose.level"), Corridor("a loose"));
        PackAt(Path.Combine(levels, "z-pack.zip"),
            ("02-second.level", Text(Corridor("second"))),
            ("notes.txt", Text("not a level")),
            ("01-first.level", Text(Corridor("first"))),
            ("03-broken.level", Text("name: broken\nmap:\n#\n")));
        File.WriteAllText(Path.Combine(levels, "bad.zip"), "PK but not really");
        // The caps of any pack: two megabytes of spaces pack to a few kilobytes, and are counted as they unpack.
        PackAt(Path.Combine(levels, "big.zip"), ("big.level", Text(Corridor("big") + new string(' ', 2 << 20))), ("ok.level", Text(Corridor("ok"))));
        // Taken before the folder is opened, so anything unpacked while reading would show up in
        // the comparison at the end.
        var before = Directory.GetFileSystemEntries(levels).Order().ToList();

        var folder = new LevelFolder(levels);

        // Loose files come first by name, then the packs by name, each with its entries by name;
        // big.zip therefore puts 'ok' ahead of the levels of z-pack.zip.
        Assert.Equal(["a loose", "b loose", "ok", "first", "second"], folder.Levels.Select(l => l.Name));
        Assert.Equal(
            ["a-loose.level", "b-loose.level", "bad.zip", "big.zip/big.level", "big.zip/ok.level", "z-pack.zip/01-first.level", "z-pack.zip/02-second.level", "z-pack.zip/03-broken.level"],
            folder.Listing.Select(l => l.Name));
        // A pack that does not open gets a single row under its own name, a broken entry gets a
        // row of its own, and notes.txt gets none.
        Assert.Equal([false, false, true, true, false, false, false, true], folder.Listing.Select(l => l.Error is not null));
        // The playable levels are the listing's rows that have a level, in the same order, so
        // broken rows take up no level number.
        Assert.Equal(folder.Levels, folder.Listing.Where(l => l.Level is not null).Select(l => l.Level!));
        Assert.Equal(Path.Combine(levels, "z-pack.zip") + "/01-first.level", folder.Levels[3].File);
        Assert.Equal("z-pack.zip/01-first.level", folder.NameOf(folder.Levels[3].File));
        Assert.True(folder.InPack(folder.Levels[3].File));
        Assert.False(folder.InPack(folder.Levels[0].File));
        var errors = folder.Listing.Where(l => l.Error is not null).ToDictionary(l => l.Name, l => l.Error!.Message);
        Assert.StartsWith($"{Path.Combine(levels, "bad.zip")}:1:1: this is not a zip pack", errors["bad.zip"]);
        Assert.StartsWith($"{Path.Combine(levels, "big.zip")}/big.level:1:1: the entry unpacks to more than {LevelLoader.MaxFileBytes} bytes", errors["big.zip/big.level"]);
        Assert.StartsWith($"{Path.Combine(levels, "z-pack.zip")}/03-broken.level:", errors["z-pack.zip/03-broken.level"]);
        Assert.All(errors.Values, e => Assert.DoesNotContain('\n', e));
        Assert.Equal(errors.Values, folder.Errors.Select(e => e.Message));
        Assert.StartsWith("bad.zip:1:1: this is not a zip pack", LevelFolderWatcher.ProblemLine(folder.Errors, folder.NameOf));
        // Three rows are broken: the line shows the first and counts the other two.
        Assert.EndsWith("(+2 more broken)", LevelFolderWatcher.ProblemLine(folder.Errors, folder.NameOf));
        // Read in memory: nothing was unpacked beside the packs.
        Assert.Equal(before, Directory.GetFileSystemEntries(levels).Order());
    }

    [Fact]
    public void A_pack_added_or_changed_in_a_watched_folder_is_read_again_and_a_broken_one_keeps_its_last_good_levels()
    {
        string levels = Directory.CreateDirectory(Path.Combine(_folder, "levels")).FullName;
        File.WriteAllText(Path.Combine(levels, "mine.level"), Corridor("mine"));
        var folder = new LevelFolder(levels);
        string pack = Path.Combine(levels, "friend.zip");

        PackAt(pack, ("1.level", Text(Corridor("one"))), ("2.level", Text(Corridor("two"))));
        // The folder was opened before the pack existed, so only this poll can bring its levels
        // in. The note names the pack, not its entries.
        var added = folder.Poll(settled: true)!;
        Assert.True(added.ListChanged);
        Assert.Equal("added friend.zip", added.Note);
        Assert.Equal(["mine", "one", "two"], folder.Levels.Select(l => l.Name));

        // One entry breaks: its last good level keeps its place (the numbers do not move), its line is listed.
        PackAt(pack, ("1.level", Text("name: one\nmap:\n#\n")), ("2.level", Text(Corridor("two, reworked"))));
        var changed = folder.Poll(settled: true)!;
        Assert.False(changed.ListChanged);
        Assert.True(changed.ErrorsChanged);
        // The numbers are positions in the level list: mine is 0, one is 1 and two is 2. The
        // broken entry is not among them, because its old level stays in use.
        Assert.Equal([2], changed.Reloaded);
        Assert.Equal("reloaded friend.zip/2.level", changed.Note);
        Assert.Equal(["mine", "one", "two, reworked"], folder.Levels.Select(l => l.Name));
        Assert.StartsWith(pack + "/1.level:", Assert.Single(folder.Errors).Message);
        // This row has a level and an error at once, so having an error does not mean that a row
        // cannot be played.
        Assert.Equal(("friend.zip/1.level", "one", true), folder.Listing.Select(l => (l.Name, l.Level?.Name, l.Error is not null)).ElementAt(1));

        // Half copied, the pack does not open: all its levels stay until it does.
        File.WriteAllBytes(pack, File.ReadAllBytes(pack)[..40]);
        // A zip keeps its directory at the end, so the first 40 bytes cannot be opened. The time
        // set here is later than the one the next PackAt gives, so the folder must also notice a
        // change whose time lies further back.
        File.SetLastWriteTimeUtc(pack, new DateTime(2031, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        folder.Poll(settled: true);
        Assert.Equal(["mine", "one", "two, reworked"], folder.Levels.Select(l => l.Name));
        Assert.Contains("this is not a zip pack", Assert.Single(folder.Errors).Message);

        // An entry taken out of a good pack goes; the pack taken away takes its levels with it.
        PackAt(pack, ("2.level", Text(Corridor("two, reworked"))));
        // The pack opens again and no longer has 1.level, so the level kept through the errors is
        // dropped now. The text of 2.level is unchanged and goes unmentioned, although the whole
        // zip was rewritten.
        Assert.Equal("removed friend.zip/1.level", folder.Poll(settled: true)!.Note);
        File.Delete(pack);
        Assert.Equal("removed friend.zip", folder.Poll(settled: true)!.Note);
        Assert.Equal(["mine"], folder.Levels.Select(l => l.Name));
        // The pack's errors must go with its levels, or the folder would keep reporting a file
        // that is no longer there.
        Assert.Empty(folder.Errors);
    }
}
