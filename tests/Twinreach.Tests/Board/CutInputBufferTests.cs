using Twinreach.Content;
using Twinreach.Core;
using Twinreach.Engine.Input;
using Twinreach.Engine.Platform;
using Twinreach.Flow;
using Twinreach.Tests.Support;
using Twinreach.Tools;

namespace Twinreach.Tests.Board;

/// <summary>
/// Keys typed ahead of a falling arm: at fast and instant animation speed none is lost, at normal
/// speed play is as it always was, and the replay keeps its timing whatever the player chose.
/// </summary>
public sealed class CutInputBufferTests : IDisposable
{
    private const string AllHands = "29-all-hands.level";
    private readonly PreferenceStore _previous = PlatformServices.Preferences;

    public void Dispose() => PlatformServices.Preferences = _previous;

    private static (List<LevelData> Levels, int Index, string Moves) AllHandsLevel()
    {
        var levels = MoveKeys.Shipped;
        int index = levels.FindIndex(l => l.File.EndsWith(AllHands, StringComparison.Ordinal));
        using var solver = new Solver(levels[index]);
        return (levels, index, solver.Solve().Solution!);
    }

    /// <summary>Types keys as a player does, four a second: each held one frame, then a quarter second less that frame.</summary>
    private static void Type(HeadlessGame game, string keys)
    {
        var keyboard = InputSystem.Current.Keyboard;
        foreach (char c in keys)
        {
            keyboard.Set(MoveKeys.KeyOf[c], true);
            game.Frame();
            keyboard.Set(MoveKeys.KeyOf[c], false);
            for (int frame = 1; frame < 15; frame++)
                game.Frame();
        }
        game.Run(2f);
    }

    [Theory]
    [InlineData(AnimationSpeedChoice.Fast)]
    [InlineData(AnimationSpeedChoice.Instant)]
    public void The_cut_levels_solution_typed_at_four_keys_a_second_lands_every_move(AnimationSpeedChoice speed)
    {
        var (levels, index, moves) = AllHandsLevel();
        using var game = new InGame(levels, index);
        AnimationSpeed.Set(speed);
        int completions = 0;
        void Count() => completions++;
        LevelController.LevelComplete.Subscribe(Count);
        try
        {
            Type(game.Game, moves);
        }
        finally
        {
            LevelController.LevelComplete.Unsubscribe(Count);
        }
        Assert.Equal(1, completions);
        Assert.Equal(moves.Length, game.Game.Controller.moveCounter!.moves);
    }

    [Fact]
    public void At_normal_speed_keys_pressed_while_an_arm_falls_are_lost_as_they_always_were()
    {
        var (levels, index, moves) = AllHandsLevel();
        using var game = new InGame(levels, index);
        Type(game.Game, moves);
        Assert.InRange(game.Game.Controller.moveCounter!.moves, 1, moves.Length - 1);
        Assert.Equal(0, game.Game.Level.GetComponent<Twinreach.Board.CutInputBuffer>()!.Count);
    }

    [Fact]
    public void An_undo_and_moves_pressed_during_a_fast_fall_play_in_order_once_the_arm_is_gone()
    {
        using var game = new InGame([Levels.Parse(Levels.HeldDoor)], 0);
        AnimationSpeed.Set(AnimationSpeedChoice.Fast);
        var keyboard = InputSystem.Current.Keyboard;
        foreach (char c in "dddj")
        {
            keyboard.Set(MoveKeys.KeyOf[c], true);
            game.Game.Frame();
            keyboard.Set(MoveKeys.KeyOf[c], false);
            game.Game.Frame();
            if (c != 'j')
                game.Game.Run(0.25f);
        }
        // The cut is under way: the right hand's step back onto its button, then an undo, kept in that order.
        Assert.False(LevelController.controlsEnabled);
        foreach (char c in "lu")
        {
            keyboard.Set(MoveKeys.KeyOf[c], true);
            game.Game.Frame();
            keyboard.Set(MoveKeys.KeyOf[c], false);
        }
        var buffer = game.Game.Level.GetComponent<Twinreach.Board.CutInputBuffer>()!;
        Assert.Equal(2, buffer.Count);
        game.Game.Run(0.5f);
        Assert.Equal(0, buffer.Count);
        Assert.True(LevelController.controlsEnabled);
        // The step was made and then undone: the board is as the cut left it. (The other order
        // would have undone the cut, and the left arm would be back.)
        Assert.Equal(2, game.Game.Level.handLeft.Steps().Count);
        Assert.Equal(3, game.Game.Level.handRight.Steps().Count);
        Assert.Equal(4, game.Game.Controller.moveCounter!.moves);
    }

    [Theory]
    [InlineData(AllHands, null)]
    [InlineData("05-hold-the-door.level", "ddddd")]
    [InlineData(AllHands, "dddaaawaiildwu.ds")]
    public void A_replay_prints_the_same_whatever_animation_speed_the_player_chose(string file, string? moves)
    {
        var level = MoveKeys.Shipped.Single(l => l.File.EndsWith(file, StringComparison.Ordinal));
        if (moves is null)
        {
            using var solver = new Solver(level);
            moves = solver.Solve().Replayable!;
        }
        string Replay()
        {
            using var replay = new ReplayRunner(level);
            replay.Play(ReplayScript.Parse(moves));
            return ReplayJson.Write(replay);
        }
        PlatformServices.Preferences = new PreferenceStore();
        string normal = Replay();
        foreach (var speed in new[] { AnimationSpeedChoice.Fast, AnimationSpeedChoice.Instant })
        {
            AnimationSpeed.Set(speed);
            Assert.Equal(normal, Replay());
        }
    }
}
