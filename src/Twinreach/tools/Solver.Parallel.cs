using Twinreach.Board.Model;

namespace Twinreach.Tools;

// The same breadth-first search on every core, one depth at a time. Each worker expands chunks of
// the depth with a model of its own and keeps the new positions it finds in a list of its own;
// the positions seen are one table that every worker reads and writes without a lock. Every
// position keeps the first move that reached it in the order a single core tries them (the
// position's place in its depth, then the move), and the next depth is laid out in that order, so
// the search finds the same solution, counts the same positions and reports the same cuts as the
// one-core search, however the work was shared.
//
// A depth runs in two passes over the workers:
// - expand: each chunk of the depth's positions is taken by one worker, which writes each
//   position's way back (parent, move, cut) under its number and tries its moves; a move to a
//   position not in the table claims a slot there and keeps the position in the worker's list.
//   A position reached again in the same depth keeps the smaller of the two reaches.
// - place: each worker list's positions, now with their final first reach, are put in a table
//   indexed by that reach (a parent's place in its depth times eight plus the move): the next
//   depth in one core's order, with gaps. Each chunk of that table counts its positions, and the
//   counts added up give every chunk the number of its first position.
public sealed partial class Solver
{
    // Places a chunk of a depth covers: the moves of 64 parents, most often about as many positions.
    private const int PlaceChunk = 512;

    private BoardModel[]? _workerModels;
    private BoardModel.StateBuffer[]? _workerBuffers;
    // Two sets of worker lists: the positions of the depth being expanded, and those it finds.
    private Frontier[][]? _workerLists;
    // For each worker, how many positions it has found in this depth (on its own cache line).
    private long[]? _workerFound;
    // The positions seen so far, those of the depth being expanded as its chunks end included: one
    // count, alone on its cache line, that each chunk adds to once.
    private readonly long[] _seenSoFar = new long[3 * Padding];
    // For each worker, its first solving move in one core's order (with the cut flag), or -1.
    private long[]? _workerSolved;
    // For each worker, the chunk of its first solving move.
    private int[]? _workerSolvedChunk;
    // The first chunk of the depth that a stop left out.
    private int _firstSkipped;
    // The every-core search's tables, cleared and used again by the next search as the one-core
    // search does its own: a solver's searches after its first allocate nothing but what a larger
    // search needs beyond them.
    private readonly SharedSeen _allSeen = new();
    private int[] _allParents = new int[1024];
    private byte[] _allMoves = new byte[1024];
    private bool[] _allCuts = new bool[1024];
    // The depth being expanded and the next one, each as a table of places (see above): a list
    // and index in the list, times two, plus the cut bit, plus one; zero for an empty place.
    private long[][] _places = [new long[PlaceChunk], new long[PlaceChunk]];
    private int[] _placesUsed = new int[2];
    // Per chunk of the depth's places: the number of its first position. Per worker list and
    // chunk of the next depth's places: how many of the list's positions the chunk holds.
    private int[] _chunkFirst = new int[8], _chunkCount = new int[8];

    private int _workers;

    /// <summary>How many threads the every-core search shares its work among: every core unless set.</summary>
    internal int Workers
    {
        // The threads start with the first every-core search, not with every solver.
        get => _workers > 0 ? _workers : SearchWorkers.Shared.Count;
        set => _workers = value;
    }

    /// <summary>
    /// As <see cref="Solve(BoardState?, bool, int, CancellationToken)"/>, on every core. For the
    /// hint: a position it cannot solve is searched to its end, and that is where the cores pay.
    /// </summary>
    public SolveResult SolveOnAllCores(BoardState? from, bool allowCuts, int maxStates, CancellationToken cancel)
    {
        int threads = SearchWorkers.Shared.Count;
        _workerModels ??= Enumerable.Range(0, threads).Select(_ => new BoardModel(Data)).ToArray();
        _workerBuffers ??= Enumerable.Range(0, threads).Select(_ => new BoardModel.StateBuffer()).ToArray();
        _workerLists ??= [Enumerable.Range(0, threads).Select(_ => new Frontier()).ToArray(), Enumerable.Range(0, threads).Select(_ => new Frontier()).ToArray()];
        _workerFound ??= new long[threads * Padding];
        _workerSolved ??= new long[threads * Padding];
        _workerSolvedChunk ??= new int[threads * Padding];
        _depthWorkers = Math.Clamp(Workers, 1, threads);
        var pool = SearchWorkers.Shared;
        var seen = _allSeen;

        // What the last search left: its table, and the places of a depth it stopped in.
        _clearPart ??= ClearPart;
        pool.Run(_clearPart, ClearParts, _depthWorkers);
        _placesUsed[0] = _placesUsed[1] = 0;
        foreach (var lists in _workerLists)
            foreach (var list in lists)
                list.Clear();

        var model = _workerModels[0];
        var start = from ?? _model.Initial;
        model.SearchFrom(start.Bytes);
        int startSlot = seen.Add(model.PositionHash, 0);
        seen.Settle(startSlot);
        _workerLists[0][0].Add(start.Bytes, startSlot, model.CellHash);
        _allParents[0] = -1;
        _allMoves[0] = 0;
        _allCuts[0] = false;
        _places[0][0] = 1;
        _placesUsed[0] = 1;
        _layerPlaces = 1;
        _chunkFirst[0] = 0;

        _depthCancel = cancel;
        _depthMaxStates = maxStates;
        _depthAllowCuts = allowCuts;
        _expandChunk ??= ExpandChunk;
        _placeList ??= PlaceList;
        int count = 1, layerCount = 1, layerChunks = 1;
        _layerFirstId = 0;
        _parentFirstId = -1;
        long peak = 0;

        for (int depth = 0; layerCount > 0; depth++)
        {
            if (cancel.IsCancellationRequested)
                return new SolveResult(null, count, true, false) { PeakBytes = peak };
            _layer = depth & 1;
            EnsureWays(count);
            // Room, before the workers start, for twice as many new positions as the depth holds:
            // the table never grows while they write it. A depth that finds more stops the workers
            // part way, the table grows, and they go on with the chunks left.
            if (!MakeRoom(count + 2L * layerCount))
                return new SolveResult(null, count, true, false) { PeakBytes = peak };
            _layerCount = layerCount;
            _depthStopped = false;
            Volatile.Write(ref _seenSoFar[Padding], count);
            _firstSkipped = int.MaxValue;
            for (int w = 0; w < _depthWorkers; w++)
            {
                _workerFound[w * Padding] = 0;
                _workerSolved[w * Padding] = -1;
            }
            int done = 0;
            while (true)
            {
                done = pool.Run(_expandChunk, layerChunks, _depthWorkers, done);
                if (done >= layerChunks || _depthStopped || cancel.IsCancellationRequested)
                    break;
                long seenSoFar = Volatile.Read(ref _seenSoFar[Padding]);
                if (!MakeRoom(seenSoFar + 2L * layerCount))
                    return new SolveResult(null, (int)seenSoFar, true, false) { PeakBytes = Math.Max(peak, AllCoresHeld()) };
            }

            int found = 0;
            long solvedAt = -1;
            int solvedChunk = -1;
            for (int w = 0; w < _depthWorkers; w++)
            {
                found += (int)_workerFound[w * Padding];
                long solved = _workerSolved[w * Padding];
                if (solved >= 0 && (solvedAt < 0 || (solved & ~CutFlag) < (solvedAt & ~CutFlag)))
                {
                    solvedAt = solved;
                    solvedChunk = _workerSolvedChunk[w * Padding];
                }
            }
            long held = AllCoresHeld();
            peak = Math.Max(peak, held);
            // A depth stopped part way counts its solving move only when every chunk before it was
            // expanded: one core would have met no other first.
            if (cancel.IsCancellationRequested || (_depthStopped && (solvedAt < 0 || solvedChunk >= Math.Min(done, _firstSkipped))))
                return new SolveResult(null, count + found, true, false) { PeakBytes = peak };
            if (solvedAt >= 0)
            {
                // One core stops at the solving move: it has seen the positions first reached before it.
                long order = solvedAt & ~CutFlag;
                int before = 0;
                foreach (var list in _workerLists[1 - _layer])
                    for (int i = 0; i < list.Count; i++)
                        if (seen.FirstReach(list.Id(i)) >> 1 < order)
                            before++;
                int parent = _layerFirstId + (int)(order / s_moves.Length);
                string solution = Path(_allParents, _allMoves, parent) + s_moves[order % s_moves.Length].Token;
                bool usedCut = (solvedAt & CutFlag) != 0 || UsedCut(_allParents, _allCuts, parent);
                // One core gives up once it has seen more positions than its bound, before it reaches the move.
                if (count + before > maxStates)
                    return new SolveResult(null, maxStates + 1, true, false) { PeakBytes = peak };
                return new SolveResult(solution, count + before, false, usedCut) { Replayable = WithWaits(solution, from), PeakBytes = peak };
            }
            if (count + found > maxStates || held > MaxBytes)
                return new SolveResult(null, count + found, true, false) { PeakBytes = peak };

            // The next depth laid out in one core's order.
            int places = layerCount * s_moves.Length;
            int nextChunks = (places + PlaceChunk - 1) / PlaceChunk;
            EnsurePlaces(1 - _layer, places, nextChunks);
            _nextChunks = nextChunks;
            Array.Clear(_chunkCount, 0, nextChunks * _depthWorkers);
            pool.Run(_placeList, _depthWorkers, _depthWorkers);
            int first = 0;
            for (int c = 0; c < nextChunks; c++)
            {
                _chunkFirst[c] = first;
                for (int w = 0; w < _depthWorkers; w++)
                    first += _chunkCount[w * nextChunks + c];
            }
            // Every list of the depth just expanded has been read: emptied for the depth after next.
            foreach (var list in _workerLists[_layer])
                list.Clear();
            _parentFirstId = _layerFirstId;
            _layerFirstId = count;
            count += found;
            layerCount = found;
            layerChunks = nextChunks;
            _layerPlaces = places;
        }
        return new SolveResult(null, count, false, false) { PeakBytes = peak };
    }

    // A worker's counters sit this many longs apart: one cache line each, so that no two
    // workers write the same line.
    private const int Padding = 16;

    // Set in a solving reach beside its order, for the cut the move made.
    private const long CutFlag = 1L << 40;

    // The depth being expanded, read by every worker.
    private int _layer, _layerCount, _layerPlaces, _nextChunks, _layerFirstId, _parentFirstId, _depthWorkers, _depthMaxStates;
    private bool _depthAllowCuts;
    private CancellationToken _depthCancel;
    private Action<int, int>? _expandChunk, _placeList, _clearPart;
    // Set by a worker that stops the depth early (cancelled, or a bound reached): what is left is not taken.
    private volatile bool _depthStopped;

    private const int ClearParts = 64;

    /// <summary>One sixty-fourth of the table of positions seen, and of the places a search that stopped part way left.</summary>
    private void ClearPart(int part, int worker)
    {
        _allSeen.ClearPart(part, ClearParts);
        foreach (int side in (ReadOnlySpan<int>)[0, 1])
        {
            int used = _placesUsed[side];
            int from = (int)((long)used * part / ClearParts), to = (int)((long)used * (part + 1) / ClearParts);
            Array.Clear(_places[side], from, to - from);
        }
    }

    /// <summary>
    /// Grows the table of positions seen, between jobs, to hold <paramref name="most"/> positions
    /// and the most the workers can add after one of them sees the table fill (a chunk's moves for
    /// each, twice over: the one it works on and one it may take before it sees the stop), and
    /// sets where a depth stops for more room. False when the table cannot grow that far.
    /// </summary>
    private bool MakeRoom(long most)
    {
        long slack = 2L * _depthWorkers * PlaceChunk;
        if (!_allSeen.EnsureRoom(most + slack, _workerLists![1 - _layer]))
            return false;
        _growAt = _allSeen.Capacity * 3 / 4 - slack;
        return true;
    }

    // The positions (with those of earlier depths) past which the workers stop a depth for a larger table.
    private long _growAt;

    /// <summary>Room for the ways back of <paramref name="count"/> positions: every depth's up to the one about to be expanded.</summary>
    private void EnsureWays(int count)
    {
        if (_allParents.Length >= count)
            return;
        int size = Math.Max(count, _allParents.Length * 2);
        Array.Resize(ref _allParents, size);
        Array.Resize(ref _allMoves, size);
        Array.Resize(ref _allCuts, size);
    }

    private void EnsurePlaces(int side, int places, int chunks)
    {
        if (_places[side].Length < places)
            _places[side] = new long[Math.Max(places, _places[side].Length * 2)];
        _placesUsed[side] = Math.Max(_placesUsed[side], places);
        if (_chunkFirst.Length < chunks)
            _chunkFirst = new int[Math.Max(chunks, _chunkFirst.Length * 2)];
        if (_chunkCount.Length < chunks * _depthWorkers)
            _chunkCount = new int[Math.Max(chunks * _depthWorkers, _chunkCount.Length * 2)];
    }

    /// <summary>
    /// What the search holds: the positions seen, the way back to each, the worker lists of the
    /// depth being expanded and the next, and the two tables of places. The workers read it between
    /// chunks, so a depth that outgrows the bound stops the search part way rather than after it
    /// has been laid out in full.
    /// </summary>
    private long AllCoresHeld()
    {
        long held = _allSeen.Bytes + _allParents.Length * 6L + (_places[0].Length + _places[1].Length) * 8L;
        foreach (var lists in _workerLists!)
            foreach (var list in lists)
                held += list.Bytes;
        return held;
    }

    /// <summary>
    /// One chunk of the depth: for each of its positions, its way back written under its number,
    /// then its moves tried, each new position kept in this worker's list.
    /// </summary>
    private void ExpandChunk(int chunk, int worker)
    {
        if (_depthCancel.IsCancellationRequested)
            _depthStopped = true;
        if (_depthStopped)
        {
            // Left out: a solving move in a later chunk may not be the one one core would meet first.
            for (int skipped = _firstSkipped; chunk < skipped; skipped = _firstSkipped)
                if (Interlocked.CompareExchange(ref _firstSkipped, chunk, skipped) == skipped)
                    break;
            return;
        }
        var model = _workerModels![worker];
        var lists = _workerLists![_layer];
        var output = _workerLists[1 - _layer][worker];
        var places = _places[_layer];
        int rank = _chunkFirst[chunk];
        int end = Math.Min(_layerPlaces, (chunk + 1) * PlaceChunk);
        int firstId = _layerFirstId, parentFirst = _parentFirstId;
        long found = 0;
        long solved = _workerSolved![worker * Padding];
        for (int p = chunk * PlaceChunk; p < end; p++)
        {
            long entry = places[p];
            if (entry == 0)
                continue;
            places[p] = 0;
            entry--;
            var list = lists[(int)(entry >> 33)];
            int index = (int)(uint)(entry >> 1);
            int id = firstId + rank;
            if (parentFirst >= 0)
            {
                _allParents[id] = parentFirst + p / s_moves.Length;
                _allMoves[id] = (byte)(p % s_moves.Length);
                _allCuts[id] = (entry & 1) != 0;
            }
            int listBefore = output.Count;
            var reached = new EveryCore(this, output, _workerBuffers![worker], rank);
            int move = Expand(model, list.State(index), list.CellHash(index), list.Skip(index), _depthAllowCuts, ref reached);
            found += output.Count - listBefore;
            if (move >= 0)
            {
                long order = (long)rank * s_moves.Length + move;
                if (solved < 0 || order < (solved & ~CutFlag))
                {
                    solved = order | (model.CutsThisMove > 0 ? CutFlag : 0);
                    _workerSolvedChunk![worker * Padding] = chunk;
                }
            }
            rank++;
        }
        _workerFound![worker * Padding] += found;
        _workerSolved[worker * Padding] = solved;
        // The bounds, after each chunk. The bytes held are read off every list, which their
        // workers write: one chunk in 64 looks.
        long seenSoFar = Interlocked.Add(ref _seenSoFar[Padding], found);
        if (seenSoFar > _depthMaxStates || (chunk & 63) == 63 && AllCoresHeld() > MaxBytes)
            _depthStopped = true;
        else if (seenSoFar > _growAt)
            SearchWorkers.Shared.Stop();
    }

    /// <summary>
    /// One worker list of the depth just expanded: each position put in the next depth's place of
    /// its first reach, counted in that place's chunk, and marked in the table as of an earlier depth.
    /// </summary>
    private void PlaceList(int part, int worker)
    {
        var list = _workerLists![1 - _layer][part];
        var places = _places[1 - _layer];
        var seen = _allSeen;
        var counts = _chunkCount.AsSpan(part * _nextChunks, _nextChunks);
        for (int i = 0; i < list.Count; i++)
        {
            int slot = list.Id(i);
            int reach = seen.FirstReach(slot);
            seen.Settle(slot);
            int place = reach >> 1;
            places[place] = (((long)part << 32 | (uint)i) << 1 | (long)(reach & 1)) + 1;
            counts[place / PlaceChunk]++;
        }
    }

    /// <summary>The every-core search's keeping: the position's first reach in the shared table, the position in the worker's list when it is new.</summary>
    private readonly struct EveryCore(Solver solver, Frontier output, BoardModel.StateBuffer buffer, int rank) : IReached
    {
        public bool Reached(BoardModel model, int move, bool cut)
        {
            // The reach as one core orders it, with its cut in the lowest bit. A depth of up to
            // 2^27 positions fits: the search's bounds stop it long before.
            int key = (rank * s_moves.Length + move) << 1 | (cut ? 1 : 0);
            int slot = solver._allSeen.Add(model.PositionHash, key);
            if (slot >= 0)
            {
                model.Encode(buffer);
                output.Add(buffer.Span, slot, model.CellHash, SkipAfter(model, move));
            }
            return true;
        }
    }

    /// <summary>
    /// The positions seen, as 64-bit hashes in one open-addressing table with linear probing that
    /// every worker reads and writes without a lock. Beside each hash, its first reach while its
    /// depth is being searched, or a mark that it belongs to an earlier depth. A worker claims an
    /// empty slot by writing its reach there (compare and swap), then writes the hash: a worker
    /// that finds a slot claimed but its hash not yet written waits the moment it takes. A reach
    /// met again in the same depth is kept when smaller (compare and swap again). The table grows
    /// only while no worker writes it: before a depth, and when a depth stops its workers for room.
    /// </summary>
    private sealed class SharedSeen
    {
        // What a slot's reach holds besides a first reach plus one: nothing yet, or a position of
        // an earlier depth.
        private const ulong Empty = 0, Earlier = ulong.MaxValue;
        // The hash 0 marks a slot whose hash is not written yet: the one position that hashes to
        // 0 is kept under another value instead (its chance of meeting a position of that hash is
        // that of any two positions sharing a hash).
        private const ulong ZeroHash = 0x9E3779B97F4A7C15UL;

        // Slot i is the hash at 2i and the reach at 2i + 1: a worker that finds the hash finds its
        // reach in the same cache line.
        private ulong[] _slots = new ulong[2 << 12];

        public long Bytes => _slots.Length * 8L;

        public long Capacity => _slots.Length / 2;

        /// <summary>One of <paramref name="parts"/> stretches of the table emptied; every part clears the table.</summary>
        public void ClearPart(int part, int parts)
        {
            long slots = _slots.Length / 2;
            int from = (int)(slots * part / parts) * 2, to = (int)(slots * (part + 1) / parts) * 2;
            Array.Clear(_slots, from, to - from);
        }

        /// <summary>
        /// Makes room for <paramref name="most"/> positions in all, while no worker writes: the table
        /// stays at most three quarters full. The positions move to new slots, and the slots that
        /// <paramref name="lists"/> keep for them are moved with them. False when that room could
        /// not be made (too large an array).
        /// </summary>
        public bool EnsureRoom(long most, Frontier[] lists)
        {
            long capacity = Capacity;
            if (most * 4 <= capacity * 3)
                return true;
            long size = capacity;
            while (most * 4 > size * 3)
                size *= 2;
            if (size > 1 << 29)
                return false;
            var slots = new ulong[size * 2];
            bool moveSlots = lists.Any(list => list.Count > 0);
            var moved = moveSlots ? new int[capacity] : null;
            int mask = (int)size - 1;
            for (int i = 0; i < capacity; i++)
            {
                ulong hash = _slots[2 * i];
                if (hash == 0)
                    continue;
                int at = Home(hash, mask);
                while (slots[2 * at] != 0)
                    at = (at + 1) & mask;
                slots[2 * at] = hash;
                slots[2 * at + 1] = _slots[2 * i + 1];
                if (moved is not null)
                    moved[i] = at;
            }
            _slots = slots;
            if (moved is not null)
                foreach (var list in lists)
                    for (int i = 0; i < list.Count; i++)
                        list.SetId(i, moved[list.Id(i)]);
            return true;
        }

        private static int Home(ulong hash, int mask) => (int)(hash ^ (hash >> 32)) & mask;

        /// <summary>
        /// The slot the hash now holds when it is new; else -1, and the smaller of its reaches kept
        /// if it was first met in this depth.
        /// </summary>
        public int Add(ulong hash, int reach)
        {
            if (hash == 0)
                hash = ZeroHash;
            var slots = _slots;
            int mask = slots.Length / 2 - 1;
            ulong tagged = (ulong)reach + 1;
            for (int at = Home(hash, mask); ; at = (at + 1) & mask)
            {
                ulong there = Volatile.Read(ref slots[2 * at]);
                if (there == 0)
                {
                    if (Interlocked.CompareExchange(ref slots[2 * at + 1], tagged, Empty) == Empty)
                    {
                        Volatile.Write(ref slots[2 * at], hash);
                        return at;
                    }
                    // Claimed by another worker a moment ago: its hash follows.
                    var spin = new SpinWait();
                    while ((there = Volatile.Read(ref slots[2 * at])) == 0)
                        spin.SpinOnce(sleep1Threshold: -1);
                }
                if (there != hash)
                    continue;
                ulong kept = Volatile.Read(ref slots[2 * at + 1]);
                while (kept != Earlier && kept > tagged)
                {
                    ulong was = Interlocked.CompareExchange(ref slots[2 * at + 1], tagged, kept);
                    if (was == kept)
                        break;
                    kept = was;
                }
                return -1;
            }
        }

        /// <summary>The first reach of the position in <paramref name="slot"/>, once no worker adds any more.</summary>
        public int FirstReach(int slot) => (int)(_slots[2 * slot + 1] - 1);

        /// <summary>Marks the position in <paramref name="slot"/> as one of an earlier depth: no reach of it is kept any more.</summary>
        public void Settle(int slot) => _slots[2 * slot + 1] = Earlier;
    }

    /// <summary>
    /// Threads kept for the every-core searches, one for each core but the caller's, which works
    /// beside them. A job is a number of parts, each taken by whichever thread comes first; the
    /// caller takes parts too. Between the jobs of a search the threads wait spinning a short while,
    /// then sleep until the next job wakes them, so a search's many short jobs do not each wait for
    /// the system to wake its threads. A thread that wakes late finds the parts taken: no job
    /// waits for a thread the system has not run. No task or delegate is made per job: a search
    /// after the first allocates nothing. One job runs on them at a time; another waits for it.
    /// </summary>
    private sealed class SearchWorkers
    {
        public static readonly SearchWorkers Shared = new(Math.Max(1, Environment.ProcessorCount));

        // How long a thread waits for the next job before it sleeps.
        private static readonly long s_spinTicks = System.Diagnostics.Stopwatch.Frequency / 2000;

        private readonly object _running = new();
        // Each thread's own wake, and its flag (a cache line apart) that it sleeps on it.
        private readonly SemaphoreSlim[] _wakes;
        private readonly int[] _asleep;
        private Action<int, int>? _work;
        private int _parts, _first, _active, _inFlight, _job;
        // Set by a part that wants the job to stop handing out parts (see Stop).
        private volatile bool _stopping;
        // The job's number in the high half, the next part to take in the low half.
        private long _claims;
        private Exception? _failure;

        private SearchWorkers(int count)
        {
            Count = count;
            _wakes = Enumerable.Range(0, count).Select(_ => new SemaphoreSlim(0)).ToArray();
            _asleep = new int[count * Padding];
            for (int i = 1; i < count; i++)
            {
                int worker = i;
                new Thread(() => Loop(worker)) { IsBackground = true, Name = "search worker " + worker }.Start();
            }
        }

        public int Count { get; }

        private void Loop(int worker)
        {
            int done = 0;
            while (true)
            {
                int job = Volatile.Read(ref _job);
                if (job == done)
                {
                    Wait(worker, done, spin: true);
                    continue;
                }
                done = job;
                // A thread the job leaves out sleeps until one wants it.
                if (worker >= Volatile.Read(ref _active))
                {
                    Wait(worker, done, spin: false);
                    continue;
                }
                // Counted in before the job is looked at, so the caller waits for a thread that
                // may still take a part.
                Interlocked.Increment(ref _inFlight);
                TakeParts(job, worker);
                Interlocked.Decrement(ref _inFlight);
            }
        }

        /// <summary>Waits for a job after <paramref name="done"/>: spinning a moment when asked, then asleep.</summary>
        private void Wait(int worker, int done, bool spin)
        {
            if (spin)
            {
                long until = System.Diagnostics.Stopwatch.GetTimestamp() + s_spinTicks;
                var spinner = new SpinWait();
                while (Volatile.Read(ref _job) == done)
                {
                    if (System.Diagnostics.Stopwatch.GetTimestamp() > until)
                        break;
                    spinner.SpinOnce(sleep1Threshold: -1);
                }
                if (Volatile.Read(ref _job) != done)
                    return;
            }
            // Flagged asleep before the last look at the job: a job posted after the flag wakes
            // this thread, one posted before it is seen here. When both happen, whichever takes
            // the flag back first decides: the caller's wake is then waited off at once.
            ref int asleep = ref _asleep[worker * Padding];
            Interlocked.Exchange(ref asleep, 1);
            if (Volatile.Read(ref _job) != done && Interlocked.Exchange(ref asleep, 0) == 1)
                return;
            _wakes[worker].Wait();
        }

        private void TakeParts(int job, int worker)
        {
            var work = Volatile.Read(ref _work);
            int parts = Volatile.Read(ref _parts), first = Volatile.Read(ref _first);
            if (work is null)
                return;
            while (!_stopping)
            {
                long claims = Volatile.Read(ref _claims);
                if ((int)(claims >> 32) != job || (int)claims >= parts)
                    return;
                if (Interlocked.CompareExchange(ref _claims, claims + 1, claims) != claims)
                    continue;
                try
                {
                    work(first + (int)claims, worker);
                }
                catch (Exception error)
                {
                    Interlocked.CompareExchange(ref _failure, error, null);
                }
            }
        }

        /// <summary>
        /// From a part of the running job: no part not yet taken is handed out. A thread may have
        /// taken one more just before; the job's run returns how many were taken.
        /// </summary>
        public void Stop() => _stopping = true;

        /// <summary>
        /// Runs <paramref name="work"/> once for each part from <paramref name="first"/> to
        /// <paramref name="parts"/> − 1, on threads 0 to <paramref name="workers"/> − 1 (0 the calling
        /// one), and returns once every part is done, or once a part has stopped the job and the
        /// parts taken are done: the number of the first part not taken. The second argument of
        /// <paramref name="work"/> is the thread's number: what a thread writes under its own number
        /// no other thread writes while the job runs.
        /// </summary>
        public int Run(Action<int, int> work, int parts, int workers, int first = 0)
        {
            lock (_running)
            {
                _failure = null;
                _stopping = false;
                int job = _job + 1;
                parts -= first;
                Volatile.Write(ref _work, work);
                Volatile.Write(ref _parts, parts);
                Volatile.Write(ref _first, first);
                Volatile.Write(ref _active, Math.Clamp(workers, 1, Count));
                Volatile.Write(ref _claims, (long)job << 32);
                Interlocked.Exchange(ref _job, job);
                for (int w = 1; w < _active; w++)
                    if (Volatile.Read(ref _asleep[w * Padding]) == 1 && Interlocked.Exchange(ref _asleep[w * Padding], 0) == 1)
                        _wakes[w].Release();
                TakeParts(job, 0);
                var spin = new SpinWait();
                while (((int)Volatile.Read(ref _claims) < parts && !_stopping) || Volatile.Read(ref _inFlight) > 0)
                    spin.SpinOnce(sleep1Threshold: -1);
                // Whatever a late thread finds now is closed to it.
                int taken = Math.Min(parts, (int)Interlocked.Exchange(ref _claims, (long)job << 32 | int.MaxValue));
                Volatile.Write(ref _work, null);
                if (_failure is { } failure)
                    throw new InvalidOperationException("a search worker failed", failure);
                return first + taken;
            }
        }
    }
}
