namespace Twinreach.App.Commands;

/// <summary>
/// Where a command writes: its results to <see cref="Out"/>, its progress and its problems to
/// <see cref="Error"/>. A progress line that rewrites itself is only drawn on a terminal.
/// </summary>
internal sealed record ConsoleIo(TextWriter Out, TextWriter Error, bool ErrorIsTerminal)
{
    public static ConsoleIo Standard => new(Console.Out, Console.Error, !Console.IsErrorRedirected);
}
