using Twinreach.Board.Model;
using Twinreach.Engine.Maths;
using Twinreach.Flow;
using Twinreach.Tests.Support;
using Twinreach.Tools;

namespace Twinreach.Tests.Board;

public sealed class ArmCutTests
{
    private static HeadlessLevel Start(string level, string moves)
    {
        var headless = Levels.Start(level);
        foreach (var token in ReplayScript.Parse(moves))
        {
            headless.Tap(token.IsLeftHand, token.Direction);
            headless.Advance(0.25f);
        }
        return headless;
    }

    private static string? HandAt(HeadlessLevel level, int x, int y) => level.Level.handTilemap.GetTile(new CellCoord(x, y))?.Name;

    [Fact]
    public void A_cut_in_the_middle_of_a_three_segment_arm_falls_away_outward_then_inward_and_one_undo_takes_it_back()
    {
        using var level = Start(Levels.HeldDoor, "ddd");
        using var events = new EventLog();
        level.Tap(leftHand: false, Vec2.Left);

        // At once: the cut cell is empty, the hand is a loose block facing right, controls are off.
        Assert.Equal(new[] { "PlaySFX buttomPress", "PlaySFX doorOpen", "ArmCut 3 2", "PlaySFX armCut", "CheckForButton", "PlaySFX handMove" }, events.Events);
        Assert.Null(HandAt(level, 3, 2));
        Assert.Equal("pushableHand", level.Level.elementTilemap.GetTile(new CellCoord(5, 2))!.Name);
        Assert.Equal(270, ReplayJson.RotationDegrees(level.Level.elementTilemap.GetTransformMatrix(new CellCoord(5, 2))));
        Assert.False(LevelController.controlsEnabled);
        Assert.True(LevelController.hasCutArmThisAttempt);
        Assert.True(LevelController.hasCutArmThisLevel);

        // Input during the fall does nothing and makes no sound.
        events.Events.Clear();
        level.Tap(leftHand: false, Vec2.Up);
        level.StepStack.GoBackOneSnapshot();
        level.StepStack.RestartLevel();
        Assert.Empty(events.Events);

        for (int frame = 0; frame < 11; frame++)
            level.Frame();
        Assert.Equal("L_armLine", HandAt(level, 4, 2));
        level.Frame();
        Assert.Null(HandAt(level, 4, 2));
        Assert.Equal(new[] { "SpawnAtPos 4.5 2.5 0", "PlaySFX armDisappear" }, events.Events);

        for (int frame = 0; frame < 11; frame++)
            level.Frame();
        Assert.Equal("L_armLine", HandAt(level, 2, 2));
        level.Frame();
        Assert.Equal("L_hand", HandAt(level, 2, 2));
        Assert.Equal(new[] { "SpawnAtPos 4.5 2.5 0", "PlaySFX armDisappear", "SpawnAtPos 2.5 2.5 0", "PlaySFX armDisappear", "CheckForButton" }, events.Events);
        Assert.Equal(5, level.Left.LengthLeft());
        Assert.True(LevelController.controlsEnabled);
        Assert.True(level.StepStack.canRestart);
        Assert.False(LevelController.hasCutArmThisAttempt);

        level.StepStack.GoBackOne();
        Assert.Equal(new CellCoord(5, 2), level.Left.HandCell());
        Assert.Equal("L_armLine", HandAt(level, 3, 2));
        Assert.Equal("handPressButton", HandAt(level, 3, 1));
        Assert.Null(level.Level.elementTilemap.GetTile(new CellCoord(5, 2)));
        Assert.Equal("doorOpen", level.Level.buttonTilemap.GetTile(new CellCoord(3, 2))!.Name);
        Assert.False(LevelController.hasCutArmThisLevel);
    }

    [Fact]
    public void A_cut_on_the_hand_itself_leaves_no_loose_hand_and_the_arm_vanishes_back_to_the_base()
    {
        using var level = Start(Levels.HeldDoor, "d");
        Assert.Equal(new CellCoord(3, 2), level.Left.HandCell());
        level.Tap(leftHand: false, Vec2.Left);

        Assert.Null(HandAt(level, 3, 2));
        Assert.Null(level.Level.elementTilemap.GetTile(new CellCoord(3, 2)));
        Assert.Equal("L_armLine", HandAt(level, 2, 2));
        level.Advance(0.2f);
        Assert.Equal("L_hand", HandAt(level, 2, 2));
        Assert.Equal(2, level.Left.Steps().Count);
    }

    // The left hand's first cell is the doorway itself.
    private const string DoorAtTheBase = """
        name: door at the base
        left: right 3
        right: left 2
        key: a = buttonPressed -> D pressed
        key: D = doorOpen
        map:
        #########
        #LD.....#
        #.aR....#
        #########
        """;

    [Fact]
    public void A_door_closing_on_a_hand_next_to_its_base_restarts_the_level_and_controls_return_two_seconds_later()
    {
        using var level = Start(DoorAtTheBase, "da");
        using var events = new EventLog();
        level.Tap(leftHand: false, Vec2.Left);

        Assert.Contains("ArmCut 2 2", events.Events);
        Assert.Contains("ForceRestart", events.Events);
        Assert.Contains("PlaySFX restart", events.Events);
        Assert.DoesNotContain("PlaySFX armCut", events.Events);
        Assert.Equal(new CellCoord(2, 1), level.Right.HandCell());
        Assert.Equal("doorOpen", level.Level.buttonTilemap.GetTile(new CellCoord(2, 2))!.Name);
        Assert.True(LevelController.hasCutArmThisLevel);
        Assert.True(LevelController.hasCutArmThisAttempt);

        Assert.False(LevelController.controlsEnabled);
        level.Advance(1.9f);
        Assert.False(LevelController.controlsEnabled);
        level.Advance(0.15f);
        Assert.True(LevelController.controlsEnabled);
        Assert.True(level.StepStack.canRestart);
    }

    [Fact]
    public void A_one_segment_arm_cut_in_its_first_cell_needs_no_wait_and_restarts_since_the_hand_cannot_stand_in_the_closed_door()
    {
        using var level = Start(DoorAtTheBase, "d");
        using var events = new EventLog();
        level.Tap(leftHand: false, Vec2.Left);

        // Everything happened inside the one move: no segment waited to vanish.
        Assert.Contains("PlaySFX armCut", events.Events);
        Assert.Contains("ForceRestart", events.Events);
        Assert.DoesNotContain("SpawnAtPos 2.5 2.5 0", events.Events);
        Assert.Equal(new CellCoord(2, 2), level.Left.HandCell());
        Assert.Equal("L_hand", HandAt(level, 2, 2));
        Assert.True(LevelController.hasCutArmThisAttempt);
        // The restart put the level's start back: the undo list holds the start alone.
        Assert.Equal(new BoardModel(level.Data).Position(), level.Level.model.Position());
        Assert.Equal(2, level.StepStack.SnapshotCount());

        // The right hand hears the cut after the left one has finished with it and turns control
        // off; control comes back on the next frame rather than never.
        Assert.False(LevelController.controlsEnabled);
        level.Frame();
        Assert.True(LevelController.controlsEnabled);
        Assert.True(level.StepStack.canRestart);
    }

    [Fact]
    public void A_forced_restart_while_an_arm_falls_away_ends_the_fall_and_leaves_the_start_as_it_was()
    {
        using var level = Start(Levels.HeldDoor, "ddd");
        level.Tap(leftHand: false, Vec2.Left);
        level.Advance(0.25f);
        Assert.Null(HandAt(level, 4, 2));

        using var events = new EventLog();
        level.Level.PlayForcedRestart();
        level.Advance(1f);

        // Nothing of the old cut goes on over the restored board.
        Assert.DoesNotContain("PlaySFX armDisappear", events.Events);

        Assert.Equal(2, level.Left.Steps().Count);
        Assert.Equal(new CellCoord(2, 2), level.Left.HandCell());
        Assert.Equal("L_hand", HandAt(level, 2, 2));
        Assert.Null(level.Level.elementTilemap.GetTile(new CellCoord(5, 2)));
        Assert.True(LevelController.controlsEnabled);
        level.Tap(leftHand: true, Vec2.Right);
        Assert.Equal(new CellCoord(3, 2), level.Left.HandCell());
    }

    // Stepping onto g shuts D, E and F at once: E cuts the right arm and D the left one, and the
    // right arm is the longer, so it is still falling when the left hand is back.
    internal const string DoubleCut = """
        name: double cut
        left: right 6
        right: right 5
        key: p = button -> E
        key: g = button -> D E F
        key: q = button -> G
        key: D = doorOpen
        key: E = doorClosed
        key: F = doorClosed
        key: G = doorClosed
        map:
        ############
        #gD..F.G.Eq#
        ###.####.###
        ##L.####.###
        ###.R..p.###
        ############
        """;

    [Fact]
    public void When_one_door_cuts_both_arms_play_waits_for_both_and_one_undo_goes_back_before_the_cut()
    {
        using var replay = Replays.Play(DoubleCut, "sdddiiillaaawwwa");
        string beforeCut = replay.Layers();
        replay.More("a");
        Assert.Equal(2, replay.Events.Count(e => e.StartsWith("ArmCut", StringComparison.Ordinal)));

        // The left arm is gone after 0.6 s, the right one after 0.8 s. At 0.75 s the left hand is
        // back at its base, yet its move waits for the right arm.
        replay.More("jj");
        Assert.False(replay.Headless.Left.IsCutting);
        Assert.True(replay.Headless.Right.IsCutting);
        Assert.False(LevelController.controlsEnabled);
        int moves = replay.Moves;
        replay.More("w");
        Assert.Equal(moves, replay.Moves);
        replay.More(".");
        Assert.True(LevelController.controlsEnabled);
        string afterCut = replay.Layers();
        Assert.DoesNotContain("arm", afterCut.Split('|')[0], StringComparison.OrdinalIgnoreCase);

        replay.More("u");
        Assert.Equal(beforeCut, replay.Layers());
    }
}
