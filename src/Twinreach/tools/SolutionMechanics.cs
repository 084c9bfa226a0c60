/*
 * Replays a solution on a new BoardModel and sorts the events of each move into four named
 * mechanics, returned once each in ordinal order.
 */
using Twinreach.Board.Model;
using Twinreach.Content;

namespace Twinreach.Tools;

/// <summary>Which mechanics a solution uses, found by playing it on the rules model.</summary>
public static class SolutionMechanics
{
    public const string Push = "pushes", BasePush = "base pushes", Buttons = "button presses", Cuts = "cuts";

    public static IReadOnlyList<string> Of(LevelData level, string solution)
    {
        var used = new SortedSet<string>(StringComparer.Ordinal);
        var model = new BoardModel(level);
        var events = new List<BoardEvent>();
        model.Events = events;
        foreach (var token in ReplayScript.Parse(solution))
        {
            if (!token.IsMove)
                continue;
            // Read before the move: a Pushed event counts as a base push only when either hand's
            // first step differs afterwards.
            var leftBase = model.Hand(true).Steps[0];
            var rightBase = model.Hand(false).Steps[0];
            events.Clear();
            model.TryMove(token.IsLeftHand, token.Dir);
            // Settling before the events are read credits what the board does while coming to rest
            // to this move; the list is emptied before the next.
            if (!model.IsSettled)
                model.Settle();
            bool baseMoved = model.Hand(true).Steps[0] != leftBase || model.Hand(false).Steps[0] != rightBase;
            if (events.Exists(e => e.Kind == BoardEventKind.Pushed))
                used.Add(baseMoved ? BasePush : Push);
            if (events.Exists(e => e.Kind == BoardEventKind.ButtonToggled))
                used.Add(Buttons);
            if (events.Exists(e => e.Kind == BoardEventKind.ArmCut))
                used.Add(Cuts);
        }
        return used.ToList();
    }
}
