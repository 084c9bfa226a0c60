using Twinreach.Board.Model;
using Twinreach.Flow;
using Twinreach.Tests.Support;

namespace Twinreach.Tests.Board;

/// <summary>
/// The level plays every action on its model and reports it once: one outcome with the action's
/// events in order, which the game's static events repeat in the same order. The play itself (moves
/// on or off, the moves made, the cut flags) is the model's.
/// </summary>
public sealed class OutcomeTests
{
    [Fact]
    public void Every_action_raises_one_outcome_and_the_static_events_repeat_its_game_events_in_order()
    {
        using var replay = Replays.Play(Levels.HeldDoor);
        var outcomes = new List<(char Input, List<BoardEvent> Events)>();
        replay.Headless.Level.Played += (input, events) => outcomes.Add((input, events.ToList()));
        int from = replay.Events.Count;

        // Steps, a refused step (the left hand cannot go up into the wall), the cut and its fall,
        // undo, redo, a restart and a step after it.
        replay.More("dddwj...uyrd");

        var reported = outcomes.SelectMany(o => o.Events).Where(e => e.IsGameEvent).Select(e => e.ToString());
        Assert.Equal(replay.EventsSince(from), reported);
        // One outcome for each input that ran, in order; the falling arm's steps and play coming
        // back are outcomes of no input.
        Assert.Equal("dddwjuyrd", string.Concat(outcomes.Where(o => o.Input != '\0').Select(o => o.Input)));
        Assert.Contains(outcomes, o => o.Input == '\0' && o.Events.Exists(e => e.Kind == BoardEventKind.ArmRegrown));
        var refused = Assert.Single(outcomes, o => o.Input == 'w');
        Assert.Contains(BoardEvent.Refused(leftHand: true, Dir.Up), refused.Events);
        Assert.DoesNotContain(outcomes.Where(o => o.Input != 'w'), o => o.Events.Exists(e => e.Kind == BoardEventKind.Refused));
    }

    [Fact]
    public void Nothing_is_played_or_reported_while_play_is_off()
    {
        using var replay = Replays.Play(Levels.Corridor);
        int outcomes = 0;
        replay.Headless.Level.Played += (_, _) => outcomes++;
        LevelController.controlsEnabled = false;
        Assert.False(replay.Headless.Level.model.ControlsEnabled);

        replay.More("dluy");
        Assert.Equal(0, outcomes);
        Assert.Equal(0, replay.Headless.Level.model.Play.Moves);

        LevelController.controlsEnabled = true;
        replay.More("d");
        Assert.Equal(1, outcomes);
    }

    // The count the move counter shows: a move that happened adds one, a refused one nothing, an
    // undo takes one off (never below 0), a redo adds one back, a restart starts again at 0.
    [Theory]
    [InlineData("dd", 2)]
    [InlineData("dda", 3)]
    [InlineData("aaa", 0)]
    [InlineData("ddu", 1)]
    [InlineData("uud", 1)]
    [InlineData("ddduuy", 2)]
    [InlineData("ddrd", 1)]
    [InlineData("ddry", 1)]
    public void The_model_counts_the_moves_of_the_attempt(string moves, int count)
    {
        using var replay = Replays.Play(Levels.Corridor, moves);
        Assert.Equal(count, replay.Headless.Level.model.Play.Moves);
    }

    // A step that forces a restart (a door closing on a base, or on a hand beside its base) puts
    // the level's start back as a restart does: 0 moves, nothing to undo, and the next step is the
    // attempt's first.
    [Theory]
    [InlineData("13-close-call.level", "lljd")]
    [InlineData("13-close-call.level", "lljjdl")]
    [InlineData(nameof(Levels.CrushThenRestart), "jkk")]
    [InlineData(nameof(Levels.RestartThenDoor), "jk")]
    public void A_step_that_forces_a_restart_leaves_the_attempt_at_its_start(string level, string moves)
    {
        string text = level switch
        {
            nameof(Levels.CrushThenRestart) => Levels.CrushThenRestart,
            nameof(Levels.RestartThenDoor) => Levels.RestartThenDoor,
            _ => File.ReadAllText(Path.Combine(Levels.ShippedFolder, level)),
        };
        using var replay = Replays.Play(text, moves + "..");
        var model = replay.Headless.Level.model;
        Assert.Contains("ForceRestart", replay.Events);
        string start = new BoardModel(replay.Headless.Data).Position();
        Assert.Equal(start, model.Position());
        Assert.Equal((0, 2), (model.Play.Moves, model.SnapshotCount));

        int from = replay.Events.Count;
        replay.More("u");
        Assert.Empty(replay.EventsSince(from));
        Assert.Equal(start, model.Position());
        replay.More(moves[..1]);
        Assert.Equal(1, model.Play.Moves);
    }

    // Cut this level: a loose hand left by a cut lies on the board (undo past the cut takes it
    // back, redo brings it back). Cut this attempt: since the last start or restart, until the
    // hand has grown back.
    [Theory]
    [InlineData("ddd", false, false)]
    [InlineData("dddj", true, true)]
    [InlineData("dddj...", true, false)]
    [InlineData("dddj...u", false, false)]
    [InlineData("dddj...uy", true, false)]
    [InlineData("dddj...r", false, false)]
    public void The_cut_flags_follow_the_cut_through_the_fall_undo_redo_and_restart(string moves, bool thisLevel, bool thisAttempt)
    {
        using var replay = Replays.Play(Levels.HeldDoor, moves);
        var play = replay.Headless.Level.model.Play;
        Assert.Equal((thisLevel, thisAttempt), (play.CutThisLevel, play.CutThisAttempt));
        Assert.Equal((thisLevel, thisAttempt), (LevelController.hasCutArmThisLevel, LevelController.hasCutArmThisAttempt));
    }
}
