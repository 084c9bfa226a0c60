using System.Text.Json.Serialization;

namespace Twinreach.App.Commands;

/// <summary>What <c>solve --json</c> prints.</summary>
internal sealed record SolveReport(
    string Level, bool Solved, string? Solution, int? Length, int States, bool GaveUp, double Seconds, IReadOnlyList<string> Mechanics);

/// <summary>One level of <c>verify --json</c>.</summary>
internal sealed record VerifyLevelReport(
    string File, string Name, bool Ok, int? Par, int? HeaderPar, int States, double Seconds,
    IReadOnlyList<string> Mechanics, IReadOnlyList<string> Decorations, string? Problem);

/// <summary>What <c>verify --json</c> prints: the levels checked and the files that could not be read as levels.</summary>
internal sealed record VerifyReport(bool Ok, IReadOnlyList<VerifyLevelReport> Levels, IReadOnlyList<string> Broken, double Seconds);

/// <summary>What <c>hint --json</c> prints.</summary>
internal sealed record HintReport(string? Move, int? Undo, bool? Solvable, long States, double Ms, bool GaveUp, long MemoryBytes);

/// <summary>One element of <c>analyze --json</c>: taken away, the level has this par (null: unsolvable).</summary>
internal sealed record ElementReport(string Element, int? ParWithout);

/// <summary>One level of <c>analyze --json</c>. Shares are 0 to 1.</summary>
internal sealed record AnalyzeReport(
    string File, string Name, int? Par, int States, bool Complete, int StatesWithinPar, double DeadShare, double DeadShareWithinPar,
    long Plans, IReadOnlyList<ElementReport> Elements, IReadOnlyList<string> Decorations, IReadOnlyList<string> Forced,
    bool GreedySolves, string? Solution, double WalkingShare, double Difficulty, string? Problem,
    double LostWithinPar, ParWithoutReport ParWithout);

/// <summary>The par of an <c>analyze --json</c> level with each mechanic forbidden (null: it cannot be solved without it).</summary>
internal sealed record ParWithoutReport(int? Push, int? BasePush, int? Press, int? Cut, int? Crush);

/// <summary>The tools' JSON, generated at build time so a trimmed build writes it without reflection.</summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(SolveReport))]
[JsonSerializable(typeof(VerifyReport))]
[JsonSerializable(typeof(HintReport))]
[JsonSerializable(typeof(List<AnalyzeReport>))]
[JsonSerializable(typeof(Twinreach.Presentation.BoardFacts))]
internal sealed partial class ToolJson : JsonSerializerContext;
