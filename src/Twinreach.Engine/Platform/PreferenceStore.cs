using System.Text.Json;
using System.Text.Json.Nodes;
using Twinreach.Engine.Diagnostics;

namespace Twinreach.Engine.Platform;

/// <summary>
/// The player's stored settings: ints, floats and strings under string keys. A key holds one type;
/// reading it as another type gives the default. Every change is written to the file at once,
/// through <see cref="StoredFile"/>: atomically, a file that cannot be read is set aside as
/// "NAME.bad" and the store starts empty, and a file that cannot be written is reported once in
/// the log while the values live on in memory. A store without a file keeps its values in memory.
/// A float that is not finite is never stored: JSON cannot hold it.
/// </summary>
public sealed class PreferenceStore
{
    /// <summary>The largest preferences file read.</summary>
    public const int MaxFileBytes = 1 << 20;

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly StoredFile? _file;

    /// <summary>A store kept in memory only.</summary>
    public PreferenceStore() { }

    /// <summary>A store persisted in the JSON file at <paramref name="path"/>.</summary>
    public PreferenceStore(string path, IFileSystem? files = null)
    {
        _file = new StoredFile(path, "the preferences file", "starting with default settings",
            "settings are kept for this session only", MaxFileBytes, files);
        _file.RemoveStaleTemporaries();
        Load();
    }

    public string? FilePath => _file?.Path;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (_values.Remove(key))
            Save();
    }

    public void DeleteAll()
    {
        _values.Clear();
        Save();
    }

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => Set(key, value);

    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            GameLog.Warning($"preference '{key}' was not set: {value} is not a finite number");
            return;
        }
        Set(key, value);
    }

    public void SetString(string key, string value) => Set(key, value);

    private void Set(string key, object value)
    {
        if (_values.TryGetValue(key, out var old) && old.Equals(value))
            return;
        _values[key] = value;
        Save();
    }

    private void Load()
    {
        if (_file?.Read() is not { } bytes)
            return;
        try
        {
            var root = StrictJson.Parse(bytes) as JsonObject ?? throw new JsonException("the file holds no object");
            foreach (var (key, node) in root)
            {
                if (node is not JsonObject entry || entry["type"]?.GetValue<string>() is not { } type || entry["value"] is not { } value)
                    throw new JsonException($"entry '{key}' has no type and value");
                _values[key] = type switch
                {
                    "int" => value.GetValue<int>(),
                    "float" => StrictJson.FiniteFloat(value, $"entry '{key}'"),
                    "string" => value.GetValue<string>(),
                    _ => throw new JsonException($"entry '{key}' has unknown type '{type}'"),
                };
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            _values.Clear();
            _file.SetAside(e.Message);
        }
    }

    private void Save()
    {
        if (_file is null)
            return;
        var root = new JsonObject();
        foreach (var (key, value) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            root[key] = value switch
            {
                int i => new JsonObject { ["type"] = "int", ["value"] = i },
                float f => new JsonObject { ["type"] = "float", ["value"] = f },
                string s => new JsonObject { ["type"] = "string", ["value"] = s },
                _ => throw new InvalidOperationException("unreachable"),
            };
        }
        var bytes = System.Text.Encoding.UTF8.GetBytes(root.ToJsonString(s_writing));
        // The writer never writes what the reader would refuse: such a file would cost every
        // setting at the next start.
        if (bytes.Length > MaxFileBytes)
        {
            if (!_tooLargeLogged)
                GameLog.Error($"the preferences would take {bytes.Length} bytes, more than the {MaxFileBytes} read back; they are not written, settings are kept for this session only");
            _tooLargeLogged = true;
            return;
        }
        _tooLargeLogged = false;
        _file.Write(bytes);
    }

    private bool _tooLargeLogged;

    // Only what JSON needs escaped is escaped (quotes, backslashes, control characters), not
    // every character an HTML page might misread: the file is read by this game alone.
    private static readonly JsonSerializerOptions s_writing = new()
    {
        WriteIndented = true,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };
}
