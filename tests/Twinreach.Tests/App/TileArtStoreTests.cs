/*
 * Writes tile drawings to a store in a temporary folder and reads them back through the same
 * LocalFileSystem. One test compares every real drawing byte for byte; the others spoil the file
 * or remove its folder first. A store that cannot be used must come back as null, not as an
 * exception or as partial contents. Each test has its own folder, which Dispose deletes with
 * whatever is left in it.
 */
using Twinreach.App.Rendering;
using Twinreach.Engine.Platform;

namespace Twinreach.Tests.App;

/// <summary>The tiles' drawings kept between starts: read back only as the same build wrote them, whole and unchanged.</summary>
public sealed class TileArtStoreTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("twinreach-tile-art-").FullName;
    private readonly LocalFileSystem _files = new();

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string StorePath => Path.Combine(_folder, TileArtStore.FileName);

    private static Dictionary<string, byte[]> Drawn() =>
        TileArt.Kinds.ToDictionary(kind => kind, kind => TileArt.Draw(kind)!.ToPremultipliedBytes());

    [Fact]
    public void Every_kind_drawn_reads_back_as_it_was_drawn()
    {
        var drawn = Drawn();
        TileArtStore.Write(StorePath, drawn, TileArtStore.Build, _files);

        var read = TileArtStore.Read(StorePath, TileArtStore.Build, _files);

        Assert.NotNull(read);
        // Both key lists are sorted because a dictionary promises no order.
        Assert.Equal(drawn.Keys.Order(), read.Keys.Order());
        foreach (var (kind, pixels) in drawn)
            Assert.Equal(pixels, read[kind]);
    }

    [Theory]
    // what happens to the written file: another build's, a byte changed, cut short, empty, missing, a folder in its place
    [InlineData("another build")]
    [InlineData("a byte changed")]
    [InlineData("cut short")]
    [InlineData("empty")]
    [InlineData("missing")]
    [InlineData("a folder")]
    public void A_file_that_is_not_this_builds_as_written_is_not_used(string fault)
    {
        // Two tiny made-up entries are enough here, since the contents are never compared.
        var drawn = new Dictionary<string, byte[]> { ["wall"] = [1, 2, 3, 4], ["hand"] = [5, 6, 7, 8] };
        TileArtStore.Write(StorePath, drawn, fault == "another build" ? Guid.NewGuid() : TileArtStore.Build, _files);
        byte[] bytes = File.ReadAllBytes(StorePath);
        switch (fault)
        {
            case "a byte changed":
                // XOR with 0x10 flips one bit, so the byte is sure to differ while the file keeps
                // its length; a length check alone would not notice.
                bytes[bytes.Length / 2] ^= 0x10;
                File.WriteAllBytes(StorePath, bytes);
                break;
            case "cut short":
                File.WriteAllBytes(StorePath, bytes[..^5]);
                break;
            case "empty":
                File.WriteAllBytes(StorePath, []);
                break;
            case "missing":
                File.Delete(StorePath);
                break;
            case "a folder":
                // The file has to go first: a directory cannot be created where a file of that
                // name exists.
                File.Delete(StorePath);
                Directory.CreateDirectory(StorePath);
                break;
        }

        Assert.Null(TileArtStore.Read(StorePath, TileArtStore.Build, _files));
    }

    [Fact]
    public void A_folder_that_is_gone_is_not_made_again()
    {
        string gone = Path.Combine(_folder, "gone", TileArtStore.FileName);

        // The write must also return quietly, since an exception here would fail the test before
        // the assertion.
        TileArtStore.Write(gone, Drawn(), TileArtStore.Build, _files);

        Assert.False(Directory.Exists(Path.GetDirectoryName(gone)));
    }
}
