/*
 * Moves a hand's length label by copying the X and Y of one of four preset offsets into the
 * anchored position of the RectTransform that Awake looks up, so Awake must run before a side is
 * chosen, and the last call wins.
 */
using Twinreach.Engine.Maths;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.UI;

namespace Twinreach.Board;

/// <summary>Places a hand's length label on one side of its base.</summary>
public sealed class TextPositioner : Component
{
    public Vec3 topPos = new(0.04f, 0.07f, 0);
    public Vec3 rightPos = new(0.1f, -0.04f, 0);
    public Vec3 botPos = new(0.04f, -0.1f, 0);
    public Vec3 leftPos = new(-0.05f, 0.01f, 0);
    public RectTransform rectTrans = null!;

    protected override void Awake() =>
        rectTrans = GetComponent<RectTransform>()
            ?? throw new InvalidOperationException("TextPositioner needs a RectTransform on its object.");

    public void TopPos() => rectTrans.AnchoredPosition = topPos.XY;
    public void RightPos() => rectTrans.AnchoredPosition = rightPos.XY;
    public void BotPos() => rectTrans.AnchoredPosition = botPos.XY;
    public void LeftPos() => rectTrans.AnchoredPosition = leftPos.XY;
}
