namespace Twinreach.Engine.Platform;

/// <summary>What a path names, after following symbolic links.</summary>
public enum FileKind
{
    /// <summary>Nothing, or a symbolic link whose target does not exist.</summary>
    Missing,

    /// <summary>An ordinary file: the only kind the game reads or replaces.</summary>
    Regular,

    Directory,

    /// <summary>A FIFO, a device, a socket: reading one can block for ever or never end.</summary>
    Other,
}
