using Twinreach.Board.Model;

namespace Twinreach.Tools;

// The same breadth-first search on every core: each depth's positions are shared out among
// workers, each with a model of its own, and the positions seen are kept in a map split into
// shards with a lock each. Every position keeps the first move that reached it in the order a
// single core tries them (the position's place in its depth, then the move), and each depth is
// put in that order before the next is searched, so the search finds the same solution, counts
// the same positions and reports the same cuts as the one-core search, however the work was shared.
public sealed partial class Solver
{
    private const int ChunkSize = 256;
    private BoardModel[]? _workerModels;
    private WorkerOutput[]? _outputs;
    // The every-core search's tables, cleared and used again by the next search as the one-core
    // search does its own: a solver's searches after its first allocate nothing but what a larger
    // search needs beyond them.
    private readonly ShardedMap _allSeen = new();
    private readonly GrowList<int> _allParents = new();
    private readonly GrowList<byte> _allMoves = new();
    private readonly GrowList<bool> _allCuts = new();
    private Frontier _allCurrent = new(), _allNext = new();

    /// <summary>
    /// As <see cref="Solve(BoardState?, bool, int, CancellationToken)"/>, on every core. For the
    /// hint: a position it cannot solve is searched to its end, and that is where the cores pay.
    /// </summary>
    public SolveResult SolveOnAllCores(BoardState? from, bool allowCuts, int maxStates, CancellationToken cancel)
    {
        int threads = Math.Max(1, Environment.ProcessorCount);
        _workerModels ??= Enumerable.Range(0, threads).Select(_ => new BoardModel(Data)).ToArray();
        _outputs ??= Enumerable.Range(0, threads).Select(_ => new WorkerOutput()).ToArray();
        var models = _workerModels;
        var start = from ?? _model.Initial;
        var seen = _allSeen;
        var parents = _allParents;
        var moves = _allMoves;
        var cuts = _allCuts;
        var current = _allCurrent;
        var next = _allNext;
        seen.Clear();
        parents.Clear();
        moves.Clear();
        cuts.Clear();
        current.Clear();
        next.Clear();

        models[0].SearchFrom(start.Bytes);
        seen.Add(models[0].PositionHash, 0);
        seen.SettleShard((int)(models[0].PositionHash >> 58));
        parents.Add(-1);
        moves.Add(0);
        cuts.Add(false);
        current.Add(start.Bytes, 0, models[0].CellHash);
        var outputs = _outputs;
        long peak = 0;
        _depthCancel = cancel;
        _depthMaxStates = maxStates;
        _depthAllowCuts = allowCuts;
        _expandDepth ??= ExpandDepth;

        while (current.Count > 0)
        {
            if (cancel.IsCancellationRequested)
                return new SolveResult(null, seen.Count, true, false) { PeakBytes = peak };
            foreach (var output in outputs)
                output.Clear();
            int seenBefore = seen.Count;
            var layer = current;
            // The layer goes out before the claims that name its depth: a worker that reads this
            // depth's claims reads this layer, and one holding another depth's claims takes nothing.
            _depthLayer = layer;
            _depthChunks = (current.Count + ChunkSize - 1) / ChunkSize;
            _depthStopped = false;
            Volatile.Write(ref _depthClaims, (long)++_depthNumber << 32);
            SearchWorkers.Shared.Run(_expandDepth, models.Length, _depthTaken ??= () => (int)Volatile.Read(ref _depthClaims) >= _depthChunks || _depthStopped);
            // Whatever is left of a depth stopped early is closed to a worker that wakes after it.
            Volatile.Write(ref _depthClaims, (long)_depthNumber << 32 | int.MaxValue);

            if (cancel.IsCancellationRequested)
                return new SolveResult(null, seen.Count, true, false) { PeakBytes = peak };
            // The next depth is put in order out of the workers' lists before they are cleared: both at once.
            long held = AllCoresHeld();
            WorkerOutput? solvedBy = null;
            int total = 0;
            foreach (var output in outputs)
            {
                held += output.States.Bytes;
                total += output.States.Count;
                if (output.SolvedOrder >= 0 && (solvedBy is null || output.SolvedOrder < solvedBy.SolvedOrder))
                    solvedBy = output;
            }
            peak = Math.Max(peak, held);
            if (solvedBy is null && (seen.Count > maxStates || held > MaxBytes))
                return new SolveResult(null, seen.Count, true, false) { PeakBytes = peak };

            // The depth's new positions in the order one core would have met them.
            var (keys, entries) = OrderDepth(total, layer.Count);
            // The keys are read: the depth's new positions join the old ones before the next depth.
            if (solvedBy is null)
                SearchWorkers.Shared.RunParts(_settleShard ??= seen.SettleShard, ShardedMap.Shards);

            if (solvedBy is not null)
            {
                // One core stops at the solving move: it has seen the positions first reached before it.
                long solvedAt = solvedBy.SolvedOrder;
                int before = 0;
                while (before < total && keys[before] >> 1 < solvedAt)
                    before++;
                int parent = layer.Id((int)(solvedAt / s_moves.Length));
                string solution = Path(parents, moves, parent) + s_moves[solvedAt % s_moves.Length].Token;
                bool usedCut = solvedBy.SolvedCut || UsedCut(parents, cuts, parent);
                return new SolveResult(solution, seenBefore + before, false, usedCut) { Replayable = WithWaits(solution, from), PeakBytes = peak };
            }

            next.Clear();
            for (int k = 0; k < total; k++)
            {
                int key = keys[k] >> 1;
                var output = outputs[(int)(entries[k] >> 32)];
                int i = (int)entries[k];
                int id = parents.Count;
                parents.Add(layer.Id(key / s_moves.Length));
                moves.Add((byte)(key % s_moves.Length));
                cuts.Add((keys[k] & 1) != 0);
                next.Add(output.States.State(i), id, output.States.CellHash(i), output.States.Skip(i));
            }
            (current, next) = (next, current);
            (_allCurrent, _allNext) = (current, next);
        }
        return new SolveResult(null, seen.Count, false, false) { PeakBytes = peak };
    }

    // The depth being expanded, read by every worker.
    private Frontier? _depthLayer;
    private int _depthChunks, _depthMaxStates, _depthNumber;
    // The depth's number in the high half, the next chunk to take in the low half.
    private long _depthClaims;
    private bool _depthAllowCuts;
    private CancellationToken _depthCancel;
    private Action<int>? _expandDepth;
    private Func<bool>? _depthTaken;
    // Set by a worker that stops the depth early (cancelled, or a bound reached): what is left is not taken.
    private volatile bool _depthStopped;

    private int[] _orderKeys = [], _sortedKeys = [];
    private long[] _orderEntries = [], _sortedEntries = [];
    // Per worker output and per bucket of the depth's positions: how many of the output's new
    // positions fall in the bucket, and then where the first of them goes.
    private int[] _bucketCounts = [], _bucketStarts = [];
    private int _orderBuckets, _orderParents;
    private Action<int>? _keyOutput, _scatterOutput, _sortBucket, _settleShard;

    // Below this many new positions a depth is put in order on the calling thread alone.
    private const int OrderOnAllCores = 1 << 14;

    /// <summary>
    /// The depth's new positions, <paramref name="total"/> of them, sorted by the key the map kept
    /// for each (their first reach as one core orders them), with for each its worker and place
    /// in that worker's output. A large depth is sorted on every core: each output's keys are
    /// read and counted into buckets of the parents' order, each output scattered into its
    /// buckets' places, and each bucket sorted on its own.
    /// </summary>
    private (int[] Keys, long[] Entries) OrderDepth(int total, int parents)
    {
        if (_orderKeys.Length < total)
        {
            int size = Math.Max(total, _orderKeys.Length * 2);
            _orderKeys = new int[size];
            _orderEntries = new long[size];
            _sortedKeys = new int[size];
            _sortedEntries = new long[size];
        }
        var outputs = _outputs!;
        if (total < OrderOnAllCores)
        {
            int at = 0;
            for (int w = 0; w < outputs.Length; w++)
            {
                var output = outputs[w];
                for (int i = 0; i < output.States.Count; i++, at++)
                {
                    _orderKeys[at] = _allSeen.KeyOf(output.Hashes[i]);
                    _orderEntries[at] = (long)w << 32 | (uint)i;
                }
            }
            Array.Sort(_orderKeys, _orderEntries, 0, total);
            return (_orderKeys, _orderEntries);
        }

        int buckets = outputs.Length;
        _orderBuckets = buckets;
        _orderParents = parents;
        if (_bucketCounts.Length < outputs.Length * buckets)
        {
            _bucketCounts = new int[outputs.Length * buckets];
            _bucketStarts = new int[outputs.Length * buckets];
        }
        // Each output's keys go to its own stretch of the first arrays.
        int start = 0;
        for (int w = 0; w < outputs.Length; w++)
        {
            outputs[w].OrderStart = start;
            start += outputs[w].States.Count;
        }
        Array.Clear(_bucketCounts, 0, outputs.Length * buckets);
        SearchWorkers.Shared.RunParts(_keyOutput ??= KeyOutput, outputs.Length);
        // Bucket by bucket, and within a bucket output by output.
        int place = 0;
        for (int b = 0; b < buckets; b++)
            for (int w = 0; w < outputs.Length; w++)
            {
                _bucketStarts[w * buckets + b] = place;
                place += _bucketCounts[w * buckets + b];
            }
        SearchWorkers.Shared.RunParts(_scatterOutput ??= ScatterOutput, outputs.Length);
        SearchWorkers.Shared.RunParts(_sortBucket ??= SortBucket, buckets);
        return (_sortedKeys, _sortedEntries);
    }

    private int BucketOf(int key) => (int)((long)(key >> 4) * _orderBuckets / _orderParents);

    private void KeyOutput(int w)
    {
        var output = _outputs![w];
        int start = output.OrderStart, buckets = _orderBuckets;
        for (int i = 0; i < output.States.Count; i++)
        {
            int key = _allSeen.KeyOf(output.Hashes[i]);
            _orderKeys[start + i] = key;
            _bucketCounts[w * buckets + BucketOf(key)]++;
        }
    }

    private void ScatterOutput(int w)
    {
        var output = _outputs![w];
        int start = output.OrderStart, buckets = _orderBuckets;
        var places = _bucketStarts.AsSpan(w * buckets, buckets);
        for (int i = 0; i < output.States.Count; i++)
        {
            int key = _orderKeys[start + i];
            int at = places[BucketOf(key)]++;
            _sortedKeys[at] = key;
            _sortedEntries[at] = (long)w << 32 | (uint)i;
        }
    }

    private void SortBucket(int b)
    {
        // The scatter moved each output's first place in the bucket on to its end: the bucket
        // runs from the first output's start (now the bucket's end less its length) to the last
        // output's end.
        int buckets = _orderBuckets, outputs = _outputs!.Length;
        int end = _bucketStarts[(outputs - 1) * buckets + b];
        int length = 0;
        for (int w = 0; w < outputs; w++)
            length += _bucketCounts[w * buckets + b];
        Array.Sort(_sortedKeys, _sortedEntries, end - length, length);
    }

    /// <summary>
    /// What the search holds: the positions seen, the way back to each, the depth being expanded,
    /// the one before it (kept for its room) and what every worker has found so far. The workers
    /// read it between chunks, so a depth that outgrows the bound stops the search part way rather
    /// than after it has been laid out in full.
    /// </summary>
    private long AllCoresHeld()
    {
        long held = _allSeen.Bytes + _allParents.Count * 6L + _allCurrent.Bytes + _allNext.Bytes + _orderKeys.Length * 24L;
        foreach (var output in _outputs!)
            held += output.Bytes;
        return held;
    }

    /// <summary>One worker's share of a depth: chunks of its positions taken in turn until none is left.</summary>
    private void ExpandDepth(int worker)
    {
        var model = _workerModels![worker];
        var output = _outputs![worker];
        // A worker woken late, for a depth already done, finds no chunk left of it to take.
        int depth = (int)(Volatile.Read(ref _depthClaims) >> 32);
        if (_depthLayer is not { } layer)
            return;
        int chunks = _depthChunks;
        var seen = _allSeen;
        for (int chunk = TakeChunk(depth, chunks); chunk >= 0; chunk = TakeChunk(depth, chunks))
        {
            if (_depthCancel.IsCancellationRequested || seen.Count > _depthMaxStates || AllCoresHeld() > MaxBytes)
            {
                _depthStopped = true;
                return;
            }
            int end = Math.Min(layer.Count, (chunk + 1) * ChunkSize);
            for (int s = chunk * ChunkSize; s < end; s++)
            {
                var reached = new EveryCore(seen, output, s);
                int solved = Expand(model, layer.State(s), layer.CellHash(s), layer.Skip(s), _depthAllowCuts, ref reached);
                if (solved >= 0)
                    output.Solved((long)s * s_moves.Length + solved, model.CutsThisMove > 0);
            }
        }
    }

    /// <summary>The next chunk of depth <paramref name="depth"/>, or -1 when that depth has none left (or is over).</summary>
    private int TakeChunk(int depth, int chunks)
    {
        while (true)
        {
            long claims = Volatile.Read(ref _depthClaims);
            if ((int)(claims >> 32) != depth || (int)claims >= chunks)
                return -1;
            if (Interlocked.CompareExchange(ref _depthClaims, claims + 1, claims) == claims)
                return (int)claims;
        }
    }

    /// <summary>
    /// Threads kept for the every-core searches, one for each core but the caller's, which works
    /// beside them. A search wakes them for each depth and works on it itself; a worker that wakes
    /// late (the machine busy) finds the chunks taken and goes back to sleep, so no depth waits
    /// for a thread the system has not run. No task or delegate is made per depth: a search after
    /// the first allocates nothing. One search runs on them at a time; another waits for it.
    /// </summary>
    private sealed class SearchWorkers
    {
        public static readonly SearchWorkers Shared = new(Math.Max(1, Environment.ProcessorCount));

        private readonly object _running = new();
        private readonly SemaphoreSlim _wake = new(0);
        private Action<int>? _work;
        private int _active, _inFlight;
        private Exception? _failure;

        private SearchWorkers(int count)
        {
            Count = count;
            for (int i = 1; i < count; i++)
            {
                int worker = i;
                new Thread(() => Loop(worker)) { IsBackground = true, Name = "search worker " + worker }.Start();
            }
        }

        public int Count { get; }

        private void Loop(int worker)
        {
            while (true)
            {
                _wake.Wait();
                // Counted in before the work is looked at, so the caller waits for a worker that
                // may still take a chunk.
                Interlocked.Increment(ref _inFlight);
                if (worker < Volatile.Read(ref _active) && Volatile.Read(ref _work) is { } work)
                    Work(work, worker);
                Interlocked.Decrement(ref _inFlight);
            }
        }

        private void Work(Action<int> work, int worker)
        {
            try
            {
                work(worker);
            }
            catch (Exception error)
            {
                Interlocked.CompareExchange(ref _failure, error, null);
            }
        }

        // The parts of the job RunParts hands out: its number in the high half of the claims,
        // the next part in the low half, as a search's depth claims its chunks.
        private Action<int>? _partWork;
        private int _parts, _job;
        private long _partClaims;
        private Action<int>? _partsLoop;
        private Func<bool>? _partsTaken;

        /// <summary>
        /// Runs <paramref name="work"/> once for each part from 0 to <paramref name="parts"/> − 1,
        /// the parts taken in turn by whichever threads are awake, the caller's among them.
        /// </summary>
        public void RunParts(Action<int> work, int parts)
        {
            lock (_running)
            {
                _partWork = work;
                _parts = parts;
                Volatile.Write(ref _partClaims, (long)++_job << 32);
                Run(_partsLoop ??= PartsLoop, Count, _partsTaken ??= () => (int)Volatile.Read(ref _partClaims) >= _parts);
                Volatile.Write(ref _partClaims, (long)_job << 32 | int.MaxValue);
            }
        }

        private void PartsLoop(int worker)
        {
            int job = (int)(Volatile.Read(ref _partClaims) >> 32);
            if (_partWork is not { } work)
                return;
            int parts = _parts;
            while (true)
            {
                long claims = Volatile.Read(ref _partClaims);
                if ((int)(claims >> 32) != job || (int)claims >= parts)
                    return;
                if (Interlocked.CompareExchange(ref _partClaims, claims + 1, claims) == claims)
                    work((int)claims);
            }
        }

        /// <summary>
        /// Runs <paramref name="work"/> on workers 0 to <paramref name="workers"/> − 1 (0 on the
        /// calling thread) and returns once <paramref name="allTaken"/> says no work is left to take
        /// and no worker is still at it. A worker may write only what it took.
        /// </summary>
        public void Run(Action<int> work, int workers, Func<bool> allTaken)
        {
            lock (_running)
            {
                _failure = null;
                Volatile.Write(ref _active, Math.Min(workers, Count));
                Volatile.Write(ref _work, work);
                if (_active > 1)
                    _wake.Release(_active - 1);
                Work(work, 0);
                var spin = new SpinWait();
                while (!allTaken() || Volatile.Read(ref _inFlight) > 0)
                    spin.SpinOnce();
                Volatile.Write(ref _work, null);
                if (_failure is { } failure)
                    throw new InvalidOperationException("a search worker failed", failure);
            }
        }
    }

    /// <summary>The every-core search's keeping: the position's first reach in the shared map, the position in the worker's output.</summary>
    private readonly struct EveryCore(ShardedMap seen, WorkerOutput output, int order) : IReached
    {
        public bool Reached(BoardModel model, int move, bool cut)
        {
            ulong hash = model.PositionHash;
            // The reach as one core orders it, with its cut in the lowest bit. A depth of up to
            // 2^27 positions fits: the search's bounds stop it long before.
            int key = (order * s_moves.Length + move) << 1 | (cut ? 1 : 0);
            if (seen.Add(hash, key))
            {
                model.Encode(output.Buffer);
                output.States.Add(output.Buffer.Span, 0, model.CellHash, SkipAfter(model, move));
                output.Hashes.Add(hash);
            }
            return true;
        }
    }

    /// <summary>What one worker met in one depth: the new positions it claimed first, and the first solving move it tried.</summary>
    private sealed class WorkerOutput
    {
        public Frontier States = new();
        public GrowList<ulong> Hashes = new();
        public readonly BoardModel.StateBuffer Buffer = new();
        public long SolvedOrder = -1;
        public bool SolvedCut;
        // Where this output's keys begin when a depth is put in order.
        public int OrderStart;

        public void Solved(long order, bool cut)
        {
            if (SolvedOrder >= 0 && order >= SolvedOrder)
                return;
            SolvedOrder = order;
            SolvedCut = cut;
        }

        public long Bytes => States.Bytes + Hashes.Capacity * 8L;

        public void Clear()
        {
            States.Clear();
            Hashes.Clear();
            SolvedOrder = -1;
        }
    }

    /// <summary>
    /// The positions seen, as 64-bit hashes in 64 shards. Each shard holds the positions of the
    /// depths before the one being searched, which no worker writes while a depth runs and which
    /// every worker reads without a lock, and the depth's new positions behind a lock, each with
    /// the smallest key it was reached by. Most moves lead to a position met before, and those
    /// take no lock; between depths the new positions join the old (<see cref="SettleShard"/>).
    /// </summary>
    private sealed class ShardedMap
    {
        public const int Shards = 64;
        private readonly HashMap64[] _old = Enumerable.Range(0, Shards).Select(_ => new HashMap64()).ToArray();
        private readonly HashMap64[] _new = Enumerable.Range(0, Shards).Select(_ => new HashMap64()).ToArray();

        /// <summary>
        /// The shards' counts added up: read between chunks while workers add, it may lag a few
        /// positions behind, which a bound check allows; read after a depth, it is exact. (One
        /// counter shared by every worker cost each new position a contended write.)
        /// </summary>
        public int Count
        {
            get
            {
                int count = 0;
                for (int s = 0; s < Shards; s++)
                    count += _old[s].Count + _new[s].Count;
                return count;
            }
        }

        public void Clear()
        {
            for (int s = 0; s < Shards; s++)
            {
                _old[s].Clear();
                _new[s].Clear();
            }
        }

        /// <summary>Roughly what the shards hold: twelve bytes a slot, a quarter to five eighths of them empty.</summary>
        public long Bytes => Count * 24L;

        /// <summary>True when the hash is new; else keeps the smaller of its key and <paramref name="key"/> if it is new in this depth.</summary>
        public bool Add(ulong hash, int key)
        {
            int s = (int)(hash >> 58);
            if (_old[s].Contains(hash))
                return false;
            var shard = _new[s];
            lock (shard)
                return shard.Add(hash, key);
        }

        /// <summary>The key kept for a hash new in this depth; called once no worker adds any more.</summary>
        public int KeyOf(ulong hash) => _new[(int)(hash >> 58)].KeyOf(hash);

        /// <summary>Moves shard <paramref name="s"/>'s new positions in with its old ones; between depths, one thread a shard.</summary>
        public void SettleShard(int s)
        {
            _new[s].MoveInto(_old[s]);
        }
    }

    /// <summary>A map from 64-bit hashes to keys, open addressing with linear probing, grown at three quarters full.</summary>
    private sealed class HashMap64
    {
        private ulong[] _slots = new ulong[1 << 8];
        private int[] _keys = new int[1 << 8];
        private bool _hasZero;
        private int _zeroKey;
        private int _count;

        public int Count => Volatile.Read(ref _count) + (_hasZero ? 1 : 0);

        /// <summary>Empties the map and keeps its tables for the next search.</summary>
        public void Clear()
        {
            if (_count > 0)
            {
                Array.Clear(_slots);
                Array.Clear(_keys);
            }
            _count = 0;
            _hasZero = false;
        }

        public bool Add(ulong hash, int key)
        {
            if (hash == 0)
            {
                if (_hasZero)
                {
                    _zeroKey = Math.Min(_zeroKey, key);
                    return false;
                }
                _hasZero = true;
                _zeroKey = key;
                return true;
            }
            if ((_count + 1) * 4L > _slots.Length * 3L)
                Grow();
            if (!Insert(_slots, _keys, hash, key))
                return false;
            _count++;
            return true;
        }

        /// <summary>Whether the hash is in the map; safe beside other readers while nothing writes.</summary>
        public bool Contains(ulong hash)
        {
            if (hash == 0)
                return _hasZero;
            var slots = _slots;
            int mask = slots.Length - 1;
            for (int at = (int)(hash ^ (hash >> 32)) & mask; ; at = (at + 1) & mask)
            {
                if (slots[at] == hash)
                    return true;
                if (slots[at] == 0)
                    return false;
            }
        }

        /// <summary>Adds every hash of this map to <paramref name="into"/> and empties this one.</summary>
        public void MoveInto(HashMap64 into)
        {
            if (_hasZero)
                into.Add(0, _zeroKey);
            if (_count > 0)
                for (int i = 0; i < _slots.Length; i++)
                    if (_slots[i] != 0)
                        into.Add(_slots[i], _keys[i]);
            Clear();
        }

        public int KeyOf(ulong hash)
        {
            if (hash == 0)
                return _zeroKey;
            int mask = _slots.Length - 1;
            for (int at = (int)(hash ^ (hash >> 32)) & mask; ; at = (at + 1) & mask)
                if (_slots[at] == hash)
                    return _keys[at];
        }

        private static bool Insert(ulong[] slots, int[] keys, ulong hash, int key)
        {
            int mask = slots.Length - 1;
            for (int at = (int)(hash ^ (hash >> 32)) & mask; ; at = (at + 1) & mask)
            {
                if (slots[at] == hash)
                {
                    if (key < keys[at])
                        keys[at] = key;
                    return false;
                }
                if (slots[at] == 0)
                {
                    slots[at] = hash;
                    keys[at] = key;
                    return true;
                }
            }
        }

        private void Grow()
        {
            var slots = new ulong[_slots.Length * 2];
            var keys = new int[_slots.Length * 2];
            for (int i = 0; i < _slots.Length; i++)
                if (_slots[i] != 0)
                    Insert(slots, keys, _slots[i], _keys[i]);
            _slots = slots;
            _keys = keys;
        }
    }
}
