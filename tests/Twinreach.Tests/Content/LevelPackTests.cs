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
    private readonly string _folder = Directory.CreateTempSubdirectory("twinreach-pack-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static string Corridor(string name) => Levels.Corridor.Replace("name: corridor", $"name: {name}", StringComparison.Ordinal);

    private string Pack(params (string Name, byte[] Bytes)[] entries)
    {
        string path = Path.Combine(_folder, "pack.zip");
        using (var zip = ZipFile.Open(path, ZipArchiveMode.Create))
            foreach (var (name, bytes) in entries)
            {
                using var stream = zip.CreateEntry(name).Open();
                stream.Write(bytes);
            }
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
        Assert.Equal(Path.Combine(_folder, "pack.zip") + "/1-first.level", folder.Levels[1].File);
        Assert.Equal(["pack.zip"], Directory.GetFiles(_folder).Select(Path.GetFileName));
        Assert.StartsWith($"{pack}/3-broken.level:", Assert.Single(folder.Errors).Message, StringComparison.Ordinal);
        Assert.False(folder.Watched);
        Assert.Null(folder.Poll(settled: true));

        // Played as the game plays a folder: the handshake on one level leads on to the next in the pack.
        using var game = new HeadlessGame(folder.Levels, 1);
        Assert.Equal("first", game.Controller.levels[LevelController.currentLevel].Name);
        game.Play(ReplayScript.Parse("ddjd"));
        game.Run(3f);
        Assert.True(game.Controller.successScreen.IsShown);
        InputSystem.Current.Keyboard.Set(Twinreach.Engine.Input.Key.Enter, true);
        game.Frame();
        InputSystem.Current.Keyboard.Set(Twinreach.Engine.Input.Key.Enter, false);
        game.Run(3f);
        Assert.Equal("second", game.Controller.levels[LevelController.currentLevel].Name);
    }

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
        Assert.Equal(kind == "a big entry" ? ["ok"] : [], levels.Select(l => l.Name));
    }
}
