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

    /// <summary>
    /// As <see cref="Solve(BoardState?, bool, int, CancellationToken)"/>, on every core. For the
    /// hint: a position it cannot solve is searched to its end, and that is where the cores pay.
    /// </summary>
    public SolveResult SolveOnAllCores(BoardState? from, bool allowCuts, int maxStates, CancellationToken cancel)
    {
        int threads = Math.Max(1, Environment.ProcessorCount);
        _workerModels ??= Enumerable.Range(0, threads).Select(_ => new BoardModel(Data)).ToArray();
        var models = _workerModels;
        var start = from ?? _model.Initial;
        var seen = new ShardedMap();
        var parents = new GrowList<int>();
        var moves = new GrowList<byte>();
        var cuts = new GrowList<bool>();
        var current = new Frontier();
        var next = new Frontier();

        models[0].SearchFrom(start.Bytes);
        seen.Add(models[0].PositionHash, 0);
        parents.Add(-1);
        moves.Add(0);
        cuts.Add(false);
        current.Add(start.Bytes, 0, models[0].CellHash);
        var outputs = Enumerable.Range(0, models.Length).Select(_ => new WorkerOutput()).ToArray();
        long peak = 0;
        // What the search holds: the positions seen, the way back to each, the depth being
        // expanded, the one before it (kept for its room) and what every worker has found so far.
        // The workers read it between chunks, so a depth that outgrows the bound stops the search
        // part way rather than after it has been laid out in full.
        long Held()
        {
            long held = seen.Bytes + parents.Count * 6L + current.Bytes + next.Bytes;
            foreach (var output in outputs)
                held += output.Bytes;
            return held;
        }

        while (current.Count > 0)
        {
            if (cancel.IsCancellationRequested)
                return new SolveResult(null, seen.Count, true, false) { PeakBytes = peak };
            foreach (var output in outputs)
                output.Clear();
            int seenBefore = seen.Count;
            int chunks = (current.Count + ChunkSize - 1) / ChunkSize;
            int nextChunk = -1;
            var layer = current;
            Parallel.For(0, models.Length, new ParallelOptions { MaxDegreeOfParallelism = models.Length, CancellationToken = CancellationToken.None }, worker =>
            {
                var model = models[worker];
                var output = outputs[worker];
                for (int chunk = Interlocked.Increment(ref nextChunk); chunk < chunks; chunk = Interlocked.Increment(ref nextChunk))
                {
                    if (cancel.IsCancellationRequested || seen.Count > maxStates || Held() > MaxBytes)
                        return;
                    int end = Math.Min(layer.Count, (chunk + 1) * ChunkSize);
                    for (int s = chunk * ChunkSize; s < end; s++)
                    {
                        var reached = new EveryCore(seen, output, s);
                        int solved = Expand(model, layer.State(s), layer.CellHash(s), layer.Skip(s), allowCuts, ref reached);
                        if (solved >= 0)
                            output.Solved((long)s * s_moves.Length + solved, model.CutsThisMove > 0);
                    }
                }
            });

            if (cancel.IsCancellationRequested)
                return new SolveResult(null, seen.Count, true, false) { PeakBytes = peak };
            // The next depth is put in order out of the workers' lists before they are cleared: both at once.
            long held = Held() + outputs.Sum(o => o.States.Bytes);
            peak = Math.Max(peak, held);
            var solvedBy = outputs.Where(o => o.SolvedOrder >= 0).MinBy(o => o.SolvedOrder);
            if (solvedBy is null && (seen.Count > maxStates || held > MaxBytes))
                return new SolveResult(null, seen.Count, true, false) { PeakBytes = peak };

            // The depth's new positions in the order one core would have met them.
            int total = outputs.Sum(o => o.States.Count);
            var keys = new int[total];
            var entries = new long[total];
            int at = 0;
            for (int w = 0; w < outputs.Length; w++)
            {
                var output = outputs[w];
                for (int i = 0; i < output.States.Count; i++, at++)
                {
                    keys[at] = seen.KeyOf(output.Hashes[i]);
                    entries[at] = (long)w << 32 | (uint)i;
                }
            }
            Array.Sort(keys, entries);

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
        }
        return new SolveResult(null, seen.Count, false, false) { PeakBytes = peak };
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
    /// The positions seen, as 64-bit hashes in 64 shards each behind its own lock, with for each
    /// the smallest key it was reached by in the depth that first reached it.
    /// </summary>
    private sealed class ShardedMap
    {
        private readonly HashMap64[] _shards = Enumerable.Range(0, 64).Select(_ => new HashMap64()).ToArray();
        private int _count;

        public int Count => Volatile.Read(ref _count);

        /// <summary>Roughly what the shards hold: twelve bytes a slot, a quarter to five eighths of them empty.</summary>
        public long Bytes => Count * 24L;

        /// <summary>True when the hash is new; else keeps the smaller of its key and <paramref name="key"/>.</summary>
        public bool Add(ulong hash, int key)
        {
            var shard = _shards[(int)(hash >> 58)];
            bool added;
            lock (shard)
                added = shard.Add(hash, key);
            if (added)
                Interlocked.Increment(ref _count);
            return added;
        }

        /// <summary>The key kept for a hash; called once no worker adds any more.</summary>
        public int KeyOf(ulong hash) => _shards[(int)(hash >> 58)].KeyOf(hash);
    }

    /// <summary>A map from 64-bit hashes to keys, open addressing with linear probing, grown at three quarters full.</summary>
    private sealed class HashMap64
    {
        private ulong[] _slots = new ulong[1 << 8];
        private int[] _keys = new int[1 << 8];
        private bool _hasZero;
        private int _zeroKey;
        private int _count;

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
