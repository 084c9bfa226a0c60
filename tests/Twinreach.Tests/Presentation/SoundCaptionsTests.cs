using Twinreach.Board.Model;
using Twinreach.Content;
using Twinreach.Core;
using Twinreach.Engine.Maths;
using Twinreach.Flow;
using Twinreach.Presentation;
using Twinreach.Tests.Support;
using Twinreach.Tools;

namespace Twinreach.Tests.Presentation;

/// <summary>The captions of the sounds that carry news, in the game's own scene.</summary>
public sealed class SoundCaptionsTests
{
    // The door of Levels.HeldDoor over the left hand beside its base: closing it restarts the level.
    private const string BesideTheBase = """
        name: beside the base
        left: right 3
        right: left 2
        key: a = buttonPressed -> D pressed
        key: D = doorOpen
        map:
        #######
        #LD...#
        #..aR.#
        #######
        """;

    private static void Move(InGame game, bool left, Vec2 direction)
    {
        (left ? Twinreach.Board.HandMovement.LeftMove : Twinreach.Board.HandMovement.RightMove).Raise(direction);
        game.Game.Frame();
    }

    private static SoundCaptions Captions(InGame game) => game.Game.Scene.FindComponents<SoundCaptions>().Single();

    [Fact]
    public void A_refused_move_a_button_let_go_a_door_closing_and_a_cut_are_captioned_and_the_line_clears()
    {
        using var game = new InGame([Levels.Parse(Levels.HeldDoor)], 0);
        var captions = Captions(game);
        Move(game, left: true, Vec2.Up);
        Assert.Equal(SoundCaptions.Refused, captions.Text);

        for (int i = 0; i < 3; i++)
        {
            Move(game, left: true, Vec2.Right);
            game.Game.Run(0.25f);
        }
        game.Game.Run(SoundCaptions.ShowSeconds);
        Assert.Equal("", captions.Text);

        Move(game, left: false, Vec2.Left);
        Assert.Equal($"button 1 let go  ·  door 1 closed  ·  {SoundCaptions.ArmCutText}", captions.Text);

        // An undo opens the door again without its sound: its caption says so, and nothing is
        // captioned for it later.
        game.Game.Run(3f);
        game.StepStack.GoBackOneSnapshot();
        game.Game.Run(0.5f);
        Assert.Equal("undo: door 1 opened  ·  button 1 pressed", captions.Text);
        game.Game.Run(SoundCaptions.ShowSeconds);
        Assert.Equal("", captions.Text);
        Move(game, left: true, Vec2.Down);
        Assert.Equal("", captions.Text);
    }

    public static TheoryData<string, string> ForcedRestarts => new()
    {
        // The shipped level whose door closes on a base: the left hand pushes the right base into
        // the doorway and drags the right hand onto the button.
        { "13-close-call.level", "lljd" },
        { "13-close-call.level", "lljjdl" },
        { BesideTheBase, "i" },
        { Levels.CrushThenRestart, "jkk" },
        { Levels.RestartThenDoor, "jk" },
    };

    [Theory]
    [MemberData(nameof(ForcedRestarts))]
    public void A_forced_restart_is_captioned_as_the_restart_alone_and_the_counter_is_back_at_0(string level, string moves)
    {
        bool shipped = level.EndsWith(".level", StringComparison.Ordinal);
        // The shipped level as the game builds it: from the level folder, started at its place in it.
        var levels = shipped ? LevelLoader.LoadFolder(Levels.ShippedFolder).Levels : [Levels.Parse(level)];
        int index = shipped ? levels.ToList().FindIndex(l => l.File.EndsWith(level, StringComparison.Ordinal)) : 0;
        using var game = new InGame(levels, index);
        var model = game.Game.Level.model;
        game.Game.Play(ReplayScript.Parse(moves));

        // What the move did before the restart (a block crushed, an arm cut beside its base, a
        // door closed) is gone with it: the board is the level's start, and the caption says so.
        Assert.Equal(new BoardModel(levels[index]).Position(), model.Position());
        Assert.Equal(SoundCaptions.ForcedRestart, Captions(game).Text);
        var counter = game.Game.Scene.FindComponents<MoveCounter>().Single();
        Assert.Equal(MoveCounter.Text(0, levels[index].Par), counter.label.Text);
    }

    // The right hand steps down onto a button that holds the door in the top row open.
    private const string Hold = """
        name: hold
        left: right 3
        right: left 3
        key: a = button -> D
        key: D = doorClosed
        map:
        #########
        #L..D..R#
        #.....a.#
        #########
        """;

    [Fact]
    public void Undo_redo_and_restart_say_what_they_changed_and_the_box_shows_only_with_a_line()
    {
        using var game = new InGame([Levels.Parse(Hold)], 0);
        var captions = Captions(game);
        Assert.False(captions.box!.Enabled);
        Move(game, left: false, Vec2.Down);
        Assert.Equal("button 1 pressed  ·  door 1 opened", captions.Text);
        Assert.True(captions.box.Enabled);

        game.StepStack.GoBackOneSnapshot();
        game.Game.Frame();
        Assert.Equal("undo: door 1 closed  ·  button 1 let go", captions.Text);
        game.StepStack.RedoMove();
        game.Game.Frame();
        Assert.Equal("redo: door 1 opened  ·  button 1 pressed", captions.Text);
        game.StepStack.RestartLevel();
        game.Game.Run(0.5f);
        Assert.Equal("restart: door 1 closed  ·  button 1 let go", captions.Text);
        game.Game.Run(SoundCaptions.ShowSeconds);
        Assert.Equal("", captions.Text);
        Assert.False(captions.box.Enabled);
        // An undo that changes no door or button says nothing.
        Move(game, left: true, Vec2.Right);
        game.StepStack.GoBackOneSnapshot();
        game.Game.Frame();
        Assert.Equal("", captions.Text);
        Assert.Equal(new[] { "button 1 pressed  ·  door 1 opened", "undo: door 1 closed  ·  button 1 let go", "redo: door 1 opened  ·  button 1 pressed", "restart: door 1 closed  ·  button 1 let go" },
            captions.History);
    }

    [Theory]
    [InlineData(CaptionDuration.TwoAndAHalfSeconds, 2.4f, 2.6f)]
    [InlineData(CaptionDuration.FiveSeconds, 4.9f, 5.1f)]
    [InlineData(CaptionDuration.UntilNextMove, 60f, float.NaN)]
    public void A_caption_stays_as_long_as_the_player_chose(CaptionDuration duration, float stillThere, float gone)
    {
        using var game = new InGame([Levels.Parse(Hold)], 0);
        AccessSettings.Captions = duration;
        var captions = Captions(game);
        Move(game, left: true, Vec2.Up);
        game.Game.Run(stillThere);
        Assert.Equal(SoundCaptions.Refused, captions.Text);
        if (float.IsNaN(gone))
        {
            // Until the next move: a move without news takes it away.
            Move(game, left: true, Vec2.Right);
            Assert.Equal("", captions.Text);
        }
        else
        {
            game.Game.Run(gone - stillThere);
            Assert.Equal("", captions.Text);
        }
    }

    [Fact]
    public void The_history_keeps_the_last_ten_lines()
    {
        using var game = new InGame([Levels.Parse(Hold)], 0);
        var captions = Captions(game);
        for (int i = 0; i < 12; i++)
        {
            Move(game, left: false, Vec2.Down);
            game.Game.Run(0.1f);
            game.StepStack.GoBackOneSnapshot();
            game.Game.Run(0.1f);
        }
        Assert.Equal(SoundCaptions.HistoryLength, captions.History.Count);
        Assert.Equal("undo: door 1 closed  ·  button 1 let go", captions.History[^1]);
        Assert.Equal("button 1 pressed  ·  door 1 opened", captions.History[^2]);
    }
}
