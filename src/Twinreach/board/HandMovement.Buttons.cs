namespace Twinreach.Board;

// The hand's look on a button.
public sealed partial class HandMovement
{
    /// <summary>After every button pass: a hand on a button shows its press-button kind, a hand off one its plain kind.</summary>
    private void OnCheckForButton()
    {
        var pool = Pool;
        var here = currentHandPos;
        var handTile = level.handTilemap.GetTile(here);
        if (handTile is null)
            return;
        var under = level.buttonTilemap.GetTile(here);
        if (under is null)
        {
            if (handTile.Name == pool.GetHandPressButton(isLeftHand).Name)
                level.handTilemap.SetTile(here, pool.GetHand(isLeftHand));
            return;
        }
        if (pool.ButtonMatch(under.Name))
            level.handTilemap.SetTile(here, pool.GetHandPressButton(isLeftHand));
    }
}
