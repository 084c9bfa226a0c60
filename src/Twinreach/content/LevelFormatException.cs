namespace Twinreach.Content;

/// <summary>
/// A level file that breaks the format: one line naming the file, the line and the column, and
/// what was wrong. The message shows control characters escaped: it quotes the file's own text,
/// and a raw escape sequence or carriage return would act on the terminal that shows it.
/// </summary>
public sealed class LevelFormatException(string file, int line, int column, string problem)
    : Exception(Engine.Diagnostics.ControlCharacters.Escape($"{file}:{line}:{column}: {Engine.Diagnostics.ControlCharacters.Shorten(problem, MaxProblemLength)}"))
{
    /// <summary>The most characters of the problem a message repeats: it may quote a whole line of the file.</summary>
    public const int MaxProblemLength = 200;

    public string File { get; } = file;
    public int Line { get; } = line;
    public int Column { get; } = column;
    public string Problem { get; } = problem;
}
