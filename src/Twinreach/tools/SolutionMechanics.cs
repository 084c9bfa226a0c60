/*
 * Names the mechanics a solution relies on by replaying it one token at a time and comparing the
 * event list and both hand bases before and after each token. The event texts matched here must
 * equal what ReplayRunner records: the event's name, a space, then its argument.
 */
using Twinreach.Content;

namespace Twinreach.Tools;

/// <summary>Which mechanics a solution uses, found by replaying it with the game's rules.</summary>
public static class SolutionMechanics
{
    public const string Push = "pushes", BasePush = "base pushes", Buttons = "button presses", Cuts = "cuts";

    public static IReadOnlyList<string> Of(LevelData level, string solution)
    {
        // A set lists each mechanic once, and ordinal order keeps the result independent of when
        // it was used.
        var used = new SortedSet<string>(StringComparer.Ordinal);
        using var replay = new ReplayRunner(level);
        foreach (var token in ReplayScript.Parse(solution))
        {
            var leftBase = replay.Headless.Left.posDirSteps[0].position;
            var rightBase = replay.Headless.Right.posDirSteps[0].position;
            int from = replay.Events.Count;
            replay.Play(token);
            var events = replay.Events.Skip(from).ToList();
            bool baseMoved = replay.Headless.Left.posDirSteps[0].position != leftBase || replay.Headless.Right.posDirSteps[0].position != rightBase;
            // A push counts as a base push when either hand's first step changed position during
            // the same token.
            if (events.Contains("PlaySFX blockPush"))
                used.Add(baseMoved ? BasePush : Push);
            if (events.Contains("PlaySFX buttomPress"))
                used.Add(Buttons);
            if (events.Any(e => e.StartsWith("ArmCut", StringComparison.Ordinal)))
                used.Add(Cuts);
        }
        return used.ToList();
    }
}
