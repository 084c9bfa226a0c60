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
    /// <summary>Every board text now, each with what it is and its box in board cells (column right, row down).</summary>
    private static List<(string What, CellBox Box)> Texts(HeadlessLevel level)
    {
        var view = level.LevelObject.GetComponent<BoardView>()!;
        int top = level.Data.Height - 1;
        // Cells count rows from the bottom, boxes from the top.
        CellBox In(CellCoord cell, CellBox box) => box.Shifted(cell.X + 0.5f, top - cell.Y + 0.5f);
        var texts = new List<(string, CellBox)>();
        foreach (var door in view.Doors)
        {
            texts.Add(($"door {door.Cell} mark", In(door.Cell, BoardTextLayout.MarkBox(BoardTextLayout.DoorMark()))));
            texts.Add(($"door {door.Cell} glyph", In(door.Cell, BoardTextLayout.GlyphBox(BoardTextLayout.PressGlyph()))));
        }
        foreach (var button in view.Buttons)
            for (int i = 0; i < button.Marks.Length; i++)
                texts.Add(($"button {button.Cell} mark {i}",
                    In(button.Cell, BoardTextLayout.MarkBox(BoardTextLayout.ButtonMark(i, button.Marks.Length, view.HandOn(button.Cell))))));
        foreach (var hand in new[] { level.Left, level.Right })
        {
            var (x, y) = level.Level.model.BaseOf(hand.isLeftHand);
            texts.Add(($"{(hand.isLeftHand ? "left" : "right")} length \"{hand.lengthText!.Text}\"", In(new CellCoord(x, y), hand.textPositioner!.Box)));
        }
        return texts;
    }

    /// <summary>What is wrong with the texts now: one outside its cell, or two that overlap.</summary>
    private static IEnumerable<string> Faults(List<(string What, CellBox Box)> texts)
    {
        foreach (var (what, box) in texts)
        {
            var cell = box.Shifted(-MathF.Floor(box.Centre.X) - 0.5f, -MathF.Floor(box.Centre.Y) - 0.5f);
            if (!cell.InsideCell)
                yield return $"{what} leaves its cell: {box}";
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
    [InlineData(1, false)]
    [InlineData(3, false)]
    [InlineData(5, false)]
    [InlineData(2, true)]
    [InlineData(4, true)]
    public void A_button_s_marks_stand_side_by_side_inside_its_cell_however_many_it_wears(int count, bool handOn)
    {
        var boxes = Enumerable.Range(0, count).Select(i => BoardTextLayout.MarkBox(BoardTextLayout.ButtonMark(i, count, handOn))).ToList();
        Assert.All(boxes, b => Assert.True(b.InsideCell, b.ToString()));
        for (int i = 1; i < count; i++)
            Assert.False(boxes[i - 1].Overlaps(boxes[i]), $"{boxes[i - 1]} / {boxes[i]}");
        // Pressed, they keep to the top-left quarter, off the hand in the middle.
        if (handOn)
            Assert.All(boxes, b => Assert.True(b.Right <= 0.05f && b.Bottom <= 0f, b.ToString()));
    }
}
