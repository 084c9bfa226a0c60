using Twinreach.Content;
using Twinreach.Engine.Diagnostics;
using Twinreach.Engine.Input;
using Twinreach.Engine.Maths;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.UI;
using Twinreach.Presentation;
using Twinreach.Services;

namespace Twinreach.Flow;

/// <summary>
/// The level-select grid: one entry per level, made when the overview is enabled, gently animated.
/// With a <see cref="LevelShelf"/> it has two pages, the game's levels and the player's own, one
/// tab each; Q and E (or the shoulder buttons) turn from one to the other. Choosing an entry of
/// the set not being played switches the game to that set.
/// </summary>
public sealed class LevelOverview : Component
{
    public const string LockedLine = "complete game to unlock level select";
    public const string EmptyLine = "no levels of your own yet\npaste a level code (Ctrl+V, or \"paste a level\" above),\nor make one: \"new level\" in the pause menu opens the editor";

    public LevelController levelController = null!;

    /// <summary>Makes one entry under the overview for a level number.</summary>
    public Func<Scene, SceneObject, int, LevelPreview> levelPreviewPrefab = null!;
    public IdleTweenAnimations idleTweenAnimations = null!;
    public List<LevelPreview> levelPreviews = new();
    /// <summary>Entries a row, for the keyboard and gamepad links between them.</summary>
    public int columns = 5;

    /// <summary>The two sets of levels; null for one page of the levels played, with no tabs.</summary>
    public LevelShelf? shelf;
    public Button? gameTab, yoursTab, pasteButton, continueButton;
    /// <summary>Under the tabs: the result of the last paste, on the player's page.</summary>
    public Label? statusLine;
    /// <summary>In the grid's place: why the game's page is closed, or how to add levels to an empty folder.</summary>
    public Label? pageLine;
    /// <summary>The y of the grid's first row: lower on the player's page, under its paste button.</summary>
    public float gridTop = 170, yoursGridTop = 120;
    /// <summary>The hint at the keys that turn the page, beside the tabs while there is room.</summary>
    public Label? pageKeys;
    /// <summary>Makes the line of a file that does not load, below the grid, at a row counted from the grid's top.</summary>
    public Func<Scene, SceneObject, float, string, Label>? brokenLinePrefab;
    /// <summary>The lines of the files that do not load on the page shown.</summary>
    public List<Label> brokenLines = new();

    /// <summary>The page shown.</summary>
    public LevelShelf.Page Shown { get; private set; }

    /// <summary>The levels listed on the page shown.</summary>
    public IReadOnlyList<LevelData> ShownLevels { get; private set; } = Array.Empty<LevelData>();

    private LevelRecords? _shownRecords;
    private bool _shownCompleted;
    private Func<string, string>? _nameOf;
    private InputActionAsset? _pageKeys;

    private const string PageActions = """
        { "name": "Pages", "maps": [ { "name": "Pages", "actions": [
          { "name": "Previous", "type": "Button", "expectedControlType": "Button", "bindings": [ { "path": "<Keyboard>/q" }, { "path": "<Gamepad>/leftShoulder" } ] },
          { "name": "Next", "type": "Button", "expectedControlType": "Button", "bindings": [ { "path": "<Keyboard>/e" }, { "path": "<Gamepad>/rightShoulder" } ] } ] } ] }
        """;

    /// <summary>The entry a keyboard or gamepad player starts on: the level last played, or the page's first button.</summary>
    public Button? EntryToStartOn()
    {
        if (levelPreviews.Count > 0)
            return levelPreviews[Shown == (shelf?.Playing ?? LevelShelf.Page.Game) ? Math.Clamp(LevelController.currentLevel, 0, levelPreviews.Count - 1) : 0].button;
        if (continueButton is { IsActiveAndEnabled: true })
            return continueButton;
        if (pasteButton is { IsActiveAndEnabled: true })
            return pasteButton;
        return Shown == LevelShelf.Page.Yours ? yoursTab : gameTab;
    }

    protected override void Awake()
    {
        if (gameTab is not null)
            gameTab.OnClick += () => ShowPage(LevelShelf.Page.Game);
        if (yoursTab is not null)
            yoursTab.OnClick += () => ShowPage(LevelShelf.Page.Yours);
        if (continueButton is not null)
            continueButton.OnClick += ContinueGame;
        if (shelf is null)
            return;
        _pageKeys = InputActionAsset.FromJson(PageActions);
        _pageKeys.FindAction("Pages/Previous", throwIfNotFound: true)!.performed += _ => TurnPage();
        _pageKeys.FindAction("Pages/Next", throwIfNotFound: true)!.performed += _ => TurnPage();
    }

    protected override void OnEnable()
    {
        _pageKeys?.Enable();
        ShowPage(FirstPage());
        if (levelController.records is { } records)
            for (int n = 0; n < levelController.levels.Count; n++)
                if (records.For(n, levelController.levels[n].Name) is { } record)
                    GameLog.Info($"level select: level {n} {record.Status}{(record.Best is { } best ? $", best {best}" : "")}");
    }

    protected override void OnDisable() => _pageKeys?.Disable();

    protected override void OnDestroy() => _pageKeys?.Dispose();

    // The page of the set being played; the player's own when the game's page is still closed.
    private LevelShelf.Page FirstPage() =>
        shelf is null ? LevelShelf.Page.Game
        : shelf.Playing == LevelShelf.Page.Yours || !GameOpen() ? LevelShelf.Page.Yours
        : LevelShelf.Page.Game;

    private bool GameCompleted() => shelf is { Playing: LevelShelf.Page.Yours } ? shelf.GameProgress.Completed : LevelController.hasCompletedGame;

    /// <summary>The game's levels can be chosen from: the game was completed, or all levels are open.</summary>
    private bool GameOpen() => GameCompleted() || Core.AccessSettings.AllLevelsOpen || (levelController.pauseMenu?.forceLevelSelectAvailable ?? false);

    // Q and E, or a shoulder button, on level select and with no question over it.
    private void TurnPage()
    {
        if (!LevelController.inLevelSelect || PausingPanel.AnyOpen || shelf is null)
            return;
        ShowPage(Shown == LevelShelf.Page.Game ? LevelShelf.Page.Yours : LevelShelf.Page.Game);
        Input.MenuNavigator.Selected = EntryToStartOn();
    }

    /// <summary>Shows a page: its entries made afresh from its levels and records, the other page's put away.</summary>
    public void ShowPage(LevelShelf.Page page, string? selectFile = null)
    {
        Shown = shelf is null ? LevelShelf.Page.Game : page;
        ClearEntries();
        bool yours = Shown == LevelShelf.Page.Yours;
        bool playing = Shown == (shelf?.Playing ?? LevelShelf.Page.Game);
        IReadOnlyList<LevelFormatException> broken = Array.Empty<LevelFormatException>();
        if (yours)
        {
            var folder = shelf!.ReadYours();
            ShownLevels = folder?.Levels ?? new List<LevelData>();
            // A folder with nothing in it is an empty page, not a broken file.
            broken = folder?.Errors.Where(e => e.File != folder.Path).ToList() ?? [];
            _nameOf = folder is null ? null : folder.NameOf;
            // Read for the list shown: a level added since the scene was built moves the others' numbers.
            _shownRecords = folder is null ? null : shelf.YoursRecords(folder);
            _shownCompleted = playing && LevelController.hasCompletedGame;
        }
        else
        {
            ShownLevels = shelf is null ? levelController.levels : shelf.GameLevels.Levels;
            _shownRecords = playing && !(shelf?.GameLevels.KeepsOwnRecords ?? false) ? levelController.records : shelf!.GameRecords;
            _shownCompleted = GameCompleted();
            _nameOf = null;
        }
        bool closed = !yours && shelf is not null && !GameOpen();
        SetTab(gameTab, !yours);
        SetTab(yoursTab, yours);
        pasteButton?.GameObject.SetActive(yours);
        statusLine?.GameObject.SetActive(yours);
        continueButton?.GameObject.SetActive(closed);
        if (pageLine is not null)
        {
            pageLine.Text = closed ? LockedLine : yours && ShownLevels.Count == 0 && broken.Count == 0 ? EmptyLine : "";
            pageLine.GameObject.SetActive(pageLine.Text.Length > 0);
        }
        if (closed)
        {
            var (level, _) = GameResume();
            if (continueButton?.GameObject.GetComponentInChildren<Label>() is { } label && level < ShownLevels.Count)
                label.Text = $"continue at level {level} · {ShownLevels[level].Name}";
            ShownLevels = Array.Empty<LevelData>();
        }
        Arrange(ShownLevels.Count, broken.Count, yours);
        float top = yours ? yoursGridTop : gridTop;
        for (int n = 0; n < ShownLevels.Count; n++)
        {
            int number = n;
            var preview = Scene.Build(() => levelPreviewPrefab(Scene, GameObject, number));
            preview.pick = Pick;
            preview.InitLevelPreview(ShownLevels[n], n, _shownRecords, _shownCompleted && !(_shownRecords?.All.Any() ?? false));
            idleTweenAnimations.animationList.Add(preview.GameObject);
            levelPreviews.Add(preview);
        }
        if (brokenLinePrefab is not null)
        {
            int rows = (ShownLevels.Count + columns - 1) / columns;
            for (int i = 0; i < broken.Count; i++)
                brokenLines.Add(Scene.Build(() => brokenLinePrefab(Scene, GameObject, top - rows * EntryStep + 8 - i * BrokenStep, LevelFolderWatcher.ProblemLine([broken[i]], _nameOf))));
        }
        LinkGrid();
        idleTweenAnimations.AnimateList();
        if (selectFile is not null && levelPreviews.FirstOrDefault(p => ShownLevels[p.levelNumber].File == selectFile) is { button: { } chosen })
            Input.MenuNavigator.Selected = chosen;
        GameLog.Info($"level select page: {(yours ? "your levels" : "game")}, {ShownLevels.Count} levels, {broken.Count} broken{(closed ? ", closed" : "")}");
        Scene.MarkDirty();
    }

    /// <summary>The most entries a row, and the room an entry takes across and down.</summary>
    public const int MostColumns = 5;
    public const float EntryStep = 72, BrokenStep = 30;

    /// <summary>Entries a row that fit a canvas <paramref name="canvasWidth"/> units wide: five, fewer at a large text size.</summary>
    public static int ColumnsFor(float canvasWidth) => Math.Clamp((int)((canvasWidth - 40) / (186 + 8)), 2, MostColumns);

    private float CanvasWidth => GameObject.Parent?.GetComponent<Canvas>()?.Width ?? PlayLayout.DesignWidth;

    // With pages, the overview fits its canvas's width at the text size: fewer entries a row and
    // the paste line under its button where five do not fit, and as tall as its page needs (a
    // page taller than the window scrolls with the selection).
    protected override void Update()
    {
        if (shelf is not null && ColumnsFor(CanvasWidth) != columns)
            Refresh();
    }

    private void Arrange(int entries, int broken, bool yours)
    {
        if (shelf is null || GetComponent<RectTransform>() is not { } rect)
            return;
        columns = ColumnsFor(CanvasWidth);
        bool narrow = columns < MostColumns;
        float grid = columns * (186 + 8) - 8;
        float width = narrow ? MathF.Max(grid + 30, 520) : 1000;
        float head = yours ? (narrow ? 236 : 200) : 150;
        int rows = (entries + columns - 1) / columns;
        float height = MathF.Max(narrow ? 470 : 640, head + rows * EntryStep + broken * BrokenStep + 40);
        rect.Size = new Vec2(width, height);
        float top = height / 2;
        Place(gameTab, new Vec2(-125, top - 92));
        Place(yoursTab, new Vec2(125, top - 92));
        if (pageKeys is not null)
        {
            Place(pageKeys, new Vec2(370, top - 92));
            pageKeys.GameObject.SetActive(!narrow);
        }
        Place(pasteButton, new Vec2(-grid / 2 + 110, top - 144));
        if (statusLine is not null)
        {
            Place(statusLine, narrow ? new Vec2(0, top - 180) : new Vec2(125, top - 144));
            statusLine.GetComponent<RectTransform>()!.Size = new Vec2(narrow ? grid : 730, 30);
        }
        Place(pageLine, new Vec2(0, top - 260));
        if (pageLine is not null)
            pageLine.GetComponent<RectTransform>()!.Size = new Vec2(MathF.Min(900, width - 20), 110);
        Place(continueButton, new Vec2(0, top - 360));
        gridTop = top - 150;
        yoursGridTop = top - head;
    }

    private static void Place(Component? element, Vec2 at)
    {
        if (element?.GetComponent<RectTransform>() is { } rect)
            rect.AnchoredPosition = at;
    }

    // The game's resume point: the session's while it is played, the one kept aside while the player's own are.
    private (int Level, bool Completed) GameResume() =>
        shelf is { Playing: LevelShelf.Page.Yours } ? shelf.GameProgress : (LevelController.currentLevel, LevelController.hasCompletedGame);

    private static void SetTab(Button? tab, bool active)
    {
        if (tab is null)
            return;
        tab.NormalColor = active ? Screens.Palette.Highlight with { A = 0.35f } : Screens.Palette.Button;
        if (tab.TargetImage is { } image)
            image.Color = tab.NormalColor;
    }

    private void ClearEntries()
    {
        foreach (var preview in levelPreviews)
            Scene.Destroy(preview.GameObject);
        foreach (var line in brokenLines)
            Scene.Destroy(line.GameObject);
        levelPreviews.Clear();
        brokenLines.Clear();
        idleTweenAnimations.animationList.Clear();
    }

    /// <summary>The entries again from the levels, when one changed while the overview is open.</summary>
    public void Refresh()
    {
        if (shelf is not null)
        {
            var selected = Input.MenuNavigator.Selected;
            string? file = levelPreviews.FirstOrDefault(p => p.button == selected) is { } at && at.levelNumber < ShownLevels.Count ? ShownLevels[at.levelNumber].File : null;
            ShowPage(Shown, file);
            return;
        }
        foreach (var preview in levelPreviews)
            if (preview.levelNumber < levelController.levels.Count)
                preview.InitLevelPreview(levelController.levels[preview.levelNumber], preview.levelNumber, levelController.records);
    }

    /// <summary>
    /// An entry was chosen: a level of the set being played starts as it always has; one of the
    /// other set (or of a list that changed since the scene was built) switches the game to it.
    /// </summary>
    public void Pick(int number)
    {
        if (!LevelController.levelFullyLoaded || number >= ShownLevels.Count)
            return;
        var page = Shown;
        if (shelf is null || (page == shelf.Playing && ShownLevels.Select(l => l.File).SequenceEqual(levelController.levels.Select(l => l.File), StringComparer.Ordinal)))
        {
            LevelController.ForceLoadLevel.Raise(number);
            return;
        }
        LevelController.levelFullyLoaded = false;
        GameLog.Info($"level select: {(page == LevelShelf.Page.Yours ? "your levels" : "the game's levels")} level {number}: {ShownLevels[number].Name}");
        levelController.stageCurtain.FadeIn(0.4f, () => shelf.Play(page, number));
    }

    // The closed game page's one button: back to the game where its save left it.
    private void ContinueGame()
    {
        var (level, _) = GameResume();
        if (!LevelController.levelFullyLoaded || shelf is null)
            return;
        if (shelf.Playing == LevelShelf.Page.Game)
        {
            LevelController.ForceLoadLevel.Raise(Math.Clamp(level, 0, levelController.levels.Count - 1));
            return;
        }
        LevelController.levelFullyLoaded = false;
        levelController.stageCurtain.FadeIn(0.4f, () => shelf.Play(LevelShelf.Page.Game, Math.Clamp(level, 0, shelf.GameLevels.Levels.Count - 1)));
    }

    // Arrows move through the grid: left and right along the reading order, up and down by a
    // row, wrapping at the ends. With tabs, up from the first row goes to the page's top row of
    // buttons (the paste button, or the tab) and down from there to the first entry.
    private void LinkGrid()
    {
        var tab = Shown == LevelShelf.Page.Yours ? yoursTab : gameTab;
        var above = Shown == LevelShelf.Page.Yours && pasteButton is not null ? pasteButton : continueButton is { IsActiveAndEnabled: true } ? continueButton : tab;
        int count = levelPreviews.Count;
        if (gameTab is not null && yoursTab is not null)
        {
            gameTab.SelectOnRight = gameTab.SelectOnLeft = yoursTab;
            yoursTab.SelectOnRight = yoursTab.SelectOnLeft = gameTab;
            gameTab.SelectOnDown = yoursTab.SelectOnDown = above != tab ? above : count > 0 ? levelPreviews[0].button : null;
            gameTab.SelectOnUp = yoursTab.SelectOnUp = null;
            if (above is not null && above != tab)
            {
                above.SelectOnUp = tab;
                above.SelectOnDown = count > 0 ? levelPreviews[0].button : tab;
                above.SelectOnLeft = above.SelectOnRight = null;
            }
        }
        for (int i = 0; i < count; i++)
        {
            var button = levelPreviews[i].button;
            if (button is null)
                continue;
            button.SelectOnLeft = levelPreviews[(i + count - 1) % count].button;
            button.SelectOnRight = levelPreviews[(i + 1) % count].button;
            button.SelectOnUp = i < columns && tab is not null ? above
                : levelPreviews[i - columns >= 0 ? i - columns : Math.Min(count - 1, (count - 1) / columns * columns + i % columns)].button;
            button.SelectOnDown = levelPreviews[i + columns < count ? i + columns : i % columns].button;
        }
    }
}
