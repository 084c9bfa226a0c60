namespace Twinreach.Engine.Diagnostics;

/// <summary>
/// The game's log: one line per event worth knowing (start-up, levels, saves, failures). Lines go
/// to every sink added; the host adds standard error and a file, tests add a list. Never put a
/// secret or personal data in a line. Logging never throws: a sink that fails loses that line
/// and the game goes on. Control characters in a line (from a file name, a level file, the
/// command line) are written escaped, so a line cannot drive the terminal it is shown on.
/// </summary>
public static class GameLog
{
    /// <summary>The most characters of a message one line holds.</summary>
    public const int MaxLineLength = 2000;

    private static readonly List<Action<string>> s_sinks = new();
    private static readonly object s_writing = new();

    /// <summary>
    /// Whether the play screen logs where it put the board and each HUD element after every change
    /// of layout. Those lines are for the window tests, which read them to find things on screen; a
    /// player's log has no use for them, so they are written only with TWINREACH_LOG_LAYOUT=1.
    /// </summary>
    public static bool LayoutLines { get; } = Environment.GetEnvironmentVariable("TWINREACH_LOG_LAYOUT") is "1" or "tour";

    /// <summary>
    /// With TWINREACH_LOG_LAYOUT=tour the play screen, once it has logged a level's layout, starts
    /// the next level, until every level has been laid out: one run of the game measures them all.
    /// </summary>
    public static bool LayoutTour { get; } = Environment.GetEnvironmentVariable("TWINREACH_LOG_LAYOUT") == "tour";

    public static void AddSink(Action<string> sink)
    {
        lock (s_sinks) s_sinks.Add(sink);
    }

    public static void RemoveSink(Action<string> sink)
    {
        lock (s_sinks) s_sinks.Remove(sink);
    }

    public static void Info(string message) => Write("info", message);

    public static void Warning(string message) => Write("warning", message);

    public static void Error(string message) => Write("error", message);

    private static void Write(string level, string message)
    {
        // A line is kept to a few screens' width: a message that quotes a huge value (a
        // megabyte-long binding, a file's whole line) is cut, saying how much was left out.
        string line = ControlCharacters.Escape(ControlCharacters.Shorten($"{level}: {message}", MaxLineLength));
        Action<string>[] sinks;
        lock (s_sinks) sinks = s_sinks.ToArray();
        // Worker threads (a hint search, a link opener's exit) log too: one line at a time.
        lock (s_writing)
            foreach (var sink in sinks)
            {
                try
                {
                    sink(line);
                }
                catch (Exception)
                {
                    // A log line is never worth the game: a sink that cannot take it (a full disk,
                    // a closed terminal) loses it. Sinks that want to say so catch it themselves.
                }
            }
    }
}
