/*
 * Runs the game on a virtual display, moves its window, signals the process and checks what its
 * exit left in the data folder. The order matters: the window is moved only after the title screen
 * is logged, and the files are read only once the process has ended with code 0. The display is
 * shared through the class fixture, while each case has its own temporary folder, so neither reads
 * the other's files.
 */
using System.Text.Json;

namespace Twinreach.Tests.EndToEnd;

/// <summary>A signal to the running game closes it as its window's close button does.</summary>
[Collection("ShutdownWindowTests")]
public sealed class ShutdownWindowTests : IClassFixture<XvfbDisplay>, IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    private readonly XvfbDisplay _display;
    private readonly string _folder = Directory.CreateTempSubdirectory("twinreach-signal-").FullName;

    public ShutdownWindowTests(XvfbDisplay display) => _display = display;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [SkippableTheory]
    [InlineData("TERM", 37, 23)]
    [InlineData("HUP", 51, 9)]
    public void A_signal_stores_the_window_place_and_closes_the_log(string signal, int x, int y)
    {
        Skip.If(_display.Unavailable is not null, _display.Unavailable);
        using var game = new GameProcess(new[] { "--data-dir", _folder, "--windowed" }, _display.Name);
        Assert.True(game.WaitForLog("title screen ready", Timeout), "the game did not start:\n" + game.Stderr);
        // Moved as a player would drag it; --sync waits until the window is there.
        _display.XdoTool("search", "--sync", "--onlyvisible", "--name", "Twinreach", "windowmove", "--sync", $"{x}", $"{y}");

        game.Signal(signal);

        Assert.Equal(0, game.WaitForExit(Timeout));
        using (var preferences = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(_folder, "preferences.json"))))
        {
            // Each preference is an object holding its number under "value"; a missing key throws
            // here and fails the test.
            int Stored(string key) => preferences.RootElement.GetProperty(key).GetProperty("value").GetInt32();
            // Only the place was changed: 1200 x 800 is the size without a --size flag.
            Assert.Equal((x, y, 1200, 800), (Stored("window_x"), Stored("window_y"), Stored("window_width"), Stored("window_height")));
        }
        var log = File.ReadAllLines(Path.Combine(_folder, "twinreach.log"));
        Assert.Contains(log, l => l.Contains($"SIG{signal} received; closing", StringComparison.Ordinal));
        Assert.EndsWith("Twinreach closed", log[^1], StringComparison.Ordinal);
    }
}
