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
    /// <summary>The top band: the level's name and moves, the control hints, the play buttons and the hint line.</summary>
    public const float TopBand = 140;
    /// <summary>The bottom band a level's info text needs.</summary>
    public const float InfoBand = 134;
    /// <summary>The band under everything that a broken level file's error line needs.</summary>
    public const float ProblemBand = 32;
    private const float Margin = 8;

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

    /// <summary>Where the board is drawn, in window pixels.</summary>
    public PixelRect Board { get; private set; }

    /// <summary>True when the arrows stand beside the board, false when below it.</summary>
    public bool ArrowsBeside { get; private set; }

    private (int, int, object?, float, float, bool) _laidOut;
    private bool _reportPending;

    protected override void Update()
    {
        var level = controller.CurrentLevel;
        var arrows = leftArrows.GetComponent<RectTransform>()!;
        var key = (PlatformServices.Display.WindowSize.Width, PlatformServices.Display.WindowSize.Height, (object?)level,
            arrows.GameObject.LocalScale.X, leftArrows.visiblePosition.Y, bottomLine?.Invoke() ?? false);
        if (key == _laidOut)
            return;
        _laidOut = key;
        Apply(key.Item1, key.Item2, key.Item6);
        if (level is not null && !_reportPending)
        {
            _reportPending = true;
            // Reported once the HUD has slid in, so the rectangles are where the player sees them.
            Invoke(Report, 1.2f);
        }
    }

    private void Apply(int windowWidth, int windowHeight, bool keepBottomLine)
    {
        if (windowWidth <= 0 || windowHeight <= 0)
            return;
        float unit = MathF.Min(windowWidth / DesignWidth, windowHeight / DesignHeight);
        float width = windowWidth / unit, height = windowHeight / unit;
        foreach (var canvas in canvases)
        {
            canvas.Width = width;
            canvas.Height = height;
        }
        foreach (var rect in fill)
            rect.Size = new Vec2(width, height);
        Scene.MarkDirty();

        if (controller.CurrentLevel is null || controller.levels.Count == 0)
            return;
        var data = controller.levels[LevelController.currentLevel];
        var arrowRect = leftArrows.GetComponent<RectTransform>()!;
        float arrowSize = arrowRect.Size.X * arrowRect.GameObject.LocalScale.X;
        float arrowInner = MathF.Abs(leftArrows.visiblePosition.X) + arrowSize / 2 + Margin;
        float arrowTop = leftArrows.visiblePosition.Y + arrowSize / 2 + Margin;
        // The error line sits under the info text, in the band's lowest part the text leaves free.
        float bottom = MathF.Max(data.Info.Count > 0 ? InfoBand : 0, keepBottomLine ? ProblemBand : 0) + Margin;
        float top = height - TopBand;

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

    /// <summary>Logs the board's rectangle and every HUD rectangle, for the window tests.</summary>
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
    }
}
