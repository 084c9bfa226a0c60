/*
 * Checks that LevelWriter turns a draft into text that LevelLoader reads back as the same level. A
 * draft may carry the text it came from in Source; the writer then keeps the lines an edit did not
 * touch, and with no source it writes the level afresh. Some tests go through the loader and
 * compare levels, others compare the text itself. A par passed to Write is written, while without
 * one the old par stays only as long as the level is unchanged.
 */
using Twinreach.Content;
using Twinreach.Editor;
using Twinreach.Engine.Maths;
using Twinreach.Tests.Support;

namespace Twinreach.Tests.Editor;

public class LevelWriterTests
{
    public static TheoryData<string> ShippedLevels() => Levels.ShippedFileNames();

    /// <summary>Two levels are the same when every field, list and door order is.</summary>
    internal static void AssertSameLevel(LevelData expected, LevelData actual)
    {
        Assert.Equal(expected.Name, actual.Name);
        Assert.Equal(expected.Info, actual.Info);
        Assert.Equal(expected.Par, actual.Par);
        Assert.Equal(expected.Left, actual.Left);
        Assert.Equal(expected.Right, actual.Right);
        Assert.Equal((expected.Width, expected.Height), (actual.Width, actual.Height));
        Assert.Equal(expected.Elements, actual.Elements);
        Assert.Equal(expected.Buttons, actual.Buttons);
        // The doors are joined into a string so that they compare by content and order; a list
        // inside a tuple would be compared with the list's own Equals, which for common
        // collections is by reference.
        Assert.Equal(expected.LevelButtons.Select(b => (b.Cell, string.Join(' ', b.Doors), b.Pressed)),
            actual.LevelButtons.Select(b => (b.Cell, string.Join(' ', b.Doors), b.Pressed)));
        // Sorted by key because the order in which a dictionary lists its entries is no part of
        // the level.
        Assert.Equal(expected.ActionOverrides.OrderBy(a => a.Key), actual.ActionOverrides.OrderBy(a => a.Key));
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void Every_shipped_level_saves_back_byte_for_byte_and_written_afresh_loads_the_same(string name)
    {
        string path = Path.Combine(Levels.ShippedFolder, name);
        var draft = LevelDraft.Load(path);
        var level = LevelLoader.Load(path);

        Assert.Equal(File.ReadAllText(path), LevelWriter.Write(draft));
        // Without the file to lean on, the writer chooses every symbol itself: still the same level.
        var fresh = draft.Clone();
        fresh.Source = null;
        // With no source there is no old par line to keep, so the par has to be passed for the
        // levels to compare equal.
        AssertSameLevel(level, LevelLoader.Parse(LevelWriter.Write(fresh, level.Par), path));
        // An edit elsewhere changes the par line alone.
        AssertSameLevel(level with { Par = 99 }, LevelLoader.Parse(LevelWriter.Write(draft, 99), path));
    }

    /// <summary>
    /// The comments, and the forces line after par, stand where a writer with a fixed header order
    /// would lose or move them. The blank line before the closing quotes gives the text its final
    /// line break.
    /// </summary>
    private const string Commented = """
        # a comment the designer wrote
        name: hold the door
        left: right 4
        # the right hand starts facing left
        right: left 3
        key: D = doorClosed
        key: a = button -> D
        par: 7
        forces: press
        map:
        #########
        #...B...#
        #L..a.D.R
        #########

        """;

    [Fact]
    public void An_edit_keeps_the_comments_the_header_order_and_the_untouched_lines_a_forces_header_among_them()
    {
        var draft = LevelDraft.FromLevel(Levels.Parse(Commented), Commented.Replace("\r\n", "\n"));
        draft.Name = "hold it";
        // Row 2 counts from the bottom wall as row 0, so this is the second map line: "#...B...#"
        // becomes "#.B.B...#".
        draft[new CellCoord(2, 2)] = new DraftCell("pushable", null, 0, false, '\0');

        string written = LevelWriter.Write(draft, 9);

        Assert.Equal("""
            # a comment the designer wrote
            name: hold it
            left: right 4
            # the right hand starts facing left
            right: left 3
            key: D = doorClosed
            key: a = button -> D
            par: 9
            forces: press
            map:
            #########
            #.B.B...#
            #L..a.D.R
            #########

            """.Replace("\r\n", "\n"), written);
    }

    [Fact]
    public void A_changed_level_without_a_known_par_drops_the_old_par_and_an_unchanged_one_keeps_it()
    {
        var draft = LevelDraft.FromLevel(Levels.Parse(Commented), Commented.Replace("\r\n", "\n"));
        Assert.Contains("par: 7", LevelWriter.Write(draft));
        // A longer hand may change the shortest solution, so the 7 can no longer be vouched for
        // and its line goes.
        draft.Left = draft.Left with { Length = 5 };
        string written = LevelWriter.Write(draft);
        Assert.DoesNotContain("par:", written);
        Assert.Contains("left: right 5", written);
    }

    // A level's action lines are its own: set, changed and taken away in the editor, they are
    // written before the par line and the level reads back with the actions it was given.
    [Fact]
    public void A_changed_button_action_is_written_as_its_action_line_and_reads_back()
    {
        var draft = LevelDraft.FromLevel(Levels.Parse(Commented), Commented.Replace("\r\n", "\n"));
        draft.Actions = new Dictionary<string, Twinreach.Board.ButtonActionType> { ["buttonPressed"] = Twinreach.Board.ButtonActionType.DoorToggle };

        string latched = LevelWriter.Write(draft, 7);

        // The source has no action line, so one is put in between the keys and par.
        Assert.Contains("key: a = button -> D\naction: buttonPressed toggle\npar: 7\n", latched);
        Assert.Equal(draft.Actions, LevelLoader.Parse(latched, "latched.level").ActionOverrides);

        // The draft is built again from the written text, so its source now holds an action line.
        // The next write has to replace that line, and the one after, with no actions set, has to
        // remove it.
        var reread = LevelDraft.FromLevel(LevelLoader.Parse(latched, "latched.level"), latched);
        reread.Actions = new Dictionary<string, Twinreach.Board.ButtonActionType> { ["buttonPressed"] = Twinreach.Board.ButtonActionType.DoorHoldOpen };
        string held = LevelWriter.Write(reread, 7);
        Assert.Contains("action: buttonPressed hold\n", held);
        Assert.DoesNotContain("toggle", held);

        reread.Actions = new Dictionary<string, Twinreach.Board.ButtonActionType>();
        Assert.DoesNotContain("action:", LevelWriter.Write(reread, 7));
    }

    [Fact]
    public void Doors_a_button_drives_out_of_reading_order_get_symbols_that_keep_the_order()
    {
        var draft = LevelDraft.New(7, 4);
        draft.Left = draft.Left with { Direction = Twinreach.Board.HandDirection.Up };
        draft.Right = draft.Right with { Direction = Twinreach.Board.HandDirection.Up };
        // Button and left base share this cell, so the text must carry both; the checks at the end
        // read back the button's doors and the base's cell.
        draft[1, 1] = new DraftCell(null, "button", 0, false, 'L');
        draft[2, 1] = new DraftCell(null, "doorClosed", 90, false, '\0');
        draft[3, 1] = new DraftCell(null, "doorOpen", 0, false, '\0');
        draft[4, 1] = new DraftCell(null, "doorClosed", 90, false, '\0');
        draft[5, 1] = new DraftCell(null, null, 0, false, 'R');
        // The third cell's door first, then the first's: one symbol for both would say the reverse.
        draft.Wires[new CellCoord(1, 1)] = new() { new CellCoord(4, 1), new CellCoord(2, 1), new CellCoord(3, 1) };

        var level = LevelLoader.Parse(LevelWriter.Write(draft), "doors.level");

        // Reading order would give columns 2, 3, 4. The closed doors in columns 2 and 4 are alike,
        // so only separate symbols can bring back 4, 2, 3.
        Assert.Equal(new[] { new CellCoord(4, 1), new CellCoord(2, 1), new CellCoord(3, 1) }, level.LevelButtons.Single().Doors);
        Assert.Equal(new CellCoord(1, 1), level.Left.BaseCell);
        Assert.Contains(level.Buttons, b => b.Kind == "doorClosed" && b.Rotation == 90 && b.Cell == new CellCoord(2, 1));
    }
}
