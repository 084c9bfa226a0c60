namespace Twinreach.Board.Model;

// Buttons and doors: one evaluation pass over every button in order, and what a closing door does.
public sealed partial class BoardModel
{
    /// <summary>
    /// Presses and releases every button as the board now stands. Each button sees the board as
    /// the buttons before it left it; a cut or a restart raised by a door runs before the pass
    /// goes on. Ends with every hand refreshing its press-button look.
    /// </summary>
    private void UpdateButtonStates()
    {
        int restarts = RestartsThisMove;
        // A door that forces a restart ends the pass: the restart put the level's start back and ran
        // its own pass over it, so the doors and buttons after it must not act on the start.
        for (int b = 0; b < _buttons.Cell.Length && RestartsThisMove == restarts; b++)
        {
            int cell = _buttons.Cell[b];
            var kind = KindOf(_button[cell]);
            if (!KindNames.IsButton(kind))
                throw new InvalidOperationException($"Level content fault: '{KindNames.Name(kind)}' at ({X(cell)}, {Y(cell)}) is not a button kind.");

            if (!_buttons.Pressed[b] && SomethingPresses(cell))
            {
                _buttons.Pressed[b] = true;
                if (kind is Kind.button or Kind.buttonToggle or Kind.buttonTogglePressed)
                {
                    ToggleButtonState(kind, cell);
                    foreach (int door in _buttons.Doors[b])
                    {
                        DoAction(door, _buttons.ActionOf[(int)kind]);
                        if (RestartsThisMove != restarts)
                            break;
                    }
                }
            }

            if (RestartsThisMove == restarts && _buttons.Pressed[b] && !SomethingPresses(cell))
            {
                _buttons.Pressed[b] = false;
                if (kind == Kind.buttonPressed)
                {
                    ToggleButtonState(kind, cell);
                    foreach (int door in _buttons.Doors[b])
                    {
                        DoReleaseAction(door, _buttons.ActionOf[(int)kind]);
                        if (RestartsThisMove != restarts)
                            break;
                    }
                }
            }
        }
        Emit(BoardEventKind.CheckForButton);
        // Every hand hears the end of the pass, the left first (it subscribed first).
        CheckForButton(_left);
        CheckForButton(_right);
    }

    private bool SomethingPresses(int cell) => KindNames.Presses(KindOf(_element[cell])) || KindNames.Presses(KindOf(_hand[cell]));

    private void ToggleButtonState(Kind kind, int cell)
    {
        Emit(BoardEventKind.ButtonToggled, cell);
        Sound(BoardSound.buttomPress);
        var next = kind switch
        {
            Kind.button => Kind.buttonPressed,
            Kind.buttonPressed => Kind.button,
            Kind.buttonToggle => Kind.buttonTogglePressed,
            Kind.buttonTogglePressed => Kind.buttonToggle,
            _ => Kind.None,
        };
        if (next != Kind.None)
            SetTile(Layer.Button, cell, next);
    }

    private void DoAction(int cell, ButtonActionType action)
    {
        var inCell = KindOf(_button[cell]);
        if (inCell == Kind.None || action is not (ButtonActionType.DoorToggle or ButtonActionType.DoorHoldOpen))
            return;
        if (inCell == Kind.doorClosed)
            OpenDoor(cell);
        else if (inCell == Kind.doorOpen)
            CloseDoor(cell);
    }

    private void DoReleaseAction(int cell, ButtonActionType action)
    {
        var inCell = KindOf(_button[cell]);
        if (action != ButtonActionType.DoorHoldOpen || inCell == Kind.None)
            return;
        if (inCell == Kind.doorOpen)
            CloseDoor(cell);
        else if (inCell == Kind.doorClosed)
            OpenDoor(cell);
    }

    private void OpenDoor(int cell)
    {
        SetTile(Layer.Button, cell, Kind.doorOpen);
        Emit(BoardEventKind.DoorMoved, cell);
        Sound(BoardSound.doorOpen);
    }

    /// <summary>Closes a door: it cuts an arm or hand under it, crushes a base into a restart, destroys a block.</summary>
    private void CloseDoor(int cell)
    {
        SetTile(Layer.Button, cell, Kind.doorClosed);
        Emit(BoardEventKind.DoorMoved, cell);
        var element = KindOf(_element[cell]);
        var handTile = KindOf(_hand[cell]);

        if (handTile != Kind.None)
        {
            Sound(BoardSound.doorOpen);
            if (KindNames.IsCut(handTile))
            {
                RaiseArmCut(cell);
            }
            else if (KindNames.IsBase(handTile))
            {
                Emit(BoardEventKind.SpawnAtPos, cell);
                Sound(BoardSound.armDisappear);
                RaiseForceRestart();
            }
        }

        if (element == Kind.None)
            return;
        if (element is Kind.pushable or Kind.pushableHand)
        {
            Emit(BoardEventKind.BlockCrushed, cell);
            Emit(BoardEventKind.SpawnAtPos, cell);
            Sound(BoardSound.armDisappear);
            SetTile(Layer.Element, cell, Kind.None);
        }
        Sound(BoardSound.doorOpen);
    }

    /// <summary>After every pass: a hand on a button shows its press-button kind, a hand off one its plain kind.</summary>
    private void CheckForButton(Arm arm)
    {
        int here = arm.Current;
        var handTile = KindOf(_hand[here]);
        if (handTile == Kind.None)
            return;
        var under = KindOf(_button[here]);
        if (under == Kind.None)
        {
            if (handTile == KindNames.HandPressButton(arm.Left))
                SetTile(Layer.Hand, here, KindNames.Hand(arm.Left));
            return;
        }
        if (KindNames.IsButton(under))
            SetTile(Layer.Hand, here, KindNames.HandPressButton(arm.Left));
    }
}
