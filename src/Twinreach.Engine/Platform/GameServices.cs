namespace Twinreach.Engine.Platform;

/// <summary>How a sign-in to the game service ended.</summary>
public enum SignInStatus
{
    Success,
    Canceled,
    NotAuthenticated,
    InternalError,
}

/// <summary>What the game asks of the client when it sets it up.</summary>
public sealed record GameServicesConfiguration(bool EnableSavedGames, bool RequestServerAuthCode, bool ForceRefresh);

/// <summary>
/// The platform's game service: achievements, event counters and the player's sign-in. Every
/// request is fire-and-forget; the game only ever learns the outcome of a sign-in.
/// </summary>
public interface IGameServicesClient
{
    void Initialise(GameServicesConfiguration configuration);

    /// <summary>Makes this client the platform's social back end.</summary>
    void Activate();

    /// <summary>Signs the player in, prompting if the service wants to; <paramref name="done"/> hears the outcome once.</summary>
    void Authenticate(Action<SignInStatus> done);

    bool IsAuthenticated { get; }

    void SignOut();

    void UnlockAchievement(string id);

    void IncrementEvent(string id, uint amount);

    void ShowAchievementsOverlay();
}

/// <summary>A client that keeps what it is asked, in memory: for tests, tools and worker threads.</summary>
public sealed class RecordingGameServices : IGameServicesClient
{
    public List<string> Requests { get; } = new();

    public SignInStatus NextSignIn { get; set; } = SignInStatus.Success;

    /// <summary>Makes every event increment fail, as a broken service would.</summary>
    public bool FailIncrements { get; set; }

    public bool IsAuthenticated { get; private set; }

    public void Initialise(GameServicesConfiguration configuration) => Requests.Add($"initialise {configuration}");

    public void Activate() => Requests.Add("activate");

    public void Authenticate(Action<SignInStatus> done)
    {
        Requests.Add("authenticate");
        IsAuthenticated = NextSignIn == SignInStatus.Success;
        done(NextSignIn);
    }

    public void SignOut()
    {
        Requests.Add("sign out");
        IsAuthenticated = false;
    }

    public void UnlockAchievement(string id) => Requests.Add("unlock " + id);

    public void IncrementEvent(string id, uint amount)
    {
        if (FailIncrements)
            throw new InvalidOperationException("the service is not available");
        Requests.Add($"increment {id} {amount}");
    }

    public void ShowAchievementsOverlay() => Requests.Add("overlay");
}
