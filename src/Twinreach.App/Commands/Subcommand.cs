namespace Twinreach.App.Commands;

/// <summary>
/// A command-line tool that runs instead of the game, headless: <c>twinreach NAME ARGS</c>. Its
/// <see cref="Help"/> is printed for <c>twinreach NAME --help</c>; its <see cref="Run"/> gets the
/// arguments after the name and gives the exit code (see <see cref="ExitCode"/>), throwing a
/// <see cref="UsageException"/> for a mistake in them.
/// </summary>
internal sealed record Subcommand(string Name, string Synopsis, string Summary, string Help, Func<IReadOnlyList<string>, ConsoleIo, int> Run)
{
    /// <summary>Every subcommand, in the order the help lists them. A new tool is one more line here.</summary>
    public static IReadOnlyList<Subcommand> All { get; } = new[]
    {
        ReplayCommand.Command,
        SolveCommand.Command,
        VerifyCommand.Command,
        HintCommand.Command,
        DescribeCommand.Command,
        RecordsCommand.Command,
        AnalyzeCommand.Command,
        EditCommand.Command,
        CodeCommand.Command,
    };

    public static Subcommand? Find(string name) => All.FirstOrDefault(c => c.Name == name);

    /// <summary>The full help of this subcommand, with the exit codes.</summary>
    public string FullHelp => $"usage: twinreach {Name} {Synopsis}\n\n{Summary}\n\n{Help.TrimEnd()}\n\n{ExitCode.Help}\n";
}
