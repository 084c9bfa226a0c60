using Twinreach.Board.Model;
using Twinreach.Presentation;
using Twinreach.Tests.Support;
using Twinreach.Tools;

namespace Twinreach.Tests.Presentation;

/// <summary>The board in words, read from the rules model: what the description panel and <c>describe</c> say.</summary>
public sealed class BoardDescriptionTests
{
    // The left hand faces a block with a toggle button beyond it; the right hand stands below a
    // closed door the toggle drives.
    private const string Room = """
        name: room
        left: right 4
        right: up 2
        key: t = buttonToggle -> D
        key: D = doorClosed
        map:
        #########
        #L.B.t..#
        #.....D.#
        #.......#
        #.....R.#
        #########
        """;

    private static string Describe(string level, string moves)
    {
        using var replay = new ReplayRunner(Levels.Parse(level));
        replay.Play(ReplayScript.Parse(moves));
        return BoardDescription.Text(replay.Headless.Level.model);
    }

    [Fact]
    public void The_start_names_each_hand_its_sides_the_other_hand_and_every_button_door_and_block()
    {
        string text = Describe(Room, "");
        Assert.Equal(
            """
            board 9 columns by 6 rows; column 1 is the left, row 1 the top
            moves: 0
            left hand: column 3, row 2, facing right, 4 of 4 segments left
              up: wall; down: 3 free, then wall; left: its own base; right: a block
            right hand: column 7, row 4, facing up, 2 of 2 segments left
              up: door 1 (closed); down: its own base; left: 5 free, then wall; right: 1 free, then wall
            the right hand is 4 right and 2 down of the left hand
            button 1 (toggle): column 6, row 2, up; each press switches door 1
            door 1: column 7, row 3, closed
            blocks: column 4, row 2

            """.Replace("\r\n", "\n"), text);
    }

    [Theory]
    // The push moves the block onto the toggle, which opens the door over the right hand.
    [InlineData("dd", "left hand: column 5, row 2, facing right, 2 of 4 segments left", "button 1 (toggle): column 6, row 2, down")]
    [InlineData("dd", "door 1: column 7, row 3, open", "blocks: column 6, row 2")]
    [InlineData("ddi", "right hand: column 7, row 3, facing up, 1 of 2 segments left, in door 1", "up: 1 free, then wall")]
    // An undo puts it all back.
    [InlineData("ddu", "left hand: column 4, row 2, facing right, 3 of 4 segments left", "blocks: column 5, row 2")]
    [InlineData("dduu", "door 1: column 7, row 3, closed", "blocks: column 4, row 2")]
    public void Moves_and_undos_change_what_it_says(string moves, string line, string other)
    {
        string text = Describe(Room, moves);
        Assert.Contains(line, text);
        Assert.Contains(other, text);
    }

    // The marks the description names are the numbers the board draws, on every shipped level.
    [Fact]
    public void Its_wiring_marks_are_the_boards_own()
    {
        foreach (string file in Directory.GetFiles(Levels.ShippedFolder, "*.level"))
        {
            var data = Twinreach.Content.LevelLoader.Load(file, Twinreach.Engine.Platform.PlatformServices.Files);
            using var level = new HeadlessLevel(data).Start();
            var view = level.LevelObject.GetComponent<BoardView>()!;
            var marks = BoardDescription.DoorMarks(data);
            Assert.Equal(view.Doors.Length, marks.Count);
            foreach (var door in view.Doors)
                Assert.Equal(door.Mark, marks[new Cell(door.Cell.X, door.Cell.Y)]);
        }
    }
}
