namespace Twinreach.Engine.Platform;

/// <summary>Opens an outside address in the system's browser.</summary>
public interface IUrlOpener
{
    /// <summary>Opens <paramref name="url"/>; false when it could not be handed to the system.</summary>
    bool Open(Uri url);
}

/// <summary>
/// Where the game's outside links go. Only absolute http and https addresses are opened: a link
/// comes from a setting or from text, and anything else (a file, a program, a custom scheme)
/// would let that text run something on the player's machine.
/// </summary>
public static class OutsideLinks
{
    public static bool TryParse(string? text, out Uri url)
    {
        url = null!;
        if (string.IsNullOrWhiteSpace(text) || !Uri.TryCreate(text.Trim(), UriKind.Absolute, out var parsed))
            return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
            return false;
        url = parsed;
        return true;
    }

    /// <summary>Opens <paramref name="text"/> when it is a web address; logs and ignores anything else.</summary>
    public static bool Open(string? text)
    {
        if (!TryParse(text, out var url))
        {
            if (!string.IsNullOrWhiteSpace(text))
                Diagnostics.GameLog.Warning($"not opening \"{text}\": only http and https links are opened");
            return false;
        }
        bool opened = PlatformServices.Urls.Open(url);
        if (!opened)
            Diagnostics.GameLog.Warning($"could not open {url}");
        return opened;
    }
}

/// <summary>Keeps the addresses it is asked to open, for tests and for the command-line tools.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<Uri> Opened { get; } = new();

    public bool Open(Uri url)
    {
        Opened.Add(url);
        return true;
    }
}
