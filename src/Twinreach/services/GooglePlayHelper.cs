using Twinreach.Engine.Diagnostics;
using Twinreach.Engine.Platform;
using Twinreach.Engine.Scenes;

namespace Twinreach.Services;

/// <summary>
/// The game's wrapper over the game-service client: it sets the client up and signs the player
/// in at every scene start, reports the per-level events and their game-wide totals, and unlocks
/// achievements. Requests go out whether or not the player is signed in; the client decides.
/// </summary>
public sealed class GooglePlayHelper : Component
{
    public enum EventType
    {
        Complete = 0,
        Restart = 1,
        Undo = 2,
    }

    private static IGameServicesClient Client => PlatformServices.GameServices;

    protected override void Start()
    {
        // The event ids are made with the scene, not at a level's first undo.
        for (int level = 0; level < 30; level++)
            foreach (var type in (ReadOnlySpan<EventType>)[EventType.Complete, EventType.Restart, EventType.Undo])
                GetEventId(level, type);
        Client.Initialise(new GameServicesConfiguration(EnableSavedGames: true, RequestServerAuthCode: true, ForceRefresh: false));
        Client.Activate();
        SignIn(null, null);
    }

    public void SignIn(Action? successCallback, Action? errorCallback) =>
        Client.Authenticate(status =>
        {
            if (status == SignInStatus.Success)
                successCallback?.Invoke();
            else
                errorCallback?.Invoke();
        });

    public void SilentSignIn() => SignIn(null, null);

    public void ManualSignIn() { }

    public void SignOut()
    {
        if (Client.IsAuthenticated)
            Client.SignOut();
    }

    public void OpenAchievementOverlay() => Client.ShowAchievementsOverlay();

    /// <summary>The identifier of a level's event: <c>event_level_LL_type</c> for levels 0 to 29, else empty.</summary>
    public static string GetEventId(int level, EventType type)
    {
        string? name = type switch
        {
            EventType.Complete => "complete",
            EventType.Restart => "restart",
            EventType.Undo => "undo",
            _ => null,
        };
        if (level is < 0 or > 29 || name is null)
            return "";
        // Made once each: an undo or a restart sends one, and play makes no garbage.
        return (s_eventIds ??= NewEventIds())[level, (int)type] ??= $"event_level_{level:00}_{name}";
    }

    private static string?[,]? s_eventIds;

    private static string?[,] NewEventIds() => new string?[30, 3];

    /// <summary>
    /// Counts one event of a level and its game-wide total; a failing service is logged and
    /// ignored. A completion is logged; undos and restarts, which come with every few moves, are
    /// only counted.
    /// </summary>
    public static void SendLevelEvent(int level, EventType type)
    {
        if (type == EventType.Complete)
            GameLog.Info($"level {level} event {type}");
        try
        {
            Client.IncrementEvent(GetEventId(level, type), 1);
            Client.IncrementEvent(type switch
            {
                EventType.Complete => GPGSIds.event_total_levels_complete,
                EventType.Restart => GPGSIds.event_total_restarts,
                _ => GPGSIds.event_total_undos,
            }, 1);
        }
        catch (Exception error)
        {
            GameLog.Warning($"the game service did not take a level event: {error.Message}");
        }
    }

    public static void GetAchievement(string key) => Client.UnlockAchievement(key);

    public static void GetAch_ShakeAHand() => GetAchievement(GPGSIds.achievement);
    public static void GetAch_Complete10() => GetAchievement(GPGSIds.achievement_wasnt_that_level_9);
    public static void GetAch_Complete20() => GetAchievement(GPGSIds.achievement_one_for_each_finger);
    public static void GetAch_Complete30() => GetAchievement(GPGSIds.achievement_master_of_twinreach);
    public static void GetAch_Level10NoArmCut() => GetAchievement(GPGSIds.achievement_spare_an_arm);
    public static void GetAch_Level11ArmCutHandshake() => GetAchievement(GPGSIds.achievement_its_a_bug_not_a_feature);
    public static void GetAch_Level18NoArmCut() => GetAchievement(GPGSIds.achievement_use_the_box);
}
