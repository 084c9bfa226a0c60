/*
 * Checks that rebound keys survive from one launch to the next through a preferences file, and
 * that damaged or oversized stored values do no harm. Relaunch stands for a start of the game: it
 * clears the overrides in memory and lets StoredKeyBindings.Keep read the file and save later
 * changes until its result is disposed. Action sets from the rig then show which key is in force.
 * Other tests write the stored value themselves and call Restore, or test the size limit of
 * PreferenceStore alone.
 */
using Twinreach.Engine.Input;
using Twinreach.Engine.Maths;
using Twinreach.Engine.Platform;
using Twinreach.Input;
using Twinreach.Tests.Engine.Input;
using Twinreach.Tests.Support;

namespace Twinreach.Tests.Input;

public sealed class StoredKeyBindingsTests : IDisposable
{
    private readonly InputRig _rig = new();
    /// <summary>
    /// xUnit creates a new instance per test case, so a case gets its own empty folder and no
    /// preferences file to begin with.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("twinreach-keys-").FullName;

    private string PreferencesFile => Path.Combine(_folder, "preferences.json");

    public void Dispose()
    {
        _rig.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>Rebinds the left hand's up from W to T as the keys panel does: the row's action and the movement composite's part.</summary>
    private static void RebindLeftUpToT(InputActionAsset actions)
    {
        actions.FindAction("Movement/Left Up", true)!.ApplyBindingOverride(0, "<Keyboard>/t");
        var movement = actions.FindAction("Movement/Left Movement", true)!;
        // The part is found by its default path, so the test does not depend on its position among
        // the action's bindings.
        int part = movement.bindings.First(b => b.isPartOfComposite && b.path == "<Keyboard>/w").index;
        movement.ApplyBindingOverride(part, "<Keyboard>/t");
    }

    /// <summary>A new launch: the overrides of the last one are gone from memory, the preferences are read from the file.</summary>
    private IDisposable Relaunch()
    {
        // The overrides are static. Without this step they would still be in memory, and a test
        // would pass even if nothing had been read from the file.
        InputBindingOverrides.Clear();
        return StoredKeyBindings.Keep(new PreferenceStore(PreferencesFile));
    }

    [Fact]
    public void A_key_rebound_in_one_launch_moves_the_hand_in_the_next()
    {
        using (Relaunch())
        {
            using var menu = _rig.GameActions();
            RebindLeftUpToT(menu);
        }

        using var kept = Relaunch();
        // No override is applied to this set by the test, so T can come just from the stored
        // preferences.
        using var hands = _rig.GameActions();
        var movement = hands.FindAction("Movement/Left Movement", true)!;
        hands.Enable();
        _rig.Key(Key.T, true);
        Assert.Equal(new Vec2(0, 1), movement.ReadValue<Vec2>());
        _rig.Key(Key.T, false);
        _rig.Key(Key.W, true);
        // The stored key replaces the default instead of being added to it, so W must do nothing.
        Assert.Equal(Vec2.Zero, movement.ReadValue<Vec2>());
        Assert.Equal("T", hands.FindAction("Movement/Left Up", true)!.GetBindingDisplayString(0));
    }

    [Fact]
    public void Resetting_the_rebound_keys_brings_the_defaults_back_and_clears_the_stored_value()
    {
        using (Relaunch())
        {
            using var menu = _rig.GameActions();
            RebindLeftUpToT(menu);
            // A second store reads the file while the launch is still open, which shows that a
            // rebinding is saved at once and not on dispose.
            Assert.True(new PreferenceStore(PreferencesFile).HasKey(StoredKeyBindings.PreferenceKey));
            menu.FindAction("Movement/Left Up", true)!.RemoveBindingOverride(0);
            var movement = menu.FindAction("Movement/Left Movement", true)!;
            // ToList takes a snapshot, because removing an override changes the bindings the query
            // reads.
            foreach (var binding in movement.bindings.Where(b => b.overridePath is not null).ToList())
                movement.RemoveBindingOverride(binding.index);
        }

        // With the last override gone the key itself must be absent, not stored as an empty list.
        Assert.False(new PreferenceStore(PreferencesFile).HasKey(StoredKeyBindings.PreferenceKey));
        using var kept = Relaunch();
        using var actions = _rig.GameActions();
        Assert.Equal("W", actions.FindAction("Movement/Left Up", true)!.GetBindingDisplayString(0));
        Assert.Equal(0, InputBindingOverrides.Count);
    }

    /// <summary>
    /// Faulty entries are skipped one by one, with a log line for each: an unknown key gives one,
    /// an unknown action and index 99 give two, and so do a bare number and an entry without its
    /// fields. The valid first entry still applies. A value that is not a list, or JSON that breaks
    /// off, is dropped whole with a single line.
    /// </summary>
    [Theory]
    [InlineData("""[{"map": "Movement", "action": "Left Up", "index": 0, "path": "<Keyboard>/t"}, {"map": "Movement", "action": "Left Up", "index": 1, "path": "<Keyboard>/nosuchkey"}]""", 1, 1)]
    [InlineData("""[{"map": "Movement", "action": "Left Up", "index": 0, "path": "<Keyboard>/t"}, {"map": "Movement", "action": "Jump", "index": 0, "path": "<Keyboard>/j"}, {"map": "Movement", "action": "Left Up", "index": 99, "path": "<Keyboard>/j"}]""", 1, 2)]
    [InlineData("""[{"map": "Movement", "action": "Left Up", "index": 0, "path": "<Keyboard>/t"}, 7, {"map": "Movement"}]""", 1, 2)]
    [InlineData("""{"not": "a list"}""", 0, 1)]
    [InlineData("""[{"map": "Movement", "action": "Left Up", """, 0, 1)]
    public void A_stored_binding_that_cannot_be_used_is_ignored_with_one_log_line(string stored, int applied, int logLines)
    {
        var preferences = new PreferenceStore(PreferencesFile);
        preferences.SetString(StoredKeyBindings.PreferenceKey, stored);
        using var log = new LogCapture();
        using var actions = _rig.GameActions();

        Assert.Equal(applied, StoredKeyBindings.Restore(preferences, actions));
        Assert.Equal(logLines, log.Lines.Count(l => l.Contains("key binding", StringComparison.Ordinal)));
        Assert.Equal(applied == 1 ? "T" : "W", actions.FindAction("Movement/Left Up", true)!.GetBindingDisplayString(0));
    }

    // 10,000 stored bindings (920 KB) were once read, written back with every quote escaped past
    // the size the reader takes, and the next start set every preference aside.
    [Fact]
    public void Stored_bindings_past_the_cap_are_cut_and_the_preferences_written_back_are_read_again()
    {
        // The entries alternate between index 0 with T and index 1 with Y, so the 10,000 of them
        // describe just two different bindings.
        var entries = Enumerable.Range(0, 10_000).Select(i => new System.Text.Json.Nodes.JsonObject
        {
            ["map"] = "Movement",
            ["action"] = "Left Up",
            ["index"] = i % 2,
            ["path"] = i % 2 == 0 ? "<Keyboard>/t" : "<Keyboard>/y",
        }).ToArray<System.Text.Json.Nodes.JsonNode?>();
        string stored = new System.Text.Json.Nodes.JsonArray(entries).ToJsonString();
        var file = new System.Text.Json.Nodes.JsonObject
        {
            [StoredKeyBindings.PreferenceKey] = new System.Text.Json.Nodes.JsonObject { ["type"] = "string", ["value"] = stored },
            ["volume"] = new System.Text.Json.Nodes.JsonObject { ["type"] = "int", ["value"] = 7 },
        };
        File.WriteAllText(PreferencesFile, file.ToJsonString(new System.Text.Json.JsonSerializerOptions
        {
            Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        }));
        // Guards the setup: the file must be large, yet small enough to be read, or the test would
        // not reach the cap.
        Assert.InRange(new FileInfo(PreferencesFile).Length, 600_000, PreferenceStore.MaxFileBytes);

        using var log = new LogCapture();
        var preferences = new PreferenceStore(PreferencesFile);
        using (StoredKeyBindings.Keep(preferences))
            preferences.SetInt("volume", 8);
        Assert.Single(log.Lines, l => l.Contains("more than the 256 kept", StringComparison.Ordinal));

        string written = File.ReadAllText(PreferencesFile);
        Assert.InRange(written.Length, 1, PreferenceStore.MaxFileBytes / 10);
        // The doubled backslash stands for one, so this looks for the six-character escape of a
        // quote in the written text.
        Assert.DoesNotContain("\\u0022", written);
        InputBindingOverrides.Clear();
        var again = new PreferenceStore(PreferencesFile);
        Assert.Equal(8, again.GetInt("volume"));
        // A preferences file that has been set aside would be found under this name.
        Assert.False(File.Exists(PreferencesFile + ".bad"));
        using var actions = _rig.GameActions();
        // Both bindings survive the cut: T at index 0 and Y at index 1.
        Assert.Equal(2, StoredKeyBindings.Restore(again, actions));
        Assert.Equal("T", actions.FindAction("Movement/Left Up", true)!.GetBindingDisplayString(0));
    }

    [Fact]
    public void The_preferences_are_never_written_past_the_size_their_reader_takes()
    {
        var preferences = new PreferenceStore(PreferencesFile);
        preferences.SetInt("volume", 3);
        using var log = new LogCapture();
        // A quote takes at least two characters once escaped, so half the limit plus ten of them
        // is sure to pass it, although the raw string is well below.
        preferences.SetString("huge", new string('"', PreferenceStore.MaxFileBytes / 2 + 10));
        Assert.Single(log.Lines, l => l.Contains("are not written", StringComparison.Ordinal));
        var again = new PreferenceStore(PreferencesFile);
        // The oversized write is skipped as a whole, so the file still holds the 3 saved before
        // it.
        Assert.Equal(3, again.GetInt("volume"));
        Assert.False(File.Exists(PreferencesFile + ".bad"));
    }
}
