using System.Globalization;
using System.Text;
using Twinreach.Engine.Diagnostics;
using Twinreach.Engine.Maths;
using Twinreach.Engine.Platform;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.UI;

namespace Twinreach.Flow;

/// <summary>A rectangle in window pixels, y down: what a player sees where.</summary>
public readonly record struct PixelRect(float X, float Y, float Width, float Height)
{
    public bool Intersects(PixelRect other) =>
        X < other.X + other.Width && other.X < X + Width && Y < other.Y + other.Height && other.Y < Y + Height;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{X:0} {Y:0} {Width:0} {Height:0}");
}

/// <summary>
/// Lays the play screen out board first. The screen canvases are stretched to the window's shape
/// (so corner elements sit in the window's corners); then each way of setting the HUD around the
/// board is tried (bands across the top and bottom, columns beside the board, or a mix, and a
/// compact top row when nothing else leaves the board room) and the one that gives the board the
/// largest cells is used. The on-screen arrows, when shown, stand in the bottom corners. The board
/// is fitted into what is left by moving the level and sizing the camera's view; the camera's own
/// position stays the flow's, for its slides between screens.
/// </summary>
public sealed class PlayLayout : Component
{
    /// <summary>The canvas size the HUD was designed at; the window's smaller ratio to it is the canvas scale.</summary>
    public const float DesignWidth = 1200, DesignHeight = 800;
    /// <summary>The top band at its least: the level's name and moves, the control hints, the play buttons and the hint line.</summary>
    public const float TopBand = 140;
    /// <summary>The bottom band a level's info text needs at its least.</summary>
    public const float InfoBand = 134;
    /// <summary>The band under everything that a broken level file's error line needs.</summary>
    public const float ProblemBand = 32;
    /// <summary>The smallest body text's size in canvas units, and the pixels it is drawn at, at least, at 100 %.</summary>
    public const float BodyFont = 17, MinBodyPixels = 16;
    /// <summary>The smallest canvas the HUD is laid out in: a larger text size on a small window is held back to it.</summary>
    public const float MinCanvasWidth = 640, MinCanvasHeight = 480;
    private const float Margin = 8;
    private const float Gap = 10;
    /// <summary>The play buttons' block at the top right: three columns of buttons in two rows.</summary>
    private const float ButtonsWidth = 315, ButtonsHeight = 98;

    public LevelController controller = null!;
    public Camera camera = null!;
    public SceneObject levelScreen = null!;
    public Canvas[] canvases = Array.Empty<Canvas>();
    /// <summary>Rectangles that cover the whole canvas (the play buttons' parent).</summary>
    public RectTransform[] fill = Array.Empty<RectTransform>();
    public Presentation.HideShowRectTransform leftArrows = null!, rightArrows = null!;
    /// <summary>The canvases whose elements must stay off the board.</summary>
    public Canvas[] hudCanvases = Array.Empty<Canvas>();
    /// <summary>True while a line at the very bottom (a broken level file's error) needs the board to keep clear of it; null for never.</summary>
    public Func<bool>? bottomLine;
    /// <summary>The HUD's canvas: drawn at the full text size, its elements placed here. Other canvases are held to what their panels fit.</summary>
    public Canvas? hud;
    public Label? levelText, hintText, infoText, muteText, captionText, movesText;

    /// <summary>The version label in the bottom right corner of the screens' canvas, shown in play once the game was started from the title.</summary>
    public Presentation.HideShowRectTransform? version;
    /// <summary>The play buttons: hint, undo, redo, restart and, last, menu.</summary>
    public RectTransform[] buttons = Array.Empty<RectTransform>();
    /// <summary>The control hints' box, and its keyboard and gamepad labels.</summary>
    public RectTransform? hintsBox;
    public Label[] hintLabels = Array.Empty<Label>();
    public Presentation.HideShowRectTransform? levelSlide, hintsSlide, infoSlide;

    /// <summary>Where the board is drawn, in window pixels.</summary>
    public PixelRect Board { get; private set; }

    /// <summary>True when the arrows stand beside the board, false when below it.</summary>
    public bool ArrowsBeside { get; private set; }

    /// <summary>Window pixels per HUD canvas unit, as last laid out.</summary>
    public float HudUnit { get; private set; }

    private (int, int, object?, float, float, float, string, string, string, long, bool, bool, bool, bool) _laidOut;
    private bool _reportPending;
    private int _toured;

    /// <summary>
    /// Window pixels per canvas unit for the HUD at a text size: the design's fit to the window,
    /// raised so body text is at least <see cref="MinBodyPixels"/> tall, times the scale, and held
    /// back so the canvas keeps at least <see cref="MinCanvasWidth"/> by <see cref="MinCanvasHeight"/> units.
    /// </summary>
    public static float Unit(int windowWidth, int windowHeight, float scale)
    {
        float fit = MathF.Min(windowWidth / DesignWidth, windowHeight / DesignHeight);
        float wanted = MathF.Max(fit, MinBodyPixels / BodyFont) * scale;
        return MathF.Max(fit, MathF.Min(wanted, MathF.Min(windowWidth / MinCanvasWidth, windowHeight / MinCanvasHeight)));
    }

    /// <summary>
    /// The unit of a canvas of panels: the HUD's, unless its largest panel would then not fit the
    /// window (never below the design's fit). Above 100 % a panel also grows from its fitted size at
    /// 100 % by the text size (up to <see cref="MostPanelGrowth"/>), even past the window's edges:
    /// the panel then scrolls (see <see cref="PanelScroller"/>), or goes to one column (see <see cref="PanelReflow"/>).
    /// </summary>
    public static float PanelUnit(int windowWidth, int windowHeight, float hudUnit, Vec2 content, float scale = 1f)
    {
        float fit = MathF.Min(windowWidth / DesignWidth, windowHeight / DesignHeight);
        float room = MathF.Min(windowWidth / (content.X + 2 * Gap), windowHeight / (content.Y + 2 * Gap));
        float fitted = MathF.Max(fit, MathF.Min(hudUnit, room));
        if (scale <= 1f)
            return fitted;
        float normal = MathF.Max(fit, MathF.Min(Unit(windowWidth, windowHeight, 1f), room));
        return MathF.Max(fitted, normal * MathF.Min(scale, MostPanelGrowth));
    }

    /// <summary>How much larger than at 100 % a panel is drawn at the largest text sizes, where it no longer fits the window.</summary>
    public const float MostPanelGrowth = 1.6f;

    private PanelScroller? _scroller;

    protected override void Start() => (_scroller = new PanelScroller(this)).Start(Scene);

    private (Button?, (float, float, float, float)?) _reportedSelected;

    /// <summary>Logs the layout again shortly, for the window tests, once a selection or a scroll has moved things.</summary>
    internal void ReportSoon()
    {
        if (controller.CurrentLevel is not null && !_reportPending && GameLog.LayoutLines && !GameLog.LayoutTour)
        {
            _reportPending = true;
            Invoke(Report, 0.3f);
        }
    }

    protected override void Update()
    {
        // For the window tests: the selected row is logged again once it changed or moved (a slide or a scroll).
        var selected = Input.MenuNavigator.Selected;
        if (GameLog.LayoutLines && (selected, selected?.GetComponent<RectTransform>()?.CanvasRect()) != _reportedSelected)
            ReportSoon();
        _scroller?.Update();
        var level = controller.CurrentLevel;
        var arrows = leftArrows.GetComponent<RectTransform>()!;
        var key = (PlatformServices.Display.WindowSize.Width, PlatformServices.Display.WindowSize.Height, (object?)level,
            arrows.GameObject.LocalScale.X, leftArrows.visiblePosition.Y, Presentation.UiScale.Value,
            levelText?.Text ?? "", infoText?.Text ?? "", hintLabels.Length > 0 ? hintLabels[0].Text : "", PanelsShown(),
            bottomLine?.Invoke() ?? false, leftArrows.ShowRequested, controller.PlayControlsShown, version?.ShowRequested ?? false);
        if (key == _laidOut)
            return;
        _laidOut = key;
        Apply(key.Item1, key.Item2, key.Item11);
        if (level is not null && !_reportPending && GameLog.LayoutLines)
        {
            _reportPending = true;
            // Reported once the HUD has slid in, so the rectangles are where the player sees them;
            // on a tour the HUD is already in, and only the board changes.
            Invoke(Report, GameLog.LayoutTour && _toured > 0 ? 0.3f : 1.2f);
        }
    }

    /// <summary>
    /// A panel directly on a canvas (not a shade or a full-canvas fill), switched on and not slid
    /// off it; <paramref name="size"/> is the size its canvas's text size is worked out from (a
    /// panel that can go to one column counts at its size in columns, see <see cref="ISizedPanel"/>).
    /// </summary>
    internal static bool Shown(Canvas canvas, SceneObject child, out Vec2 size)
    {
        size = default;
        if (!child.ActiveSelf || child.GetComponent<RectTransform>() is not { } rect)
            return false;
        size = child.GetComponent<ISizedPanel>()?.SizingSize ?? rect.Size;
        if (size.X >= DesignWidth || size.Y >= DesignHeight)
            return false;
        // A scrolled panel larger than its canvas may stand further out than one that fits, and is still shown.
        var at = rect.AnchoredPosition;
        return MathF.Abs(at.X) < MathF.Max(canvas.Width, (canvas.Width + rect.Size.X) / 2) && MathF.Abs(at.Y) < MathF.Max(canvas.Height, (canvas.Height + rect.Size.Y) / 2);
    }

    /// <summary>Which panels are shown on the panel canvases, as bits: a panel opening or closing lays the canvases out again.</summary>
    private long PanelsShown()
    {
        long bits = 0;
        int bit = 0;
        foreach (var canvas in canvases)
        {
            if (canvas == hud)
                continue;
            // By index: a foreach over the list's interface would allocate an enumerator every frame.
            var children = canvas.GameObject.Children;
            for (int i = 0; i < children.Count; i++)
                if (bit < 64 && Shown(canvas, children[i], out _))
                    bits |= 1L << bit++;
                else
                    bit++;
        }
        return bits;
    }

    /// <summary>The largest panel shown on a canvas: what must fit the window.</summary>
    private static Vec2 Content(Canvas canvas)
    {
        var most = Vec2.Zero;
        foreach (var child in canvas.GameObject.Children)
            if (Shown(canvas, child, out var size))
                most = new Vec2(MathF.Max(most.X, size.X), MathF.Max(most.Y, size.Y));
        return most;
    }

    /// <summary>
    /// A canvas of panels: the pause menu's and the settings panels' (it has the menu's navigator
    /// or a panel's controller), not the HUD, the screens under it or a canvas of notes.
    /// </summary>
    internal bool IsPanelCanvas(Canvas canvas) =>
        canvas != hud && Array.IndexOf(hudCanvases, canvas) < 0
        && (canvas.GetComponent<Input.MenuNavigator>() is not null || canvas.GetComponent<PausingPanel>() is not null);

    /// <summary>
    /// Sets each panel of a canvas that can go to one column in one column or in its columns, by
    /// whether its columns fit the window at the size the panel is drawn at once shown.
    /// </summary>
    private void Reflow(Canvas canvas, int windowWidth, int windowHeight, float unit)
    {
        var content = Content(canvas);
        var children = canvas.GameObject.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].GetComponent<PanelReflow>() is { } reflow)
            {
                var columns = reflow.ColumnsSize;
                float own = PanelUnit(windowWidth, windowHeight, unit, new Vec2(MathF.Max(content.X, columns.X), MathF.Max(content.Y, columns.Y)), Presentation.UiScale.Value);
                reflow.Set(PanelReflow.NeedsOneColumn(columns, reflow.OneColumnSize, windowWidth / own));
            }
    }

    /// <summary>
    /// Lays the screen out at the chosen text size, held back only where the HUD, however it is
    /// arranged, would leave the board less than <see cref="LeastBoardShare"/> of the cell size it
    /// has at 100 %: a larger text size reflows the HUD around the board, never shrinks the board.
    /// </summary>
    private void Apply(int windowWidth, int windowHeight, bool keepBottomLine)
    {
        if (windowWidth <= 0 || windowHeight <= 0)
            return;
        float unit = Unit(windowWidth, windowHeight, Presentation.UiScale.Value), least = Unit(windowWidth, windowHeight, 1f);
        if (unit > least && controller.CurrentLevel is not null && controller.levels.Count > 0)
        {
            // Measured without the on-screen arrows: they grow with the text size by the player's
            // choice, and take their room from the board while they are shown.
            float wanted = LeastBoardShare * Lay(windowWidth, windowHeight, least, keepBottomLine, withArrows: false);
            for (int i = 0; i < 16 && unit > least && Lay(windowWidth, windowHeight, unit, keepBottomLine, withArrows: false) < wanted; i++)
                unit = MathF.Max(least, unit * 0.95f);
        }
        // With the arrows in, a large text size on a small window may leave no arrangement that
        // fits: the text is held back until one does.
        for (int i = 0; i < 16 && Lay(windowWidth, windowHeight, unit, keepBottomLine, withArrows: true) == 0 && unit > least; i++)
            unit = MathF.Max(least, unit * 0.95f);
    }

    /// <summary>The board's cell size at a larger text size, at the least, against the one it has at 100 %.</summary>
    public const float LeastBoardShare = 0.85f;

    /// <summary>The narrowest column beside the board that HUD text is set in, in canvas units.</summary>
    public const float LeastColumn = 150;

    private const float ButtonWidth = 90, ButtonHeight = 36, ButtonStep = 46;
    private const float MuteHeight = 26, CaptionLine = 22, HintLine = 26, MovesHeight = 26, NameLine = 48;

    /// <summary>
    /// Where each part of the HUD goes: in the band across the top, the band across the bottom, or
    /// a column beside the board. Each is tried, and the one that leaves the board the largest cells is used.
    /// </summary>
    /// <remarks>
    /// A compact arrangement puts the name, the moves and the buttons in one row at the top and
    /// leaves the control hints to the keys panel: it is taken only where it gives the board
    /// clearly more room than every other, as a large text size on a wide level can need. A
    /// stacked one sets every line of text across the top, one under another (the name with the
    /// moves on its right, the control hints, the captions, the hint line), and the buttons alone
    /// in a column at the right: the most a small window can give a board wider than it is tall.
    /// </remarks>
    private readonly record struct Arrangement(bool NameTop, bool HintsTop, bool InfoBottom, bool Compact = false, bool Stacked = false);

    private static readonly Arrangement[] Arrangements =
    {
        new(true, true, true), new(true, false, true), new(true, false, false), new(false, false, true), new(false, false, false),
        new(true, true, false), new(true, false, true, Stacked: true),
        // Last: each must beat every arrangement above it by the compact gain.
        new(true, true, true, Compact: true), new(true, true, false, Compact: true),
    };

    /// <summary>How much larger a compact arrangement's cells must be than the best other's for it to be taken.</summary>
    private const float CompactGain = 1.1f;

    /// <summary>What one arrangement gives at one cell size: whether it fits and the bands' heights, in canvas units.</summary>
    private readonly record struct Fit(bool Fits, float Top, float Bottom, float Left, float Right, float CentreX, bool ArrowsBeside);

    /// <summary>Lays everything out at a HUD unit and gives the board's cell size in pixels.</summary>
    private float Lay(int windowWidth, int windowHeight, float unit, bool keepBottomLine, bool withArrows)
    {
        HudUnit = unit;
        foreach (var canvas in canvases)
        {
            // The screens under the HUD (title, success) and the notes are fitted to the window; only the panels grow past it and scroll.
            float own = canvas == hud || hud is null ? unit
                : PanelUnit(windowWidth, windowHeight, unit, Content(canvas), IsPanelCanvas(canvas) ? Presentation.UiScale.Value : 1f);
            canvas.Width = windowWidth / own;
            canvas.Height = windowHeight / own;
            if (IsPanelCanvas(canvas))
                Reflow(canvas, windowWidth, windowHeight, unit);
        }
        float width = windowWidth / unit, height = windowHeight / unit;
        MeasureVersion(windowWidth, windowHeight, unit);
        foreach (var rect in fill)
            rect.Size = new Vec2(width, height);
        Scene.MarkDirty();

        if (controller.CurrentLevel is null || controller.levels.Count == 0)
        {
            PlaceBands(width, new Arrangement(true, true, true), place: true);
            return 0;
        }
        var data = controller.levels[LevelController.currentLevel];
        var ctx = new Context(this, width, height, data.Width, data.Height, data.Info.Count > 0, keepBottomLine, withArrows);

        // The largest cell (in canvas units) each arrangement fits, found by halving: a larger cell
        // only ever narrows the columns, so what fits at one size fits at every smaller one.
        float most = MathF.Min((width - 2 * Margin) / data.Width, (height - 2 * Margin) / data.Height);
        var best = (Cell: 0f, Arrangement: Arrangements[0]);
        foreach (var arrangement in Arrangements)
        {
            if (best.Cell > 0 && !ctx.Try(arrangement, best.Cell * (arrangement.Compact && !best.Arrangement.Compact ? CompactGain : 1)).Fits)
                continue;
            float low = best.Cell, high = most;
            if (ctx.Try(arrangement, high).Fits)
                low = high;
            else
                for (int i = 0; i < 14 && high - low > 0.25f; i++)
                {
                    float mid = (low + high) / 2;
                    if (ctx.Try(arrangement, mid).Fits) low = mid; else high = mid;
                }
            if (low > best.Cell * (arrangement.Compact && !best.Arrangement.Compact ? CompactGain : 1) || best.Cell == 0)
                best = (low, arrangement);
        }
        bool fits = best.Cell > 0;
        var fit = fits ? ctx.Try(best.Arrangement, best.Cell) : ctx.Squeeze(best.Arrangement);
        float cell = fits ? best.Cell : MathF.Max(1f / unit, ctx.Squeezed(fit));
        ctx.Place(best.Arrangement, cell, fit);
        ArrowsBeside = fit.ArrowsBeside;
        // Once the board has slid away (a success or skipped screen), the other buttons go with it
        // and the menu button stands where it does on every other full screen, in the top right
        // corner, not alone halfway down a column beside a board that is no longer there.
        if (!controller.PlayControlsShown && buttons.Length > 0)
            buttons[^1].AnchoredPosition = MenuCorner;

        // Canvas units to pixels: the board's centre and cell size in the window.
        float ppu = cell * unit;
        KeepBoardTextReadable(ppu);
        float centreX = fit.CentreX * unit;
        float centreY = (fit.Top + (height - fit.Bottom)) / 2 * unit;
        Board = new PixelRect(centreX - data.Width * ppu / 2, centreY - data.Height * ppu / 2, data.Width * ppu, data.Height * ppu);
        camera.ViewSize = new Vec2(windowWidth / ppu, windowHeight / ppu);
        levelScreen.Position = new Vec3(-data.Width / 2f + (centreX - windowWidth / 2f) / ppu, -data.Height / 2f + (windowHeight / 2f - centreY) / ppu, 0);
        return fits ? ppu : 0;
    }

    /// <summary>The least height board text is drawn at, in pixels: the arms' lengths (and, in the renderer, the marks' digits).</summary>
    public const float LeastBoardTextPixels = 12;

    /// <summary>
    /// The arms' length numbers grow with the cells; on cells so small that they would fall
    /// under <see cref="LeastBoardTextPixels"/>, they are drawn at that height instead.
    /// </summary>
    private void KeepBoardTextReadable(float ppu)
    {
        if (controller.CurrentLevel is not { } level || ppu <= 0)
            return;
        float size = MathF.Max(Twinreach.Content.LevelTemplate.LengthFontSize, LeastBoardTextPixels / (ppu * Twinreach.Content.LevelTemplate.LabelCanvasScale));
        foreach (var hand in new[] { level.handLeft, level.handRight })
            if (hand?.lengthText is { } label && label.FontSize != size)
                label.FontSize = size;
    }

    /// <summary>The on-screen arrows' clusters as laid out: how far in from the side and how far up from the bottom they reach; zero while they are away.</summary>
    private (float Inner, float Top) ArrowsReach()
    {
        if (!leftArrows.ShowRequested && !rightArrows.ShowRequested)
            return (0, 0);
        var arrowRect = leftArrows.GetComponent<RectTransform>()!;
        float arrowSize = arrowRect.Size.X * arrowRect.GameObject.LocalScale.X;
        return (MathF.Abs(leftArrows.visiblePosition.X) + arrowSize / 2 + Margin, leftArrows.visiblePosition.Y + arrowSize / 2 + Margin);
    }

    /// <summary>One level's layout problem: the canvas, the board's cells and what the HUD holds now.</summary>
    private readonly struct Context
    {
        private readonly PlayLayout _layout;
        private readonly float _width, _height;
        private readonly int _columns, _rows;
        private readonly bool _info, _bottomLine;
        private readonly float _arrowInner, _arrowTop;

        public Context(PlayLayout layout, float width, float height, int columns, int rows, bool info, bool bottomLine, bool withArrows)
        {
            _layout = layout;
            (_width, _height, _columns, _rows, _info, _bottomLine) = (width, height, columns, rows, info, bottomLine);
            (_arrowInner, _arrowTop) = withArrows ? layout.ArrowsReach() : (0, 0);
        }

        /// <summary>Whether an arrangement fits a board of <paramref name="cell"/> units a cell, and the bands it needs.</summary>
        public Fit Try(Arrangement a, float cell)
        {
            float boardWidth = cell * _columns, boardHeight = cell * _rows;
            if (boardWidth > _width - 2 * Margin)
                return default;
            // The left column holds text when it holds the name or the hints; the right one the
            // buttons, and the info text when it is not at the bottom. A right column of buttons
            // alone is only as wide as they are, and the board moves over to give the left the rest;
            // with text on both sides, or the arrows under both, the board stays in the middle.
            bool leftText = !a.Stacked && (!a.NameTop || !a.HintsTop), rightText = !a.InfoBottom, rightButtons = !a.HintsTop;
            float left = 0, right = 0;
            float centreX = _width / 2;
            if (leftText || rightText || rightButtons)
            {
                if (!leftText && !rightText && _arrowTop == 0)
                {
                    // Only the buttons beside the board: the board stands in the middle of what their column leaves.
                    right = ButtonWidth + Gap;
                    float room = _width - right - 2 * Gap - Margin;
                    if (boardWidth > room)
                        return default;
                    centreX = Margin + room / 2;
                }
                else if (rightText || !leftText || _arrowTop > 0)
                    left = right = (_width - boardWidth) / 2 - 2 * Gap;
                else
                {
                    right = ButtonWidth + Gap;
                    left = _width - boardWidth - right - 4 * Gap;
                }
                if (leftText && left < LeastColumn || rightText && right < LeastColumn || rightButtons && right < ButtonWidth)
                    return default;
            }
            if (left > 0 && left != right)
                centreX = 2 * Gap + left + boardWidth / 2;
            float top = _layout.PlaceBands(_width, a, place: false);
            float bottom = (_bottomLine ? ProblemBand : 0) + Margin;
            if (a.InfoBottom && _info)
                bottom = MathF.Max(bottom, _layout.PlaceInfoBand(_width, _arrowInner, _arrowTop, ProblemLine, place: false) + Margin);

            // The arrows: beside the board in the bottom corners, or in a band under it.
            bool beside = true;
            if (_arrowTop > 0)
            {
                if (left > 0)
                {
                    if (left < _arrowInner - Margin)
                        return default;
                }
                else if (boardWidth > _width - 2 * _arrowInner || boardHeight > _height - top - MathF.Max(bottom, _arrowTop))
                {
                    beside = false;
                    bottom = MathF.Max(bottom, _arrowTop);
                }
            }
            if (boardHeight > _height - top - bottom)
                return default;
            if (left > 0 || right > 0)
            {
                float room = _height - top - bottom - (beside ? _arrowTop : 0);
                var (leftHeight, rightHeight) = _layout.PlaceColumns(_width, a, left, right, top, place: false);
                if (leftHeight > room || rightHeight > room)
                    return default;
            }
            return new Fit(true, top, bottom, left, right, centreX, beside);
        }

        /// <summary>
        /// Where nothing fits (the arrows at a large text size on a small window, held back as far
        /// as it goes): the bands as they are, and the board in what they leave, however small.
        /// </summary>
        public Fit Squeeze(Arrangement a)
        {
            float top = _layout.PlaceBands(_width, a, place: false);
            float bottom = MathF.Max((_bottomLine ? ProblemBand : 0) + Margin, _info ? _layout.PlaceInfoBand(_width, _arrowInner, _arrowTop, ProblemLine, place: false) + Margin : 0);
            return new Fit(false, top, MathF.Max(bottom, _arrowTop), 0, 0, _width / 2, false);
        }

        // The problem line's band at the bottom, while a broken file's line is shown: the info band stands on it.
        private float ProblemLine => _bottomLine ? ProblemBand : 0;

        public float Squeezed(Fit fit) =>
            MathF.Min((_width - 2 * Margin) / _columns, MathF.Max(_height - fit.Top - fit.Bottom, _height / 4) / _rows);

        /// <summary>Places every element for the arrangement chosen.</summary>
        public void Place(Arrangement a, float cell, Fit fit)
        {
            _layout.PlaceBands(_width, a, place: true);
            if (_info && _layout.infoText is not null)
            {
                if (a.InfoBottom)
                    _layout.PlaceInfoBand(_width, _arrowInner, _arrowTop, ProblemLine, place: true);
            }
            if (fit.Left > 0 || fit.Right > 0)
                _layout.PlaceColumns(_width, a, fit.Left, fit.Right, fit.Top, place: true);
        }
    }

    /// <summary>
    /// The top band: the play buttons keep the top right corner and the control hints, with the
    /// mute line under them, the top left, wrapped to the room beside the buttons; the level's
    /// name and moves stand between the two when they fit there, else on a row of their own below;
    /// the captions and the hint line come last. Parts the arrangement puts in a column are left
    /// to <see cref="PlaceColumns"/>. Gives the band's height (a margin when it holds nothing).
    /// </summary>
    private float PlaceBands(float width, Arrangement a, bool place)
    {
        if (levelText is null || hintText is null || hintsBox is null)
            return TopBand;
        if (place)
            hintsBox.GameObject.SetActive(!a.Compact);
        if (a.Stacked)
            return PlaceStackedBand(width, place);
        if (a.Compact)
            return PlaceCompactBand(width, place);
        float bottom = Margin;
        float leftBottom = 0, rightBottom = 0;
        float hintsWidth = 0;
        if (a.HintsTop)
        {
            hintsWidth = width - ButtonsWidth - 3 * Gap;
            float hintsTextWidth = 0;
            int hintLines = 1;
            foreach (var label in hintLabels)
            {
                hintsTextWidth = MathF.Max(hintsTextWidth, TextMetrics.Width(label.Text, label.FontSize));
                hintLines = Math.Max(hintLines, TextMetrics.Lines(label.Text, label.FontSize, hintsWidth));
            }
            hintsWidth = MathF.Min(hintsWidth, hintsTextWidth + Gap);
            float hintsHeight = MathF.Max(44, hintLines * BodyFont * 1.2f + 4);
            if (place)
                PlaceHints(Gap, Gap, hintsWidth, hintsHeight);
            leftBottom = Gap + hintsHeight;
            if (muteText is not null)
            {
                if (place)
                    PlaceLeftLabel(muteText, Gap, leftBottom, hintsWidth, MuteHeight, singleLine: true);
                leftBottom += MuteHeight;
            }
            rightBottom = ButtonsHeight;
            if (place)
                PlaceButtonsGrid();
        }
        else
        {
            // The buttons' column starts at the top: the band may hold the name only.
            rightBottom = 0;
        }

        float nameBottom = 0;
        if (a.NameTop)
        {
            var levelRect = levelText.GetComponent<RectTransform>()!;
            float nameWidth = TextMetrics.Width(levelText.Text, levelText.FontSize) + 2 * Gap;
            float leftEdge = a.HintsTop ? Gap + hintsWidth : 0, rightEdge = a.HintsTop ? ButtonsWidth : 0;
            float between = width - 2 * MathF.Max(leftEdge, rightEdge) - 2 * Gap;
            float nameTop, nameHeight, nameWidthSet;
            if (nameWidth <= between)
            {
                nameTop = Gap;
                nameWidthSet = between;
                nameHeight = NameLine;
            }
            else
            {
                nameTop = (a.HintsTop ? MathF.Max(leftBottom, rightBottom) : 0) + Gap / 2;
                nameWidthSet = width - 2 * Gap;
                nameHeight = NameLine * TextMetrics.Lines(levelText.Text, levelText.FontSize, nameWidthSet);
            }
            if (place)
                PlaceName(0, nameTop, nameWidthSet, nameHeight);
            nameBottom = nameTop + nameHeight + MovesHeight;
        }

        bottom = MathF.Max(MathF.Max(leftBottom, rightBottom), nameBottom);
        if (a.HintsTop)
        {
            // The sound captions: a row at the left under the mute line and clear of the name and
            // moves, as wide as the buttons leave it (the whole canvas once below them).
            if (captionText is not null)
            {
                float captionTop = MathF.Max(leftBottom, nameBottom);
                float captionWidth = captionTop >= ButtonsHeight ? width - 2 * Gap : width - ButtonsWidth - 3 * Gap;
                if (place)
                    PlaceLeftLabel(captionText, Gap, captionTop, captionWidth, CaptionLine, singleLine: true);
                bottom = MathF.Max(bottom, captionTop + CaptionLine);
            }
            float hintTop = bottom + Gap / 2;
            if (place)
            {
                var hintRect = hintText.GetComponent<RectTransform>()!;
                hintRect.Size = new Vec2(MathF.Min(900, width - 2 * Gap), 30);
                hintRect.AnchoredPosition = new Vec2(0, -hintTop - 15);
            }
            bottom = hintTop + 30;
        }
        return bottom > 0 ? bottom + Gap : Margin;
    }

    /// <summary>
    /// The compact top band: the buttons in one row at the top right, the name and moves in the
    /// room left of them, the mute line under the buttons, and a row under all that shared by the
    /// captions (left) and the hint line (right).
    /// </summary>
    private float PlaceCompactBand(float width, bool place)
    {
        float rowWidth = buttons.Length * (ButtonWidth + Gap);
        float nameRoom = width - rowWidth - 3 * Gap;
        float nameWidth = TextMetrics.Width(levelText!.Text, levelText.FontSize) + 2 * Gap;
        if (nameWidth + MovesBesideWidth > nameRoom)
            return float.MaxValue / 4;
        if (place)
        {
            // Menu at the right end, where it always is; hint, undo, redo and restart before it.
            for (int i = 0; i < buttons.Length; i++)
            {
                int slot = i == buttons.Length - 1 ? 0 : buttons.Length - 1 - i;
                buttons[i].AnchoredPosition = new Vec2(-Gap - ButtonWidth / 2 - slot * (ButtonWidth + Gap), -Gap - ButtonHeight / 2);
            }
            PlaceName(Gap + (nameRoom - MovesBesideWidth) / 2 - width / 2, Gap / 2, nameWidth, NameLine, movesBeside: true);
            if (muteText is not null)
                PlaceLeftLabel(muteText, width - Gap - rowWidth, Gap + ButtonHeight + 2, rowWidth, MuteHeight, singleLine: true);
        }
        float rowTop = Gap / 2 + NameLine + MuteHeight / 2 + Gap;
        float half = (width - 3 * Gap) / 2;
        if (place)
        {
            if (captionText is not null)
                PlaceLeftLabel(captionText, Gap, rowTop, half, CaptionLine, singleLine: true);
            var hintRect = hintText!.GetComponent<RectTransform>()!;
            hintRect.Size = new Vec2(half, 30);
            hintRect.AnchoredPosition = new Vec2(2 * Gap + half * 1.5f - width / 2, -rowTop - 15);
        }
        return rowTop + 30 + Gap;
    }

    /// <summary>
    /// The stacked band over a board with the buttons beside it, each line across the canvas: the
    /// name with the moves on its right (under it when the row is too narrow), the control hints
    /// wrapped to the canvas, a row for the captions and one for the hint line. The mute line goes
    /// under the buttons (see <see cref="PlaceColumns"/>).
    /// </summary>
    private float PlaceStackedBand(float width, bool place)
    {
        float nameWidth = TextMetrics.Width(levelText!.Text, levelText.FontSize) + 2 * Gap;
        bool beside = nameWidth + MovesBesideWidth <= width - 2 * Gap;
        float nameHeight = beside ? NameLine : NameLine * TextMetrics.Lines(levelText.Text, levelText.FontSize, width - 2 * Gap) + MovesHeight;
        float y = Gap / 2 + nameHeight;
        float hintsWidth = 0;
        int hintLines = 1;
        foreach (var label in hintLabels)
        {
            hintsWidth = MathF.Max(hintsWidth, MathF.Min(width - 2 * Gap, TextMetrics.Width(label.Text, label.FontSize) + Gap));
            hintLines = Math.Max(hintLines, TextMetrics.Lines(label.Text, label.FontSize, width - 2 * Gap));
        }
        float hintsHeight = hintLines * BodyFont * 1.2f + 4;
        if (place)
        {
            if (beside)
                PlaceName(-MovesBesideWidth / 2, Gap / 2, nameWidth, NameLine, movesBeside: true);
            else
                PlaceName(0, Gap / 2, width - 2 * Gap, nameHeight - MovesHeight);
            PlaceHints((width - hintsWidth) / 2, y, hintsWidth, hintsHeight);
        }
        y += hintsHeight;
        if (place)
        {
            if (captionText is not null)
                PlaceLeftLabel(captionText, Gap, y, width - 2 * Gap, CaptionLine, singleLine: true);
        }
        if (captionText is not null)
            y += CaptionLine;
        if (place)
        {
            var hintRect = hintText!.GetComponent<RectTransform>()!;
            hintRect.Size = new Vec2(width - 2 * Gap, HintLine);
            hintRect.AnchoredPosition = new Vec2(0, -y - HintLine / 2);
        }
        return y + HintLine + Gap;
    }

    /// <summary>
    /// The columns beside the board, from under the top band down: at the left the name and moves,
    /// the control hints, the mute line, the captions and the hint line, each as the arrangement
    /// has them here; at the right the play buttons one under another and the level's info text.
    /// Gives both columns' heights.
    /// </summary>
    private (float Left, float Right) PlaceColumns(float width, Arrangement a, float column, float rightColumn, float top, bool place)
    {
        if (levelText is null || hintText is null || hintsBox is null)
            return (0, 0);
        float leftX = Gap, rightX = width - Gap - rightColumn;
        // Under the top band when it holds anything, else from the top.
        float columnTop = a.NameTop || a.HintsTop ? top : Gap;
        float y = columnTop;
        if (a.Stacked)
        {
            // The buttons alone at the right, the mute line under them.
            if (place)
                PlaceButtonsColumn(Gap + rightColumn / 2, columnTop);
            float buttonsBottom = ButtonStep * buttons.Length;
            if (muteText is null)
                return (0, buttonsBottom);
            int lines = TextMetrics.Lines(Presentation.MuteIndicator.BothOff, muteText.FontSize, rightColumn);
            if (place)
                PlaceLeftLabel(muteText, width - Gap - rightColumn, columnTop + buttonsBottom, rightColumn, MuteHeight * lines, singleLine: false);
            return (0, buttonsBottom + MuteHeight * lines);
        }
        if (!a.NameTop)
        {
            float nameHeight = NameLine * TextMetrics.Lines(levelText.Text, levelText.FontSize, column);
            if (place)
                PlaceName(leftX + column / 2 - width / 2, y, column, nameHeight);
            y += nameHeight + MovesHeight + Gap;
        }
        if (!a.HintsTop)
        {
            int hintLines = 1;
            foreach (var label in hintLabels)
                hintLines = Math.Max(hintLines, TextMetrics.Lines(label.Text, label.FontSize, column));
            float hintsHeight = MathF.Max(44, hintLines * BodyFont * 1.2f + 4);
            if (place)
                PlaceHints(leftX, y, column, hintsHeight);
            y += hintsHeight;
            if (muteText is not null)
            {
                int lines = TextMetrics.Lines("muted: music and effects", muteText.FontSize, column);
                if (place)
                    PlaceLeftLabel(muteText, leftX, y, column, MuteHeight * lines, singleLine: false);
                y += MuteHeight * lines;
            }
            if (captionText is not null)
            {
                // Room for a caption of two lines: the longest ones wrap in a column.
                if (place)
                    PlaceLeftLabel(captionText, leftX, y, column, CaptionLine * 2, singleLine: false);
                y += CaptionLine * 2 + Gap / 2;
            }
            // Room for a hint of two lines, the usual "hint: move the left hand down"; a longer one runs on into the free room below.
            int hintTextLines = Math.Min(2, TextMetrics.Lines("hint: move the right hand right", hintText.FontSize, column));
            if (place)
            {
                var hintRect = hintText.GetComponent<RectTransform>()!;
                hintRect.Size = new Vec2(column, HintLine * hintTextLines);
                hintRect.AnchoredPosition = new Vec2(leftX + column / 2 - width / 2, -y - HintLine * hintTextLines / 2);
            }
            y += HintLine * hintTextLines;
        }
        float left = y - columnTop;

        float right = 0;
        float ry = columnTop;
        if (!a.HintsTop)
        {
            if (place)
                PlaceButtonsColumn(width - rightX - rightColumn / 2, ry);
            ry += ButtonStep * buttons.Length;
            right = ry - columnTop;
        }
        if (!a.InfoBottom && infoText is not null && controller.CurrentLevel is not null && controller.levels[LevelController.currentLevel].Info.Count > 0)
        {
            float textHeight = TextMetrics.Lines(infoText.Text, infoText.FontSize, rightColumn) * infoText.FontSize * 1.2f + 2 * Gap;
            if (place)
            {
                var rect = infoText.GetComponent<RectTransform>()!;
                rect.Size = new Vec2(rightColumn, textHeight);
                // Anchored at the bottom's middle: from there up to the column's place under the buttons.
                infoSlide?.Relocate(new Vec2(rightX + rightColumn / 2 - width / 2, (infoText.GetComponent<RectTransform>()!.Canvas?.Height ?? 0) - ry - Gap - textHeight / 2));
            }
            ry += Gap + textHeight;
            right = ry - columnTop;
        }
        return (left, right);
    }

    private void PlaceHints(float x, float y, float w, float h)
    {
        hintsBox!.Size = new Vec2(w, h);
        foreach (var label in hintLabels)
            label.GetComponent<RectTransform>()!.Size = hintsBox.Size;
        hintsSlide?.Relocate(new Vec2(x + w / 2, -y - h / 2));
    }

    private static void PlaceLeftLabel(Label label, float x, float y, float w, float h, bool singleLine)
    {
        var rect = label.GetComponent<RectTransform>()!;
        rect.Size = new Vec2(w, h);
        rect.AnchoredPosition = new Vec2(x + w / 2, -y - h / 2);
        label.SingleLine = singleLine;
    }

    /// <summary>The name at <paramref name="x"/> from the canvas's middle, <paramref name="y"/> down from its top, with the moves under it.</summary>
    private void PlaceName(float x, float y, float w, float h, bool movesBeside = false)
    {
        var levelRect = levelText!.GetComponent<RectTransform>()!;
        levelRect.Size = new Vec2(w, h);
        if (movesText?.GetComponent<RectTransform>() is { } moves)
        {
            // Under the name, or on its right in the compact row.
            moves.Size = new Vec2(movesBeside ? MovesBesideWidth : MathF.Min(400, w), MovesHeight);
            moves.Anchor = movesBeside ? new Vec2(1f, 0.5f) : new Vec2(0.5f, 0f);
            moves.AnchoredPosition = movesBeside ? new Vec2(MovesBesideWidth / 2, -4) : new Vec2(0, -14);
        }
        levelSlide?.Relocate(new Vec2(x, -y - h / 2));
    }

    /// <summary>The room the moves take beside the name in the compact row: "moves 100 · par 100" at their size.</summary>
    private const float MovesBesideWidth = 210;

    /// <summary>The play buttons in the top right corner, three columns in two rows: hint and menu above, undo, redo and restart below.</summary>
    private void PlaceButtonsGrid()
    {
        var places = new[] { new Vec2(-170, -34), new Vec2(-270, -80), new Vec2(-170, -80), new Vec2(-70, -80), MenuCorner };
        for (int i = 0; i < buttons.Length && i < places.Length; i++)
            buttons[i].AnchoredPosition = places[i];
    }

    /// <summary>The menu button's place in the top right corner, where it stands on the title and the full screens.</summary>
    private static readonly Vec2 MenuCorner = new(-70, -34);

    /// <summary>The play buttons one under another, centred <paramref name="fromRight"/> units from the canvas's right edge.</summary>
    private void PlaceButtonsColumn(float fromRight, float top)
    {
        // Menu first, where it always is; then hint, undo, redo, restart.
        for (int i = 0; i < buttons.Length; i++)
        {
            int row = i == buttons.Length - 1 ? 0 : i + 1;
            buttons[i].AnchoredPosition = new Vec2(-fromRight, -top - ButtonHeight / 2 - row * ButtonStep);
        }
    }

    /// <summary>
    /// Sizes the info text to the room between the arrows and gives the bottom band's height;
    /// where that room is too narrow to read in, the text goes across the canvas above the arrows.
    /// </summary>
    private float PlaceInfoBand(float width, float arrowInner, float arrowTop, float problemLine, bool place)
    {
        if (infoText is null)
            return InfoBand;
        float across = MathF.Min(760, width - 2 * MathF.Max(arrowInner, Gap));
        // Above the problem line, where one is shown, as the board is.
        float floor = problemLine;
        if (across < 360)
        {
            across = MathF.Min(760, width - 2 * Gap);
            floor = MathF.Max(floor, arrowTop);
        }
        int lines = TextMetrics.Lines(infoText.Text, infoText.FontSize, across);
        // The version in the bottom right corner: the text is set narrower to end left of it where
        // that costs no line, and otherwise stands above it.
        if (_versionReach > 0 && (width - across) / 2 < _versionReach && floor < _versionTop)
        {
            float narrower = width - 2 * _versionReach;
            if (narrower >= 360 && TextMetrics.Lines(infoText.Text, infoText.FontSize, narrower) == lines)
                across = narrower;
            else
                floor = _versionTop;
        }
        float textHeight = lines * infoText.FontSize * 1.2f;
        float band = textHeight + 2 * Gap + 14;
        if (place)
        {
            var rect = infoText.GetComponent<RectTransform>()!;
            rect.Size = new Vec2(across, band - 14);
            infoSlide?.Relocate(new Vec2(0, floor + band / 2 + 3));
        }
        return floor + band;
    }

    // How far in from the right and up from the bottom the shown version label reaches, in HUD units; zero while it is away.
    private float _versionReach, _versionTop;

    private void MeasureVersion(int windowWidth, int windowHeight, float unit)
    {
        (_versionReach, _versionTop) = (0, 0);
        if (version is not { ShowRequested: true } || version.GetComponent<RectTransform>() is not { Canvas: { } canvas } rect
            || version.GetComponent<Label>() is not { } label)
            return;
        // The label's text is centred in its box, which is anchored at the canvas's bottom right.
        float toHud = canvas.PixelsPerUnit(windowWidth, windowHeight) / unit;
        float textWidth = TextMetrics.Width(label.Text, label.FontSize);
        _versionReach = (-version.visiblePosition.X + textWidth / 2) * toHud + Gap;
        _versionTop = (version.visiblePosition.Y + rect.Size.Y / 2) * toHud;
    }

    /// <summary>
    /// Every element of the HUD canvases a player can see, by name, in window pixels: the images
    /// and the labels with text of active objects, at their current positions.
    /// </summary>
    public List<(string Name, PixelRect Rect)> HudRects()
    {
        var (windowWidth, windowHeight) = PlatformServices.Display.WindowSize;
        var result = new List<(string, PixelRect)>();
        foreach (var canvas in hudCanvases)
        {
            if (!canvas.IsActiveAndEnabled)
                continue;
            float s = canvas.PixelsPerUnit(windowWidth, windowHeight);
            float offsetX = (windowWidth - canvas.Width * s) / 2, offsetY = (windowHeight - canvas.Height * s) / 2;
            foreach (var obj in canvas.GameObject.SelfAndDescendants())
            {
                if (!obj.ActiveInHierarchy || obj.GetComponent<RectTransform>() is not { } rect)
                    continue;
                bool seen = obj.GetComponent<Image>() is { IsActiveAndEnabled: true } image && image.Color.A > 0
                    || obj.GetComponent<Label>() is { IsActiveAndEnabled: true } label && label.Text.Length > 0;
                if (!seen)
                    continue;
                var (left, bottom, w, h) = rect.CanvasRect();
                var scale = obj.LossyScale;
                float cx = offsetX + (left + w / 2) * s, cy = offsetY + (canvas.Height - (bottom + h / 2)) * s;
                float pw = w * s * scale.X, ph = h * s * scale.Y;
                var box = new PixelRect(cx - pw / 2, cy - ph / 2, pw, ph);
                // Slid off the window: not seen.
                if (box.X >= windowWidth || box.Y >= windowHeight || box.X + box.Width <= 0 || box.Y + box.Height <= 0)
                    continue;
                result.Add((obj.Name, box));
            }
        }
        return result;
    }

    /// <summary>Logs the board's rectangle and every HUD rectangle, for the window tests (see <see cref="GameLog.LayoutLines"/>).</summary>
    public void Report()
    {
        _reportPending = false;
        if (controller.CurrentLevel is null)
            return;
        var (windowWidth, windowHeight) = PlatformServices.Display.WindowSize;
        var text = new StringBuilder().Append(CultureInfo.InvariantCulture, $"layout {windowWidth}x{windowHeight} level {LevelController.currentLevel}: board {Board}");
        foreach (var (name, rect) in HudRects())
            text.Append(CultureInfo.InvariantCulture, $"; {name} {rect}");
        GameLog.Info(text.ToString());
        GameLog.Info(string.Create(CultureInfo.InvariantCulture, $"layout {windowWidth}x{windowHeight} body text {BodyFont * HudUnit:0.0} px at text size {Presentation.UiScale.Value * 100:0} %"));
        // The selected menu or panel row, where the player sees it: for checking that a scrolled panel brings it into view.
        _reportedSelected = (Input.MenuNavigator.Selected, Input.MenuNavigator.Selected?.GetComponent<RectTransform>()?.CanvasRect());
        if (Input.MenuNavigator.Selected is { } selected && selected.GetComponent<RectTransform>() is { Canvas: { } canvas } row)
        {
            float s = canvas.PixelsPerUnit(windowWidth, windowHeight);
            float offsetX = (windowWidth - canvas.Width * s) / 2, offsetY = (windowHeight - canvas.Height * s) / 2;
            var (left, bottom, w, h) = row.CanvasRect();
            var box = new PixelRect(offsetX + left * s, offsetY + (canvas.Height - bottom - h) * s, w * s, h * s);
            string name = selected.GameObject.GetComponentInChildren<Label>()?.Text ?? selected.GameObject.Name;
            GameLog.Info(string.Create(CultureInfo.InvariantCulture, $"layout {windowWidth}x{windowHeight} selected \"{name}\" {box}"));
        }
        _scroller?.ReportRows(windowWidth, windowHeight);
        if (!GameLog.LayoutTour || _toured >= controller.levels.Count)
            return;
        if (++_toured == controller.levels.Count)
            GameLog.Info("layout tour done");
        else
            controller.NextLevel();
    }
}
