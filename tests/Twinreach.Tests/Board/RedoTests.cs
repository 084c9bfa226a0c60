using Twinreach.Tests.Support;
using Twinreach.Tools;

namespace Twinreach.Tests.Board;

/// <summary>Redo beside undo and restart: on the scene components, in the replay and in the rules model.</summary>
public sealed class RedoTests
{
    // The left hand reaches the button in two steps and opens the door; the right hand waits behind it.
    private const string HoldTheDoor = """
        name: hold the door
        left: right 4
        right: left 3
        key: a = button -> D
        key: D = doorClosed
        map:
        #########
        #...B...#
        #L..a.D.R
        #########
        """;

    /// <summary>The board, both hands, the buttons and the undo stack's depth: what a player could tell apart.</summary>
    private static string Position(ReplayRunner replay)
    {
        var headless = replay.Headless;
        string Hand(Twinreach.Board.HandMovement hand) =>
            $"{hand.HandCell()} {hand.LengthLeft()} " + string.Join(" ", hand.Steps().Select(s => $"{s.position}{s.direction}"));
        return string.Join(" / ", replay.Layers(), Hand(headless.Left), Hand(headless.Right),
            string.Join("", headless.Level.Pressed().Select(p => p ? '1' : '0')),
            headless.StepStack.SnapshotCount(), replay.Solved);
    }

    [Theory]
    [InlineData("ddu y", "dd")]          // redo plays the undone move again
    [InlineData("dduu yy", "dd")]        // one undone move at a time, the last undone first
    [InlineData("dduu y", "d")]
    [InlineData("ddr yy", "dd")]         // after a restart, forward through the moves made before it
    [InlineData("ddr y", "d")]
    [InlineData("ddrr yy", "dd")]        // a restart with nothing to take back keeps what redo can bring
    [InlineData("ddu r yy", "dd")]       // the undone move stays behind the ones the restart took
    [InlineData("ddu yyy", "dd")]        // nothing more to bring back: redo does nothing
    [InlineData("ddu w y", "dw")]        // a new move clears what redo could bring back
    [InlineData("ddr w yy", "w")]
    [InlineData("y", "")]
    public void Redo_ends_where_the_moves_it_brings_back_end(string withRedo, string without)
    {
        // One level at a time: the move requests of a second level would reach the first one's hands too.
        string redone, played;
        using (var replay = Replays.Play(HoldTheDoor, withRedo))
            redone = Position(replay);
        using (var replay = Replays.Play(HoldTheDoor, without))
            played = Position(replay);
        Assert.Equal(played, redone);
    }

    [Fact]
    public void A_redo_sounds_as_the_move_and_passes_the_buttons_again_while_undo_and_restart_stay_as_they_were()
    {
        using var replay = Replays.Play(HoldTheDoor, "ddu");
        int from = replay.Events.Count;
        replay.More("y");
        Assert.Equal(new[] { "PlaySFX handMove", "CheckForButton" }, replay.EventsSince(from));
        Assert.Equal("doorOpen", replay.Button(6, 1));
        Assert.Equal(0, replay.Headless.StepStack.RedoCount());

        // Undo and restart keep their own sounds and floor after a redo.
        from = replay.Events.Count;
        replay.More("r");
        Assert.Equal(3 - 1, replay.Headless.StepStack.SnapshotCount());
        Assert.Equal("PlaySFX restart", replay.EventsSince(from)[^1]);
        Assert.Equal(2, replay.Headless.StepStack.RedoCount());
        replay.More("uuu");
        Assert.Equal(2, replay.Headless.StepStack.SnapshotCount());
    }

    [Fact]
    public void Redo_waits_while_play_is_frozen_after_the_handshake()
    {
        // The left hand opens the door, the right walks through, and the left steps off the button into it.
        using var replay = Replays.Play(HoldTheDoor, "ddjjd");
        Assert.True(replay.Solved);
        int snapshots = replay.Headless.StepStack.SnapshotCount();
        replay.More("uy");
        Assert.Equal(snapshots, replay.Headless.StepStack.SnapshotCount());
    }

    [Theory]
    [InlineData("ddu y")]
    [InlineData("dduu yy u y")]
    [InlineData("ddr yy")]
    [InlineData("ddjr yyy u y")]
    [InlineData("ddu w y")]
    [InlineData("ddjjd uy")]
    public void The_rules_model_redoes_as_the_scene_does(string moves)
    {
        Assert.Null(ModelDifferential.FirstDifference(Levels.Parse(HoldTheDoor), moves));
    }
}
