namespace Twinreach.Tests.EndToEnd;

/// <summary>The real executable refusing a command line: one line, an exit code, and nothing made on the disk.</summary>
[Collection("CommandLineTests")]
public sealed class CommandLineTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    private readonly string _folder = Directory.CreateTempSubdirectory("twinreach-cli-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string Data => Path.Combine(_folder, "data");

    [Theory]
    [InlineData(2, "twinreach: --level 999: there are only", "--level", "999")]
    [InlineData(2, "there is no level file or folder there", "--levels", "{folder}/missing")]
    [InlineData(1, "the level folder holds no .level file", "--levels", "{folder}")]
    [InlineData(2, @"unknown option '--bogus\x1b[2J'", "--bogus\u001b[2J")]
    [InlineData(2, @"'\x1b' at position 1", "replay", "{folder}/x.level", "\u001b")]
    public void A_refused_command_line_prints_one_line_and_creates_nothing(int exit, string message, params string[] args)
    {
        var withData = args[0] == "replay" ? args : args.Concat(new[] { "--data-dir", Data });
        using var game = new GameProcess(withData.Select(a => a.Replace("{folder}", _folder)));
        Assert.Equal(exit, game.WaitForExit(Timeout));
        string output = game.Stdout + game.Stderr;
        Assert.Single(output.TrimEnd('\n').Split('\n'));
        Assert.Contains(message, output);
        Assert.DoesNotContain(output, c => char.IsControl(c) && c != '\n');
        Assert.Empty(Directory.GetFileSystemEntries(_folder));
    }

    [Fact]
    public void Verify_on_a_folder_without_levels_prints_its_one_error_and_no_table()
    {
        using var game = new GameProcess(new[] { "verify", _folder });
        Assert.Equal(1, game.WaitForExit(Timeout));
        Assert.Equal($"{_folder}:1:1: the level folder holds no .level file", (game.Stdout + game.Stderr).Trim());
    }

    // A video driver named by hand with nothing behind it: the same one line as no display at
    // all, and no data folder made. dummy has no server to ask first, and no GL: its window fails to open.
    [Theory]
    [InlineData("x11")]
    [InlineData("wayland")]
    [InlineData("dummy")]
    public void A_window_that_cannot_open_ends_in_the_one_no_display_line_and_makes_nothing(string driver)
    {
        var environment = new Dictionary<string, string?> { ["SDL_VIDEODRIVER"] = driver, ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };
        using var game = new GameProcess(new[] { "--data-dir", Data }, environment: environment);
        Assert.Equal(1, game.WaitForExit(Timeout));
        Assert.EndsWith("no display: set DISPLAY or run on a desktop", (game.Stdout + game.Stderr).Trim());
        Assert.DoesNotContain("   at ", game.Stderr);
        Assert.DoesNotContain("Exception", game.Stderr);
        if (driver != "dummy")
            Assert.Single((game.Stdout + game.Stderr).Trim().Split('\n'));
        Assert.False(Directory.Exists(Data), "the start made the data folder");
    }
}
