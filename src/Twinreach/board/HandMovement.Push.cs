using Twinreach.Core;
using Twinreach.Engine.Maths;
using Twinreach.Engine.Tiles;

namespace Twinreach.Board;

// Pushing: a block one cell along, or the other hand's base with its whole arm. A push moves
// exactly one thing, never chains, and is all or nothing.
public sealed partial class HandMovement
{
    /// <summary>
    /// Pushes what stands in <paramref name="position"/> one cell along <paramref name="direction"/>.
    /// True when it moved and <paramref name="position"/> no longer holds it; false when refused,
    /// with nothing changed but, possibly, <see cref="originator"/>.
    /// </summary>
    private bool PushTile(CellCoord position, Vec2 direction)
    {
        var pool = Pool;
        var hands = level.handTilemap;
        var elements = level.elementTilemap;
        var element = elements.GetTile(position);
        var handTile = hands.GetTile(position);
        var destination = position + Directions.CellOffset(direction);
        var rotation = (handTile is not null ? hands : elements).GetTransformMatrix(position).ToEuler();

        // A block never moves onto a base, segment or hand, nor onto a block or wall (no chains),
        // nor into a closed door; an open door or a button does not stop it.
        if (element is not null && hands.GetTile(destination) is not null)
            return false;
        if (elements.GetTile(destination) is not null)
            return false;
        if (level.buttonTilemap.GetTile(destination) is { } under && under.Name == pool.doorClosed.Name)
            return false;

        if (handTile is not null)
        {
            if (!pushingArm)
                return false;
            // A hand never pushes its own base.
            if ((handTile.Name == pool.GetHandBase(isLeftHand).Name || handTile.Name == pool.GetHandBaseR(isLeftHand).Name)
                && IsThisHand(position))
                return false;
        }

        if (handTile is not null)
        {
            if (originator)
            {
                originator = false;
                // Decision: a hand-layer cell of the pushing hand's own body is never pushed. The
                // move rules refuse the own kinds before pushing, so this is reached only on a
                // board where a cell of this hand also shows something pushable; refusing keeps
                // both step lists whole instead of shifting this hand's arm under itself.
                if (IsThisHand(position))
                    return false;
                if (!ShiftArm(otherHand, direction))
                    return false;
            }
            hands.SetTile(position, null);
            hands.SetTile(destination, handTile);
            hands.SetTransformMatrix(destination, CellMatrix.Rotation(rotation));
        }
        else
        {
            elements.SetTile(position, null);
            elements.SetTile(destination, element);
            elements.SetTransformMatrix(destination, CellMatrix.Rotation(rotation));
        }
        return true;
    }

    /// <summary>
    /// Moves every cell of <paramref name="arm"/>'s body one cell along, or nothing when any cell
    /// is blocked. All cells are lifted before any is dropped, so a segment may move into a cell
    /// that another segment of the same arm leaves: an arm running straight ahead of its base in
    /// the push direction moves as a whole.
    /// </summary>
    private bool ShiftArm(HandMovement arm, Vec2 direction)
    {
        foreach (var step in arm.posDirSteps)
            if (HandBasePushArmBlockers(step.position, direction))
                return false;

        var pool = Pool;
        var hands = level.handTilemap;
        var offset = Directions.CellOffset(direction);
        int count = arm.posDirSteps.Count;
        var destinations = new CellCoord[count];
        var kinds = new TileKind?[count];
        var transforms = new CellMatrix[count];

        for (int index = 0; index < count; index++)
        {
            var from = arm.posDirSteps[index].position;
            var to = from + offset;
            if (hands.GetTile(from) is { } kind
                && (kind.Name == pool.GetHand(arm.isLeftHand).Name || kind.Name == pool.GetHandPressButton(arm.isLeftHand).Name))
                arm.currentHandPos = to;
            destinations[index] = to;
            kinds[index] = hands.GetTile(from);
            transforms[index] = hands.GetTransformMatrix(from);
            hands.SetTile(from, null);
        }

        for (int index = 0; index < count; index++)
        {
            arm.posDirSteps[index].position = destinations[index];
            hands.SetTile(destinations[index], kinds[index]);
            hands.SetTransformMatrix(destinations[index], transforms[index]);
        }

        var baseCorner = hands.CellToWorld(arm.posDirSteps[0].position);
        arm.GameObject.Position = new Vec3(baseCorner.X + 0.5f, baseCorner.Y + 0.5f, baseCorner.Z);
        return true;
    }

    /// <summary>
    /// True when the cell one step along from <paramref name="posBeingMoved"/> stops an arm cell
    /// from moving there: a block or wall, a closed door, or (a decision of ours) a cell of the
    /// pushing hand's own body, which the shifted arm would otherwise overwrite so that both step
    /// lists held the same cell.
    /// </summary>
    private bool HandBasePushArmBlockers(CellCoord posBeingMoved, Vec2 direction)
    {
        var destination = posBeingMoved + Directions.CellOffset(direction);
        if (level.elementTilemap.GetTile(destination) is not null)
            return true;
        if (level.buttonTilemap.GetTile(destination) is { } under && under.Name == Pool.doorClosed.Name)
            return true;
        return IsThisHand(destination);
    }
}
