/*
 * Sets static members such as LevelController.currentLevel and PlatformServices.Preferences,
 * changes session, and reads them again to see which session a value belongs to. GameSession.Begin
 * makes a new session current and disposing it gives up its place, so the tests nest using scopes
 * and compare values before, inside and after. HeadlessGame enters a session in the same way and
 * shows it as Session. The tests share no fields; what passes between sessions is just what a test
 * hands over, such as a file system.
 */
using Twinreach.Content;
using Twinreach.Engine;
using Twinreach.Engine.Events;
using Twinreach.Engine.Input;
using Twinreach.Engine.Platform;
using Twinreach.Flow;
using Twinreach.Tests.Support;
using Twinreach.Tools;

namespace Twinreach.Tests.Flow;

/// <summary>
/// The game session: what a game keeps for its whole run (services, input, events, flags, the
/// save record) belongs to one session, a headless game plays in its own, and leaving a session
/// brings back the one before as it was.
/// </summary>
public sealed class GameSessionTests
{
    [Fact]
    public void A_headless_game_plays_in_a_session_of_its_own_and_leaves_the_one_it_was_made_in_as_it_was()
    {
        // Disposed at the end of the method, after the last assertion, so the values set below go
        // with this session and do not reach other tests.
        using var outer = GameSession.Begin();
        var files = new FaultyFileSystem();
        PlatformServices.Files = files;
        PlatformServices.Preferences.SetString("probe", "outer");
        var input = InputSystem.Current;
        LevelController.currentLevel = 5;
        SaveLoadData.DataFolder = "/nowhere";
        var heard = new List<string>();
        GameEventBase.Observer = (e, _) => heard.Add(e.Name);
        int outerCompletions = 0;
        void CountOuter() => outerCompletions++;
        LevelController.LevelComplete.Subscribe(CountOuter);

        int innerCompletions = 0;
        using (var game = new HeadlessGame([Levels.Parse(Levels.Corridor)], 0))
        {
            Assert.Same(game.Session, GameSession.Current);
            // Fresh for the game, but for the file system it was made with.
            Assert.Same(files, PlatformServices.Files);
            Assert.False(PlatformServices.Preferences.HasKey("probe"));
            Assert.NotSame(input, InputSystem.Current);
            Assert.Equal(0, LevelController.currentLevel);
            Assert.Null(SaveLoadData.DataFolder);
            Assert.Null(GameEventBase.Observer);
            // The same static event as CountOuter was added to, but reached from the game's
            // session: the two subscriber lists must stay apart.
            LevelController.LevelComplete.Subscribe(() => innerCompletions++);
            game.Play(ReplayScript.Parse("ddjd"));
        }

        Assert.Equal(1, innerCompletions);
        Assert.Equal(0, outerCompletions);
        Assert.Empty(heard);
        Assert.Same(outer, GameSession.Current);
        Assert.Equal("outer", PlatformServices.Preferences.GetString("probe"));
        Assert.Same(input, InputSystem.Current);
        Assert.Equal(5, LevelController.currentLevel);
        Assert.Equal("/nowhere", SaveLoadData.DataFolder);
        // Raised back in the outer session. CountOuter and the observer must both still be
        // attached, and because both had heard nothing so far, exactly one call and one name are
        // expected.
        LevelController.LevelComplete.Raise();
        Assert.Equal(1, outerCompletions);
        Assert.Equal(new[] { nameof(LevelController.LevelComplete) }, heard);
    }

    [Fact]
    public void Games_played_at_once_on_many_workers_each_see_only_their_own_events_and_flags()
    {
        var level = Levels.Parse(Levels.Corridor);
        int alone;
        // What one game on its own has subscribed, plus one for the handler each worker adds
        // below. A higher count in a worker would mean that it sees another game's subscribers.
        using (new HeadlessGame([level], 0))
            alone = LevelController.LevelComplete.SubscriberCount + 1;
        var results = new System.Collections.Concurrent.ConcurrentBag<(int Completions, int Level, int Seen)>();
        Parallel.For(0, 32, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i =>
        {
            using var game = new HeadlessGame([level], 0);
            // A different number for each game, so that a flag shared between workers would be
            // read back as another game's.
            LevelController.currentLevel = 100 + i;
            int completions = 0;
            LevelController.LevelComplete.Subscribe(() => completions++);
            // Half stop a move short: a completion heard from another game would show.
            game.Play(ReplayScript.Parse(i % 2 == 0 ? "ddjd" : "ddj"));
            // Each figure is stored as its distance from what is expected, so one check fits all
            // games. For i = 3 the moves are "ddj": completions 0 - 0 = 0 and level 103 - 100 - 3
            // = 0. For i = 4 the full "ddjd" gives 1 - 1 = 0.
            results.Add((completions - (i % 2 == 0 ? 1 : 0), LevelController.currentLevel - 100 - i, LevelController.LevelComplete.SubscriberCount));
        });
        Assert.Equal(32, results.Count);
        Assert.All(results, r => Assert.Equal((0, 0, alone), r));
    }

    [Fact]
    public void A_session_left_out_of_order_is_taken_out_from_under_the_one_still_entered()
    {
        var before = GameSession.Current;
        var first = GameSession.Begin();
        var second = GameSession.Begin();
        // Leaving the session that is not current must not change the current one.
        first.Dispose();
        Assert.Same(second, GameSession.Current);
        second.Dispose();
        // The first was left already: the thread goes back to the one before both.
        Assert.Same(before, GameSession.Current);
    }

    [Fact]
    public void Random_numbers_seeded_in_one_session_are_not_drawn_from_by_another()
    {
        using var outer = GameSession.Begin();
        GameRandom.Seed(7);
        int first = GameRandom.Next(1_000_000);
        // Seeding again rewinds the sequence, so the next draw in this session must equal first,
        // unless the inner session's seed and draw have moved it.
        GameRandom.Seed(7);
        using (GameSession.Begin())
        {
            GameRandom.Seed(1);
            _ = GameRandom.Next(1_000_000);
        }
        Assert.Equal(first, GameRandom.Next(1_000_000));
    }

    [Fact]
    public async Task A_level_folder_read_on_a_worker_reads_through_the_file_system_it_was_handed()
    {
        string folder = Directory.CreateTempSubdirectory("twinreach-session-").FullName;
        try
        {
            string path = Path.Combine(folder, "01-corridor.level");
            File.WriteAllText(path, Levels.Corridor);
            var files = new FaultyFileSystem();
            // The file on disk is an ordinary one; just this file system reports it as something
            // else, under its full path. The refusal below can therefore come only from the
            // instance passed to LevelFolder.
            files.Kinds[Path.GetFullPath(path)] = FileKind.Other;
            var read = await Task.Run(() => new LevelFolder(folder, files));
            Assert.Empty(read.Levels);
            // The machine's own file system would have read the file as the level it is.
            Assert.Contains("not a regular file", read.Errors.Single().Message, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
