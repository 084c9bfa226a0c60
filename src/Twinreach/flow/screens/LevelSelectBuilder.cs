using Twinreach.Engine.Maths;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.UI;
using Twinreach.Presentation;
using static Twinreach.Flow.Screens.UiFactory;

namespace Twinreach.Flow.Screens;

/// <summary>
/// The level-select overview: a grid of entries, one per level, made when the overview opens.
/// With the player's own levels beside the game's it has two tabs, and the "your levels" page a
/// paste button, a line for what a paste came to, and a question over it for a level the solver
/// finds no handshake in.
/// </summary>
internal static class LevelSelectBuilder
{
    public static (SceneObject Overview, HideShowRectTransform Slide, IdleTweenAnimations Idle) Build(Scene scene, SceneObject menuCanvas)
    {
        var overview = scene.CreateObject("Level overview", menuCanvas);
        overview.AddComponent(new RectTransform { Size = new Vec2(1000, 640) });
        var overviewSlide = Slide(overview, Vec2.Zero, HidePosition.Left, startHidden: true, seconds: 0.8f);
        Text(scene, overview, TitleName, new Vec2(0.5f, 1f), new Vec2(0, -10), new Vec2(900, 50), 36, Rgba.White, "choose a level");
        var idle = overview.AddComponent(new IdleTweenAnimations { delayedPunchScaleActive = true, delayedPunchScaleScaleAmount = 0.15f, delayBetweenAnimations = 0.05f, startOnAwake = false });
        return (overview, overviewSlide, idle);
    }

    public static LevelOverview Wire(Scene scene, SceneObject menuCanvas, SceneObject overview, IdleTweenAnimations idle, LevelController controller, LevelShelf? shelf)
    {
        var made = new LevelOverview
        {
            levelController = controller,
            idleTweenAnimations = idle,
            columns = Columns,
            shelf = shelf,
        };
        made.levelPreviewPrefab = (s, parent, number) => MakePreview(s, parent, number, made.gridTop, made.columns);
        made.title = overview.Children.FirstOrDefault(c => c.Name == TitleName)?.GetComponent<Label>();
        if (shelf is { YoursPath: not null })
            AddPages(scene, overview, made, shelf);
        overview.AddComponent(made);
        if (shelf is { YoursPath: not null })
            AddQuestion(scene, menuCanvas, made, controller, shelf);
        overview.SetActive(false);
        return made;
    }

    private const int Columns = 5;
    private const string TitleName = "Overview title";

    /// <summary>One level-select entry in a grid of five a row: the level's number and name, its par, and a tick once solved.</summary>
    private static LevelPreview MakePreview(Scene scene, SceneObject overview, int number, float top, int columns)
    {
        const float width = 186, height = 64, gap = 8;
        int row = number / columns, column = number % columns;
        var entry = TextButton(scene, overview, new Vec2((column - (columns - 1) / 2f) * (width + gap), top - row * (height + gap)), new Vec2(width, height), "");
        entry.Label.FontSize = 16;
        var preview = entry.Button.GameObject.AddComponent(new LevelPreview { levelNumberText = entry.Label, button = entry.Button });
        entry.Button.OnClick += preview.LoadLevel;
        return preview;
    }

    // The two tabs over the grid, the player's page's paste button and its line, and the line
    // and button that stand in the grid's place on a page with nothing to choose. The overview
    // places them (and the entries) as it lays its page out.
    private static void AddPages(Scene scene, SceneObject overview, LevelOverview made, LevelShelf shelf)
    {
        var game = TextButton(scene, overview, Vec2.Zero, new Vec2(240, 36), shelf.GameTitle);
        var yours = TextButton(scene, overview, Vec2.Zero, new Vec2(240, 36), "your levels");
        // A hint at the keys that turn the page: beside the tabs, or under them where there is no room.
        made.pageKeys = Text(scene, overview, "Page keys", new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(220, 30), 15, Palette.Hint, "Q / E: turn the page");
        made.pageKeys.Alignment = TextAlignment.Left;
        var paste = TextButton(scene, overview, Vec2.Zero, new Vec2(220, 36), "paste a level");
        var status = Label(scene, overview, "Paste result", new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(730, 30), 16, Palette.Highlight);
        status.Alignment = TextAlignment.Left;
        status.SingleLine = true;
        var line = Label(scene, overview, "Page line", new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(900, 110), 20, Palette.Hint);
        var resume = TextButton(scene, overview, Vec2.Zero, new Vec2(460, 48), "continue");
        made.gameTab = game.Button;
        made.yoursTab = yours.Button;
        made.pasteButton = paste.Button;
        made.statusLine = status;
        made.pageLine = line;
        made.continueButton = resume.Button;
        made.brokenLinePrefab = (s, parent, text) =>
        {
            var broken = Label(s, parent, "Broken level", new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(960, 26), 16, Palette.Problem);
            broken.SingleLine = true;
            broken.Text = text;
            return broken;
        };
    }

    // The question over the page: a level the solver finds no handshake in is kept only on "keep it".
    private static void AddQuestion(Scene scene, SceneObject menuCanvas, LevelOverview overview, LevelController controller, LevelShelf shelf)
    {
        PausingPanel? question = null;
        Input.FocusDim.Under(scene, menuCanvas, "Question shade", () => question!.isOpen);
        var panel = Panel(scene, menuCanvas, "Keep unsolvable level", new Vec2(680, 210));
        var slide = DropIn(panel);
        var text = Label(scene, panel, "Question", new Vec2(0.5f, 0.5f), new Vec2(0, 40), new Vec2(640, 100), 20, Rgba.White);
        var keep = TextButton(scene, panel, new Vec2(-110, -60), new Vec2(190, 44), "keep it");
        var cancel = TextButton(scene, panel, new Vec2(110, -60), new Vec2(190, 44), "cancel");
        keep.Button.SelectOnRight = keep.Button.SelectOnLeft = cancel.Button;
        cancel.Button.SelectOnRight = cancel.Button.SelectOnLeft = keep.Button;
        question = panel.AddComponent(new PausingPanel { panel = slide, firstSelected = keep.Button });
        // Narrower, for a window too narrow for the panel at the text size: the question wraps into more lines.
        PanelReflow.Add(panel, () =>
        {
            const float width = 500, height = 260, top = height / 2;
            panel.GetComponent<RectTransform>()!.Size = new Vec2(width, height);
            var textRect = text.GetComponent<RectTransform>()!;
            textRect.Size = new Vec2(width - 40, 150);
            textRect.AnchoredPosition = new Vec2(0, top - 20 - 75);
            keep.Button.GetComponent<RectTransform>()!.AnchoredPosition = new Vec2(-110, top - 20 - 150 - 40);
            cancel.Button.GetComponent<RectTransform>()!.AnchoredPosition = new Vec2(110, top - 20 - 150 - 40);
        });
        menuCanvas.AddComponent(new LevelPaste
        {
            shelf = shelf,
            overview = overview,
            controller = controller,
            question = question,
            questionText = text,
            keepButton = keep.Button,
            cancelButton = cancel.Button,
        });
    }
}
