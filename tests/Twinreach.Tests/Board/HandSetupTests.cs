/*
 * Checks how a level sets its hands up when it starts and how tiles are turned to follow an arm.
 * OpenLevel draws one board with the left base at (3, 4) and the right base at (6, 4), and the
 * tests vary the start directions and the left arm's length. Some tests start a HeadlessLevel and
 * look at it directly, others play keys through a ReplayRunner first; both read the hand layer
 * through Cell as a tile name and an angle in degrees. Cells count from 0 at the bottom left, and
 * angles grow anticlockwise.
 */
using Twinreach.Board;
using Twinreach.Content;
using Twinreach.Engine.Maths;
using Twinreach.Flow;
using Twinreach.Tests.Support;
using Twinreach.Tools;

namespace Twinreach.Tests.Board;

public sealed class HandSetupTests
{
    // Both hands in open space, so any start direction is free.
    private static string OpenLevel(string left, string right, int leftLength = 3) => $"""
        name: open
        left: {left} {leftLength}
        right: {right} 3
        map:
        #########
        #.......#
        #.......#
        #.......#
        #..L..R.#
        #.......#
        #.......#
        #.......#
        #########
        """;

    /// <summary>
    /// Reads one cell of the hand layer as a pair, so a wrong tile and a wrong angle show up in the
    /// same assertion. The cell must hold a tile; an empty one fails on the null and not on the
    /// comparison.
    /// </summary>
    private static (string Kind, int Rotation) Cell(HeadlessLevel level, CellCoord cell) =>
        (level.Level.handTilemap.GetTile(cell)!.Name, ReplayJson.RotationDegrees(level.Level.handTilemap.GetTransformMatrix(cell)));

    /// <summary>
    /// Tiles that end in R point right when unturned and the others point left, so the same
    /// direction needs different angles: up is 270 for L_handBase but 90 for handBaseR. The hands
    /// also switch kinds differently: the left one uses its R tile just for right, the right one
    /// uses its plain tile just for left.
    /// </summary>
    [Theory]
    [InlineData("up", "L_handBase", 270, "handBaseR", 90)]
    [InlineData("down", "L_handBase", 90, "handBaseR", 270)]
    [InlineData("left", "L_handBase", 0, "handBase", 0)]
    [InlineData("right", "L_handBaseR", 0, "handBaseR", 0)]
    public void Each_start_direction_draws_its_base_kind_at_its_rotation(string direction, string leftKind, int leftAngle, string rightKind, int rightAngle)
    {
        using var level = Levels.Start(OpenLevel(direction, direction));
        Assert.Equal((leftKind, leftAngle), Cell(level, level.Left.Steps()[0].position));
        Assert.Equal((rightKind, rightAngle), Cell(level, level.Right.Steps()[0].position));
    }

    /// <summary>
    /// The two floats are the unit vector of the start direction, with y pointing up.
    /// </summary>
    [Theory]
    [InlineData("up", 0f, 1f)]
    [InlineData("down", 0f, -1f)]
    [InlineData("left", -1f, 0f)]
    [InlineData("right", 1f, 0f)]
    public void The_length_label_sits_in_its_base_s_own_cell_away_from_the_side_the_arm_leaves_by(string direction, float armX, float armY)
    {
        using var level = Levels.Start(OpenLevel(direction, direction));
        foreach (var hand in new[] { level.Left, level.Right })
        {
            // In cells from the base's centre: the label canvas is a tenth of a cell a unit.
            var at = hand.textPositioner!.rectTrans.AnchoredPosition * Twinreach.Content.LevelTemplate.LabelCanvasScale;
            // The label's box is sized to its text: as tall as its font, as wide as its digits.
            var half = hand.textPositioner.rectTrans.Size * (Twinreach.Content.LevelTemplate.LabelCanvasScale / 2);
            // Guards the check below: a box smaller than its text would fit the cell even if the
            // digits did not.
            Assert.True(half.Y >= Twinreach.Content.LevelTemplate.LengthFontSize * Twinreach.Content.LevelTemplate.LabelCanvasScale / 2, $"the label's box {half} is lower than its text");
            // A cell reaches half a unit from its centre on each axis, so a label centred 0.3 away
            // may be at most 0.2 in half size.
            Assert.True(MathF.Abs(at.X) + half.X <= 0.5f && MathF.Abs(at.Y) + half.Y <= 0.5f, $"the label at {at} leaves its base's cell");
            // A negative dot product means the label lies opposite the arm. For up, the vector (0,
            // 1) leaves at.Y, which must be below zero.
            Assert.True(at.X * armX + at.Y * armY < 0, $"the label at {at} is on the side the arm leaves by ({direction})");
        }
    }

    [Fact]
    public void A_started_hand_has_base_and_hand_with_its_full_length_and_two_snapshots_exist()
    {
        using var level = Levels.Start(OpenLevel("up", "left", leftLength: 5));
        var left = level.Left;
        // The base and the hand's first cell are both steps already, and that first cell costs no
        // length: 5 are still left below.
        Assert.Equal(2, left.Steps().Count);
        Assert.All(left.Steps(), s => Assert.Equal(Vec2.Up, s.direction));
        Assert.Equal(new CellCoord(3, 5), left.HandCell());
        Assert.Equal(5, left.LengthLeft());
        Assert.Equal("5", left.lengthText!.Text);
        // A hand tile points up when unturned, so the right hand, which faces left, is at 90.
        Assert.Equal(("L_hand", 0), Cell(level, left.HandCell()));
        Assert.Equal(("hand", 90), Cell(level, level.Right.HandCell()));
        Assert.Equal(2, level.StepStack.SnapshotCount());
        // The hand's object stands at the centre of its base cell (3, 4), not at the hand's cell.
        Assert.Equal(new Vec3(3.5f, 4.5f, 0), left.GameObject.Position);
    }

    // Rows: the step that entered the cell; columns: the step that left it (reverse pairs cannot occur).
    [Theory]
    [InlineData("up", 'w', "L_armLine", 0)]
    [InlineData("up", 'a', "L_armBend", 270)]
    [InlineData("up", 'd', "L_armBend", 0)]
    [InlineData("down", 's', "L_armLine", 0)]
    [InlineData("down", 'a', "L_armBend", 180)]
    [InlineData("down", 'd', "L_armBend", 90)]
    [InlineData("left", 'w', "L_armBend", 90)]
    [InlineData("left", 's', "L_armBend", 0)]
    [InlineData("left", 'a', "L_armLine", 90)]
    [InlineData("right", 'w', "L_armBend", 180)]
    [InlineData("right", 's', "L_armBend", 270)]
    [InlineData("right", 'd', "L_armLine", 90)]
    public void The_segment_left_behind_follows_the_two_steps_through_its_cell(string entered, char left, string kind, int angle)
    {
        // The start direction serves as the step that entered the first cell, and the played key
        // is the step that leaves it. The right hand faces up to keep out of the way.
        using var replay = new ReplayRunner(Levels.Parse(OpenLevel(entered, "up")));
        var firstCell = replay.Headless.Left.HandCell();
        replay.Play(ReplayScript.Parse(left.ToString()));
        // An unturned bend joins the bottom and right sides, so up then right and left then down
        // both give 0: the same two sides are open.
        Assert.Equal((kind, angle), Cell(replay.Headless, firstCell));
    }

    [Fact]
    public void Up_right_right_from_a_hand_facing_up_lays_line_bend_line_and_faces_right()
    {
        using var replay = new ReplayRunner(Levels.Parse(OpenLevel("up", "left", leftLength: 5)));
        // The hand goes from (3, 5) through (3, 6) and (4, 6) to (5, 6), and each cell it leaves
        // gets the segment checked below.
        replay.Play(ReplayScript.Parse("wdd"));
        var level = replay.Headless;
        Assert.Equal(("L_armLine", 0), Cell(level, new CellCoord(3, 5)));
        Assert.Equal(("L_armBend", 0), Cell(level, new CellCoord(3, 6)));
        Assert.Equal(("L_armLine", 90), Cell(level, new CellCoord(4, 6)));
        Assert.Equal(("L_hand", 270), Cell(level, new CellCoord(5, 6)));
    }

    [Fact]
    public void Spending_the_last_unit_shows_a_zero_in_the_warning_colour_and_punches_the_label()
    {
        var data = Levels.Parse(OpenLevel("right", "left", leftLength: 1));
        using var level = new HeadlessLevel(data);
        LevelController.noLengthRemainingColor = new Rgba(1f, 0.5f, 0f, 1f);
        level.Start();
        var label = level.Left.lengthText!;

        // The hands start face to face at (4, 4) and (5, 4), so this step runs into the right hand
        // and is a handshake as well; it still spends the unit.
        level.Tap(leftHand: true, Vec2.Right);
        // The colour is written as hex without its alpha: 1 becomes FF, 0.5 becomes 80 and 0
        // becomes 00.
        Assert.Equal("<color=#FF8000>0</color>", label.Text);
        level.Advance(0.05f);
        Assert.NotEqual(Vec3.One, label.GameObject.LocalScale);
        // The punch must be running after 0.05 seconds and be over, with the scale exactly
        // restored, by 0.35.
        level.Advance(0.3f);
        Assert.Equal(Vec3.One, label.GameObject.LocalScale);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0f, -1f)]
    [InlineData(-1f, 0f)]
    [InlineData(1f, 0f)]
    public void A_tile_turned_to_face_a_direction_reads_back_as_that_direction(float x, float y)
    {
        var direction = new Vec2(x, y);
        // The angle goes through a matrix and back because a tile's turn is read from its matrix,
        // so the two conversions must agree on what comes out of it.
        var euler = CellMatrix.Rotation(HandMovement.DirectionToEuler(direction)).ToEuler();
        Assert.Equal(new Vec3(x, y, 0), HandMovement.EulerToDirection(euler));
    }

    [Fact]
    public void A_hand_whose_first_cell_holds_a_closed_door_is_not_placed_and_the_level_restarts()
    {
        // The loader refuses such a file, so the board is made by hand here.
        var data = Levels.Parse(OpenLevel("right", "left"));
        data = data with { Buttons = data.Buttons.Append(new PlacedTile(new CellCoord(4, 4), "doorClosed", 0)).ToList() };
        // The log is created before the level starts so that it catches events raised during the
        // start.
        using var events = new EventLog();
        using var level = new HeadlessLevel(data).Start();

        Assert.Null(level.Level.handTilemap.GetTile(new CellCoord(4, 4)));
        // The hand still reports the cell ahead of its base, although no tile was drawn there and
        // its steps hold just the base.
        Assert.Equal(new CellCoord(4, 4), level.Left.HandCell());
        Assert.Single(level.Left.Steps());
        Assert.Equal(1, events.Events.Count(e => e == "ForceRestart"));
    }
}
