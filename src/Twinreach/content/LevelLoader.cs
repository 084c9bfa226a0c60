/*
 * Turns the text of a level file into a LevelData, for one file or for a whole folder. Load reads
 * the text with ReadText and hands it to Parse; LoadFolder calls Load for each file and collects
 * the errors instead of stopping at the first. Parse works in a fixed order: headers up to the map
 * line, checks between headers, map size, cells, then checks that need both hands and the finished
 * level. The header parsers get their pieces from Tokens or by index into the whole line, and
 * throw through an error delegate that Parse supplies, so their columns need no adjusting. The
 * class holds only constant tables, so calls share no changing state.
 */
using Twinreach.Engine.Diagnostics;
using System.Globalization;
using System.Text;
using Twinreach.Board;
using Twinreach.Engine.Maths;
using Twinreach.Engine.Platform;

namespace Twinreach.Content;

/// <summary>
/// Reads level files: <c>key: value</c> headers, a line <c>map:</c>, then the map rows. Anything
/// that breaks the format is refused with one <see cref="LevelFormatException"/> naming the file,
/// line and column, and nothing of the level is kept. The format is described for designers in
/// content/levels/README.md.
/// </summary>
public static class LevelLoader
{
    private const string MapHeader = "map:";

    /// <summary>The widest and tallest map read, in cells.</summary>
    public const int MaxMapSize = 256;

    /// <summary>The largest level file read: a full-size map with room to spare for headers.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>
    /// These three tables decide which names ParseKind accepts, which layer LayerOf gives a kind,
    /// and which list the map loop puts its tile in. A kind added here must also be added to the
    /// error texts that spell the names out.
    /// </summary>
    private static readonly string[] s_elementKinds = { "wall", "pushable", "pushableHand" };
    private static readonly string[] s_buttonKinds = { "button", "buttonPressed", "buttonToggle", "buttonTogglePressed" };
    private static readonly string[] s_doorKinds = { "doorClosed", "doorOpen" };
    private static readonly int[] s_rotations = { 0, 90, 180, 270 };

    /// <summary>The built-in map symbols; key lines define every other one.</summary>
    public const string BuiltInSymbols = "#.BhLR";

    /// <summary>
    /// Column is one-based and counts from the start of the whole line, not of the value, in UTF-16
    /// units; Parse's Error turns it into a character count.
    /// </summary>
    private sealed record Token(string Text, int Column);

    /// <summary>
    /// One 'key:' line after ParseKey has checked it: Kinds has at least one entry and at most one
    /// per layer, and each Doors token is exactly one character long. Line and Column stay with it
    /// because door symbols are checked only after the headers or the map have been read.
    /// </summary>
    private sealed record KeyDefinition(char Symbol, int Line, int Column, List<(string Kind, int Rotation, int Column)> Kinds, List<Token> Doors, bool Pressed)
    {
        /// <summary>
        /// Buttons and doors share a layer, so a key has at most one button and its cell yields at
        /// most one ButtonSetup.
        /// </summary>
        public bool HasButton => Kinds.Exists(k => s_buttonKinds.Contains(k.Kind));
    }

    /// <summary>
    /// Reads the level file at <paramref name="path"/> through <paramref name="files"/> (the game
    /// session's file system when null); errors name it as given.
    /// </summary>
    public static LevelData Load(string path, IFileSystem? files = null) => Parse(ReadText(path, files), path);

    /// <summary>
    /// The text of the level file at <paramref name="path"/>, read as every level file is (a
    /// regular file only, opened without waiting, at most <see cref="MaxFileBytes"/>), through
    /// <paramref name="files"/> (the game session's file system when null).
    /// </summary>
    /// <exception cref="LevelFormatException">The file cannot be read: the line says why.</exception>
    public static string ReadText(string path, IFileSystem? files = null)
    {
        files ??= PlatformServices.Files;
        try
        {
            // Only a regular file: opening a FIFO would wait for a writer, and a device might never end.
            if (files.KindOf(path) is not FileKind.Regular and var kind)
                throw new IOException(kind == FileKind.Missing ? "it does not exist" : "it is not a regular file");
            // The size limit goes into the read itself, and an InvalidDataException from here is
            // reported as a file over the limit. That type does not derive from IOException, so it
            // needs its own catch.
            var bytes = files.ReadAllBytes(path, MaxFileBytes);
            // The reader drops a leading byte order mark, which would otherwise become part of the
            // first header's name.
            using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            return reader.ReadToEnd();
        }
        catch (InvalidDataException)
        {
            throw new LevelFormatException(path, 1, 1,
                $"the file is larger than {MaxFileBytes} bytes; a level's map is at most {MaxMapSize} x {MaxMapSize} cells");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelFormatException(path, 1, 1, $"cannot read the file ({e.Message})");
        }
    }

    /// <summary>
    /// Every <c>.level</c> file of <paramref name="folder"/> in file-name order, with the error of
    /// each file that could not be read.
    /// </summary>
    public static (List<LevelData> Levels, List<LevelFormatException> Errors) LoadFolder(string folder)
    {
        var levels = new List<LevelData>();
        var errors = new List<LevelFormatException>();
        // A missing or empty folder is reported in the error list, not thrown, so the caller has
        // one place to look.
        if (!Directory.Exists(folder))
        {
            errors.Add(new LevelFormatException(folder, 1, 1, "the level folder does not exist"));
            return (levels, errors);
        }
        // Entries rather than files are listed, so a directory named like a level gets an error
        // from ReadText instead of being skipped. Ordinal order compares character by character:
        // '10.level' comes before '2.level'.
        var files = Directory.GetFileSystemEntries(folder, "*.level").OrderBy(Path.GetFileName, StringComparer.Ordinal).ToList();
        if (files.Count == 0)
            errors.Add(new LevelFormatException(folder, 1, 1, "the level folder holds no .level file"));
        foreach (var file in files)
        {
            // Only format errors are collected, and the loop then goes on to the next file; any
            // other exception ends the whole folder load.
            try
            {
                levels.Add(Load(file));
            }
            catch (LevelFormatException e)
            {
                errors.Add(e);
            }
        }
        return (levels, errors);
    }

    /// <summary>
    /// Builds the level from text already in memory; file is used only to name the source in errors
    /// and in the LevelData. The first problem found is thrown, so a level comes back complete or
    /// not at all.
    /// </summary>
    public static LevelData Parse(string text, string file)
    {
        // Line endings are unified first so that a carriage return does not end up in a line and
        // line numbers match an editor's. Empty text still gives one empty line.
        var lines = text.Replace("\r\n", "\n").Split('\n');
        string? name = null;
        int? par = null;
        var info = new List<string>();
        (HandDirection Dir, int Length, float Tick, float DeadZone, int Line)? left = null, right = null;
        var keys = new Dictionary<char, KeyDefinition>();
        var actions = new Dictionary<string, ButtonActionType>();
        List<string>? forces = null;
        // Stays 0 when there is no 'forces:' header, and goes into the level's ForcesLine that
        // way.
        int forcesLine = 0;
        int mapLine = -1;

        // Columns are found as indices into the line's UTF-16 text and told in characters.
        LevelFormatException Error(int line, int column, string problem) =>
            new(file, line, line >= 1 && line <= lines.Length ? ControlCharacters.Column(lines[line - 1], column - 1) : column, problem);

        // The loop ends at the map line, so the comment and blank-line rules below apply to
        // headers only: after it, a line starting with '#' is a row of walls.
        for (int index = 0; index < lines.Length && mapLine < 0; index++)
        {
            int lineNumber = index + 1;
            string line = lines[index];
            string trimmed = line.Trim();
            if (trimmed.Length == 0 || trimmed.StartsWith('#'))
                continue;
            // The trimmed line must be exactly 'map:'. Text after the colon sends it to the switch
            // below, which refuses it as an unknown header.
            if (trimmed == MapHeader)
            {
                mapLine = lineNumber;
                break;
            }
            // The first colon splits the line, so a value may hold more of them: 'name: Part 2:
            // Doors' gives the name 'Part 2: Doors'.
            int colon = line.IndexOf(':');
            int keyColumn = line.Length - line.TrimStart().Length + 1;
            if (colon < 0)
                throw Error(lineNumber, keyColumn, $"expected a 'key: value' header or 'map:', found '{trimmed}'");
            string header = line[..colon].Trim();
            string value = line[(colon + 1)..];
            // One-based column of the value's first character. For 'name: X' the colon is at index
            // 4 and one space follows, so 4 + 2 + 1 = 7. An empty value gives a column past the
            // end of the line.
            int valueColumn = colon + 2 + (value.Length - value.TrimStart().Length);
            value = value.Trim();

            switch (header)
            {
                case "name":
                    if (name is not null)
                        throw Error(lineNumber, keyColumn, "a second 'name:' header (a level has one name)");
                    if (value.Length == 0)
                        throw Error(lineNumber, valueColumn, "empty level name");
                    name = value;
                    break;
                case "info":
                    // Unlike the other single-value headers, 'info:' may repeat; each line is kept
                    // in file order, empty ones too.
                    info.Add(value);
                    break;
                case "par":
                    if (par is not null)
                        throw Error(lineNumber, keyColumn, "a second 'par:' header");
                    // NumberStyles.None takes digits only, so a sign, a decimal point or a number
                    // too big for an int is refused, while 0 passes.
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int parValue))
                        throw Error(lineNumber, valueColumn, $"par must be a whole number of moves, found '{value}'");
                    par = parValue;
                    break;
                case "left":
                case "right":
                    if ((header == "left" ? left : right) is not null)
                        throw Error(lineNumber, keyColumn, $"a second '{header}:' header");
                    // Tokens gets the whole line and a start index rather than the trimmed value,
                    // which keeps token columns relative to the line.
                    var hand = ParseHand(Tokens(line, colon + 1), lineNumber, valueColumn, header, Error);
                    if (header == "left") left = hand; else right = hand;
                    break;
                case "forces":
                    if (forces is not null)
                        throw Error(lineNumber, keyColumn, "a second 'forces:' header (name every mechanic on one line)");
                    forces = ParseForces(line, colon + 1, lineNumber, Error);
                    forcesLine = lineNumber;
                    break;
                case "action":
                    ParseAction(Tokens(line, colon + 1), lineNumber, valueColumn, actions, Error);
                    break;
                case "key":
                    var key = ParseKey(line, colon + 1, lineNumber, Error);
                    if (keys.TryGetValue(key.Symbol, out var earlier))
                        throw Error(lineNumber, key.Column, $"symbol '{key.Symbol}' is already defined on line {earlier.Line}");
                    keys[key.Symbol] = key;
                    break;
                default:
                    throw Error(lineNumber, keyColumn, $"unknown header '{header}' (expected name, info, left, right, key, action, par, forces or map)");
            }
        }

        int lastLine = Math.Max(1, lines.Length);
        if (mapLine < 0)
            throw Error(lastLine, 1, "no 'map:' line (the map rows follow a line 'map:')");
        // A missing header has no line of its own, so these errors point at the map line, where
        // the headers end.
        if (name is null)
            throw Error(mapLine, 1, "no 'name:' header");
        if (left is null)
            throw Error(mapLine, 1, "no 'left:' header (the left hand's start direction and length)");
        if (right is null)
            throw Error(mapLine, 1, "no 'right:' header (the right hand's start direction and length)");

        // Door lists may name symbols defined later in the headers: check them once all are known.
        foreach (var key in keys.Values)
            foreach (var door in key.Doors)
            {
                // ParseKey made sure the text is one character, so taking its first is enough. A
                // built-in symbol such as '#' fails here, because no key can define it.
                if (!keys.TryGetValue(door.Text[0], out var doorKey))
                    throw Error(key.Line, door.Column, $"door symbol '{door.Text}' is not defined by a key: line");
                if (!doorKey.Kinds.Exists(k => s_doorKinds.Contains(k.Kind)))
                    throw Error(key.Line, door.Column, $"door symbol '{door.Text}' holds no door (expected a key with doorClosed or doorOpen)");
            }

        // mapLine is one-based, so skipping that many lines lands on the first row after 'map:'.
        // Trailing blanks are cut so that they do not widen the map. Only empty rows at the bottom
        // are dropped below; those at the top or in the middle count towards the height.
        var rows = lines.Skip(mapLine).Select(r => r.TrimEnd()).ToList();
        while (rows.Count > 0 && rows[^1].Length == 0)
            rows.RemoveAt(rows.Count - 1);
        if (rows.Count == 0)
            throw Error(mapLine, 1, "the map has no rows");

        // A bigger map is refused before a cell of it is made: the tile layers of a 2000 x 2000
        // map take seconds and gigabytes to build.
        if (rows.Count > MaxMapSize)
            throw Error(mapLine + 1 + MaxMapSize, 1, $"the map has {rows.Count} rows; a map is at most {MaxMapSize} x {MaxMapSize} cells");
        // FindIndex gives -1 when no row is too wide. Otherwise the error points at the first cell
        // over the limit, column 257.
        if (rows.FindIndex(r => r.Length > MaxMapSize) is var wide and >= 0)
            throw Error(mapLine + 1 + wide, MaxMapSize + 1, $"the map row is {rows[wide].Length} cells wide; a map is at most {MaxMapSize} x {MaxMapSize} cells");

        int height = rows.Count;
        // The longest row sets the width. Shorter rows are not padded: their missing cells simply
        // get no tile. The last row is not empty, so the width is at least 1.
        int width = rows.Max(r => r.Length);
        var elements = new List<PlacedTile>();
        // Holds doors as well as buttons: everything on the button layer. CheckFirstCell relies on
        // this to find closed doors.
        var buttons = new List<PlacedTile>();
        var buttonCells = new List<(CellCoord Cell, KeyDefinition Key)>();
        // Every cell on which a key's symbol stands, in reading order. This is how a door symbol
        // in a key line becomes board cells; built-in symbols are not recorded.
        var symbolCells = new Dictionary<char, List<CellCoord>>();
        (CellCoord Cell, int Line, int Column)? leftBase = null, rightBase = null;

        for (int row = 0; row < rows.Count; row++)
        {
            int lineNumber = mapLine + 1 + row;
            for (int column = 0; column < rows[row].Length; column++)
            {
                char symbol = rows[row][column];
                // Rows are read from the top but Y grows upwards: with a height of 3, row 0 gets Y
                // 2 and row 2 gets Y 0.
                var cell = new CellCoord(column, height - 1 - row, 0);
                // Shared by the built-in 'L' and 'R' and by keys that include a base, so two bases
                // for one hand are caught whichever way they were written. The ref makes the
                // assignment reach leftBase or rightBase itself.
                void PlaceBase(string which)
                {
                    ref var slot = ref (which == "L" ? ref leftBase : ref rightBase);
                    if (slot is { } first)
                        throw Error(lineNumber, column + 1, $"a second {(which == "L" ? "left" : "right")} base '{which}' (the first is at line {first.Line}, column {first.Column})");
                    slot = (cell, lineNumber, column + 1);
                }
                // Each case continues the column loop, so only symbols that are not built in reach
                // the key lookup below.
                switch (symbol)
                {
                    case ' ' or '.':
                        continue;
                    case '#':
                        elements.Add(new PlacedTile(cell, "wall", 0));
                        continue;
                    case 'B':
                        elements.Add(new PlacedTile(cell, "pushable", 0));
                        continue;
                    case 'h':
                        elements.Add(new PlacedTile(cell, "pushableHand", 0));
                        continue;
                    case 'L' or 'R':
                        PlaceBase(symbol.ToString());
                        continue;
                }
                if (!keys.TryGetValue(symbol, out var key))
                    throw Error(lineNumber, column + 1, $"unknown symbol '{ControlCharacters.CharacterAt(rows[row], column)}' (define it with a key: line)");
                if (!symbolCells.TryGetValue(symbol, out var cells))
                    symbolCells[symbol] = cells = new List<CellCoord>();
                // Added once per cell, outside the loop over kinds, so a key with several kinds
                // does not list its cell twice as a door target.
                cells.Add(cell);
                foreach (var (kind, rotation, _) in key.Kinds)
                {
                    if (kind is "L" or "R")
                        PlaceBase(kind);
                    else if (s_elementKinds.Contains(kind))
                        elements.Add(new PlacedTile(cell, kind, rotation));
                    else
                        buttons.Add(new PlacedTile(cell, kind, rotation));
                }
                if (key.HasButton)
                    buttonCells.Add((cell, key));
            }
        }

        if (leftBase is null)
            throw Error(mapLine, 1, "the map has no left base 'L'");
        if (rightBase is null)
            throw Error(mapLine, 1, "the map has no right base 'R'");

        // Keys are checked even if their own symbol is not on the map. The lookup in symbolCells
        // below would throw KeyNotFoundException for a door without cells. A button drives every
        // cell of each symbol it names: 'button -> D' with two D cells gets both.
        foreach (var key in keys.Values)
            foreach (var door in key.Doors)
                if (!symbolCells.ContainsKey(door.Text[0]))
                    throw Error(key.Line, door.Column, $"door symbol '{door.Text}' does not appear on the map");

        // Buttons in reading order (the map was walked top row first, left to right).
        var levelButtons = buttonCells
            .Select(b => new ButtonSetup(b.Cell, b.Key.Doors.SelectMany(d => symbolCells[d.Text[0]]).ToArray(), b.Key.Pressed))
            .ToList();

        var leftSpec = new HandSetup(left.Value.Dir, left.Value.Length, left.Value.Tick, left.Value.DeadZone, leftBase.Value.Cell);
        var rightSpec = new HandSetup(right.Value.Dir, right.Value.Length, right.Value.Tick, right.Value.DeadZone, rightBase.Value.Cell);
        // Each hand is checked against the other's base. The checks return the first cells, which
        // are then compared: bases two cells apart and pointing at each other would both claim the
        // cell between them.
        var leftFirst = CheckFirstCell(leftSpec, "left", left.Value.Line, rightSpec.BaseCell, width, height, elements, buttons, Error);
        var rightFirst = CheckFirstCell(rightSpec, "right", right.Value.Line, leftSpec.BaseCell, width, height, elements, buttons, Error);
        if (leftFirst == rightFirst)
            throw Error(Math.Max(left.Value.Line, right.Value.Line), 1,
                $"both hands' first cells are ({leftFirst.X}, {leftFirst.Y}); point the hands at two different cells");

        var level = new LevelData(file, name, info, par, leftSpec, rightSpec, width, height, elements, buttons, levelButtons)
        {
            ActionOverrides = actions,
            Forces = forces ?? new List<string>(),
            ForcesLine = forcesLine,
        };
        // Comes last because the board model needs the finished level, with its doors, buttons and
        // action overrides in place.
        if (Board.Model.BoardModel.StartPassForcesRestart(level))
            throw Error(mapLine, 1, Board.Model.BoardModel.StartForcesRestart + "; move the button or the door");
        return level;
    }

    // A hand is placed on the cell next to its base when the level starts; a cell off the map, a
    // wall, a block, the other base or a closed door there would make the level unplayable, so it
    // is refused here. The first cell, once it passes.
    private static CellCoord CheckFirstCell(HandSetup hand, string which, int line, CellCoord otherBase, int width, int height,
        List<PlacedTile> elements, List<PlacedTile> buttons, Func<int, int, string, LevelFormatException> error)
    {
        var offset = HandMovement.HandDirectionToVector2(hand.StartDirection);
        var first = hand.BaseCell + new CellCoord((int)offset.X, (int)offset.Y, 0);
        string where = $"the {which} hand's first cell ({first.X}, {first.Y})";
        if (first.X < 0 || first.Y < 0 || first.X >= width || first.Y >= height)
            throw error(line, 1, $"{where} is off the map; point the hand into the map");
        if (first == otherBase)
            throw error(line, 1, $"{where} is the other hand's base; point the hand at a free cell");
        // Any element blocks the cell, pushable ones included.
        if (elements.Find(e => e.Cell == first) is { } blocker)
            throw error(line, 1, $"{where} holds {blocker.Kind}; point the hand at a free cell");
        // Only a closed door blocks; an open door or a button may lie on the first cell.
        if (buttons.Exists(b => b.Cell == first && b.Kind == "doorClosed"))
            throw error(line, 1, $"{where} holds a closed door; point the hand at a free cell");
        return first;
    }

    // "action: buttonPressed toggle": what a button kind does to its doors, for this level only.
    private static void ParseAction(List<Token> tokens, int line, int valueColumn, Dictionary<string, ButtonActionType> actions,
        Func<int, int, string, LevelFormatException> error)
    {
        // Exactly two tokens are needed. The error uses the value's column because there may be no
        // token to point at.
        if (tokens.Count != 2)
            throw error(line, valueColumn, "expected 'action: BUTTONKIND toggle' or 'action: BUTTONKIND hold'");
        if (!s_buttonKinds.Contains(tokens[0].Text))
            throw error(line, tokens[0].Column, $"'{tokens[0].Text}' is not a button kind (expected button, buttonPressed, buttonToggle or buttonTogglePressed)");
        // Overrides are stored by kind, not by symbol, so each one covers all buttons of that kind
        // in the level; a second for the same kind is refused instead of replacing the first.
        if (actions.ContainsKey(tokens[0].Text))
            throw error(line, tokens[0].Column, $"a second 'action:' for {tokens[0].Text}");
        actions[tokens[0].Text] = tokens[1].Text switch
        {
            "toggle" => ButtonActionType.DoorToggle,
            "hold" => ButtonActionType.DoorHoldOpen,
            _ => throw error(line, tokens[1].Column, $"unknown action '{tokens[1].Text}' (expected toggle or hold)"),
        };
    }

    // "forces: push, cut": mechanic names separated by commas, each named once.
    private static List<string> ParseForces(string line, int start, int lineNumber, Func<int, int, string, LevelFormatException> error)
    {
        var names = new List<string>();
        int position = start;
        while (true)
        {
            // After a trailing comma, position equals the line length; IndexOf allows that and the
            // part is empty. So 'forces: push,' fails on the empty name, as does 'forces:' alone,
            // and a returned list has at least one name.
            int comma = line.IndexOf(',', position);
            int end = comma < 0 ? line.Length : comma;
            string part = line[position..end];
            string name = part.Trim();
            // One-based column of the name itself: in 'forces: push, cut' the second part starts
            // at index 13 with one space, so 13 + 1 + 1 = 15.
            int column = position + 1 + (part.Length - part.TrimStart().Length);
            if (name.Length == 0)
                throw error(lineNumber, column, $"expected a mechanic ({string.Join(", ", LevelData.MechanicNames)}) before '{(comma < 0 ? "the end of the line" : ",")}'");
            if (!LevelData.MechanicNames.Contains(name))
                throw error(lineNumber, column, $"unknown mechanic '{name}' (expected {string.Join(", ", LevelData.MechanicNames)})");
            if (names.Contains(name))
                throw error(lineNumber, column, $"'{name}' is named twice");
            names.Add(name);
            if (comma < 0)
                return names;
            position = comma + 1;
        }
    }

    /// <summary>
    /// Reads 'DIRECTION LENGTH' and then any options, in any order. The header's line is returned
    /// with the values because the first-cell checks run after the map is read and must still name
    /// it.
    /// </summary>
    private static (HandDirection, int, float, float, int) ParseHand(List<Token> tokens, int line, int valueColumn, string which,
        Func<int, int, string, LevelFormatException> error)
    {
        if (tokens.Count < 2)
            throw error(line, valueColumn, $"expected '{which}: DIRECTION LENGTH', e.g. '{which}: right 3'");
        var direction = tokens[0].Text switch
        {
            "up" => HandDirection.Up,
            "down" => HandDirection.Down,
            "left" => HandDirection.Left,
            "right" => HandDirection.Right,
            _ => throw error(line, tokens[0].Column, $"unknown direction '{tokens[0].Text}' (expected up, down, left or right)"),
        };
        // Digits only, so a negative length fails to parse; 0 is accepted.
        if (!int.TryParse(tokens[1].Text, NumberStyles.None, CultureInfo.InvariantCulture, out int length) || length > 1000)
            throw error(line, tokens[1].Column, $"length must be a whole number from 0 to 1000, found '{tokens[1].Text}'");
        // The values used when the header gives no such option; a repeated option replaces the
        // earlier value.
        float tick = 0.25f, deadZone = 0.1f;
        foreach (var option in tokens.Skip(2))
        {
            // An '=' in first place does not split, so '=5' is refused as an unknown option.
            // 'tick' without '=' gets an empty value, which fails to parse and leads to the tick
            // error.
            int equals = option.Text.IndexOf('=');
            string optionName = equals > 0 ? option.Text[..equals] : option.Text;
            string optionValue = equals > 0 ? option.Text[(equals + 1)..] : "";
            // The finite check is needed because float parsing accepts 'NaN' and 'Infinity'.
            bool parsed = float.TryParse(optionValue, NumberStyles.Float, CultureInfo.InvariantCulture, out float number) && float.IsFinite(number);
            switch (optionName)
            {
                // The guarded case must stand before the plain one, which catches every 'tick'
                // that did not parse or is not above 0. The 'deadzone' pair works the same way,
                // with 0 allowed and 1 refused.
                case "tick" when parsed && number > 0:
                    tick = number;
                    break;
                case "tick":
                    throw error(line, option.Column, $"tick must be a number of seconds above 0, found '{optionValue}'");
                case "deadzone" when parsed && number >= 0 && number < 1:
                    deadZone = number;
                    break;
                case "deadzone":
                    throw error(line, option.Column, $"deadzone must be a number from 0 to below 1, found '{optionValue}'");
                default:
                    throw error(line, option.Column, $"unknown hand option '{option.Text}' (expected tick=SECONDS or deadzone=VALUE)");
            }
        }
        return (direction, length, tick, deadZone, line);
    }

    /// <summary>
    /// Reads 'S = KIND + KIND -&gt; DOORS', with 'pressed' allowed after a kind or among the doors.
    /// Whether the door symbols exist is left to Parse, since later lines may define them.
    /// </summary>
    private static KeyDefinition ParseKey(string line, int start, int lineNumber, Func<int, int, string, LevelFormatException> error)
    {
        int position = start;
        while (position < line.Length && char.IsWhiteSpace(line[position]))
            position++;
        if (position >= line.Length)
            throw error(lineNumber, position + 1, "expected 'key: S = KIND', e.g. 'key: a = button -> D'");
        // The symbol is read straight from the line, not through Tokens, so '+' can be a symbol
        // too. It is a single UTF-16 unit; with 'ab = wall' the error is the missing '=' at the
        // 'b'.
        char symbol = line[position];
        int symbolColumn = position + 1;
        // The map loop handles built-in symbols before it looks at keys, so such a key would never
        // be used.
        if (BuiltInSymbols.Contains(symbol))
            throw error(lineNumber, symbolColumn, $"symbol '{symbol}' is built in and cannot be redefined (built-in: {BuiltInSymbols})");
        position++;
        while (position < line.Length && char.IsWhiteSpace(line[position]))
            position++;
        if (position >= line.Length || line[position] != '=')
            throw error(lineNumber, position + 1, $"expected '=' after the symbol '{symbol}'");

        var tokens = Tokens(line, position + 1);
        var kinds = new List<(string Kind, int Rotation, int Column)>();
        var doors = new List<Token>();
        bool pressed = false;
        // expectKind is true at the start and after each '+'; inDoors turns true at '->' and stays
        // so. In 'button + wall -> D pressed', 'button' clears expectKind, '+' sets it, 'wall'
        // clears it, '->' starts the doors, 'D' is added and 'pressed' sets the flag.
        bool expectKind = true, inDoors = false;
        foreach (var token in tokens)
        {
            if (token.Text == "->")
            {
                if (inDoors || expectKind)
                    throw error(lineNumber, token.Column, "unexpected '->'");
                inDoors = true;
                continue;
            }
            // Tested before the door branch, so 'pressed' after '->' is the flag and not a door
            // symbol that is too long. Where a kind is due it falls through to ParseKind, which
            // refuses it.
            if (token.Text == "pressed" && !expectKind)
            {
                pressed = true;
                continue;
            }
            // Stands before the '+' test, so after '->' a '+' is taken as a door symbol. Several
            // doors need spaces between them: 'D E' is two, 'DE' is refused.
            if (inDoors)
            {
                if (token.Text.Length != 1)
                    throw error(lineNumber, token.Column, $"a door symbol is one character, found '{token.Text}'");
                doors.Add(token);
                continue;
            }
            if (token.Text == "+")
            {
                if (expectKind)
                    throw error(lineNumber, token.Column, "expected a kind before '+'");
                expectKind = true;
                continue;
            }
            if (!expectKind)
                throw error(lineNumber, token.Column, $"expected '+', '->' or 'pressed', found '{token.Text}'");
            kinds.Add(ParseKind(token, lineNumber, error));
            expectKind = false;
        }
        // A kind is still due here only if nothing followed '=' or the last token is '+'. With no
        // tokens the error points just past the '=', which is at index position.
        if (kinds.Count == 0 || expectKind)
            throw error(lineNumber, tokens.Count > 0 ? tokens[^1].Column : position + 2, "expected a kind after '=' or '+'");

        // Two kinds of one layer cannot share a cell.
        var layers = new Dictionary<string, (string Kind, int Column)>();
        // 'wall + doorClosed' passes, as element and button layer; 'button + doorOpen' does not,
        // since both are on the button layer.
        foreach (var (kind, _, column) in kinds)
        {
            string layer = LayerOf(kind);
            if (layers.TryGetValue(layer, out var other))
                throw error(lineNumber, column, $"'{kind}' and '{other.Kind}' are both on the {layer} layer; a cell holds one kind per layer");
            layers[layer] = (kind, column);
        }
        // Tested after the whole list is read, because a button may come after the flag, as in
        // 'wall pressed + button'.
        bool hasButton = kinds.Exists(k => s_buttonKinds.Contains(k.Kind));
        if (doors.Count > 0 && !hasButton)
            throw error(lineNumber, doors[0].Column, "only a button can drive doors ('->' needs a button kind)");
        if (pressed && !hasButton)
            throw error(lineNumber, tokens.First(t => t.Text == "pressed").Column, "only a button can start 'pressed'");
        return new KeyDefinition(symbol, lineNumber, symbolColumn, kinds, doors, pressed);
    }

    /// <summary>
    /// Splits 'KIND@DEGREES' and checks both halves; without '@' the rotation is 0.
    /// </summary>
    private static (string, int, int) ParseKind(Token token, int lineNumber, Func<int, int, string, LevelFormatException> error)
    {
        string text = token.Text;
        int rotation = 0;
        int at = text.IndexOf('@');
        if (at >= 0)
        {
            string degrees = text[(at + 1)..];
            // The error points at the first character after '@'. 'wall@' has empty degrees, which
            // fail to parse.
            if (!int.TryParse(degrees, NumberStyles.None, CultureInfo.InvariantCulture, out rotation) || !s_rotations.Contains(rotation))
                throw error(lineNumber, token.Column + at + 1, $"rotation must be 0, 90, 180 or 270, found '{degrees}'");
            text = text[..at];
        }
        if (text is not ("L" or "R") && !s_elementKinds.Contains(text) && !s_buttonKinds.Contains(text) && !s_doorKinds.Contains(text))
            throw error(lineNumber, token.Column,
                $"unknown kind '{text}' (expected wall, pushable, pushableHand, button, buttonPressed, buttonToggle, buttonTogglePressed, doorClosed, doorOpen, L or R)");
        // The map loop passes only the cell of a base on, so a rotation given here would be lost
        // without a word.
        if (text is "L" or "R" && rotation != 0)
            throw error(lineNumber, token.Column, "a base takes its rotation from its hand's direction; write it without '@'");
        return (text, rotation, token.Column);
    }

    /// <summary>
    /// Anything that is neither base nor element counts as button layer, doors included. This
    /// relies on ParseKind having refused unknown names, and the map loop sorts tiles by the same
    /// rule.
    /// </summary>
    private static string LayerOf(string kind) =>
        kind is "L" or "R" ? "hand" : s_elementKinds.Contains(kind) ? "element" : "button";

    /// <summary>Splits the rest of a line into tokens, with '+' and '->' as tokens of their own.</summary>
    private static List<Token> Tokens(string line, int start)
    {
        var tokens = new List<Token>();
        int position = start;
        while (position < line.Length)
        {
            char c = line[position];
            if (char.IsWhiteSpace(c))
            {
                position++;
                continue;
            }
            if (c == '+')
            {
                tokens.Add(new Token("+", position + 1));
                position++;
                continue;
            }
            // A '-' without '>' after it is an ordinary character and stays inside its token.
            if (c == '-' && position + 1 < line.Length && line[position + 1] == '>')
            {
                tokens.Add(new Token("->", position + 1));
                position += 2;
                continue;
            }
            int begin = position;
            // Stops at the same separators the tests above look for, so 'button->D' gives
            // 'button', '->' and 'D' without spaces. The first character has already passed those
            // tests, so at least one is consumed and the outer loop moves on. An option value
            // cannot hold a '+': 'tick=+1' becomes three tokens.
            while (position < line.Length && !char.IsWhiteSpace(line[position]) && line[position] != '+'
                   && !(line[position] == '-' && position + 1 < line.Length && line[position + 1] == '>'))
                position++;
            tokens.Add(new Token(line[begin..position], begin + 1));
        }
        return tokens;
    }
}
