namespace Twinreach.App;

/// <summary>
/// Where the game keeps its files, as each system expects:
/// <list type="bullet">
/// <item>Linux and other Unix: the save in <c>$XDG_DATA_HOME/twinreach</c> (<c>~/.local/share</c>), the
/// preferences in <c>$XDG_CONFIG_HOME/twinreach</c> (<c>~/.config</c>), the log in
/// <c>$XDG_STATE_HOME/twinreach</c> (<c>~/.local/state</c>);</item>
/// <item>Windows: the save and the preferences in <c>%APPDATA%\Twinreach</c>, the log in
/// <c>%LOCALAPPDATA%\Twinreach</c>;</item>
/// <item>macOS: the save and the preferences in <c>~/Library/Application Support/Twinreach</c>, the log in
/// <c>~/Library/Logs/Twinreach</c>.</item>
/// </list>
/// With <c>--data-dir DIR</c>, all of them in that one folder. Nothing is created here: each file's
/// folder is made when the file is first written.
/// </summary>
internal sealed record DataFolders(string Data, string Config, string Logs)
{
    public enum Platform { Unix, Windows, MacOS }

    public static Platform Current =>
        OperatingSystem.IsWindows() ? Platform.Windows : OperatingSystem.IsMacOS() ? Platform.MacOS : Platform.Unix;

    public static DataFolders Resolve(string? dataDir) =>
        Resolve(dataDir, Current, Environment.GetEnvironmentVariable,
            // DoNotVerify: a home folder that does not exist yet is still where the files belong.
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify));

    /// <param name="environment">Reads an environment variable (null or empty when unset).</param>
    /// <param name="home">The user's home folder.</param>
    public static DataFolders Resolve(string? dataDir, Platform platform, Func<string, string?> environment, string home)
    {
        if (dataDir is not null)
        {
            string full = Path.GetFullPath(dataDir);
            return new DataFolders(full, full, full);
        }
        string Variable(string name, params string[] fallback) =>
            environment(name) is { Length: > 0 } value ? value : Path.Combine([home, .. fallback]);
        // A relative XDG path is invalid by the standard and is ignored, as an unset one is.
        string Xdg(string name, params string[] fallback) =>
            environment(name) is { Length: > 0 } value && Path.IsPathRooted(value) ? value : Path.Combine([home, .. fallback]);
        switch (platform)
        {
            case Platform.Windows:
                {
                    string roaming = Path.Combine(Variable("APPDATA", "AppData", "Roaming"), "Twinreach");
                    return new DataFolders(roaming, roaming, Path.Combine(Variable("LOCALAPPDATA", "AppData", "Local"), "Twinreach"));
                }
            case Platform.MacOS:
                {
                    string support = Path.Combine(home, "Library", "Application Support", "Twinreach");
                    return new DataFolders(support, support, Path.Combine(home, "Library", "Logs", "Twinreach"));
                }
            default:
                return new DataFolders(
                    Path.Combine(Xdg("XDG_DATA_HOME", ".local", "share"), "twinreach"),
                    Path.Combine(Xdg("XDG_CONFIG_HOME", ".config"), "twinreach"),
                    Path.Combine(Xdg("XDG_STATE_HOME", ".local", "state"), "twinreach"));
        }
    }

    public string LogFile => Path.Combine(Logs, "twinreach.log");
    public string PreferencesFile => Path.Combine(Config, "preferences.json");
}
