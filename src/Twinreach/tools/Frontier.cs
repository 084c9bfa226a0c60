namespace Twinreach.Tools;

/// <summary>
/// The positions of one depth: their bytes end to end, where each starts, and for each its cell
/// hash and a move the search need not try from it (<see cref="NoSkip"/> when there is none).
/// </summary>
internal sealed class Frontier
{
    public const byte NoSkip = 0xFF;

    private byte[] _bytes = new byte[1 << 14];
    private int[] _starts = new int[1025];
    private int[] _ids = new int[1024];
    private byte[] _skips = new byte[1024];
    private ulong[] _cellHashes = new ulong[1024];
    private int _used;

    public int Count { get; private set; }

    public long Bytes => _bytes.Length + _starts.Length * 4L + _ids.Length * 4L + _skips.Length + _cellHashes.Length * 8L;

    /// <summary>The bytes of the new tables an <see cref="Add"/> of a state this long would grow into; 0 when it fits.</summary>
    public long GrowthFor(int stateLength)
    {
        long growth = 0;
        if (_used + stateLength > _bytes.Length)
            growth += Math.Max(_bytes.Length * 2L, _used + stateLength);
        if (Count + 1 >= _starts.Length)
            growth += _starts.Length * 2L * (4 + 4 + 1 + 8);
        return growth;
    }

    public void Add(ReadOnlySpan<byte> state, int id, ulong cellHash = 0, byte skip = NoSkip)
    {
        if (_used + state.Length > _bytes.Length)
            Array.Resize(ref _bytes, Math.Max(_bytes.Length * 2, _used + state.Length));
        if (Count + 1 >= _starts.Length)
        {
            Array.Resize(ref _starts, _starts.Length * 2);
            Array.Resize(ref _ids, _starts.Length);
            Array.Resize(ref _skips, _starts.Length);
            Array.Resize(ref _cellHashes, _starts.Length);
        }
        state.CopyTo(_bytes.AsSpan(_used));
        _starts[Count] = _used;
        _ids[Count] = id;
        _skips[Count] = skip;
        _cellHashes[Count] = cellHash;
        _used += state.Length;
        Count++;
        _starts[Count] = _used;
    }

    public ReadOnlySpan<byte> State(int index) => _bytes.AsSpan(_starts[index], _starts[index + 1] - _starts[index]);

    public int Id(int index) => _ids[index];

    public void SetId(int index, int id) => _ids[index] = id;

    public byte Skip(int index) => _skips[index];

    public ulong CellHash(int index) => _cellHashes[index];

    public void Clear()
    {
        Count = 0;
        _used = 0;
    }
}
