using Twinreach.Board.Model;
using Twinreach.Content;

namespace Twinreach.Tools;

/// <summary>
/// Every position a level can reach from a start, with the moves between them and, for each, the
/// fewest moves left to the handshake (or none: a dead position, from which the hands can never
/// meet). Positions are numbered in the order a breadth-first walk meets them, the start first, so
/// a position's number never comes before any position closer to the start. A move that shakes
/// hands leads to <see cref="Goal"/> rather than to a position. Moves with a cut count as one move
/// whose outcome is the board after the arm has fallen, as in the solver.
/// <para>
/// Positions are told apart by a 64-bit hash (see <see cref="Solver"/>); each costs about 40 bytes,
/// more when <c>keepStates</c> keeps their encoded boards too.
/// </para>
/// </summary>
public sealed class StateGraph
{
    /// <summary>The target of a move that shakes hands.</summary>
    public const int Goal = -1;

    /// <summary>The eight moves in the order the graph lists them: as replay tokens.</summary>
    public const string MoveTokens = "wasdijkl";

    private static readonly (bool Left, Dir Direction)[] s_moves =
    {
        (true, Dir.Up), (true, Dir.Left), (true, Dir.Down), (true, Dir.Right),
        (false, Dir.Up), (false, Dir.Left), (false, Dir.Down), (false, Dir.Right),
    };

    private readonly BoardModel _model;
    private ulong[] _keys = new ulong[1 << 12];
    private int[] _slotIds = new int[1 << 12];
    private int[] _offsets = new int[1025];
    private int[] _targets = new int[4096];
    private byte[] _moves = new byte[4096];
    private int _edges;
    private int[] _depth = new int[1024];
    private int[] _distance = Array.Empty<int>();
    private byte[]? _stateBytes;
    private int[]? _stateStarts;
    private long _stateUsed;
    // The most bytes the walk may hold at once, the frontiers and the distance pass's tables
    // included; a table is grown only when the old one and the new one fit beside each other.
    private long _maxBytes = long.MaxValue;
    private Frontier? _current, _next;

    /// <summary>Thrown inside the walk when the next table would not fit its memory bound.</summary>
    private sealed class OutOfRoom : Exception;

    private StateGraph(BoardModel model) => _model = model;

    public int Count { get; private set; }

    /// <summary>False when the walk stopped at its limit (or was cancelled) before it had met every position.</summary>
    public bool Complete { get; private set; }

    /// <summary>True when the walk stopped because its next table would have gone past its memory bound.</summary>
    public bool MemoryReached { get; private set; }

    /// <summary>The most bytes the walk's tables held at once, the old and new table of a growth together.</summary>
    public long PeakBytes { get; private set; }

    public int EdgeCount => _edges;

    /// <summary>Fewest moves from the start to the handshake; -1 when the hands can never meet.</summary>
    public int Par => Count == 0 ? -1 : _distance[0];

    /// <summary>Positions from which the hands can never meet.</summary>
    public int DeadCount { get; private set; }

    /// <summary>Bytes the graph holds.</summary>
    public long Bytes => _keys.Length * 12L + _offsets.Length * 4L + _targets.Length * 5L + _depth.Length * 8L
        + (_stateBytes?.LongLength ?? 0) + (_stateStarts?.LongLength ?? 0) * 4;

    /// <summary>
    /// Walks every position reachable from <paramref name="from"/> (the level's start when null),
    /// up to <paramref name="maxStates"/> positions and <paramref name="maxBytes"/> bytes held, and
    /// works out every position's distance to the handshake. A walk that reaches either bound stops
    /// there, incomplete; one stopped by the memory bound works out no distances at all (an
    /// incomplete graph's distances are never read).
    /// </summary>
    public static StateGraph Explore(LevelData level, BoardState? from = null, int maxStates = 5_000_000, bool allowCuts = true,
        bool keepStates = false, long maxBytes = long.MaxValue, CancellationToken cancel = default)
    {
        var graph = new StateGraph(new BoardModel(level)) { _maxBytes = maxBytes };
        if (keepStates)
        {
            graph._stateBytes = new byte[1 << 16];
            graph._stateStarts = new int[1025];
        }
        try
        {
            graph.Walk(from ?? graph._model.Initial, maxStates, allowCuts, cancel);
            // The frontiers are done with, but still in memory until a collection.
            graph._outgrown += (graph._current?.Bytes ?? 0) + (graph._next?.Bytes ?? 0);
            graph._current = graph._next = null;
            graph.Distances(cancel);
        }
        catch (OutOfRoom)
        {
            graph.Complete = false;
            graph.MemoryReached = true;
            graph._current = graph._next = null;
        }
        return graph;
    }

    // The tables held now, and every table a growth left behind: those go back to the system only
    // with a collection, which nothing here waits for, so they count against the bound until the walk ends.
    private long Held => Bytes + (_current?.Bytes ?? 0) + (_next?.Bytes ?? 0) + _outgrown;
    private long _outgrown;

    /// <summary>
    /// Room for a new table of <paramref name="extra"/> bytes beside what the walk holds, or the
    /// walk ends; the table it replaces (<paramref name="replaced"/> bytes) is counted as left behind.
    /// </summary>
    private void Reserve(long extra, long replaced = 0)
    {
        long total = Held + extra;
        if (total > _maxBytes)
            throw new OutOfRoom();
        PeakBytes = Math.Max(PeakBytes, total);
        _outgrown += replaced;
    }

    /// <summary>The moves out of <paramref name="id"/>: where each leads (a position, or <see cref="Goal"/>).</summary>
    public ReadOnlySpan<int> Successors(int id) => _targets.AsSpan(_offsets[id], _offsets[id + 1] - _offsets[id]);

    /// <summary>Which move each successor of <paramref name="id"/> takes, as an index into <see cref="MoveTokens"/>.</summary>
    public ReadOnlySpan<byte> SuccessorMoves(int id) => _moves.AsSpan(_offsets[id], _offsets[id + 1] - _offsets[id]);

    /// <summary>Fewest moves from the start to <paramref name="id"/>.</summary>
    public int Depth(int id) => _depth[id];

    /// <summary>Fewest moves from <paramref name="id"/> to the handshake; -1 for a dead position.</summary>
    public int DistanceToGoal(int id) => _distance[id];

    /// <summary>The encoded board of <paramref name="id"/>, when the graph keeps them.</summary>
    public BoardState StateAt(int id)
    {
        if (_stateBytes is null || _stateStarts is null)
            throw new InvalidOperationException("this graph was explored without keepStates");
        return new BoardState(_stateBytes.AsSpan(_stateStarts[id], _stateStarts[id + 1] - _stateStarts[id]));
    }

    /// <summary>
    /// The number of <paramref name="position"/> in the graph, or -1 when the walk never met it.
    /// <paramref name="model"/> is a model of the same level, the caller's own: the graph's model
    /// is the walker's, and a finished graph is only ever read, so any number of threads may look
    /// positions up in it at once.
    /// </summary>
    public int Find(BoardState position, BoardModel model)
    {
        model.SearchFrom(position.Bytes);
        return Lookup(model.PositionHash);
    }

    /// <summary>
    /// The first move, in the order of <see cref="MoveTokens"/>, of a shortest way from
    /// <paramref name="id"/> to the handshake; null from a dead position.
    /// </summary>
    public char? NextMove(int id)
    {
        int distance = _distance[id];
        if (distance <= 0)
            return null;
        var targets = Successors(id);
        var moves = SuccessorMoves(id);
        char? best = null;
        int bestMove = int.MaxValue;
        for (int i = 0; i < targets.Length; i++)
        {
            bool onTheWay = targets[i] == Goal ? distance == 1 : _distance[targets[i]] == distance - 1;
            if (onTheWay && moves[i] < bestMove)
            {
                bestMove = moves[i];
                best = MoveTokens[moves[i]];
            }
        }
        return best;
    }

    private void Walk(BoardState start, int maxStates, bool allowCuts, CancellationToken cancel)
    {
        var buffer = new BoardModel.StateBuffer();
        var current = _current = new Frontier();
        var next = _next = new Frontier();
        _model.SearchFrom(start.Bytes);
        Insert(_model.PositionHash, 0);
        Count = 1;
        KeepState(start.Bytes);
        current.Add(start.Bytes, 0);
        int depth = 0;
        Complete = true;

        while (current.Count > 0)
        {
            for (int s = 0; s < current.Count; s++)
            {
                int id = current.Id(s);
                var state = current.State(s);
                if (cancel.IsCancellationRequested)
                {
                    Complete = false;
                    Seal(id);
                    return;
                }
                _model.SearchFrom(state);
                _model.MarkTryPosition();
                for (int m = 0; m < s_moves.Length; m++)
                {
                    _model.BeginTry();
                    if (!_model.TryMove(s_moves[m].Left, s_moves[m].Direction))
                    {
                        _model.TakeBackRefused();
                        continue;
                    }
                    if (!_model.IsSettled)
                        _model.Settle();
                    if (_model.CutsThisMove > 0 && !allowCuts)
                    {
                        TakeBack(state);
                        continue;
                    }
                    if (_model.Solved)
                    {
                        AddEdge(Goal, m);
                        TakeBack(state);
                        continue;
                    }
                    ulong hash = _model.PositionHash;
                    int target = Lookup(hash);
                    if (target < 0)
                    {
                        if (Count >= maxStates)
                        {
                            // Out of room: the walk ends here, with this position's moves so far.
                            Complete = false;
                            TakeBack(state);
                            Seal(id);
                            return;
                        }
                        target = Count++;
                        Insert(hash, target);
                        GrowPerPosition();
                        _depth[target] = depth + 1;
                        _model.Encode(buffer);
                        KeepState(buffer.Span);
                        if (next.GrowthFor(buffer.Span.Length) is > 0 and var growth)
                            Reserve(growth, growth / 2);
                        next.Add(buffer.Span, target);
                    }
                    AddEdge(target, m);
                    TakeBack(state);
                }
                Seal(id);
            }
            (current, next) = (next, current);
            next.Clear();
            depth++;
        }
    }

    private void TakeBack(ReadOnlySpan<byte> state)
    {
        if (_model.TakeBack())
            return;
        _model.SearchFrom(state);
        _model.MarkTryPosition();
    }

    // Positions are expanded in number order, so each one's moves follow the last one's.
    private int _sealed;

    private void Seal(int id)
    {
        while (_sealed <= id)
        {
            _sealed++;
            if (_sealed >= _offsets.Length)
            {
                Reserve(_offsets.Length * 8L, _offsets.Length * 4L);
                Array.Resize(ref _offsets, _offsets.Length * 2);
            }
            _offsets[_sealed] = _edges;
        }
    }

    private void AddEdge(int target, int move)
    {
        if (_edges == _targets.Length)
        {
            Reserve(_edges * 10L, _edges * 5L);
            Array.Resize(ref _targets, _edges * 2);
            Array.Resize(ref _moves, _edges * 2);
        }
        _targets[_edges] = target;
        _moves[_edges] = (byte)move;
        _edges++;
    }

    private void GrowPerPosition()
    {
        if (Count > _depth.Length)
        {
            Reserve(_depth.Length * 8L, _depth.Length * 4L);
            Array.Resize(ref _depth, _depth.Length * 2);
        }
    }

    private void KeepState(ReadOnlySpan<byte> state)
    {
        if (_stateBytes is null || _stateStarts is null)
            return;
        int index = Count - 1;
        if (index + 2 > _stateStarts.Length)
        {
            Reserve(_stateStarts.Length * 8L, _stateStarts.Length * 4L);
            Array.Resize(ref _stateStarts, _stateStarts.Length * 2);
        }
        if (_stateUsed + state.Length > _stateBytes.Length)
        {
            int size = (int)Math.Min(int.MaxValue - 64, Math.Max(_stateBytes.Length * 2L, _stateUsed + state.Length));
            Reserve(size, _stateBytes.Length);
            Array.Resize(ref _stateBytes, size);
        }
        state.CopyTo(_stateBytes.AsSpan((int)_stateUsed));
        _stateStarts[index] = (int)_stateUsed;
        _stateUsed += state.Length;
        _stateStarts[index + 1] = (int)_stateUsed;
    }

    /// <summary>Distances to the handshake, walking the moves backwards from every move that shakes hands.</summary>
    private void Distances(CancellationToken cancel)
    {
        // Positions the walk did not expand (past its limit) have no moves listed.
        Seal(Count - 1);
        int n = Count;
        // The pass's own tables: the moves into each position and where they come from, the
        // distances and the queue.
        Reserve(16L * n + 4L * Math.Max(1, _edges) + 4);
        var incoming = new int[n + 1];
        for (int e = 0; e < _edges; e++)
            if (_targets[e] >= 0)
                incoming[_targets[e] + 1]++;
        for (int i = 0; i < n; i++)
            incoming[i + 1] += incoming[i];
        var sources = new int[Math.Max(1, incoming[n])];
        var fill = incoming.AsSpan(0, n).ToArray();
        for (int id = 0; id < n; id++)
            for (int e = _offsets[id]; e < _offsets[id + 1]; e++)
                if (_targets[e] >= 0)
                    sources[fill[_targets[e]]++] = id;

        _distance = new int[n];
        Array.Fill(_distance, -1);
        var queue = new int[n];
        int head = 0, tail = 0;
        for (int id = 0; id < n; id++)
            for (int e = _offsets[id]; e < _offsets[id + 1]; e++)
                if (_targets[e] == Goal && _distance[id] < 0)
                {
                    _distance[id] = 1;
                    queue[tail++] = id;
                }
        while (head < tail)
        {
            // A walk cancelled here leaves an incomplete graph: its distances are never read.
            if ((head & 0xFFFF) == 0 && cancel.IsCancellationRequested)
            {
                Complete = false;
                break;
            }
            int id = queue[head++];
            for (int s = incoming[id]; s < incoming[id + 1]; s++)
            {
                int from = sources[s];
                if (_distance[from] < 0)
                {
                    _distance[from] = _distance[id] + 1;
                    queue[tail++] = from;
                }
            }
        }
        DeadCount = n - tail;
    }

    private int Lookup(ulong hash)
    {
        if (hash == 0)
            hash = 1;
        int mask = _keys.Length - 1;
        for (int at = (int)(hash ^ (hash >> 32)) & mask; ; at = (at + 1) & mask)
        {
            if (_keys[at] == hash)
                return _slotIds[at];
            if (_keys[at] == 0)
                return -1;
        }
    }

    private void Insert(ulong hash, int id)
    {
        if (hash == 0)
            hash = 1;
        if ((Count + 1) * 2 > _keys.Length)
        {
            Reserve(_keys.Length * 24L, _keys.Length * 12L);
            var keys = _keys;
            var ids = _slotIds;
            _keys = new ulong[keys.Length * 2];
            _slotIds = new int[keys.Length * 2];
            for (int i = 0; i < keys.Length; i++)
                if (keys[i] != 0)
                    Place(keys[i], ids[i]);
        }
        Place(hash, id);
    }

    private void Place(ulong hash, int id)
    {
        int mask = _keys.Length - 1;
        int at = (int)(hash ^ (hash >> 32)) & mask;
        while (_keys[at] != 0)
            at = (at + 1) & mask;
        _keys[at] = hash;
        _slotIds[at] = id;
    }
}
