using System.Text.Json.Serialization;
using Twinreach.Services;

namespace Twinreach.Core;

/// <summary>What <c>records --json</c> prints: every level's record and every speedrun.</summary>
internal sealed record RecordsReportShape(IReadOnlyList<RecordsReportLevel> Levels, IReadOnlyList<RecordsReportRun> Runs);

internal sealed record RecordsReportLevel(
    int Level, string Name, string Status, int? Best, int? Par, bool AtPar, bool NoHints,
    DateTimeOffset? First, DateTimeOffset? BestAt, string? Moves);

internal sealed record RecordsReportRun(double Seconds, bool Verified, DateTimeOffset Date);

/// <summary>
/// The records file and the records report, generated at build time so that a trimmed build
/// reads and writes them without reflection. The file's names are set on its types; the report's
/// are its properties' names in camel case.
/// </summary>
[JsonSourceGenerationOptions(WriteIndented = true, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, DefaultIgnoreCondition = JsonIgnoreCondition.Never)]
[JsonSerializable(typeof(LevelRecords.FileShape))]
[JsonSerializable(typeof(RecordsReportShape))]
internal sealed partial class RecordsJson : JsonSerializerContext;
