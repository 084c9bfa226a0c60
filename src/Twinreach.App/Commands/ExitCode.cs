namespace Twinreach.App.Commands;

/// <summary>The executable's exit codes, the same for the game and every subcommand.</summary>
internal static class ExitCode
{
    /// <summary>Done: the game closed, the moves solve the level, a solution was found, every level checks out.</summary>
    public const int Ok = 0;

    /// <summary>
    /// The answer is no: the moves leave the level unsolved, there is no solution (or the search
    /// gave up), a level fails its check; or the game could not start (a broken level, no display).
    /// </summary>
    public const int No = 1;

    /// <summary>A mistake on the command line, or an input file that cannot be read.</summary>
    public const int Usage = 2;

    public const string Help = """
        exit codes:
          0  done (the moves solve the level, a solution was found, every level checks out)
          1  no (the level is left unsolved, there is no solution, a level fails its check),
             or the game cannot start (a broken level file, no display)
          2  a mistake on the command line, or an input file that cannot be read
        """;
}
