namespace Twinreach.Board.Model;

// Placing a hand, one step of one hand (extend, retract, push and extend, shake hands) and pushes.
public sealed partial class BoardModel
{
    private void InitHand(Arm arm)
    {
        int baseCell = arm.Cells[0];
        RewritingArms();
        arm.Count = 0;
        arm.Length = arm.MaxLength;
        arm.Add(baseCell, arm.Start);
        // Which of the two base drawings a hand uses depends on the side its arm leaves by; a base
        // whose arm leaves up or down is the sideways drawing turned a quarter.
        var kind = (arm.Left, arm.Start) switch
        {
            (true, Dir.Right) => Kind.L_handBaseR,
            (true, _) => Kind.L_handBase,
            (false, Dir.Left) => Kind.handBase,
            (false, _) => Kind.handBaseR,
        };
        SetTile(Layer.Hand, baseCell, kind);
        int turns = arm.Start switch
        {
            Dir.Down => arm.Left ? 1 : 3,
            Dir.Up => arm.Left ? 3 : 1,
            _ => 0,
        };
        SetTurns(Layer.Hand, baseCell, turns);
        SpawnHand(arm);
    }

    /// <summary>Places the hand on its first cell, next to its base; a closed door there restarts the level.</summary>
    private void SpawnHand(Arm arm)
    {
        int cell = arm.Cells[0] + _offset[(int)arm.Start];
        arm.Current = cell;
        if (KindOf(_button[cell]) == Kind.doorClosed)
        {
            RaiseForceRestart();
            Play.Resume();
            return;
        }
        arm.Add(cell, arm.Start);
        SetTile(Layer.Hand, cell, KindNames.Hand(arm.Left), FacingTurns(arm.Start));
    }

    /// <summary>
    /// One step attempt of a hand, as an arrow or a key asks for it: nothing while play is frozen
    /// (after the handshake, while an arm falls away), else the step and its sound, and a refused
    /// step reported as <see cref="BoardEventKind.Refused"/>. True when the hand moved.
    /// </summary>
    public bool TryMove(bool leftHand, Dir direction)
    {
        if (!Play.ControlsEnabled)
            return false;
        int restarts = RestartsThisMove;
        bool moved = MoveHand(leftHand ? _left : _right, direction);
        if (moved)
        {
            // A step that forced a restart put the level's start back: the attempt begins again at 0.
            if (RestartsThisMove == restarts)
                Play.Moves++;
            Sound(BoardSound.handMove);
        }
        else
        {
            Sound(BoardSound.handNotMove);
            _events?.Add(BoardEvent.Refused(leftHand, direction));
        }
        return moved;
    }

    private bool MoveHand(Arm arm, Dir d)
    {
        // A hand that was never placed (its first cell held a closed door) has no step to take.
        if (arm.Count < 2)
            return false;
        bool left = arm.Left;
        int current = arm.Current;
        int target = current + _offset[(int)d];
        bool retracting = target == arm.Cells[arm.Count - 2];

        if (!retracting && arm.Length == 0)
            return false;
        var placed = KindNames.Hand(left);
        if (retracting && arm.Count == 2)
            return false;

        if (_element[target] != 0 || _hand[target] != 0 || _button[target] != 0)
        {
            var name = _element[target] != 0 ? KindOf(_element[target])
                : _hand[target] != 0 ? KindOf(_hand[target])
                : KindOf(_button[target]);

            if (name == KindNames.HandBase(left) || name == KindNames.HandBaseR(left) || name == Kind.wall || name == Kind.doorClosed)
                return false;

            // Arm segments of either hand and a hand standing on a button stop an extension; a
            // retraction steps onto the hand's own segment.
            if (!retracting && (name is Kind.armBend or Kind.L_armBend or Kind.armLine or Kind.L_armLine
                    or Kind.handPressButton or Kind.L_handPressButton))
                return false;

            bool otherBase = name == KindNames.HandBase(!left) || name == KindNames.HandBaseR(!left);
            if (name is Kind.pushable or Kind.pushableHand || otherBase)
            {
                if (otherBase)
                    arm.PushingArm = true;
                arm.Originator = true;
                if (!PushTile(arm, target, d))
                {
                    arm.PushingArm = false;
                    return false;
                }
                Emit(BoardEventKind.Pushed, target);
                Sound(BoardSound.blockPush);
            }

            // The handshake: the other hand, with no button under it, facing this one.
            if (KindOf(_hand[target]) == KindNames.Hand(!left))
            {
                if (!Opposite(d, FacingOf(TurnsOf(_hand[target]))))
                    return false;
                placed = KindNames.Handshake(left);
                Sound(BoardSound.endingClap);
                RaiseLevelComplete();
            }
        }

        SetTile(Layer.Hand, current, Kind.None);
        // A retraction faces the way the hand first entered the cell it returns to.
        var facing = retracting ? arm.Dirs[arm.Count - 2] : d;
        arm.Current = target;
        SetTile(Layer.Hand, target, placed, FacingTurns(facing));

        if (retracting)
        {
            arm.Count--;
            arm.Length++;
        }
        else
        {
            AddNewArmSegment(arm, d);
        }

        int restarts = RestartsThisMove;
        UpdateButtonStates();
        // After a forced restart the undo list holds the level's start alone, as after any restart.
        if (RestartsThisMove == restarts)
            TakeSnapshot();
        return true;
    }

    /// <summary>Records the step just made and draws the segment it leaves behind: a straight piece or a bend.</summary>
    private void AddNewArmSegment(Arm arm, Dir d)
    {
        arm.Add(arm.Current, d);
        arm.Length--;
        int left = arm.Cells[arm.Count - 2];
        int bend = BendTurns(arm.Dirs[arm.Count - 2], d);
        if (bend >= 0)
        {
            SetTile(Layer.Hand, left, KindNames.ArmBend(arm.Left), bend);
        }
        else
        {
            SetTile(Layer.Hand, left, KindNames.ArmLine(arm.Left), d is Dir.Left or Dir.Right ? 1 : 0);
        }
    }

    /// <summary>
    /// The quarter turns of the bend a hand leaves in a cell it entered by <paramref name="p"/> and
    /// left by <paramref name="d"/>, or -1 when the two are in line and it leaves a straight piece.
    /// </summary>
    private static int BendTurns(Dir p, Dir d) => (p, d) switch
    {
        // Rows: the step that entered the cell; columns: the step that left it.
        (Dir.Right, Dir.Down) or (Dir.Up, Dir.Left) => 3,
        (Dir.Left, Dir.Down) or (Dir.Up, Dir.Right) => 0,
        (Dir.Right, Dir.Up) or (Dir.Down, Dir.Left) => 2,
        (Dir.Left, Dir.Up) or (Dir.Down, Dir.Right) => 1,
        _ => -1,
    };

    /// <summary>The piece of arm a hand leaves in a cell it entered by <paramref name="p"/> and left by <paramref name="d"/>, as a cell.</summary>
    private static byte SegmentCell(bool left, Dir p, Dir d)
    {
        int bend = BendTurns(p, d);
        return bend >= 0 ? Pack(KindNames.ArmBend(left), bend) : Pack(KindNames.ArmLine(left), d is Dir.Left or Dir.Right ? 1 : 0);
    }

    /// <summary>
    /// Pushes what stands in <paramref name="position"/> one cell along: a block, or the other
    /// hand's base with its whole arm. Never chains; refused as a whole, with nothing changed.
    /// </summary>
    private bool PushTile(Arm arm, int position, Dir d)
    {
        byte element = _element[position];
        byte handTile = _hand[position];
        int destination = position + _offset[(int)d];
        int turns = handTile != 0 ? TurnsOf(handTile) : TurnsOf(element);

        if (element != 0 && _hand[destination] != 0)
            return false;
        if (_element[destination] != 0)
            return false;
        if (KindOf(_button[destination]) == Kind.doorClosed)
            return false;

        if (handTile != 0)
        {
            if (!arm.PushingArm)
                return false;
            var kind = KindOf(handTile);
            if ((kind == KindNames.HandBase(arm.Left) || kind == KindNames.HandBaseR(arm.Left)) && arm.Holds(position))
                return false;

            if (arm.Originator)
            {
                arm.Originator = false;
                // A hand-layer cell of the pushing hand's own body is never pushed.
                if (arm.Holds(position))
                    return false;
                if (!ShiftArm(arm, arm.Other, d))
                    return false;
            }
            SetTile(Layer.Hand, position, Kind.None);
            SetTile(Layer.Hand, destination, kind, turns);
        }
        else
        {
            SetTile(Layer.Element, position, Kind.None);
            SetTile(Layer.Element, destination, KindOf(element), turns);
        }
        return true;
    }

    /// <summary>
    /// Moves every cell of <paramref name="shifted"/>'s body one cell along, or nothing when any is
    /// blocked: by a block or wall, a closed door or the pushing hand's own body. All cells are
    /// lifted before any is dropped, so an arm running straight ahead of its base moves as a whole.
    /// </summary>
    private bool ShiftArm(Arm pusher, Arm shifted, Dir d)
    {
        int offset = _offset[(int)d];
        int count = shifted.Count;
        RewritingArms();
        for (int i = 0; i < count; i++)
        {
            int destination = shifted.Cells[i] + offset;
            if (_element[destination] != 0 || KindOf(_button[destination]) == Kind.doorClosed || pusher.Holds(destination))
                return false;
        }

        Span<byte> lifted = count <= 256 ? stackalloc byte[count] : new byte[count];
        for (int i = 0; i < count; i++)
        {
            int from = shifted.Cells[i];
            var kind = KindOf(_hand[from]);
            if (kind == KindNames.Hand(shifted.Left) || kind == KindNames.HandPressButton(shifted.Left))
                shifted.Current = from + offset;
            lifted[i] = _hand[from];
            SetTile(Layer.Hand, from, Kind.None);
        }
        for (int i = 0; i < count; i++)
        {
            int to = shifted.Cells[i] + offset;
            shifted.Cells[i] = to;
            if (lifted[i] == 0)
                SetTile(Layer.Hand, to, Kind.None);
            else
            {
                SetTile(Layer.Hand, to, KindOf(lifted[i]), TurnsOf(lifted[i]));
            }
        }
        return true;
    }
}
