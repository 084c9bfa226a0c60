namespace Twinreach.Board;

// Arm cuts: a door closed over this hand's arm or hand. The model lets the arm fall away one
// segment every 0.2 s (the level steps it on the game clock, faster at the faster animation
// speeds), the hand left behind becomes a loose block, and the hand starts again at its base.
// While its arm falls, the hand takes no input, unless keys pressed during the fall are kept.
public sealed partial class HandMovement
{
    /// <summary>The seconds between two falling segments at normal animation speed.</summary>
    public const float SegmentVanishSeconds = Model.BoardModel.SegmentSeconds;

    private bool _falling, _inputOffForCut;

    /// <summary>Whether this hand's cut arm is still falling away.</summary>
    internal bool IsCutting => level.model.IsArmFalling(isLeftHand);

    /// <summary>The hand's input goes off while its arm falls away, and comes back when it is done or the cut was undone.</summary>
    internal void ShowFalling(bool falling)
    {
        if (falling == _falling)
            return;
        _falling = falling;
        if (falling)
        {
            // Kept on when keys pressed during the fall are kept for later: this hand's keys too.
            if (!Core.AnimationSpeed.KeepsKeysDuringCuts)
            {
                _inputOffForCut = true;
                inputActions.Disable();
            }
        }
        else if (_inputOffForCut)
        {
            _inputOffForCut = false;
            inputActions.Enable();
        }
    }
}
