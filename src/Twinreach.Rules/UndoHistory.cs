namespace Twinreach.Board.Model;

/// <summary>
/// The undo and redo lists of a model: a snapshot after every move, undo and restart, each an
/// encoded position in a reusable buffer; and what redo can bring back, the next one last. Each
/// hand takes one snapshot when it starts, so the undo list begins with two entries; the second,
/// with both hands placed, is the level's initial state. A model a scene shows keeps both lists as
/// states too, which the scene can hold on to; the state of a snapshot pushed by a move is made
/// the first time the lists are read, so a move nobody reads the lists after makes none. A search
/// keeps no copies above the start.
/// </summary>
internal sealed class UndoHistory
{
    // A search never undoes: of the list it needs only the count and the two start entries, which
    // a forced restart goes back to. Above them it keeps this empty entry instead of a copy.
    private static readonly BoardModel.StateBuffer s_notKept = new();

    private readonly List<BoardModel.StateBuffer> _stack = new();
    private readonly List<BoardModel.StateBuffer> _redo = new();
    private readonly Stack<BoardModel.StateBuffer> _free = new();
    private List<BoardState>? _keptStack, _keptRedo;
    private byte[]? _first;

    /// <summary>Snapshots on the undo list, the two the hands took when they started included.</summary>
    public int Count => _stack.Count;

    public int RedoCount => _redo.Count;

    public BoardModel.StateBuffer this[int index] => _stack[index];

    public BoardModel.StateBuffer Newest => _stack[^1];

    /// <summary>Whether the start entries may differ from the level's first two snapshots.</summary>
    public bool StartEntriesDirty { get; set; } = true;

    /// <summary>Set when a snapshot was pushed or one of the two start entries dropped; a search's try reads and clears it.</summary>
    public bool StartEntriesTouched { get; set; }

    public IReadOnlyList<BoardState> KeptSnapshots => Filled(_keptStack, _stack);

    public IReadOnlyList<BoardState> KeptRedo => Filled(_keptRedo, _redo);

    // A kept list holds null for a snapshot whose state nobody has read yet; its buffer, which
    // stays with it on either list and is not written again while it is there, makes it now.
    private static List<BoardState> Filled(List<BoardState>? kept, List<BoardModel.StateBuffer> buffers)
    {
        if (kept is null)
            throw new InvalidOperationException("The model is not presented.");
        for (int i = 0; i < kept.Count; i++)
            kept[i] ??= new BoardState(buffers[i].Span);
        return kept;
    }

    /// <summary>From now on both lists are kept as states too.</summary>
    public void StartKeeping()
    {
        _keptStack = _stack.Select(b => new BoardState(b.Span)).ToList();
        _keptRedo = _redo.Select(b => new BoardState(b.Span)).ToList();
    }

    /// <summary>Notes the level's first snapshot, which a search puts back beneath the start.</summary>
    public void KeepFirst() => _first = _stack[0].Span.ToArray();

    public BoardModel.StateBuffer Rent() => _free.Count > 0 ? _free.Pop() : new BoardModel.StateBuffer();

    /// <summary>Makes <paramref name="snapshots"/> buffers and room on both lists now, so as many moves take no new memory.</summary>
    public void Reserve(int snapshots)
    {
        _stack.EnsureCapacity(snapshots);
        _redo.EnsureCapacity(snapshots);
        _keptStack?.EnsureCapacity(snapshots);
        _keptRedo?.EnsureCapacity(snapshots);
        _free.EnsureCapacity(snapshots);
        int length = _stack.Count > 0 ? _stack[^1].Length : 0;
        while (_free.Count + _stack.Count < snapshots)
        {
            var buffer = new BoardModel.StateBuffer();
            buffer.Reserve(length);
            buffer.Length = 0;
            _free.Push(buffer);
        }
    }

    public void Return(BoardModel.StateBuffer buffer) => _free.Push(buffer);

    /// <summary>Pushes an encoded position.</summary>
    public void Push(BoardModel.StateBuffer buffer)
    {
        StartEntriesTouched = StartEntriesDirty = true;
        _stack.Add(buffer);
        _keptStack?.Add(null!);
    }

    /// <summary>A search's snapshot above the start: counted, never kept.</summary>
    public void PushNotKept() => _stack.Add(s_notKept);

    /// <summary>Drops the newest snapshot without keeping it for redo.</summary>
    public void DropNewest()
    {
        if (_stack.Count == 0)
            return;
        if (_stack.Count <= 2)
            StartEntriesTouched = StartEntriesDirty = true;
        if (!ReferenceEquals(_stack[^1], s_notKept))
            Return(_stack[^1]);
        _stack.RemoveAt(_stack.Count - 1);
        _keptStack?.RemoveAt(_keptStack.Count - 1);
    }

    /// <summary>Takes the newest snapshot off for undo or restart, keeping it for redo (a search keeps none).</summary>
    public void UndoNewest(bool searching)
    {
        if (searching || _stack.Count == 0 || ReferenceEquals(_stack[^1], s_notKept))
        {
            DropNewest();
            return;
        }
        _redo.Add(_stack[^1]);
        _stack.RemoveAt(_stack.Count - 1);
        if (_keptStack is null)
            return;
        _keptRedo!.Add(_keptStack[^1]);
        _keptStack.RemoveAt(_keptStack.Count - 1);
    }

    /// <summary>Puts the next snapshot redo brings back on the undo list, and returns it.</summary>
    public BoardModel.StateBuffer RedoNewest()
    {
        var buffer = _redo[^1];
        _redo.RemoveAt(_redo.Count - 1);
        _stack.Add(buffer);
        if (_keptStack is not null)
        {
            _keptStack.Add(_keptRedo![^1]);
            _keptRedo.RemoveAt(_keptRedo.Count - 1);
        }
        return buffer;
    }

    public void ClearRedo()
    {
        if (_redo.Count == 0)
            return;
        foreach (var buffer in _redo)
            Return(buffer);
        _redo.Clear();
        _keptRedo?.Clear();
    }

    /// <summary>
    /// Leaves the level's two start entries alone on the list and nothing to redo: where play or
    /// a search starts from a position.
    /// </summary>
    public void ResetToStart(ReadOnlySpan<byte> initial, bool searching)
    {
        ClearRedo();
        // A move of the last search may have replaced the start entries (a cut with nothing to
        // wait for replaces the newest snapshot, the start itself on a level's first move).
        while (_stack.Count > 2)
            DropNewest();
        while (_stack.Count < 2)
            _stack.Add(Rent());
        if (StartEntriesDirty || !searching)
        {
            Reset(_stack[0], _first!);
            Reset(_stack[1], initial);
            StartEntriesDirty = false;
        }
    }

    /// <summary>Puts the list back to <paramref name="count"/> entries after a search's try, which kept none above the start.</summary>
    public void TruncateTo(int count)
    {
        while (_stack.Count > count)
            DropNewest();
        while (_stack.Count < count)
            _stack.Add(s_notKept);
    }

    private static void Reset(BoardModel.StateBuffer buffer, ReadOnlySpan<byte> state)
    {
        if (!buffer.Span.SequenceEqual(state))
            state.CopyTo(buffer.Reserve(state.Length));
    }
}
