using System.Text.Json;
using System.Text.Json.Serialization;
using Twinreach.Engine.Platform;

namespace Twinreach.Services;

/// <summary>
/// What the player has done with each level, kept in "records.json" beside the save (the save
/// itself only knows where to resume): solved or skipped, the best move count with the moves of
/// that solution, whether it matched par, whether it was ever solved without hints, and when it
/// was first done and when the best was set. A solve always beats a skip; a skip never takes a
/// solve away. The file is read and written the careful way of every stored file: unreadable, it
/// is kept aside as "records.json.bad" and the records start afresh; writes are atomic.
/// The game's own levels are recorded by their number; a set of the player's own (a folder, a
/// pack) by each level's name in the set (<see cref="KeyByFile"/>), so a file added beside the
/// others does not hand one level's record to the next.
/// </summary>
public sealed class LevelRecords
{
    public const string FileName = "records.json";
    public const string Solved = "solved", Skipped = "skipped", None = "none";

    /// <summary>The largest records file read: a few hundred bytes a level.</summary>
    public const int MaxFileBytes = 1 << 20;

    private readonly SortedDictionary<int, LevelRecord> _levels = new();
    private readonly SortedDictionary<string, LevelRecord> _files = new(StringComparer.Ordinal);
    private Func<int, string?>? _fileOf;
    private readonly StoredFile? _file;

    /// <summary>One level's record as the file holds it.</summary>
    public sealed class LevelRecord
    {
        [JsonPropertyName("level")] public int Level { get; set; }

        /// <summary>The level's name in its set ("07-two-doors.level", "pack.zip/01-first.level") when it is recorded by it; its number is then where it was last played.</summary>
        [JsonPropertyName("file")][JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public string? File { get; set; }
        [JsonPropertyName("name")] public string Name { get; set; } = "";
        [JsonPropertyName("status")] public string Status { get; set; } = None;
        [JsonPropertyName("best")] public int? Best { get; set; }
        [JsonPropertyName("par")] public int? Par { get; set; }
        [JsonPropertyName("atPar")] public bool AtPar { get; set; }
        [JsonPropertyName("noHints")] public bool NoHints { get; set; }
        [JsonPropertyName("first")] public DateTimeOffset? First { get; set; }
        [JsonPropertyName("bestAt")] public DateTimeOffset? BestAt { get; set; }

        /// <summary>The best solution as a replay move string, with the waits a falling arm needs.</summary>
        [JsonPropertyName("moves")] public string? Moves { get; set; }
    }

    internal sealed class FileShape
    {
        [JsonPropertyName("levels")] public List<LevelRecord?>? Levels { get; set; }
    }

    /// <summary>What one completion changed, for the success screen.</summary>
    public readonly record struct Outcome(int? PreviousBest, int? Best, bool NewBest, bool FirstAtPar);

    /// <param name="path">The records file; null keeps the records for the session only.</param>
    /// <param name="readOnly">Only read the file: one that cannot be read is left where it is, and nothing is written.</param>
    public LevelRecords(string? path, IFileSystem? files = null, bool readOnly = false)
    {
        if (path is null)
            return;
        _file = new StoredFile(path, "the records file", "starting the level records afresh", "the records are kept for this session", MaxFileBytes, files) { ReadOnly = readOnly };
        _file.RemoveStaleTemporaries();
        if (_file.Read() is not { } bytes)
            return;
        try
        {
            // Checked strictly first: the serializer alone would take the last of two equal keys.
            StrictJson.Parse(bytes);
            var shape = JsonSerializer.Deserialize(bytes, Core.RecordsJson.Default.FileShape) ?? throw new JsonException("the file holds null");
            foreach (var record in shape.Levels ?? throw new JsonException("the file holds no \"levels\""))
            {
                if (record is null || record.Level < 0 || record.Status is not (Solved or Skipped or None) || record.Best < 0)
                    throw new JsonException("a level record is incomplete");
                if (record.File is { } file ? !_files.TryAdd(file, record) : !_levels.TryAdd(record.Level, record))
                    throw new JsonException(record.File is null ? $"level {record.Level} is recorded twice" : $"level {record.File} is recorded twice");
            }
        }
        catch (Exception error) when (error is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            _levels.Clear();
            _files.Clear();
            _file.SetAside(error.Message);
        }
    }

    public string? Path => _file?.Path;

    /// <summary>Every record: by level number, then by name in the set.</summary>
    public IEnumerable<LevelRecord> All => _levels.Values.Concat(_files.Values);

    /// <summary>
    /// From here on, level <c>n</c> is recorded under <paramref name="fileOf"/>(n), its name in its
    /// set, when that is not null, rather than under its number: the records of a set whose files
    /// come and go stay with their levels. Records kept by number are left as they are.
    /// </summary>
    public void KeyByFile(Func<int, string?> fileOf) => _fileOf = fileOf;

    /// <summary>
    /// The record of level <paramref name="level"/> when it was made for a level of that name;
    /// another level set (or a renamed level) standing at that index has none yet.
    /// </summary>
    public LevelRecord? For(int level, string name) =>
        (_fileOf?.Invoke(level) is { } file ? _files.GetValueOrDefault(file) : _levels.GetValueOrDefault(level)) is { } record && record.Name == name ? record : null;

    /// <summary>"solved", "skipped" or "none".</summary>
    public string StatusOf(int level, string name) => For(level, name)?.Status ?? None;

    /// <summary>A handshake: the moves it took, the replay string of that solution (null when unknown) and whether a hint was used.</summary>
    public Outcome RecordSolve(int level, string name, int? par, int moves, string? solution, bool noHints, DateTimeOffset when)
    {
        var record = Fresh(level, name, par, when);
        int? previous = record.Status == Solved ? record.Best : null;
        bool wasAtPar = record.Status == Solved && record.AtPar;
        bool newBest = previous is null || moves < previous;
        record.Status = Solved;
        record.NoHints |= noHints;
        if (newBest)
        {
            record.Best = moves;
            record.BestAt = when;
            record.Moves = solution;
        }
        record.AtPar = par is { } p && record.Best <= p;
        Write();
        return new Outcome(previous, record.Best, newBest && previous is not null, record.AtPar && !wasAtPar);
    }

    /// <summary>The menu's skip: the level counts as done, with no move count; an earlier solve stays.</summary>
    public void RecordSkip(int level, string name, int? par, DateTimeOffset when)
    {
        var record = Fresh(level, name, par, when);
        if (record.Status != Solved)
            record.Status = Skipped;
        Write();
    }

    private LevelRecord Fresh(int level, string name, int? par, DateTimeOffset when)
    {
        string? file = _fileOf?.Invoke(level);
        if (For(level, name) is not { } record)
        {
            record = new LevelRecord { Level = level, Name = name, File = file };
            if (file is null)
                _levels[level] = record;
            else
                _files[file] = record;
        }
        record.Level = level;
        record.Par = par;
        record.First ??= when;
        return record;
    }


    public byte[] ToJson() => JsonSerializer.SerializeToUtf8Bytes(new FileShape { Levels = All.ToList<LevelRecord?>() }, Core.RecordsJson.Default.FileShape);

    // A write that fails is logged by the file, once; the records stay in memory for the session.
    private void Write() => _file?.Write(ToJson());
}
