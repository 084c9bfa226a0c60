using Twinreach.Audio;
using Twinreach.Core;
using Twinreach.Engine.Maths;
using Twinreach.Flow;

namespace Twinreach.Board;

// One step of one hand: extend, retract, push and extend, or shake hands.
public sealed partial class HandMovement
{
    /// <summary>
    /// One step in direction <paramref name="moveDirection"/>. True when the hand moved; a refused
    /// step changes nothing on the board (the label punch of a spent arm and the push flags are its
    /// only traces). Every step that happens runs the button pass and takes a snapshot.
    /// </summary>
    private bool MoveHand(Vec2 moveDirection)
    {
        var d = moveDirection;
        var pool = Pool;
        bool retracting = isMovingToPreviousSpace(d);

        if (!retracting && lengthRemaining == 0)
        {
            UpdateLengthText();
            return false;
        }

        var current = currentHandPos;
        var target = GetProjectedPosition(current, d);
        var placed = pool.GetHand(isLeftHand);

        // A hand never steps back onto its base.
        if (retracting && posDirSteps.Count == 2)
            return false;

        if (ProjectedPositionHasBlocker(current, d))
        {
            string name = TargetName(target);

            if (name == pool.GetHandBase(isLeftHand).Name || name == pool.GetHandBaseR(isLeftHand).Name
                || name == pool.wall.Name || name == pool.doorClosed.Name)
                return false;

            // Arm segments of either hand and a hand standing on a button stop an extension; a
            // retraction steps onto the hand's own segment.
            if (!retracting &&
                (name == pool.GetArmBend(isLeftHand).Name || name == pool.GetArmBend(!isLeftHand).Name
                 || name == pool.GetArmLine(isLeftHand).Name || name == pool.GetArmLine(!isLeftHand).Name
                 || name == pool.GetHandPressButton(isLeftHand).Name || name == pool.GetHandPressButton(!isLeftHand).Name))
                return false;

            if (Level.Match(name, pool.pushable) || Level.Match(name, pool.pushableHand)
                || Level.Match(name, pool.GetHandBase(!isLeftHand)) || Level.Match(name, pool.GetHandBaseR(!isLeftHand)))
            {
                if (Level.Match(name, pool.GetHandBase(!isLeftHand)) || Level.Match(name, pool.GetHandBaseR(!isLeftHand)))
                    pushingArm = true;
                originator = true;
                if (!PushTile(target, d))
                {
                    pushingArm = false;
                    return false;
                }
                SoundEffects.PlaySFX.Raise(SFX.blockPush);
            }

            // The handshake: the other hand, with no button under it, facing this one.
            if (level.handTilemap.GetTile(target) is { } inTarget && inTarget.Name == pool.GetHand(!isLeftHand).Name)
            {
                var facing = EulerToDirection(level.handTilemap.GetTransformMatrix(target).ToEuler());
                if (!isApproachingFromOppositeDirection(d, facing.XY))
                    return false;
                placed = pool.GetHandshake(isLeftHand);
                SoundEffects.PlaySFX.Raise(SFX.endingClap);
                LevelController.LevelComplete.Raise();
            }
        }

        level.handTilemap.SetTile(current, null);

        // A retraction faces the way the hand first entered the cell it returns to.
        var facingAfter = retracting ? previousPosDir.direction : d;
        var euler = DirectionToEuler(facingAfter);

        currentHandPos = target;
        level.handTilemap.SetTile(target, placed);
        RotateTile(target, euler);

        if (retracting)
            RemoveArmSegment();
        else
            AddNewArmSegment(d);

        level.buttonListener.UpdateButtonStates();
        stepStack.TakeSnapshot();
        return true;
    }

    /// <summary>The name of what stands in a cell: the element layer first, then the hand layer, then the button layer.</summary>
    private string TargetName(CellCoord cell) =>
        (level.elementTilemap.GetTile(cell) ?? level.handTilemap.GetTile(cell) ?? level.buttonTilemap.GetTile(cell))?.Name ?? "";

    /// <summary>True when a step in <paramref name="direction"/> goes back to the cell the hand came from.</summary>
    public bool isMovingToPreviousSpace(Vec2 direction) =>
        GetProjectedPosition(currentHandPos, direction) == previousPosDir.position;

    public static CellCoord GetProjectedPosition(CellCoord posBeingMoved, Vec2 direction) =>
        posBeingMoved + Directions.CellOffset(direction);

    /// <summary>True when the cell one step along holds anything on the element, hand or button layer.</summary>
    public bool ProjectedPositionHasBlocker(CellCoord posBeingMoved, Vec2 direction)
    {
        var cell = GetProjectedPosition(posBeingMoved, direction);
        return level.elementTilemap.GetTile(cell) is not null
            || level.handTilemap.GetTile(cell) is not null
            || level.buttonTilemap.GetTile(cell) is not null;
    }

    /// <summary>True when <paramref name="dir"/> is exactly opposite to <paramref name="buttonDir"/>.</summary>
    public static bool isApproachingFromOppositeDirection(Vec2 dir, Vec2 buttonDir) =>
        (Directions.isLeft(dir) && Directions.isRight(buttonDir))
        || (Directions.isRight(dir) && Directions.isLeft(buttonDir))
        || (Directions.isUp(dir) && Directions.isDown(buttonDir))
        || (Directions.isDown(dir) && Directions.isUp(buttonDir));

    /// <summary>True when <paramref name="pos"/> is a cell of this hand's body (base, segments or hand).</summary>
    public bool IsThisHand(CellCoord pos)
    {
        foreach (var step in posDirSteps)
            if (step.position == pos)
                return true;
        return false;
    }
}
