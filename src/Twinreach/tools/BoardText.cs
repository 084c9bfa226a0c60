/*
 * Draws a replay's current board as plain text for reading in a terminal or a log. Render first
 * finds the rectangle that holds the authored map and all tiles of the three layers, then asks
 * Symbol for one character per cell, and closes with the legend, the result and a line per hand
 * from AppendHand. It shows the board as it stands when called, so the moves must have been played
 * before.
 */
using System.Text;
using Twinreach.Board;

namespace Twinreach.Tools;

/// <summary>The board as text, one character a cell, with a legend; what a replay prints without --json.</summary>
public static class BoardText
{
    /// <summary>
    /// Must be kept in step with the characters Symbol returns, since nothing ties the two
    /// together.
    /// </summary>
    public const string Legend =
        "legend: L R bases, l r hands (on a button: p q), = left arm, - right arm, @ handshake, # wall, B block, h loose hand, " +
        "o button, O held button, t toggle, T toggled, | closed door, _ open door";

    public static string Render(ReplayRunner replay)
    {
        var headless = replay.Headless;
        var level = headless.Level;
        var text = new StringBuilder();
        text.Append("level: ").Append(level.levelName).Append('\n');

        // Show the authored map's area, grown to whatever the hands and pushes reached.
        int minX = 0, minY = 0, maxX = headless.Data.Width - 1, maxY = headless.Data.Height - 1;
        // The bounds start at the authored map and can only widen. With a width of 5 and an arm
        // reaching x = -2, columns -2 to 4 are drawn, so the first printed column is minX and not
        // always 0.
        foreach (var layer in new[] { level.handTilemap, level.elementTilemap, level.buttonTilemap })
            layer.ForEachTile((cell, _, _) =>
            {
                minX = Math.Min(minX, cell.X); maxX = Math.Max(maxX, cell.X);
                minY = Math.Min(minY, cell.Y); maxY = Math.Max(maxY, cell.Y);
            });
        // Text is written top line first, so y runs downwards to put the highest row at the top.
        for (int y = maxY; y >= minY; y--)
        {
            var row = new StringBuilder();
            for (int x = minX; x <= maxX; x++)
                row.Append(Symbol(level, new Engine.Maths.CellCoord(x, y, 0)));
            text.Append(row.ToString().TrimEnd()).Append('\n');
        }
        text.Append(Legend).Append('\n');
        text.Append("solved: ").Append(replay.Solved ? "yes" : "no").Append('\n');
        text.Append("moves: ").Append(replay.Moves).Append('\n');
        AppendHand(text, "left", level.handLeft);
        AppendHand(text, "right", level.handRight);
        return text.ToString();
    }

    private static void AppendHand(StringBuilder text, string which, HandMovement hand) =>
        text.Append(which).Append(": hand (").Append(hand.currentHandPos.X).Append(", ").Append(hand.currentHandPos.Y)
            .Append("), length left ").Append(hand.lengthRemaining).Append(" of ").Append(hand.maxLength).Append('\n');

    /// <summary>
    /// One cell can hold a tile in more than one layer but gets one character, so the layers are
    /// asked in order: hand, element, button. A block standing on a button therefore prints B and
    /// hides the button's state. A tile name without a case prints ? instead of throwing.
    /// </summary>
    private static char Symbol(Level level, Engine.Maths.CellCoord cell)
    {
        string? hand = level.handTilemap.GetTile(cell)?.Name;
        if (hand is not null)
            return hand switch
            {
                "L_handBase" or "L_handBaseR" => 'L',
                "handBase" or "handBaseR" => 'R',
                "L_hand" => 'l',
                "hand" => 'r',
                "L_handPressButton" => 'p',
                "handPressButton" => 'q',
                "L_armLine" or "L_armBend" => '=',
                "armLine" or "armBend" => '-',
                "L_handshake" or "handshake" => '@',
                _ => '?',
            };
        string? element = level.elementTilemap.GetTile(cell)?.Name;
        if (element is not null)
            return element switch { "wall" => '#', "pushable" => 'B', "pushableHand" => 'h', _ => '?' };
        return level.buttonTilemap.GetTile(cell)?.Name switch
        {
            null => '.',
            "button" => 'o',
            "buttonPressed" => 'O',
            "buttonToggle" => 't',
            "buttonTogglePressed" => 'T',
            "doorClosed" => '|',
            "doorOpen" => '_',
            _ => '?',
        };
    }
}
