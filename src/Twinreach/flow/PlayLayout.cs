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
/// Lays the play screen out around the board. The screen canvases are stretched to the window's
/// shape (so corner elements sit in the window's corners and the side space of a wide window is
/// used), the HUD keeps a band at the top and, when the level has an info text, one at the
/// bottom, and the on-screen arrows stand beside the board on a wide window or below it on a
/// tall one, whichever leaves the bigger cells. The board is then fitted into what is left by
/// moving the level and sizing the camera's view; the camera's own position stays the flow's,
/// for its slides between screens.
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
    public Label? levelText, hintText, infoText, muteText, captionText;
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

    private (int, int, object?, float, float, float, string, string, string, long, bool) _laidOut;
    private bool _reportPending;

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

    /// <summary>The unit of a canvas of panels: the HUD's, unless its largest panel would then not fit the window (never below the design's fit).</summary>
    public static float PanelUnit(int windowWidth, int windowHeight, float hudUnit, Vec2 content)
    {
        float fit = MathF.Min(windowWidth / DesignWidth, windowHeight / DesignHeight);
        float room = MathF.Min(windowWidth / (content.X + 2 * Gap), windowHeight / (content.Y + 2 * Gap));
        return MathF.Max(fit, MathF.Min(hudUnit, room));
    }

    protected override void Update()
    {
        var level = controller.CurrentLevel;
        var arrows = leftArrows.GetComponent<RectTransform>()!;
        var key = (PlatformServices.Display.WindowSize.Width, PlatformServices.Display.WindowSize.Height, (object?)level,
            arrows.GameObject.LocalScale.X, leftArrows.visiblePosition.Y, Presentation.UiScale.Value,
            levelText?.Text ?? "", infoText?.Text ?? "", hintLabels.Length > 0 ? hintLabels[0].Text : "", PanelsShown(),
            bottomLine?.Invoke() ?? false);
        if (key == _laidOut)
            return;
        _laidOut = key;
        Apply(key.Item1, key.Item2, key.Item11);
        if (level is not null && !_reportPending && GameLog.LayoutLines)
        {
            _reportPending = true;
            // Reported once the HUD has slid in, so the rectangles are where the player sees them.
            Invoke(Report, 1.2f);
        }
    }

    /// <summary>A panel directly on a canvas (not a shade or a full-canvas fill), switched on and not slid off it.</summary>
    private static bool Shown(Canvas canvas, SceneObject child, out Vec2 size)
    {
        size = default;
        if (!child.ActiveSelf || child.GetComponent<RectTransform>() is not { } rect || rect.Size.X >= DesignWidth || rect.Size.Y >= DesignHeight)
            return false;
        size = rect.Size;
        return MathF.Abs(rect.AnchoredPosition.X) < canvas.Width && MathF.Abs(rect.AnchoredPosition.Y) < canvas.Height;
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
    /// Lays the screen out at the chosen text size, held back where the HUD would leave the board
    /// less than <see cref="LeastBoardShare"/> of the cell size it has at 100 %: a large text size
    /// on a small window gives the board what it needs to stay playable.
    /// </summary>
    private void Apply(int windowWidth, int windowHeight, bool keepBottomLine)
    {
        if (windowWidth <= 0 || windowHeight <= 0)
            return;
        float unit = Unit(windowWidth, windowHeight, Presentation.UiScale.Value), least = Unit(windowWidth, windowHeight, 1f);
        if (unit > least && controller.CurrentLevel is not null && controller.levels.Count > 0)
        {
            float wanted = LeastBoardShare * Lay(windowWidth, windowHeight, least, keepBottomLine);
            for (int i = 0; i < 16 && unit > least && Lay(windowWidth, windowHeight, unit, keepBottomLine) < wanted; i++)
                unit = MathF.Max(least, unit * 0.95f);
        }
        Lay(windowWidth, windowHeight, unit, keepBottomLine);
    }

    /// <summary>The board's cell size the HUD at its largest leaves it, against the one it has at 100 %.</summary>
    public const float LeastBoardShare = 0.5f;

    /// <summary>Lays everything out at a HUD unit and gives the board's cell size in pixels.</summary>
    private float Lay(int windowWidth, int windowHeight, float unit, bool keepBottomLine)
    {
        HudUnit = unit;
        foreach (var canvas in canvases)
        {
            float own = canvas == hud || hud is null ? unit : PanelUnit(windowWidth, windowHeight, unit, Content(canvas));
            canvas.Width = windowWidth / own;
            canvas.Height = windowHeight / own;
        }
        float width = windowWidth / unit, height = windowHeight / unit;
        foreach (var rect in fill)
            rect.Size = new Vec2(width, height);
        Scene.MarkDirty();

        float topBand = PlaceTop(width);
        if (controller.CurrentLevel is null || controller.levels.Count == 0)
            return 0;
        var data = controller.levels[LevelController.currentLevel];
        var arrowRect = leftArrows.GetComponent<RectTransform>()!;
        float arrowSize = arrowRect.Size.X * arrowRect.GameObject.LocalScale.X;
        float arrowInner = MathF.Abs(leftArrows.visiblePosition.X) + arrowSize / 2 + Margin;
        float arrowTop = leftArrows.visiblePosition.Y + arrowSize / 2 + Margin;
        // The error line sits under the info text, in the band's lowest part the text leaves free.
        float bottom = MathF.Max(data.Info.Count > 0 ? PlaceInfo(width, arrowInner, arrowTop) : 0, keepBottomLine ? ProblemBand : 0) + Margin;
        float top = height - topBand;

        // Beside: the arrows take a column each side. Below: they take a band under the board.
        var beside = (Left: arrowInner, Bottom: bottom, Right: width - arrowInner, Top: top);
        var below = (Left: Margin, Bottom: MathF.Max(bottom, arrowTop), Right: width - Margin, Top: top);
        float Cell((float Left, float Bottom, float Right, float Top) r) =>
            MathF.Min((r.Right - r.Left) / data.Width, (r.Top - r.Bottom) / data.Height);
        ArrowsBeside = Cell(beside) >= Cell(below);
        var region = ArrowsBeside ? beside : below;
        float cell = MathF.Max(1f, Cell(region));

        // Canvas units to pixels: the board's centre and cell size in the window.
        float ppu = cell * unit;
        float centreX = (region.Left + region.Right) / 2 * unit;
        float centreY = windowHeight - (region.Bottom + region.Top) / 2 * unit;
        Board = new PixelRect(centreX - data.Width * ppu / 2, centreY - data.Height * ppu / 2, data.Width * ppu, data.Height * ppu);
        camera.ViewSize = new Vec2(windowWidth / ppu, windowHeight / ppu);
        levelScreen.Position = new Vec3(-data.Width / 2f + (centreX - windowWidth / 2f) / ppu, -data.Height / 2f + (windowHeight / 2f - centreY) / ppu, 0);
        return ppu;
    }

    /// <summary>
    /// Places the top band's elements on a canvas <paramref name="width"/> units wide and gives the
    /// band's height. The play buttons keep the top right corner and the control hints, with the
    /// mute line under them, the top left, wrapped to the room beside the buttons; the level's
    /// name and moves stand between the two when they fit there, else on a row of their own below;
    /// the hint line comes last, across the canvas.
    /// </summary>
    private float PlaceTop(float width)
    {
        if (levelText is null || hintText is null || hintsBox is null)
            return TopBand;
        float hintsWidth = width - ButtonsWidth - 3 * Gap;
        float hintsTextWidth = 0;
        int hintLines = 1;
        foreach (var label in hintLabels)
        {
            hintsTextWidth = MathF.Max(hintsTextWidth, TextMetrics.Width(label.Text, label.FontSize));
            hintLines = Math.Max(hintLines, TextMetrics.Lines(label.Text, label.FontSize, hintsWidth));
        }
        hintsWidth = MathF.Min(hintsWidth, hintsTextWidth + Gap);
        float hintsHeight = MathF.Max(44, hintLines * BodyFont * 1.2f + 4);
        hintsBox.Size = new Vec2(hintsWidth, hintsHeight);
        foreach (var label in hintLabels)
            label.GetComponent<RectTransform>()!.Size = hintsBox.Size;
        hintsSlide?.Relocate(new Vec2(Gap + hintsWidth / 2, -Gap - hintsHeight / 2));
        float leftBottom = Gap + hintsHeight;
        if (muteText is not null)
        {
            var muteRect = muteText.GetComponent<RectTransform>()!;
            muteRect.Size = new Vec2(hintsWidth, 26);
            muteRect.AnchoredPosition = new Vec2(Gap + hintsWidth / 2, -leftBottom - 13);
            leftBottom += 26;
        }

        // The name on one line where it can, two where it must; the moves under it.
        var levelRect = levelText.GetComponent<RectTransform>()!;
        float nameWidth = TextMetrics.Width(levelText.Text, levelText.FontSize) + 2 * Gap;
        float between = width - 2 * MathF.Max(Gap + hintsWidth, ButtonsWidth) - 2 * Gap;
        float nameTop;
        if (nameWidth <= between)
        {
            nameTop = Gap;
            levelRect.Size = new Vec2(between, 48);
        }
        else
        {
            nameTop = MathF.Max(leftBottom, ButtonsHeight) + Gap / 2;
            float across = width - 2 * Gap;
            levelRect.Size = new Vec2(across, 48 * TextMetrics.Lines(levelText.Text, levelText.FontSize, across));
        }
        levelSlide?.Relocate(new Vec2(0, -nameTop - levelRect.Size.Y / 2));
        float nameBottom = nameTop + levelRect.Size.Y + 26;
        // The sound captions: a row at the left under the mute line and clear of the name and
        // moves, as wide as the buttons leave it (the whole canvas once below them).
        float captionBottom = 0;
        if (captionText is not null)
        {
            float captionTop = MathF.Max(leftBottom, nameBottom);
            float captionWidth = captionTop >= ButtonsHeight ? width - 2 * Gap : width - ButtonsWidth - 3 * Gap;
            var captionRect = captionText.GetComponent<RectTransform>()!;
            captionRect.Size = new Vec2(captionWidth, 22);
            captionRect.AnchoredPosition = new Vec2(Gap + captionWidth / 2, -captionTop - 11);
            captionBottom = captionTop + 22;
        }
        float hintTop = MathF.Max(MathF.Max(MathF.Max(leftBottom, ButtonsHeight), nameBottom), captionBottom) + Gap / 2;
        var hintRect = hintText.GetComponent<RectTransform>()!;
        float hintWidth = MathF.Min(900, width - 2 * Gap);
        hintRect.Size = new Vec2(hintWidth, 30);
        hintRect.AnchoredPosition = new Vec2(0, -hintTop - 15);
        return MathF.Max(TopBand, hintTop + 30 + Gap);
    }

    /// <summary>
    /// Sizes the info text to the room between the arrows and gives the bottom band's height;
    /// where that room is too narrow to read in, the text goes across the canvas above the arrows.
    /// </summary>
    private float PlaceInfo(float width, float arrowInner, float arrowTop)
    {
        if (infoText is null)
            return InfoBand;
        var rect = infoText.GetComponent<RectTransform>()!;
        float across = MathF.Min(760, width - 2 * arrowInner);
        float floor = 0;
        if (across < 360)
        {
            across = MathF.Min(760, width - 2 * Gap);
            floor = arrowTop;
        }
        float textHeight = TextMetrics.Lines(infoText.Text, infoText.FontSize, across) * infoText.FontSize * 1.2f;
        float band = MathF.Max(InfoBand, textHeight + 2 * Gap + 14);
        rect.Size = new Vec2(across, band - 14);
        infoSlide?.Relocate(new Vec2(0, floor + band / 2 + 3));
        return floor + band;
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
    }
}
