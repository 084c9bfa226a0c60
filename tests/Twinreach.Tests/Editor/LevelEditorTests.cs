/*
 * Exercises the level editor, and the solver readout beside it, without opening a window. Editor
 * tests pick a tool, apply it to cells and read the outcome from Draft; where the saved form
 * matters, FileText gives the level text and LevelLoader parses it back. Readout tests either call
 * LevelWatch.Examine for a single answer or start a LevelWatch and wait for its Reported event.
 * The version number handed over with a draft comes back in the report, which is how an answer is
 * matched to its draft.
 */
using Twinreach.Board;
using Twinreach.Content;
using Twinreach.Editor;
using Twinreach.Engine.Maths;
using Twinreach.Tests.Support;

namespace Twinreach.Tests.Editor;

public class LevelEditorTests
{
    private static CellCoord C(int x, int y) => new(x, y);

    [Fact]
    public void A_stroke_is_undone_at_once_and_redo_brings_it_back_until_a_new_edit()
    {
        var editor = new LevelEditor(LevelDraft.New(7, 4), "stroke.level");
        editor.Pick("pushable");
        // The three cells applied between BeginStroke and EndStroke make one undo step. The wall
        // at (5, 2) is applied outside a stroke and is a step by itself, so two undos empty the
        // map again.
        editor.BeginStroke();
        foreach (var x in new[] { 1, 2, 3 })
            editor.Apply(C(x, 1));
        editor.EndStroke();
        editor.Pick("wall");
        editor.Apply(C(5, 2));

        Assert.Equal("pushable", editor.Draft[2, 1].Element);
        editor.Undo();
        Assert.Null(editor.Draft[5, 2].Element);
        Assert.Equal("pushable", editor.Draft[3, 1].Element);
        editor.Undo();
        Assert.All(new[] { 1, 2, 3 }, x => Assert.Null(editor.Draft[x, 1].Element));
        // Undoing back to the starting draft also clears the unsaved state, though edits were made
        // on the way.
        Assert.False(editor.HasUnsavedChanges);

        // This brings back the stroke only; the wall is still waiting to be redone. The erase
        // below is a new edit and drops it, which is what CanRedo shows.
        editor.Redo();
        Assert.Equal("pushable", editor.Draft[1, 1].Element);
        editor.Erase(C(1, 1));
        Assert.False(editor.CanRedo);
        Assert.True(editor.Draft[1, 1].IsEmpty);
        editor.Undo();
        Assert.Equal("pushable", editor.Draft[1, 1].Element);
    }

    [Fact]
    public void Placing_keeps_one_kind_per_layer_moves_a_base_and_turns_its_hand()
    {
        var editor = new LevelEditor(LevelDraft.New(7, 4), "place.level");
        editor.Pick("button");
        editor.Apply(C(2, 1));
        editor.Pick("pushable");
        editor.Apply(C(2, 1));
        // A block stands on the button; a wall takes the whole cell.
        Assert.Equal(("pushable", "button"), (editor.Draft[2, 1].Element, editor.Draft[2, 1].Tile));
        editor.Pick("wall");
        editor.Apply(C(2, 1));
        // The wall removed both the block and the button under it. '\0' in the last place means
        // that no hand's base is on the cell.
        Assert.Equal(new DraftCell("wall", null, 0, false, '\0'), editor.Draft[2, 1]);

        editor.Pick("L");
        editor.Apply(C(1, 1));
        // A level has one left base, so applying the tool a second time moves it: (1, 2) gains the
        // base and (1, 1) loses it.
        editor.Apply(C(1, 2));
        Assert.Equal(C(1, 2), editor.Draft.BaseCell('L'));
        Assert.Equal('\0', editor.Draft[1, 1].Base);
        // With a base tool picked, Rotate turns that hand in the draft, here from right to up, and
        // this is an undo step separate from placing the base.
        editor.Rotate();
        Assert.Equal(HandDirection.Up, editor.Draft.Left.Direction);
        editor.Undo();
        Assert.Equal(HandDirection.Right, editor.Draft.Left.Direction);

        editor.Pick("doorClosed");
        // With a door picked, Rotate turns the door about to be placed, so it has to come before
        // Apply for the cell to get 90.
        editor.Rotate();
        editor.Apply(C(4, 1));
        Assert.Equal(("doorClosed", 90), (editor.Draft[4, 1].Tile, editor.Draft[4, 1].TileRotation));
    }

    [Fact]
    public void Fields_and_resizing_are_edits_too()
    {
        var editor = new LevelEditor(LevelDraft.New(7, 4), "fields.level");
        editor.SetName("two doors");
        editor.SetInfo("first line | second line");
        editor.SetLength(left: false, 12);
        // Two columns more and one row fewer: 7 x 4 becomes 9 x 3. The corner is still wall
        // afterwards.
        editor.Resize(2, -1);

        Assert.Equal(("two doors", 12, 9, 3), (editor.Draft.Name, editor.Draft.Right.Length, editor.Draft.Width, editor.Draft.Height));
        Assert.Equal(new[] { "first line", "second line" }, editor.Draft.Info);
        Assert.Equal("wall", editor.Draft[0, 0].Element);
        // Four edits were made (name, info, length, size), so four undos must lead back to the
        // values of a new draft.
        foreach (var _ in Enumerable.Range(0, 4))
            editor.Undo();
        Assert.Equal(("new level", 3, 7, 4), (editor.Draft.Name, editor.Draft.Right.Length, editor.Draft.Width, editor.Draft.Height));
        Assert.Empty(editor.Draft.Info);
    }

    [Fact]
    public void The_wiring_tool_picks_a_button_then_its_doors_and_the_file_gets_key_lines()
    {
        var editor = new LevelEditor(LevelDraft.New(9, 4), "wired.level");
        editor.Pick("L"); editor.Apply(C(1, 1));
        editor.Pick("R"); editor.Apply(C(7, 1));
        editor.Pick("button"); editor.Apply(C(3, 1));
        editor.Pick("doorClosed"); editor.Apply(C(5, 1)); editor.Apply(C(5, 2));
        editor.Pick("wire");
        editor.Apply(C(5, 1)); // no button picked yet: nothing happens
        // The button becomes the source, and each door applied after it is switched on or off in
        // its list. (5, 2) goes on, off and on again, so the list ends as (5, 1), (5, 2).
        editor.Apply(C(3, 1));
        editor.Apply(C(5, 1));
        editor.Apply(C(5, 2));
        editor.Apply(C(5, 2)); // again: taken off
        editor.Apply(C(5, 2));

        Assert.Equal(new[] { C(5, 1), C(5, 2) }, editor.Draft.Wires[C(3, 1)]);
        // The lower door comes first, against reading order, so each door gets a symbol of its own.
        string text = editor.FileText(par: null);
        // Rows are counted from the bottom, so (5, 2) is read before (5, 1) in the file. The list
        // wants (5, 1) first, hence E before D.
        Assert.Contains("key: a = button -> E D", text);
        Assert.Contains("key: D = doorClosed", text);
        Assert.Contains("key: E = doorClosed", text);
        var level = LevelLoader.Parse(text, "wired.level");
        Assert.Equal(new[] { C(5, 1), C(5, 2) }, level.LevelButtons.Single().Doors);

        // A door taken off the map leaves the button's list; undo brings both back.
        editor.Pick("floor");
        editor.Apply(C(5, 1));
        Assert.Equal(new[] { C(5, 2) }, editor.Draft.Wires[C(3, 1)]);
        editor.Undo();
        Assert.Equal(new[] { C(5, 1), C(5, 2) }, editor.Draft.Wires[C(3, 1)]);
        Assert.Contains(LevelWriter.KeyLines(editor.Draft), k => k.Line == "key: a = button -> E D" && k.Cells.SequenceEqual(new[] { C(3, 1) }));
    }

    [Fact]
    public void Saving_keeps_what_was_saved_as_the_files_text_for_the_next_save()
    {
        // Line ends are made plain line feeds because the raw string in the source may carry the
        // checkout's own.
        var editor = new LevelEditor(LevelDraft.FromLevel(Levels.Parse(Levels.Corridor), Levels.Corridor.Replace("\r\n", "\n")), "corridor.level");
        editor.SetLength(left: true, 4);
        Assert.True(editor.HasUnsavedChanges);
        string text = editor.FileText(par: 3);
        editor.MarkSaved(text, 3);

        Assert.False(editor.HasUnsavedChanges);
        // No par is passed here, yet the text still has "par: 3": the saved text is now the
        // draft's source, and an unchanged level keeps its par.
        Assert.Equal(text, editor.FileText(par: null));
        Assert.Contains("left: right 4", text);
        Assert.Contains("par: 3", text);
    }
}

public class LevelWatchTests
{
    /// <summary>
    /// An upper limit only: the wait ends as soon as the event is set, so a passing run does not
    /// take this long.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(30);

    /// <summary>
    /// The map is the same in both cases and only the lengths of the hands differ.
    /// </summary>
    [Theory]
    [InlineData(3, 3, "solvable in 4 moves", WatchStatus.Solvable)]
    [InlineData(1, 1, "unsolvable", WatchStatus.Unsolvable)]
    public void The_readout_tells_a_solvable_level_from_an_unsolvable_one(int left, int right, string summary, WatchStatus status)
    {
        var draft = LevelDraft.FromLevel(Levels.Parse(Levels.Corridor));
        draft.Left = draft.Left with { Length = left };
        draft.Right = draft.Right with { Length = right };

        var report = LevelWatch.Examine(draft, 1, 100_000, CancellationToken.None);

        Assert.Equal((status, summary), (report.Status, report.Summary));
    }

    [Fact]
    public void An_unfinished_draft_says_what_it_lacks()
    {
        var report = LevelWatch.Examine(LevelDraft.New(), 1, 1000, CancellationToken.None);
        Assert.Equal("not a level yet: the map has no left base 'L'", report.Summary);
    }

    [Fact]
    public void The_readout_s_wrap_keeps_the_lost_share_s_figure_sign_and_word_together()
    {
        var analysis = new Twinreach.Tools.LevelAnalysis("a.level", "a", 14, 809, true, 700, 0.96, 0.9, 10, [], [], false, null, 0.1, 14.5, null);
        var report = new WatchReport(1, WatchStatus.Solvable, 809, 14, null, null, analysis);
        string detail = report.Details[0];
        // The spaces inside "96 % lost" are no-break ones. The part up to the comma has 32
        // characters, and a space and the 9 of the figure would make 42, over the 40 allowed, so
        // the figure moves down whole. With plain spaces "96 %" would still fit, at 37.
        Assert.Equal("difficulty 14.5 · 809 positions, 96\u00A0%\u00A0lost", detail);
        // The panel wraps details at 40 characters: "lost" once went alone to the next line.
        Assert.Equal(["difficulty 14.5 · 809 positions,", "  96\u00A0%\u00A0lost"], Twinreach.App.Rendering.EditorRenderer.Wrap(detail, 40));
    }

    [Fact]
    public void The_watcher_answers_for_the_newest_version_and_then_measures_it()
    {
        using var watch = new LevelWatch();
        using var measured = new ManualResetEventSlim();
        // A report of version 1, or one of version 2 without its analysis, must not end the wait.
        // The handler is attached before the first Watch call so that no report is missed.
        watch.Reported += r => { if (r.Version == 2 && r.Analysis is not null) measured.Set(); };
        var draft = LevelDraft.FromLevel(Levels.Parse(Levels.Corridor));
        watch.Watch(draft, 1);
        draft.Left = draft.Left with { Length = 5 };
        watch.Watch(draft, 2);

        Assert.True(measured.Wait(Timeout), $"no analysis of version 2; latest: {watch.Latest}");
        var latest = watch.Latest;
        Assert.Equal((2, "solvable in 4 moves"), (latest.Version, latest.Summary));
        Assert.Contains(latest.Details, d => d.StartsWith("difficulty ", StringComparison.Ordinal));
    }
}
