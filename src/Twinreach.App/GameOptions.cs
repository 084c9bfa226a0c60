namespace Twinreach.App;

/// <summary>What the command line asks of a game run.</summary>
internal sealed record GameOptions
{
    public string? DataDir { get; init; }
    /// <summary>A folder of level files, or one level file.</summary>
    public string? LevelsPath { get; init; }
    public int? Level { get; init; }
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    /// <summary>Where to write the frame-cost report, or null for none.</summary>
    public string? Report { get; init; }
    /// <summary>--fullscreen (true) or --windowed (false) for this run; null leaves it to the remembered setting.</summary>
    public bool? Fullscreen { get; init; }
    /// <summary>The window's size in pixels, or null for the default.</summary>
    public (int Width, int Height)? Size { get; init; }
    public bool ShowHelp { get; init; }
    public bool ShowVersion { get; init; }
}
