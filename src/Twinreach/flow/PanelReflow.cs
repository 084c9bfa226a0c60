using Twinreach.Engine.Maths;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.UI;

namespace Twinreach.Flow;

/// <summary>
/// A panel laid out two ways: as it was built, in columns side by side, and in one column for a
/// window too narrow for the columns at the text size (it then scrolls up and down, never
/// sideways). Each way is kept as the places and sizes of the panel's elements and its buttons'
/// navigation links; <see cref="Set"/> puts one of them back.
/// </summary>
public sealed class PanelReflow : Component, ISizedPanel
{
    private readonly record struct Arrangement(Vec2 Size, Vec2[] Places, Vec2[] Sizes, Button?[] Links);

    private RectTransform[] _rects = [];
    private Button[] _buttons = [];
    private Arrangement _columns, _oneColumn;

    /// <summary>The panel's size in columns: what its canvas's text size is worked out from, however it is laid out.</summary>
    public Vec2 ColumnsSize => _columns.Size;

    Vec2 ISizedPanel.SizingSize => ColumnsSize;

    /// <summary>The panel's size in one column.</summary>
    public Vec2 OneColumnSize => _oneColumn.Size;

    /// <summary>True while the panel is laid out in one column.</summary>
    public bool OneColumn { get; private set; }

    /// <summary>
    /// Keeps <paramref name="panel"/> as it stands (its columns), runs <paramref name="layOutOneColumn"/>
    /// to set its elements, size and links in one column, keeps that too and puts the columns back.
    /// </summary>
    public static PanelReflow Add(SceneObject panel, Action layOutOneColumn)
    {
        var reflow = panel.AddComponent(new PanelReflow());
        reflow._rects = panel.SelfAndDescendants().Select(o => o.GetComponent<RectTransform>()).OfType<RectTransform>().ToArray();
        reflow._buttons = panel.SelfAndDescendants().Select(o => o.GetComponent<Button>()).OfType<Button>().ToArray();
        reflow._columns = reflow.Capture();
        layOutOneColumn();
        reflow._oneColumn = reflow.Capture();
        reflow.Apply(reflow._columns);
        return reflow;
    }

    /// <summary>Lays the panel out in one column or in its columns; nothing moves when it already is.</summary>
    public void Set(bool oneColumn)
    {
        if (oneColumn == OneColumn)
            return;
        OneColumn = oneColumn;
        Apply(oneColumn ? _oneColumn : _columns);
    }

    /// <summary>The room kept clear on each side of a panel in columns: narrower than that, it goes to one column.</summary>
    public const float SideRoom = 10;

    /// <summary>
    /// Whether a panel goes to one column on a canvas <paramref name="canvasWidth"/> units wide:
    /// when its columns, with <see cref="SideRoom"/> either side, are wider than the canvas and the
    /// one column is narrower than the columns (a panel whose one column is no narrower keeps its columns).
    /// </summary>
    public static bool NeedsOneColumn(Vec2 columns, Vec2 oneColumn, float canvasWidth) =>
        columns.X + 2 * SideRoom > canvasWidth && oneColumn.X < columns.X;

    private Arrangement Capture()
    {
        var links = new Button?[_buttons.Length * 4];
        for (int i = 0; i < _buttons.Length; i++)
            (links[4 * i], links[4 * i + 1], links[4 * i + 2], links[4 * i + 3]) =
                (_buttons[i].SelectOnUp, _buttons[i].SelectOnDown, _buttons[i].SelectOnLeft, _buttons[i].SelectOnRight);
        // The panel's own place is its slide's or the scroll's, not the arrangement's: only its size is kept.
        return new Arrangement(_rects[0].Size, _rects.Select(r => r.AnchoredPosition).ToArray(), _rects.Select(r => r.Size).ToArray(), links);
    }

    private void Apply(Arrangement arrangement)
    {
        _rects[0].Size = arrangement.Size;
        for (int i = 1; i < _rects.Length; i++)
        {
            _rects[i].AnchoredPosition = arrangement.Places[i];
            _rects[i].Size = arrangement.Sizes[i];
        }
        for (int i = 0; i < _buttons.Length; i++)
        {
            var links = arrangement.Links;
            _buttons[i].SelectOnUp = links[4 * i];
            _buttons[i].SelectOnDown = links[4 * i + 1];
            _buttons[i].SelectOnLeft = links[4 * i + 2];
            _buttons[i].SelectOnRight = links[4 * i + 3];
        }
    }
}

/// <summary>
/// A panel whose canvas's text size is worked out from a size of its own, not from its rectangle,
/// which it lays out again to fit the canvas that size gives (so the two never chase each other).
/// </summary>
public interface ISizedPanel
{
    Vec2 SizingSize { get; }
}
