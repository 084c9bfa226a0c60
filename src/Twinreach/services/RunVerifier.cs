using Twinreach.Board.Model;
using Twinreach.Content;

namespace Twinreach.Services;

/// <summary>
/// Checks a speedrun by playing its input log again, headless, on the rules model: every level in
/// order, each level's inputs at their offsets, each ending at its handshake, and the level times
/// adding up to the run's. A cut arm is let fall before the next input, as it had fallen in play:
/// the game takes no input while an arm falls.
/// </summary>
public static class RunVerifier
{
    /// <summary>Null when the run replays, else why it does not.</summary>
    public static string? Problem(IReadOnlyList<LevelData> levels, LocalLeaderboard.Run run)
    {
        if (run.Splits is not { } splits || splits.Count != levels.Count)
            return "the run has no input log for every level";
        // Each level's time is rounded to the hundredth on its own.
        if (Math.Abs(splits.Sum(s => s.Seconds) - run.Seconds) > 0.01 * (splits.Count + 1))
            return "the level times do not add up to the run's time";
        for (int i = 0; i < splits.Count; i++)
        {
            var split = splits[i];
            if (split.Level != i)
                return $"level {i} is missing from the log";
            if (split.Inputs.Length != split.Times.Count || split.Times.Count == 0)
                return $"level {i}: the inputs and their times do not match";
            for (int t = 0; t < split.Times.Count; t++)
                if (split.Times[t] < 0 || (t > 0 && split.Times[t] < split.Times[t - 1]) || split.Times[t] > split.Seconds * 100 + 1)
                    return $"level {i}: input {t + 1} is out of time";
            if (!Replays(levels[i], split.Inputs))
                return $"level {i}: the inputs do not reach the handshake";
        }
        return null;
    }

    private static bool Replays(LevelData level, string inputs)
    {
        var model = new BoardModel(level);
        foreach (char token in inputs)
        {
            switch (token)
            {
                case 'u': model.Undo(); break;
                case 'r': model.Restart(); break;
                case 'y': model.Redo(); break;
                case 'w': model.TryMove(true, Dir.Up); break;
                case 'a': model.TryMove(true, Dir.Left); break;
                case 's': model.TryMove(true, Dir.Down); break;
                case 'd': model.TryMove(true, Dir.Right); break;
                case 'i': model.TryMove(false, Dir.Up); break;
                case 'j': model.TryMove(false, Dir.Left); break;
                case 'k': model.TryMove(false, Dir.Down); break;
                case 'l': model.TryMove(false, Dir.Right); break;
                default: return false;
            }
            if (!model.IsSettled)
                model.Settle();
        }
        return model.Solved;
    }
}
