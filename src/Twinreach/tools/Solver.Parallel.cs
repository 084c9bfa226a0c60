using Twinreach.Board.Model;

namespace Twinreach.Tools;

// The same breadth-first search on every core: each depth's positions are shared out among
// workers, each with a model of its own, and the positions seen are kept in a set split into
// shards with a lock each. Which of two equally short solutions it returns may differ from run to
// run (whichever worker meets a position first claims it); its length never does.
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
        var seen = new ShardedSet();
        var parents = new GrowList<int>();
        var moves = new GrowList<byte>();
        var current = new Frontier();
        var next = new Frontier();

        models[0].SearchFrom(start.Bytes);
        seen.Add(models[0].PositionHash);
        parents.Add(-1);
        moves.Add(0);
        current.Add(start.Bytes, 0);
        var outputs = Enumerable.Range(0, models.Length).Select(_ => new WorkerOutput()).ToArray();
        long peak = 0;
        // What the search holds: the positions seen, the way back to each, the depth being
        // expanded, the one before it (kept for its room) and what every worker has found so far.
        // The workers read it between chunks, so a depth that outgrows the bound stops the search
        // part way rather than after it has been laid out in full.
        long Held()
        {
            long held = seen.Bytes + parents.Count * 5L + current.Bytes + next.Bytes;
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
            int chunks = (current.Count + ChunkSize - 1) / ChunkSize;
            int nextChunk = -1;
            var layer = current;
            Parallel.For(0, models.Length, new ParallelOptions { MaxDegreeOfParallelism = models.Length, CancellationToken = CancellationToken.None }, worker =>
            {
                var model = models[worker];
                var output = outputs[worker];
                var buffer = new BoardModel.StateBuffer();
                for (int chunk = Interlocked.Increment(ref nextChunk); chunk < chunks; chunk = Interlocked.Increment(ref nextChunk))
                {
                    if (cancel.IsCancellationRequested || seen.Count > maxStates || Held() > MaxBytes)
                        return;
                    int end = Math.Min(layer.Count, (chunk + 1) * ChunkSize);
                    for (int s = chunk * ChunkSize; s < end; s++)
                        Expand(model, layer.State(s), layer.Id(s), s, allowCuts, seen, output, buffer);
                }
            });

            if (cancel.IsCancellationRequested)
                return new SolveResult(null, seen.Count, true, false) { PeakBytes = peak };
            // The solution found first in the order a single core would have met it.
            var solved = outputs.Where(o => o.SolvedOrder >= 0).OrderBy(o => o.SolvedOrder).FirstOrDefault();
            if (solved is not null)
            {
                string solution = Path(parents, moves, solved.SolvedParent) + s_moves[solved.SolvedMove].Token;
                return new SolveResult(solution, seen.Count, false, false) { Replayable = WithWaits(solution, from), PeakBytes = Math.Max(peak, Held()) };
            }
            // The next depth is copied out of the workers' lists before they are cleared: both at once.
            long held = Held() + outputs.Sum(o => o.States.Bytes);
            peak = Math.Max(peak, held);
            if (seen.Count > maxStates || held > MaxBytes)
                return new SolveResult(null, seen.Count, true, false) { PeakBytes = peak };

            next.Clear();
            foreach (var output in outputs)
            {
                for (int i = 0; i < output.States.Count; i++)
                {
                    int id = parents.Count;
                    parents.Add(output.States.Id(i));
                    moves.Add(output.Moves[i]);
                    next.Add(output.States.State(i), id);
                }
            }
            (current, next) = (next, current);
        }
        return new SolveResult(null, seen.Count, false, false) { PeakBytes = peak };
    }

    private static void Expand(BoardModel model, ReadOnlySpan<byte> state, int id, int order, bool allowCuts, ShardedSet seen, WorkerOutput output, BoardModel.StateBuffer buffer)
    {
        model.SearchFrom(state);
        model.MarkTryPosition();
        for (int m = 0; m < s_moves.Length; m++)
        {
            var (_, left, direction) = s_moves[m];
            model.BeginTry();
            if (!model.TryMove(left, direction))
            {
                model.TakeBackRefused();
                continue;
            }
            if (!model.IsSettled)
                model.Settle();
            bool keep = allowCuts || model.CutsThisMove == 0;
            if (keep && model.Solved)
            {
                long at = (long)order * 8 + m;
                if (output.SolvedOrder < 0 || at < output.SolvedOrder)
                {
                    output.SolvedOrder = at;
                    output.SolvedParent = id;
                    output.SolvedMove = m;
                }
            }
            else if (keep && seen.Add(model.PositionHash))
            {
                model.Encode(buffer);
                output.States.Add(buffer.Span, id);
                output.Moves.Add((byte)m);
            }
            if (!model.TakeBack())
            {
                model.SearchFrom(state);
                model.MarkTryPosition();
            }
        }
    }

    /// <summary>What one worker met in one depth: the new positions with the position and move they came from.</summary>
    private sealed class WorkerOutput
    {
        public Frontier States = new();
        public GrowList<byte> Moves = new();
        public long SolvedOrder = -1;
        public int SolvedParent, SolvedMove;

        public long Bytes => States.Bytes + Moves.Capacity;

        public void Clear()
        {
            States.Clear();
            Moves = new GrowList<byte>();
            SolvedOrder = -1;
        }
    }

    /// <summary>A set of 64-bit hashes in 64 shards, each behind its own lock.</summary>
    private sealed class ShardedSet
    {
        private readonly HashSet64[] _shards = Enumerable.Range(0, 64).Select(_ => new HashSet64()).ToArray();
        private int _count;

        public int Count => Volatile.Read(ref _count);

        /// <summary>Roughly what the shards hold: eight bytes a slot, a quarter to five eighths of them empty.</summary>
        public long Bytes => Count * 16L;

        public bool Add(ulong hash)
        {
            var shard = _shards[(int)(hash >> 58)];
            bool added;
            lock (shard)
                added = shard.Add(hash);
            if (added)
                Interlocked.Increment(ref _count);
            return added;
        }
    }
}
