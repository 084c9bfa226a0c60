/*
 * Checks undo and restart on the running board: what they restore, which sounds and events they
 * cause, and what they report to the game services. Each test plays keys through Replays.Play,
 * where u undoes and r restarts, and compares the state afterwards with the one before. The game
 * services client is a static, so the class puts a recording one in its place for the length of a
 * test and hands the earlier one back in Dispose. Tests that look at events note the count first
 * and read only what came after it.
 */
using Twinreach.Engine.Maths;
using Twinreach.Engine.Platform;
using Twinreach.Flow;
using Twinreach.Tests.Support;

namespace Twinreach.Tests.Board;

public sealed class UndoTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the earlier client before
    /// the constructor replaces it.
    /// </summary>
    private readonly IGameServicesClient _previous = PlatformServices.GameServices;
    private readonly RecordingGameServices _service = new();

    /// <summary>
    /// xUnit makes a new instance for each test case, so each one starts with an empty record of
    /// requests.
    /// </summary>
    public UndoTests() => PlatformServices.GameServices = _service;

    public void Dispose() => PlatformServices.GameServices = _previous;

    /// <summary>
    /// Keeps only the counters kept per level, so that other requests to the service do not disturb
    /// the comparisons.
    /// </summary>
    private IEnumerable<string> LevelEvents() => _service.Requests.Where(r => r.StartsWith("increment event_level_", StringComparison.Ordinal));

    /// <summary>
    /// The hands start at (2, 1) and (6, 1), each with three cells of length left, and can meet in
    /// the middle.
    /// </summary>
    private const string Corridor = """
        name: corridor
        left: right 3
        right: left 3
        map:
        #########
        #L.....R#
        #########
        """;

    [Fact]
    public void Undo_right_after_the_start_does_nothing_and_plays_nothing()
    {
        using var replay = Replays.Play(Corridor, "u");
        Assert.Empty(replay.Events);
        // An untouched level already holds two snapshots. Undo must not go below that floor.
        Assert.Equal(2, replay.Headless.StepStack.SnapshotCount());
    }

    [Fact]
    public void Undo_after_a_move_restores_board_and_hands_plays_its_sound_reports_and_saves()
    {
        using var replay = Replays.Play(Corridor, "d");
        // Cleared after the move, so that save data found at the end of the test can only come
        // from the undo.
        SaveLoadData.saveData = null;
        int from = replay.Events.Count;

        replay.More("u");
        var left = replay.Headless.Left;
        Assert.Equal(new CellCoord(2, 1), left.HandCell());
        Assert.Equal(3, left.LengthLeft());
        // The steps include the base, so an arm at its start has two: the base at (1, 1) and the
        // hand at (2, 1).
        Assert.Equal(2, left.Steps().Count);
        Assert.Null(replay.Hand(3, 1));
        Assert.Equal("L_hand", replay.Hand(2, 1));
        Assert.Equal(new[] { "PlaySFX undo", "CheckForButton" }, replay.EventsSince(from));
        Assert.Contains("increment event_level_00_undo 1", _service.Requests);
        Assert.Equal(0, SaveLoadData.saveData!.currentLevel);
    }

    [Fact]
    public void Restart_with_no_move_only_plays_its_sound()
    {
        // With nothing to take back, the restart is heard but not counted: neither the restart nor
        // the undo counter goes up.
        using var replay = Replays.Play(Corridor, "r");
        Assert.Equal(new[] { "PlaySFX restart" }, replay.Events);
        Assert.Empty(LevelEvents());
    }

    [Fact]
    public void Restart_after_moves_brings_back_the_start_reporting_restart_then_undo_without_the_undo_sound()
    {
        // Three moves by both hands, so a single restart has to take back more than the last one.
        using var replay = Replays.Play(Corridor, "ddj");
        int from = replay.Events.Count;
        replay.More("r");

        Assert.Equal(new[] { "CheckForButton", "PlaySFX restart" }, replay.EventsSince(from));
        // A restart raises the undo counter as well, but once and not once for each of the three
        // moves taken back.
        Assert.Equal(new[] { "increment event_level_00_restart 1", "increment event_level_00_undo 1" }, LevelEvents());
        Assert.Equal(2, replay.Headless.StepStack.SnapshotCount());
        Assert.Equal((new CellCoord(2, 1), new CellCoord(6, 1)), (replay.Headless.Left.HandCell(), replay.Headless.Right.HandCell()));
        Assert.True(LevelController.controlsEnabled);
    }

    [Fact]
    public void Restart_after_the_handshake_plays_its_sound_and_changes_nothing()
    {
        // The left hand reaches (4, 1), the right comes to (5, 1), and the last d joins them
        // there, which solves the level.
        using var replay = Replays.Play(Corridor, "ddjd");
        Assert.True(replay.Solved);
        int from = replay.Events.Count;
        replay.More("ru");
        // One event for two keys: the restart gives its sound, and the undo after it gives
        // nothing.
        Assert.Equal(new[] { "PlaySFX restart" }, replay.EventsSince(from));
        Assert.Equal("L_handshake", replay.Hand(5, 1));
    }

    [Fact]
    public void Undo_after_stepping_off_a_toggle_puts_the_hand_back_and_moves_no_door()
    {
        const string level = """
            name: toggle
            left: right 3
            right: left 1
            key: t = buttonToggle -> D
            key: D = doorClosed
            map:
            #######
            #..D..#
            #L.t.R#
            #######
            """;
        // The hand steps onto the toggle at (3, 1), which opens the door at (3, 2), and back off
        // to (2, 1). Undoing the second step sets it on the toggle again.
        using var replay = Replays.Play(level, "da");
        int from = replay.Events.Count;
        replay.More("u");
        // No door sound in the list: the hand's return must not act as a new press, and the door
        // stays open.
        Assert.Equal(new[] { "PlaySFX undo", "CheckForButton" }, replay.EventsSince(from));
        Assert.Equal(("L_handPressButton", "buttonTogglePressed", "doorOpen"), (replay.Hand(3, 1), replay.Button(3, 1), replay.Button(3, 2)));
        Assert.True(replay.Headless.Level.Pressed(0));
    }

    [Fact]
    public void Undo_after_a_base_push_restores_the_other_hand_and_later_pushes_leave_that_snapshot_alone()
    {
        const string level = """
            name: straight
            left: right 4
            right: right 3
            map:
            ##########
            #L.R.....#
            ##########
            """;
        // Each d pushes the right base one cell, from 3 to 4 to 5, with its hand one cell ahead.
        using var replay = Replays.Play(level, "dd");
        var right = replay.Headless.Right;
        Assert.Equal(new Vec3(5.5f, 1.5f, 0), right.GameObject.Position);

        replay.More("u");
        Assert.Equal(new Vec3(4.5f, 1.5f, 0), right.GameObject.Position);
        Assert.Equal(new[] { new CellCoord(4, 1), new CellCoord(5, 1) }, right.Steps().Select(s => s.position));
        Assert.Equal(new CellCoord(5, 1), right.HandCell());

        // Pushes again from the restored state, then undoes both pushes. If the push wrote into
        // the steps a snapshot still holds, the arm would not come back to (3, 1) and (4, 1).
        replay.More("d");
        replay.More("uu");
        Assert.Equal(new[] { new CellCoord(3, 1), new CellCoord(4, 1) }, right.Steps().Select(s => s.position));
        Assert.Equal("handBaseR", replay.Hand(3, 1));
        Assert.Equal(new Vec3(3.5f, 1.5f, 0), right.GameObject.Position);
    }

    [Fact]
    public void A_forced_restart_brings_back_the_start_even_during_the_first_move()
    {
        // Pushing the right base into the doorway takes the right hand off the held button.
        const string level = """
            name: crush
            left: right 4
            right: down 1
            key: a = buttonPressed -> D pressed
            key: D = doorOpen
            map:
            #######
            #.....#
            #L.RD.#
            #..a..#
            #######
            """;
        // On the first move nothing lies above the start to undo, yet the crushed base must not
        // stay in the closed door: the start comes back as it does later in the level.
        foreach (var moves in new[] { "d", "wsd" })
        {
            // Disposed at the end of each pass, so that two levels are never alive at once and
            // share the move requests.
            using var replay = Replays.Play(level, moves);
            Assert.Contains("ForceRestart", replay.Events);
            Assert.Contains("PlaySFX restart", replay.Events);
            // The push had put the base in the doorway at (4, 2) and the hand at (4, 1), off the
            // button. The base, the pressing hand and the open door must all be back.
            Assert.Equal(("handBaseR", "handPressButton", "doorOpen"), (replay.Hand(3, 2), replay.Hand(3, 1), replay.Button(4, 2)));
            Assert.Equal(new CellCoord(2, 2), replay.Headless.Left.HandCell());
            // Full length in both cases: in "wsd" the s draws the arm back in after the w.
            Assert.Equal(4, replay.Headless.Left.LengthLeft());
        }
    }

    [Fact]
    public void Undoing_step_by_step_brings_back_each_earlier_board_exactly_whichever_layers_each_move_changed()
    {
        // Pushes change the element and button layers; plain steps leave them alone, so snapshots share them.
        const string level = """
            name: push and press
            left: right 5
            right: left 3
            key: a = button -> D
            key: D = doorClosed
            map:
            ##########
            #L.B.a..R#
            ####D#####
            ##########
            """;
        const string moves = "ddjsw";
        using var replay = Replays.Play(level);
        // Entry 0 is the start and entry i the board after i moves.
        var boards = new List<string> { replay.Layers() };
        foreach (char move in moves)
        {
            replay.More(move.ToString());
            boards.Add(replay.Layers());
        }
        // Every move went ahead: the block onto the button, the door open, a step in and back out.
        Assert.All(boards.Zip(boards.Skip(1)), pair => Assert.NotEqual(pair.First, pair.Second));
        // Undoing move i + 1 must give entry i: the first undo is compared with entry 4, the last
        // with the start.
        for (int i = moves.Length - 1; i >= 0; i--)
        {
            replay.More("u");
            Assert.Equal(boards[i], replay.Layers());
        }
    }
}
