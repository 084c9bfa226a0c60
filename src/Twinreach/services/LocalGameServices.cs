using System.Text.Json;
using System.Text.Json.Nodes;
using Twinreach.Engine.Diagnostics;
using Twinreach.Engine.Events;
using Twinreach.Engine.Platform;

namespace Twinreach.Services;

/// <summary>
/// The desktop's game service: a profile kept on this machine, in one small JSON file beside the
/// save. It holds the unlocked achievements with their dates and the event counters, and the
/// player is always signed in to it. A file that cannot be read is kept beside the new one as
/// ".bad", as the save file is; a folder that cannot be written keeps the profile for the session.
/// </summary>
public sealed class LocalGameServices : IGameServicesClient
{
    public const string FileName = "achievements.json";

    /// <summary>An achievement unlocked for the first time, by identifier.</summary>
    public static readonly GameEvent<string> AchievementUnlocked = new(nameof(AchievementUnlocked));

    /// <summary>The player asked to see the achievements.</summary>
    public static readonly GameEvent OverlayRequested = new(nameof(OverlayRequested));

    /// <summary>Counters are written at most this often while playing, and always by <see cref="Flush"/>.</summary>
    public static readonly TimeSpan EventWriteInterval = TimeSpan.FromSeconds(20);

    /// <summary>The largest profile read.</summary>
    public const int MaxFileBytes = 1 << 20;

    private readonly StoredFile? _file;
    private readonly Dictionary<string, DateTimeOffset> _unlocked = new();
    // Room for every level's three counters and the totals from the start, so counting one grows nothing.
    private readonly Dictionary<string, long> _events = new(128);
    private bool _dirty;
    // The counters read at the start are on disk: the first write waits its interval too, so
    // the first undo of a session writes no file.
    private DateTime _lastWrite = DateTime.UtcNow;

    /// <param name="path">The profile's file; null keeps it in memory only.</param>
    public LocalGameServices(string? path, IFileSystem? files = null)
    {
        if (path is null)
            return;
        _file = new StoredFile(path, "the achievements profile", "starting a new profile", "achievements are kept for this session", MaxFileBytes, files);
        _file.RemoveStaleTemporaries();
        Load(_file);
    }

    public IReadOnlyDictionary<string, DateTimeOffset> Unlocked => _unlocked;

    public IReadOnlyDictionary<string, long> Events => _events;

    public bool IsAuthenticated { get; private set; }

    public void Initialise(GameServicesConfiguration configuration) { }

    public void Activate() { }

    public void Authenticate(Action<SignInStatus> done)
    {
        IsAuthenticated = true;
        done(SignInStatus.Success);
    }

    public void SignOut() => IsAuthenticated = false;

    public void UnlockAchievement(string id)
    {
        if (string.IsNullOrEmpty(id) || _unlocked.ContainsKey(id))
            return;
        _unlocked[id] = DateTimeOffset.UtcNow;
        // The log names the achievement as the player sees it; the identifier alone ("achievement"
        // for the first) says nothing to someone reading a bug report.
        GameLog.Info($"achievement unlocked: {AchievementCatalogue.Find(id)?.Title ?? id}");
        Save();
        AchievementUnlocked.Raise(id);
    }

    public void IncrementEvent(string id, uint amount)
    {
        if (string.IsNullOrEmpty(id))
            throw new ArgumentException("an event needs an identifier", nameof(id));
        _events[id] = _events.GetValueOrDefault(id) + amount;
        // Every undo counts two events: write them now and then, not on every move.
        _dirty = true;
        if (DateTime.UtcNow - _lastWrite >= EventWriteInterval)
            Save();
    }

    /// <summary>Writes counters not yet written; the host calls it when the game closes.</summary>
    public void Flush()
    {
        if (_dirty)
            Save();
    }

    public void ShowAchievementsOverlay() => OverlayRequested.Raise();

    private void Load(StoredFile file)
    {
        if (file.Read() is not { } bytes)
            return;
        try
        {
            var root = StrictJson.Parse(bytes) as JsonObject ?? throw new JsonException("the file holds no object");
            foreach (var (id, when) in root["achievements"]?.AsObject() ?? new JsonObject())
                _unlocked[id] = (when ?? throw new JsonException($"{id} has no date")).GetValue<DateTimeOffset>();
            foreach (var (id, count) in root["events"]?.AsObject() ?? new JsonObject())
                _events[id] = (count ?? throw new JsonException($"{id} has no count")).GetValue<long>();
        }
        catch (Exception error) when (error is JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            _unlocked.Clear();
            _events.Clear();
            file.SetAside(error.Message);
        }
    }

    private void Save()
    {
        if (_file is null)
            return;
        var root = new JsonObject
        {
            ["achievements"] = new JsonObject(_unlocked.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => KeyValuePair.Create(p.Key, (JsonNode?)JsonValue.Create(p.Value)))),
            ["events"] = new JsonObject(_events.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => KeyValuePair.Create(p.Key, (JsonNode?)JsonValue.Create(p.Value)))),
        };
        _dirty = false;
        _lastWrite = DateTime.UtcNow;
        _file.Write(System.Text.Encoding.UTF8.GetBytes(root.ToJsonString(new JsonSerializerOptions { WriteIndented = true })));
    }
}
