using System.Diagnostics;
using Twinreach.Content;

namespace Twinreach.Tools;

/// <summary>What <see cref="Verifier"/> found for one level.</summary>
public sealed record LevelVerdict(
    string File, string Name, int? Par, int? HeaderPar, int States, TimeSpan Time, IReadOnlyList<string> Mechanics,
    IReadOnlyList<string> Decorations, string? Problem)
{
    public bool Ok => Problem is null;
}

/// <summary>
/// Solves every level of a folder, on every core, and checks each against its <c>par:</c> header.
/// It also solves each level once more without each block, loose hand, button and door (a door
/// together with its place in the buttons' lists): an element whose removal leaves the par as it
/// was does not matter to the solution, and is listed as decoration.
/// </summary>
public static class Verifier
{
    public static List<LevelVerdict> Verify(IReadOnlyList<LevelData> levels, bool checkDecorations, int maxStates = 2_000_000)
    {
        var verdicts = new LevelVerdict[levels.Count];
        Parallel.For(0, levels.Count, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount },
            i => verdicts[i] = VerifyOne(levels[i], checkDecorations, maxStates));
        return verdicts.ToList();
    }

    public static LevelVerdict VerifyOne(LevelData level, bool checkDecorations, int maxStates)
    {
        var clock = Stopwatch.StartNew();
        SolveResult result;
        using (var solver = new Solver(level))
            result = solver.Solve(maxStates: maxStates);
        var time = clock.Elapsed;
        string file = Path.GetFileName(level.File);
        if (result.Solution is null)
            return new LevelVerdict(file, level.Name, null, level.Par, result.StatesExplored, time, Array.Empty<string>(), Array.Empty<string>(),
                result.GaveUp ? $"gave up after {result.StatesExplored} states ({result.PeakBytes >> 20} MB)" : "no solution");

        int par = result.Solution.Length;
        // Taking an obstacle away can open a far larger space than the level's own; a variant that
        // runs past a generous multiple of the level's states counts as changed, not as decoration.
        int variantLimit = Math.Min(maxStates, Math.Max(20_000, result.StatesExplored * 20));
        var decorations = checkDecorations ? Decorations(level, par, variantLimit) : new List<string>();
        string? problem = level.Par is null ? "no par: header (the solver finds " + par + ")"
            : level.Par != par ? $"par: header says {level.Par}, the solver finds {par}"
            : null;
        if (ForcesProblem(level, file, par, variantLimit) is { } forces)
            problem = problem is null ? forces : problem + "; " + forces;
        return new LevelVerdict(file, level.Name, par, level.Par, result.StatesExplored, time,
            SolutionMechanics.Of(level, result.Solution), decorations, problem);
    }

    /// <summary>The moves over par a level may take without a mechanic its <c>forces:</c> header names: one more and the mechanic is not forced.</summary>
    public const int ForcedMargin = 4;

    /// <summary>
    /// Each mechanic the <c>forces:</c> header names, forbidden in turn: the level must then be
    /// unsolvable, or take more than par + <see cref="ForcedMargin"/> moves. Null when every one
    /// holds; otherwise what fails, with the header's line and the cheaper solution.
    /// </summary>
    public static string? ForcesProblem(LevelData level, string file, int par, int maxStates)
    {
        var problems = new List<string>();
        foreach (var mechanic in level.Forces)
        {
            var found = RestrictedSearch.Solve(level, Analyzer.EffectOf(mechanic), maxStates, maxDepth: par + ForcedMargin);
            if (found.Solution is { } cheaper)
                problems.Add($"{file}:{level.ForcesLine}: forces {mechanic}, but without it the level is solved in {cheaper.Length} moves (par {par}): {cheaper}");
            else if (found.GaveUp)
                problems.Add($"{file}:{level.ForcesLine}: forces {mechanic}, but the search without it gave up after {maxStates} positions");
        }
        return problems.Count == 0 ? null : string.Join("; ", problems);
    }

    private static List<string> Decorations(LevelData level, int par, int maxStates)
    {
        var found = new List<string>();
        foreach (var (element, without) in LevelVariants.EachElementRemoved(level))
            if (SolvesIn(without, par, maxStates))
                found.Add(LevelVariants.Name(element));
        return found;
    }

    private static bool SolvesIn(LevelData level, int par, int maxStates)
    {
        using var solver = new Solver(level);
        var result = solver.Solve(maxStates: maxStates);
        return result.Solution is { } solution && solution.Length == par;
    }

    /// <summary>Writes <paramref name="par"/> as the file's <c>par:</c> header, replacing one already there.</summary>
    public static void WritePar(string path, int par)
    {
        var lines = Content.LevelLoader.ReadText(path).Replace("\r\n", "\n").Split('\n').ToList();
        int mapLine = lines.FindIndex(l => l.Trim() == "map:");
        int existing = lines.FindIndex(0, Math.Max(0, mapLine), l => l.TrimStart().StartsWith("par:", StringComparison.Ordinal));
        if (existing >= 0)
            lines[existing] = $"par: {par}";
        else
            lines.Insert(mapLine, $"par: {par}");
        Engine.Platform.AtomicFile.WriteAllText(path, string.Join("\n", lines));
    }
}
