/*
 * Checks the rules for one step of a hand: extending, retracting, pushing, shaking hands and being
 * refused. Play parses a level drawn as text, runs a string of keys and returns the live runner,
 * so a test can check the board, play more keys on it and check again. The keys w, a, s and d move
 * the left hand and i, j, k and l the right. A refused step adds nothing to Moves, which is how
 * many tests tell it from one that happened. Cells count from 0 at the bottom left, and a hand
 * starts one cell ahead of its base.
 */
using Twinreach.Engine.Maths;
using Twinreach.Tests.Support;
using Twinreach.Tools;

namespace Twinreach.Tests.Board;

/// <summary>Single steps of a hand: what blocks them, what they draw, and what they set off.</summary>
public sealed class MoveTests
{
    /// <summary>
    /// The caller owns the runner and must dispose it. Later calls to its Play carry on from the
    /// board these moves left.
    /// </summary>
    private static ReplayRunner Play(string level, string moves)
    {
        var replay = new ReplayRunner(Levels.Parse(level));
        replay.Play(ReplayScript.Parse(moves));
        return replay;
    }

    private const string Corridor = """
        name: corridor
        left: right 3
        right: left 3
        map:
        ##########
        #L......R#
        ##########
        """;

    [Fact]
    public void A_hand_cannot_step_onto_its_base_but_can_retract_a_segment_it_laid()
    {
        // The left hand is at (2, 1) and its base at (1, 1), so this first key aims at the base.
        using var replay = Play(Corridor, "a");
        var left = replay.Headless.Left;
        Assert.Equal(0, replay.Moves);
        Assert.Equal(new CellCoord(2, 1), left.HandCell());

        // Out to (3, 1) and back. Both steps count as moves, but the unit of length is returned
        // and the segment is wiped from the layer.
        replay.Play(ReplayScript.Parse("da"));
        Assert.Equal(2, replay.Moves);
        Assert.Equal(new CellCoord(2, 1), left.HandCell());
        Assert.Equal(3, left.LengthLeft());
        Assert.Equal(2, left.Steps().Count);
        Assert.Null(replay.Headless.Level.handTilemap.GetTile(new CellCoord(3, 1)));
        Assert.Equal("L_hand", replay.Headless.Level.handTilemap.GetTile(new CellCoord(2, 1))!.Name);
    }

    [Fact]
    public void A_spent_arm_can_still_retract_but_not_extend()
    {
        // Three units take the hand from (2, 1) to (5, 1). The fourth key is refused for lack of
        // length alone, since (6, 1) is free.
        using var replay = Play(Corridor, "dddd");
        Assert.Equal(0, replay.Headless.Left.LengthLeft());
        Assert.Equal(3, replay.Moves);
        Assert.Equal(new[] { "PlaySFX handNotMove" }, replay.Events.TakeLast(1));

        // Retracting is a move of its own, the fourth, and gives one unit back.
        replay.Play(ReplayScript.Parse("a"));
        Assert.Equal(4, replay.Moves);
        Assert.Equal(1, replay.Headless.Left.LengthLeft());
    }

    [Fact]
    public void A_spent_arm_cannot_even_shake_hands()
    {
        // The right hand backs up to face the left one; the left hand spends its last unit getting there.
        using var replay = Play(Corridor, "ddjjld");
        // The hands are now side by side at (5, 1) and (6, 1), facing each other, so length is all
        // that is missing for the handshake.
        Assert.Equal(0, replay.Headless.Left.LengthLeft());
        int moves = replay.Moves;
        replay.Play(ReplayScript.Parse("d"));
        Assert.False(replay.Solved);
        Assert.Equal(moves, replay.Moves);
    }

    [Fact]
    public void A_retraction_faces_the_way_the_hand_first_entered_the_cell()
    {
        const string open = """
            name: open
            left: up 4
            right: down 1
            map:
            #######
            #....R#
            #.....#
            #.....#
            #L....#
            #######
            """;
        // The hand goes up to (1, 3), right to (2, 3) and back. It must face up again, angle 0, as
        // when it first entered (1, 3), and not left, the way it just moved.
        using var replay = Play(open, "wda");
        var layer = replay.Headless.Level.handTilemap;
        var hand = replay.Headless.Left.HandCell();
        Assert.Equal(new CellCoord(1, 3), hand);
        Assert.Equal(0, ReplayJson.RotationDegrees(layer.GetTransformMatrix(hand)));
    }

    [Fact]
    public void Extending_into_any_arm_is_refused()
    {
        const string loop = """
            name: loop
            left: up 6
            right: left 3
            map:
            #######
            #.....#
            #.....#
            #L...R#
            #######
            """;
        // The left arm curls round; stepping left onto its own first segment (not the cell it came from) is refused.
        using var replay = Play(loop, "wdsj");
        // The hand is at (2, 2) with 3 of its 6 units left, so the refusal below can't come from a
        // spent arm.
        int movesBefore = replay.Moves;
        replay.Play(ReplayScript.Parse("a"));
        Assert.Equal(movesBefore, replay.Moves);
        Assert.Equal(new CellCoord(2, 2), replay.Headless.Left.HandCell());
    }

    [Fact]
    public void Extending_into_the_other_hands_arm_is_refused()
    {
        const string cross = """
            name: cross
            left: down 3
            right: left 4
            map:
            #######
            #.L...#
            #.....#
            #....R#
            #######
            """;
        // The right hand runs along the bottom row from (4, 1) to (1, 1) and leaves a segment at
        // (2, 1), right below the left hand.
        using var replay = Play(cross, "jjj");
        Assert.Equal("armLine", replay.Headless.Level.handTilemap.GetTile(new CellCoord(2, 1))!.Name);
        replay.Play(ReplayScript.Parse("s"));
        Assert.Equal(3, replay.Moves);
        Assert.Equal(new CellCoord(2, 2), replay.Headless.Left.HandCell());
    }

    [Theory]
    [InlineData("o", true)]
    [InlineData("_", true)]
    [InlineData("|", false)]
    [InlineData("#", false)]
    public void Buttons_and_open_doors_let_a_hand_in_while_closed_doors_and_walls_do_not(string symbol, bool moves)
    {
        // The test's symbols are not the level's letters: "o" stands for the button, which the
        // level calls b, while the level's own o is the open door that "_" stands for.
        string cell = symbol switch { "o" => "b", "_" => "o", "|" => "c", _ => "#" };
        // The three keys are declared in every case, though the map uses one at most.
        string level = $"""
            name: things
            left: right 3
            right: left 1
            key: b = button
            key: o = doorOpen
            key: c = doorClosed
            map:
            #######
            #L.{cell}.R#
            #######
            """;
        using var replay = Play(level, "d");
        Assert.Equal(moves ? 1 : 0, replay.Moves);
    }

    /// <summary>
    /// The left hand starts at (2, 2) and the right hand at (5, 2), above its base.
    /// </summary>
    private const string FacingPair = """
        name: facing
        left: right 3
        right: up 3
        map:
        ########
        #......#
        #L.....#
        #....R.#
        ########
        """;

    [Fact]
    public void Hands_shake_only_when_facing_each_other_and_the_clap_comes_before_the_move_sound()
    {
        // The right hand stands above its base facing up; the left hand comes from the left.
        using var sideways = Play(FacingPair, "ddd");
        // Two steps reach (4, 2). The third runs into the right hand, which faces up, and is
        // refused although the left hand has a unit left.
        Assert.Equal(2, sideways.Moves);
        Assert.False(sideways.Solved);

        // The right hand first goes up and then left to (4, 3), so it faces left. The left hand
        // reaches (3, 3), and its last unit is the step right into the other hand.
        using var replay = Play(FacingPair, "ij" + "dwd");
        Assert.True(replay.Solved);
        int clap = replay.Events.ToList().IndexOf("PlaySFX endingClap");
        Assert.True(clap >= 0);
        // LevelComplete follows the clap directly, and the move sound still closes the list, so a
        // listener to LevelComplete runs before the step has finished.
        Assert.Equal("LevelComplete", replay.Events[clap + 1]);
        Assert.Equal("PlaySFX handMove", replay.Events[^1]);
        var layer = replay.Headless.Level.handTilemap;
        var mover = replay.Headless.Left.HandCell();
        Assert.Equal("L_handshake", layer.GetTile(mover)!.Name);
        // 270 is facing right, the way the last step went.
        Assert.Equal(270, ReplayJson.RotationDegrees(layer.GetTransformMatrix(mover)));
    }

    [Fact]
    public void After_the_handshake_no_request_moves_a_hand()
    {
        // Two steps each bring the hands to (4, 1) and (5, 1), and the fifth key shakes them.
        using var replay = Play(Corridor, "ddjjd");
        Assert.True(replay.Solved);
        int moves = replay.Moves;
        // The first key would retract the left arm, which is otherwise allowed even when the arm
        // is spent, so the refusal comes from the level being solved.
        replay.Play(ReplayScript.Parse("ajk"));
        Assert.Equal(moves, replay.Moves);
    }

    [Fact]
    public void A_hand_standing_on_a_button_cannot_be_shaken()
    {
        const string level = """
            name: pressed
            left: right 3
            right: left 3
            key: b = button
            map:
            #########
            #L..b..R#
            #########
            """;
        // The left hand stops at (3, 1) and the right one on the button at (4, 1). They face each
        // other with length to spare, so the button is the one thing that prevents the handshake.
        using var replay = Play(level, "djj");
        Assert.Equal("handPressButton", replay.Headless.Level.handTilemap.GetTile(new CellCoord(4, 1))!.Name);
        replay.Play(ReplayScript.Parse("d"));
        Assert.False(replay.Solved);
    }

    [Fact]
    public void A_successful_step_runs_the_button_pass_and_one_snapshot_and_a_refused_one_does_neither()
    {
        using var replay = Play(Corridor, "d");
        Assert.Equal(new[] { "CheckForButton", "PlaySFX handMove" }, replay.Events);
        // A started level already holds 2 snapshots, so one step makes 3.
        Assert.Equal(3, replay.Headless.StepStack.SnapshotCount());

        // Only the first of these keys retracts; the others aim at the base and are refused, so
        // the count grows by one to 4.
        replay.Play(ReplayScript.Parse("a a"));
        replay.Play(ReplayScript.Parse("a"));
        Assert.Equal(4, replay.Headless.StepStack.SnapshotCount());
        Assert.Equal("PlaySFX handNotMove", replay.Events[^1]);
    }

    [Fact]
    public void A_block_with_a_block_behind_it_stops_the_push_and_the_step()
    {
        const string level = """
            name: blocks
            left: right 4
            right: left 1
            map:
            ########
            #L.BB.R#
            ########
            """;
        // The hand at (2, 1) pushes the block at (3, 1) against the one at (4, 1). The free cell
        // beyond at (5, 1) is held by the right hand, but the second block alone is what the push
        // meets first.
        using var replay = Play(level, "d");
        Assert.Equal(0, replay.Moves);
        Assert.Equal("pushable", replay.Headless.Level.elementTilemap.GetTile(new CellCoord(3, 1))!.Name);
        Assert.Equal(new CellCoord(2, 1), replay.Headless.Left.HandCell());
    }
}
