using Twinreach.Board;
using Twinreach.Content;
using Twinreach.Engine.Maths;
using Twinreach.Tests.Support;
using Twinreach.Tools;

namespace Twinreach.Tests.Flow;

/// <summary>The hint as a player gets it: the game's own scene, the level under its screen.</summary>
public sealed class GameHintTests
{
    private static readonly Lazy<List<LevelData>> s_shipped = new(() => LevelLoader.LoadFolder(Levels.ShippedFolder).Levels);

    public static TheoryData<int> ShippedLevels()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < s_shipped.Value.Count; i++)
            data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void The_hint_at_a_levels_start_is_the_first_move_of_a_shortest_solution(int index)
    {
        var data = s_shipped.Value[index];
        Assert.NotNull(data.Par);
        using var game = new InGame(s_shipped.Value, index);

        string shown = game.AskForHint(TimeSpan.FromMinutes(2));
        var move = ParseHint(shown);

        (move.Left ? HandMovement.LeftMove : HandMovement.RightMove).Raise(move.Direction);
        Assert.Equal(3, game.StepStack.snapshots.Count);
        using var solver = new Solver(data);
        var rest = solver.Solve(game.StepStack.snapshots[^1], allowCuts: true, maxStates: 2_000_000, CancellationToken.None);
        Assert.NotNull(rest.Solution);
        Assert.Equal(data.Par!.Value - 1, rest.Solution!.Length);
    }

    // Every position along the way is one the hint is asked from: the path it leads is a shortest one.
    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void Following_the_hint_from_a_levels_start_reaches_the_handshake_in_par_moves(int index)
    {
        var data = s_shipped.Value[index];
        using var game = new InGame(s_shipped.Value, index);
        bool met = false;
        Action onMet = () => met = true;
        Twinreach.Flow.LevelController.LevelComplete.Subscribe(onMet);
        int moves = 0;
        while (!met && Twinreach.Flow.LevelController.controlsEnabled && moves <= data.Par!.Value)
        {
            var move = ParseHint(game.AskForHint(TimeSpan.FromMinutes(2)));
            int before = game.StepStack.snapshots.Count;
            (move.Left ? HandMovement.LeftMove : HandMovement.RightMove).Raise(move.Direction);
            Assert.True(game.StepStack.snapshots.Count > before || Twinreach.Flow.LevelController.controlsEnabled == false,
                $"the hinted move {move} did not move a hand after {moves} moves");
            moves++;
            // A cut arm falls away before play goes on, and the handshake freezes play.
            for (int frame = 0; frame < 60 * 10 && !Twinreach.Flow.LevelController.controlsEnabled && !met; frame++)
                game.Game.Frame();
        }
        Twinreach.Flow.LevelController.LevelComplete.Unsubscribe(onMet);
        Assert.True(met, $"the hands had not met after {moves} hinted moves (par {data.Par})");
        Assert.Equal(data.Par, moves);
    }

    private static (bool Left, Vec2 Direction) ParseHint(string shown)
    {
        // "hint: move the left hand up"
        var words = shown.Split(' ');
        Assert.True(words.Length == 6 && words[0] == "hint:", $"the game showed '{shown}', not a move");
        var direction = words[5] switch
        {
            "up" => Vec2.Up,
            "down" => Vec2.Down,
            "left" => Vec2.Left,
            "right" => Vec2.Right,
            _ => throw new Xunit.Sdk.XunitException($"no direction in '{shown}'"),
        };
        return (words[3] == "left", direction);
    }
}
