using Twinreach.Board;
using Twinreach.Board.Model;
using Twinreach.Engine.Maths;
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
    /// <summary>Where the board is, so the panel stands beside it; null leaves it where it was built.</summary>
    public PlayLayout? layout;
    /// <summary>The canvas the panel is on.</summary>
    public Canvas? canvas;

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
        Place();
        Scene.MarkDirty();
        Shown?.Invoke(now);
    }

    /// <summary>
    /// Beside the board, on the side with more room (as wide as that room, between
    /// <see cref="LeastWidth"/> and <see cref="MostWidth"/>), and as tall as its text.
    /// </summary>
    private void Place()
    {
        var box = panel.GetComponent<RectTransform>()!;
        var rect = text.GetComponent<RectTransform>()!;
        float width = box.Size.X;
        bool right = false;
        if (layout is not null && canvas is not null && layout.Board.Width > 0)
        {
            var (w, h) = Engine.Platform.PlatformServices.Display.WindowSize;
            float scale = canvas.PixelsPerUnit(w, h), left = (w - canvas.Width * scale) / 2;
            float leftRoom = (layout.Board.X - left) / scale, rightRoom = (left + canvas.Width * scale - layout.Board.X - layout.Board.Width) / scale;
            right = rightRoom > leftRoom;
            width = Math.Clamp(Math.Max(leftRoom, rightRoom) - 2 * Margin, LeastWidth, MostWidth);
            // Where the board leaves no room, the panel covers the half of it away from the hands.
            if (Math.Max(leftRoom, rightRoom) < LeastWidth && controller.CurrentLevel?.model is { } model)
                right = model.HandCellOf(true).X + model.HandCellOf(false).X < model.Width - 1;
        }
        float height = TextMetrics.Lines(text.Text, text.FontSize, width - 2 * Margin) * text.FontSize * 1.25f + 2 * Margin;
        box.Anchor = new Vec2(right ? 1f : 0f, 0.5f);
        box.AnchoredPosition = new Vec2(right ? -Margin - width / 2 : Margin + width / 2, 0);
        box.Size = new Vec2(width, height);
        rect.Size = new Vec2(width - 2 * Margin, height - 2 * Margin);
    }

    public const float LeastWidth = 300, MostWidth = 460, Margin = 8;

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
