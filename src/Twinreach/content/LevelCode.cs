using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using System.Text;

namespace Twinreach.Content;

/// <summary>
/// A level as one line of text a player can paste into a chat or an e-mail: "TR1." (the format's
/// version), then URL-safe base64 of eight bytes of header (the packed level's length and a
/// CRC-32 of the length and the packed bytes) and the level file's text packed with Brotli.
/// The length tells a line cut short apart from one whose characters were changed (the
/// checksum); only a line that arrives whole is unpacked, never past <see cref="LevelLoader.MaxFileBytes"/>,
/// and then read by the loader like any level file. A code is only data: the level's text.
/// </summary>
public static class LevelCode
{
    /// <summary>The version of the format this build writes and reads.</summary>
    public const int Version = 1;

    /// <summary>What every code begins with, the version between "TR" and ".".</summary>
    public const string Prefix = "TR1.";

    /// <summary>The file name a code's level goes by in the loader's errors.</summary>
    public const string FileName = "level code";

    /// <summary>The longest line read as a code: a large level packs to far fewer characters.</summary>
    public const int MaxCodeChars = 1 << 20;

    private const int HeaderBytes = 8;

    /// <summary>The one-line code of a level file's text.</summary>
    public static string Encode(string levelText)
    {
        var packed = new MemoryStream();
        using (var brotli = new BrotliStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
            brotli.Write(Encoding.UTF8.GetBytes(levelText));
        var bytes = new byte[HeaderBytes + packed.Length];
        BinaryPrimitives.WriteUInt32LittleEndian(bytes, (uint)packed.Length);
        packed.GetBuffer().AsSpan(0, (int)packed.Length).CopyTo(bytes.AsSpan(HeaderBytes));
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(4), Checksum(bytes));
        return Prefix + System.Buffers.Text.Base64Url.EncodeToString(bytes);
    }

    /// <summary>
    /// True when <paramref name="text"/> reads as a code rather than a path: "TR", a version
    /// number and ".". Whether it is a good code is for <see cref="Decode"/> to say.
    /// </summary>
    public static bool LooksLikeCode(string text)
    {
        var trimmed = text.AsSpan().Trim();
        if (trimmed.Length < 4 || !trimmed.StartsWith("TR", StringComparison.Ordinal))
            return false;
        int digits = 2;
        while (digits < trimmed.Length && char.IsAsciiDigit(trimmed[digits]))
            digits++;
        return digits > 2 && digits < trimmed.Length && trimmed[digits] == '.';
    }

    /// <summary>The level file text a code holds.</summary>
    /// <exception cref="LevelCodeException">The line is not a code this build reads, or not all of one: one line says which.</exception>
    public static string Decode(string code)
    {
        if (code.Length > MaxCodeChars)
            throw new LevelCodeException($"the code is longer than {MaxCodeChars} characters, more than any level needs");
        // Chat programs and e-mail may break a long line or add spaces around it: they are not part of it.
        var line = new StringBuilder(code.Length);
        foreach (char c in code)
            if (!char.IsWhiteSpace(c))
                line.Append(c);
        string text = line.ToString();
        if (!LooksLikeCode(text))
            throw new LevelCodeException($"this is not a Twinreach level code (a code begins with {Prefix})");
        int dot = text.IndexOf('.', StringComparison.Ordinal);
        if (!int.TryParse(text.AsSpan(2, dot - 2), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int version) || version > Version)
            throw new LevelCodeException($"the code is of format version {Engine.Diagnostics.ControlCharacters.Shorten(text[2..dot], 12)}, made by a newer Twinreach; this one reads version {Version}: update the game to play it");
        if (version != Version)
            throw new LevelCodeException($"this is not a Twinreach level code (a code begins with {Prefix})");
        var body = text.AsSpan(dot + 1);
        for (int i = 0; i < body.Length; i++)
            if (!char.IsAsciiLetterOrDigit(body[i]) && body[i] is not '-' and not '_')
                throw new LevelCodeException($"the code is damaged: '{Engine.Diagnostics.ControlCharacters.Escape(body[i].ToString())}' at character {dot + 2 + i} is not a code character");
        byte[] bytes = FromBase64Url(body);
        if (bytes.Length < HeaderBytes)
            throw CutShort(bytes.Length, null);
        uint stated = BinaryPrimitives.ReadUInt32LittleEndian(bytes);
        long whole = HeaderBytes + (long)stated;
        if (bytes.Length < whole)
            throw CutShort(bytes.Length, whole);
        if (bytes.Length > whole || BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(4)) != Checksum(bytes))
            throw new LevelCodeException("the code is damaged: its checksum does not match, so a character in it was changed; copy it again");
        return Unpack(bytes.AsSpan(HeaderBytes));
    }

    /// <summary>The level a code holds, read by the loader with <see cref="FileName"/> as its file.</summary>
    /// <exception cref="LevelCodeException">The line is not a whole code this build reads.</exception>
    /// <exception cref="LevelFormatException">The code is whole, but its level breaks the format.</exception>
    public static LevelData Load(string code) => LevelLoader.Parse(Decode(code), FileName);

    // Reads every whole byte the characters give: a line cut at any point still yields its first
    // bytes, so the length in the header can say that the rest is missing.
    private static byte[] FromBase64Url(ReadOnlySpan<char> chars)
    {
        var bytes = new byte[chars.Length * 6 / 8];
        int bits = 0, count = 0, at = 0;
        foreach (char c in chars)
        {
            int value = c switch
            {
                >= 'A' and <= 'Z' => c - 'A',
                >= 'a' and <= 'z' => c - 'a' + 26,
                >= '0' and <= '9' => c - '0' + 52,
                '-' => 62,
                _ => 63,
            };
            bits = (bits << 6) | value;
            count += 6;
            if (count >= 8)
            {
                count -= 8;
                bytes[at++] = (byte)(bits >> count);
                bits &= (1 << count) - 1;
            }
        }
        return bytes;
    }

    private static LevelCodeException CutShort(int have, long? whole) => new(whole is { } all
        ? $"the code is cut short: it holds {have} of its {all} bytes; copy the whole line"
        : "the code is cut short; copy the whole line");

    // The checksum covers the length and the packed level, everything but its own four bytes.
    private static uint Checksum(ReadOnlySpan<byte> bytes)
    {
        var crc = new Crc32();
        crc.Append(bytes[..4]);
        crc.Append(bytes[HeaderBytes..]);
        return crc.GetCurrentHashAsUInt32();
    }

    // Unpacks a chunk at a time and stops the moment the text would pass the cap: a small code
    // that unpacks to gigabytes never gets the memory.
    private static string Unpack(ReadOnlySpan<byte> packed)
    {
        var text = new MemoryStream();
        var chunk = new byte[16 * 1024];
        using var decoder = new BrotliDecoder();
        while (true)
        {
            var status = decoder.Decompress(packed, chunk, out int consumed, out int written);
            packed = packed[consumed..];
            text.Write(chunk, 0, written);
            if (text.Length > LevelLoader.MaxFileBytes)
                throw new LevelCodeException($"the code's level unpacks to more than {LevelLoader.MaxFileBytes} bytes, more than a level file may hold");
            if (status == System.Buffers.OperationStatus.Done && packed.IsEmpty)
                break;
            // Damaged data, data that stops before its end, or bytes after it.
            if (status != System.Buffers.OperationStatus.DestinationTooSmall)
                throw new LevelCodeException("the code is damaged: its level does not unpack");
        }
        try
        {
            return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(text.GetBuffer(), 0, (int)text.Length);
        }
        catch (DecoderFallbackException)
        {
            throw new LevelCodeException("the code's level is not UTF-8 text");
        }
    }
}

/// <summary>A line that is not a whole level code this build reads: the message says why, in one line.</summary>
public sealed class LevelCodeException(string problem) : Exception($"{LevelCode.FileName}: {problem}");
