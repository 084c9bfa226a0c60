namespace Twinreach.Board.Model;

/// <summary>
/// What a model notes to take a move back, or to show what a move changed: every cell written
/// while it records, with the byte the cell held, and for a search's try the hands' counts (and,
/// once a try rewrites them, their steps), the buttons' pressed flags, the undo list's length and
/// the cell hash as the try began.
/// </summary>
internal sealed class SearchJournal
{
    public readonly record struct Change(BoardModel.Layer Layer, int Index, byte Before);

    public readonly List<Change> Changes = new();

    /// <summary>True while every written cell is noted: always while a scene shows the model, and during a search's try.</summary>
    public bool Recording;

    public readonly ArmCopy Left = new(), Right = new();
    public bool[] Pressed = Array.Empty<bool>();
    public int StackCountBefore;

    // The cell hash as the try began: taking a move back puts every cell back as it was, so the
    // hash need not be undone change by change.
    public ulong CellHashAtTry;

    // Set when a hand's steps below its count may have been written since the try began (a shift,
    // a cut's regrowth, a restore): a plain step only moves the count, and writes past it.
    public bool ArmsRewritten;

    public void Note(BoardModel.Layer layer, int index, byte before) => Changes.Add(new Change(layer, index, before));

    /// <summary>Keeps the hands' counts and the pressed flags of the position moves are tried from.</summary>
    public void Mark(Arm left, Arm right, bool[] pressed, int stackCount)
    {
        Left.CountsFrom(left);
        Right.CountsFrom(right);
        if (Pressed.Length != pressed.Length)
            Pressed = new bool[pressed.Length];
        pressed.CopyTo(Pressed, 0);
        StackCountBefore = stackCount;
    }

    /// <summary>A try begins: nothing noted yet.</summary>
    public void Begin(ulong cellHash)
    {
        Changes.Clear();
        Recording = true;
        CellHashAtTry = cellHash;
        ArmsRewritten = false;
    }

    /// <summary>
    /// A copy of one hand as the marked position held it: its counts always, its steps once a try
    /// rewrites them.
    /// </summary>
    internal sealed class ArmCopy
    {
        private int[] _cells = new int[8];
        private Dir[] _dirs = new Dir[8];
        private int _count, _length, _current;

        public int Count => _count;
        public int Length => _length;
        public int Current => _current;

        public void CountsFrom(Arm arm)
        {
            _count = arm.Count;
            _length = arm.Length;
            _current = arm.Current;
        }

        /// <summary>Copies the arm's first steps, as many as the count copied last.</summary>
        public void StepsFrom(Arm arm)
        {
            if (_cells.Length < _count)
            {
                _cells = new int[arm.Cells.Length];
                _dirs = new Dir[arm.Cells.Length];
            }
            // A hand has a few steps: a plain loop copies them sooner than a call to a block copy.
            for (int i = 0; i < _count; i++)
            {
                _cells[i] = arm.Cells[i];
                _dirs[i] = arm.Dirs[i];
            }
        }

        /// <summary>Puts back the count, length and hand cell alone, for an arm whose steps below the count were not written.</summary>
        public void CountsTo(Arm arm)
        {
            arm.Count = _count;
            arm.Length = _length;
            arm.Current = _current;
        }

        public void To(Arm arm)
        {
            var cells = arm.Cells;
            var dirs = arm.Dirs;
            for (int i = 0; i < _count; i++)
            {
                cells[i] = _cells[i];
                dirs[i] = _dirs[i];
            }
            arm.Count = _count;
            arm.Length = _length;
            arm.Current = _current;
        }
    }
}
