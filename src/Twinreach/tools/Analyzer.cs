using Twinreach.Content;

namespace Twinreach.Tools;

/// <summary>
/// Measures a level on its whole state graph, for a designer: how large and how unforgiving it is,
/// how many ways it has at par, what it forces, whether a greedy player gets through, how much of
/// its solution is plain walking, and a difficulty estimate built from these (see
/// <see cref="Difficulty"/>).
/// </summary>
public static class Analyzer
{
    public const int DefaultMaxStates = 2_000_000;

    /// <summary>
    /// The mechanics a level may force: the name a <c>forces:</c> header uses, the name the
    /// analysis lists it by, and the effects a move must not have to do without it.
    /// </summary>
    public static readonly IReadOnlyList<(string Key, string Name, MoveEffect Effect)> Mechanics = new[]
    {
        ("push", SolutionMechanics.Push, MoveEffect.Push),
        ("basePush", SolutionMechanics.BasePush, MoveEffect.BasePush),
        ("press", SolutionMechanics.Buttons, MoveEffect.Button),
        ("cut", SolutionMechanics.Cuts, MoveEffect.Cut),
        ("crush", "crushes", MoveEffect.Crush),
    };

    /// <summary>The effects a move may not have when the mechanic a <c>forces:</c> header names as <paramref name="key"/> is forbidden.</summary>
    public static MoveEffect EffectOf(string key) => Mechanics.Single(m => m.Key == key).Effect;

    public static List<LevelAnalysis> AnalyzeAll(IReadOnlyList<LevelData> levels, int maxStates, Action<LevelAnalysis>? done = null)
    {
        var results = new LevelAnalysis[levels.Count];
        Parallel.For(0, levels.Count, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, i =>
        {
            results[i] = Analyze(levels[i], maxStates);
            done?.Invoke(results[i]);
        });
        return results.ToList();
    }

    public static LevelAnalysis Analyze(LevelData level, int maxStates = DefaultMaxStates)
    {
        string file = Path.GetFileName(level.File);
        var graph = StateGraph.Explore(level, maxStates: maxStates, keepStates: true);
        int par = graph.Par;
        string? solution;
        using (var solver = new Solver(level))
            solution = solver.Solve(maxStates: maxStates).Solution;
        if (par < 0 || solution is null)
        {
            string problem = graph.Complete ? "no solution" : $"gave up after {graph.Count} states";
            return new LevelAnalysis(file, level.Name, null, graph.Count, graph.Complete, 0, Share(graph.DeadCount, graph.Count), 0, 0,
                Array.Empty<ElementNeed>(), Array.Empty<string>(), false, null, 0, 0, problem)
            {
                ParWithout = Mechanics.ToDictionary(m => m.Key, _ => (int?)null),
            };
        }

        int withinPar = 0, deadWithinPar = 0;
        for (int id = 0; id < graph.Count; id++)
        {
            if (graph.Depth(id) > par)
                continue;
            withinPar++;
            if (graph.DistanceToGoal(id) < 0)
                deadWithinPar++;
        }
        // Taking an obstacle away can open a far larger space than the level's own; a variant that
        // runs past a generous multiple of the level's states counts as changed.
        int variantLimit = Math.Min(maxStates, Math.Max(20_000, graph.Count * 20));
        var elements = Elements(level, variantLimit);
        var parWithout = Mechanics.ToDictionary(m => m.Key, m => RestrictedSearch.Par(level, m.Effect, variantLimit));
        var forced = Mechanics.Where(m => parWithout[m.Key] != par).Select(m => m.Name).ToList();
        bool greedy = GreedyPlayer.Solves(level, graph);
        double walking = WalkingShare(level, solution);
        long plans = PlanCounter.Count(graph);
        var analysis = new LevelAnalysis(file, level.Name, par, graph.Count, graph.Complete, withinPar,
            Share(graph.DeadCount, graph.Count), Share(deadWithinPar, withinPar), plans, elements, forced, greedy, solution, walking, 0,
            graph.Complete ? null : $"the walk stopped at {graph.Count} states: the counts are a lower bound")
        {
            ParWithout = parWithout,
        };
        return analysis with { Difficulty = Difficulty(analysis) };
    }

    /// <summary>
    /// The difficulty estimate: how much a player must think rather than walk. The search a player
    /// faces (log2 of the positions within par moves, weighted up by the share of them that are
    /// lost), plus the moves of the solution that do something (3 each), the elements that matter
    /// (2 each) and the mechanics forced (3 each); divided by 1 + log2 of the plans at par (many
    /// ways in make a level easier), and halved when the greedy player solves it.
    /// </summary>
    public static double Difficulty(LevelAnalysis a)
    {
        if (a.Par is not { } par)
            return 0;
        double search = Math.Log2(Math.Max(1, a.StatesWithinPar)) * (1 + a.DeadShareWithinPar);
        double actions = par * (1 - a.WalkingShare);
        double score = search + 3 * actions + 2 * a.Necessary.Count + 3 * a.Forced.Count;
        score /= 1 + Math.Log2(Math.Max(1, a.Plans));
        if (a.GreedySolves)
            score /= 2;
        return Math.Round(score, 1);
    }

    /// <summary>The share of the solution's moves that only carry a hand: no push, press, release, cut or door.</summary>
    public static double WalkingShare(LevelData level, string solution)
    {
        var model = new Board.Model.BoardModel(level);
        var effects = new MoveEffects(model);
        int moves = 0, walking = 0;
        foreach (var token in ReplayScript.Parse(solution))
        {
            if (!token.IsMove)
                continue;
            effects.Before();
            model.TryMove(token.IsLeftHand, token.Dir);
            if (!model.IsSettled)
                model.Settle();
            moves++;
            if (effects.After() == MoveEffect.None)
                walking++;
        }
        return moves == 0 ? 0 : Math.Round((double)walking / moves, 3);
    }

    /// <summary>Each block, loose hand, button and door taken away in turn, with the par of what is left.</summary>
    private static List<ElementNeed> Elements(LevelData level, int maxStates)
    {
        var found = new List<ElementNeed>();
        foreach (var (element, without) in LevelVariants.EachElementRemoved(level))
            found.Add(new ElementNeed(LevelVariants.Name(element), ParOf(without, maxStates)));
        return found;
    }

    private static int? ParOf(LevelData level, int maxStates)
    {
        using var solver = new Solver(level);
        return solver.Solve(maxStates: maxStates).Solution?.Length;
    }

    private static double Share(int part, int whole) => whole == 0 ? 0 : Math.Round((double)part / whole, 4);
}
