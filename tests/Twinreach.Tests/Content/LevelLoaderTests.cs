/*
 * Checks how level text becomes a level or an error that names its place. Good text goes through
 * Levels.Parse, broken text through LevelLoader.Parse with a path that only labels the message,
 * and the disk tests through Load and LoadFolder. Parse and Load throw LevelFormatException, while
 * LoadFolder collects the errors and returns them beside the levels that did load. Two ways of
 * counting meet here: cells count from 0 with y rising from the bottom map row, while error lines
 * and columns count from 1 at the top of the text.
 */
using Twinreach.Board;
using Twinreach.Content;
using Twinreach.Engine.Maths;
using Twinreach.Tests.Support;

namespace Twinreach.Tests.Content;

public sealed class LevelLoaderTests
{
    /// <summary>
    /// The closing quotes set the indentation that is stripped, so the map rows begin in column 1.
    /// The button's key names D before D is defined, so door symbols can only be resolved once the
    /// headers are read. With four rows, the top one is y = 3, which puts B at (4, 2), a at (4, 1)
    /// and D at (6, 1).
    /// </summary>
    private const string HoldTheDoor = """
        name: hold the door
        # a comment between headers
        info: first line

        info: second line
        left: right 4 tick=0.5 deadzone=0.2
        right: left 3
        key: a = button -> D
        key: D = doorClosed
        par: 7
        map:
        #########
        #...B...#
        #L..a.D.R
        #########
        """;

    [Fact]
    public void A_level_file_gives_its_headers_cells_and_buttons()
    {
        var level = Levels.Parse(HoldTheDoor);
        Assert.Equal("hold the door", level.Name);
        // The blank line and the comment between the two info headers neither end the list nor add
        // an entry to it.
        Assert.Equal(new[] { "first line", "second line" }, level.Info);
        Assert.Equal(7, level.Par);
        // Both hands are compared whole. The left one takes tick and deadzone from its header, the
        // right one gives neither and gets 0.25 and 0.1. The last value, the base cell, comes from
        // the L or R on the map.
        Assert.Equal(new HandSetup(HandDirection.Right, 4, 0.5f, 0.2f, new CellCoord(1, 1)), level.Left);
        Assert.Equal(new HandSetup(HandDirection.Left, 3, 0.25f, 0.1f, new CellCoord(8, 1)), level.Right);
        Assert.Equal((9, 4), (level.Width, level.Height));
        Assert.Contains(new PlacedTile(new CellCoord(4, 2), "pushable", 0), level.Elements);
        // The top left corner of the text is (0, 3), not (0, 0), which pins the upward direction
        // of y.
        Assert.Contains(new PlacedTile(new CellCoord(0, 3), "wall", 0), level.Elements);
        var button = Assert.Single(level.LevelButtons);
        // The key gives the button only a door symbol; the loader turns it into the cells where
        // that symbol stands, here the single D at (6, 1).
        Assert.Equal(new CellCoord(4, 1), button.Cell);
        Assert.Equal(new[] { new CellCoord(6, 1) }, button.Doors);
        Assert.False(button.Pressed);
    }

    /// <summary>
    /// Reading order is top row first, then left to right, so a higher y comes before a lower one.
    /// Doors follow the order of the symbols after the arrow before their place on the map: 'E D'
    /// gives E at (7, 2), then D at (4, 2), then D at (4, 1), although D is met first on the map.
    /// </summary>
    [Fact]
    public void Buttons_are_listed_in_reading_order_with_their_doors_by_symbol_then_reading_order()
    {
        var level = Levels.Parse("""
            name: order
            left: right 3
            right: left 3
            key: a = buttonToggle -> E D pressed
            key: b = button@90 -> D
            key: D = doorOpen@90
            key: E = doorClosed + pushable
            key: x = R + button
            map:
            ##########
            #b..D..E.#
            #L.aD.a.x#
            ##########
            """);
        Assert.Equal(new[] { new CellCoord(1, 2), new CellCoord(3, 1), new CellCoord(6, 1), new CellCoord(8, 1) }, level.LevelButtons.Select(b => b.Cell));
        Assert.Equal(new[] { new CellCoord(7, 2), new CellCoord(4, 2), new CellCoord(4, 1) }, level.LevelButtons[1].Doors);
        Assert.True(level.LevelButtons[1].Pressed);
        Assert.Contains(new PlacedTile(new CellCoord(1, 2), "button", 90), level.Buttons);
        // E stacks a door and a block on one cell, which is allowed because they lie on different
        // layers; the block is found among the elements.
        Assert.Contains(new PlacedTile(new CellCoord(7, 2), "pushable", 0), level.Elements);
        // The map has no R of its own: the right base comes from the key x = R + button, and the
        // same cell is also the fourth button above.
        Assert.Equal(new CellCoord(8, 1), level.Right.BaseCell);
    }

    /// <summary>
    /// Each row holds one mistake and the place it must be reported at. A bad value points at
    /// itself: in 'key: a = doorOpen@45' the 45 starts in column 19. A missing header is reported
    /// at the map: line, a missing map: at the last line, and a blocked first cell at that hand's
    /// header. In the last row the right hand starts on the button at (4, 0), which shuts the door
    /// at (2, 0) on the left hand's first cell, so the start itself is refused at the map: line.
    /// </summary>
    [Theory]
    [InlineData("name: a\nleft: right 3\nright: left 3\nmap:\n#L.x.R#", 5, 4, "unknown symbol 'x' (define it with a key: line)")]
    [InlineData("left: right 3\nright: left 3\nmap:\n#L..R#", 3, 1, "no 'name:' header")]
    [InlineData("name: a\nright: left 3\nmap:\n#L..R#", 3, 1, "no 'left:' header")]
    [InlineData("name: a\nleft: right 3\nright: left 3\nL..R", 4, 1, "expected a 'key: value' header or 'map:', found 'L..R'")]
    [InlineData("name: a\nleft: right 3\nright: left 3\n#L..R#", 4, 1, "no 'map:' line")]
    [InlineData("name: a\nleft: right 3\nright: left 3", 3, 1, "no 'map:' line")]
    [InlineData("name: a\nleft: sideways 3\nright: left 3\nmap:\n#L..R#", 2, 7, "unknown direction 'sideways'")]
    [InlineData("name: a\nleft: right three\nright: left 3\nmap:\n#L..R#", 2, 13, "length must be a whole number")]
    [InlineData("name: a\nleft: right 3 speed=2\nright: left 3\nmap:\n#L..R#", 2, 15, "unknown hand option 'speed=2'")]
    [InlineData("name: a\nleft: right 3 tick=0\nright: left 3\nmap:\n#L..R#", 2, 15, "tick must be a number of seconds above 0")]
    [InlineData("name: a\ncolour: red\nleft: right 3\nright: left 3\nmap:\n#L..R#", 2, 1, "unknown header 'colour'")]
    [InlineData("name: a\nleft: right 3\nright: left 3\nmap:\n#L..L.R#", 5, 5, "a second left base 'L' (the first is at line 5, column 2)")]
    [InlineData("name: a\nleft: right 3\nright: left 3\nmap:\n#L....#", 4, 1, "the map has no right base 'R'")]
    [InlineData("name: a\nleft: right 3\nright: left 3\nkey: a = door\nmap:\n#L.a.R#", 4, 10, "unknown kind 'door'")]
    [InlineData("name: a\nleft: right 3\nright: left 3\nkey: a = doorOpen@45\nmap:\n#L.a.R#", 4, 19, "rotation must be 0, 90, 180 or 270")]
    [InlineData("name: a\nleft: right 3\nright: left 3\nkey: a = wall + pushable\nmap:\n#L.a.R#", 4, 17, "'pushable' and 'wall' are both on the element layer")]
    [InlineData("name: a\nleft: right 3\nright: left 3\nkey: a = button -> D\nmap:\n#L.a.R#", 4, 20, "door symbol 'D' is not defined")]
    [InlineData("name: a\nleft: right 3\nright: left 3\nkey: a = button -> D\nkey: D = wall\nmap:\n#L.a.DR#", 4, 20, "door symbol 'D' holds no door")]
    [InlineData("name: a\nleft: right 3\nright: left 3\nkey: a = button -> D\nkey: D = doorOpen\nmap:\n#L.a..R#", 4, 20, "door symbol 'D' does not appear on the map")]
    [InlineData("name: a\nleft: right 3\nright: left 3\nkey: D = doorOpen -> D\nmap:\n#L.D.R#", 4, 22, "only a button can drive doors")]
    [InlineData("name: a\nleft: right 3\nright: left 3\nkey: # = doorOpen\nmap:\n#L...R#", 4, 6, "symbol '#' is built in")]
    [InlineData("name: a\nleft: right 3\nright: left 3\nkey: a = wall\nkey: a = pushable\nmap:\n#L.a.R#", 5, 6, "symbol 'a' is already defined on line 4")]
    [InlineData("name: a\nleft: right 3\nright: left 3\nmap:\n#LB..R#", 2, 1, "the left hand's first cell (2, 0) holds pushable")]
    [InlineData("name: a\nleft: right 3\nright: left 3\nmap:\n#LR#", 2, 1, "the left hand's first cell (2, 0) is the other hand's base")]
    [InlineData("name: a\nleft: right 3\nright: left 3\nmap:\n#L.R#", 3, 1, "both hands' first cells are (2, 0)")]
    [InlineData("name: a\nleft: left 3\nright: left 3\nmap:\nL..R#", 2, 1, "the left hand's first cell (-1, 0) is off the map")]
    [InlineData("name: a\nleft: right 3\nright: up 3\nmap:\n#L..R#", 3, 1, "the right hand's first cell (4, 1) is off the map")]
    [InlineData("name: a\nleft: right 3\nright: left 3\npar: lots\nmap:\n#L..R#", 4, 6, "par must be a whole number")]
    [InlineData("name: a\nleft: right 3\nright: left 3\naction: doorOpen toggle\nmap:\n#L..R#", 4, 9, "'doorOpen' is not a button kind")]
    [InlineData("name: a\nleft: right 3\nright: left 3\naction: button sometimes\nmap:\n#L..R#", 4, 16, "unknown action 'sometimes'")]
    [InlineData("name: a\nleft: right 3\nright: left 3\nforces: push, jump\nmap:\n#L..R#", 4, 15, "unknown mechanic 'jump' (expected push, basePush, press, cut, crush)")]
    [InlineData("name: a\nleft: right 3\nright: left 3\nforces: cut,push , cut\nmap:\n#L..R#", 4, 20, "'cut' is named twice")]
    [InlineData("name: a\nleft: right 3\nright: left 3\nforces: push,\nmap:\n#L..R#", 4, 14, "expected a mechanic")]
    [InlineData("name: a\nleft: right 3\nright: left 3\nforces:\nmap:\n#L..R#", 4, 8, "expected a mechanic")]
    [InlineData("name: a\nforces: cut\nleft: right 3\nright: left 3\nforces: push\nmap:\n#L..R#", 5, 1, "a second 'forces:' header")]
    [InlineData("name: a\nleft: right 3\nright: left 3\nkey: D = doorOpen\nkey: a = button -> D\nmap:\n#LD.aR#", 6, 1, "the level's start forces a restart at once: a button pressed at the start closes its door on a base, or on a hand next to its base; move the button or the door")]
    public void A_broken_file_is_refused_with_one_line_naming_file_line_and_column(string text, int line, int column, string problem)
    {
        var error = Assert.Throws<LevelFormatException>(() => LevelLoader.Parse(text, "levels/04-bad.level"));
        Assert.Equal((line, column), (error.Line, error.Column));
        // Only the start is compared, so a message may go on with further detail after the
        // expected text.
        Assert.StartsWith(problem, error.Problem);
        Assert.StartsWith($"levels/04-bad.level:{line}:{column}: {problem}", error.Message);
        Assert.DoesNotContain('\n', error.Message);
    }

    [Fact]
    public void A_forces_header_names_mechanics_in_its_order_with_its_line_and_a_file_without_one_forces_nothing()
    {
        var level = Levels.Parse("name: a\nleft: right 3\nright: left 3\n# the idea\nforces:  cut , basePush,press\nmap:\n#L..R#");
        Assert.Equal(new[] { "cut", "basePush", "press" }, level.Forces);
        Assert.Equal(5, level.ForcesLine);
        var plain = Levels.Parse("name: a\nleft: right 3\nright: left 3\nmap:\n#L..R#");
        Assert.Empty(plain.Forces);
        Assert.Equal(0, plain.ForcesLine);
    }

    /// <summary>
    /// The first row is 'L.' plus width - 3 dots plus 'R', exactly width cells, so width must be at
    /// least 3; the rest are wall rows. The headers take four lines, so map row n is on line n + 4,
    /// and the final newline does not count as another row.
    /// </summary>
    private static string Map(int width, int height) =>
        "name: big\nleft: right 3\nright: left 3\nmap:\n" + "L." + new string('.', width - 3) + "R\n" + string.Concat(Enumerable.Repeat(new string('#', width) + "\n", height - 1));

    [Theory]
    [InlineData(257, 10, 5, 257, "the map row is 257 cells wide; a map is at most 256 x 256 cells")]
    [InlineData(10, 257, 261, 1, "the map has 257 rows; a map is at most 256 x 256 cells")]
    [InlineData(2000, 2000, 261, 1, "the map has 2000 rows")]
    public void A_map_larger_than_256_cells_either_way_is_refused_before_it_is_built(int width, int height, int line, int column, string problem)
    {
        // Exactly 256 x 256 must still load, or the limit would be off by one.
        Assert.Equal((256, 256), (Levels.Parse(Map(256, 256)).Width, Levels.Parse(Map(256, 256)).Height));
        var error = Assert.Throws<LevelFormatException>(() => LevelLoader.Parse(Map(width, height), "big.level"));
        Assert.StartsWith($"big.level:{line}:{column}: {problem}", error.Message);
    }

    /// <summary>
    /// The expected texts are verbatim strings, so they hold a real backslash followed by letters
    /// where the input holds the control character itself. The column still counts that character
    /// as one cell.
    /// </summary>
    [Theory]
    [InlineData("name: a\nleft: right 3\nright: left 3\nmap:\n#L.\r.R#", @"5:4: unknown symbol '\r'")]
    [InlineData("name: a\ncol\u001b]0;owned\u0007our: red\nleft: right 3\nright: left 3\nmap:\n#L..R#", @"2:1: unknown header 'col\x1b]0;owned\x07our'")]
    [InlineData("name: a\nleft: right 3\nright: left 3\nmap:\n#L.\u001b[2J.R#", @"5:4: unknown symbol '\x1b'")]
    public void Control_characters_from_the_file_are_shown_escaped_in_the_error(string text, string shown)
    {
        // The path carries an escape character as well, because it is printed in the same message
        // as the text of the file.
        var error = Assert.Throws<LevelFormatException>(() => LevelLoader.Parse(text, "levels/\u001b.level"));
        Assert.StartsWith(@"levels/\x1b.level:" + shown, error.Message);
        Assert.DoesNotContain(error.Message, char.IsControl);
    }

    [Fact]
    public void A_level_path_that_is_no_regular_file_or_too_large_is_refused_without_being_read()
    {
        // This device never reaches an end, so a loader that read first and checked afterwards
        // would hang here instead of failing.
        var error = Assert.Throws<LevelFormatException>(() => LevelLoader.Load("/dev/zero"));
        Assert.Equal("/dev/zero:1:1: cannot read the file (it is not a regular file)", error.Message);
        // A missing file must come out as a LevelFormatException too, so callers have one
        // exception type to handle.
        Assert.Contains("does not exist", Assert.Throws<LevelFormatException>(() => LevelLoader.Load("/nowhere/00.level")).Message);

        string huge = Path.GetTempFileName();
        try
        {
            // The padding alone is as long as the limit, so the map in front of it takes the file
            // over, whatever its own size.
            File.WriteAllText(huge, Map(256, 256) + new string('#', LevelLoader.MaxFileBytes));
            Assert.EndsWith(":1:1: the file is larger than 1048576 bytes; a level's map is at most 256 x 256 cells",
                Assert.Throws<LevelFormatException>(() => LevelLoader.Load(huge)).Message);
        }
        finally
        {
            File.Delete(huge);
        }
    }

    [Fact]
    public void A_folder_is_read_in_file_name_order_and_every_broken_file_is_listed()
    {
        var folder = Directory.CreateTempSubdirectory("twinreach-levels-").FullName;
        try
        {
            // The files are written out of name order, so the a, b order below cannot come from
            // the order of creation. The bad file sorts between the two good ones, which shows
            // that reading goes on after an error, and notes.txt turns up neither as a level nor
            // as an error.
            File.WriteAllText(Path.Combine(folder, "10-b.level"), "name: b\nleft: right 3\nright: left 3\nmap:\n#L..R#\n");
            File.WriteAllText(Path.Combine(folder, "02-a.level"), "name: a\nleft: right 3\nright: left 3\nmap:\n#L..R#\n");
            File.WriteAllText(Path.Combine(folder, "05-bad.level"), "name: bad\n");
            File.WriteAllText(Path.Combine(folder, "notes.txt"), "not a level");

            var (levels, errors) = LevelLoader.LoadFolder(folder);
            Assert.Equal(new[] { "a", "b" }, levels.Select(l => l.Name));
            var error = Assert.Single(errors);
            Assert.EndsWith("05-bad.level", error.File);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Every_shipped_level_loads()
    {
        var (levels, errors) = LevelLoader.LoadFolder(Levels.ShippedFolder);
        // Comparing the messages instead of the errors makes a failure print which level broke and
        // where.
        Assert.Empty(errors.Select(e => e.Message));
        // Without a minimum count, an empty folder would pass, since it has no errors either.
        Assert.True(levels.Count >= 3);
    }
}
