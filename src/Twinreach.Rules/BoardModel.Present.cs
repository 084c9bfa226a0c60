namespace Twinreach.Board.Model;

// What the scene needs to show the model: which cells changed since it last looked, the undo
// stack as states the scene can hold on to, and the hands and buttons as they stand.
public sealed partial class BoardModel
{
    private int[] _changedStamp = Array.Empty<int>();
    private int _changedGeneration;

    /// <summary>
    /// From now on the model is shown by a scene: every cell it writes is noted for
    /// <see cref="TakeChangedCells"/>, and the undo and redo lists are kept as states too
    /// (<see cref="KeptSnapshots"/>, <see cref="KeptRedo"/>). A search never calls this.
    /// </summary>
    public void StartPresenting()
    {
        Mode = ModelMode.Present;
        _journal.Changes.Clear();
        _journal.Recording = true;
        _history.StartKeeping();
        _changedStamp = new int[_hand.Length * 3];
        // Room made now, as the level starts, for what a move, an undo or a restart writes, and
        // snapshots for twice as many moves as a level commonly takes: play grows none of them.
        _journal.Changes.EnsureCapacity(ChangedCellsCapacity);
        _history.Reserve(SnapshotsReserved);
    }

    /// <summary>The cells one action is expected to change at most, for lists sized once: every cell's three layers on a small board.</summary>
    public int ChangedCellsCapacity => Math.Min(_hand.Length * 3, 1024);

    private const int SnapshotsReserved = 64;

    /// <summary>The undo stack's snapshots, oldest first, as one state each; the same objects while they stay on it.</summary>
    public IReadOnlyList<BoardState> KeptSnapshots => _history.KeptSnapshots;

    /// <summary>What redo can bring back, the next one last.</summary>
    public IReadOnlyList<BoardState> KeptRedo => _history.KeptRedo;

    /// <summary>One cell as it now stands: its layer (0 hand, 1 element, 2 button), the level's cell, its kind and rotation.</summary>
    public readonly record struct ChangedCell(int Layer, int X, int Y, Kind Kind, int Degrees);

    /// <summary>Every cell written since the last call, once each, as it now stands.</summary>
    public void TakeChangedCells(List<ChangedCell> into)
    {
        into.Clear();
        if (++_changedGeneration == 0)
        {
            Array.Clear(_changedStamp);
            _changedGeneration = 1;
        }
        foreach (var change in _journal.Changes)
        {
            int slot = change.Index * 3 + (int)change.Layer;
            if (_changedStamp[slot] == _changedGeneration)
                continue;
            _changedStamp[slot] = _changedGeneration;
            byte cell = Cells(change.Layer)[change.Index];
            into.Add(new ChangedCell((int)change.Layer, X(change.Index), Y(change.Index), KindOf(cell), TurnsOf(cell) * 90));
        }
        _journal.Changes.Clear();
    }

    /// <summary>Whether a loose hand lies anywhere on the board.</summary>
    public bool CutHandExists()
    {
        for (int i = 0; i < _blockCells.Count; i++)
            if (KindOf(_element[_blockCells[i]]) == Kind.pushableHand)
                return true;
        return false;
    }

    /// <summary>The cell of a hand's base.</summary>
    public (int X, int Y) BaseOf(bool left)
    {
        var arm = ArmOf(left);
        return (X(arm.Cells[0]), Y(arm.Cells[0]));
    }

    /// <summary>Whether the hand's next step in <paramref name="direction"/> goes back to the cell it came from.</summary>
    public bool IsRetraction(bool left, Dir direction)
    {
        var arm = ArmOf(left);
        return arm.Count >= 2 && arm.Current + _offset[(int)direction] == arm.Cells[arm.Count - 2];
    }

    /// <summary>Length left of a hand.</summary>
    public int LengthOf(bool left) => ArmOf(left).Length;

    /// <summary>Steps of a hand, its base included.</summary>
    public int StepCount(bool left) => ArmOf(left).Count;

    /// <summary>One step of a hand's step list: its cell and the direction that entered it.</summary>
    public (int X, int Y, Dir Direction) StepOf(bool left, int index)
    {
        var arm = ArmOf(left);
        return (X(arm.Cells[index]), Y(arm.Cells[index]), arm.Dirs[index]);
    }

    /// <summary>The cell of a hand's hand tile.</summary>
    public (int X, int Y) HandCellOf(bool left)
    {
        var arm = ArmOf(left);
        return (X(arm.Current), Y(arm.Current));
    }

    private Arm ArmOf(bool left) => left ? _left : _right;

    /// <summary>A hand's push flags: whether its last push began with it, and whether it pushed the other hand's base.</summary>
    public (bool Originator, bool PushingArm) PushFlagsOf(bool left)
    {
        var arm = ArmOf(left);
        return (arm.Originator, arm.PushingArm);
    }
}
