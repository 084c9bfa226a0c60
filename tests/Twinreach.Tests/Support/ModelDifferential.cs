using Twinreach.Board.Model;
using Twinreach.Content;
using Twinreach.Core;
using Twinreach.Tools;

namespace Twinreach.Tests.Support;

/// <summary>
/// Plays one move string on the game as built (a headless replay, whose components present the
/// level's model) and on a rules model of its own side by side, token by token, and names the
/// first place where the two differ: a cell of a layer, a hand, a button, whether the level is
/// solved, or the events a token raised. It catches a presenter that shows something other than
/// what the rules did (a cell not written, an event raised out of order, a field not updated).
/// Each token is let settle on both sides first (a cut arm falls away, a cut's restart lets play
/// go on), because the model sees a cut as one move and the replay as 0.2 s a segment. How the
/// rules themselves played before they moved into the model is held by the recorded play
/// (Board/Expectations).
/// </summary>
internal static class ModelDifferential
{
    private const float Frame = HeadlessLevel.FrameSeconds;

    public static string? FirstDifference(LevelData data, string moves)
    {
        var tokens = ReplayScript.Parse(moves);
        using var replay = new ReplayRunner(data) { SecondsAfterToken = Frame };
        var model = new BoardModel(data);
        var modelEvents = new List<BoardEvent>();
        model.Events = modelEvents;

        if (Compare(replay, model, 0, modelEvents.Count == 0 ? model.StartEvents : modelEvents, "the start") is { } atStart)
            return atStart;
        for (int i = 0; i < tokens.Count; i++)
        {
            var token = tokens[i];
            int before = replay.Events.Count;
            replay.Play(token);
            RecordedPlay.Settle(replay, before);

            modelEvents.Clear();
            switch (token.Symbol)
            {
                case 'u': model.Undo(); break;
                case 'r': model.Restart(); break;
                case 'y': model.Redo(); break;
                case '.': break;
                default: model.TryMove(token.IsLeftHand, token.Dir); break;
            }
            if (!model.IsSettled)
                model.Settle();
            if (Compare(replay, model, before, modelEvents, $"token {i + 1} '{token.Symbol}' of \"{moves}\"") is { } difference)
                return difference;
        }
        return null;
    }

    private static string? Compare(ReplayRunner replay, BoardModel model, int eventsFrom, IReadOnlyList<BoardEvent> modelEvents, string where)
    {
        var level = replay.Headless.Level;
        foreach (var (name, layer) in new[] { ("hand", level.handTilemap), ("element", level.elementTilemap), ("button", level.buttonTilemap) })
        {
            var scene = string.Join(" ", layer.OccupiedCellsByXThenY().Select(c => $"{c.Cell.X},{c.Cell.Y}:{c.Kind.Name}@{ReplayJson.RotationDegrees(c.Matrix)}"));
            var rules = string.Join(" ", model.LayerCells(name).Select(c => $"{c.X},{c.Y}:{KindNames.Name(c.Kind)}@{c.Degrees}"));
            if (scene != rules)
                return $"after {where}, the {name} layer differs:\n  scene {scene}\n  model {rules}";
        }
        foreach (var (side, hand) in new[] { (true, level.handLeft), (false, level.handRight) })
        {
            var view = model.Hand(side);
            var scene = $"{hand.HandCell().X},{hand.HandCell().Y} len {hand.LengthLeft()} steps "
                + string.Join(" ", hand.Steps().Select(s => $"{s.position.X},{s.position.Y},{Directions.Name(s.direction)}"));
            var rules = $"{view.X},{view.Y} len {view.Length} steps "
                + string.Join(" ", view.Steps.Select(s => $"{s.X},{s.Y},{s.Direction.ToString().ToLowerInvariant()}"));
            if (scene != rules)
                return $"after {where}, the {(side ? "left" : "right")} hand differs:\n  scene {scene}\n  model {rules}";
        }
        var scenePressed = string.Join("", level.Pressed().Select(p => p ? '1' : '0'));
        var rulesPressed = string.Join("", model.Pressed.Select(p => p ? '1' : '0'));
        if (scenePressed != rulesPressed)
            return $"after {where}, the buttons differ: scene {scenePressed}, model {rulesPressed}";
        if (replay.Solved != model.Solved)
            return $"after {where}, solved differs: scene {replay.Solved}, model {model.Solved}";
        var sceneEvents = string.Join(", ", replay.Events.Skip(eventsFrom));
        var rulesEvents = string.Join(", ", modelEvents.Where(e => e.IsGameEvent));
        if (sceneEvents != rulesEvents)
            return $"after {where}, the events differ:\n  scene {sceneEvents}\n  model {rulesEvents}";
        return null;
    }

    /// <summary>A seeded random move string: mostly moves, some undos and redos, a few restarts.</summary>
    public static string RandomMoves(Random random, int length)
    {
        var moves = new char[length];
        for (int i = 0; i < length; i++)
        {
            int roll = random.Next(100);
            moves[i] = roll < 10 ? 'u' : roll < 13 ? 'r' : roll < 21 ? 'y' : "wasdijkl"[random.Next(8)];
        }
        return new string(moves);
    }
}
