/*
 * Checks that sounds and tile drawings are made when they should be and no more often than needed.
 * The clip tests count calls of the function that makes the samples, first with eight threads
 * asking together, then across a release. The other two look at the shared sound library after its
 * background work and at the list of tile kinds drawn ahead.
 */
using Twinreach.App.Rendering;
using Twinreach.Audio;
using Twinreach.Engine.Audio;

namespace Twinreach.Tests.Audio;

/// <summary>Sounds and tile drawings made ahead on workers, so the first frame does not wait for them.</summary>
public sealed class LazyClipTests
{
    [Fact]
    public void A_clip_is_made_once_when_first_read_whichever_threads_ask()
    {
        const int askers = 8;
        int made = 0, asking = 0;
        // The first asker makes the clip only once every other thread is asking too (bounded, in
        // case one never starts), so all eight ask while it is being made.
        var clip = new AudioClip("tone", () =>
        {
            // Counted atomically, since a clip that failed to hold the others back would run this
            // on several threads at once.
            Interlocked.Increment(ref made);
            SpinWait.SpinUntil(() => Volatile.Read(ref asking) == askers, TimeSpan.FromSeconds(10));
            return new float[4410];
        }, 44_100);
        Assert.False(clip.IsReady);
        Assert.Equal(0, made);

        var lengths = new double[askers];
        var threads = Enumerable.Range(0, askers).Select(i => new Thread(() =>
        {
            // Raised before Length is read, because that read may block until the samples are
            // made, and the maker waits for this count to reach eight.
            Interlocked.Increment(ref asking);
            lengths[i] = clip.Length;
        })).ToList();
        threads.ForEach(t => t.Start());
        Assert.All(threads, t => Assert.True(t.Join(TimeSpan.FromSeconds(30))));
        // 4410 samples at 44,100 a second are 0.1 s.
        Assert.All(lengths, length => Assert.Equal(0.1, length, 6));
        Assert.True(clip.IsReady);
        Assert.Equal(1, made);
    }

    [Fact]
    public void A_clip_that_lets_go_of_its_samples_keeps_its_length_and_makes_them_again_when_read()
    {
        int made = 0;
        var clip = new AudioClip("tone", () => { made++; return new float[4410]; }, 44_100);
        _ = clip.Samples.Length;

        clip.ReleaseSamples();
        Assert.True(clip.IsReady);
        Assert.Equal(0.1, clip.Length, 6);
        // Neither IsReady nor Length brought the samples back; only the read of Samples below
        // makes them a second time.
        Assert.Equal(1, made);
        Assert.Equal(4410, clip.Samples.Length);
        Assert.Equal(2, made);

        // This clip was handed its array and has no function to make it again, so a release must
        // leave the samples in place.
        var given = new float[100];
        var kept = new AudioClip("given", given, 44_100);
        kept.ReleaseSamples();
        Assert.Equal(100, kept.Samples.Length);
    }

    [Fact]
    public async Task The_sounds_made_in_the_background_are_the_sounds_played()
    {
        await SoundLibrary.MakeInBackground().WaitAsync(TimeSpan.FromSeconds(30));
        var library = SoundLibrary.Shared;
        Assert.True(library.Music.IsReady);
        foreach (var sfx in Enum.GetValues<SFX>())
        {
            // IsReady is asked before Samples, since reading Samples would itself make a missing
            // clip and hide the failure.
            Assert.True(library.Effect(sfx).IsReady, $"{sfx} was not made");
            Assert.True(library.Effect(sfx).Samples.Length > 0, $"{sfx} is empty");
        }
    }

    [Fact]
    public void Every_tile_kind_of_the_shipped_levels_is_drawn_ahead()
    {
        var kinds = Twinreach.Content.LevelLoader.LoadFolder(Support.Levels.ShippedFolder).Levels
            .SelectMany(l => l.Elements.Select(e => e.Kind).Concat(l.Buttons.Select(b => b.Kind))).Distinct();
        // These five names are required whether or not a shipped level lists them among its
        // elements or buttons.
        foreach (var kind in kinds.Concat(["wall", "hand", "L_hand", "handshake", "L_handshake"]))
            Assert.True(TileArt.Kinds.Contains(kind), $"{kind} is not drawn ahead");
        // Each drawing is a square of TileArt.Size pixels a side, at four bytes a pixel.
        foreach (var kind in TileArt.Kinds)
            Assert.Equal(TileArt.Size * TileArt.Size * 4, TileArtCache.Pixels(kind)!.Length);
    }
}
