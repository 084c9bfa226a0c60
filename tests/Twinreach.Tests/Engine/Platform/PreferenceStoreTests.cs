/*
 * Checks that a preference store keeps its values in a file between instances, and that content it
 * cannot read costs the player neither the old text nor a working store. xUnit builds a new
 * instance of the class for each case and disposes it afterwards, so every case has a temporary
 * folder to itself. Persistence is proved by opening a second store on the same path.
 */
using Twinreach.Engine.Diagnostics;
using Twinreach.Engine.Platform;

namespace Twinreach.Tests.Engine.Platform;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("twinreach-prefs-").FullName;
    private string PrefsPath => Path.Combine(_folder, "preferences.json");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Values_survive_a_reload_with_their_types_and_deleted_keys_stay_gone()
    {
        var store = new PreferenceStore(PrefsPath);
        store.SetInt("spdrn", 1);
        store.SetFloat("sfx_vol", 0.25f);
        store.SetString("name", "Ada \"the\" player");
        store.SetInt("gone", 3);
        store.DeleteKey("gone");

        // No save call comes before this, so the setters and DeleteKey must have reached the file
        // by themselves.
        var reloaded = new PreferenceStore(PrefsPath);
        Assert.Equal(1, reloaded.GetInt("spdrn"));
        Assert.Equal(0.25f, reloaded.GetFloat("sfx_vol"));
        Assert.Equal("Ada \"the\" player", reloaded.GetString("name"));
        Assert.False(reloaded.HasKey("gone"));
        // The key holds a float, so reading it as an int gives the caller's default, 7, not a
        // converted 0.
        Assert.Equal(7, reloaded.GetInt("sfx_vol", 7));
        // A temporary file left behind by a write would fail this count.
        Assert.Single(Directory.GetFiles(_folder));
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"spdrn\": 1}")]
    [InlineData("{\"spdrn\": {\"type\": \"bool\", \"value\": true}}")]
    public void A_file_that_cannot_be_read_is_kept_aside_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(PrefsPath, content);
        var lines = new List<string>();
        void Sink(string line) => lines.Add(line);
        // The log's sinks are shared by the whole process, hence the removal in the finally block.
        GameLog.AddSink(Sink);
        try
        {
            var store = new PreferenceStore(PrefsPath);
            Assert.False(store.HasKey("spdrn"));
            store.SetInt("spdrn", 2);
            Assert.Equal(2, new PreferenceStore(PrefsPath).GetInt("spdrn"));
        }
        finally
        {
            GameLog.RemoveSink(Sink);
        }
        // Checked after SetInt has written a new preferences file, so that write must leave the
        // kept copy alone.
        Assert.Equal(content, File.ReadAllText(PrefsPath + ".bad"));
        Assert.Contains(lines, l => l.StartsWith("error: the preferences file", StringComparison.Ordinal));
    }
}
