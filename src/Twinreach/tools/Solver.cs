using System.Text;
using Twinreach.Board;
using Twinreach.Board.Model;
using Twinreach.Content;

namespace Twinreach.Tools;

/// <summary>
/// The outcome of a search: the shortest solution as move tokens (<see cref="Solution"/>, one a
/// move), the same moves with the waits a player needs while a cut arm falls away
/// (<see cref="Replayable"/>, which the replay plays to the handshake), or null when there is none.
/// </summary>
public sealed record SolveResult(string? Solution, int StatesExplored, bool GaveUp, bool UsesCut)
{
    public string? Replayable { get; init; } = Solution;

    /// <summary>Bytes the search held at its largest: the positions seen and the two frontiers.</summary>
    public long PeakBytes { get; init; }
}

/// <summary>
/// Finds the fewest moves that solve a level, breadth first over distinct positions of the rules
/// model. A move with a cut counts as one move whose outcome is the board after the arm has fallen
/// away. Undo and restart are not moves. The search keeps, for every position it has seen, only a
/// 64-bit hash of it and the move that reached it; the positions themselves are kept for the
/// frontier alone. (Two positions sharing a hash would make the later one look seen; with 64 bits
/// and millions of positions the chance is below one in a million.)
/// </summary>
public sealed partial class Solver : IDisposable
{
    private static readonly (char Token, bool Left, Dir Direction)[] s_moves =
    {
        ('w', true, Dir.Up), ('a', true, Dir.Left), ('s', true, Dir.Down), ('d', true, Dir.Right),
        ('i', false, Dir.Up), ('j', false, Dir.Left), ('k', false, Dir.Down), ('l', false, Dir.Right),
    };

    // For each move, the move that steps the same hand the opposite way.
    private static readonly byte[] s_opposite = [2, 3, 0, 1, 6, 7, 4, 5];

    private readonly BoardModel _model;
    private readonly BoardModel.StateBuffer _buffer = new();
    private readonly HashSet64 _seen = new();
    private readonly GrowList<int> _parents = new();
    private readonly GrowList<byte> _moves = new();
    private readonly GrowList<bool> _cuts = new();
    private Frontier _current = new(), _next = new();

    public Solver(LevelData data)
    {
        Data = data;
        _model = new BoardModel(data);
    }

    public LevelData Data { get; }

    /// <summary>The most a search may hold before it gives up: 1 GiB unless set.</summary>
    public const long DefaultMaxBytes = 1L << 30;

    /// <summary>The memory bound of every search of this solver, beside its bound on positions.</summary>
    public long MaxBytes { get; set; } = DefaultMaxBytes;

    /// <summary>The position a snapshot of the game's undo stack holds.</summary>
    public static BoardState StateOf(Snapshot snapshot) => snapshot.State;

    /// <summary>This solver's own model, for looking its positions up in a level's graph between searches.</summary>
    internal BoardModel LookupModel => _model;

    /// <summary>The level's start as the model holds it.</summary>
    public BoardState Start => _model.Initial;

    /// <summary>Searches for the shortest solution, looking at no more than <paramref name="maxStates"/> positions.</summary>
    public SolveResult Solve(bool allowCuts = true, int maxStates = 2_000_000) => Solve((BoardState?)null, allowCuts, maxStates, CancellationToken.None);

    /// <summary>Searches from a snapshot of a game in progress, as the game's undo stack holds it.</summary>
    public SolveResult Solve(Snapshot? from, bool allowCuts, int maxStates, CancellationToken cancel) =>
        Solve(from?.State, allowCuts, maxStates, progress: null, cancel);

    public SolveResult Solve(BoardState? from, bool allowCuts, int maxStates, CancellationToken cancel) =>
        Solve(from, allowCuts, maxStates, progress: null, cancel);

    /// <summary>
    /// Searches from <paramref name="from"/> (null for the level's start). Cancelling stops the
    /// search soon after and reports no solution. <paramref name="progress"/> hears the positions
    /// seen and the depth reached, every 65,536 positions.
    /// </summary>
    public SolveResult Solve(BoardState? from, bool allowCuts, int maxStates, Action<int, int>? progress, CancellationToken cancel)
    {
        var start = from ?? _model.Initial;
        // The tables of the last search are cleared and used again: a solver's searches after its
        // first allocate nothing but what a larger search needs beyond them.
        var seen = _seen;
        var parents = _parents;
        var moves = _moves;
        var cuts = _cuts;
        var current = _current;
        var next = _next;
        seen.Clear();
        parents.Clear();
        moves.Clear();
        cuts.Clear();
        current.Clear();
        next.Clear();

        _model.SearchFrom(start.Bytes);
        seen.Add(_model.PositionHash);
        parents.Add(-1);
        moves.Add(0);
        cuts.Add(false);
        current.Add(start.Bytes, 0, _model.CellHash);
        int depth = 0;
        long peak = 0;

        while (current.Count > 0)
        {
            for (int s = 0; s < current.Count; s++)
            {
                if ((s & 1023) == 0 && cancel.IsCancellationRequested)
                    return new SolveResult(null, seen.Count, true, false) { PeakBytes = peak };
                int id = current.Id(s);
                var state = current.State(s);
                var reached = new OneCore(this, id, maxStates, depth, progress);
                int outcome = Expand(_model, state, current.CellHash(s), current.Skip(s), allowCuts, ref reached);
                if (outcome == Full)
                    return new SolveResult(null, seen.Count, true, false) { PeakBytes = Math.Max(peak, Held(seen, parents, current, next)) };
                if (outcome >= 0)
                {
                    string solution = Path(parents.Span, moves.Span, id) + s_moves[outcome].Token;
                    bool usedCut = _model.CutsThisMove > 0 || UsedCut(parents.Span, cuts.Span, id);
                    return new SolveResult(solution, seen.Count, false, usedCut)
                    {
                        Replayable = WithWaits(solution, from),
                        PeakBytes = Math.Max(peak, Held(seen, parents, current, next)),
                    };
                }
            }
            peak = Math.Max(peak, Held(seen, parents, current, next));
            (current, next) = (next, current);
            (_current, _next) = (current, next);
            next.Clear();
            depth++;
        }
        return new SolveResult(null, seen.Count, false, false) { PeakBytes = peak };
    }

    /// <summary>What <see cref="Expand"/> returns when no move solved and the search may go on.</summary>
    private const int GoOn = -1;

    /// <summary>What <see cref="Expand"/> returns when the search reached its bound on positions or memory.</summary>
    private const int Full = -2;

    /// <summary>
    /// Tries the eight moves from one position of the current depth, handing each settled move
    /// that did not solve to <paramref name="reached"/>, which adds its position to the next depth
    /// when it is new. Returns the move that shakes hands (the board still holds its outcome),
    /// <see cref="Full"/> when <paramref name="reached"/> says the search reached its bound, else
    /// <see cref="GoOn"/>. The move <paramref name="skip"/> is known to lead back to a position
    /// seen already and is not tried; a move that cuts is left out unless
    /// <paramref name="allowCuts"/>. The one-core and the every-core search both expand through
    /// this routine, each with its own way of keeping what it reached.
    /// </summary>
    private static int Expand<TReached>(BoardModel model, ReadOnlySpan<byte> state, ulong cellHash, byte skip, bool allowCuts, ref TReached reached)
        where TReached : struct, IReached
    {
        model.SearchFrom(state, cellHash);
        model.MarkTryPosition();
        for (int m = 0; m < s_moves.Length; m++)
        {
            if (m == skip)
                continue;
            var (_, left, direction) = s_moves[m];
            model.BeginTry();
            if (!model.TryMove(left, direction))
            {
                model.TakeBackRefused();
                continue;
            }
            if (!model.IsSettled)
                model.Settle();
            bool cut = model.CutsThisMove > 0;
            if (cut && !allowCuts)
            {
                TakeBack(model, state, cellHash);
                continue;
            }
            if (model.Solved)
                return m;
            if (!reached.Reached(model, m, cut))
                return Full;
            TakeBack(model, state, cellHash);
        }
        return GoOn;
    }

    /// <summary>The skip a position reached by <paramref name="move"/> carries: the opposite step, when it leads straight back.</summary>
    private static byte SkipAfter(BoardModel model, int move)
    {
        var (_, left, direction) = s_moves[move];
        return model.StepIsReversible(left, direction) ? s_opposite[move] : Frontier.NoSkip;
    }

    /// <summary>What a search does with a settled move that did not solve: keep its position when new.</summary>
    private interface IReached
    {
        /// <summary>False when the search has reached its bound on positions or memory and must stop.</summary>
        bool Reached(BoardModel model, int move, bool cut);
    }

    /// <summary>The one-core search's keeping: the position's hash in the seen set, its parent, move and cut, and the position in the next depth.</summary>
    private struct OneCore(Solver solver, int id, int maxStates, int depth, Action<int, int>? progress) : IReached
    {
        public readonly bool Reached(BoardModel model, int move, bool cut)
        {
            var seen = solver._seen;
            if (!seen.Add(model.PositionHash))
                return true;
            model.Encode(solver._buffer);
            solver._parents.Add(id);
            solver._moves.Add((byte)move);
            solver._cuts.Add(cut);
            solver._next.Add(solver._buffer.Span, seen.Count - 1, model.CellHash, SkipAfter(model, move));
            if (seen.Count > maxStates || ((seen.Count & 1023) == 0 && Held(seen, solver._parents, solver._current, solver._next) > solver.MaxBytes))
                return false;
            if (progress is not null && (seen.Count & 0xFFFF) == 0)
                progress(seen.Count, depth + 1);
            return true;
        }
    }

    private static void TakeBack(BoardModel model, ReadOnlySpan<byte> state, ulong cellHash)
    {
        if (model.TakeBack())
            return;
        model.SearchFrom(state, cellHash);
        model.MarkTryPosition();
    }

    private static long Held(HashSet64 seen, GrowList<int> parents, Frontier a, Frontier b) =>
        seen.Bytes + parents.Count * 6L + a.Bytes + b.Bytes;

    private static string Path(ReadOnlySpan<int> parents, ReadOnlySpan<byte> moves, int id)
    {
        var path = new StringBuilder();
        for (int at = id; parents[at] >= 0; at = parents[at])
            path.Insert(0, s_moves[moves[at]].Token);
        return path.ToString();
    }

    private static bool UsedCut(ReadOnlySpan<int> parents, ReadOnlySpan<bool> cuts, int id)
    {
        for (int at = id; at >= 0; at = parents[at])
            if (cuts[at])
                return true;
        return false;
    }

    /// <summary>
    /// The moves with the waits a player needs: after a move whose cut arm takes longer to fall
    /// than the replay's quarter second a token, as many one-second waits as cover the rest.
    /// </summary>
    public string WithWaits(string solution, BoardState? from = null)
    {
        var model = new BoardModel(Data);
        if (from is not null)
            model.PlayFrom(from);
        var text = new StringBuilder(solution.Length + 4);
        foreach (char token in solution)
        {
            var (_, left, direction) = s_moves.First(m => m.Token == token);
            model.TryMove(left, direction);
            text.Append(token);
            if (model.IsSettled)
                continue;
            model.Settle();
            // Two frames of slack: the game's 0.2 s waits end on whole frames.
            float frozen = Math.Max(model.SettleSteps * BoardModel.SegmentSeconds, model.SettleWaitedForRestart ? BoardModel.CutRestartSeconds : 0f)
                + 2 * HeadlessLevel.FrameSeconds;
            for (float covered = ReplayRunner.SecondsPerToken; covered < frozen; covered += ReplayRunner.SecondsPerWait)
                text.Append('.');
        }
        return text.ToString();
    }

    /// <summary>
    /// A text that two positions share exactly when they are the same position: the model's bytes,
    /// one character a byte.
    /// </summary>
    public string Key(Snapshot state)
    {
        var bytes = state.State.Bytes;
        var key = new StringBuilder(bytes.Length);
        foreach (byte b in bytes)
            key.Append((char)(0x100 + b));
        return key.ToString();
    }

    public void Dispose()
    {
    }

    /// <summary>
    /// A set of 64-bit hashes, open addressing with linear probing, grown at three quarters full.
    /// The search's time goes largely into waiting for the slot a new hash lands in (the table is
    /// far larger than the processor's caches), so the table is kept small: at three quarters a
    /// probe still reads one or two neighbouring slots, most often within one cache line.
    /// </summary>
    internal sealed class HashSet64
    {
        private ulong[] _slots = new ulong[1 << 12];
        private bool _hasZero;

        public int Count { get; private set; }

        public long Bytes => _slots.Length * 8L;

        public void Clear()
        {
            if (Count > 0)
                Array.Clear(_slots);
            Count = 0;
            _hasZero = false;
        }

        public bool Add(ulong hash)
        {
            if (hash == 0)
            {
                if (_hasZero)
                    return false;
                _hasZero = true;
                Count++;
                return true;
            }
            if ((Count + 1) * 4L > _slots.Length * 3L)
                Grow();
            if (!Insert(_slots, hash))
                return false;
            Count++;
            return true;
        }

        private static bool Insert(ulong[] slots, ulong hash)
        {
            int mask = slots.Length - 1;
            for (int at = (int)(hash ^ (hash >> 32)) & mask; ; at = (at + 1) & mask)
            {
                if (slots[at] == hash)
                    return false;
                if (slots[at] == 0)
                {
                    slots[at] = hash;
                    return true;
                }
            }
        }

        private void Grow()
        {
            var bigger = new ulong[_slots.Length * 2];
            foreach (ulong hash in _slots)
                if (hash != 0)
                    Insert(bigger, hash);
            _slots = bigger;
        }
    }

    /// <summary>A list of values that grows by doubling, read by index.</summary>
    internal sealed class GrowList<T> where T : struct
    {
        private T[] _items = new T[1024];

        public int Count { get; private set; }

        /// <summary>Items the list has room for.</summary>
        public int Capacity => _items.Length;

        public T this[int index] => _items[index];

        public ReadOnlySpan<T> Span => _items.AsSpan(0, Count);

        public void Clear() => Count = 0;

        public void Add(T item)
        {
            if (Count == _items.Length)
                Array.Resize(ref _items, Count * 2);
            _items[Count++] = item;
        }
    }
}
