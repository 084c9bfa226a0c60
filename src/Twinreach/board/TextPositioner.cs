using Twinreach.Engine.Maths;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.UI;
using Twinreach.Presentation;

namespace Twinreach.Board;

/// <summary>
/// Places a hand's length label in a corner of its base's own cell (see
/// <see cref="BoardTextLayout.LengthLabel"/>), sized to its text, so it never stands on a floor
/// cell a hand could step on, nor over a hand or the marks of a button or door the base was pushed
/// onto. It places the label again whenever its text, its size or its base's cell changes.
/// Positions are in the label canvas's units, a tenth of a cell, from the base's centre.
/// </summary>
public sealed class TextPositioner : Component
{
    public RectTransform rectTrans = null!;
    public Label label = null!;
    public HandMovement hand = null!;

    /// <summary>The label's box in its base's cell, as last placed, in cells from the cell's centre, y down.</summary>
    public CellBox Box { get; private set; }

    private (string?, float, bool, HandDirection) _placed;
    // Each text's width at a font size of one, measured once: a move then places the label without allocating.
    private readonly Dictionary<string, float> _widths = new();

    /// <summary>Measures the texts the label will show, so placing it for any of them later measures nothing.</summary>
    public void Prepare(IEnumerable<string> texts)
    {
        foreach (var text in texts)
            _widths[text] = TextMetrics.Width(text, 1f);
    }

    protected override void Awake()
    {
        rectTrans = GetComponent<RectTransform>()
            ?? throw new InvalidOperationException("TextPositioner needs a RectTransform on its object.");
        label = GetComponent<Label>() ?? throw new InvalidOperationException("TextPositioner needs a Label on its object.");
    }

    protected override void Update() => Place();

    /// <summary>Places the label for its text and size now and what its base stands on.</summary>
    public void Place()
    {
        var (x, y) = hand.level.model.BaseOf(hand.isLeftHand);
        bool topTaken = hand.level.GameObject.GetComponent<BoardView>()?.MarksAt(new CellCoord(x, y)) ?? false;
        var key = (label.Text, label.FontSize, topTaken, hand.handStartDirection);
        if (key == _placed)
            return;
        _placed = key;
        float cells = Content.LevelTemplate.LabelCanvasScale;
        if (!_widths.TryGetValue(label.Text, out float unitWidth))
            _widths[label.Text] = unitWidth = TextMetrics.Width(label.Text, 1f);
        float width = unitWidth * label.FontSize * cells, height = label.FontSize * cells;
        Box = BoardTextLayout.LengthLabel(hand.handStartDirection, topTaken, width, height);
        rectTrans.Size = new Vec2(Box.Width, Box.Height) * (1 / cells);
        // The canvas's y runs up, the box's down.
        rectTrans.AnchoredPosition = new Vec2(Box.Centre.X, -Box.Centre.Y) * (1 / cells);
    }
}
