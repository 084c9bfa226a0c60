using Twinreach.Engine.Maths;
using Twinreach.Tools;

namespace Twinreach.Tests.Support;

/// <summary>Replays on inline level files, and short ways to read the board they leave.</summary>
internal static class Replays
{
    /// <summary>
    /// Plays <paramref name="moves"/> on an inline level. Every move string a test plays this way
    /// is also played on the rules model beside the scene components, and the two must agree.
    /// </summary>
    public static ReplayRunner Play(string level, string moves = "")
    {
        var data = Levels.Parse(level);
        // First, while no other level is alive in this game session to hear the same static events.
        if (ModelDifferential.FirstDifference(data, moves) is { } difference)
            throw new Xunit.Sdk.XunitException("the rules model and the scene differ: " + difference);
        var replay = new ReplayRunner(data);
        replay.Play(ReplayScript.Parse(moves));
        return replay;
    }

    public static void More(this ReplayRunner replay, string moves) => replay.Play(ReplayScript.Parse(moves));

    /// <summary>
    /// Null means the cell holds no tile.
    /// </summary>
    public static string? Hand(this ReplayRunner replay, int x, int y) => replay.Headless.Level.handTilemap.GetTile(new CellCoord(x, y))?.Name;
    public static string? Element(this ReplayRunner replay, int x, int y) => replay.Headless.Level.elementTilemap.GetTile(new CellCoord(x, y))?.Name;
    public static string? Button(this ReplayRunner replay, int x, int y) => replay.Headless.Level.buttonTilemap.GetTile(new CellCoord(x, y))?.Name;

    public static int Rotation(this ReplayRunner replay, Twinreach.Engine.Tiles.TileLayer layer, int x, int y) =>
        ReplayJson.RotationDegrees(layer.GetTransformMatrix(new CellCoord(x, y)));

    /// <summary>Every layer cell by cell, rotations included, as the board shows it now.</summary>
    public static string Layers(this ReplayRunner replay)
    {
        // Two positions can be compared as plain strings because the layers keep a fixed order,
        // hand, element, button. A cell reads like "1,1:L_handBaseR@0", the last number being
        // quarter turns.
        var level = replay.Headless.Level;
        return string.Join("|", new[] { level.handTilemap, level.elementTilemap, level.buttonTilemap }
            .Select(layer => string.Join(";", Twinreach.Board.StepStack.GetTileDataFromTilemap(layer)
                .Select(c => $"{c.pos.X},{c.pos.Y}:{c.tile.Name}@{c.rotation.QuarterTurns}"))));
    }

    /// <summary>The events raised since <paramref name="from"/>.</summary>
    public static List<string> EventsSince(this ReplayRunner replay, int from) => replay.Events.Skip(from).ToList();
}
