namespace Twinreach.Board;

// Arm cuts: a door closed over this hand's arm or hand. The model lets the arm fall away one
// segment every 0.2 s (the level steps it on the game clock), the hand left behind becomes a
// loose block, and the hand starts again at its base. While its arm falls, the hand takes no input.
public sealed partial class HandMovement
{
    /// <summary>The seconds between two falling segments.</summary>
    public const float SegmentVanishSeconds = Model.BoardModel.SegmentSeconds;

    private bool _inputOffForCut;

    /// <summary>Whether this hand's cut arm is still falling away.</summary>
    internal bool IsCutting => level.model.IsArmFalling(isLeftHand);

    /// <summary>The hand's input goes off while its arm falls away, and comes back when it is done or the cut was undone.</summary>
    internal void ShowFalling(bool falling)
    {
        if (falling && !_inputOffForCut)
        {
            _inputOffForCut = true;
            inputActions.Disable();
        }
        else if (!falling && _inputOffForCut)
        {
            _inputOffForCut = false;
            inputActions.Enable();
        }
    }
}
