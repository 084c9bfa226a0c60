using System.IO.Hashing;
using System.Text;
using Twinreach.Content;
using Twinreach.Core;
using Twinreach.Tools;

namespace Twinreach.Tests.Support;

/// <summary>
/// The game as played headless, described token by token: after each token has settled (a cut arm
/// has fallen away, a cut's restart has let play go on), the three layers cell by cell with their
/// rotations, both hands with their step lists, the buttons' pressed flags, whether the level is
/// solved, and the events the token raised. The recorded expectations of the board's rules hold
/// these descriptions as a hash per step and the events, so a later build can be checked against
/// how the game played when they were recorded.
/// </summary>
internal static class RecordedPlay
{
    private const float Frame = HeadlessLevel.FrameSeconds;

    /// <summary>One settled step: the hash of the whole description and the events it raised (and, as played, the board).</summary>
    public readonly record struct Step(ulong Hash, string Events, string? Board = null);

    /// <summary>The start (step 0) and every token of <paramref name="moves"/>, played as the game builds the level.</summary>
    public static List<Step> Play(LevelData data, string moves)
    {
        var tokens = ReplayScript.Parse(moves);
        using var replay = new ReplayRunner(data) { SecondsAfterToken = Frame };
        var steps = new List<Step>(tokens.Count + 1) { Describe(replay, 0) };
        foreach (var token in tokens)
        {
            int before = replay.Events.Count;
            replay.Play(token);
            Settle(replay, before);
            steps.Add(Describe(replay, before));
        }
        return steps;
    }

    /// <summary>Lets a token settle: a falling arm finishes, and a cut or a forced restart hands play back (2 s at most).</summary>
    public static void Settle(ReplayRunner replay, int eventsBefore)
    {
        var headless = replay.Headless;
        for (int frame = 0; frame < 60 * 60 && (headless.Left.IsCutting || headless.Right.IsCutting); frame++)
            headless.Frame();
        bool cutOrRestart = replay.Events.Skip(eventsBefore).Any(e => e.StartsWith("ArmCut", StringComparison.Ordinal) || e == "ForceRestart");
        if (cutOrRestart)
            headless.Advance(2.05f);
    }

    /// <summary>The board as the scene shows it, and the events since <paramref name="eventsFrom"/>.</summary>
    public static Step Describe(ReplayRunner replay, int eventsFrom)
    {
        string events = string.Join(", ", replay.Events.Skip(eventsFrom));
        string board = Board(replay.Headless.Level, replay.Solved);
        return new Step(XxHash3.HashToUInt64(Encoding.UTF8.GetBytes(board + events)), events, board);
    }

    /// <summary>The layers cell by cell, both hands, the buttons' pressed flags and whether the level is solved, a line each.</summary>
    public static string Board(Twinreach.Board.Level level, bool solved)
    {
        var text = new StringBuilder();
        foreach (var layer in new[] { level.handTilemap, level.elementTilemap, level.buttonTilemap })
        {
            text.Append(layer.Name).Append(':');
            foreach (var c in layer.OccupiedCellsByXThenY())
                text.Append(' ').Append(c.Cell.X).Append(',').Append(c.Cell.Y).Append(':').Append(c.Kind.Name).Append('@').Append(ReplayJson.RotationDegrees(c.Matrix));
            text.Append('\n');
        }
        foreach (var hand in new[] { level.handLeft, level.handRight })
        {
            text.Append(hand.HandCell().X).Append(',').Append(hand.HandCell().Y).Append(" len ").Append(hand.LengthLeft()).Append(" steps");
            foreach (var s in hand.Steps())
                text.Append(' ').Append(s.position.X).Append(',').Append(s.position.Y).Append(',').Append(Directions.Name(s.direction));
            text.Append('\n');
        }
        foreach (bool pressed in level.Pressed())
            text.Append(pressed ? '1' : '0');
        text.Append('\n').Append(solved ? "solved" : "unsolved").Append('\n');
        return text.ToString();
    }

    /// <summary>
    /// The board after the start and after each settled token of <paramref name="moves"/>, played in
    /// the whole game as its scene builder builds it (the level under its screen, the level flow
    /// around it), each token as the replay plays it.
    /// </summary>
    public static List<string> BoardsInGame(IReadOnlyList<LevelData> levels, int index, string moves)
    {
        var events = new List<string>();
        bool solved = false;
        void OnSolved() => solved = true;
        // The observer and the subscription belong to the game's own session and end with it.
        using var game = new HeadlessGame(levels, index);
        Twinreach.Engine.Events.GameEventBase.Observer = (e, argument) => events.Add(e.Name);
        Twinreach.Flow.LevelController.LevelComplete.Subscribe(OnSolved);
        var boards = new List<string> { Board(game.Level, solved) };
        foreach (var token in ReplayScript.Parse(moves))
        {
            int before = events.Count;
            game.Play([token]);
            var level = game.Level;
            for (int frame = 0; frame < 60 * 60 && (level.handLeft.IsCutting || level.handRight.IsCutting); frame++)
                game.Frame();
            if (events.Skip(before).Any(e => e is "ArmCut" or "ForceRestart"))
                game.Run(2.05f);
            boards.Add(Board(level, solved));
        }
        return boards;
    }

    /// <summary>One 64-bit hash of a whole play: every step's hash in order.</summary>
    public static ulong Chain(IReadOnlyList<Step> steps)
    {
        var bytes = new byte[steps.Count * 8];
        for (int i = 0; i < steps.Count; i++)
            BitConverter.TryWriteBytes(bytes.AsSpan(i * 8), steps[i].Hash);
        return XxHash3.HashToUInt64(bytes);
    }

    /// <summary>The low byte of each step's hash, as hex: enough to point at the step where a play first differs.</summary>
    public static string StepBytes(IReadOnlyList<Step> steps) => string.Concat(steps.Select(s => ((byte)s.Hash).ToString("x2", System.Globalization.CultureInfo.InvariantCulture)));
}
