namespace Twinreach.Tests.EndToEnd;

/// <summary>Level 05 played in the real window with the left half of the keyboard alone, in one-hand mode.</summary>
[Collection("OneHandWindowTests")]
public sealed class OneHandWindowTests : IClassFixture<XvfbDisplay>, IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    private readonly XvfbDisplay _display;
    private readonly string _folder = Directory.CreateTempSubdirectory("twinreach-one-hand-").FullName;

    public OneHandWindowTests(XvfbDisplay display) => _display = display;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private void Keys(params string[] keys) => _display.XdoTool(new[] { "key", "--delay", "300" }.Concat(keys).ToArray());

    [SkippableFact]
    public void Level_05_is_finished_with_the_left_half_of_the_keyboard_and_its_undo_is_captioned()
    {
        Skip.If(_display.Unavailable is not null, _display.Unavailable);
        using var game = new GameProcess(new[] { "--data-dir", _folder, "--level", "5", "--size", "1200x800", "--frames", "5400" }, _display.Name);
        Assert.True(game.WaitForLog("level 5 started", Timeout), "the game did not start level 5:\n" + game.Stderr);
        Assert.True(game.WaitForLog("layout 1200x800 level 5", Timeout), "the level did not settle on screen:\n" + game.Stderr);
        _display.XdoTool("search", "--sync", "--onlyvisible", "--name", "Twinreach", "windowfocus", "--sync");

        // Escape, then D and S twice to "keys and speed" and Space; in the panel S ten times and D three
        // times to "all on the left hand", Space; Escape closes the panel, then the menu.
        // Each row reached is waited for, so no key lands before the menu or the panel is there to take it.
        game.SelectRows(_display, Timeout, ("Escape", "resume"), ("d", "high contrast: off"),
            ("s", Twinreach.Presentation.OnScreenArrows.Label(Twinreach.Presentation.OnScreenArrows.Mode)), ("s", "keys and speed"), ("space", "W"));
        Keys("s", "s", "s", "s", "s", "s", "s", "s", "s", "s", "d", "d");
        game.SelectRows(_display, Timeout, ("d", "all on the left hand"));
        Keys("space");
        game.SelectRows(_display, Timeout, ("Escape", "keys and speed"));
        Keys("Escape");

        // The block onto the button opens the door; E undoes that, and the caption says the door closed.
        Keys("d", "d");
        Assert.True(game.WaitForLog("caption button 1 pressed  ·  door 1 opened", Timeout), game.Stderr);
        Keys("e");
        Assert.True(game.WaitForLog("caption undo: door 1 closed  ·  button 1 let go", Timeout), game.Stderr);
        // X redoes (the preset's redo); then the left hand's last steps, Q to the right hand, and
        // W W W A to shake hands: without the preset's keys and one-hand mode the level stays unsolved.
        Keys("x", "w", "d", "q", "w", "w", "w", "a");
        Assert.True(game.WaitForLog("level 5 completed", Timeout), "one hand did not solve the level:\n" + game.Stderr);
        Assert.True(game.WaitForLog("level 5 solved in 8 moves", Timeout), game.Stderr);
    }
}
