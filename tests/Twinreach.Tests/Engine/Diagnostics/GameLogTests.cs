/*
 * Checks how lines pass from GameLog to its sinks, and how ControlCharacters escapes and shortens
 * text. The sinks belong to the static GameLog, so they outlast a test unless removed: each test
 * that adds one takes it out in a finally block. LogCapture gathers the lines as another sink
 * would see them.
 */
using Twinreach.Engine.Diagnostics;
using Twinreach.Tests.Support;

namespace Twinreach.Tests.Engine.Diagnostics;

public sealed class GameLogTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("twinreach-log-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_full_disk_drops_log_lines_says_so_once_and_lines_go_through_again_once_there_is_room()
    {
        var files = new FaultyFileSystem();
        string path = Path.Combine(_folder, "twinreach.log");
        var reports = new List<string>();
        // The fixed clock gives every line the same known timestamp, so whole lines can be
        // compared below.
        var file = new LogFile(path, reports.Add, () => new DateTime(2025, 1, 2, 3, 4, 5), files);
        // Kept in a variable so that RemoveSink gets the very delegate AddSink was given.
        Action<string> sink = line => file.Write(line);
        GameLog.AddSink(sink);
        using var others = new LogCapture();
        try
        {
            GameLog.Info("before");
            files.FullDisk = true;
            GameLog.Info("lost one");
            GameLog.Error("lost two");
            Assert.True(file.Failing);
            files.FullDisk = false;
            GameLog.Info("after");
        }
        finally
        {
            GameLog.RemoveSink(sink);
        }

        // The two lines written while the disk was full are dropped for good, not held back and
        // written later.
        Assert.Equal(new[] { "2025-01-02 03:04:05 info: before", "2025-01-02 03:04:05 info: after" }, File.ReadAllLines(path));
        // Two writes failed but only one report was made; Assert.Single returns it for the check
        // of its text.
        Assert.Contains("No space left on device", Assert.Single(reports));
        // The other sinks got every line.
        Assert.Equal(new[] { "info: before", "info: lost one", "error: lost two", "info: after" }, others.Lines);
    }

    [Fact]
    public void A_sink_that_throws_loses_its_line_and_never_takes_the_caller_down()
    {
        static void Broken(string line) => throw new IOException("disk gone");
        // Naming Broken here and again in RemoveSink gives two equal delegates, so no variable is
        // needed.
        GameLog.AddSink(Broken);
        using var others = new LogCapture();
        try
        {
            GameLog.Error("still here");
        }
        finally
        {
            GameLog.RemoveSink(Broken);
        }
        Assert.Contains("error: still here", others.Lines);
    }

    /// <summary>
    /// The @ strings hold the backslash as a character of its own: the carriage return in the
    /// second case becomes a backslash and an r, so 10 characters become 11.
    /// </summary>
    [Theory]
    [InlineData("title\u001b]0;pwned\u0007", @"title\x1b]0;pwned\x07")]
    [InlineData("over\rwrite", @"over\rwrite")]
    [InlineData("two\nlines\tand tab", @"two\nlines\tand tab")]
    [InlineData("c1 \u009b2J and DEL \u007f", @"c1 \x9b2J and DEL \x7f")]
    [InlineData("plain text, ünïcode", "plain text, ünïcode")]
    // Characters that reorder or hide text: a right-to-left override, an isolate, zero-width
    // characters, a byte order mark, a line separator.
    [InlineData("file \u202Elevel.txt", @"file \u202elevel.txt")]
    [InlineData("a\u2067b\u2069c", @"a\u2067b\u2069c")]
    [InlineData("ad\u200Bmin\u200D \uFEFF", @"ad\u200bmin\u200d \ufeff")]
    [InlineData("one\u2028two", @"one\u2028two")]
    // A combining mark on a letter stays; one on nothing, or on a quote or a space, is shown.
    [InlineData("cafe\u0301 '\u0301' \u20DD", "cafe\u0301 '\\u0301' \\u20dd")]
    [InlineData("\u0301start", @"\u0301start")]
    [InlineData("emoji 😀 and 👍🏽 stay", "emoji 😀 and 👍🏽 stay")]
    public void Control_characters_are_shown_escaped(string raw, string shown)
    {
        // Checked directly first, then through GameLog, which must escape the same way. A leading
        // combining mark stays escaped there too, as it then follows the space after "warning:".
        Assert.Equal(shown, ControlCharacters.Escape(raw));
        using var log = new LogCapture();
        GameLog.Warning(raw);
        Assert.Contains("warning: " + shown, log.Lines);
    }

    // Built at run time: an attribute's text cannot hold half a surrogate pair.
    [Fact]
    public void Half_a_surrogate_pair_is_shown_escaped() =>
        Assert.Equal(@"half \ud83d pair", ControlCharacters.Escape("half " + (char)0xD83D + " pair"));

    [Fact]
    public void A_line_is_cut_to_its_length_saying_how_much_was_left_out()
    {
        using var log = new LogCapture();
        GameLog.Warning("a binding " + new string('x', 1_000_000));
        string line = Assert.Single(log.Lines, l => l.StartsWith("warning: a binding", StringComparison.Ordinal));
        // The cut line exceeds the limit by its ending alone: 27 characters with a seven-digit
        // count, within the 40 allowed.
        Assert.InRange(line.Length, GameLog.MaxLineLength, GameLog.MaxLineLength + 40);
        // The count covers the level prefix too: 1,000,000 plus 19 characters, less the limit.
        Assert.EndsWith($"… ({1_000_000 + "warning: a binding ".Length - GameLog.MaxLineLength} more characters)", line);
    }

    /// <summary>
    /// Text within the limit comes back unchanged; otherwise the ending counts what was cut, as 10
    /// - 4 = 6. The last case is 16 UTF-16 units but five characters, so a limit of 4 leaves out
    /// one.
    /// </summary>
    [Theory]
    [InlineData("short", 40, "short")]
    [InlineData("abcdefghij", 4, "abcd… (6 more characters)")]
    // Characters, not UTF-16 units: an emoji with its skin tone and an accented letter are one each.
    [InlineData("👍🏽👍🏽👍🏽e\u0301e\u0301", 4, "👍🏽👍🏽👍🏽e\u0301… (1 more characters)")]
    public void A_long_value_is_shortened_by_characters(string text, int limit, string expected) =>
        Assert.Equal(expected, ControlCharacters.Shorten(text, limit));
}
