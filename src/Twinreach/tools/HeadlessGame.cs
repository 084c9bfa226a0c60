using Twinreach.Board;
using Twinreach.Content;
using Twinreach.Engine;
using Twinreach.Engine.Scenes;
using Twinreach.Flow;

namespace Twinreach.Tools;

/// <summary>
/// The whole game scene without a window, built by the game's own scene builder and started at one
/// level, so the level sits under its screen and its hint works exactly as in the window. Nothing
/// is saved: the save file and the preferences stay in memory. The hint command and the tests use
/// it. It plays in a game session of its own (its input, services, events and flags), which is
/// the thread's current session from its start until it is disposed; only the file system is the
/// one of the session it was made in.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    public HeadlessGame(IReadOnlyList<LevelData> levels, int level)
    {
        Session = GameSession.Begin(Engine.Platform.PlatformServices.Files);
        // The play flags are still the thread's, not the session's: they start cleared too.
        LevelController.ResetStatics();
        Scene = new Scene();
        try
        {
            Controller = GameSceneBuilder.Build(Scene, levels, playAtOnce: level);
            for (int frame = 0; frame < 600 && !LevelController.controlsEnabled; frame++)
                Frame();
            if (!LevelController.controlsEnabled)
                throw new InvalidOperationException($"level {level} did not hand control to the player within 10 s of game time");
        }
        catch
        {
            // A game that never started does not stay the thread's current one.
            Dispose();
            throw;
        }
    }

    /// <summary>The session the game plays in; current on this thread until <see cref="Dispose"/>.</summary>
    public GameSession Session { get; }

    public Scene Scene { get; }
    public LevelController Controller { get; }
    public Level Level => Controller.CurrentLevel ?? throw new InvalidOperationException("no level on screen");
    public StepStack StepStack => Level.GetComponent<StepStack>()!;
    public HintPresenter Hints => Scene.FindComponents<HintPresenter>().Single();

    public void Frame() => Scene.Tick(HeadlessLevel.FrameSeconds);

    public void Run(float seconds)
    {
        for (int i = 0; i < (int)MathF.Round(seconds / HeadlessLevel.FrameSeconds); i++)
            Frame();
    }

    /// <summary>Plays replay tokens as the replay does: an arrow tap, an undo or a restart, then a quarter second.</summary>
    public void Play(IEnumerable<ReplayToken> tokens)
    {
        foreach (var token in tokens)
        {
            switch (token.Symbol)
            {
                case 'u': StepStack.GoBackOneSnapshot(); break;
                case 'r': StepStack.RestartLevel(); break;
                case 'y': StepStack.RedoMove(); break;
                case '.': Run(ReplayRunner.SecondsPerWait); break;
                default:
                    (token.IsLeftHand ? HandMovement.LeftMove : HandMovement.RightMove).Raise(token.Direction);
                    break;
            }
            Run(ReplayRunner.SecondsPerToken);
        }
    }

    /// <summary>
    /// Asks for a hint as the H key does, waits for the search (at most <paramref name="timeout"/>)
    /// and runs a frame so the game shows it. Returns what the search found and what the game shows.
    /// </summary>
    public (HintResult Result, string Shown) AskForHint(TimeSpan timeout)
    {
        Hints.RequestHint();
        var search = Hints.PendingSearch ?? throw new InvalidOperationException("the game did not start a hint search (controls off?)");
        if (!search.Wait(timeout))
            throw new TimeoutException($"the hint search did not finish within {timeout}");
        Frame();
        return (search.Result, Hints.hintText.Text);
    }

    public void Dispose()
    {
        Scene.Dispose();
        LevelController.ResetStatics();
        Session.Dispose();
    }
}
