/*
 * Checks the one-line text form of a level in both directions: a level file turned into a code and
 * back, and damaged or wrapped codes given to the decoder, the command line tools and the game.
 * Commands.Run yields the exit code, the output and the error text, so a test can hold the tools
 * to the same message the decoder throws. CodeOf and Brotli build codes with a correct checksum
 * around bad contents, which lets the refusals behind the checksum be reached too.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using Twinreach.App;
using Twinreach.App.Commands;
using Twinreach.Content;
using Twinreach.Tests.Support;
using Twinreach.Tools;

namespace Twinreach.Tests.Content;

/// <summary>A level as one line of text: made by <c>twinreach code</c>, read back wherever a level file is.</summary>
public sealed class LevelCodeTests
{
    public static TheoryData<string> ShippedLevels() => Levels.ShippedFileNames();

    private static (int Code, string Out, string Error) Run(params string[] args) => Commands.Run(args);

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void A_shipped_level_through_its_code_replays_its_par_solution_the_same(string file)
    {
        string path = Path.Combine(Levels.ShippedFolder, file);
        var (exit, output, error) = Run("code", path);
        Assert.Equal((ExitCode.Ok, ""), (exit, error));
        string code = output.TrimEnd('\n');
        Assert.DoesNotContain('\n', code);
        Assert.StartsWith(LevelCode.Prefix, code, StringComparison.Ordinal);
        // Letters, digits, minus and underscore only, with no padding sign, so the code can be
        // passed as a single argument.
        Assert.Matches("^TR1\\.[A-Za-z0-9_-]+$", code);
        // The text itself must come back unchanged, not merely a level that plays the same.
        Assert.Equal(File.ReadAllText(path), LevelCode.Decode(code));

        var level = LevelLoader.Load(path);
        SolveResult solved;
        using (var solver = new Solver(level))
            solved = solver.Solve();
        // Par is compared with the solution's own length; the replayable string may be longer
        // because of its waits.
        Assert.Equal(level.Par, solved.Solution!.Length);
        // The moves with the waits the game's timers need, as replay takes them.
        string moves = solved.Replayable!;
        var fromFile = Run("replay", path, moves, "--json");
        var fromCode = Run("replay", code, moves, "--json");
        Assert.Equal(ExitCode.Ok, fromFile.Code);
        // Compares exit code, output and error text together, so the replay may not reveal whether
        // it was given a path or a code.
        Assert.Equal(fromFile, fromCode);
    }

    // Bytes in the code's own layout, to make codes no honest encoder writes.
    private static string CodeOf(byte[] packed)
    {
        // Eight bytes of header come first: the packed length in bytes 0 to 3 and the checksum in
        // bytes 4 to 7, both little-endian. The packed level follows from byte 8.
        var bytes = new byte[8 + packed.Length];
        BinaryPrimitives.WriteUInt32LittleEndian(bytes, (uint)packed.Length);
        packed.CopyTo(bytes, 8);
        var crc = new Crc32();
        // The checksum covers the length and the packed level but not its own four bytes, so they
        // are left out by adding the two ranges separately.
        crc.Append(bytes.AsSpan(0, 4));
        crc.Append(bytes.AsSpan(8));
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(4), crc.GetCurrentHashAsUInt32());
        return LevelCode.Prefix + System.Buffers.Text.Base64Url.EncodeToString(bytes);
    }

    private static byte[] Brotli(byte[] text)
    {
        var packed = new MemoryStream();
        // The stream has to be closed before the bytes are taken, because closing it writes the
        // end of the Brotli data.
        using (var brotli = new BrotliStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
            brotli.Write(text);
        return packed.ToArray();
    }

    public static TheoryData<string, string> Refused()
    {
        string good = LevelCode.Encode(Levels.Corridor);
        // Twenty characters carry 15 bytes, so the character changed here lies beyond the 8-byte
        // header, in the packed level. The length stays right and the checksum has to notice.
        int middle = LevelCode.Prefix.Length + 20;
        // The substitute always differs from the character it replaces and is itself a legal code
        // character, so the refusal cannot come from the alphabet check.
        char other = good[middle] == 'A' ? 'B' : 'A';
        // Each row pairs a code with the start of its message. Six characters after the prefix
        // hold only four bytes, half a header, so that message can give no sizes; a cut of three
        // at the end leaves the header readable. Character positions count from 1 and include the
        // prefix, so the first one after "TR1." is character 5.
        return new TheoryData<string, string>
        {
            { good[..middle] + other + good[(middle + 1)..], "level code: the code is damaged: its checksum does not match, so a character in it was changed; copy it again" },
            { good[..^3], "level code: the code is cut short: it holds" },
            { good[..(LevelCode.Prefix.Length + 6)], "level code: the code is cut short; copy the whole line" },
            { "TR2." + good[LevelCode.Prefix.Length..], "level code: the code is of format version 2, made by a newer Twinreach; this one reads version 1: update the game to play it" },
            { good + "%", "level code: the code is damaged: '%' at character" },
            { good + "AAAA", "level code: the code is damaged: its checksum does not match" },
            { "TR1./etc/passwd", "level code: the code is damaged: '/' at character 5 is not a code character" },
            { "TR0.AAAA", "level code: this is not a Twinreach level code (a code begins with TR1.)" },
            // Two megabytes of one letter pack to a few hundred bytes: refused at the cap, not unpacked whole.
            { CodeOf(Brotli(new byte[2 << 20])), $"level code: the code's level unpacks to more than {LevelLoader.MaxFileBytes} bytes" },
            { CodeOf([1, 2, 3, 4, 5]), "level code: the code is damaged: its level does not unpack" },
            { CodeOf(Brotli([0xff, 0xfe, 0x41])), "level code: the code's level is not UTF-8 text" },
        };
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_code_that_is_not_whole_and_unchanged_is_refused_with_one_line(string code, string start)
    {
        var e = Assert.Throws<LevelCodeException>(() => LevelCode.Decode(code));
        Assert.StartsWith(start, e.Message, StringComparison.Ordinal);
        // The message is printed as a line of its own, so it may not contain a break.
        Assert.DoesNotContain('\n', e.Message);
        // The tools and the game say the same line, and do not start.
        var (exit, output, error) = Run("code", "--decode", code);
        Assert.Equal((ExitCode.Usage, ""), (exit, output));
        Assert.Equal(e.Message + "\n", error);
        var game = Run("--levels", code);
        Assert.Equal(ExitCode.Usage, game.Code);
        // The game names the option in front of the decoder's message; the code command prints the
        // message alone.
        Assert.Equal($"twinreach: --levels {e.Message}\n", game.Error);
    }

    [Fact]
    public void A_code_survives_the_line_breaks_and_spaces_mail_adds_and_a_broken_level_gets_the_loaders_line()
    {
        string code = LevelCode.Encode(Levels.Corridor);
        // Breaks the code into pieces of 20 characters with a line break and a space between them,
        // and adds blanks before the prefix and a newline at the end.
        string wrapped = "  " + string.Join("\r\n ", code.Chunk(20).Select(c => new string(c))) + "\n";
        Assert.Equal(Levels.Corridor, LevelCode.Decode(wrapped));

        // A whole code of a level the loader refuses: the loader's line, with the code as its file.
        string broken = LevelCode.Encode("name: no hands\nmap:\n###\n#.#\n###\n");
        var e = Assert.Throws<LevelFormatException>(() => LevelCode.Load(broken));
        Assert.StartsWith(LevelCode.FileName + ":", e.Message, StringComparison.Ordinal);
        var game = Run("--levels", broken);
        // A sound code around a bad level ends with ExitCode.No, unlike a damaged code, which ends
        // with ExitCode.Usage.
        Assert.Equal((ExitCode.No, e.Message + "\n"), (game.Code, game.Error));
        // And a broken file gets no code at all.
        string file = Path.Combine(Directory.CreateTempSubdirectory("twinreach-code-").FullName, "broken.level");
        File.WriteAllText(file, "name: no hands\nmap:\n###\n");
        var made = Run("code", file);
        Assert.Equal(ExitCode.Usage, made.Code);
        Assert.Equal("", made.Out);
        // Here the level came from disk, so the message begins with the file's path instead of
        // LevelCode.FileName.
        Assert.StartsWith(file + ":", made.Error, StringComparison.Ordinal);
        Directory.Delete(Path.GetDirectoryName(file)!, recursive: true);
    }
}
