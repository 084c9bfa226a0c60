using System.Globalization;
using System.Text;
using System.Text.Json;
using Twinreach.Board;
using Twinreach.Core;
using Twinreach.Engine.Tiles;

namespace Twinreach.Tools;

/// <summary>
/// The JSON a replay prints: the level, whether it was solved, the moves, both hands with their
/// step lists, every occupied cell of the three layers (x ascending, then y), the buttons, the
/// events in the order raised, and whether the board has settled (the last key, so a reader of
/// the keys before it sees them unchanged).
/// </summary>
public static class ReplayJson
{
    public static string Write(ReplayRunner replay)
    {
        var level = replay.Headless.Level;
        var json = new StringBuilder();
        json.Append("{\n");
        json.Append("  \"level\": ").Append(Quote(level.levelName)).Append(",\n");
        json.Append("  \"solved\": ").Append(replay.Solved ? "true" : "false").Append(",\n");
        json.Append("  \"moves\": ").Append(replay.Moves.ToString(CultureInfo.InvariantCulture)).Append(",\n");
        json.Append("  \"hands\": {\n");
        json.Append("    \"left\":  ").Append(Hand(level.handLeft)).Append(",\n");
        json.Append("    \"right\": ").Append(Hand(level.handRight)).Append('\n');
        json.Append("  },\n");
        json.Append("  \"layers\": {\n");
        json.Append("    \"hand\":    ").Append(Layer(level.handTilemap)).Append(",\n");
        json.Append("    \"element\": ").Append(Layer(level.elementTilemap)).Append(",\n");
        json.Append("    \"button\":  ").Append(Layer(level.buttonTilemap)).Append('\n');
        json.Append("  },\n");
        json.Append("  \"buttons\": [")
            .AppendJoin(", ", level.buttonListener.levelButtons.Select(b =>
                $"{{\"x\": {b.ButtonPosition.X}, \"y\": {b.ButtonPosition.Y}, \"pressed\": {(b.isPressed ? "true" : "false")}}}"))
            .Append("],\n");
        json.Append("  \"events\": [").AppendJoin(", ", replay.Events.Select(Quote)).Append("],\n");
        json.Append("  \"settled\": ").Append(replay.Settled ? "true" : "false").Append('\n');
        json.Append("}\n");
        return json.ToString();
    }

    private static string Hand(HandMovement hand)
    {
        var steps = hand.posDirSteps.Select(s => $"[{s.position.X}, {s.position.Y}, {Quote(Directions.Name(s.direction))}]");
        return $"{{\"hand\": [{hand.currentHandPos.X}, {hand.currentHandPos.Y}], \"length\": {hand.lengthRemaining}, \"steps\": [{string.Join(", ", steps)}]}}";
    }

    /// <summary>
    /// The fixed cell order makes equal boards give equal text, whatever order the tiles were
    /// placed in. An empty layer gives [].
    /// </summary>
    private static string Layer(TileLayer layer)
    {
        var cells = layer.OccupiedCellsByXThenY().Select(c =>
            $"{{\"x\": {c.Cell.X}, \"y\": {c.Cell.Y}, \"kind\": {Quote(c.Kind.Name)}, \"rot\": {RotationDegrees(c.Matrix)}}}");
        return "[" + string.Join(", ", cells) + "]";
    }

    /// <summary>A cell's rotation in whole degrees: 0, 90, 180 or 270.</summary>
    public static int RotationDegrees(Engine.Maths.CellMatrix matrix) => matrix.QuarterTurns * 90;

    private static string Quote(string text) => JsonSerializer.Serialize(text, GameJson.Default.String);
}
