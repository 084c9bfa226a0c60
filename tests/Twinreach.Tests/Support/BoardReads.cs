using Twinreach.Board;
using Twinreach.Engine.Maths;

namespace Twinreach.Tests.Support;

/// <summary>
/// The board as the tests read it: through the level's rules model, the one home of the hands,
/// the undo stack and the buttons, never through what a presenter shows.
/// </summary>
internal static class BoardReads
{
    /// <summary>The cell of the hand's hand tile.</summary>
    public static CellCoord HandCell(this HandMovement hand)
    {
        var (x, y) = hand.level.model.HandCellOf(hand.isLeftHand);
        return new CellCoord(x, y);
    }

    /// <summary>The length the hand has left.</summary>
    public static int LengthLeft(this HandMovement hand) => hand.level.model.LengthOf(hand.isLeftHand);

    /// <summary>The hand's step list, base first and hand last: each step's cell and the direction that entered it.</summary>
    public static IReadOnlyList<PositionDirection> Steps(this HandMovement hand)
    {
        var model = hand.level.model;
        var steps = new List<PositionDirection>();
        for (int i = 0; i < model.StepCount(hand.isLeftHand); i++)
        {
            var (x, y, d) = model.StepOf(hand.isLeftHand, i);
            steps.Add(new PositionDirection(new CellCoord(x, y), HandMovement.HandDirectionToVector2((HandDirection)(int)d)));
        }
        return steps;
    }

    /// <summary>Snapshots on the undo stack, the two the hands took when they started included.</summary>
    public static int SnapshotCount(this StepStack stack) => stack.level.model.SnapshotCount;

    /// <summary>Moves redo can bring back.</summary>
    public static int RedoCount(this StepStack stack) => stack.level.model.RedoCount;

    /// <summary>Whether something stood on button <paramref name="index"/> (in the level's order) at the last pass.</summary>
    public static bool Pressed(this Level level, int index) => level.model.Pressed[index];

    /// <summary>Every button's pressed flag, in the level's order.</summary>
    public static IReadOnlyList<bool> Pressed(this Level level) => level.model.Pressed;

    /// <summary>
    /// The position as the player sees it: every layer's cells and each hand's steps and length. A
    /// hand on a button shows as a plain hand, since the level's start is laid out before its first
    /// button pass gives such a hand its pressed look.
    /// </summary>
    public static string Position(this Twinreach.Board.Model.BoardModel model)
    {
        static string Cells(Twinreach.Board.Model.BoardModel m, string layer) => string.Join(";", m.LayerCells(layer).Select(c =>
            $"{c.X},{c.Y}:{c.Kind switch { Twinreach.Board.Model.Kind.handPressButton => Twinreach.Board.Model.Kind.hand, Twinreach.Board.Model.Kind.L_handPressButton => Twinreach.Board.Model.Kind.L_hand, var k => k }}@{c.Degrees}"));
        static string Arm(Twinreach.Board.Model.BoardModel.HandView h) => $"{h.Length}:{string.Join(" ", h.Steps)}";
        return string.Join("|", Cells(model, "hand"), Cells(model, "element"), Cells(model, "button"), Arm(model.Hand(true)), Arm(model.Hand(false)), string.Join(",", model.Pressed));
    }
}
