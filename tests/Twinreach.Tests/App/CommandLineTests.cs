/*
 * Checks what the twinreach commands promise to a shell: the exit code, what goes to standard
 * output and what to standard error. Most tests write small level or data files into a temporary
 * folder, pass arguments through Run, and compare the returned code and texts, parsing the output
 * when --json was given. The expected codes follow one scheme: Ok for success, No for a negative
 * answer such as an unsolved level, Usage for a bad command line or input that cannot be read.
 * Tests with a FIFO, a device or a link to one also check that reading does not hang. Those tests
 * need a Unix system with mkfifo and /dev/zero.
 */
using System.Text.Json;
using Twinreach.App;
using Twinreach.App.Commands;
using Twinreach.Content;
using Twinreach.Tests.Support;

namespace Twinreach.Tests.App;

/// <summary>The executable's command line, run in process with its output captured.</summary>
public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every InlineData row starts
    /// with an empty folder of its own and no file carries over from one case to the next.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("twinreach-cli-").FullName;

    /// <summary>
    /// Runs after each case, also after a failed one. A symbolic link inside is removed as a link,
    /// so deleting the folder does not reach into /dev/zero.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The hands start beside their bases, in columns 3 and 7 counted from 1, so columns 4 to 6 are
    /// free between them. They are 4 apart and each move closes one, which gives the par of 4 and
    /// the solution "ddjd" used below. Changing this map changes the columns, lengths and pars many
    /// tests expect.
    /// </summary>
    private const string Corridor = "name: corridor\nleft: right 3\nright: left 3\npar: 4\nmap:\n#########\n#L.....R#\n#########\n";
    /// <summary>
    /// The wall in column 4 fills the full height of the one-row room, so the hands can never meet
    /// and the level has no solution. It loads without a par: header.
    /// </summary>
    private const string Walled = "name: walled\nleft: right 3\nright: left 3\nmap:\n#######\n#L.#.R#\n#######\n";

    /// <summary>
    /// The name may hold subfolders, as in "levels/00-corridor.level": they are made first, because
    /// WriteAllText does not create them. Returns the full path, ready to pass as an argument.
    /// </summary>
    private string Write(string name, string text)
    {
        string path = Path.Combine(_folder, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// Each string reaches the command line as one argument, with no shell to split or unquote it.
    /// A path with spaces or an odd character therefore needs no escaping here.
    /// </summary>
    private static (int Code, string Out, string Error) Run(params string[] args) => Commands.Run(args);

    /// <summary>
    /// In each row the first string is the start of the expected output and the rest are the
    /// arguments. The file x.level and the folder x are not made by the test, so help has to be
    /// answered without needing them.
    /// </summary>
    [Theory]
    [InlineData("usage: twinreach [options]", "--help")]
    [InlineData("usage: twinreach [options]", "-h")]
    [InlineData("usage: twinreach replay FILE MOVES", "replay", "--help")]
    [InlineData("usage: twinreach solve FILE", "solve", "x.level", "--help")]
    [InlineData("usage: twinreach verify", "verify", "-h")]
    [InlineData("usage: twinreach describe FILE [MOVES]", "describe", "--help")]
    [InlineData("usage: twinreach edit [FILE]", "edit", "--size=800x600", "--help")]
    [InlineData("usage: twinreach records", "records", "--data-dir=x", "--help")]
    [InlineData("usage: twinreach code FILE", "code", "--help")]
    [InlineData("twinreach 0.", "--version")]
    public void Help_and_version_go_to_standard_output_with_exit_0(string start, params string[] args)
    {
        var (code, output, error) = Run(args);
        Assert.Equal(ExitCode.Ok, code);
        Assert.StartsWith(start, output, StringComparison.Ordinal);
        Assert.Equal("", error);
        // The version answer is the one case here that is not a help page, so it is not asked for
        // the list of exit codes.
        if (args[0] != "--version")
            Assert.Contains("exit codes:", output, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row holds the whole expected message, then the arguments. Files such as "a" and
    /// "a.level" are never created, so these rows also require that the arguments are judged before
    /// a file is opened: otherwise the message would be about the file.
    /// </summary>
    [Theory]
    [InlineData("twinreach: unknown option '--bogus' (see --help)", "--bogus")]
    [InlineData("twinreach: --frames needs a value (see --help)", "--frames")]
    [InlineData("twinreach: 'solve' is a command: put it first (see --help)", "--windowed", "solve")]
    [InlineData("twinreach solve: missing FILE (see twinreach solve --help)", "solve")]
    [InlineData("twinreach solve: unexpected argument 'b' (see twinreach solve --help)", "solve", "a", "b")]
    [InlineData("twinreach solve: --max-states needs a whole number of at least 1, not 'lots' (see twinreach solve --help)", "solve", "a", "--max-states", "lots")]
    [InlineData("twinreach replay: missing MOVES (see twinreach replay --help)", "replay", "a.level")]
    [InlineData("twinreach verify: unknown option '--fast' (see twinreach verify --help)", "verify", "--fast")]
    // --help beside a mistake reports the mistake, at the top level and for a command alike.
    [InlineData("twinreach: unknown option '--bogus' (see --help)", "--help", "--bogus")]
    [InlineData("twinreach solve: unknown option '--bogus' (see twinreach solve --help)", "solve", "--help", "--bogus")]
    [InlineData("twinreach edit: unknown option '--bogus' (see twinreach edit --help)", "edit", "--bogus", "-h")]
    [InlineData("twinreach solve: --max-states needs a value (see twinreach solve --help)", "solve", "-h", "--max-states")]
    // "=" gives an option its value; a flag takes none, and an empty value is no value.
    [InlineData("twinreach: --level needs a whole number of at least 0, not 'x' (see --help)", "--level=x")]
    [InlineData("twinreach: --frames needs a value (see --help)", "--frames=")]
    [InlineData("twinreach: --windowed takes no value (see --help)", "--windowed=yes")]
    [InlineData("twinreach solve: --json takes no value (see twinreach solve --help)", "solve", "a", "--json=1")]
    [InlineData("twinreach solve: --max-states needs a whole number of at least 1, not 'lots' (see twinreach solve --help)", "solve", "a", "--max-states=lots")]
    // After "--" everything is an argument, even what looks like an option.
    [InlineData("twinreach: unexpected argument '--level' (see --help)", "--", "--level")]
    [InlineData("twinreach solve: unexpected argument '--json' (see twinreach solve --help)", "solve", "--", "a", "--json")]
    public void A_mistake_on_the_command_line_is_one_line_on_standard_error_and_exit_2(string message, params string[] args)
    {
        var (code, output, error) = Run(args);
        Assert.Equal(ExitCode.Usage, code);
        Assert.Equal("", output);
        // Only line breaks at the end are trimmed, so equality also rules out a second line, such
        // as a usage text after the message.
        Assert.Equal(message, error.TrimEnd('\n', '\r'));
    }

    [Fact]
    public void Options_take_their_value_after_an_equals_sign_and_double_dash_ends_them()
    {
        // Three edge cases in one list: "/x=y" shows that the value starts after the first "=" and
        // may hold more of them, "--odd" that a value joined by "=" may begin with dashes, and the
        // last "--" that nothing need follow it.
        var options = CommandLine.ParseGame(["--level=3", "--data-dir=/x=y", "--size=800x600", "--levels=--odd", "--frames", "5", "--"]);
        // The options are compared as one value, so those not given on the line must keep their
        // defaults too.
        Assert.Equal(new GameOptions { Level = 3, DataDir = "/x=y", Size = (800, 600), LevelsPath = "--odd", Frames = 5 }, options);

        string corridor = Write("corridor.level", Corridor);
        // Replay's moves may begin with something that looks like an option once "--" is passed.
        var replay = Run("replay", "--json", "--", corridor, "ddjd");
        // Here --json stands before "--" and still counts as an option, while the path and the
        // moves after it are taken as the two arguments.
        Assert.Equal(ExitCode.Ok, replay.Code);
        Assert.True(JsonDocument.Parse(replay.Out).RootElement.GetProperty("solved").GetBoolean());
        var solve = JsonDocument.Parse(Run("solve", corridor, "--max-states=100", "--json").Out).RootElement;
        Assert.Equal(4, solve.GetProperty("length").GetInt32());
    }

    [Fact]
    public void Input_that_cannot_be_read_is_exit_2_and_an_unsolved_answer_exit_1()
    {
        string corridor = Write("corridor.level", Corridor), walled = Write("walled.level", Walled);
        // The map row has an 'x', which is no map symbol, so the file exists and can be read but
        // does not load as a level.
        string broken = Write("broken.level", "name: broken\nleft: right 3\nright: left 3\nmap:\n#L.x.R#\n");

        var missing = Run("solve", Path.Combine(_folder, "nothere.level"));
        Assert.Equal(ExitCode.Usage, missing.Code);
        // Splitting the trimmed text at line breaks must give one piece, so the error is a single
        // line.
        Assert.Single(missing.Error.TrimEnd().Split('\n'));
        // The moves "dd" are valid, so the exit code here can only come from the file.
        Assert.Equal(ExitCode.Usage, Run("replay", broken, "dd").Code);
        Assert.Equal(ExitCode.Usage, Run("verify", Path.Combine(_folder, "no-such-folder")).Code);

        Assert.Equal(ExitCode.Ok, Run("replay", corridor, "ddjd").Code);
        // Two moves leave the hands 2 apart: valid input with a negative answer, hence No and not
        // Usage, and the JSON is still printed.
        var unsolved = Run("replay", corridor, "dd", "--json");
        Assert.Equal(ExitCode.No, unsolved.Code);
        Assert.False(JsonDocument.Parse(unsolved.Out).RootElement.GetProperty("solved").GetBoolean());

        var none = Run("solve", walled, "--json");
        Assert.Equal(ExitCode.No, none.Code);
        var json = JsonDocument.Parse(none.Out).RootElement;
        Assert.False(json.GetProperty("solved").GetBoolean());
        // GetProperty throws when a name is absent, so this requires "solution" to be present with
        // the value null, not left out.
        Assert.Equal(JsonValueKind.Null, json.GetProperty("solution").ValueKind);

        var solved = JsonDocument.Parse(Run("solve", corridor, "--json").Out).RootElement;
        Assert.Equal(4, solved.GetProperty("length").GetInt32());
    }

    [Fact]
    public void Verify_tells_each_level_on_standard_error_and_its_findings_as_json()
    {
        Write("levels/00-corridor.level", Corridor);
        // The header now claims 9 while the solver still finds 4. The level loads and is solved,
        // so it gets a verdict with a problem and is not counted as broken.
        Write("levels/01-wrong-par.level", Corridor.Replace("par: 4", "par: 9"));
        // This one has no arm headers and no right hand, so it fails to load: it belongs in
        // "broken" and must not appear among the levels.
        Write("levels/02-broken.level", "name: broken\nmap:\n#L#\n");

        // Leaving decorations out spares a further solve of each level for every element taken
        // away, which this test does not look at.
        var (code, output, error) = Run("verify", Path.Combine(_folder, "levels"), "--json", "--no-decorations");

        Assert.Equal(ExitCode.No, code);
        var report = JsonDocument.Parse(output).RootElement;
        Assert.False(report.GetProperty("ok").GetBoolean());
        var levels = report.GetProperty("levels").EnumerateArray().ToList();
        // The order is checked as well as the names, so the report must list the levels in file
        // name order.
        Assert.Equal(new[] { "00-corridor.level", "01-wrong-par.level" }, levels.Select(l => l.GetProperty("file").GetString()));
        Assert.Equal(new[] { true, false }, levels.Select(l => l.GetProperty("ok").GetBoolean()));
        // "par" is the length the solver found, not the header's 9.
        Assert.Equal(4, levels[1].GetProperty("par").GetInt32());
        Assert.Contains("02-broken.level", Assert.Single(report.GetProperty("broken").EnumerateArray()).GetString());
        // The broken file and both verdicts are told on standard error, a line each, as they come.
        Assert.Contains("02-broken.level", error);
        // The total is 2, not 3, because it counts the levels that loaded. No level name is
        // checked beside the counter, so the test holds whichever of the two is finished first.
        Assert.Contains("verified 1/2: ", error);
        Assert.Contains("verified 2/2: ", error);

        // One level file alone can be verified too.
        Assert.Equal(ExitCode.Ok, Run("verify", Path.Combine(_folder, "levels", "00-corridor.level"), "--no-decorations").Code);
    }

    [Fact]
    public void A_game_that_cannot_start_makes_no_folder()
    {
        // Only a path: nothing here creates the folder. Both runs below name it, so the check at
        // the end covers both ways of failing.
        string data = Path.Combine(_folder, "data");
        var noLevels = Run("--data-dir", data, "--levels", Path.Combine(_folder, "nothere"));
        // A path that does not exist is a usage mistake, while the broken level further down,
        // which was found but does not load, gives No.
        Assert.Equal(ExitCode.Usage, noLevels.Code);
        Assert.Contains("there is no level file or folder there", noLevels.Error);

        // --levels takes one file as well as a folder; this one is broken, so the game stops.
        string broken = Write("one.level", "name: broken\nleft: right 3\nright: left 3\nmap:\n#L.x.R#\n");
        var brokenFile = Run("--data-dir", data, "--levels", broken);
        Assert.Equal(ExitCode.No, brokenFile.Code);
        Assert.Contains("one.level:5:4: unknown symbol 'x'", brokenFile.Error);

        Assert.False(Directory.Exists(data));
    }

    // Two hands in opposite corners of an open room, arms long enough to cross it: solvable, but
    // by far too many positions for a hint. The hint stops at its memory bound and says it does
    // not know, rather than "unsolvable".
    [Fact]
    public void A_hint_that_gave_up_says_it_does_not_know_and_keeps_to_its_bound()
    {
        // Twelve rows of 12 cells, with L at the start of the first and R at the end of the last.
        // The two walls make each row 14 wide, to match the border lines of 14.
        var rows = Enumerable.Range(0, 12).Select(y => "#" + (y == 0 ? "L..........." : y == 11 ? "...........R" : new string('.', 12)) + "#");
        string room = Write("room.level", "name: room\nleft: down 36\nright: up 36\nmap:\n##############\n"
            + string.Join("\n", rows) + "\n##############\n");

        var (code, output, _) = Run("hint", room, "--json");

        Assert.Equal(ExitCode.No, code);
        var json = JsonDocument.Parse(output).RootElement;
        // "solvable" has three answers: null means not known, and false would claim a proof that
        // the search never finished.
        Assert.Equal(JsonValueKind.Null, json.GetProperty("solvable").ValueKind);
        Assert.True(json.GetProperty("gaveUp").GetBoolean());
        Assert.Equal(JsonValueKind.Null, json.GetProperty("move").ValueKind);
        // A high count shows that the search did real work before it stopped, so giving up at once
        // would not pass.
        Assert.True(json.GetProperty("states").GetInt64() > 100_000);
        long memory = json.GetProperty("memoryBytes").GetInt64();
        // The lower end of 1 rejects a memory figure that was never filled in; the upper end is
        // the search's own limit.
        Assert.InRange(memory, 1, Twinreach.Tools.HintSearch.MaxBytes);
    }

    // describe prints the same facts as text and as JSON, after the moves, with replay's exit codes.
    [Fact]
    public void Describe_prints_the_board_in_words_and_the_same_facts_as_json()
    {
        string corridor = Write("corridor.level", Corridor);

        var start = Run("describe", corridor);
        // The board is unsolved before the first move, so even a plain description answers No.
        Assert.Equal(ExitCode.No, start.Code);
        // Columns count from 1: the base is in column 2 and the hand in column 3. The right hand
        // is in column 7, so columns 4, 5 and 6 are the "3 free".
        Assert.Contains("left hand: column 3, row 2, facing right, 3 of 3 segments left\n  up: wall; down: wall; left: its own base; right: 3 free, then the right hand", start.Out);

        var (code, output, _) = Run("describe", corridor, "dd", "--json");
        Assert.Equal(ExitCode.No, code);
        var json = JsonDocument.Parse(output).RootElement;
        var left = json.GetProperty("hands")[0];
        // From column 3, two moves right lead to column 5 and use two of the three segments. That
        // leaves column 6 as the one free cell, and the other hand at 7 - 5 = 2 to the right.
        Assert.Equal(5, left.GetProperty("column").GetInt32());
        Assert.Equal(1, left.GetProperty("segmentsLeft").GetInt32());
        // The sides come in the order of the text above, up, down, left, right, so index 3 is the
        // right side.
        Assert.Equal(1, left.GetProperty("sides")[3].GetProperty("free").GetInt32());
        Assert.Equal("the right hand is 2 right of the left hand", json.GetProperty("otherHand").GetString());

        Assert.Equal(ExitCode.Ok, Run("describe", corridor, "ddjd").Code);
        Assert.Equal(ExitCode.Usage, Run("describe", corridor, "dx").Code);
    }

    // The records command reads the game's files as the game does, but only reads them: a file it
    // cannot read is named in one line and left where it is, never waited on, read for ever or
    // answered with a stack, and nothing in the folder changes (the game may be running on it).
    [Theory]
    [InlineData("runs.json", "bad UTF-8 in a key")]
    [InlineData("records.json", "cut short")]
    [InlineData("runs.json", "FIFO")]
    [InlineData("runs.json", "link to /dev/zero")]
    public void Records_on_a_file_it_cannot_read_says_so_in_one_line_prints_the_rest_and_changes_nothing(string name, string fault)
    {
        string data = Directory.CreateDirectory(Path.Combine(_folder, "data")).FullName;
        string file = Path.Combine(data, name);
        // Null for the two faults that are not about content; those make a special file instead.
        // The bytes 0xFF and 0xFE cannot occur in valid UTF-8, and the other text ends inside a
        // property name.
        byte[]? bytes = fault switch
        {
            "bad UTF-8 in a key" => [.. "[{\"Sec"u8, 0xFF, 0xFE, .. "onds\": 1, \"When\": \"2026-12-01T00:00:00Z\"}]"u8],
            "cut short" => "{\"levels\": [{\"level\": 0, \"sta"u8.ToArray(),
            _ => null,
        };
        if (bytes is not null)
            File.WriteAllBytes(file, bytes);
        else if (fault == "FIFO")
        {
            // Opening a FIFO for reading waits until someone opens it for writing, and nobody here
            // does, so a plain read would hang.
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", file);
            mkfifo.WaitForExit();
        }
        else
            File.CreateSymbolicLink(file, "/dev/zero");
        // What an interrupted write of a process long gone left behind: the game removes it at
        // start, a command that only reads keeps it.
        File.WriteAllText(Path.Combine(data, $".{name}.{int.MaxValue}.tmp"), "half");
        // Lists names with link targets, so a link replaced by a regular file of the same name is
        // noticed. Sorting makes two listings comparable, and no file is opened, which would hang
        // on the FIFO.
        string[] Entries() => Directory.EnumerateFileSystemEntries(data).Select(e => $"{Path.GetFileName(e)} -> {new FileInfo(e).LinkTarget}").Order().ToArray();
        var before = Entries();

        (int Code, string Out, string Error) result = default;
        // Run on another thread so that a hang fails the test after 60 seconds instead of stopping
        // the whole run. The result is written by that task and may only be read after the wait.
        var running = Task.Run(() => result = Run("records", "--data-dir", data));
        Assert.True(((IAsyncResult)running).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(60)), "records did not come back");

        Assert.Equal(ExitCode.Ok, result.Code);
        string line = Assert.Single(result.Error!.TrimEnd('\n').Split('\n'));
        Assert.Contains(name == "runs.json" ? "the runs file" : "the records file", line);
        Assert.Contains("left", line);
        // The line must not speak of a ".bad" copy: this command leaves the file under its own
        // name.
        Assert.DoesNotContain(".bad", line);
        // Stack trace lines in .NET begin with this text.
        Assert.DoesNotContain("   at ", result.Error);
        Assert.Contains("no speedruns", result.Out);
        Assert.Contains("reach out", result.Out);
        Assert.Equal(before, Entries());
        // Content is compared only for the two regular files: reading back the FIFO would wait and
        // /dev/zero has no end.
        if (bytes is not null)
            Assert.Equal(bytes, File.ReadAllBytes(file));
    }

    [Fact]
    public void Records_checks_every_run_again_and_refuses_a_data_folder_that_is_no_folder()
    {
        string data = Directory.CreateDirectory(Path.Combine(_folder, "data")).FullName;
        // The entry claims to be verified but brings nothing to support its time, so the command
        // must reach its own verdict and not repeat the stored flag.
        File.WriteAllText(Path.Combine(data, "runs.json"), "[{\"Seconds\":0.01,\"When\":\"2026-12-01T00:00:00Z\",\"Verified\":true}]");
        var forged = Run("records", "--data-dir", data);
        Assert.Equal(ExitCode.Ok, forged.Code);
        Assert.Contains("0:00.01  unverified", forged.Out);
        // The leading space matters: "unverified" contains "verified", but with an 'n' before it,
        // so only a run shown as verified would match.
        Assert.DoesNotContain(" verified", forged.Out);
        var json = JsonDocument.Parse(Run("records", "--data-dir", data, "--json").Out).RootElement;
        Assert.False(Assert.Single(json.GetProperty("runs").EnumerateArray()).GetProperty("verified").GetBoolean());

        // The path exists but is a device, so a check for mere existence would not be enough to
        // refuse it.
        var device = Run("records", "--data-dir", "/dev/zero");
        Assert.Equal(ExitCode.Usage, device.Code);
        Assert.Equal("", device.Out);
        Assert.Equal("twinreach records: the data folder /dev/zero is not a folder", device.Error.TrimEnd('\n'));
    }

    // What an error line repeats of the command line or a file is shown as a reader sees it:
    // nothing that reorders or hides the text, positions in characters, a long value cut.
    [Fact]
    public void Error_lines_show_echoed_text_escaped_counted_in_characters_and_cut()
    {
        string corridor = Write("corridor.level", Corridor);
        var emoji = Run("replay", corridor, "dd😀d");
        Assert.Equal(ExitCode.Usage, emoji.Code);
        // Two valid moves come first, so the position counted from 1 is 3. The emoji is two UTF-16
        // units and has to be echoed whole.
        Assert.Contains("unknown move '😀' at position 3", emoji.Error);

        string map = Write("emoji.level", "name: emoji\nleft: right 3\nright: left 3\nmap:\n#########\n#L😀...R#\n#########\n");
        Assert.Contains("emoji.level:6:3: unknown symbol '😀'", Run("solve", map).Error);

        var bidi = Run("solve", corridor, "--max-states", "1\u202Eevil");
        // U+202E reverses the direction of the text after it. The verbatim string expects the
        // escape as six visible characters, in lower case.
        Assert.Contains(@"not '1\u202eevil'", bidi.Error);
        Assert.DoesNotContain("\u202E", bidi.Error);
        // A zero-width space followed by a combining accent: the first is invisible and the second
        // would attach itself to the character before it.
        var mark = Run("replay", corridor, "d\u200B\u0301");
        Assert.DoesNotContain("\u200B", mark.Error);

        string huge = new('a', 125_000);
        var unexpected = Run("solve", corridor, huge);
        Assert.Equal(ExitCode.Usage, unexpected.Code);
        Assert.InRange(unexpected.Error.Length, 1, 200);
        // The value is cut inside its quotes, so the closing quote and the hint about --help must
        // survive the cut. The limit of 200 applies to the whole error text, not just the value.
        Assert.Contains("more characters)' (see twinreach solve --help)", unexpected.Error);
        // Here the long text is the option's name, not an argument, so the unknown option message
        // has to cut it as well.
        var unknown = Run("--" + huge);
        Assert.InRange(unknown.Error.Length, 1, 200);

        var twoFiles = Run("edit", "a.level", "b.level");
        Assert.Equal(ExitCode.Usage, twoFiles.Code);
        Assert.Equal("twinreach edit: unexpected argument 'b.level' (see twinreach edit --help)", twoFiles.Error.TrimEnd('\n'));
    }

    [Fact]
    public void Analyze_on_one_file_it_cannot_read_is_exit_2_as_every_command()
    {
        string fifo = Path.Combine(_folder, "fifo.level");
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", fifo))
            mkfifo.WaitForExit();
        // These runs have no time limit of their own: a command that opened the FIFO before
        // checking its kind would wait here for a writer.
        foreach (string command in new[] { "analyze", "solve", "hint" })
        {
            var result = Run(command, fifo);
            // The command's name is put on both sides so that a failure shows which of the three
            // gave the wrong code.
            Assert.Equal((command, ExitCode.Usage), (command, result.Code));
            Assert.Contains("cannot read the file (it is not a regular file)", result.Error);
        }
    }

    // --levels naming a FIFO or a device: the game does not wait on it nor read it for ever, and
    // stops with the one line a level that cannot be read gives.
    [Theory]
    [InlineData("FIFO")]
    [InlineData("/dev/zero")]
    [InlineData("link to /dev/zero")]
    public void A_level_path_that_is_no_regular_file_stops_the_start_with_its_line(string kind)
    {
        // The device is passed as it is; the other two kinds need a path in the test's folder,
        // where the FIFO or the link is then made.
        string path = kind == "/dev/zero" ? "/dev/zero" : Path.Combine(_folder, "odd.level");
        if (kind == "FIFO")
        {
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", path);
            mkfifo.WaitForExit();
        }
        else if (kind != "/dev/zero")
            File.CreateSymbolicLink(path, "/dev/zero");
        string data = Path.Combine(_folder, "data");
        (int Code, string Out, string Error) result = default;
        // Reading the device would never end and opening the FIFO would wait, so the start runs as
        // a task with a limit of 60 seconds.
        var starting = Task.Run(() => result = Run("--data-dir", data, "--levels", path));
        Assert.True(((IAsyncResult)starting).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(60)), "the start did not come back");
        // The game answers No for a level it cannot read, where a command given that one file, as
        // in the test above, answers Usage.
        Assert.Equal(ExitCode.No, result.Code);
        // No character of the file was read, so the position given is the very start, 1:1.
        Assert.Equal($"{path}:1:1: cannot read the file (it is not a regular file)", result.Error!.TrimEnd('\n'));
        Assert.False(Directory.Exists(data));
    }

    [Fact]
    public void A_new_level_without_a_file_goes_to_the_first_free_name_in_the_data_folders_levels_and_is_named_after_it()
    {
        string levels = YourLevels.FolderIn(Path.Combine(_folder, "data"));
        // The folder does not exist yet, and the name is still worked out: with nothing there,
        // number 1 is free.
        Assert.Equal(Path.Combine(levels, "new-level-1.level"), YourLevels.NewLevelPath(levels));
        Write(Path.Combine("data", "levels", "new-level-1.level"), Corridor);
        // A folder takes a name as much as a file does, so with 1 a file and 2 a folder the next
        // free number is 3.
        Directory.CreateDirectory(Path.Combine(levels, "new-level-2.level"));
        Assert.Equal(Path.Combine(levels, "new-level-3.level"), YourLevels.NewLevelPath(levels));
        // The draft's name comes from the file name, without the extension and with spaces for the
        // hyphens: "new-level-3.level" gives "new level 3".
        Assert.Equal("new level 3", EditCommand.NewDraft(YourLevels.NewLevelPath(levels)).Name);
        // A file and a data folder together are one too many places for the level.
        var (code, _, error) = Run("edit", "a.level", "--data-dir", _folder);
        Assert.Equal(ExitCode.Usage, code);
        Assert.Contains("edit takes FILE or --data-dir DIR", error, StringComparison.Ordinal);
    }
}
