/*
 * Turns the levels, their records and the speedruns into one string, and prints nothing itself.
 * Render first pairs each level with its record, then returns either a single serialized JSON
 * object or text built line by line. Both forms read the same rows and list the runs by ascending
 * When.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Twinreach.Content;
using Twinreach.Engine.Platform;
using Twinreach.Services;

namespace Twinreach.Tools;

/// <summary>
/// What the records command prints: every level's record (solved, skipped or none, the best, at
/// par, without hints) and the speedruns (time to the hundredth, verified, date), as text or as
/// one JSON object with "levels" and "runs".
/// </summary>
public static class RecordsReport
{
    public static string Render(IReadOnlyList<LevelData> levels, LevelRecords records, IReadOnlyList<LocalLeaderboard.Run> runs, bool json)
    {
        // A record is looked up by the level's zero-based place together with its name; it may be
        // null, which the reads below allow for.
        var rows = levels.Select((level, i) => (Index: i, Level: level, Record: records.For(i, level.Name))).ToList();
        if (json)
        {
            // The at-par value needs both a best and a par: best 12 with par 12 gives true, and a
            // missing one gives false, not null.
            var shape = new Core.RecordsReportShape(
                rows.Select(r => new Core.RecordsReportLevel(
                    r.Index, r.Level.Name, r.Record?.Status ?? LevelRecords.None, r.Record?.Best, r.Level.Par,
                    r.Record is { Best: { } best } && r.Level.Par is { } par && best <= par,
                    r.Record?.NoHints ?? false, r.Record?.First, r.Record?.BestAt, r.Record?.Moves)).ToList(),
                runs.OrderBy(r => r.When).Select(r => new Core.RecordsReportRun(r.Seconds, r.Verified, r.When)).ToList());
            return JsonSerializer.Serialize(shape, Core.RecordsJson.Default.RecordsReportShape) + "\n";
        }
        var text = new StringBuilder();
        foreach (var (index, level, record) in rows)
        {
            string par = level.Par is { } p ? p.ToString(CultureInfo.InvariantCulture) : "-";
            string status = record?.Status ?? LevelRecords.None;
            // Without a best this stays empty, whatever the par; best 9 against par 9 reads "9 (at
            // par)".
            string best = record?.Best is { } b ? b.ToString(CultureInfo.InvariantCulture) + (level.Par is { } target && b <= target ? " (at par)" : "") : "";
            string hints = record is { NoHints: true } ? "  without hints" : "";
            // The widths only pad: a name longer than 24 characters is kept whole and shifts the
            // columns after it.
            text.Append(string.Create(CultureInfo.InvariantCulture, $"{index,3}  {level.Name,-24} par {par,-3} {status,-8} {best}{hints}\n"));
        }
        text.Append(runs.Count == 0 ? "no speedruns\n" : "speedruns:\n");
        foreach (var run in runs.OrderBy(r => r.When))
            text.Append(string.Create(CultureInfo.InvariantCulture, $"  {RunTime.Format(run.Seconds),9}  {(run.Verified ? "verified" : "unverified")}  {run.When:yyyy-MM-dd HH:mm:ss zzz}\n"));
        return text.ToString();
    }
}
