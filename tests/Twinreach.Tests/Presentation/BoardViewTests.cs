using Twinreach.Engine.Input;
using Twinreach.Engine.Maths;
using Twinreach.Engine.Platform;
using Twinreach.Presentation;
using Twinreach.Tests.Support;
using Twinreach.Tools;

namespace Twinreach.Tests.Presentation;

/// <summary>What the board view draws beside the rules: wiring marks, slides, bumps, and none of the motion when it is reduced.</summary>
public sealed class BoardViewTests : IDisposable
{
    private readonly InputSystem _previousInput = InputSystem.Current;
    private readonly PreferenceStore _previousPreferences = PlatformServices.Preferences;
    private readonly InputSystem _system = new();

    public BoardViewTests()
    {
        InputSystem.Current = _system;
        PlatformServices.Preferences = new PreferenceStore();
    }

    public void Dispose()
    {
        InputSystem.Current = _previousInput;
        PlatformServices.Preferences = _previousPreferences;
    }

    // a opens D and E, d opens D and F, b opens F, e opens H and I: D, E and F each have their own
    // set of buttons, H and I share one.
    private const string Wiring = """
        name: wiring
        left: right 3
        right: left 3
        key: a = button -> D E
        key: d = button -> D F
        key: b = button -> F
        key: e = button -> H I
        key: D = doorClosed
        key: E = doorClosed
        key: F = doorClosed
        key: H = doorClosed
        key: I = doorClosed
        map:
        ###########
        #L.a.d.b.R#
        #.D.E.F...#
        #...e.H.I.#
        ###########
        """;

    [Fact]
    public void Doors_driven_by_the_same_buttons_share_a_mark_and_each_button_wears_the_marks_of_its_doors()
    {
        using var level = Levels.Start(Wiring);
        var view = level.LevelObject.GetComponent<BoardView>()!;
        int top = level.Data.Height - 1;
        // Map rows are counted from the top; cells from the bottom.
        CellCoord At(int column, int row) => new(column, top - row);
        int MarkOf(int column, int row) => view.Doors.Single(d => d.Cell == At(column, row)).Mark;
        int[] MarksOn(int column, int row) => view.Buttons.Single(b => b.Cell == At(column, row)).Marks;

        Assert.Equal(5, view.Doors.Length);
        // Numbered in reading order of each group's first door.
        Assert.Equal(new[] { 1, 2, 3 }, new[] { MarkOf(2, 2), MarkOf(4, 2), MarkOf(6, 2) });
        Assert.Equal(4, MarkOf(6, 3));
        Assert.Equal(MarkOf(6, 3), MarkOf(8, 3));
        Assert.Equal(4, view.MarkCount);

        Assert.Equal(new[] { 1, 2 }, MarksOn(3, 1));
        Assert.Equal(new[] { 1, 3 }, MarksOn(5, 1));
        Assert.Equal(new[] { 3 }, MarksOn(7, 1));
        Assert.Equal(new[] { 4 }, MarksOn(4, 3));
    }

    private const string Corridor = """
        name: corridor
        left: right 3
        right: left 3
        map:
        #########
        #L.....R#
        #########
        """;

    private static void Tap(HeadlessLevel level, InputSystem system, Key key)
    {
        system.Keyboard.Set(key, true);
        level.Frame();
        system.Keyboard.Set(key, false);
    }

    /// <summary>The left hand's drawn offset from its cell over the next frames.</summary>
    private static List<Vec2> HeadOffsets(HeadlessLevel level, BoardView view, int frames)
    {
        var offsets = new List<Vec2>();
        for (int i = 0; i < frames; i++)
        {
            offsets.Add(view.HandTileOffset(level.Left.Steps()[^1].position));
            level.Frame();
        }
        return offsets;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_step_slides_in_from_the_old_cell_and_a_refused_one_bumps_toward_the_wall_unless_motion_is_reduced(bool reduced)
    {
        PlatformServices.Preferences.SetInt(MotionPreference.Key, reduced ? 1 : 0);
        using var level = Levels.Start(Corridor);
        var view = level.LevelObject.GetComponent<BoardView>()!;
        level.Advance(0.5f);

        // A step right: the hand is drawn behind its new cell (to the left), then on it.
        Tap(level, _system, Key.D);
        var slide = HeadOffsets(level, view, 12);
        level.Advance(0.5f);
        // Up is the corridor's wall: refused.
        Tap(level, _system, Key.W);
        var bump = HeadOffsets(level, view, 12);

        if (reduced)
        {
            Assert.All(slide, o => Assert.Equal(Vec2.Zero, o));
            Assert.All(bump, o => Assert.Equal(Vec2.Zero, o));
            return;
        }
        Assert.True(slide[0].X < -0.3f, $"the slide starts {slide[0].X} cells from its cell");
        Assert.All(slide, o => Assert.True(o.X <= 0 && o.Y == 0));
        Assert.Equal(Vec2.Zero, slide[^1]);
        // The bump goes toward the blocked side (up), not sideways, and comes back.
        Assert.Contains(bump, o => o.Y > 0.05f);
        Assert.All(bump, o => Assert.True(o.X == 0 && o.Y >= 0));
        Assert.Equal(Vec2.Zero, bump[^1]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_refused_step_marks_the_hand_s_blocked_side_and_the_mark_fades_once_with_or_without_reduced_motion(bool reduced)
    {
        PlatformServices.Preferences.SetInt(MotionPreference.Key, reduced ? 1 : 0);
        using var level = Levels.Start(Corridor);
        var view = level.LevelObject.GetComponent<BoardView>()!;
        level.Advance(0.5f);
        Assert.Null(view.LastRefused);
        Tap(level, _system, Key.D);
        level.Advance(0.5f);
        Assert.Null(view.LastRefused);

        Tap(level, _system, Key.W);
        var (hx, hy) = level.Level.model.HandCellOf(true);
        Assert.Equal((new CellCoord(hx, hy), Vec2.Up), (view.LastRefused!.Value.Cell, view.LastRefused.Value.Direction));
        // Frame by frame the mark only fades: it never comes back within a refusal (no flashing).
        var strengths = new List<float>();
        for (int i = 0; i < 50; i++)
        {
            strengths.Add(view.RefusedMarkStrength);
            level.Frame();
        }
        Assert.True(strengths[0] > 0.9f, $"the mark starts at {strengths[0]}");
        Assert.True(strengths.Zip(strengths.Skip(1)).All(p => p.Second <= p.First), string.Join(", ", strengths));
        Assert.Equal(0f, strengths[^1]);
    }

    [Fact]
    public void A_door_says_whether_the_next_press_of_its_button_opens_or_closes_it()
    {
        using var level = Levels.Start("""
            name: press
            left: right 3
            right: left 3
            key: a = button -> D
            key: D = doorClosed
            key: E = doorOpen
            key: b = button -> E
            map:
            #########
            #L.a.b.R#
            ###D#E###
            #########
            """);
        var view = level.LevelObject.GetComponent<BoardView>()!;
        level.Advance(0.5f);
        bool Open(int column) => view.DoorIsOpen(Array.FindIndex(view.Doors, d => d.Cell.X == column));
        // The closed door opens at the next press, the open one closes.
        Assert.False(Open(3));
        Assert.True(Open(5));
        Tap(level, _system, Key.D);
        Tap(level, _system, Key.D);
        level.Advance(0.5f);
        // The left hand holds its button: that door is open now, so the next change closes it.
        Assert.True(Open(3));
        Assert.True(Open(5));
    }

    // The left hand starts beside the block: its first step right pushes it one cell on.
    private const string Push = """
        name: push
        left: right 4
        right: left 4
        map:
        ##########
        #L.B....R#
        ##########
        """;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_pushed_block_slides_in_from_its_old_cell_and_slides_back_when_the_push_is_undone(bool reduced)
    {
        PlatformServices.Preferences.SetInt(MotionPreference.Key, reduced ? 1 : 0);
        using var level = Levels.Start(Push);
        var view = level.LevelObject.GetComponent<BoardView>()!;
        level.Advance(0.5f);
        var before = new CellCoord(3, 1);
        var pushed = new CellCoord(4, 1);

        Tap(level, _system, Key.D);
        var slide = Offsets(level, view, pushed);
        Assert.Equal(Vec2.Zero, view.BlockOffset(before));
        Assert.False(view.Animating);

        // Undo: the block goes back the way it came.
        level.StepStack.GoBackOneSnapshot();
        var back = Offsets(level, view, before);
        Assert.Equal(Vec2.Zero, view.BlockOffset(pushed));

        if (reduced)
        {
            Assert.All(slide.Concat(back), o => Assert.Equal(Vec2.Zero, o));
            return;
        }
        Assert.True(slide[0].X < -0.3f, $"the block starts {slide[0].X} cells from its cell");
        Assert.All(slide, o => Assert.True(o.X <= 0 && o.Y == 0));
        Assert.Equal(Vec2.Zero, slide[^1]);
        Assert.True(back[0].X > 0.3f, $"the undone block starts {back[0].X} cells from its cell");
        Assert.Equal(Vec2.Zero, back[^1]);
    }

    private static List<Vec2> Offsets(HeadlessLevel level, BoardView view, CellCoord cell)
    {
        var offsets = new List<Vec2>();
        for (int i = 0; i < 12; i++)
        {
            offsets.Add(view.BlockOffset(cell));
            level.Frame();
        }
        return offsets;
    }
}
