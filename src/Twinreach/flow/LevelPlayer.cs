using Twinreach.Board;
using Twinreach.Content;
using Twinreach.Engine.Diagnostics;
using Twinreach.Engine.Input;
using Twinreach.Engine.Maths;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.UI;

namespace Twinreach.Flow;

/// <summary>
/// Plays the levels one after another: puts a fresh copy of the current level on screen, frames
/// the camera on it, shows its number, name and info text, and after the handshake offers the
/// next level on Enter.
/// </summary>
public sealed class LevelPlayer : Component
{
    public const string SolvedText = "solved! press <color=#FFD166>Enter</color> for the next level";

    public IReadOnlyList<LevelData> levels = Array.Empty<LevelData>();

    /// <summary>The level to start at; null resumes at the saved level.</summary>
    public int? startLevel;
    public SceneObject levelScreen = null!;
    public Camera camera = null!;
    public Label levelText = null!;
    public Label infoText = null!;
    public Label promptText = null!;

    private SceneObject? _currentLevelObject;
    private bool _solved;
    private bool _enterWasDown = true;

    /// <summary>The level copy on screen, or null before the first frame.</summary>
    public Level? CurrentLevel => _currentLevelObject?.GetComponent<Level>();

    protected override void OnEnable() => LevelController.LevelComplete.Subscribe(OnLevelComplete);

    protected override void OnDisable() => LevelController.LevelComplete.Unsubscribe(OnLevelComplete);

    protected override void Start()
    {
        SaveLoadData.LoadState();
        if (LevelController.currentLevel >= levels.Count || LevelController.currentLevel < 0)
        {
            // The saved level lies past the last one (the game was finished): start over.
            LevelController.currentLevel = 0;
            SaveLoadData.ClearSave();
        }
        if (startLevel is { } chosen)
            LevelController.currentLevel = Math.Clamp(chosen, 0, levels.Count - 1);
        StartLevel();
    }

    protected override void Update()
    {
        bool enterDown = Keyboard.IsDown(Key.Enter) || Keyboard.IsDown(Key.Space);
        if (_solved && enterDown && !_enterWasDown)
            NextLevel();
        _enterWasDown = enterDown;
    }

    public void StartLevel()
    {
        if (_currentLevelObject is not null)
            Scene.Destroy(_currentLevelObject);
        var data = levels[LevelController.currentLevel];
        _currentLevelObject = Scene.Instantiate(new LevelTemplate(data), levelScreen);
        FrameCamera(data);
        levelText.Text = $"{LevelController.currentLevel} - {data.Name}";
        infoText.Text = string.Join("\n", data.Info);
        promptText.Text = "";
        _solved = false;
        LevelController.hasCutArmThisAttempt = false;
        LevelController.hasCutArmThisLevel = false;
        LevelController.controlsEnabled = true;
        SaveLoadData.SaveState(SaveLoadData.CurrentLevelMarker);
        GameLog.Info($"level {LevelController.currentLevel} started: {data.Name}");
    }

    public void NextLevel()
    {
        LevelController.currentLevel = (LevelController.currentLevel + 1) % levels.Count;
        StartLevel();
    }

    private void FrameCamera(LevelData data)
    {
        // Room around the board for the length labels, and at the top and bottom for the texts.
        camera.GameObject.Position = new Vec3(data.Width / 2f, data.Height / 2f - 0.3f, 0);
        camera.ViewSize = new Vec2(data.Width + 2f, data.Height + 3.6f);
    }

    private void OnLevelComplete()
    {
        LevelController.controlsEnabled = false;
        GameLog.Info($"level {LevelController.currentLevel} completed");
        Invoke(ShowSolved, 1f);
    }

    private void ShowSolved()
    {
        _solved = true;
        SaveLoadData.SaveState(LevelController.currentLevel + 1);
        if (LevelController.currentLevel + 1 == levels.Count)
            SaveLoadData.CompletedGame();
        promptText.Text = SolvedText;
    }
}
