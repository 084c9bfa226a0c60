using System.Collections.Frozen;

namespace Twinreach.App.Rendering;

/// <summary>
/// The tiles' pixels, drawn ahead on worker threads: drawing them all takes a few hundred
/// milliseconds of one core, which would otherwise all land on the first frame. A kind asked for
/// before its drawing is done is waited for (or drawn by the asker, if no worker has begun it).
/// </summary>
internal static class TileArtCache
{
    private static readonly FrozenDictionary<string, Lazy<byte[]?>> s_pixels = TileArt.Kinds.ToFrozenDictionary(
        kind => kind, kind => new Lazy<byte[]?>(() => TileArt.Draw(kind)?.ToPremultipliedBytes(), LazyThreadSafetyMode.ExecutionAndPublication));

    /// <summary>Starts drawing every kind, on as many cores as there are.</summary>
    public static void DrawInBackground() =>
        Task.Run(() => Parallel.ForEach(s_pixels.Values, pixels => _ = pixels.Value));

    /// <summary>The premultiplied RGBA pixels of <paramref name="kind"/>, <see cref="TileArt.Size"/> square; null for a kind the art does not know.</summary>
    public static byte[]? Pixels(string kind) =>
        s_pixels.TryGetValue(kind, out var pixels) ? pixels.Value : TileArt.Draw(kind)?.ToPremultipliedBytes();

    /// <summary>The pixels of <paramref name="kind"/> in a palette: the standard one drawn ahead, any other when first asked for.</summary>
    public static byte[]? Pixels(string kind, Presentation.BoardPalette palette) =>
        ReferenceEquals(palette, Presentation.BoardPalette.Standard) ? Pixels(kind) : TileArt.Draw(kind, palette)?.ToPremultipliedBytes();
}
