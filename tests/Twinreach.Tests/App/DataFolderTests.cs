using Twinreach.Engine.Diagnostics;
using Twinreach.App;

namespace Twinreach.Tests.App;

public sealed class DataFolderTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("twinreach-folders-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    // platform, environment (NAME=VALUE;...), save folder, preferences folder, log folder (under "/home/p")
    [InlineData("Unix", "", "/home/p/.local/share/twinreach", "/home/p/.config/twinreach", "/home/p/.local/state/twinreach")]
    [InlineData("Unix", "XDG_DATA_HOME=/d;XDG_CONFIG_HOME=/c;XDG_STATE_HOME=/s", "/d/twinreach", "/c/twinreach", "/s/twinreach")]
    [InlineData("Unix", "XDG_STATE_HOME=relative/state", "/home/p/.local/share/twinreach", "/home/p/.config/twinreach", "/home/p/.local/state/twinreach")]
    [InlineData("Windows", "APPDATA=/r;LOCALAPPDATA=/l", "/r/Twinreach", "/r/Twinreach", "/l/Twinreach")]
    [InlineData("Windows", "", "/home/p/AppData/Roaming/Twinreach", "/home/p/AppData/Roaming/Twinreach", "/home/p/AppData/Local/Twinreach")]
    [InlineData("MacOS", "XDG_DATA_HOME=/d", "/home/p/Library/Application Support/Twinreach", "/home/p/Library/Application Support/Twinreach", "/home/p/Library/Logs/Twinreach")]
    public void Each_system_gets_its_own_folders(string platform, string environment, string data, string config, string logs)
    {
        var variables = environment.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(v => v.Split('=')).ToDictionary(v => v[0], v => v[1]);
        var folders = DataFolders.Resolve(null, Enum.Parse<DataFolders.Platform>(platform), name => variables.GetValueOrDefault(name), "/home/p");
        Assert.Equal((data, config, logs), (folders.Data, folders.Config, folders.Logs));
        Assert.Equal(Path.Combine(logs, "twinreach.log"), folders.LogFile);
    }

    [Theory]
    // folders made under the test's folder, the executable's folder, where the content is found
    [InlineData("Twinreach.app/Contents/MacOS;Twinreach.app/Contents/Resources/content", "Twinreach.app/Contents/MacOS/", "Twinreach.app/Contents/Resources/content")]
    [InlineData("Twinreach.app/Contents/MacOS/content", "Twinreach.app/Contents/MacOS", "Twinreach.app/Contents/MacOS/content")]
    [InlineData("game/content;Resources/content", "game/", "game/content")]
    public void The_content_is_beside_the_executable_or_in_a_bundles_resources(string made, string executable, string content)
    {
        foreach (string folder in made.Split(';'))
            Directory.CreateDirectory(Path.Combine(_folder, folder));
        Assert.Equal(Path.Combine(_folder, content), Program.FindContent(Path.Combine(_folder, executable)));
    }

    [Fact]
    public void A_data_dir_holds_everything_and_resolving_makes_nothing()
    {
        string dir = Path.Combine(_folder, "portable");
        var folders = DataFolders.Resolve(dir, DataFolders.Platform.Unix, _ => null, "/home/p");
        Assert.Equal((dir, dir, dir), (folders.Data, folders.Config, folders.Logs));
        Assert.False(Directory.Exists(dir));
    }

    [Fact]
    public void The_log_turns_over_at_its_cap_keeping_one_old_file()
    {
        string path = Path.Combine(_folder, "state", "twinreach.log");
        const int cap = 1000;
        var clock = new DateTime(2025, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        // The game makes the log's folder when it starts.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var log = new LogFile(path, _ => { }, () => clock, maxBytes: cap);
        // Each line is 20 bytes of time and space, the text and a newline: 50 bytes.
        for (int i = 0; i < 60; i++)
            Assert.True(log.Write($"info: line {i:D4} {new string('x', 13)}"));
        var current = File.ReadAllLines(path);
        var old = File.ReadAllLines(path + ".1");
        Assert.True(new FileInfo(path).Length <= cap);
        Assert.Equal(cap / 50, old.Length);
        Assert.Equal("2025-01-02 03:04:05 info: line 0059 xxxxxxxxxxxxx", current[^1]);
        // No line is lost across the turn, and only one old file is kept.
        Assert.Equal(Enumerable.Range(60 - old.Length - current.Length, old.Length + current.Length).Select(i => $"line {i:D4}"),
            old.Concat(current).Select(l => l.Substring(26, 9)));
        Assert.Equal(2, Directory.GetFiles(Path.GetDirectoryName(path)!).Length);

        // A new launch goes on in the same file; the file is full, so it turns over once more and
        // the oldest lines are gone.
        new LogFile(path, _ => { }, () => clock, maxBytes: cap).Write("info: again");
        Assert.Equal(current, File.ReadAllLines(path + ".1"));
        Assert.Equal(new[] { "2025-01-02 03:04:05 info: again" }, File.ReadAllLines(path));
    }
}
