/*
 * Checks replay scripts from parsing through to the JSON that describes the final position. Most
 * tests pass a level and a move string to one helper, which parses and plays them and returns the
 * JSON root for inspection. The refusal test calls the script parser alone. No state is shared
 * between tests, since each replay gets its own runner.
 */
using System.Text.Json;
using Twinreach.Tests.Support;
using Twinreach.Tools;

namespace Twinreach.Tests.Tools;

public sealed class ReplayTests
{
    /// <summary>
    /// Coordinates count from the bottom-left corner, with y going up: the row holding both hands
    /// is y = 1, so L is at (1,1), the button at (4,1) and R at (8,1).
    /// </summary>
    private const string HoldTheDoor = """
        name: hold the door
        left: right 4
        right: left 3
        key: a = button -> D
        key: D = doorClosed
        map:
        #########
        #...B...#
        #L..a.D.R
        #########
        """;

    private static JsonElement Json(string level, string moves)
    {
        using var replay = new ReplayRunner(Levels.Parse(level));
        replay.Play(ReplayScript.Parse(moves));
        // The JSON is written while the runner is still alive. Clone detaches the element from its
        // JsonDocument, so callers can keep it.
        return JsonDocument.Parse(ReplayJson.Write(replay)).RootElement.Clone();
    }

    [Fact]
    public void The_json_of_one_step_has_every_field_in_its_documented_shape()
    {
        var json = Json(HoldTheDoor, "d");
        // Properties are enumerated in document order, so reordering the fields fails here just as
        // a missing one does.
        Assert.Equal(new[] { "level", "solved", "moves", "hands", "layers", "buttons", "events", "settled" },
            json.EnumerateObject().Select(p => p.Name));
        Assert.True(json.GetProperty("settled").GetBoolean());
        Assert.Equal("hold the door", json.GetProperty("level").GetString());
        Assert.False(json.GetProperty("solved").GetBoolean());
        Assert.Equal(1, json.GetProperty("moves").GetInt32());

        var left = json.GetProperty("hands").GetProperty("left");
        // GetRawText keeps the writer's spacing, so spaces are stripped before comparing. Line
        // breaks are not, so each value compared this way must be written on one line.
        Assert.Equal("[3,1]", left.GetProperty("hand").GetRawText().Replace(" ", ""));
        Assert.Equal(3, left.GetProperty("length").GetInt32());
        Assert.Equal("[[1,1,\"right\"],[2,1,\"right\"],[3,1,\"right\"]]", left.GetProperty("steps").GetRawText().Replace(" ", ""));
        var right = json.GetProperty("hands").GetProperty("right");
        Assert.Equal("[[8,1,\"left\"],[7,1,\"left\"]]", right.GetProperty("steps").GetRawText().Replace(" ", ""));

        var layers = json.GetProperty("layers");
        Assert.Equal("{\"x\":1,\"y\":1,\"kind\":\"L_handBaseR\",\"rot\":0}", layers.GetProperty("hand")[0].GetRawText().Replace(" ", ""));
        Assert.Equal("{\"x\":0,\"y\":0,\"kind\":\"wall\",\"rot\":0}", layers.GetProperty("element")[0].GetRawText().Replace(" ", ""));
        Assert.Equal("{\"x\":4,\"y\":1,\"kind\":\"button\",\"rot\":0}", layers.GetProperty("button")[0].GetRawText().Replace(" ", ""));
        // The hand has reached x = 3, one cell short of the button at x = 4.
        Assert.Equal("[{\"x\":4,\"y\":1,\"pressed\":false}]", json.GetProperty("buttons").GetRawText().Replace(" ", ""));
        Assert.Equal(new[] { "CheckForButton", "PlaySFX handMove" }, json.GetProperty("events").EnumerateArray().Select(e => e.GetString()));
    }

    /// <summary>
    /// One arm coming down is not enough: after "jj" the flag is still false, and one more wait
    /// turns it true.
    /// </summary>
    [Theory]
    [InlineData("sdddiiillaaawwwa", true)]
    [InlineData("sdddiiillaaawwwaa", false)]      // both cut arms are still falling
    [InlineData("sdddiiillaaawwwaajj", false)]    // the left one is down, the right one is not
    [InlineData("sdddiiillaaawwwaajj.", true)]
    public void The_json_says_whether_a_cut_arm_is_still_falling(string moves, bool settled)
    {
        var json = Json(Board.ArmCutTests.DoubleCut, moves);
        Assert.Equal(settled, json.GetProperty("settled").GetBoolean());
    }

    /// <summary>
    /// A flag that merely reported whether the controls are enabled would be false here.
    /// </summary>
    [Fact]
    public void A_solved_replay_is_settled_though_the_handshake_froze_the_controls()
    {
        var json = Json(Levels.Corridor, "ddjd");
        Assert.True(json.GetProperty("solved").GetBoolean());
        Assert.True(json.GetProperty("settled").GetBoolean());
    }

    [Fact]
    public void Layer_cells_are_listed_x_ascending_then_y_ascending()
    {
        var cells = Json(HoldTheDoor, "").GetProperty("layers").GetProperty("element").EnumerateArray()
            .Select(c => (c.GetProperty("x").GetInt32(), c.GetProperty("y").GetInt32())).ToList();
        Assert.Equal(cells.OrderBy(c => c.Item1).ThenBy(c => c.Item2), cells);
        // The border gives 9 + 9 + 2 + 1 = 21 walls, as R replaces one, and a single further
        // element makes 22.
        Assert.Equal(22, cells.Count);
    }

    /// <summary>
    /// Positions are 1-based and count spaces, so W in "d d W" is at 5. Case matters: W is refused
    /// although w is a move.
    /// </summary>
    [Theory]
    [InlineData("ddx", 3, 'x')]
    [InlineData("d d W", 5, 'W')]
    public void An_unknown_token_is_refused_with_its_position_before_anything_plays(string moves, int position, char token)
    {
        var error = Assert.Throws<FormatException>(() => ReplayScript.Parse(moves));
        Assert.Contains($"'{token}' at position {position}", error.Message);
    }

    [Fact]
    public void Moves_count_only_requests_that_moved_a_hand_and_solved_follows_the_handshake()
    {
        // The blocked "a" and the wait "." add nothing, leaving d, d, j, d as the four moves.
        var json = Json(Levels.Corridor, "a dd . j d");
        Assert.Equal(4, json.GetProperty("moves").GetInt32());
        Assert.True(json.GetProperty("solved").GetBoolean());
        Assert.Contains("LevelComplete", json.GetProperty("events").EnumerateArray().Select(e => e.GetString()));
        // Single also fails if two hand cells share x = 5, so the meeting cell must hold one
        // merged piece.
        Assert.Equal("L_handshake", json.GetProperty("layers").GetProperty("hand").EnumerateArray()
            .Single(c => c.GetProperty("x").GetInt32() == 5).GetProperty("kind").GetString());
    }
}
