using System.Collections.Frozen;
using Twinreach.Engine.Platform;

namespace Twinreach.App.Rendering;

/// <summary>
/// The tiles' pixels, drawn ahead on worker threads: drawing them all takes about a tenth of a
/// second of one core, which would otherwise all land on the first frame. A kind asked for before
/// its drawing is done is waited for (or drawn by the asker, if no worker has begun it). Given a
/// folder, the drawings a start of the same build kept there are read instead (see
/// <see cref="TileArtStore"/>), and drawings made anew are kept there for the next start once the
/// window shows its first frame: a start that fails before leaves nothing behind.
/// </summary>
internal static class TileArtCache
{
    private static string? s_storePath;
    private static IFileSystem? s_storeFiles;
    private static Task<bool>? s_drawing;

    // The kept drawings, read once, when the first kind is asked for.
    private static readonly Lazy<Dictionary<string, byte[]>?> s_stored = new(
        () => s_storePath is { } path && s_storeFiles is { } files ? TileArtStore.Read(path, TileArtStore.Build, files) : null,
        LazyThreadSafetyMode.ExecutionAndPublication);

    private static readonly FrozenDictionary<string, Lazy<byte[]?>> s_pixels = TileArt.Kinds.ToFrozenDictionary(
        kind => kind, kind => new Lazy<byte[]?>(
            () => s_stored.Value?.GetValueOrDefault(kind) is { Length: TileArt.Size * TileArt.Size * 4 } kept ? kept : TileArt.Draw(kind)?.ToPremultipliedBytes(),
            LazyThreadSafetyMode.ExecutionAndPublication));

    /// <summary>
    /// Starts drawing every kind, on as many cores as there are, or reading them from the file in
    /// <paramref name="storeFolder"/> through <paramref name="files"/>. Called before any kind is
    /// asked for.
    /// </summary>
    public static void DrawInBackground(string? storeFolder = null, IFileSystem? files = null)
    {
        if (storeFolder is not null)
        {
            s_storeFiles = files ?? PlatformServices.Files;
            s_storePath = Path.Combine(storeFolder, TileArtStore.FileName);
        }
        s_drawing = Task.Run(() =>
        {
            bool kept = s_stored.Value is { } stored && TileArt.Kinds.All(stored.ContainsKey);
            Parallel.ForEach(s_pixels.Values, pixels => _ = pixels.Value);
            return kept;
        });
    }

    /// <summary>Once the drawing is done, writes the file for the next start, on a worker, unless every kind was read from it.</summary>
    public static void KeepForNextStart()
    {
        if (s_drawing is not { } drawing || s_storePath is not { } path || s_storeFiles is not { } files)
            return;
        drawing.ContinueWith(done =>
        {
            if (done.IsCompletedSuccessfully && !done.Result)
                TileArtStore.Write(path, s_pixels.Where(p => p.Value.Value is not null).ToDictionary(p => p.Key, p => p.Value.Value!), TileArtStore.Build, files);
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    /// <summary>The premultiplied RGBA pixels of <paramref name="kind"/>, <see cref="TileArt.Size"/> square; null for a kind the art does not know.</summary>
    public static byte[]? Pixels(string kind) =>
        s_pixels.TryGetValue(kind, out var pixels) ? pixels.Value : TileArt.Draw(kind)?.ToPremultipliedBytes();

    /// <summary>The pixels of <paramref name="kind"/> in a palette: the standard one drawn ahead, any other when first asked for.</summary>
    public static byte[]? Pixels(string kind, Presentation.BoardPalette palette) =>
        ReferenceEquals(palette, Presentation.BoardPalette.Standard) ? Pixels(kind) : TileArt.Draw(kind, palette)?.ToPremultipliedBytes();
}
