using Twinreach.Content;

namespace Twinreach.Benchmarks;

/// <summary>
/// Levels the search benchmarks keep fixed, so their figures stay comparable while the shipped
/// levels are reworked: an open room whose block is easily lost (1.95 million positions in all),
/// and a long level with cuts, base pushes and six buttons.
/// </summary>
internal static class SearchFixtures
{
    public const string OpenRoom = """
        name: open room
        left: right 5
        right: left 5
        key: a = button -> D
        key: D = doorClosed
        map:
        #########
        #.......#
        #L.B.a..#
        ######D##
        #......R#
        #########
        """;

    /// <summary>In the open room, three pushes drive the block past the button to the wall: lost, with 579,160 positions still reachable.</summary>
    public const string OpenRoomLost = "ddd";

    public const string AllHands = """
        name: all hands
        left: right 7
        right: right 6
        key: t = buttonToggle -> D
        key: g = button -> D E F
        key: q = button -> G
        key: p = button -> E
        key: y = button -> H
        key: z = button -> H
        key: D = doorOpen + pushable
        key: E = doorClosed
        key: F = doorClosed
        key: G = doorClosed
        key: H = doorClosed
        map:
        #############
        #.D..F.G.E.q#
        #g#.t###.z###
        ##y.####H####
        ##L.R..p.####
        #############
        """;

    public static LevelData Parse(string text) => LevelLoader.Parse(text.Replace("\r\n", "\n"), "fixture.level");
}
