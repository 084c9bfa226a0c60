/*
 * Checks how level events, achievements and sign-in reach the game service, and how the desktop
 * keeps the same data in a local file. The constructor puts a recording client in the static
 * PlatformServices.GameServices; the code under test calls it, and it lists each accepted request
 * as text, in order. The profile tests build LocalGameServices directly on a file in a temporary
 * folder, and one builds it twice to read back what the first wrote. The client and the level
 * state are static, so Dispose restores both before it deletes the folder.
 */
using Twinreach.Engine.Maths;
using Twinreach.Engine.Platform;
using Twinreach.Engine.Scenes;
using Twinreach.Flow;
using Twinreach.Services;
using Twinreach.Tests.Support;

namespace Twinreach.Tests.Services;

/// <summary>Level events, achievements, the start-up sign-in and the desktop's local profile.</summary>
public sealed class AchievementTests : IDisposable
{
    private readonly IGameServicesClient _previous = PlatformServices.GameServices;
    private readonly RecordingGameServices _service = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("twinreach-profile-").FullName;

    public AchievementTests()
    {
        PlatformServices.GameServices = _service;
        LevelController.ResetStatics();
    }

    public void Dispose()
    {
        PlatformServices.GameServices = _previous;
        LevelController.ResetStatics();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// The level is padded to two digits, so 7 gives "07". A level outside 0 to 29, or a type that
    /// is not one of the three, gives an empty id instead of an exception.
    /// </summary>
    [Theory]
    [InlineData(0, GooglePlayHelper.EventType.Complete, "event_level_00_complete")]
    [InlineData(7, GooglePlayHelper.EventType.Restart, "event_level_07_restart")]
    [InlineData(29, GooglePlayHelper.EventType.Undo, "event_level_29_undo")]
    [InlineData(30, GooglePlayHelper.EventType.Complete, "")]
    [InlineData(-1, GooglePlayHelper.EventType.Undo, "")]
    [InlineData(3, (GooglePlayHelper.EventType)5, "")]
    public void Each_level_from_0_to_29_has_three_event_ids(int level, GooglePlayHelper.EventType type, string id) =>
        Assert.Equal(id, GooglePlayHelper.GetEventId(level, type));

    [Fact]
    public void A_restart_counts_a_restart_and_then_the_undo_of_its_last_step_each_with_its_total()
    {
        using var level = Levels.Start(Levels.Corridor);
        // The level number goes into the ids, so 4 gives "event_level_04_...".
        LevelController.currentLevel = 4;
        level.Tap(leftHand: true, Vec2.Right);
        // Drops what starting the level and the tap sent, so the list below holds the restart's
        // requests alone.
        _service.Requests.Clear();
        level.StepStack.RestartLevel();
        Assert.Equal(new[]
        {
            "increment event_level_04_restart 1", "increment event_total_restarts 1",
            "increment event_level_04_undo 1", "increment event_total_undos 1",
        }, _service.Requests);
    }

    [Fact]
    public void A_failing_service_does_not_reach_the_game_and_skips_the_total()
    {
        // The level's own counter is sent first. When that fails the total is not tried, which
        // keeps a total from counting an event its level did not.
        _service.FailIncrements = true;
        using var log = new LogCapture();
        GooglePlayHelper.SendLevelEvent(2, GooglePlayHelper.EventType.Complete);
        Assert.Empty(_service.Requests);
        Assert.Contains(log.Lines, line => line.Contains("the game service did not take a level event"));
    }

    /// <summary>
    /// At levels 10, 11 and 18 cutThisLevel decides: true withholds the achievement, while
    /// cutThisAttempt alone does not, as the earned rows for 11 and 18 show. Levels 9 and 29 are
    /// earned with both flags true, and level 5 has no achievement, so nothing is sent.
    /// </summary>
    [Theory]
    [InlineData(0, false, false, "achievement")]
    [InlineData(9, true, true, "achievement_wasnt_that_level_9")]
    [InlineData(10, false, false, "achievement_spare_an_arm")]
    [InlineData(10, true, false, null)]
    [InlineData(11, false, true, "achievement_its_a_bug_not_a_feature")]
    [InlineData(11, true, false, null)]
    [InlineData(18, false, true, "achievement_use_the_box")]
    [InlineData(18, true, false, null)]
    [InlineData(19, false, false, "achievement_one_for_each_finger")]
    [InlineData(29, true, true, "achievement_master_of_twinreach")]
    [InlineData(5, false, false, null)]
    public void A_completed_level_earns_its_achievement_when_its_condition_holds(int level, bool cutThisLevel, bool cutThisAttempt, string? achievement)
    {
        GooglePlayAchievements.STAT_CompletedLevel(level, cutThisLevel, cutThisAttempt);
        Assert.Equal(achievement is null ? Array.Empty<string>() : new[] { "unlock " + achievement }, _service.Requests);
    }

    [Fact]
    public void Every_scene_start_sets_the_client_up_and_signs_the_player_in()
    {
        using var scene = new Scene();
        bool failed = false;
        var helper = scene.CreateObject("services").AddComponent(new GooglePlayHelper());
        // The first tick starts the component, and the three requests must come in this order:
        // configure, activate, then authenticate.
        scene.Tick(1f / 60f);
        Assert.Equal(new[] { "initialise GameServicesConfiguration { EnableSavedGames = True, RequestServerAuthCode = True, ForceRefresh = False }", "activate", "authenticate" }, _service.Requests);

        // The recording client answers within the SignIn call, so the flag can be checked straight
        // after it without another tick.
        _service.NextSignIn = SignInStatus.Canceled;
        helper.SignIn(() => Assert.Fail("a cancelled sign-in is no success"), () => failed = true);
        Assert.True(failed);
    }

    [Fact]
    public void The_local_profile_keeps_achievements_and_counters_and_announces_only_a_first_unlock()
    {
        string path = Path.Combine(_folder, LocalGameServices.FileName);
        var announced = new List<string>();
        // AchievementUnlocked is static and outlives the profile, so the finally block has to
        // unsubscribe or later tests would still add to this list.
        LocalGameServices.AchievementUnlocked.Subscribe(announced.Add);
        using var log = new LogCapture();
        try
        {
            var profile = new LocalGameServices(path);
            profile.UnlockAchievement(GPGSIds.achievement);
            // The repeat must be silent: the announced list checked at the end holds one entry for
            // three unlock calls, the third made after a reload.
            profile.UnlockAchievement(GPGSIds.achievement);
            // Logged by the name the player sees.
            Assert.Contains(log.Lines, line => line.EndsWith("achievement unlocked: Shake a Hand", StringComparison.Ordinal));
            profile.IncrementEvent(GPGSIds.event_total_undos, 1);
            profile.IncrementEvent(GPGSIds.event_total_undos, 1);
            // An empty id is what GetEventId gives for an unknown level, and the profile refuses
            // to count under it.
            Assert.Throws<ArgumentException>(() => profile.IncrementEvent("", 1));
            // Counters are written now and then while playing, and all of them when the game closes.
            Assert.DoesNotContain("\"event_total_undos\": 2", File.ReadAllText(path));
            // Until this call the file lags behind the count in memory. Without it the reload
            // below could read a total lower than 2.
            profile.Flush();

            var reloaded = new LocalGameServices(path);
            Assert.Equal(new[] { GPGSIds.achievement }, reloaded.Unlocked.Keys);
            Assert.Equal(2, reloaded.Events[GPGSIds.event_total_undos]);
            // The reloaded profile knows the achievement from the file, so this unlock is not a
            // first one and is not announced.
            reloaded.UnlockAchievement(GPGSIds.achievement);
            Assert.Equal(new[] { GPGSIds.achievement }, announced);
        }
        finally
        {
            LocalGameServices.AchievementUnlocked.Unsubscribe(announced.Add);
        }
    }

    /// <summary>
    /// The rows cover an empty file, broken syntax, a root that is not an object, an unlock entry
    /// of the wrong type or null, and a key given twice. The last is well-formed text, yet it is
    /// refused rather than letting one of the two counts win.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"achievements\": {\"achievement\": 12}}")]
    [InlineData("{\"achievements\": {\"achievement\": null}}")]
    [InlineData("{\"events\": {\"event_total_undos\": 1, \"event_total_undos\": 2}}")]
    public void An_unreadable_profile_is_kept_aside_and_a_new_one_begins(string content)
    {
        string path = Path.Combine(_folder, LocalGameServices.FileName);
        File.WriteAllText(path, content);
        using var log = new LogCapture();
        var profile = new LocalGameServices(path);
        Assert.Empty(profile.Unlocked);
        Assert.Equal(content, File.ReadAllText(path + ".bad"));
        Assert.Contains(log.Lines, line => line.Contains("starting a new profile"));
        // The old text now lives in the .bad copy, so the new profile can write to the normal path
        // without losing it.
        profile.UnlockAchievement(GPGSIds.achievement_use_the_box);
        Assert.Contains(GPGSIds.achievement_use_the_box, File.ReadAllText(path));
    }
}
