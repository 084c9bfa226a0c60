using Twinreach.Board;
using Twinreach.Board.Model;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.UI;
using Twinreach.Flow;
using Twinreach.Input;

namespace Twinreach.Presentation;

/// <summary>
/// The board in words beside the board: the describe key (T) opens and closes it while playing,
/// and it follows every move, undo, redo and restart while it is open, so a player can play from
/// it. It shows what <see cref="BoardDescription"/> says, the same text as <c>describe</c>.
/// Play goes on while it is open.
/// </summary>
public sealed class BoardDescriptionPanel : Component
{
    public const string Title = "board in words";

    public LevelController controller = null!;
    /// <summary>The panel: its box, shown and hidden as a whole.</summary>
    public SceneObject panel = null!;
    public Label text = null!;

    private HandMovementInputActions _actions = null!;
    private Level? _watched;

    /// <summary>Whether the panel is open.</summary>
    public bool IsOpen => panel.ActiveSelf;

    /// <summary>Raised with the text each time the panel opens or its text changes.</summary>
    public event Action<string>? Shown;

    protected override void Awake() => _actions = new HandMovementInputActions();

    protected override void OnEnable()
    {
        _actions.GameControl.Enable();
        _actions.GameControl.Describe.performed += OnKey;
    }

    protected override void OnDisable()
    {
        _actions.GameControl.Describe.performed -= OnKey;
        _actions.GameControl.Disable();
    }

    protected override void OnDestroy()
    {
        Watch(null);
        _actions.Dispose();
    }

    private void OnKey(Engine.Input.InputAction.CallbackContext context)
    {
        if (GenericPauseMenuController.menuIsOpen)
            return;
        Toggle();
    }

    public void Toggle()
    {
        if (IsOpen)
        {
            panel.SetActive(false);
            Scene.MarkDirty();
            return;
        }
        if (controller.CurrentLevel is null)
            return;
        panel.SetActive(true);
        Refresh();
    }

    private void Watch(Level? level)
    {
        if (ReferenceEquals(level, _watched))
            return;
        if (_watched is not null)
            _watched.Played -= OnPlayed;
        _watched = level;
        if (level is not null)
            level.Played += OnPlayed;
    }

    private void OnPlayed(char input, IReadOnlyList<BoardEvent> outcome)
    {
        if (IsOpen)
            Refresh();
    }

    private void Refresh()
    {
        if (controller.CurrentLevel is not { } level)
            return;
        Watch(level);
        string now = $"{Title}\n" + BoardDescription.Text(level.levelName, level.model);
        if (now == text.Text)
            return;
        text.Text = now;
        // The box grows with the text (a level with many buttons says more), from its top edge.
        var box = panel.GetComponent<Engine.UI.RectTransform>()!;
        var rect = text.GetComponent<Engine.UI.RectTransform>()!;
        float height = Engine.UI.TextMetrics.Lines(now, text.FontSize, rect.Size.X) * text.FontSize * 1.25f + 16;
        box.Size = new Engine.Maths.Vec2(box.Size.X, height);
        rect.Size = new Engine.Maths.Vec2(rect.Size.X, height - 16);
        Scene.MarkDirty();
        Shown?.Invoke(now);
    }

    protected override void Update()
    {
        var level = controller.CurrentLevel;
        if (IsOpen && (level is null || LevelController.inLevelSelect))
        {
            panel.SetActive(false);
            Scene.MarkDirty();
        }
        else if (IsOpen && !ReferenceEquals(level, _watched))
            Refresh();
    }
}
