using System.Buffers.Binary;

namespace Twinreach.Board.Model;

// A position in bytes, and the board as the game's layers and hands show it.
//
// The bytes: for each hand (left, right) its step count, length left, hand cell and base cell,
// then the directions of its steps after the base, four to a byte (each step's cell is the one
// before plus its direction, so the cells need not be stored); then the hand layer, a byte for
// each step's cell; then the blocks of the element layer as (cell, kind and rotation) in
// ascending cell order; then one byte for each button and door cell; then the buttons' pressed
// flags as bits.
// Walls never move, so they are not stored.
public sealed partial class BoardModel
{
    internal void Encode(StateBuffer buffer)
    {
        int size = 2 * (4 + 2 * CellBytes) + (_left.Count + _right.Count + 6) / 4 + 4 + _left.Count + _right.Count
            + (_handCells.Count + _blockCells.Count) * (CellBytes + 1) + _buttons.LayerCells.Length + (_buttons.Pressed.Length + 7) / 8;
        var bytes = buffer.Reserve(size);
        int at = 0;
        at = EncodeArm(_left, bytes, at);
        at = EncodeArm(_right, bytes, at);
        at = EncodeHandLayer(bytes, at);
        at = EncodeCells(_blockCells, _element, bytes, at);
        foreach (int cell in _buttons.LayerCells)
            bytes[at++] = _button[cell];
        for (int b = 0; b < _buttons.Pressed.Length; b += 8)
        {
            int bits = 0;
            for (int k = 0; k < 8 && b + k < _buttons.Pressed.Length; k++)
                if (_buttons.Pressed[b + k])
                    bits |= 1 << k;
            bytes[at++] = (byte)bits;
        }
        buffer.Length = at;
    }

    private int EncodeArm(Arm arm, Span<byte> bytes, int at)
    {
        BinaryPrimitives.WriteUInt16LittleEndian(bytes[at..], (ushort)arm.Count);
        BinaryPrimitives.WriteInt16LittleEndian(bytes[(at + 2)..], (short)arm.Length);
        at += 4;
        at = WriteCell(bytes, at, arm.Current);
        at = WriteCell(bytes, at, arm.Cells[0]);
        int packed = 0, inByte = 0;
        for (int i = 1; i < arm.Count; i++)
        {
            if (arm.Cells[i] != arm.Cells[i - 1] + _offset[(int)arm.Dirs[i]])
                throw new InvalidOperationException("A hand's step list must be a path from its base, one cell a step.");
            packed |= (int)arm.Dirs[i] << (2 * inByte);
            if (++inByte == 4)
            {
                bytes[at++] = (byte)packed;
                packed = inByte = 0;
            }
        }
        if (inByte > 0)
            bytes[at++] = (byte)packed;
        return at;
    }

    // The hand layer holds the hands' bodies, so it is stored as one byte for each step of each
    // hand, in step order; a cell no step covers (none in play, but a restored board may hold
    // one) follows as (cell, byte), in ascending order.
    private int EncodeHandLayer(Span<byte> bytes, int at)
    {
        int covered = 0;
        NextMark();
        foreach (var arm in (ReadOnlySpan<Arm>)[_left, _right])
        {
            for (int i = 0; i < arm.Count; i++)
            {
                int cell = arm.Cells[i];
                bytes[at++] = _hand[cell];
                if (_hand[cell] != 0 && _mark[cell] != _markGeneration)
                {
                    _mark[cell] = _markGeneration;
                    covered++;
                }
            }
        }
        int extras = _handCells.Count - covered;
        BinaryPrimitives.WriteUInt16LittleEndian(bytes[at..], (ushort)extras);
        at += 2;
        if (extras == 0)
            return at;
        Span<int> sorted = _handCells.Count <= 512 ? stackalloc int[_handCells.Count] : new int[_handCells.Count];
        _handCells.Sorted(sorted);
        foreach (int cell in sorted)
        {
            if (_mark[cell] == _markGeneration)
                continue;
            at = WriteCell(bytes, at, cell);
            bytes[at++] = _hand[cell];
        }
        return at;
    }

    // Decoding writes only the cells that differ from what the board holds: a search decodes
    // positions one after another, and neighbours in its frontier share most of their cells.
    private void DecodeHandLayer(ReadOnlySpan<byte> bytes, ref int at, bool mixHash)
    {
        // Locals rather than fields and the ref: the loops below then keep them in registers.
        var marks = _mark;
        var hand = _hand;
        int mark = NextMark();
        int start = at;
        int steps = _left.Count + _right.Count;
        foreach (var arm in (ReadOnlySpan<Arm>)[_left, _right])
        {
            var armCells = arm.Cells;
            for (int i = 0; i < arm.Count; i++)
                marks[armCells[i]] = mark;
        }
        int pos = start + steps;
        int extras = BinaryPrimitives.ReadUInt16LittleEndian(bytes[pos..]);
        pos += 2;
        for (int i = 0; i < extras; i++, pos++)
            marks[ReadCell(bytes, ref pos)] = mark;
        ClearUnmarked(_handCells, Layer.Hand, mark, mixHash);

        pos = start;
        foreach (var arm in (ReadOnlySpan<Arm>)[_left, _right])
        {
            var armCells = arm.Cells;
            for (int i = 0; i < arm.Count; i++)
            {
                byte cell = bytes[pos++];
                if (hand[armCells[i]] != cell)
                    SetCell(Layer.Hand, armCells[i], cell, mixHash);
            }
        }
        pos += 2;
        for (int i = 0; i < extras; i++)
        {
            int index = ReadCell(bytes, ref pos);
            byte cell = bytes[pos++];
            if (hand[index] != cell)
                SetCell(Layer.Hand, index, cell, mixHash);
        }
        at = pos;
    }

    /// <summary>Empties every cell of <paramref name="set"/> not marked with <paramref name="mark"/>.</summary>
    private void ClearUnmarked(CellSet set, Layer layer, int mark, bool mixHash)
    {
        // Backwards: removing a cell moves the set's last one into its place, already visited.
        for (int k = set.Count - 1; k >= 0; k--)
        {
            int cell = set[k];
            if (_mark[cell] != mark)
                SetCell(layer, cell, 0, mixHash);
        }
    }

    private int NextMark()
    {
        if (++_markGeneration == 0)
        {
            Array.Clear(_mark);
            _markGeneration = 1;
        }
        return _markGeneration;
    }

    private int EncodeCells(CellSet set, byte[] layer, Span<byte> bytes, int at)
    {
        int count = set.Count;
        BinaryPrimitives.WriteUInt16LittleEndian(bytes[at..], (ushort)count);
        at += 2;
        // Most levels have a block or none: nothing to sort.
        if (count <= 1)
        {
            if (count == 1)
            {
                at = WriteCell(bytes, at, set[0]);
                bytes[at++] = layer[set[0]];
            }
            return at;
        }
        Span<int> sorted = count <= 512 ? stackalloc int[count] : new int[count];
        set.Sorted(sorted);
        foreach (int cell in sorted)
        {
            at = WriteCell(bytes, at, cell);
            bytes[at++] = layer[cell];
        }
        return at;
    }

    private int WriteCell(Span<byte> bytes, int at, int cell)
    {
        bytes[at] = (byte)cell;
        bytes[at + 1] = (byte)(cell >> 8);
        if (CellBytes == 3)
            bytes[at + 2] = (byte)(cell >> 16);
        return at + CellBytes;
    }

    private int ReadCell(ReadOnlySpan<byte> bytes, ref int at)
    {
        int cell = bytes[at] | bytes[at + 1] << 8;
        if (CellBytes == 3)
            cell |= bytes[at + 2] << 16;
        at += CellBytes;
        return cell;
    }

    /// <summary>Puts an encoded position on the board: both hands, the hand layer, the blocks, buttons and doors.</summary>
    internal void Decode(ReadOnlySpan<byte> bytes, bool mixHash = true)
    {
        int at = 0;
        DecodeArm(_left, bytes, ref at);
        DecodeArm(_right, bytes, ref at);
        DecodeHandLayer(bytes, ref at, mixHash);
        DecodeCells(_blockCells, Layer.Element, bytes, ref at, mixHash);
        foreach (int cell in _buttons.LayerCells)
        {
            byte value = bytes[at++];
            if (_button[cell] != value)
                SetCell(Layer.Button, cell, value, mixHash);
        }
        for (int b = 0; b < _buttons.Pressed.Length; b += 8)
        {
            int bits = bytes[at++];
            for (int k = 0; k < 8 && b + k < _buttons.Pressed.Length; k++)
                _buttons.Pressed[b + k] = (bits & (1 << k)) != 0;
        }
    }

    private void DecodeArm(Arm arm, ReadOnlySpan<byte> bytes, ref int at)
    {
        int count = BinaryPrimitives.ReadUInt16LittleEndian(bytes[at..]);
        arm.Length = BinaryPrimitives.ReadInt16LittleEndian(bytes[(at + 2)..]);
        at += 4;
        arm.Current = ReadCell(bytes, ref at);
        int baseCell = ReadCell(bytes, ref at);
        RewritingArms();
        arm.Count = 0;
        arm.Add(baseCell, arm.Start);
        arm.Reserve(Math.Max(count, 1));
        // The steps written straight into the arm's arrays, the cell carried along in a local.
        var cells = arm.Cells;
        var dirs = arm.Dirs;
        int cell = baseCell;
        for (int i = 1; i < count; i += 4)
        {
            int packed = bytes[at++];
            for (int k = 0; k < 4 && i + k < count; k++)
            {
                var dir = (Dir)((packed >> (2 * k)) & 3);
                cell += _offset[(int)dir];
                cells[i + k] = cell;
                dirs[i + k] = dir;
            }
        }
        arm.Count = Math.Max(count, 1);
    }

    private void DecodeCells(CellSet set, Layer layer, ReadOnlySpan<byte> bytes, ref int at, bool mixHash)
    {
        var cells = Cells(layer);
        var marks = _mark;
        int mark = NextMark();
        int count = BinaryPrimitives.ReadUInt16LittleEndian(bytes[at..]);
        int start = at + 2, pos = start;
        for (int i = 0; i < count; i++, pos++)
            marks[ReadCell(bytes, ref pos)] = mark;
        ClearUnmarked(set, layer, mark, mixHash);
        pos = start;
        for (int i = 0; i < count; i++)
        {
            int index = ReadCell(bytes, ref pos);
            byte cell = bytes[pos++];
            if (cells[index] != cell)
                SetCell(layer, index, cell, mixHash);
        }
        at = pos;
    }

    // ----- the board as the game shows it -----

    /// <summary>One occupied cell of a layer: the level's cell, the kind and the rotation in degrees.</summary>
    public readonly record struct CellView(int X, int Y, Kind Kind, int Degrees);

    /// <summary>One hand: its cell, its length left, and its step list as (x, y, direction), base first.</summary>
    public sealed record HandView(int X, int Y, int Length, IReadOnlyList<(int X, int Y, Dir Direction)> Steps);

    /// <summary>The occupied cells of a layer ("hand", "element" or "button"), x ascending, then y.</summary>
    public IReadOnlyList<CellView> LayerCells(string layer)
    {
        var cells = layer switch
        {
            "hand" => _hand,
            "element" => _element,
            "button" => _button,
            _ => throw new ArgumentException($"no layer '{layer}'", nameof(layer)),
        };
        var views = new List<CellView>();
        for (int index = 0; index < cells.Length; index++)
            if (cells[index] != 0 && Visible(index))
                views.Add(new CellView(X(index), Y(index), KindOf(cells[index]), TurnsOf(cells[index]) * 90));
        views.Sort((a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));
        return views;
    }

    /// <summary>The kind on the button layer at a cell of the level (doors and buttons), without a scan of the layer.</summary>
    public Kind ButtonLayerKindAt(int x, int y)
    {
        int index = Index(x, y);
        return index >= 0 && index < _button.Length && Visible(index) ? KindOf(_button[index]) : Kind.None;
    }

    public HandView Hand(bool left)
    {
        var arm = left ? _left : _right;
        var steps = new List<(int, int, Dir)>(arm.Count);
        for (int i = 0; i < arm.Count; i++)
            steps.Add((X(arm.Cells[i]), Y(arm.Cells[i]), arm.Dirs[i]));
        return new HandView(X(arm.Current), Y(arm.Current), arm.Length, steps);
    }

    /// <summary>Each button's pressed flag, in the level's order.</summary>
    public IReadOnlyList<bool> Pressed => _buttons.Pressed;
}
