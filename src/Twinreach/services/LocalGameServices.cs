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

    private readonly string? _path;
    private readonly Dictionary<string, DateTimeOffset> _unlocked = new();
    private readonly Dictionary<string, long> _events = new();
    private bool _writeFailed, _dirty;
    private DateTime _lastWrite = DateTime.MinValue;

    /// <param name="path">The profile's file; null keeps it in memory only.</param>
    public LocalGameServices(string? path)
    {
        _path = path;
        if (path is not null && File.Exists(path))
            Load(path);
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
        GameLog.Info($"achievement unlocked: {id}");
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

    private void Load(string path)
    {
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(path))?.AsObject() ?? throw new JsonException("the file is empty");
            foreach (var (id, when) in root["achievements"]?.AsObject() ?? new JsonObject())
                _unlocked[id] = (when ?? throw new JsonException($"{id} has no date")).GetValue<DateTimeOffset>();
            foreach (var (id, count) in root["events"]?.AsObject() ?? new JsonObject())
                _events[id] = (count ?? throw new JsonException($"{id} has no count")).GetValue<long>();
        }
        catch (Exception error) when (error is JsonException or InvalidOperationException or FormatException or ArgumentException
                                          or IOException or UnauthorizedAccessException)
        {
            _unlocked.Clear();
            _events.Clear();
            GameLog.Warning($"could not read {path} ({error.Message}); starting a new profile and keeping the old file as {path}.bad");
            AtomicFile.KeepAside(path);
        }
    }

    private void Save()
    {
        if (_path is null)
            return;
        var root = new JsonObject
        {
            ["achievements"] = new JsonObject(_unlocked.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => KeyValuePair.Create(p.Key, (JsonNode?)JsonValue.Create(p.Value)))),
            ["events"] = new JsonObject(_events.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => KeyValuePair.Create(p.Key, (JsonNode?)JsonValue.Create(p.Value)))),
        };
        _dirty = false;
        _lastWrite = DateTime.UtcNow;
        try
        {
            AtomicFile.WriteAllText(_path, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            _writeFailed = false;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            if (!_writeFailed)
                GameLog.Warning($"could not write {_path}: {error.Message}; achievements are kept for this session");
            _writeFailed = true;
        }
    }
}
