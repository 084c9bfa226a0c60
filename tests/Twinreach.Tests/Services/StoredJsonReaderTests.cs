/*
 * Runs the same damage checks over three file readers: PreferenceStore, LocalGameServices and
 * LocalLeaderboard. Broken supplies a reader name, a label and the file's text; PathOf maps the
 * name to a file in a temporary folder, and Open starts that reader and returns whether it came up
 * empty, with an action that makes it write. The main test opens the damaged file, runs the
 * action, then opens the file again to see that the new content loads. The static preferences are
 * swapped for an empty store while a test runs.
 */
using Twinreach.Engine.Platform;
using Twinreach.Engine.Scenes;
using Twinreach.Services;
using Twinreach.Tests.Support;

namespace Twinreach.Tests.Services;

/// <summary>
/// The preferences, the achievements profile and the runs file against hand-edited files: each
/// broken one is set aside byte for byte, the game starts from defaults, and what it writes next
/// reads back.
/// </summary>
public sealed class StoredJsonReaderTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("twinreach-json-").FullName;
    private readonly PreferenceStore _previousPreferences = PlatformServices.Preferences;
    private readonly Scene _scene = new();

    public StoredJsonReaderTests() => PlatformServices.Preferences = new PreferenceStore();

    public void Dispose()
    {
        _scene.Dispose();
        PlatformServices.Preferences = _previousPreferences;
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// A valid date shared by the runs rows, so that each fails for the defect in its label and not
    /// for a missing date.
    /// </summary>
    private const string When = "\"When\": \"2024-05-01T10:00:00+00:00\"";
    /// <summary>
    /// Forty arrays inside one another: the brackets balance, so the depth is the one thing wrong
    /// with it.
    /// </summary>
    private static readonly string Deep = new string('[', 40) + new string(']', 40);

    /// <summary>
    /// The numbers sit just past what their type holds, or well past it: 1e39 against about 3.4e38
    /// for a float, 3000000000 against 2147483647 for an int, 1e30 against about 9.2e18 for a long,
    /// and 1e400 against about 1.8e308 for a double. A new row needs a reader name that PathOf and
    /// Open know, as other names fall through to the runs file.
    /// </summary>
    public static TheoryData<string, string, string> Broken() => new()
    {
        { "preferences", "duplicate key", """{"music_vol": {"type": "float", "value": 0.5}, "music_vol": {"type": "float", "value": 0.7}}""" },
        { "preferences", "duplicate inner key", """{"music_vol": {"type": "float", "type": "int", "value": 1}}""" },
        { "preferences", "float beyond a float", """{"master_vol": {"type": "float", "value": 1e39}}""" },
        { "preferences", "number beyond a double", """{"master_vol": {"type": "float", "value": 1e400}}""" },
        { "preferences", "wrong type", """{"master_vol": {"type": "float", "value": "loud"}}""" },
        { "preferences", "int beyond an int", """{"spdrn": {"type": "int", "value": 3000000000}}""" },
        { "preferences", "deep nesting", "{\"x\": " + Deep + "}" },
        { "preferences", "trailing comma", """{"spdrn": {"type": "int", "value": 1},}""" },
        { "achievements", "duplicate key", """{"achievements": {}, "achievements": {}}""" },
        { "achievements", "wrong type", """{"events": {"event_total_undos": "many"}}""" },
        { "achievements", "count beyond a long", """{"events": {"event_total_undos": 1e30}}""" },
        { "achievements", "number beyond a double", """{"events": {"event_total_undos": 1e400}}""" },
        { "achievements", "deep nesting", "{\"events\": " + Deep + "}" },
        { "runs", "duplicate key", "[{\"Seconds\": 1, \"Seconds\": 2, " + When + "}]" },
        { "runs", "wrong type", "[{\"Seconds\": \"fast\", " + When + "}]" },
        { "runs", "number beyond a double", "[{\"Seconds\": 1e400, " + When + "}]" },
        { "runs", "deep nesting", Deep },
        { "runs", "truncated", "[{\"Seconds\": 12, " },
    };

    private string PathOf(string reader) => Path.Combine(_folder, reader switch
    {
        "preferences" => "preferences.json",
        "achievements" => LocalGameServices.FileName,
        _ => LocalLeaderboard.FileName,
    });

    /// <summary>Starts the reader on its file; whether it started from nothing, and a change written back.</summary>
    private (bool Empty, Action Change) Open(string reader)
    {
        string path = PathOf(reader);
        switch (reader)
        {
            // Empty means that none of the keys used in the broken rows was taken over, so a
            // reader that keeps the good half of a file fails here.
            case "preferences":
                var store = new PreferenceStore(path);
                return (!store.HasKey("music_vol") && !store.HasKey("master_vol") && !store.HasKey("spdrn"), () => store.SetFloat("music_vol", 0.25f));
            case "achievements":
                var profile = new LocalGameServices(path);
                return (profile.Unlocked.Count == 0 && profile.Events.Count == 0, () => profile.UnlockAchievement(GPGSIds.achievement_use_the_box));
            default:
                // The path is set in the initialiser, so the component has it before the scene
                // starts it and it reads the file. A second Open adds another board to the same
                // scene.
                var board = _scene.Build(() => _scene.CreateObject("board").AddComponent(new LocalLeaderboard { path = path }));
                // The action is returned and not run, so the caller can inspect the .bad copy
                // before anything new is written.
                return (board.Runs.Count == 0, () => board.Record(42, DateTimeOffset.UnixEpoch));
        }
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_file_is_set_aside_whole_and_the_game_starts_from_defaults(string reader, string what, string content)
    {
        string path = PathOf(reader);
        File.WriteAllText(path, content);
        using var log = new LogCapture();

        var (empty, change) = Open(reader);
        Assert.True(empty, what);
        Assert.Equal(content, File.ReadAllText(path + ".bad"));
        // One log line has to do both: be marked as an error and name the path where the old file
        // was kept.
        Assert.Contains(log.Lines, l => l.StartsWith("error: the ", StringComparison.Ordinal) && l.Contains($"kept it as {path}.bad"));

        change();
        string written = File.ReadAllText(path);
        // The second reader must find the change just written. If that output were itself
        // unreadable, this would come up empty and a second copy, .bad.1, would appear.
        var (emptyAgain, _) = Open(reader);
        Assert.False(emptyAgain, written);
        Assert.False(File.Exists(path + ".bad.1"));
    }

    [Fact]
    public void A_float_that_is_not_finite_is_never_stored()
    {
        string path = PathOf("preferences");
        var store = new PreferenceStore(path);
        // A good value goes in first, to show that a refused write leaves the earlier one in place
        // and does not clear it.
        store.SetFloat("music_vol", 0.5f);
        store.SetFloat("music_vol", float.PositiveInfinity);
        // This key had no earlier value, so refusing NaN must leave it absent. JSON has no number
        // for NaN or infinity, and the missing .bad file shows that the store could read back its
        // own output.
        store.SetFloat("sfx_vol", float.NaN);

        var reloaded = new PreferenceStore(path);
        Assert.Equal(0.5f, reloaded.GetFloat("music_vol"));
        Assert.False(reloaded.HasKey("sfx_vol"));
        Assert.False(File.Exists(path + ".bad"));
    }
}
