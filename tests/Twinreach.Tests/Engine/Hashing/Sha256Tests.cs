using System.Text;
using Twinreach.Engine.Hashing;

namespace Twinreach.Tests.Engine.Hashing;

/// <summary>The managed digest gives the platform's, so ids made from names stay what they were.</summary>
public sealed class Sha256Tests
{
    [Theory]
    // Around the padding's edges: a message that leaves room for the length in its last block, one that does not, whole blocks.
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(55)]
    [InlineData(56)]
    [InlineData(63)]
    [InlineData(64)]
    [InlineData(65)]
    [InlineData(119)]
    [InlineData(120)]
    [InlineData(1000)]
    public void The_digest_is_the_platforms(int length)
    {
        var data = new byte[length];
        new Random(length).NextBytes(data);
        Assert.Equal(System.Security.Cryptography.SHA256.HashData(data), Sha256.HashData(data));
    }

    [Fact]
    public void The_digest_of_abc_is_the_standards_example() =>
        Assert.Equal("ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad",
            Convert.ToHexStringLower(Sha256.HashData(Encoding.ASCII.GetBytes("abc"))));
}
