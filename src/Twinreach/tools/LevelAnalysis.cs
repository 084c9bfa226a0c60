namespace Twinreach.Tools;

/// <summary>One element taken away, and the par the level has then (null: it cannot be solved, or the search gave up).</summary>
public sealed record ElementNeed(string Element, int? ParWithout);

/// <summary>What <see cref="Analyzer"/> measured of one level. Shares are 0 to 1.</summary>
public sealed record LevelAnalysis(
    string File,
    string Name,
    int? Par,
    int States,
    bool Complete,
    int StatesWithinPar,
    double DeadShare,
    double DeadShareWithinPar,
    long Plans,
    IReadOnlyList<ElementNeed> Elements,
    IReadOnlyList<string> Forced,
    bool GreedySolves,
    string? Solution,
    double WalkingShare,
    double Difficulty,
    string? Problem)
{
    /// <summary>
    /// The par with each mechanic forbidden, by the name a <c>forces:</c> header uses (see
    /// <see cref="Analyzer.Mechanics"/>); null when the level cannot be solved without it (or the
    /// search gave up).
    /// </summary>
    public IReadOnlyDictionary<string, int?> ParWithout { get; init; } = new Dictionary<string, int?>();

    /// <summary>The share of the positions within par moves of the start from which the handshake can no longer be reached.</summary>
    public double LostWithinPar => DeadShareWithinPar;

    /// <summary>The elements whose removal leaves the par as it is.</summary>
    public IReadOnlyList<string> Decorations => Elements.Where(e => e.ParWithout == Par).Select(e => e.Element).ToList();

    /// <summary>The elements whose removal changes the par or leaves the level unsolvable.</summary>
    public IReadOnlyList<string> Necessary => Elements.Where(e => e.ParWithout != Par).Select(e => e.Element).ToList();
}
