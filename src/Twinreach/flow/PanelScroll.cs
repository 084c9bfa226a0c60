using System.Globalization;
using Twinreach.Engine.Diagnostics;
using Twinreach.Engine.Input;
using Twinreach.Engine.Maths;
using Twinreach.Engine.Platform;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.UI;

namespace Twinreach.Flow;

/// <summary>
/// Scrolls the panels larger than the window (the pause menu and its panels at a large text
/// size on a small window). Keyboard, gamepad and Tab move the selection, and its panel moves to
/// keep the selected row in view; the mouse wheel moves the panel on top a row a notch (with
/// Shift, or a sideways wheel, across); a finger, or the mouse with its button held, drags it.
/// A panel never moves so far that a gap opens at the window's edge, and goes back where it was
/// once it closes or the selection leaves it. While a panel does not fit, a scroll bar along the
/// window's edge shows how much there is and where the view is.
/// </summary>
public sealed class PanelScroller
{
    private readonly PlayLayout _layout;
    private RectTransform? _scrolled;
    private Vec2 _scrolledHome;
    // The selection when the wheel or a drag last moved a panel; NoHold once the selection has moved since.
    private static readonly object NoHold = new();
    private object? _heldAt = NoHold;
    private float? _wheelSeen, _sideWheelSeen;
    private ScrollBars? _bars;

    /// <summary>The room kept clear of the window's edge round the selected row, in canvas units.</summary>
    private const float Gap = 10;

    public PanelScroller(PlayLayout layout) => _layout = layout;

    /// <summary>Makes every panel on the panel canvases draggable, and the scroll bars.</summary>
    public void Start(Scene scene)
    {
        foreach (var canvas in _layout.canvases)
            if (_layout.IsPanelCanvas(canvas))
                foreach (var child in canvas.GameObject.Children)
                    if (child.GetComponent<RectTransform>() is { } rect && rect.Size.X < PlayLayout.DesignWidth && rect.Size.Y < PlayLayout.DesignHeight)
                        child.AddComponent(new PanelDrag { scroller = this });
        _bars = new ScrollBars(scene);
    }

    /// <summary>One frame: the wheel, then the selected row brought into view unless the wheel or a drag has the panel, then the scroll bars.</summary>
    public void Update()
    {
        var selected = Input.MenuNavigator.Selected;
        var (panel, on) = PanelOf(selected);
        if (Wheel(selected, panel))
            _heldAt = selected;
        if (_scrolled is not null && ReferenceEquals(_heldAt, selected))
        {
            if (!_scrolled.GameObject.ActiveInHierarchy)
            {
                MoveTo(_scrolled, _scrolledHome);
                _scrolled = null;
                _heldAt = NoHold;
            }
        }
        else
        {
            _heldAt = NoHold;
            if (Topmost() is var (top, topCanvas) && top != panel && top.Size.Y > topCanvas.Height
                && (panel is null || on is null || PlayLayout.Shown(on, panel.GameObject, out _)))
            {
                // A tall panel over the selection's (the leaderboard over the menu, say) opens at its top.
                if (_scrolled != top)
                {
                    Begin(top);
                    MoveBy(top, topCanvas, new Vec2(0, float.MinValue / 4));
                }
                _heldAt = selected;
            }
            else
            {
                if (_scrolled is not null && _scrolled != panel)
                {
                    MoveTo(_scrolled, _scrolledHome);
                    _scrolled = null;
                }
                if (panel is not null && on is not null && selected!.GetComponent<RectTransform>() is { } row)
                    FollowSelection(panel, on, row);
            }
        }
        _bars?.Show(Target(vertical: true) ?? Target(vertical: false));
    }

    /// <summary>The panel a button is on: the child of a panel canvas it sits under, and that canvas.</summary>
    private (RectTransform? Panel, Canvas? On) PanelOf(Button? button)
    {
        if (button is not null)
            for (var obj = button.GameObject; obj?.Parent is { } parent; obj = parent)
                if (parent.GetComponent<Canvas>() is { } canvas && _layout.IsPanelCanvas(canvas) && Array.IndexOf(_layout.canvases, canvas) >= 0)
                    return (obj.GetComponent<RectTransform>(), canvas);
        return (null, null);
    }

    /// <summary>The panel drawn over all others: the last one shown on the highest panel canvas that shows one.</summary>
    private (RectTransform Panel, Canvas On)? Topmost()
    {
        (RectTransform, Canvas)? top = null;
        int order = int.MinValue;
        foreach (var canvas in _layout.canvases)
        {
            if (!_layout.IsPanelCanvas(canvas) || !canvas.GameObject.ActiveInHierarchy || canvas.SortOrder < order)
                continue;
            var children = canvas.GameObject.Children;
            for (int i = children.Count - 1; i >= 0; i--)
                if (PlayLayout.Shown(canvas, children[i], out _) && children[i].GetComponent<RectTransform>() is { } rect)
                {
                    top = (rect, canvas);
                    order = canvas.SortOrder;
                    break;
                }
        }
        return top;
    }

    /// <summary>The panel the wheel moves along an axis: the one on top if it does not fit that way, else the selection's if it does not.</summary>
    private (RectTransform Panel, Canvas On)? Target(bool vertical)
    {
        static bool Over(RectTransform panel, Canvas on, bool vertical) => vertical ? panel.Size.Y > on.Height : panel.Size.X > on.Width;
        if (Topmost() is var (top, topCanvas) && Over(top, topCanvas, vertical))
            return (top, topCanvas);
        if (PanelOf(Input.MenuNavigator.Selected) is ({ } panel, { } on) && panel.GameObject.ActiveInHierarchy && Over(panel, on, vertical))
            return (panel, on);
        return null;
    }

    /// <summary>Whether a drag on <paramref name="panel"/> moves it: it is shown and larger than its canvas one way or the other.</summary>
    public bool CanDrag(RectTransform panel) =>
        panel.Canvas is { } on && Array.IndexOf(_layout.canvases, on) >= 0 && _layout.IsPanelCanvas(on)
        && PlayLayout.Shown(on, panel.GameObject, out _) && (panel.Size.X > on.Width || panel.Size.Y > on.Height);

    /// <summary>Moves <paramref name="panel"/> with the pointer, by <paramref name="pixels"/> (window pixels, y down), up to its edges.</summary>
    public void Drag(RectTransform panel, Vec2 pixels)
    {
        if (!CanDrag(panel) || panel.Canvas is not { } on)
            return;
        var (width, height) = PlatformServices.Display.WindowSize;
        float s = on.PixelsPerUnit(width, height);
        Begin(panel);
        MoveBy(panel, on, new Vec2(pixels.X / s, -pixels.Y / s));
        _heldAt = Input.MenuNavigator.Selected;
    }

    /// <summary>
    /// The mouse wheel: a notch moves the panel the wheel is for (see <see cref="Target"/>) by one
    /// row's height, up and down; with Shift held, or from a sideways wheel, across by two. True when it moved one.
    /// </summary>
    private bool Wheel(Button? selected, RectTransform? selectedPanel)
    {
        var mouse = InputSystem.Current.Mouse;
        float wheel = mouse.ScrollWheel, side = mouse.HorizontalScrollWheel;
        float notches = (wheel - (_wheelSeen ?? wheel)) / MouseDevice.WheelNotch;
        // A sideways turn to the right shows more of the right: the panel moves left.
        float across = -(side - (_sideWheelSeen ?? side)) / MouseDevice.WheelNotch;
        (_wheelSeen, _sideWheelSeen) = (wheel, side);
        var keyboard = InputSystem.Current.Keyboard;
        if (notches != 0 && keyboard is not null && (keyboard.IsDown(Key.LeftShift) || keyboard.IsDown(Key.RightShift)))
            (across, notches) = (across + notches, 0);
        if (notches == 0 && across == 0)
            return false;
        bool moved = Turn(true, notches) | Turn(false, across);
        return moved;

        bool Turn(bool vertical, float turn)
        {
            if (turn == 0 || Target(vertical) is not var (panel, on))
                return false;
            float row = selected?.GetComponent<RectTransform>() is { } r && selectedPanel == panel ? r.Size.Y : 0;
            if (row <= 0)
                foreach (var obj in panel.GameObject.SelfAndDescendants())
                    if (obj.GetComponent<Button>() is not null && obj.GetComponent<RectTransform>() is { } b)
                    {
                        row = b.Size.Y;
                        break;
                    }
            Begin(panel);
            // Down (a negative turn) brings the rows below up into the window: the panel rises.
            MoveBy(panel, on, vertical ? new Vec2(0, -turn * row) : new Vec2(turn * 2 * row, 0));
            return true;
        }
    }

    /// <summary>Starts scrolling <paramref name="panel"/>: the one scrolled before goes back, and this one's place is kept to go back to.</summary>
    private void Begin(RectTransform panel)
    {
        if (_scrolled == panel)
            return;
        if (_scrolled is not null)
            MoveTo(_scrolled, _scrolledHome);
        _scrolled = panel;
        _scrolledHome = StandsAt(panel);
    }

    /// <summary>Where a panel stands while shown: a slide's shown place, else its own.</summary>
    private static Vec2 StandsAt(RectTransform panel) =>
        panel.GameObject.GetComponent<Presentation.HideShowRectTransform>()?.visiblePosition ?? panel.AnchoredPosition;

    /// <summary>
    /// The panel's rectangle with it where it stands while shown (a slide under way is at its end),
    /// in canvas units: left, bottom, width, height.
    /// </summary>
    private static (float Left, float Bottom, float Width, float Height) Standing(RectTransform panel)
    {
        var at = StandsAt(panel);
        var now = panel.AnchoredPosition;
        var (left, bottom, w, h) = panel.CanvasRect();
        return (left - now.X + at.X, bottom - now.Y + at.Y, w, h);
    }

    /// <summary>
    /// How far a panel may move along one axis: a panel larger than the room keeps its edges at or
    /// beyond the window's (the first of the pair at most 0, the second at least the room); one that fits does not move.
    /// </summary>
    public static float Clamp(float delta, float panelStart, float panelSize, float room) =>
        panelSize <= room ? 0 : Math.Clamp(delta, room - (panelStart + panelSize), -panelStart);

    /// <summary>Moves a panel by <paramref name="delta"/> canvas units, held to its edges along each axis it does not fit.</summary>
    private void MoveBy(RectTransform panel, Canvas on, Vec2 delta)
    {
        var (left, bottom, w, h) = Standing(panel);
        var by = new Vec2(Clamp(delta.X, left, w, on.Width), Clamp(delta.Y, bottom, h, on.Height));
        if (by == Vec2.Zero)
            return;
        MoveTo(panel, StandsAt(panel) + by);
        _layout.Scene.MarkDirty();
        _layout.ReportSoon();
    }

    /// <summary>
    /// Moves the selection's panel, when it is larger than its canvas, so the selected row lies
    /// inside the window: up and down with a row's height clear on both sides (so the rows next to
    /// it, or the title, show too, and the panel's edge whole when it is that close); across
    /// against the window's left or right edge, whichever shows the row, so a row's name, left of
    /// its buttons, comes into view with them.
    /// </summary>
    private void FollowSelection(RectTransform panel, Canvas on, RectTransform row)
    {
        var at = StandsAt(panel);
        if (_scrolled is null)
        {
            if (panel.Size.X <= on.Width && panel.Size.Y <= on.Height)
                return;
            _scrolled = panel;
            _scrolledHome = at;
        }
        var now = panel.AnchoredPosition;
        var (left, bottom, w, h) = row.CanvasRect();
        (left, bottom) = (left - now.X + at.X, bottom - now.Y + at.Y);
        var (panelLeft, panelBottom, panelW, panelH) = Standing(panel);
        float Across()
        {
            if (panelW <= on.Width)
                return _scrolledHome.X;
            float toLeft = -panelLeft, toRight = on.Width - (panelLeft + panelW);
            if (left + toLeft >= Gap && left + w + toLeft <= on.Width - Gap)
                return at.X + toLeft;
            if (left + toRight >= Gap && left + w + toRight <= on.Width - Gap)
                return at.X + toRight;
            return at.X + Shift(left, w, panelLeft, panelW, on.Width, Gap);
        }
        var to = new Vec2(Across(), panelH <= on.Height ? _scrolledHome.Y : at.Y + Shift(bottom, h, panelBottom, panelH, on.Height, Gap + MathF.Min(h, on.Height / 4)));
        // Less than a unit is rounding in the rectangles, not a move: moving for it would start the slide again every frame.
        if (MathF.Abs(to.X - at.X) < 0.5f && MathF.Abs(to.Y - at.Y) < 0.5f)
            return;
        MoveTo(panel, to);
        _layout.Scene.MarkDirty();
        _layout.ReportSoon();
    }

    /// <summary>
    /// How far to move a panel along one axis so a row (from <paramref name="start"/>, <paramref name="size"/>
    /// long) is <paramref name="margin"/> clear of both ends of the room; when that leaves the
    /// panel's own end less than a margin beyond the window's, it is brought in whole too, as long as the row stays inside.
    /// </summary>
    public static float Shift(float start, float size, float panelStart, float panelSize, float room, float margin)
    {
        float delta = start < margin ? margin - start : start + size > room - margin ? room - margin - (start + size) : 0;
        delta = Clamp(delta, panelStart, panelSize, room);
        // The end nearer the row: a row in the panel's lower half brings the panel's low end in, one in its upper half the high end.
        float low = panelStart + delta, high = panelStart + panelSize + delta;
        bool lowHalf = start + size / 2 < panelStart + panelSize / 2;
        if (lowHalf && low < 0 && low > -margin * 2 && start + delta - low + size <= room)
            delta -= low;
        else if (!lowHalf && high > room && high < room + margin * 2 && start + delta - (high - room) >= 0)
            delta -= high - room;
        return delta;
    }

    private static void MoveTo(RectTransform panel, Vec2 to)
    {
        if (panel.GameObject.GetComponent<Presentation.HideShowRectTransform>() is { } slide)
            slide.Relocate(to);
        else
            panel.AnchoredPosition = to;
    }

    /// <summary>
    /// Where a panel's buttons are in the window, for the window tests: one line for each button
    /// of the panel on top, when it does not fit the window.
    /// </summary>
    public void ReportRows(int windowWidth, int windowHeight)
    {
        if ((Target(vertical: true) ?? Target(vertical: false)) is not var (panel, on))
            return;
        float s = on.PixelsPerUnit(windowWidth, windowHeight);
        float offsetX = (windowWidth - on.Width * s) / 2, offsetY = (windowHeight - on.Height * s) / 2;
        foreach (var obj in panel.GameObject.SelfAndDescendants())
        {
            if (!obj.ActiveInHierarchy || obj.GetComponent<Button>() is null || obj.GetComponent<RectTransform>() is not { } rect)
                continue;
            var (left, bottom, w, h) = rect.CanvasRect();
            var box = new PixelRect(offsetX + left * s, offsetY + (on.Height - bottom - h) * s, w * s, h * s);
            string name = obj.GetComponentInChildren<Label>()?.Text ?? obj.Name;
            GameLog.Info(string.Create(CultureInfo.InvariantCulture, $"layout {windowWidth}x{windowHeight} row \"{name}\" {box}"));
        }
        if (_bars?.Shown is { } bar)
            GameLog.Info(string.Create(CultureInfo.InvariantCulture, $"layout {windowWidth}x{windowHeight} scroll bar {bar}"));
    }

    /// <summary>The drag handle on a panel: a drag anywhere on it moves it while it is larger than the window.</summary>
    private sealed class PanelDrag : Component, IPointerDragHandler
    {
        public PanelScroller scroller = null!;

        public bool CanDrag() => GetComponent<RectTransform>() is { } rect && scroller.CanDrag(rect);

        public void OnDrag(Vec2 pixels)
        {
            if (GetComponent<RectTransform>() is { } rect)
                scroller.Drag(rect, pixels);
        }

        public void OnDragEnd() { }
    }
}

/// <summary>
/// The scroll bars of a panel larger than the window: along the window's right edge when it is
/// taller, along its bottom edge when it is wider; each a dark track with a light thumb as long,
/// against the track, as the window is against the panel, standing where the view is. Light on
/// dark is well over 4.5:1, and high contrast makes them wider and pure white on black.
/// </summary>
public sealed class ScrollBars
{
    private readonly Canvas _canvas;
    private readonly RectTransform _downTrack, _downThumb, _acrossTrack, _acrossThumb;
    private readonly Image[] _tracks, _thumbs;

    public static readonly Rgba TrackColour = Screens.Palette.Background, ThumbColour = new(0.92f, 0.93f, 0.96f, 1f);
    public static readonly Rgba HighContrastTrack = new(0, 0, 0, 1), HighContrastThumb = new(1, 1, 1, 1);
    /// <summary>The bars' thickness in canvas units, and in high contrast.</summary>
    public const float Thickness = 9, HighContrastThickness = 14;

    public ScrollBars(Scene scene)
    {
        var root = scene.CreateObject("Scroll bars");
        // Over the menu and the settings panels, under the achievement note.
        _canvas = root.AddComponent(new Canvas { SortOrder = 65 });
        (RectTransform, Image) Part(string name, SceneObject parent, Vec2 anchor)
        {
            var obj = scene.CreateObject(name, parent);
            var rect = obj.AddComponent(new RectTransform { Anchor = anchor });
            return (rect, obj.AddComponent(new Image()));
        }
        (_downTrack, var downTrack) = Part("Scroll bar", root, new Vec2(1f, 0.5f));
        (_downThumb, var downThumb) = Part("Scroll thumb", _downTrack.GameObject, new Vec2(0.5f, 0.5f));
        (_acrossTrack, var acrossTrack) = Part("Sideways scroll bar", root, new Vec2(0.5f, 0f));
        (_acrossThumb, var acrossThumb) = Part("Sideways scroll thumb", _acrossTrack.GameObject, new Vec2(0.5f, 0.5f));
        _tracks = [downTrack, acrossTrack];
        _thumbs = [downThumb, acrossThumb];
        _downTrack.GameObject.SetActive(false);
        _acrossTrack.GameObject.SetActive(false);
    }

    /// <summary>The vertical bar's rectangle in window pixels while it is shown, for the layout log.</summary>
    public PixelRect? Shown { get; private set; }

    /// <summary>Shows the bars <paramref name="target"/> needs, where its view is; none for null.</summary>
    public void Show((RectTransform Panel, Canvas On)? target)
    {
        bool down = false, across = false;
        if (target is var (panel, on))
        {
            _canvas.Width = on.Width;
            _canvas.Height = on.Height;
            bool contrast = Presentation.BoardPalette.Current.HighContrast;
            float t = contrast ? HighContrastThickness : Thickness;
            foreach (var track in _tracks)
                track.Color = contrast ? HighContrastTrack : TrackColour;
            foreach (var thumb in _thumbs)
                thumb.Color = contrast ? HighContrastThumb : ThumbColour;
            var (left, bottom, w, h) = panel.CanvasRect();
            down = h > on.Height;
            across = w > on.Width;
            // Where the sideways bar runs, the upright one stops short of it, and the other way round.
            float downLength = on.Height - (across ? t : 0), acrossLength = on.Width - (down ? t : 0);
            if (down)
            {
                _downTrack.Size = new Vec2(t, downLength);
                _downTrack.AnchoredPosition = new Vec2(-t / 2, across ? t / 2 : 0);
                var (length, offset) = Thumb(downLength, on.Height, h, (bottom + h - on.Height) / (h - on.Height));
                _downThumb.Size = new Vec2(t * 0.6f, length);
                _downThumb.AnchoredPosition = new Vec2(0, -offset);
                var (_, _, pw, ph) = _downTrack.CanvasRect();
                var (width, height) = PlatformServices.Display.WindowSize;
                float s = on.PixelsPerUnit(width, height);
                Shown = new PixelRect((width - on.Width * s) / 2 + (on.Width - pw) * s, (height - on.Height * s) / 2, pw * s, ph * s);
            }
            if (across)
            {
                _acrossTrack.Size = new Vec2(acrossLength, t);
                _acrossTrack.AnchoredPosition = new Vec2(down ? -t / 2 : 0, t / 2);
                var (length, offset) = Thumb(acrossLength, on.Width, w, -left / (w - on.Width));
                _acrossThumb.Size = new Vec2(length, t * 0.6f);
                _acrossThumb.AnchoredPosition = new Vec2(offset, 0);
            }
        }
        if (!down)
            Shown = null;
        if (_downTrack.GameObject.ActiveSelf != down)
            _downTrack.GameObject.SetActive(down);
        if (_acrossTrack.GameObject.ActiveSelf != across)
            _acrossTrack.GameObject.SetActive(across);
    }

    /// <summary>
    /// A thumb's length on a track of <paramref name="track"/> units for a view of <paramref name="view"/>
    /// over <paramref name="content"/>, and its centre's offset from the track's middle towards
    /// its end at <paramref name="through"/> (0 at the start, 1 at the end) of the way.
    /// </summary>
    public static (float Length, float Offset) Thumb(float track, float view, float content, float through)
    {
        float length = MathF.Min(track, MathF.Max(track * view / content, 24));
        float travel = track - length;
        return (length, travel * (Math.Clamp(through, 0, 1) - 0.5f));
    }
}
