using System.Globalization;
using System.Text;
using Twinreach.Board.Model;

namespace Twinreach.Presentation;

/// <summary>What lies next to a hand in one direction: how many free cells, then the first thing that is not free floor.</summary>
public sealed record DescribedSide(string Direction, int Free, string Then);

/// <summary>
/// One hand: its cell (column and row counted from 1 at the top left), facing, segments left,
/// the button or open door it stands in (or null), and its four sides.
/// </summary>
public sealed record DescribedHand(string Hand, int Column, int Row, string Facing, int SegmentsLeft, int Segments,
    string? StandsOn, IReadOnlyList<DescribedSide> Sides);

/// <summary>A button: its wiring marks, kind ("hold" or "toggle"), cell, whether it is down, and the door marks it drives.</summary>
public sealed record DescribedButton(int Mark, string Kind, int Column, int Row, bool Pressed, IReadOnlyList<int> Doors);

/// <summary>A door: its wiring mark, cell and whether it is open.</summary>
public sealed record DescribedDoor(int Mark, int Column, int Row, bool Open);

/// <summary>A block or a loose hand on the board.</summary>
public sealed record DescribedThing(string Kind, int Column, int Row);

/// <summary>Every fact the board description states, as <c>describe --json</c> prints them.</summary>
public sealed record BoardFacts(int Columns, int Rows, bool Solved, int Moves, bool Settled,
    IReadOnlyList<DescribedHand> Hands, string OtherHand, IReadOnlyList<DescribedButton> Buttons,
    IReadOnlyList<DescribedDoor> Doors, IReadOnlyList<DescribedThing> Things);

/// <summary>
/// The board in words, read from the rules model alone: for each hand where it stands, which
/// way it faces, how many segments it can still lay and what lies next to it each way; where
/// the other hand is; every button and door with its wiring mark, state and wiring; the blocks
/// and loose hands. Columns count from the left and rows from the top, both from 1, so a
/// player reads the board as they would read a page. The game's description panel and the
/// <c>describe</c> command print the same text.
/// </summary>
public static class BoardDescription
{
    private static readonly Dir[] Sides = [Dir.Up, Dir.Down, Dir.Left, Dir.Right];

    public static string Name(Dir d) => d switch { Dir.Up => "up", Dir.Down => "down", Dir.Left => "left", _ => "right" };

    /// <summary>
    /// The wiring marks: doors driven by the same buttons share a mark, numbered in reading order
    /// of their first door, top row first; the board draws the same numbers.
    /// </summary>
    public static Dictionary<Cell, int> DoorMarks(BoardLevel level)
    {
        var driversOf = new Dictionary<Cell, List<int>>();
        for (int b = 0; b < level.LevelButtons.Count; b++)
            foreach (var door in level.LevelButtons[b].Doors)
            {
                if (!driversOf.TryGetValue(door, out var list))
                    driversOf[door] = list = new List<int>();
                if (!list.Contains(b))
                    list.Add(b);
            }
        var marks = new Dictionary<Cell, int>();
        var markOfGroup = new Dictionary<string, int>();
        foreach (var cell in driversOf.Keys.OrderByDescending(c => c.Y).ThenBy(c => c.X))
        {
            string key = string.Join(",", driversOf[cell].Order());
            if (!markOfGroup.TryGetValue(key, out int mark))
                markOfGroup[key] = mark = markOfGroup.Count + 1;
            marks[cell] = mark;
        }
        return marks;
    }

    public static BoardFacts Facts(BoardModel model)
    {
        var cells = new Dictionary<(int, int), (Kind Hand, Kind Element, Kind Button)>();
        foreach (var (layer, slot) in new[] { ("hand", 0), ("element", 1), ("button", 2) })
            foreach (var c in model.LayerCells(layer))
            {
                cells.TryGetValue((c.X, c.Y), out var at);
                cells[(c.X, c.Y)] = slot switch
                {
                    0 => at with { Hand = c.Kind },
                    1 => at with { Element = c.Kind },
                    _ => at with { Button = c.Kind },
                };
            }
        var marks = DoorMarks(model.Data);
        int Column(int x) => x + 1;
        int Row(int y) => model.Height - y;
        string DoorName(int x, int y) => marks.TryGetValue(new Cell(x, y), out int m) ? $"door {m}" : "a door";

        var wiring = model.Data.LevelButtons;
        int[] ButtonDoors(int b) => wiring[b].Doors.Select(d => marks.TryGetValue(d, out int m) ? m : 0).Where(m => m > 0).Distinct().Order().ToArray();
        string ButtonName(int b) => b >= 0 && ButtonDoors(b) is { Length: > 0 } doors ? $"button {string.Join(",", doors)}" : "a button";
        int ButtonAt(int x, int y)
        {
            for (int b = 0; b < wiring.Count; b++)
                if (wiring[b].Cell == new Cell(x, y))
                    return b;
            return -1;
        }

        // What a cell holds as a player names it; null for free floor a hand can step on.
        string? Thing(int x, int y, bool left)
        {
            bool found = cells.TryGetValue((x, y), out var at);
            if (!found && (x < 0 || y < 0 || x >= model.Width || y >= model.Height))
                return "the edge";
            string own = left ? "left" : "right", other = left ? "right" : "left";
            if (at.Hand != Kind.None)
            {
                bool isLeft = at.Hand.ToString().StartsWith("L_", StringComparison.Ordinal);
                string whose = isLeft == left ? own : other;
                return at.Hand switch
                {
                    Kind.handBase or Kind.handBaseR or Kind.L_handBase or Kind.L_handBaseR => isLeft == left ? "its own base" : $"the {other} base",
                    Kind.hand or Kind.L_hand or Kind.handPressButton or Kind.L_handPressButton => $"the {other} hand",
                    Kind.handshake or Kind.L_handshake => "the handshake",
                    _ => $"the {whose} arm",
                };
            }
            switch (at.Element)
            {
                case Kind.wall: return "wall";
                case Kind.pushable: return "a block";
                case Kind.pushableHand: return "a loose hand";
            }
            switch (at.Button)
            {
                case Kind.doorClosed: return DoorName(x, y) + " (closed)";
                case Kind.doorOpen: return DoorName(x, y) + " (open)";
                case Kind.None: return null;
                default:
                    int b = ButtonAt(x, y);
                    return ButtonName(b) + (b >= 0 && model.Pressed[b] ? " (down)" : " (up)");
            }
        }

        (int, int) Step((int X, int Y) at, Dir d) => d switch
        {
            Dir.Up => (at.X, at.Y + 1),
            Dir.Down => (at.X, at.Y - 1),
            Dir.Left => (at.X - 1, at.Y),
            _ => (at.X + 1, at.Y),
        };

        DescribedHand Hand(bool left)
        {
            var hand = model.Hand(left);
            var facing = hand.Steps.Count > 0 ? hand.Steps[^1].Direction : (left ? model.Data.Left : model.Data.Right).Direction;
            var sides = new List<DescribedSide>();
            foreach (var d in Sides)
            {
                var at = (hand.X, hand.Y);
                int free = 0;
                string? then;
                while (true)
                {
                    at = Step(at, d);
                    then = Thing(at.Item1, at.Item2, left);
                    // A button a hand can stand on is named, though a hand can step onto it.
                    if (then is not null)
                        break;
                    free++;
                }
                sides.Add(new DescribedSide(Name(d), free, then ?? "the edge"));
            }
            cells.TryGetValue((hand.X, hand.Y), out var here);
            int max = (left ? model.Data.Left : model.Data.Right).MaxLength;
            string? standsOn = here.Button == Kind.None ? null
                : KindNames.IsButton(here.Button) ? ButtonName(ButtonAt(hand.X, hand.Y))
                : DoorName(hand.X, hand.Y);
            return new DescribedHand(left ? "left" : "right", Column(hand.X), Row(hand.Y), Name(facing), hand.Length, max, standsOn, sides);
        }

        var hands = new[] { Hand(true), Hand(false) };
        var l = model.Hand(true);
        var r = model.Hand(false);
        int dx = r.X - l.X, dy = r.Y - l.Y;
        var parts = new List<string>();
        if (dx != 0) parts.Add($"{Math.Abs(dx)} {(dx > 0 ? "right" : "left")}");
        if (dy != 0) parts.Add($"{Math.Abs(dy)} {(dy > 0 ? "up" : "down")}");
        string otherHand = model.Solved ? "the hands have shaken"
            : parts.Count == 0 ? "the hands are in one cell"
            : "the right hand is " + string.Join(" and ", parts) + " of the left hand";

        var buttons = new List<DescribedButton>();
        for (int b = 0; b < wiring.Count; b++)
        {
            var cell = wiring[b].Cell;
            cells.TryGetValue((cell.X, cell.Y), out var at);
            bool toggle = at.Button is Kind.buttonToggle or Kind.buttonTogglePressed;
            var doors = ButtonDoors(b);
            buttons.Add(new DescribedButton(doors.Length > 0 ? doors[0] : 0, toggle ? "toggle" : "hold", Column(cell.X), Row(cell.Y), model.Pressed[b], doors));
        }
        var doorList = marks.OrderBy(m => m.Value).ThenByDescending(m => m.Key.Y).ThenBy(m => m.Key.X)
            .Select(m =>
            {
                cells.TryGetValue((m.Key.X, m.Key.Y), out var at);
                return new DescribedDoor(m.Value, Column(m.Key.X), Row(m.Key.Y), at.Button == Kind.doorOpen);
            }).ToList();
        var things = cells.Where(c => c.Value.Element is Kind.pushable or Kind.pushableHand)
            .OrderByDescending(c => c.Key.Item2).ThenBy(c => c.Key.Item1)
            .Select(c => new DescribedThing(c.Value.Element == Kind.pushable ? "block" : "loose hand", Column(c.Key.Item1), Row(c.Key.Item2)))
            .ToList();
        bool settled = !model.HasFallingArms;
        return new BoardFacts(model.Width, model.Height, model.Solved, model.Play.Moves, settled, hands, otherHand, buttons, doorList, things);
    }

    /// <summary>The description as text, one fact a line.</summary>
    public static string Text(BoardModel model) => Text(Facts(model));

    /// <summary>The level's name, then its description: what the panel and <c>describe</c> show.</summary>
    public static string Text(string levelName, BoardModel model) => $"level: {levelName}\n" + Text(model);

    public static string Text(BoardFacts facts)
    {
        var text = new StringBuilder();
        var ci = CultureInfo.InvariantCulture;
        text.Append(ci, $"board {facts.Columns} columns by {facts.Rows} rows; column 1 is the left, row 1 the top\n");
        if (facts.Solved)
            text.Append("the hands have met: solved\n");
        else if (!facts.Settled)
            text.Append("a cut arm is still falling away\n");
        text.Append(ci, $"moves: {facts.Moves}\n");
        foreach (var hand in facts.Hands)
        {
            text.Append(ci, $"{hand.Hand} hand: column {hand.Column}, row {hand.Row}, facing {hand.Facing}, {hand.SegmentsLeft} of {hand.Segments} segments left");
            if (hand.StandsOn is { } under)
                text.Append(under.StartsWith("door", StringComparison.Ordinal) || under == "a door" ? $", in {under}" : $", standing on {under}");
            text.Append('\n');
            text.Append("  ").Append(string.Join("; ", hand.Sides.Select(s =>
                s.Free == 0 ? $"{s.Direction}: {s.Then}" : $"{s.Direction}: {s.Free} free, then {s.Then}"))).Append('\n');
        }
        text.Append(facts.OtherHand).Append('\n');
        foreach (var b in facts.Buttons)
        {
            string doors = b.Doors.Count == 0 ? "no door" : b.Doors.Count == 1 ? $"door {b.Doors[0]}" : "doors " + string.Join(", ", b.Doors);
            string name = b.Doors.Count > 0 ? $"button {string.Join(",", b.Doors)}" : "a button with no door";
            string does = b.Kind == "toggle" ? $"each press switches {doors}" : $"{doors} switches while it is held down";
            text.Append(ci, $"{name} ({b.Kind}): column {b.Column}, row {b.Row}, {(b.Pressed ? "down" : "up")}; {does}\n");
        }
        foreach (var d in facts.Doors)
            text.Append(ci, $"door {d.Mark}: column {d.Column}, row {d.Row}, {(d.Open ? "open" : "closed")}\n");
        var blocks = facts.Things.Where(t => t.Kind == "block").ToList();
        var loose = facts.Things.Where(t => t.Kind == "loose hand").ToList();
        if (blocks.Count > 0)
            text.Append("blocks: ").Append(string.Join("; ", blocks.Select(t => $"column {t.Column}, row {t.Row}"))).Append('\n');
        if (loose.Count > 0)
            text.Append("loose hands: ").Append(string.Join("; ", loose.Select(t => $"column {t.Column}, row {t.Row}"))).Append('\n');
        return text.ToString();
    }
}
