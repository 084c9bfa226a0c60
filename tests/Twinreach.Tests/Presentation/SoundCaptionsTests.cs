using Twinreach.Engine.Maths;
using Twinreach.Presentation;
using Twinreach.Tests.Support;

namespace Twinreach.Tests.Presentation;

/// <summary>The captions of the sounds that carry news, in the game's own scene.</summary>
public sealed class SoundCaptionsTests
{
    // The right hand stands on a held button that keeps the door open; the left arm reaches
    // through it, and the right hand stepping off closes the door on the arm.
    private const string HeldDoor = """
        name: held door
        left: right 5
        right: left 2
        key: a = buttonPressed -> D pressed
        key: D = doorOpen
        map:
        #########
        #L.D....#
        #..aR...#
        #########
        """;

    // The same door over the left hand beside its base: closing it restarts the level.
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
        using var game = new InGame([Levels.Parse(HeldDoor)], 0);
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

        // An undo opens the door again without its sound: nothing new is captioned for it later.
        game.Game.Run(3f);
        game.StepStack.GoBackOneSnapshot();
        game.Game.Run(0.5f);
        Assert.Equal("", captions.Text);
        Move(game, left: true, Vec2.Down);
        Assert.Equal("", captions.Text);
    }

    [Fact]
    public void A_forced_restart_is_captioned()
    {
        using var game = new InGame([Levels.Parse(BesideTheBase)], 0);
        Move(game, left: false, Vec2.Up);
        Assert.Contains(SoundCaptions.ForcedRestart, Captions(game).Text, StringComparison.Ordinal);
    }
}
