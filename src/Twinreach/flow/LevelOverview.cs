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
public sealed class LevelOverview : Component, ISizedPanel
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
    /// <summary>The y of the grid's first row, for a single page of five entries a row (with pages, the layout places the entries).</summary>
    public float gridTop = 170;
    /// <summary>The hint at the keys that turn the page, beside the tabs while there is room.</summary>
    public Label? pageKeys;
    /// <summary>Makes the line of a file that does not load, for below the grid.</summary>
    public Func<Scene, SceneObject, string, Label>? brokenLinePrefab;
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
            foreach (var problem in broken)
                brokenLines.Add(Scene.Build(() => brokenLinePrefab(Scene, GameObject, LevelFolderWatcher.ProblemLine([problem], _nameOf))));
        Arrange();
        LinkGrid();
        idleTweenAnimations.AnimateList();
        if (selectFile is not null && levelPreviews.FirstOrDefault(p => ShownLevels[p.levelNumber].File == selectFile) is { button: { } chosen })
            Input.MenuNavigator.Selected = chosen;
        GameLog.Info($"level select page: {(yours ? "your levels" : "game")}, {ShownLevels.Count} levels, {broken.Count} broken{(closed ? ", closed" : "")}");
        Scene.MarkDirty();
    }

    /// <summary>The most entries a row; an entry's size and the gap between entries.</summary>
    public const int MostColumns = 5;
    public const float EntryWidth = 186, EntryHeight = 64, EntryGap = 8, EntryStep = EntryHeight + EntryGap;

    /// <summary>The room kept between the page and the canvas's sides, and between the page and the menu button.</summary>
    public const float Side = 15, ClearOfMenu = 8;

    /// <summary>The page's title ("choose a level"), centred at its top.</summary>
    public Label? title;

    /// <summary>
    /// The HUD's menu button, which stays at the window's top right over level select: nothing of
    /// the page is placed where it is drawn, however the page scrolls.
    /// </summary>
    public RectTransform? menuButton;

    /// <summary>
    /// The size the canvas's text size is worked out from, whatever the page shows: five entries
    /// a row, six rows. The page itself is laid out to the canvas that gives, as tall as it needs.
    /// </summary>
    Vec2 ISizedPanel.SizingSize => new(1000, 640);

    // Where one element of the page goes: its centre across, its top down from the page's top,
    // its size, and how far across it really reaches (a centred text is narrower than its box).
    private readonly record struct Placed(RectTransform Rect, float X, float Top, float Width, float Height, float Left, float Right);

    private readonly List<Placed> _placed = new();
    private (float Width, float Height, float Left, float Right, float Drop, string? Status) _arrangedFor;

    // With pages, the overview is laid out again whenever what its layout depends on changes.
    protected override void Update()
    {
        if (shelf is not null && ArrangedFor() != _arrangedFor)
            Arrange();
    }

    private Canvas? OwnCanvas => GameObject.Parent?.GetComponent<Canvas>();

    // What the layout depends on: the canvas, the menu button, and the paste's line (a long one wraps under its button).
    private (float Width, float Height, float Left, float Right, float Drop, string? Status) ArrangedFor()
    {
        if (OwnCanvas is not { } canvas)
            return default;
        var (left, right, drop) = MenuCorner(canvas) ?? (0, 0, 0);
        return (canvas.Width, canvas.Height, left, right, drop, statusLine?.Text);
    }

    /// <summary>
    /// The menu button on this overview's canvas, while it is shown: its left and right edges from
    /// the canvas's centre, and how far its bottom edge is below the canvas's top. Both canvases
    /// cover the whole window, so a place on one is the same share of the other.
    /// </summary>
    private (float Left, float Right, float Drop)? MenuCorner(Canvas on)
    {
        if (menuButton is not { } button || !button.GameObject.ActiveInHierarchy || button.Canvas is not { WorldSpace: false } hud || hud.Width <= 0 || hud.Height <= 0)
            return null;
        var (x, y, w, _) = button.CanvasRect();
        float across = on.Width / hud.Width, down = on.Height / hud.Height;
        return (x * across - on.Width / 2, (x + w) * across - on.Width / 2, on.Height - y * down);
    }

    /// <summary>
    /// Lays the page out on its canvas, as tall as what it shows: across the whole canvas when it
    /// fits the canvas's height with its top clear of the menu button; otherwise in the room left
    /// of the menu button, scrolling when it is taller than the canvas, so nothing of it ever
    /// passes under the button.
    /// </summary>
    private void Arrange()
    {
        if (shelf is null || GetComponent<RectTransform>() is not { } rect || OwnCanvas is not { } canvas)
            return;
        _arrangedFor = ArrangedFor();
        float width = canvas.Width, height = canvas.Height;
        float left = -width / 2 + Side, right = width / 2 - Side;
        float content = Plan(left, right);
        // Centred in the canvas when it fits, the page's top is half the room left below the canvas's top.
        if (MenuCorner(canvas) is var (menuLeft, menuRight, drop) && FirstUnder(menuLeft - ClearOfMenu, menuRight + ClearOfMenu) is { } first
            && (content > height || (height - content) / 2 + first < drop + ClearOfMenu))
            content = Plan(left, MathF.Max(left + EntryWidth, menuLeft - ClearOfMenu));
        rect.Size = new Vec2(width - 2 * Side, content);
        float top = content / 2;
        foreach (var place in _placed)
        {
            place.Rect.Anchor = new Vec2(0.5f, 0.5f);
            place.Rect.AnchoredPosition = new Vec2(place.X, top - place.Top - place.Height / 2);
            place.Rect.Size = new Vec2(place.Width, place.Height);
            // A button's label is as large as its button.
            if (place.Rect.GetComponent<Button>() is not null && place.Rect.GameObject.GetComponentInChildren<Label>()?.GetComponent<RectTransform>() is { } label && label != place.Rect)
                label.Size = place.Rect.Size;
        }
        Scene.MarkDirty();
    }

    // The top of the highest element that reaches across into a span, down from the page's top; null for none.
    private float? FirstUnder(float from, float to)
    {
        float? first = null;
        foreach (var place in _placed)
            if (place.Left < to && place.Right > from && (first is null || place.Top < first))
                first = place.Top;
        return first;
    }

    /// <summary>
    /// Plans the page's elements between <paramref name="left"/> and <paramref name="right"/>
    /// (from the canvas's centre), one row under another: the title, the tabs and the page keys'
    /// hint (beside the tabs where there is room, else under them), the paste button and its line,
    /// the page's line and continue button, the entries as many a row as fit, and the broken
    /// files' lines. Gives the page's height.
    /// </summary>
    private float Plan(float left, float right)
    {
        _placed.Clear();
        float room = right - left, middle = (left + right) / 2;
        columns = Math.Clamp((int)((room + EntryGap) / (EntryWidth + EntryGap)), 1, MostColumns);
        float grid = columns * (EntryWidth + EntryGap) - EntryGap, gridLeft = middle - grid / 2;
        float y = 10;
        if (title is not null)
        {
            float reach = TextMetrics.Width(title.Text, title.FontSize) / 2 + 10;
            Put(title, middle, y, room, 50, middle - reach, middle + reach);
        }
        y += 50 + 14;
        bool yours = Shown == LevelShelf.Page.Yours;
        if (gameTab is not null && yoursTab is not null)
        {
            float tab = MathF.Min(240, (room - 10) / 2);
            Put(gameTab, middle - 5 - tab / 2, y, tab, 36);
            Put(yoursTab, middle + 5 + tab / 2, y, tab, 36);
            if (pageKeys is not null)
            {
                float hint = TextMetrics.Width(pageKeys.Text, pageKeys.FontSize) + 10, after = middle + 5 + tab + 20;
                if (after + hint <= right)
                {
                    pageKeys.Alignment = TextAlignment.Left;
                    Put(pageKeys, after + hint / 2, y + 3, hint, 30);
                }
                else
                {
                    pageKeys.Alignment = TextAlignment.Center;
                    y += 36 + 4;
                    Put(pageKeys, middle, y, room, 24, middle - hint / 2, middle + hint / 2);
                    y -= 36 - 24;
                }
            }
            y += 36 + 16;
        }
        if (yours && pasteButton is not null)
        {
            float pasteLeft = MathF.Max(left, MathF.Min(gridLeft, right - 220));
            Put(pasteButton, pasteLeft + 110, y, 220, 36);
            if (statusLine is not null)
            {
                // The paste's line beside its button where a long one fits, else under it; no wider than the grid.
                float beside = pasteLeft + 220 + 15, end = MathF.Max(gridLeft + grid, pasteLeft + 220);
                statusLine.Alignment = TextAlignment.Left;
                if (end - beside >= 480)
                    Put(statusLine, (beside + end) / 2, y + 3, end - beside, 30);
                else
                {
                    float tall = MathF.Max(30, LinesTall(statusLine, end - pasteLeft));
                    y += 36 + 2;
                    Put(statusLine, (pasteLeft + end) / 2, y, end - pasteLeft, tall);
                    y -= 36 - tall;
                }
            }
            y += 36 + 16;
        }
        if (pageLine is { } line && line.GameObject.ActiveSelf)
        {
            float tall = LinesTall(line, room - 20) + 12;
            Put(line, middle, y + 10, room, tall);
            y += 10 + tall + 16;
        }
        if (continueButton is { } resume && resume.GameObject.ActiveSelf)
        {
            Put(resume, middle, y, MathF.Min(460, room), 48);
            y += 48 + 16;
        }
        for (int i = 0; i < levelPreviews.Count; i++)
        {
            int row = i / columns, column = i % columns;
            Put(levelPreviews[i], gridLeft + EntryWidth / 2 + column * (EntryWidth + EntryGap), y + row * EntryStep, EntryWidth, EntryHeight);
        }
        y += (levelPreviews.Count + columns - 1) / columns * EntryStep;
        // A long line wraps: its box is as tall as its lines.
        foreach (var broken in brokenLines)
        {
            float tall = LinesTall(broken, room);
            Put(broken, middle, y, room, tall);
            y += tall + 4;
        }
        float bottom = 0;
        foreach (var place in _placed)
            bottom = MathF.Max(bottom, place.Top + place.Height);
        return bottom + 12;
    }

    // The height of a label's text wrapped to a width: lines are 1.2 times the font size apart.
    private static float LinesTall(Label label, float width) => TextMetrics.Lines(label.Text, label.FontSize, width) * label.FontSize * 1.2f + 6;

    private void Put(Component element, float x, float top, float width, float height, float? reachLeft = null, float? reachRight = null)
    {
        if (element.GetComponent<RectTransform>() is { } rect)
            _placed.Add(new Placed(rect, x, top, width, height, reachLeft ?? x - width / 2, reachRight ?? x + width / 2));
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
