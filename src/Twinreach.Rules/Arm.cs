namespace Twinreach.Board.Model;

/// <summary>A move direction: up, down, left, right, numbered as the game numbers a hand's start direction.</summary>
public enum Dir : byte { Up = 0, Down = 1, Left = 2, Right = 3 }

/// <summary>
/// One hand in the model: its step list (cells and the directions that entered them, base
/// first, hand last), its length left and the cell of its hand tile.
/// </summary>
internal sealed class Arm
{
    public Arm(bool left, HandStart setup, int baseCell)
    {
        Left = left;
        Start = setup.Direction;
        MaxLength = setup.MaxLength;
        Cells = new int[MaxLength + 2];
        Dirs = new Dir[MaxLength + 2];
        Cells[0] = baseCell;
    }

    public readonly bool Left;
    public readonly Dir Start;
    public readonly int MaxLength;
    public int[] Cells;
    public Dir[] Dirs;
    public int Count;
    public int Length;
    public int Current;
    public bool Originator, PushingArm;
    public Arm Other = null!;

    /// <summary>The routine letting this hand's cut arm fall away, while it runs.</summary>
    public CutRoutine? Cutting;

    public bool IsCutting => Cutting is { Done: false };

    public void Add(int cell, Dir dir)
    {
        if (Count == Cells.Length)
        {
            Array.Resize(ref Cells, Count * 2);
            Array.Resize(ref Dirs, Count * 2);
        }
        Cells[Count] = cell;
        Dirs[Count] = dir;
        Count++;
    }

    /// <summary>Makes room for <paramref name="count"/> steps, growing as <see cref="Add"/> does.</summary>
    public void Reserve(int count)
    {
        int size = Cells.Length;
        while (size < count)
            size *= 2;
        if (size == Cells.Length)
            return;
        Array.Resize(ref Cells, size);
        Array.Resize(ref Dirs, size);
    }

    /// <summary>No push under way: the flags a push sets are cleared once it is over or taken back.</summary>
    public void ResetPush() => Originator = PushingArm = false;

    public bool Holds(int cell)
    {
        for (int i = 0; i < Count; i++)
            if (Cells[i] == cell)
                return true;
        return false;
    }
}
