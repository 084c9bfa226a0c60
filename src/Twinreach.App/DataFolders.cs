namespace Twinreach.App;

/// <summary>
/// Where the game keeps its files: the save and the log in the user's data folder
/// ($XDG_DATA_HOME/twinreach), the preferences in the config folder ($XDG_CONFIG_HOME/twinreach);
/// with --data-dir, all of them in that one folder.
/// </summary>
internal sealed record DataFolders(string Data, string Config)
{
    public static DataFolders Resolve(string? dataDir)
    {
        if (dataDir is not null)
        {
            string full = Path.GetFullPath(dataDir);
            return new DataFolders(full, full);
        }
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string data = Environment.GetEnvironmentVariable("XDG_DATA_HOME") is { Length: > 0 } xdgData ? xdgData : Path.Combine(home, ".local", "share");
        string config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME") is { Length: > 0 } xdgConfig ? xdgConfig : Path.Combine(home, ".config");
        return new DataFolders(Path.Combine(data, "twinreach"), Path.Combine(config, "twinreach"));
    }

    public string LogFile => Path.Combine(Data, "twinreach.log");
    public string PreferencesFile => Path.Combine(Config, "preferences.json");
}
