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
        Assert.Equal(3, game.StepStack.SnapshotCount());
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
            int before = game.StepStack.SnapshotCount();
            (move.Left ? HandMovement.LeftMove : HandMovement.RightMove).Raise(move.Direction);
            Assert.True(game.StepStack.SnapshotCount() > before || Twinreach.Flow.LevelController.controlsEnabled == false,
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

    // The hint's search and the level's graph walk run side by side on workers from the frame after
    // the level comes on screen; a hint asked while the walk is still going must always come back. Asked
    // many times on a level whose walk takes longer than the hint, on the game's own path.
    [Fact]
    public void A_hint_asked_while_the_levels_graph_is_walked_always_answers()
    {
        int index = s_shipped.Value.FindIndex(l => l.Name == "one step");
        Assert.True(index >= 0, "no shipped level named 'one step'");
        var moves = ReplayScript.Parse("d..j..d..d..d..w..l..d..j..d..d..j..");
        for (int round = 0; round < 60; round++)
        {
            using var game = new InGame(s_shipped.Value, index);
            game.Game.Play(moves);
            var (result, shown) = game.Game.AskForHint(TimeSpan.FromSeconds(30));
            Assert.Equal('k', result.NextMove);
            Assert.StartsWith("hint: move the right hand", shown);
        }
    }

    // An open room with long arms has far more positions than a walk keeps: without being told
    // the level is over, the walk would go on to its limit through the success screen.
    [Fact]
    public void The_levels_graph_walk_stops_when_the_hands_meet()
    {
        var level = LevelLoader.Parse("""
            name: wide open
            left: right 40
            right: left 40
            map:
            ############
            #..........#
            #..........#
            #..........#
            #..........#
            #L........R#
            ############
            """, "wide.level");
        using var game = new InGame(new[] { level }, 0);
        // The walk begins a moment after the level comes on screen.
        game.Game.Run(Twinreach.Flow.HintPresenter.GraphWalkAfterSeconds + 0.1f);
        var walk = game.Game.Hints.GraphWalk;
        Assert.NotNull(walk);
        game.Game.Play(ReplayScript.Parse("ddddjjjj"));
        Assert.False(Twinreach.Flow.LevelController.controlsEnabled, "the hands did not meet");
        Assert.True(((IAsyncResult)walk!).AsyncWaitHandle.WaitOne(TimeSpan.FromMinutes(2)), "the walk did not end");
        Assert.True(walk.IsCanceled, $"the walk ran on to its end ({walk.Status})");
    }

    // A search that throws is not a key that does nothing: the player reads that there is no hint,
    // the log says what went wrong, and the next hint is asked as before.
    [Fact]
    public void A_hint_search_that_throws_says_so_on_screen_and_in_the_log()
    {
        using var game = new InGame(new[] { Levels.Parse(Levels.Corridor) }, 0);
        var hints = game.Game.Hints;
        var searchOfTheGame = hints.startSearch;
        hints.startSearch = (level, history, graph, cancel) =>
            Task.Run(HintResult () => throw new InvalidOperationException("the table ran out"), cancel);
        var lines = new List<string>();
        Action<string> sink = line =>
        {
            lock (lines)
                lines.Add(line);
        };
        Twinreach.Engine.Diagnostics.GameLog.AddSink(sink);
        try
        {
            hints.RequestHint();
            var search = hints.PendingSearch;
            Assert.NotNull(search);
            Assert.True(((IAsyncResult)search!).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(30)), "the search did not end");
            game.Game.Frame();
        }
        finally
        {
            Twinreach.Engine.Diagnostics.GameLog.RemoveSink(sink);
        }

        Assert.Equal(Twinreach.Flow.HintPresenter.SearchFailed, hints.hintText.Text);
        Assert.Equal("", hints.arrow.Text);
        string line;
        lock (lines)
            line = Assert.Single(lines, l => l.Contains("hint", StringComparison.Ordinal));
        Assert.Equal("error: the hint search failed (InvalidOperationException: the table ran out)", line);

        hints.startSearch = searchOfTheGame;
        Assert.StartsWith("hint: move the ", game.AskForHint(TimeSpan.FromSeconds(30)));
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
