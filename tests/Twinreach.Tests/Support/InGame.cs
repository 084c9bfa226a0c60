using Twinreach.Content;
using Twinreach.Engine.Input;
using Twinreach.Engine.Platform;
using Twinreach.Engine.Scenes;
using Twinreach.Flow;

namespace Twinreach.Tests.Support;

/// <summary>
/// The whole game scene headless, built by the game's own scene builder and started at one level,
/// so the level sits under its screen exactly as it does in the window.
/// </summary>
internal sealed class InGame : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("twinreach-ingame-").FullName;
    private readonly InputSystem _previousInput = InputSystem.Current;
    private readonly PreferenceStore _previousPreferences = PlatformServices.Preferences;

    public InGame(IReadOnlyList<LevelData> levels, int level)
    {
        InputSystem.Current = new InputSystem();
        PlatformServices.Preferences = new PreferenceStore();
        SaveLoadData.DataFolder = _folder;
        LevelController.ResetStatics();
        SaveLoadData.ResetStatics();
        Scene = new Scene();
        Controller = GameSceneBuilder.Build(Scene, levels, playAtOnce: level);
        for (int frame = 0; frame < 600 && !LevelController.controlsEnabled; frame++)
            Frame();
        if (!LevelController.controlsEnabled)
            throw new InvalidOperationException($"level {level} did not hand control to the player within 10 s of game time");
    }

    public Scene Scene { get; }
    public LevelController Controller { get; }
    public Twinreach.Board.Level Level => Controller.CurrentLevel ?? throw new InvalidOperationException("no level on screen");
    public Twinreach.Board.StepStack StepStack => Level.GetComponent<Twinreach.Board.StepStack>()!;
    public HintPresenter Hints => Scene.FindComponents<HintPresenter>().Single();

    public void Frame() => Scene.Tick(1f / 60f);

    public void Run(float seconds)
    {
        for (int i = 0; i < (int)MathF.Round(seconds * 60); i++)
            Frame();
    }

    /// <summary>Asks for a hint as the H key does and runs frames until the game shows the answer.</summary>
    public string AskForHint(TimeSpan timeout)
    {
        Hints.RequestHint();
        if (Hints.PendingSearch is { } search && !search.Wait(timeout))
            throw new TimeoutException($"the hint search did not finish within {timeout}");
        Frame();
        return Hints.hintText.Text;
    }

    public void Dispose()
    {
        Scene.Dispose();
        InputSystem.Current = _previousInput;
        PlatformServices.Preferences = _previousPreferences;
        SaveLoadData.DataFolder = null;
        SaveLoadData.ResetStatics();
        LevelController.ResetStatics();
        Directory.Delete(_folder, recursive: true);
    }
}
