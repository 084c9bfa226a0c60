using System.IO.Hashing;

namespace Twinreach.Board.Model;

/// <summary>
/// One position of a level, as the rules model encodes it: both hands, the cells of the hand layer,
/// the blocks, the buttons and doors, and the buttons' pressed flags, in a few dozen bytes. Two
/// positions are the same exactly when their bytes are. Never changed once made.
/// </summary>
public sealed class BoardState : IEquatable<BoardState>
{
    private readonly byte[] _bytes;

    internal BoardState(ReadOnlySpan<byte> bytes)
    {
        _bytes = bytes.ToArray();
        Hash = HashOf(bytes);
    }

    internal ReadOnlySpan<byte> Bytes => _bytes;

    /// <summary>A 64-bit hash of the bytes; the search keeps only this for the positions it has seen.</summary>
    public ulong Hash { get; }

    public int Size => _bytes.Length;

    internal static ulong HashOf(ReadOnlySpan<byte> bytes) => XxHash3.HashToUInt64(bytes);

    public bool Equals(BoardState? other) => other is not null && Hash == other.Hash && _bytes.AsSpan().SequenceEqual(other._bytes);

    public override bool Equals(object? obj) => Equals(obj as BoardState);

    public override int GetHashCode() => (int)Hash ^ (int)(Hash >> 32);
}
