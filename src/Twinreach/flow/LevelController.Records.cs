using System.Globalization;
using Twinreach.Board;
using Twinreach.Engine.Diagnostics;
using Twinreach.Engine.Platform;
using Twinreach.Services;
using Twinreach.Tools;

namespace Twinreach.Flow;

// The honest side of a completion: a skip is recorded and shown as a skip, a handshake with the
// moves of the solution on the undo stack, its best so far and whether a hint helped.
public sealed partial class LevelController
{
    public const string SolvedTitle = "solved!", SkippedTitle = "skipped";

    private bool _skipped;
    private int _hintsAtStart, _solvedIn;
    private LevelRecords.Outcome? _outcome;

    private int HintsThisAttempt => PlatformServices.Preferences.GetInt(HintPresenter.HintCountKey(currentLevel)) - _hintsAtStart;

    private void BeginAttempt()
    {
        _skipped = false;
        _outcome = null;
        _hintsAtStart = PlatformServices.Preferences.GetInt(HintPresenter.HintCountKey(currentLevel));
    }

    private void RecordCompletion()
    {
        var data = levels[currentLevel];
        var when = DateTimeOffset.Now;
        if (_skipped)
        {
            records?.RecordSkip(currentLevel, data.Name, data.Par, when);
            return;
        }
        // The solution is what the undo stack holds, found move by move on the rules model and
        // checked to solve the level; the counter on screen is the fallback if it cannot be.
        string? moves = CurrentLevel?.GetComponent<StepStack>() is { } stack ? StackSolution.Moves(data, stack.snapshots) : null;
        if (moves is not null && !StackSolution.Solves(data, moves))
            moves = null;
        _solvedIn = moves?.Length ?? moveCounter?.moves ?? 0;
        if (moves is null)
            GameLog.Warning($"level {currentLevel}: the moves on the undo stack did not replay to the handshake; recording the counter's {_solvedIn}");
        string? replayable = null;
        if (moves is not null)
            using (var solver = new Solver(data))
                replayable = solver.WithWaits(moves);
        _outcome = records?.RecordSolve(currentLevel, data.Name, data.Par, _solvedIn, replayable, HintsThisAttempt == 0, when);
        GameLog.Info($"level {currentLevel} solved in {_solvedIn} moves{(replayable is null ? "" : $": {replayable}")}");
    }

    /// <summary>
    /// The colour of a level's mark on the success screen: solved, skipped, or done in a completed
    /// game from before records were kept (see <see cref="LevelPreview.DoneBeforeRecords"/>); null for a level the records do not know, which stays unmarked.
    /// </summary>
    private LevelCheckbox.Mark? TickFor(int level) => records?.StatusOf(level, levels[level].Name) switch
    {
        LevelRecords.Solved => LevelCheckbox.Mark.Solved,
        LevelRecords.Skipped => LevelCheckbox.Mark.Skipped,
        _ when LevelPreview.DoneBeforeRecords(records) => LevelCheckbox.Mark.Done,
        _ => null,
    };

    /// <summary>The success screen after a handshake: moves against par, the best so far, a first match of par, no hints.</summary>
    public static string SolvedDetails(int moves, int? par, int hintsUsed, LevelRecords.Outcome? outcome)
    {
        string details = SuccessDetails(moves, par, hintsUsed);
        string? best = outcome switch
        {
            { FirstAtPar: true } => "★ par matched for the first time!",
            { NewBest: true, PreviousBest: { } previous } => string.Create(CultureInfo.InvariantCulture, $"a new best (it was {previous})"),
            { Best: { } record } when record < moves => string.Create(CultureInfo.InvariantCulture, $"your best: {record} move{(record == 1 ? "" : "s")}"),
            _ => null,
        };
        if (best is null)
            return details;
        int lineBreak = details.IndexOf('\n');
        return lineBreak < 0 ? details + "\n" + best : details[..lineBreak] + "\n" + best + details[lineBreak..];
    }

    /// <summary>A skip counts no moves and gives no verdict; an earlier solve is still there.</summary>
    public static string SkippedDetails(LevelRecords.LevelRecord? record) =>
        record is { Status: LevelRecords.Solved, Best: { } best }
            ? string.Create(CultureInfo.InvariantCulture, $"no moves counted; your best stays {best}{(record.Par is { } par ? $" (par {par})" : "")}")
            : "no moves counted: the level is not solved yet";
}
