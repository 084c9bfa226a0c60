/*
 * Builds the file text of a draft in two halves, the headers and the map, tied together by the
 * symbols that stand for cells. Write first tries to hand back the source text; failing that,
 * Hints reads which symbol each cell had, and Symbols.Assign returns a grid of symbols and the
 * keys that define them. The headers are then written fresh or merged line by line into the old
 * ones, and the map is copied or drawn from the grid. No state outlives a call: everything comes
 * from the draft and its Source, so KeyLines, running the same assignment, shows the symbols Write
 * would use.
 */
using System.Globalization;
using System.Text;
using Twinreach.Board;
using Twinreach.Content;
using Twinreach.Engine.Maths;

namespace Twinreach.Editor;

/// <summary>
/// Writes a <see cref="LevelDraft"/> as a level file. A draft read from a file keeps that file's
/// lines wherever they still say the same thing: comments, blank lines, the order of the headers,
/// the key lines and map symbols of cells left alone, and the whole text when nothing changed.
/// What changed is written in the plain form the levels' README shows.
/// </summary>
public static class LevelWriter
{
    /// <summary>
    /// Symbols are tried from left to right, so the first door that needs a new one gets D and the
    /// next E. B, L and R are missing because BuiltIn already gives them a meaning.
    /// </summary>
    private const string DoorSymbols = "DEFGACIJKMNOPQSTUVWXYZ";
    private const string ButtonSymbols = "abcdefgijkmnopqrstuvwxyz";
    private const string OtherSymbols = "0123456789!$%&*?@^~lH";

    /// <summary>
    /// The file text of <paramref name="draft"/>. <paramref name="par"/> is written as the
    /// <c>par:</c> header; without it, a draft unchanged from its file keeps the file's par and
    /// any other draft has none.
    /// </summary>
    public static string Write(LevelDraft draft, int? par = null)
    {
        var source = draft.Source;
        bool unchanged = source is not null && draft.SameAs(source.Draft);
        par ??= unchanged ? source!.Level.Par : null;
        // A par other than the file's goes on to the merge even when the draft is unchanged,
        // because its header line has to change.
        if (unchanged && par == source!.Level.Par)
            return source.Text;

        var hints = source is null ? null : Hints(source);
        var (grid, keys) = Symbols.Assign(draft, hints);
        // One CRLF anywhere in the source makes every written line end in CRLF, so a file with
        // mixed endings comes out uniform.
        string newline = source is not null && source.Text.Contains("\r\n", StringComparison.Ordinal) ? "\r\n" : "\n";
        var text = new StringBuilder();
        void Line(string line) => text.Append(line).Append(newline);

        var headerLines = source is null ? null : HeaderLines(source.Text, out _);
        if (headerLines is null)
        {
            Line($"name: {draft.Name}");
            foreach (var info in draft.Info)
                Line(InfoLine(info));
            Line(HandLine("left", draft.Left));
            Line(HandLine("right", draft.Right));
            foreach (var (symbol, key) in keys)
                Line(KeyLine(symbol, key));
            foreach (var action in ActionLines(draft))
                Line(action);
            if (par is { } value)
                Line(ParLine(value));
        }
        else
            MergeHeaders(headerLines, draft, source!, keys, par, Line);
        Line("map:");

        // Compares symbols, not contents. If every cell marked a turns into a pressed button, a
        // stays in the map and only its key line changes. A new width or height always redraws the
        // map.
        bool sameMap = hints is not null && hints.GetLength(0) == draft.Width && hints.GetLength(1) == draft.Height
            && draft.CellsInReadingOrder().All(c => SameSymbol(hints[c.X, c.Y], grid[c.X, c.Y]));
        if (sameMap)
        {
            HeaderLines(source!.Text, out int mapLine);
            // Splitting and joining keep the number of line ends, so trailing blank lines, or a
            // missing final newline, stay as they were.
            text.Append(string.Join(newline, source.Text.Replace("\r\n", "\n").Split('\n').Skip(mapLine)));
            return text.ToString();
        }
        // The file lists the top row first while y grows upwards, so the rows run from Height - 1
        // down to 0.
        for (int y = draft.Height - 1; y >= 0; y--)
        {
            var row = new StringBuilder(draft.Width);
            for (int x = 0; x < draft.Width; x++)
                row.Append(grid[x, y]);
            Line(row.ToString());
        }
        return text.ToString();
    }

    /// <summary>
    /// A blank and a dot both mean an empty cell. Hints fills short rows with blanks where Assign
    /// writes dots, so without this a row cut short would count as changed.
    /// </summary>
    private static bool SameSymbol(char original, char written) =>
        original == written || (original is ' ' or '.' && written is ' ' or '.');

    /// <summary>
    /// Walks the old header lines once, keeping, replacing or dropping each. Whatever found no line
    /// to replace is added next to its relatives, or at the end. The flags ending in Done stop a
    /// repeated header from writing its group twice.
    /// </summary>
    private static void MergeHeaders(List<string> lines, LevelDraft draft, LevelSource source, List<(char Symbol, KeySpec Key)> keys, int? par,
        Action<string> line)
    {
        var original = source.Draft;
        // Holds the keys not yet written. An entry leaves when its line is written, so Keys can be
        // called several times and adds only what is left.
        var pending = keys.ToDictionary(k => k.Symbol, k => k.Key);
        bool infoSame = draft.Info.SequenceEqual(original.Info), infoDone = false, parDone = false;
        bool actionsSame = SameActions(draft, original), actionsDone = false;
        int lastKey = lines.FindLastIndex(l => Header(l) == "key");
        // Used only when the file has no key line: new keys then go before the first action or par
        // header. With neither of those, they wait for the call after the loop.
        int firstAfterKeys = lines.FindIndex(l => Header(l) is "action" or "par");

        void Keys()
        {
            foreach (var (symbol, key) in keys.Where(k => pending.ContainsKey(k.Symbol)).ToList())
            {
                line(KeyLine(symbol, key));
                pending.Remove(symbol);
            }
        }
        void Par()
        {
            if (par is { } value && !parDone)
                line(ParLine(value));
            parDone = true;
        }

        for (int i = 0; i < lines.Count; i++)
        {
            string text = lines[i];
            if (lastKey < 0 && i == firstAfterKeys)
                Keys();
            switch (Header(text))
            {
                case null:
                    line(text);
                    break;
                case "name":
                    line(draft.Name == original.Name ? text : $"name: {draft.Name}");
                    // With no info line to replace, new info has no place of its own, so it
                    // follows the name.
                    if (original.Info.Count == 0)
                        foreach (var info in draft.Info)
                            line(InfoLine(info));
                    break;
                case "info":
                    // When the info changed, the first old line is replaced by all the new ones
                    // and the other old ones are dropped.
                    if (infoSame)
                        line(text);
                    else if (!infoDone)
                        foreach (var info in draft.Info)
                            line(InfoLine(info));
                    infoDone = true;
                    break;
                case "left":
                    line(draft.Left == original.Left ? text : HandLine("left", draft.Left));
                    break;
                case "right":
                    line(draft.Right == original.Right ? text : HandLine("right", draft.Right));
                    break;
                case "key":
                    char symbol = KeySymbol(text);
                    // A symbol the map no longer uses is not in pending, so its line disappears,
                    // as does a second line for the same symbol. A line that still means the same
                    // keeps its own spacing and order.
                    if (pending.Remove(symbol, out var key))
                        line(KeySemantics(text) == key.Semantics ? text : KeyLine(symbol, key));
                    break;
                case "action":
                    if (actionsSame)
                        line(text);
                    else if (!actionsDone)
                        foreach (var action in ActionLines(draft))
                            line(action);
                    actionsDone = true;
                    break;
                case "par":
                    // Actions come before the par, so this is the last place for them when the
                    // file had no action line above it.
                    if (!actionsSame && !actionsDone)
                        foreach (var action in ActionLines(draft))
                            line(action);
                    actionsDone = true;
                    // An unchanged par keeps its line as typed. Otherwise Par writes the new
                    // value, or nothing when there is none, which removes the header.
                    if (par == source.Level.Par && !parDone)
                        line(text);
                    else
                        Par();
                    parDone = true;
                    break;
                default:
                    line(text);
                    break;
            }
            if (i == lastKey)
                Keys();
        }
        // These calls add what the file had no line for; each writes nothing if its part is
        // already done.
        Keys();
        if (!actionsSame && !actionsDone)
            foreach (var action in ActionLines(draft))
                line(action);
        Par();
    }

    /// <summary>
    /// With equal counts, finding each action of one draft in the other is enough; the reverse need
    /// not be checked.
    /// </summary>
    private static bool SameActions(LevelDraft a, LevelDraft b) =>
        a.Actions.Count == b.Actions.Count && a.Actions.All(x => b.Actions.TryGetValue(x.Key, out var v) && v == x.Value);

    // One 'action:' line for each button kind whose action the level sets, in a fixed order.
    private static IEnumerable<string> ActionLines(LevelDraft draft) =>
        draft.Actions.OrderBy(a => a.Key, StringComparer.Ordinal)
            .Select(a => $"action: {a.Key} {(a.Value == ButtonActionType.DoorToggle ? "toggle" : "hold")}");

    // The header a line holds, or null for a comment or a blank line.
    private static string? Header(string line)
    {
        // The comment test comes first, since a comment may hold a colon. A line with neither a
        // colon nor a # also gives null, and the merge copies it as it stands.
        string trimmed = line.Trim();
        if (trimmed.Length == 0 || trimmed.StartsWith('#'))
            return null;
        int colon = line.IndexOf(':');
        return colon < 0 ? null : line[..colon].Trim();
    }

    /// <summary>
    /// Needs something after the colon: a key line without a symbol would throw here.
    /// </summary>
    private static char KeySymbol(string line) => line[(line.IndexOf(':') + 1)..].TrimStart()[0];

    // A key line's meaning, whatever its spacing and the order of its kinds: the kinds, the doors and 'pressed'.
    private static string KeySemantics(string line)
    {
        // Reduces the line to the form of KeySpec.Semantics so the two can be compared as strings.
        // For example, "key: a = button@0 + L -> D pressed" becomes "L+button>D!": the kinds are
        // sorted, a rotation of 0 is dropped, and "pressed" counts on either side of the arrow.
        // The doors keep their order, which matters.
        string value = line[(line.IndexOf('=') + 1)..];
        string kinds = value, doors = "";
        int arrow = value.IndexOf("->", StringComparison.Ordinal);
        if (arrow >= 0)
            (kinds, doors) = (value[..arrow], value[(arrow + 2)..]);
        var kindTokens = kinds.Split('+', ' ', '\t').Where(t => t.Length > 0).ToList();
        bool pressed = kindTokens.Remove("pressed");
        var doorTokens = doors.Split(' ', '\t').Where(t => t.Length > 0).ToList();
        pressed |= doorTokens.Remove("pressed");
        return KeySpec.SemanticsOf(kindTokens.Select(k => k.EndsWith("@0", StringComparison.Ordinal) ? k[..^2] : k), doorTokens.Select(d => d[0]), pressed);
    }

    // The header lines of a file (everything before 'map:'), and the line number of 'map:'.
    private static List<string> HeaderLines(string text, out int mapLine)
    {
        var lines = text.Replace("\r\n", "\n").Split('\n');
        var headers = new List<string>();
        // Without a "map:" line the whole text is headers, and skipping this many lines leaves no
        // rows.
        mapLine = lines.Length;
        for (int i = 0; i < lines.Length; i++)
        {
            if (lines[i].Trim() == "map:")
            {
                // One past the index, so it is also the number of lines to skip: with "map:" at
                // index 4, Skip(5) starts at the first row.
                mapLine = i + 1;
                break;
            }
            headers.Add(lines[i]);
        }
        return headers;
    }

    // The symbol each cell had in the file, by (x, y); ' ' past a row's end.
    private static char[,] Hints(LevelSource source)
    {
        HeaderLines(source.Text, out int mapLine);
        var rows = source.Text.Replace("\r\n", "\n").Split('\n').Skip(mapLine).Select(r => r.TrimEnd()).ToList();
        int width = source.Level.Width, height = source.Level.Height;
        var hints = new char[width, height];
        // Turns the rows over to match the draft: in a level 3 high, the file's first row becomes
        // y = 2.
        for (int row = 0; row < height; row++)
            for (int x = 0; x < width; x++)
                hints[x, height - 1 - row] = row < rows.Count && x < rows[row].Length ? rows[row][x] : ' ';
        return hints;
    }

    private static string InfoLine(string info) => info.Length == 0 ? "info:" : $"info: {info}";

    private static string ParLine(int par) => $"par: {par.ToString(CultureInfo.InvariantCulture)}";

    public static string HandLine(string which, DraftHand hand)
    {
        var line = new StringBuilder($"{which}: {DirectionName(hand.Direction)} {hand.Length.ToString(CultureInfo.InvariantCulture)}");
        // Only a tick other than 0.25 or a dead zone other than 0.1 is written, so these numbers
        // must stay what a header without them means. "R" writes a float that reads back to the
        // same value.
        if (hand.Tick != 0.25f)
            line.Append(" tick=").Append(hand.Tick.ToString("R", CultureInfo.InvariantCulture));
        if (hand.DeadZone != 0.1f)
            line.Append(" deadzone=").Append(hand.DeadZone.ToString("R", CultureInfo.InvariantCulture));
        return line.ToString();
    }

    public static string DirectionName(HandDirection direction) => direction switch
    {
        HandDirection.Up => "up",
        HandDirection.Down => "down",
        HandDirection.Left => "left",
        _ => "right",
    };

    /// <summary>The key line that defines <paramref name="symbol"/>, as the designer reads it: <c>key: a = button -> D</c>.</summary>
    public static string KeyLine(char symbol, KeySpec key)
    {
        var line = new StringBuilder($"key: {symbol} = {string.Join(" + ", key.Kinds)}");
        if (key.Doors.Count > 0)
            line.Append(" -> ").Append(string.Join(' ', key.Doors));
        if (key.Pressed)
            line.Append(" pressed");
        return line.ToString();
    }

    /// <summary>The key lines a draft is written with, symbol by symbol.</summary>
    public static IReadOnlyList<(char Symbol, string Line, CellCoord[] Cells)> KeyLines(LevelDraft draft)
    {
        // Passes the same hints as Write; without them the symbols shown could differ from those
        // saved.
        var (grid, keys) = Symbols.Assign(draft, draft.Source is null ? null : Hints(draft.Source));
        return keys.Select(k => (k.Symbol, KeyLine(k.Symbol, k.Key),
            draft.CellsInReadingOrder().Where(c => grid[c.X, c.Y] == k.Symbol).ToArray())).ToList();
    }

    /// <summary>What a key line defines: its kinds (with rotations), the door symbols it drives and whether it starts pressed.</summary>
    public sealed record KeySpec(IReadOnlyList<string> Kinds, IReadOnlyList<char> Doors, bool Pressed)
    {
        /// <summary>
        /// The record's own equality compares its lists by reference, so two keys are compared
        /// through this string instead.
        /// </summary>
        public string Semantics => SemanticsOf(Kinds, Doors, Pressed);

        public static string SemanticsOf(IEnumerable<string> kinds, IEnumerable<char> doors, bool pressed) =>
            $"{string.Join('+', kinds.Order(StringComparer.Ordinal))}>{string.Concat(doors)}{(pressed ? "!" : "")}";
    }

    /// <summary>Gives every cell its map symbol and every symbol beyond the built-in ones its key.</summary>
    private static class Symbols
    {
        /// <summary>
        /// The second attempt cannot return null, because only an attempt with shared doors gives
        /// up; the ! relies on that.
        /// </summary>
        public static (char[,] Grid, List<(char Symbol, KeySpec Key)> Keys) Assign(LevelDraft draft, char[,]? hints)
        {
            // First with the file's symbols where they still fit and like cells sharing one; if a
            // button's doors cannot be written so, every driven door gets a symbol of its own.
            return TryAssign(draft, hints, shareDoors: true) ?? TryAssign(draft, hints, shareDoors: false)!.Value;
        }

        private static (char[,], List<(char Symbol, KeySpec Key)>)? TryAssign(LevelDraft draft, char[,]? hints, bool shareDoors)
        {
            var grid = new char[draft.Width, draft.Height];
            var keys = new List<(char Symbol, KeySpec Key)>();
            var used = new HashSet<char>(LevelLoader.BuiltInSymbols);
            var cells = draft.CellsInReadingOrder().ToList();
            // The draft may have been resized since it was read, so cells outside the old map
            // count as having had no symbol.
            char Hint(CellCoord c) => hints is not null && c.X < hints.GetLength(0) && c.Y < hints.GetLength(1) ? hints[c.X, c.Y] : ' ';
            // Names the buttons that drive each door, such as "1,0;4,2;". The buttons are sorted
            // by place, so doors with the same drivers get equal strings and may share a symbol.
            var drivers = new Dictionary<CellCoord, string>();
            foreach (var (button, doors) in draft.Wires.OrderBy(w => w.Key.Y).ThenBy(w => w.Key.X))
                foreach (var door in doors)
                    drivers[door] = drivers.GetValueOrDefault(door, "") + $"{button.X},{button.Y};";

            // '\0' marks a cell still to be given a symbol. A wall the file drew with a symbol of
            // its own is left open too, so that it can keep it; an empty cell is always a dot.
            foreach (var cell in cells)
                grid[cell.X, cell.Y] = BuiltIn(draft[cell]) is { } builtIn && (draft[cell].IsEmpty || !IsCustom(Hint(cell))) ? builtIn : '\0';

            // Doors, then buttons (whose keys name the doors' symbols), then the other stacks.
            foreach (var pass in new[] { 0, 1, 2 })
            {
                var pending = cells.Where(c => grid[c.X, c.Y] == '\0' && Pass(draft[c]) == pass).ToList();
                string Content(CellCoord c)
                {
                    // Cells with equal strings share a symbol, so the string must hold all that
                    // their key line says. Without sharing, a driven door adds its own
                    // coordinates, which makes it unique.
                    var cell = draft[c];
                    string content = Kinds(cell).Aggregate("", (a, k) => a + k + "+") + (cell.Pressed && cell.IsButton ? "!" : "");
                    if (pass == 0 && drivers.ContainsKey(c))
                        content += shareDoors ? "<" + drivers[c] : $"<{c.X},{c.Y}";
                    if (pass == 1)
                        content += ">" + DoorSymbols(draft, grid, c);
                    return content;
                }
                // The file's symbol stays where every cell that had it still holds the same.
                foreach (var hinted in pending.Where(c => IsCustom(Hint(c)) && !used.Contains(Hint(c))).GroupBy(Hint).ToList())
                {
                    // Only cells of this pass still without a symbol are compared: one that has
                    // been emptied is already a dot and does not cost the others their symbol.
                    if (hinted.Select(Content).Distinct().Count() != 1)
                        continue;
                    foreach (var c in hinted)
                        grid[c.X, c.Y] = hinted.Key;
                    used.Add(hinted.Key);
                    keys.Add((hinted.Key, Spec(draft, grid, hinted.First())));
                }
                foreach (var group in pending.Where(c => grid[c.X, c.Y] == '\0').GroupBy(Content))
                {
                    // The class name is needed because the method DoorSymbols in this nested class
                    // hides the constant.
                    string pool = pass == 0 ? LevelWriter.DoorSymbols : pass == 1 ? ButtonSymbols : OtherSymbols;
                    // Once the pool runs out, any printable ASCII character from 33 to 126 will
                    // do, except the punctuation of the key line itself. FirstOrDefault gives '\0'
                    // when none is free.
                    char symbol = pool.Concat(Enumerable.Range(33, 94).Select(i => (char)i)).FirstOrDefault(s => !used.Contains(s) && s is not (':' or '=' or '+' or '-'));
                    if (symbol == '\0')
                        throw new InvalidOperationException("the map holds more different cells than there are symbols to write them with");
                    used.Add(symbol);
                    foreach (var c in group)
                        grid[c.X, c.Y] = symbol;
                    keys.Add((symbol, Spec(draft, grid, group.First())));
                }
            }
            // Can be judged only now that every door has its symbol. Button keys made along the
            // way may lack their doors, so the whole attempt is thrown away.
            if (shareDoors && draft.Wires.Any(w => w.Value.Count > 0 && DoorSymbols(draft, grid, w.Key) is null))
                return null;
            keys.Sort((a, b) => Order(a.Key).CompareTo(Order(b.Key)) is var o and not 0 ? o : a.Symbol.CompareTo(b.Symbol));
            return (grid, keys);
        }

        // Button keys first, then doors, then the rest, as the shipped levels write them.
        private static int Order(KeySpec key) =>
            key.Kinds.Any(k => k.StartsWith("button", StringComparison.Ordinal)) ? 0 : key.Kinds.Any(k => k.StartsWith("door", StringComparison.Ordinal)) ? 1 : 2;

        private static int Pass(DraftCell cell) => cell.IsDoor ? 0 : cell.IsButton ? 1 : 2;

        private static bool IsCustom(char hint) => hint > ' ' && !LevelLoader.BuiltInSymbols.Contains(hint);

        /// <summary>
        /// Only a bare, unrotated element or a lone base has a built-in symbol; any combination,
        /// tile or rotation gives null and needs a key.
        /// </summary>
        private static char? BuiltIn(DraftCell cell) => cell switch
        {
            { IsEmpty: true } => '.',
            { Tile: null, Base: '\0', ElementRotation: 0, Element: "wall" } => '#',
            { Tile: null, Base: '\0', ElementRotation: 0, Element: "pushable" } => 'B',
            { Tile: null, Base: '\0', ElementRotation: 0, Element: "pushableHand" } => 'h',
            { Tile: null, Element: null, Base: 'L' or 'R' } => cell.Base,
            _ => null,
        };

        private static IEnumerable<string> Kinds(DraftCell cell)
        {
            if (cell.Element is { } element)
                yield return cell.ElementRotation == 0 ? element : $"{element}@{cell.ElementRotation}";
            if (cell.Tile is { } tile)
                yield return cell.TileRotation == 0 ? tile : $"{tile}@{cell.TileRotation}";
            if (cell.Base != '\0')
                yield return cell.Base.ToString();
        }

        private static KeySpec Spec(LevelDraft draft, char[,] grid, CellCoord cell)
        {
            var content = draft[cell];
            // Reads the doors from the grid, so a button's key must be made after the doors have
            // their symbols.
            return new KeySpec(Kinds(content).ToList(), content.IsButton ? (DoorSymbols(draft, grid, cell) ?? "").ToList() : new List<char>(),
                content.IsButton && content.Pressed);
        }

        // The door symbols that give a button's doors in its order (each symbol's cells in reading
        // order), or null when the doors' symbols cannot say that order.
        private static string? DoorSymbols(LevelDraft draft, char[,] grid, CellCoord button)
        {
            // No doors gives an empty string, which is an answer; null is kept for an order that
            // cannot be written.
            if (!draft.Wires.TryGetValue(button, out var doors) || doors.Count == 0)
                return "";
            var symbols = new StringBuilder();
            int at = 0;
            // Each symbol stands for all its cells at once. With doors d1, d2, d3, where D marks
            // d1 and d2 and E marks d3, D moves on by two and E by one, giving "DE". If D also
            // marked a door this button does not drive, or the wires ran d2, d1, the result would
            // be null.
            while (at < doors.Count)
            {
                char symbol = grid[doors[at].X, doors[at].Y];
                if (symbol == '\0')
                    return null;
                var cells = draft.CellsInReadingOrder().Where(c => grid[c.X, c.Y] == symbol).ToList();
                if (at + cells.Count > doors.Count || !cells.SequenceEqual(doors.Skip(at).Take(cells.Count)))
                    return null;
                symbols.Append(symbol);
                at += cells.Count;
            }
            return symbols.ToString();
        }
    }
}
