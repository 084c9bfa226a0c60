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
internal sealed record HintReport(string? Move, int? Undo, bool Solvable, long States, double Ms);

/// <summary>The tools' JSON, generated at build time so a trimmed build writes it without reflection.</summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(SolveReport))]
[JsonSerializable(typeof(VerifyReport))]
[JsonSerializable(typeof(HintReport))]
internal sealed partial class ToolJson : JsonSerializerContext;
