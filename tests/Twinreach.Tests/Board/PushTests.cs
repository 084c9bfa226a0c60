/*
 * Checks what a hand can shove along the board: a block, a loose hand, or the other hand's base
 * together with its arm. Each test draws a small map, plays a string of keys to set the scene,
 * sends the deciding key and reads back cells, hand positions and the count of moves. Cells count
 * from 0, x from the left and y from the bottom row. The keys w, a, s, d steer the left hand and
 * i, j, k, l the right one. A refused push shows as a move count that stays put.
 */
using Twinreach.Engine.Maths;
using Twinreach.Tests.Support;

namespace Twinreach.Tests.Board;

public sealed class PushTests
{
    // The left hand stands at (2, 1) and pushes the block at (3, 1) toward whatever is at (4, 1).
    [Theory]
    [InlineData(".", true, "pushable")]
    [InlineData("B", false, "pushable")]
    [InlineData("h", false, "pushableHand")]
    [InlineData("#", false, "wall")]
    [InlineData("c", false, null)]
    [InlineData("o", true, "pushable")]
    [InlineData("b", true, "pushable")]
    public void A_block_moves_onto_nothing_an_open_door_or_a_button_and_nothing_else(string behind, bool pushed, string? elementBehindAfter)
    {
        // The tested character lands in column 4, right behind the block in column 3. The right
        // hand rests at (5, 1), one cell left of its base.
        string level = $"""
            name: push
            left: right 4
            right: left 1
            key: c = doorClosed
            key: o = doorOpen
            key: b = button
            map:
            ########
            #L.B{behind}.R#
            ########
            """;
        using var replay = Replays.Play(level, "d");
        Assert.Equal(pushed ? 1 : 0, replay.Moves);
        // Doors and buttons are read with replay.Button, not replay.Element, so the closed door
        // gives null here although it stops the block.
        Assert.Equal(elementBehindAfter, replay.Element(4, 1));
        Assert.Equal(pushed ? null : "pushable", replay.Element(3, 1));
        // The hand follows into the cell the block leaves; when the block stays, so does the hand,
        // and no push sound may be heard.
        Assert.Equal(pushed ? new CellCoord(3, 1) : new CellCoord(2, 1), replay.Headless.Left.HandCell());
        Assert.Equal(pushed, replay.Events.Contains("PlaySFX blockPush"));
    }

    [Fact]
    public void A_loose_hand_is_pushed_like_a_block_and_keeps_its_rotation()
    {
        const string level = """
            name: loose
            left: right 4
            right: left 1
            key: H = pushableHand@90
            map:
            #########
            #L.H...R#
            #########
            """;
        // Two pushes take the loose hand from (3, 1) over (4, 1) to (5, 1); its 90 degrees must
        // travel with it each time.
        using var replay = Replays.Play(level, "dd");
        Assert.Equal("pushableHand", replay.Element(5, 1));
        Assert.Equal(90, replay.Rotation(replay.Headless.Level.elementTilemap, 5, 1));
    }

    // The block at (3, 1) has the right hand's base, an arm segment or the hand itself behind it.
    [Theory]
    [InlineData("#......#", "#L.BR..#", "up", "")]
    [InlineData("#...R..#", "#L.B...#", "down", "")]
    [InlineData("#......#", "#L.B.R.#", "left", "i")]
    public void A_block_is_not_pushed_onto_a_base_an_arm_or_a_hand(string upperRow, string lowerRow, string rightStart, string rightMoves)
    {
        string level = $"""
            name: onto arms
            left: right 4
            right: {rightStart} 3
            map:
            ########
            {upperRow}
            {lowerRow}
            ########
            """;
        using var replay = Replays.Play(level, rightMoves);
        // Guards the setup: the hand layer must hold something at (4, 1), or a refusal would prove
        // nothing about arms.
        Assert.NotNull(replay.Hand(4, 1));
        // Read after the setup, because the third case has already spent a move lifting the right
        // hand to (4, 2) to leave an arm segment at (4, 1).
        int moves = replay.Moves;
        replay.More("d");
        Assert.Equal(moves, replay.Moves);
        Assert.Equal("pushable", replay.Element(3, 1));
    }

    /// <summary>
    /// The left hand at (2, 1) touches the right base at (3, 1), whose own hand is at (4, 1) with
    /// three cells of length left. A single d is therefore a base push.
    /// </summary>
    private const string StraightArm = """
        name: straight
        left: right 3
        right: right 3
        map:
        ##########
        #L.R.....#
        ##########
        """;

    [Fact]
    public void Pushing_the_other_base_moves_its_whole_straight_arm_one_cell()
    {
        // The extra step gives the arm a middle segment, so that base, line and hand are all there
        // to be moved.
        using var replay = Replays.Play(StraightArm, "l");
        var right = replay.Headless.Right;
        Assert.Equal(new CellCoord(5, 1), right.HandCell());

        replay.More("d");
        // One move for l and one for the push: shifting three cells of arm still counts once.
        Assert.Equal(2, replay.Moves);
        Assert.Equal(new[] { new CellCoord(4, 1), new CellCoord(5, 1), new CellCoord(6, 1) }, right.Steps().Select(s => s.position));
        Assert.All(right.Steps(), s => Assert.Equal(Vec2.Right, s.direction));
        Assert.Equal(new CellCoord(6, 1), right.HandCell());
        // Being pushed costs the arm no length: 3 at the start, less 1 for its own step l, leaves
        // 2 before and after the push.
        Assert.Equal(2, right.LengthLeft());
        // The base's object stands at the centre of its cell, so cell (4, 1) is position (4.5,
        // 1.5).
        Assert.Equal(new Vec3(4.5f, 1.5f, 0), right.GameObject.Position);
        Assert.Equal(("handBaseR", "armLine", "hand"), (replay.Hand(4, 1), replay.Hand(5, 1), replay.Hand(6, 1)));
        Assert.Equal(270, replay.Rotation(replay.Headless.Level.handTilemap, 6, 1));
        Assert.Equal("L_hand", replay.Hand(3, 1));
        Assert.Contains("PlaySFX blockPush", replay.Events);
    }

    [Fact]
    public void A_base_push_is_refused_whole_when_any_cell_of_the_arm_would_hit_a_wall()
    {
        // The right arm reaches the far wall; pushing its base would push the hand into it.
        using var replay = Replays.Play(StraightArm.Replace("#L.R.....#", "#L.R..#..#"), "l");
        int moves = replay.Moves;
        replay.More("d");
        Assert.Equal(moves, replay.Moves);
        Assert.Equal(new[] { new CellCoord(3, 1), new CellCoord(4, 1), new CellCoord(5, 1) }, replay.Headless.Right.Steps().Select(s => s.position));
        Assert.Equal("handBaseR", replay.Hand(3, 1));
        // A refused push must not leave the hand marked as pushing.
        Assert.False(replay.Headless.Left.pushingArm);
    }

    [Fact]
    public void A_base_push_that_would_lay_the_other_arm_over_the_pushing_hand_is_refused()
    {
        // The right arm curls down round the left hand's base; pushing the right base up would
        // move the right hand onto the left base.
        const string level = """
            name: wrap
            left: up 3
            right: right 6
            map:
            #####
            #...#
            #R..#
            #...#
            #L..#
            #...#
            #####
            """;
        // The right hand goes from (2, 4) down to (2, 1) and then left to (1, 1), just under the
        // left base at (1, 2).
        using var replay = Replays.Play(level, "kkkj");
        Assert.Equal(new CellCoord(1, 1), replay.Headless.Right.HandCell());
        int moves = replay.Moves;

        // The left hand at (1, 3) pushes the base at (1, 4) up. The base itself has a free cell
        // above it; it is the far end of the arm that blocks the move.
        replay.More("w");
        Assert.Equal(moves, replay.Moves);
        Assert.Equal("L_handBase", replay.Hand(1, 2));
        Assert.Equal("hand", replay.Hand(1, 1));
        Assert.Equal("handBaseR", replay.Hand(1, 4));
    }

    [Fact]
    public void A_hand_never_pushes_its_own_base()
    {
        // The left arm curls round so its hand stands beside its own base.
        const string level = """
            name: own base
            left: right 5
            right: left 1
            map:
            #######
            #.....#
            #.L..R#
            #######
            """;
        using var replay = Replays.Play(level, "wa");
        Assert.Equal(new CellCoord(2, 2), replay.Headless.Left.HandCell());
        int moves = replay.Moves;
        // Two free steps, to (1, 2) and (1, 1), bring the hand to the left side of its base at (2,
        // 1). The d then aims straight at that base.
        replay.More("as");
        replay.More("d");
        Assert.Equal("L_handBaseR", replay.Hand(2, 1));
        Assert.Equal(new CellCoord(1, 1), replay.Headless.Left.HandCell());
        // Only the two steps of "as" count; the d against the base adds nothing.
        Assert.Equal(moves + 2, replay.Moves);
    }

    [Fact]
    public void A_hand_pushed_off_a_button_by_a_base_push_shows_its_plain_kind_again()
    {
        const string level = """
            name: off the button
            left: right 3
            right: right 2
            key: b = button
            map:
            #########
            #L.R.b..#
            #########
            """;
        // One step puts the right hand on the button at (5, 1), where it is drawn as a pressing
        // hand.
        using var replay = Replays.Play(level, "l");
        Assert.Equal("handPressButton", replay.Hand(5, 1));
        replay.More("d");
        // The hand left the button by being carried, not by a step of its own, and its tile must
        // still change back.
        Assert.Equal("hand", replay.Hand(6, 1));
        Assert.Equal(new CellCoord(6, 1), replay.Headless.Right.HandCell());
    }
}
