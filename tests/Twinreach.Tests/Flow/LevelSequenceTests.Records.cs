/*
 * Plays levels to a solve or a skip and reads back what the records file, the success screen and
 * level select say about them. Start writes a save, launches the game and brings it into play;
 * Move raises hand moves directly, and RecordOf reads the file from disk. The records file stays
 * in the test's folder between launches, so a second Start in one test acts as a relaunch with the
 * earlier records. Some tests use LevelRecords on its own, or write the file before the launch so
 * that the game has to load it.
 */
using System.Text.Json;
using Twinreach.Board;
using Twinreach.Content;
using Twinreach.Engine.Input;
using Twinreach.Engine.Maths;
using Twinreach.Engine.UI;
using Twinreach.Flow;
using Twinreach.Services;
using Twinreach.Tests.Support;
using Twinreach.Tools;

namespace Twinreach.Tests.Flow;

// The level records through the whole game: a solve against a skip, the best kept across
// relaunches and after the game is completed, a broken records file kept aside.
public sealed partial class LevelSequenceTests
{
    /// <summary>
    /// Tests that prepare a records file must write it here before they launch.
    /// </summary>
    private string RecordsPath => Path.Combine(_folder, LevelRecords.FileName);

    /// <summary>
    /// The save is written before the launch, so that the game comes up at this level, counted from
    /// 0. The completed flag keeps its default.
    /// </summary>
    private void Start(int level)
    {
        SaveLoadData.saveData = new SaveData { currentLevel = level };
        SaveLoadData.Save();
        Launch();
        Run(3f);
        Accept();
        Run(1.5f);
    }

    /// <summary>
    /// Goes past the keyboard and its bindings and lets no time pass; a caller that needs the move
    /// to play out has to call Run.
    /// </summary>
    private void Move(bool left, Vec2 direction) => (left ? HandMovement.LeftMove : HandMovement.RightMove).Raise(direction);

    /// <summary>
    /// Parses the file anew at each call, so the tests see what was written to disk, not what the
    /// game holds in memory. Single throws if the level has no entry or more than one.
    /// </summary>
    private JsonElement RecordOf(int level) =>
        JsonDocument.Parse(File.ReadAllBytes(RecordsPath)).RootElement.GetProperty("levels").EnumerateArray().Single(l => l.GetProperty("level").GetInt32() == level);

    [Fact]
    public void A_solve_records_its_moves_against_par_and_a_skip_records_no_moves_and_no_verdict()
    {
        Start(0);
        // A detour the undo takes back: the record keeps the four moves on the stack, not the six made.
        Move(true, Vec2.Right);
        Move(false, Vec2.Left);
        _controller.CurrentLevel!.GetComponent<StepStack>()!.GoBackOneSnapshot();
        Move(true, Vec2.Up);
        Solve();
        Run(2.2f);
        Assert.Equal(LevelController.SolvedTitle, _controller.successTitle!.Text);
        Assert.StartsWith("in 4 moves", _controller.successDetails!.Text);
        var solved = RecordOf(0);
        Assert.Equal(("solved", 4, true), (solved.GetProperty("status").GetString(), solved.GetProperty("best").GetInt32(), solved.GetProperty("noHints").GetBoolean()));
        // One letter for each move: four letters agree with the best of 4 above.
        Assert.Equal("dddj", solved.GetProperty("moves").GetString());
        // Plays the recorded string against the level itself, so a record of the right length but
        // with wrong moves fails.
        Assert.True(StackSolution.Solves(_controller.levels[0], "dddj"));
        Run(1.5f);
        Assert.Equal(LevelCheckbox.ColourOf(LevelCheckbox.Mark.Solved), _controller.levelCheckboxes[0].tickImage.Color);

        Accept();
        Run(1.5f);
        // Leaves a move on the level before the skip, so there is something that the skip could
        // wrongly report as a result.
        Move(true, Vec2.Right);
        _controller.SkipLevel();
        Run(2.2f);
        Assert.Equal(LevelController.SkippedTitle, _controller.successTitle.Text);
        Assert.DoesNotContain("move (", _controller.successDetails.Text);
        Assert.DoesNotContain("par", _controller.successDetails.Text);
        var skipped = RecordOf(1);
        Assert.Equal("skipped", skipped.GetProperty("status").GetString());
        // The property has to be there with the value null: GetProperty throws if the file leaves
        // it out.
        Assert.Equal(JsonValueKind.Null, skipped.GetProperty("best").ValueKind);
        Run(1.5f);
        Assert.Equal(LevelCheckbox.ColourOf(LevelCheckbox.Mark.Skipped), _controller.levelCheckboxes[1].tickImage.Color);
    }

    [Fact]
    public void Levels_the_records_do_not_know_are_not_played_in_level_select_and_unmarked_on_the_success_grid()
    {
        // A completed game whose records know only level 1: the others were never played since
        // records were kept (a start at a chosen level moves the save's counter past them too).
        var records = new LevelRecords(RecordsPath);
        // Level 1 has no par (the null) and a best of 4. The entry is on disk before the launch
        // below, which loads it.
        records.RecordSolve(1, "second", null, 4, "dddj", noHints: true, DateTimeOffset.UnixEpoch);
        // The counter stands past levels 0 and 1, but only level 1 has a record; the counter alone
        // must not mark level 0 as done.
        SaveLoadData.saveData = new SaveData { currentLevel = 2, hasCompletedGame = true };
        SaveLoadData.Save();
        Launch();
        Run(3f);
        // Unmarked means fully transparent: the tick image is still there, with an alpha of 0.
        Assert.Equal(0f, _controller.levelCheckboxes[0].tickImage.Alpha);
        Assert.Equal(LevelCheckbox.ColourOf(LevelCheckbox.Mark.Solved), _controller.levelCheckboxes[1].tickImage.Color);

        _controller.GoToLevelOverview();
        // The entries carry rich-text tags, which would get in the way of the checks on how a line
        // ends.
        var entries = _scene.FindComponents<LevelOverview>().Single().levelPreviews.Select(p => RichText.StripTags(p.levelNumberText.Text)).ToList();
        Assert.EndsWith("· not played", entries[0]);
        Assert.Contains("✓ best 4", entries[1]);
        Assert.EndsWith("· not played", entries[2]);
        Assert.DoesNotContain(entries, e => e.EndsWith("done", StringComparison.Ordinal));
        // The grid says what its colours mean.
        var legend = RichText.StripTags(_scene.FindComponents<Label>().Single(l => l.GameObject.Name == "Marks legend").Text);
        Assert.Equal("■ solved   ■ skipped   ■ done before records were kept   □ not played", legend);
    }

    // The last move shakes hands as it lets a button go, and the door cuts the other arm after
    // the handshake: the undo stack's newest snapshot was taken with the arm still falling, and
    // the record must still find the moves (it once fell back to the counter with no solution).
    [Theory]
    [InlineData(11)]
    [InlineData(24)]
    public void A_handshake_whose_door_then_cuts_the_other_arm_records_its_moves(int index)
    {
        // These cases need the game's own levels, since the index picks one where the handshake
        // and the door meet.
        var levels = LevelLoader.LoadFolder(Levels.ShippedFolder).Levels;
        SaveLoadData.saveData = new SaveData { currentLevel = index };
        SaveLoadData.Save();
        Launch(levels);
        Run(3f);
        Accept();
        Run(1.5f);
        using var solver = new Solver(levels[index]);
        // The moves are solved for at run time, so the test holds no move list that a change to
        // the level would make stale.
        var solution = solver.Solve();
        foreach (var token in ReplayScript.Parse(solution.Replayable!))
        {
            // A token that is no move raises nothing and only lets a second pass, while a move
            // gets the replay runner's own time per token.
            if (token.IsMove)
                Move(token.IsLeftHand, token.Direction);
            Run(token.IsMove ? ReplayRunner.SecondsPerToken : 1f);
        }
        // Gives the handshake, the door and the cut arm time to finish before the file is read.
        Run(3f);
        var record = RecordOf(index);
        // The best must equal the level's par, and the recorded moves the very string that was
        // replayed, so a bare count without moves fails.
        Assert.Equal((levels[index].Par, solution.Replayable), (record.GetProperty("best").GetInt32(), record.GetProperty("moves").GetString()));
        Assert.True(StackSolution.Solves(levels[index], solution.Solution!));
    }

    /// <summary>
    /// Four launches share one file: 6 moves, then 4, then 6 again, then a skip. Only the second
    /// may change the best.
    /// </summary>
    [Fact]
    public void The_best_stays_across_relaunches_and_a_skip_never_takes_a_solve_away()
    {
        // Out and back is two moves more; the record keeps them, as the counter does.
        Start(0);
        // Right and back left are two moves, and Solve adds four, which makes the 6 expected
        // below.
        Move(true, Vec2.Right);
        Move(true, Vec2.Left);
        Solve();
        Run(2.2f);
        Assert.StartsWith("in 6 moves", _controller.successDetails!.Text);

        Start(0);
        Solve();
        Run(2.2f);
        Assert.Contains("a new best (it was 6)", _controller.successDetails!.Text);

        Start(0);
        Move(true, Vec2.Right);
        Move(true, Vec2.Left);
        Solve();
        Run(2.2f);
        // A worse solve is told the best that stands; 6 moves do not replace 4.
        Assert.Contains("your best: 4 moves", _controller.successDetails!.Text);

        Start(0);
        Run(1f);
        _controller.SkipLevel();
        Run(2.2f);
        Assert.Contains("your best stays 4", _controller.successDetails!.Text);
        // After the skip the entry still holds the status, the count and the moves of the second
        // launch.
        var record = RecordOf(0);
        Assert.Equal(("solved", 4, "dddj"), (record.GetProperty("status").GetString(), record.GetProperty("best").GetInt32(), record.GetProperty("moves").GetString()));
    }

    [Fact]
    public void A_first_match_of_par_is_marked_once()
    {
        // Par 4 for the corridor: the first solve at par says so, the next one does not.
        var records = new LevelRecords(RecordsPath);
        var first = records.RecordSolve(0, "first", 4, 6, null, noHints: true, DateTimeOffset.UnixEpoch);
        // The same par and a better count: 4 beats 6, so this solve is both a new best and the
        // first at par. It used hints, unlike the one before.
        var atPar = records.RecordSolve(0, "first", 4, 4, null, noHints: false, DateTimeOffset.UnixEpoch.AddDays(1));
        var again = records.RecordSolve(0, "first", 4, 4, null, noHints: false, DateTimeOffset.UnixEpoch.AddDays(2));
        Assert.Equal((false, true, true, false), (first.FirstAtPar, atPar.NewBest, atPar.FirstAtPar, again.FirstAtPar));
        Assert.StartsWith("in 4 moves (par 4)\n★ par matched for the first time!", LevelController.SolvedDetails(4, 4, 1, atPar));
        // A new instance reads the file again, so these values were saved and not just held in
        // memory.
        var kept = new LevelRecords(RecordsPath).For(0, "first")!;
        // NoHints stays true although the best solve used hints: the first solve without them is
        // enough.
        Assert.Equal((4, true, true), (kept.Best!.Value, kept.AtPar, kept.NoHints));
        // The best is dated day 1, not day 2, because a solve that only equals the best does not
        // move its date.
        Assert.Equal((DateTimeOffset.UnixEpoch, DateTimeOffset.UnixEpoch.AddDays(1)), (kept.First!.Value, kept.BestAt!.Value));
    }

    /// <summary>
    /// Plays all three levels through, solved, skipped, solved, and expects level select to tell
    /// them apart after the counter's reset.
    /// </summary>
    [Fact]
    public void Level_select_shows_solved_skipped_and_not_yet_after_the_game_is_completed_and_relaunched()
    {
        Start(0);
        Solve();
        Run(2.2f);
        Run(3f);
        Accept();
        Run(1.5f);
        _controller.SkipLevel();
        Run(5f);
        Accept();
        Run(1.5f);
        Solve();
        // The end screen, then the level counter is reset and the ticks fade, as before.
        Run(15f);
        Assert.True(LevelController.hasCompletedGame);
        // The ticks have faded, so what level select shows below cannot come from them.
        Assert.All(_controller.levelCheckboxes, box => Assert.Equal(0f, box.tickImage.Alpha));

        // The same checks run twice, first in the session that completed the game, then after a
        // launch that has only the files to go by.
        foreach (bool relaunched in new[] { false, true })
        {
            if (relaunched)
            {
                Launch();
                Run(3f);
            }
            Press(Key.Escape);
            _controller.GoToLevelOverview();
            // The mark is on an entry's second line; an entry without one would throw here.
            var entries = _scene.FindComponents<LevelOverview>().Single().levelPreviews.Select(p => p.levelNumberText.Text.Split('\n')[1]).ToList();
            Assert.Contains("✓ best 4", entries[0]);
            Assert.Contains("skipped", entries[1]);
            Assert.Contains("✓ best 4", entries[2]);
            Assert.DoesNotContain("✓", entries[1]);
            Press(Key.Escape);
        }
    }

    /// <summary>
    /// The JSON here can be parsed, but one entry names its level twice, so the file is refused as
    /// a whole.
    /// </summary>
    [Fact]
    public void A_broken_records_file_is_kept_aside_and_the_game_goes_on_recording()
    {
        File.WriteAllText(RecordsPath, """{"levels": [{"level": 0, "status": "solved", "level": 1}]}""");
        Start(0);
        Assert.True(File.Exists(RecordsPath + ".bad"));
        // The copy holds the old text unchanged, so nothing the player had is lost.
        Assert.Equal("""{"levels": [{"level": 0, "status": "solved", "level": 1}]}""", File.ReadAllText(RecordsPath + ".bad"));
        Solve();
        Run(2.2f);
        // The solve goes into a fresh file under the usual name, beside the one set aside.
        Assert.Equal("solved", RecordOf(0).GetProperty("status").GetString());
    }

    /// <summary>
    /// In order: an unknown status, a negative level, a best that is no number, a level listed
    /// twice, one file under two levels, no levels list, a root that is no object, and JSON cut
    /// short.
    /// </summary>
    [Theory]
    [InlineData("""{"levels": [{"level": 0, "status": "won"}]}""")]
    [InlineData("""{"levels": [{"level": -1, "status": "solved"}]}""")]
    [InlineData("""{"levels": [{"level": 0, "status": "solved", "best": "few"}]}""")]
    [InlineData("""{"levels": [{"level": 2}, {"level": 2}]}""")]
    [InlineData("""{"levels": [{"level": 2, "file": "a.level"}, {"level": 3, "file": "a.level"}]}""")]
    [InlineData("""{"runs": []}""")]
    [InlineData("[]")]
    [InlineData("{\"levels\": [")]
    public void A_records_file_that_does_not_hold_records_is_set_aside(string text)
    {
        File.WriteAllText(RecordsPath, text);
        var records = new LevelRecords(RecordsPath);
        // Nothing is salvaged from a refused file, not even an entry that would be valid alone,
        // such as the first of the two for level 2.
        Assert.Empty(records.All);
        Assert.Equal(text, File.ReadAllText(RecordsPath + ".bad"));
    }
}
