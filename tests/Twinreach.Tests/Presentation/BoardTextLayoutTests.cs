using Twinreach.Board;
using Twinreach.Content;
using Twinreach.Engine.Maths;
using Twinreach.Presentation;
using Twinreach.Tests.Support;
using Twinreach.Tools;

namespace Twinreach.Tests.Presentation;

/// <summary>
/// The texts on the board (arms' lengths, wiring marks, the glyphs of what a press does) as the
/// renderer and the length labels place them: each inside its own cell, none over another.
/// </summary>
public sealed class BoardTextLayoutTests
{
    /// <summary>
    /// Every board text now: what it is, its box in board cells (column right, row down), and the
    /// way the hand that stands in its cell faces, if one does.
    /// </summary>
    private static List<(string What, CellBox Box, HandDirection? Hand, CellBox InCell)> Texts(HeadlessLevel level)
    {
        var view = level.LevelObject.GetComponent<BoardView>()!;
        int top = level.Data.Height - 1;
        var texts = new List<(string, CellBox, HandDirection?, CellBox)>();
        // Cells count rows from the bottom, boxes from the top.
        void Add(string what, CellCoord cell, CellBox box) =>
            texts.Add((what, box.Shifted(cell.X + 0.5f, top - cell.Y + 0.5f), view.HandFacing(cell), box));
        foreach (var door in view.Doors)
        {
            var hand = view.HandFacing(door.Cell);
            Add($"door {door.Cell} mark", door.Cell, BoardTextLayout.MarkBox(BoardTextLayout.DoorMark(hand)));
            Add($"door {door.Cell} glyph", door.Cell, BoardTextLayout.GlyphBox(BoardTextLayout.PressGlyph(hand)));
        }
        foreach (var button in view.Buttons)
            for (int i = 0; i < button.Marks.Length; i++)
                Add($"button {button.Cell} mark {i}", button.Cell,
                    BoardTextLayout.MarkBox(BoardTextLayout.ButtonMark(i, button.Marks.Length, view.HandFacing(button.Cell))));
        foreach (var hand in new[] { level.Left, level.Right })
        {
            var (x, y) = level.Level.model.BaseOf(hand.isLeftHand);
            Add($"{(hand.isLeftHand ? "left" : "right")} length \"{hand.lengthText!.Text}\"", new CellCoord(x, y), hand.textPositioner!.Box);
        }
        return texts;
    }

    /// <summary>
    /// What is wrong with the texts now: one outside its cell, one in front of the hand that stands
    /// in its cell (a hand's fingers reach its cell's front half), or two that overlap.
    /// </summary>
    private static IEnumerable<string> Faults(List<(string What, CellBox Box, HandDirection? Hand, CellBox InCell)> texts)
    {
        foreach (var (what, _, hand, box) in texts)
        {
            if (!box.InsideCell)
                yield return $"{what} leaves its cell: {box}";
            bool inFront = hand switch
            {
                HandDirection.Up => box.Top < 0,
                HandDirection.Down => box.Bottom > 0,
                HandDirection.Right => box.Right > 0,
                HandDirection.Left => box.Left < 0,
                _ => false,
            };
            if (inFront)
                yield return $"{what} is over the hand facing {hand} in its cell: {box}";
        }
        for (int i = 0; i < texts.Count; i++)
            for (int j = i + 1; j < texts.Count; j++)
                if (texts[i].Box.Overlaps(texts[j].Box))
                    yield return $"{texts[i].What} overlaps {texts[j].What}";
    }

    [Fact]
    public void On_every_shipped_level_along_its_solution_each_board_text_keeps_to_its_cell_and_clear_of_the_others()
    {
        var faults = new List<string>();
        foreach (var (data, index) in LevelLoader.LoadFolder(Levels.ShippedFolder).Levels.Select((d, i) => (d, i)))
        {
            using var solver = new Solver(data);
            var solution = solver.Solve();
            using var replay = new ReplayRunner(data);
            int step = 0;
            void Check() => faults.AddRange(Faults(Texts(replay.Headless)).Select(f => $"level {index:00} after {step} tokens: {f}"));
            Check();
            foreach (var token in ReplayScript.Parse(solution.Replayable!))
            {
                replay.Play(token);
                step++;
                Check();
            }
            Assert.True(replay.Solved, $"level {index} was not solved by its solution");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct().Take(40)));
    }

    // A base pushed down onto a button that drives a door: its length moves to the bottom corner, off the button's mark.
    private const string BaseOntoButton = """
        name: base onto button
        left: right 3
        right: right 3
        key: b = button -> D
        key: D = doorClosed
        forces: basePush
        map:
        #######
        #L....#
        #..R..#
        #..b.D#
        #.....#
        #######
        """;

    [Fact]
    public void A_base_pushed_onto_a_button_moves_its_length_off_the_button_s_marks()
    {
        using var replay = new ReplayRunner(Levels.Parse(BaseOntoButton));
        var label = replay.Headless.Right.textPositioner!;
        // The right arm leaves to the right: its length starts at the top left of its base.
        Assert.True(label.Box.Top < 0 && label.Box.Left < 0, label.Box.ToString());
        Assert.Empty(Faults(Texts(replay.Headless)));
        // Right, down: the left hand pushes the right base down onto the button.
        replay.Play(ReplayScript.Parse("ds"));
        Assert.Equal((3, 2), replay.Headless.Level.model.BaseOf(false));
        Assert.True(label.Box.Top > 0 && label.Box.Left < 0, $"the label stays at the top, over the button's mark: {label.Box}");
        Assert.Empty(Faults(Texts(replay.Headless)));
    }

    [Theory]
    [InlineData(1, null)]
    [InlineData(3, null)]
    [InlineData(5, null)]
    [InlineData(1, HandDirection.Up)]
    [InlineData(2, HandDirection.Down)]
    [InlineData(2, HandDirection.Left)]
    [InlineData(4, HandDirection.Right)]
    public void A_button_s_marks_stand_side_by_side_inside_its_cell_however_many_it_wears(int count, HandDirection? hand)
    {
        var boxes = Enumerable.Range(0, count).Select(i => BoardTextLayout.MarkBox(BoardTextLayout.ButtonMark(i, count, hand))).ToList();
        Assert.All(boxes, b => Assert.True(b.InsideCell, b.ToString()));
        for (int i = 0; i < count; i++)
            for (int j = i + 1; j < count; j++)
                Assert.False(boxes[i].Overlaps(boxes[j]), $"{boxes[i]} / {boxes[j]}");
        // Pressed, they keep to a quarter of the cell.
        if (hand is not null)
            Assert.All(boxes, b => Assert.True(b.Width <= 0.5f && b.Height <= 0.5f, b.ToString()));
    }

    [Theory]
    [InlineData(HandDirection.Up)]
    [InlineData(HandDirection.Down)]
    [InlineData(HandDirection.Left)]
    [InlineData(HandDirection.Right)]
    public void A_hand_in_an_open_door_keeps_its_mark_and_glyph_behind_it(HandDirection hand)
    {
        var mark = BoardTextLayout.MarkBox(BoardTextLayout.DoorMark(hand));
        var glyph = BoardTextLayout.GlyphBox(BoardTextLayout.PressGlyph(hand));
        var texts = new List<(string, CellBox, HandDirection?, CellBox)> { ("mark", mark, hand, mark), ("glyph", glyph, hand, glyph) };
        Assert.Empty(Faults(texts));
    }
}
