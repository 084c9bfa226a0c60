using Twinreach.Audio;
using Twinreach.Engine.Maths;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.Tiles;
using Twinreach.Flow;
using Twinreach.Presentation;

namespace Twinreach.Board;

/// <summary>
/// The buttons and doors of a level. <see cref="UpdateButtonStates"/> is one evaluation pass over
/// every button in array order; it runs after every move, undo and restart and when a cut arm has
/// fallen away, and nothing else presses or releases a button.
/// </summary>
public sealed class ButtonListener : Component
{
    public LevelButton[] levelButtons = Array.Empty<LevelButton>();
    public Level level = null!;

    private static TilePool Pool => TilePool.i ?? throw new InvalidOperationException("No TilePool is registered.");

    protected override void Awake() =>
        level = GetComponent<Level>() ?? throw new InvalidOperationException("A ButtonListener needs a Level on its object.");

    /// <summary>
    /// Presses and releases every button as the board now stands. Each button sees the board as the
    /// buttons before it in the same pass left it; an arm cut raised by a door is handled before
    /// the pass goes on. Ends by raising <see cref="HandMovement.CheckForButton"/>.
    /// </summary>
    public void UpdateButtonStates()
    {
        var pool = Pool;
        // The array the listener holds when the pass begins, even if a door's event replaces it.
        var buttons = levelButtons;
        foreach (var levelButton in buttons)
        {
            var kind = level.buttonTilemap.GetTile(levelButton.ButtonPosition)
                ?? throw new InvalidOperationException($"Level content fault: no button at {levelButton.ButtonPosition}.");
            var buttonTile = kind as ButtonTile
                ?? throw new InvalidOperationException($"Level content fault: '{kind.Name}' at {levelButton.ButtonPosition} is not a button kind.");

            if (!levelButton.isPressed && SomethingThatCanPushButtonAtPos(levelButton.ButtonPosition))
            {
                levelButton.isPressed = true;
                if (kind.Name == pool.button.Name || kind.Name == pool.buttonToggle.Name || kind.Name == pool.buttonTogglePressed.Name)
                {
                    ToggleButtonState(kind, levelButton.ButtonPosition);
                    foreach (var door in levelButton.ButtonActionPositions)
                        DoAction(door, level.ActionTypeOf(buttonTile));
                }
            }

            if (levelButton.isPressed && !SomethingThatCanPushButtonAtPos(levelButton.ButtonPosition))
            {
                levelButton.isPressed = false;
                if (kind.Name == pool.buttonPressed.Name)
                {
                    ToggleButtonState(kind, levelButton.ButtonPosition);
                    foreach (var door in levelButton.ButtonActionPositions)
                        DoReleaseAction(door, level.ActionTypeOf(buttonTile));
                }
            }
        }
        HandMovement.CheckForButton.Raise();
    }

    /// <summary>True when a hand, a base or a block stands on the cell; arm segments, handshakes and walls do not press.</summary>
    private bool SomethingThatCanPushButtonAtPos(CellCoord pos)
    {
        var element = level.elementTilemap.GetTile(pos);
        var handTile = level.handTilemap.GetTile(pos);
        if (element is null && handTile is null)
            return false;
        foreach (var pressing in PressingKinds(Pool))
        {
            if ((element is not null && element.Name == pressing.Name) || (handTile is not null && handTile.Name == pressing.Name))
                return true;
        }
        return false;
    }

    private TilePool? _pressingPool;
    private TileKind[] _pressingKinds = Array.Empty<TileKind>();

    // The kinds that press a button, in the order they are tried; made once per pool.
    private TileKind[] PressingKinds(TilePool pool)
    {
        if (!ReferenceEquals(pool, _pressingPool))
        {
            _pressingKinds = new[]
            {
                pool.hand, pool.handPressButton, pool.pushable, pool.pushableHand, pool.handBase, pool.handBaseR,
                pool.L_hand, pool.L_handPressButton, pool.L_handBase, pool.L_handBaseR,
            };
            _pressingPool = pool;
        }
        return _pressingKinds;
    }

    private void ToggleButtonState(TileKind buttonTile, CellCoord atPos)
    {
        SoundEffects.PlaySFX.Raise(SFX.buttomPress);
        var pool = Pool;
        TileKind? next = buttonTile.Name == pool.button.Name ? pool.buttonPressed
            : buttonTile.Name == pool.buttonPressed.Name ? pool.button
            : buttonTile.Name == pool.buttonToggle.Name ? pool.buttonTogglePressed
            : buttonTile.Name == pool.buttonTogglePressed.Name ? pool.buttonToggle
            : null;
        if (next is not null)
            level.buttonTilemap.SetTile(atPos, next);
    }

    private void DoAction(CellCoord atPos, ButtonActionType actionType)
    {
        var inCell = level.buttonTilemap.GetTile(atPos);
        if (inCell is null || actionType is not (ButtonActionType.DoorToggle or ButtonActionType.DoorHoldOpen))
            return;
        if (inCell.Name == Pool.doorClosed.Name)
            OpenDoor(atPos);
        else if (inCell.Name == Pool.doorOpen.Name)
            CloseDoor(atPos);
    }

    private void DoReleaseAction(CellCoord atPos, ButtonActionType actionType)
    {
        var inCell = level.buttonTilemap.GetTile(atPos);
        if (actionType != ButtonActionType.DoorHoldOpen || inCell is null)
            return;
        if (inCell.Name == Pool.doorOpen.Name)
            CloseDoor(atPos);
        else if (inCell.Name == Pool.doorClosed.Name)
            OpenDoor(atPos);
    }

    private void OpenDoor(CellCoord atPos)
    {
        level.buttonTilemap.SetTile(atPos, Pool.doorOpen);
        SoundEffects.PlaySFX.Raise(SFX.doorOpen);
    }

    /// <summary>Closes a door: it cuts an arm or hand under it, crushes a base into a restart, destroys a block.</summary>
    private void CloseDoor(CellCoord atPos)
    {
        var pool = Pool;
        level.buttonTilemap.SetTile(atPos, pool.doorClosed);
        var element = level.elementTilemap.GetTile(atPos);
        var handTile = level.handTilemap.GetTile(atPos);
        var cellPosition = new Vec3(atPos.X, atPos.Y, atPos.Z);

        if (handTile is not null)
        {
            SoundEffects.PlaySFX.Raise(SFX.doorOpen);
            string name = handTile.Name;
            if (name == pool.armLine.Name || name == pool.L_armLine.Name || name == pool.hand.Name || name == pool.L_hand.Name)
            {
                HandMovement.ArmCut.Raise(atPos);
                LevelController.hasCutArmThisLevel = true;
                LevelController.hasCutArmThisAttempt = true;
            }
            else if (name == pool.handBase.Name || name == pool.handBaseR.Name || name == pool.L_handBase.Name || name == pool.L_handBaseR.Name)
            {
                GlobalParticleSpawner.SpawnAtPos.Raise(cellPosition);
                SoundEffects.PlaySFX.Raise(SFX.armDisappear);
                StepStack.ForceRestart.Raise();
            }
        }

        if (element is null)
            return;
        if (element.Name == pool.pushable.Name || element.Name == pool.pushableHand.Name)
        {
            GlobalParticleSpawner.SpawnAtPos.Raise(cellPosition);
            SoundEffects.PlaySFX.Raise(SFX.armDisappear);
            level.elementTilemap.SetTile(atPos, null);
        }
        SoundEffects.PlaySFX.Raise(SFX.doorOpen);
    }
}
