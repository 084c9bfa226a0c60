/*
 * Checks when buttons press and release, and what the doors wired to them do to whatever stands in
 * the doorway. Each test plays a level drawn as text through Replays.Play, where w, a and d move
 * the left hand and j moves the right hand left, then reads tile names back by cell. Cells are
 * (column, row) counted from 0 at the map's bottom left corner, walls included, and a hand starts
 * one cell ahead of its base. Where the order of events matters, a test notes the event count,
 * plays on with More on the same replay and compares just the events added since.
 */
using Twinreach.Tests.Support;

namespace Twinreach.Tests.Board;

public sealed class ButtonTests
{
    // The right hand starts on a held button that keeps the door above it open.
    private const string HeldDoor = """
        name: held door
        left: right 5
        right: left 2
        key: a = buttonPressed -> D pressed
        key: D = doorOpen
        map:
        #########
        #.......#
        #L.D....#
        #..aR...#
        #########
        """;

    [Fact]
    public void A_door_closing_over_a_bend_plays_the_door_sound_and_cuts_nothing()
    {
        // The left hand starts at (2, 2), goes right into the open doorway at (3, 2) and then up
        // to (3, 3), so the doorway is left holding a bend.
        using var replay = Replays.Play(HeldDoor, "dw");
        Assert.Equal("L_armBend", replay.Hand(3, 2));
        int from = replay.Events.Count;

        // The right hand steps off the button at (3, 1), which releases it and closes the door
        // over the bend.
        replay.More("j");
        Assert.Equal(new[] { "PlaySFX buttomPress", "PlaySFX doorOpen", "CheckForButton", "PlaySFX handMove" }, replay.EventsSince(from));
        Assert.Equal("doorClosed", replay.Button(3, 2));
        Assert.Equal("L_armBend", replay.Hand(3, 2));
        Assert.Equal("button", replay.Button(3, 1));
        Assert.False(replay.Headless.Level.Pressed(0));
    }

    [Fact]
    public void A_block_in_a_closing_doorway_is_destroyed_with_particles_before_the_door_sound()
    {
        const string level = """
            name: crushed block
            left: right 5
            right: left 2
            key: a = buttonPressed -> D pressed
            key: D = doorOpen
            map:
            #########
            #L.BD...#
            #...aR..#
            #########
            """;
        // The hand steps from (2, 2) to (3, 2) and pushes the block from there into the open
        // doorway at (4, 2).
        using var replay = Replays.Play(level, "d");
        Assert.Equal("pushable", replay.Element(4, 2));
        int from = replay.Events.Count;

        // Leaving the button at (4, 1) closes the door on the block. The exact list pins the
        // order: particles at the block's cell and their sound come before the door's sound.
        replay.More("j");
        Assert.Equal(new[] { "PlaySFX buttomPress", "SpawnAtPos 4 2 0", "PlaySFX armDisappear", "PlaySFX doorOpen", "CheckForButton", "PlaySFX handMove" },
            replay.EventsSince(from));
        Assert.Null(replay.Element(4, 2));
        Assert.Equal("doorClosed", replay.Button(4, 2));
    }

    private const string Toggle = """
        name: toggle
        left: right 3
        right: left 1
        key: t = buttonToggle -> D
        key: D = doorClosed
        map:
        #######
        #..D..#
        #L.t.R#
        #######
        """;

    [Fact]
    public void A_toggle_flips_on_every_arrival_keeps_its_look_when_left_and_a_door_closing_on_nothing_is_silent()
    {
        using var replay = Replays.Play(Toggle, "d");
        Assert.Equal(new[] { "PlaySFX buttomPress", "PlaySFX doorOpen", "CheckForButton", "PlaySFX handMove" }, replay.Events);
        Assert.Equal(("buttonTogglePressed", "doorOpen", "L_handPressButton"), (replay.Button(3, 1), replay.Button(3, 2), replay.Hand(3, 1)));

        // Stepping back to (2, 1) leaves the toggle. Neither tile may change here, because a
        // toggle answers arrivals and not departures.
        replay.More("a");
        Assert.Equal(("buttonTogglePressed", "doorOpen"), (replay.Button(3, 1), replay.Button(3, 2)));
        int from = replay.Events.Count;

        // The second arrival flips both tiles back. The doorway at (3, 2) is empty, so the list
        // has no doorOpen sound, unlike the first arrival, which opened the door.
        replay.More("d");
        Assert.Equal(new[] { "PlaySFX buttomPress", "CheckForButton", "PlaySFX handMove" }, replay.EventsSince(from));
        Assert.Equal(("buttonToggle", "doorClosed"), (replay.Button(3, 1), replay.Button(3, 2)));
    }

    [Fact]
    public void Two_buttons_on_one_door_each_flip_it()
    {
        const string level = """
            name: two buttons
            left: right 3
            right: left 3
            key: a = buttonToggle -> D
            key: b = buttonToggle -> D
            key: D = doorClosed
            map:
            #########
            #....D..#
            #L.a.b.R#
            #########
            """;
        // The left hand reaches a at (3, 1) and opens the door; the right hand then reaches b at
        // (5, 1) and closes it, although a still looks pressed. The door flips per arrival and
        // doesn't add up which buttons are down.
        using var replay = Replays.Play(level, "d");
        Assert.Equal("doorOpen", replay.Button(5, 2));
        replay.More("j");
        Assert.Equal("doorClosed", replay.Button(5, 2));
        Assert.Equal(("buttonTogglePressed", "buttonTogglePressed"), (replay.Button(3, 1), replay.Button(5, 1)));
    }

    [Fact]
    public void A_hand_presses_a_button_and_the_arm_segment_it_leaves_there_does_not_hold_it()
    {
        const string level = """
            name: pressing
            left: right 4
            right: left 1
            key: a = button
            map:
            #########
            #L.a..R.#
            #########
            """;
        using var replay = Replays.Play(level, "d");
        Assert.True(replay.Headless.Level.Pressed(0));
        Assert.Equal("buttonPressed", replay.Button(3, 1));

        // The hand goes on to (4, 1) and leaves a straight segment on the button's cell. Only the
        // hand has left, yet the button must come up.
        replay.More("d");
        Assert.Equal("L_armLine", replay.Hand(3, 1));
        Assert.False(replay.Headless.Level.Pressed(0));
        Assert.Equal("button", replay.Button(3, 1));
    }

    [Fact]
    public void A_block_pushed_onto_a_button_presses_it()
    {
        const string level = """
            name: block on button
            left: right 4
            right: left 1
            key: a = button
            map:
            #########
            #L.Ba.R.#
            #########
            """;
        // The hand stops at (3, 1), one cell short of the button, so it is the block at (4, 1)
        // that presses it.
        using var replay = Replays.Play(level, "d");
        Assert.True(replay.Headless.Level.Pressed(0));
        Assert.Equal("buttonPressed", replay.Button(4, 1));
    }

    [Theory]
    [InlineData("", "doorClosed")]
    [InlineData("action: buttonPressed toggle\n", "doorOpen")]
    public void A_plain_button_holds_its_door_unless_the_level_makes_it_toggle(string header, string doorAfterRelease)
    {
        // The header carries its own line break, so the empty case leaves no blank line before the
        // first key.
        string level = $"""
            name: hold or toggle
            left: right 3
            right: left 1
            {header}key: a = button -> D
            key: D = doorClosed
            map:
            #######
            #..D..#
            #L.a.R#
            #######
            """;
        using var replay = Replays.Play(level, "d");
        Assert.Equal("doorOpen", replay.Button(3, 2));
        // The hand retracts off the button. A holding button shuts the door again, while a
        // toggling one leaves it as the press set it.
        replay.More("a");
        Assert.Equal(doorAfterRelease, replay.Button(3, 2));
    }
}
