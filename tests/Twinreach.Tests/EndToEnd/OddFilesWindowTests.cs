/*
 * Prepares a data folder and a level folder, runs one game process on them, and follows it through
 * its stderr log while keys go in through the X display. Two odd files are in place before the
 * process starts and two more are added once the level has started, so both the first load and the
 * pickup during play are covered. The display is shared through the class fixture, while each test
 * instance has its own temporary folder, deleted in Dispose.
 */
using System.Diagnostics;

namespace Twinreach.Tests.EndToEnd;

/// <summary>The real game started on what a careless machine leaves behind: a stored window larger than any screen, a FIFO and a device among the levels.</summary>
[Collection("OddFilesWindowTests")]
public sealed class OddFilesWindowTests : IClassFixture<XvfbDisplay>, IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    private readonly XvfbDisplay _display;
    private readonly string _folder = Directory.CreateTempSubdirectory("twinreach-odd-e2e-").FullName;

    public OddFilesWindowTests(XvfbDisplay display) => _display = display;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static void MakeFifo(string path)
    {
        // .NET's File class cannot create a FIFO, hence the external command; waiting for it means
        // the path exists before the caller goes on.
        using var mkfifo = Process.Start("mkfifo", path);
        mkfifo.WaitForExit();
    }

    [SkippableFact]
    public void A_huge_stored_window_and_a_fifo_and_a_device_among_the_levels_start_the_game_with_a_line_and_it_plays_on()
    {
        Skip.If(_display.Unavailable is not null, _display.Unavailable);
        string data = Directory.CreateDirectory(Path.Combine(_folder, "data")).FullName;
        // No --size is passed below, so this stored size is the one the game meets.
        File.WriteAllText(Path.Combine(data, "preferences.json"),
            """{"window_width": {"type": "int", "value": 100000}, "window_height": {"type": "int", "value": 100000}}""");
        string levels = Directory.CreateDirectory(Path.Combine(_folder, "levels")).FullName;
        File.WriteAllText(Path.Combine(levels, "00-corridor.level"), "name: corridor\nleft: right 3\nright: left 3\nmap:\n#########\n#L.....R#\n#########\n");
        // Opening a FIFO with no writer blocks, and /dev/zero never reaches an end, so plainly
        // reading either would hang the load.
        MakeFifo(Path.Combine(levels, "01-fifo.level"));
        File.CreateSymbolicLink(Path.Combine(levels, "02-zero.level"), "/dev/zero");

        using var game = new GameProcess(new[] { "--data-dir", data, "--levels", levels, "--level", "0", "--frames", "6000" }, _display.Name);
        Assert.True(game.WaitForLog("level 0 started: corridor", Timeout), "the game did not start the level:\n" + game.Stderr);
        // These three checks do not wait: they need their lines logged before "level 0 started".
        Assert.Contains("the remembered window size 100000x100000 is outside", game.Stderr);
        Assert.Contains("01-fifo.level:1:1: cannot read the file (it is not a regular file)", game.Stderr);
        Assert.Contains("02-zero.level:1:1: cannot read the file (it is not a regular file)", game.Stderr);

        // Turned up while the game runs: told, and the game still takes its keys.
        MakeFifo(Path.Combine(levels, "03-late-fifo.level"));
        File.CreateSymbolicLink(Path.Combine(levels, "04-late-zero.level"), "/dev/zero");
        Assert.True(game.WaitForLog("03-late-fifo.level:1:1: cannot read the file", Timeout), "the new FIFO was not told:\n" + game.Stderr);
        Assert.True(game.WaitForLog("04-late-zero.level:1:1: cannot read the file", Timeout), "the new link was not told:\n" + game.Stderr);
        _display.XdoTool("search", "--sync", "--onlyvisible", "--name", "^Twinreach$", "windowfocus", "--sync");
        // Three d presses and one Left make the 4 moves expected below.
        foreach (string key in new[] { "d", "d", "d", "Left" })
        {
            _display.XdoTool("key", key);
            Thread.Sleep(400);
        }
        Assert.True(game.WaitForLog("level 0 solved in 4 moves", Timeout), "the keys did not solve the level:\n" + game.Stderr);
        // "   at " begins a .NET stack trace line, so an exception logged without ending the game
        // fails here too.
        Assert.DoesNotContain("   at ", game.Stderr);
    }
}
