using Twinreach.Engine.Maths;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.UI;

namespace Twinreach.Board;

/// <summary>
/// Places a hand's length label in a corner of its base's own cell, on the side away from the
/// arm, so it never stands on a floor cell a hand could step on, nor over a hand. Positions are
/// in the label canvas's units, a tenth of a cell, from the base's centre.
/// </summary>
public sealed class TextPositioner : Component
{
    /// <summary>How far from the base's centre the label's centre stands, along each axis, in canvas units.</summary>
    public const float CornerOffset = 0.029f;

    public RectTransform rectTrans = null!;

    protected override void Awake() =>
        rectTrans = GetComponent<RectTransform>()
            ?? throw new InvalidOperationException("TextPositioner needs a RectTransform on its object.");

    /// <summary>The corner at <paramref name="right"/> (else left) and <paramref name="top"/> (else bottom) of the base's cell.</summary>
    public void Corner(bool right, bool top) =>
        rectTrans.AnchoredPosition = new Vec2(right ? CornerOffset : -CornerOffset, top ? CornerOffset : -CornerOffset);
}
