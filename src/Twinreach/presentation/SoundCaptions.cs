using Twinreach.Board;
using Twinreach.Board.Model;
using Twinreach.Core;
using Twinreach.Engine.Maths;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.UI;
using Twinreach.Flow;

namespace Twinreach.Presentation;

/// <summary>
/// Captions for what the sounds tell the player, and for what an undo, a redo or a restart
/// changed: a line in a backed box in the HUD that says what was just heard or changed, with the
/// wiring mark of the door or button, so a player who cannot hear (or has the effects off) still
/// learns of a refused move, a door closing away from where they look, a button pressed or let go,
/// a cut arm and a forced restart. Everything is read from the level's outcome and its rules model
/// after the action, and a door or button is named only when its state differs from before the
/// action, so a caption never says what the board does not show. Each action that brings news
/// replaces the line; it stays 2.5 s, 5 s or until the next move (the player's choice). The last
/// ten lines are kept for the pause menu. Steps, pushes and the slides between screens get none.
/// </summary>
public sealed class SoundCaptions : Component
{
    public const float ShowSeconds = 2.5f;
    public const int HistoryLength = 10;
    public const string Separator = "  ·  ";
    public const string Refused = "✕ blocked: that hand cannot go there";
    public const string ArmCutText = "✂ arm cut: it falls away";
    public const string ForcedRestart = "⟲ the level restarted itself";
    public const string BlockCrushed = "a door crushed a block";

    public LevelController controller = null!;
    public Label label = null!;
    /// <summary>The box behind the line, shown only while it says something; may be null.</summary>
    public Image? box;

    private readonly List<string> _history = new(HistoryLength + 1);
    private double _shownAt = double.NegativeInfinity;
    private Level? _watched;
    // The doors (one per wiring mark and cell) and the buttons as they stood after the last outcome.
    private Cell[] _doorCells = Array.Empty<Cell>();
    private int[] _doorMarks = Array.Empty<int>();
    private bool[] _doorOpen = Array.Empty<bool>();
    private bool[] _pressed = Array.Empty<bool>();
    // The states read after an action, swapped with the ones above once it is captioned.
    private bool[] _doorOpenNow = Array.Empty<bool>();
    private bool[] _pressedNow = Array.Empty<bool>();
    // Each door's and button's caption for both of its states ([0] closed / let go, [1] opened /
    // pressed), made once per level, and the lines made from them, one per distinct list of parts:
    // an action that brings news again says it without building its text anew.
    private string[][] _doorCaptions = Array.Empty<string[]>();
    private string[][] _buttonCaptions = Array.Empty<string[]>();
    private readonly List<(string? Prefix, string[] Parts, string Line)> _lines = new();
    private readonly List<string> _parts = new(8);
    private readonly List<string> _buttonParts = new(8);
    private readonly List<string> _doorParts = new(8);
    private const int MostLinesKept = 256;

    /// <summary>What the line says now.</summary>
    public string Text => label.Text;

    /// <summary>The last lines shown, oldest first, at most <see cref="HistoryLength"/>.</summary>
    public IReadOnlyList<string> History => _history;

    /// <summary>Raised with each new line, for speech.</summary>
    public event Action<string>? Shown;

    protected override void OnDestroy() => Watch(null);

    /// <summary>From now on the captions follow what <paramref name="level"/> plays.</summary>
    public void Watch(Level? level)
    {
        // Checked before the work, which is a method of its own: its lambdas' captured state
        // would otherwise be made on every call, the many that change nothing included.
        if (!ReferenceEquals(level, _watched))
            WatchNew(level);
    }

    private void WatchNew(Level? level)
    {
        if (_watched is not null)
            _watched.Played -= OnPlayed;
        _watched = level;
        if (level is not null)
            level.Played += OnPlayed;
        var model = level?.model;
        if (model is null)
        {
            _doorCells = Array.Empty<Cell>();
            _doorMarks = Array.Empty<int>();
            _doorOpen = _pressed = _doorOpenNow = _pressedNow = Array.Empty<bool>();
            _doorCaptions = _buttonCaptions = Array.Empty<string[]>();
            _lines.Clear();
            return;
        }
        var marks = BoardDescription.DoorMarks(model.Data);
        _doorCells = marks.OrderBy(m => m.Value).ThenByDescending(m => m.Key.Y).ThenBy(m => m.Key.X).Select(m => m.Key).ToArray();
        _doorMarks = _doorCells.Select(c => marks[c]).ToArray();
        _doorOpen = new bool[_doorCells.Length];
        _doorOpenNow = new bool[_doorCells.Length];
        _pressed = new bool[model.Data.LevelButtons.Count];
        _pressedNow = new bool[_pressed.Length];
        _doorCaptions = _doorMarks.Select(m => new[] { $"door {m} closed", $"door {m} opened" }).ToArray();
        _buttonCaptions = Enumerable.Range(0, _pressed.Length)
            .Select(b => ButtonName(b)).Select(name => new[] { name + " let go", name + " pressed" }).ToArray();
        _lines.Clear();
        ReadBoard(_doorOpen, _pressed);
        PrepareLines(model);
    }

    private static readonly string?[] s_prefixes = [null, "undo: ", "redo: ", "restart: "];

    /// <summary>
    /// Makes, as the level starts, the lines a single button's change can bring (the button, the
    /// doors it drives, both, for a move, an undo, a redo and a restart) and the lines of a refused
    /// move, a cut and a forced restart, and has the label lay them all out: saying one of them
    /// later makes nothing new. Rarer lines (two buttons at once) are made when first said.
    /// </summary>
    private void PrepareLines(BoardModel model)
    {
        var lines = new List<string>();
        void Add(string? prefix, List<string> parts)
        {
            if (parts.Count > 0 && _lines.Count < MostLinesKept)
                lines.Add(LineOf(prefix, parts));
        }
        var parts = new List<string>();
        foreach (string single in new[] { Refused, ForcedRestart, ArmCutText, BlockCrushed })
        {
            parts.Clear();
            parts.Add(single);
            Add(null, parts);
        }
        var buttons = new List<string>();
        var doors = new List<string>();
        for (int b = 0; b < _pressed.Length; b++)
        {
            var wired = model.Data.LevelButtons[b].Doors;
            for (int state = 0; state < 2; state++)
            {
                bool changed = (state == 1) != _pressed[b];
                buttons.Clear();
                buttons.Add(_buttonCaptions[b][state]);
                doors.Clear();
                for (int i = 0; i < _doorCells.Length; i++)
                    if (wired.Contains(_doorCells[i]))
                        AddOnce(doors, _doorCaptions[i][(changed ? !_doorOpen[i] : _doorOpen[i]) ? 1 : 0]);
                foreach (var prefix in s_prefixes)
                {
                    var (first, second) = prefix is null ? (buttons, doors) : (doors, buttons);
                    parts.Clear();
                    parts.AddRange(first);
                    foreach (var part in second)
                        AddOnce(parts, part);
                    Add(prefix, parts);
                    Add(prefix, buttons);
                    Add(prefix, doors);
                }
                // A door that closes on an arm cuts it, in the same line.
                parts.Clear();
                parts.AddRange(buttons);
                foreach (var part in doors)
                    AddOnce(parts, part);
                parts.Add(ArmCutText);
                Add(null, parts);
            }
        }
        label.Prepare(lines.Distinct().ToArray());
    }

    /// <summary>The doors' and buttons' states as the model holds them now.</summary>
    private void ReadBoard(bool[] doorOpen, bool[] pressed)
    {
        if (_watched?.model is not { } model)
            return;
        for (int i = 0; i < _doorCells.Length; i++)
            doorOpen[i] = model.ButtonLayerKindAt(_doorCells[i].X, _doorCells[i].Y) == Kind.doorOpen;
        for (int i = 0; i < pressed.Length && i < model.Pressed.Count; i++)
            pressed[i] = model.Pressed[i];
    }

    private string ButtonName(int b)
    {
        var doors = _watched!.model.Data.LevelButtons[b].Doors;
        var marks = doors.Select(d => Array.IndexOf(_doorCells, d)).Where(i => i >= 0).Select(i => _doorMarks[i]).Distinct().Order().ToArray();
        return marks.Length > 0 ? $"button {string.Join(",", marks)}" : "a button";
    }

    // What the level played, in order: a refused step, a forced restart, the buttons and doors
    // that changed, a cut, a crushed block; for an undo, a redo or a restart, what it changed.
    private void OnPlayed(char input, IReadOnlyList<BoardEvent> outcome)
    {
        var level = _watched;
        if (level is null)
            return;
        var doorsNow = _doorOpenNow;
        var pressedNow = _pressedNow;
        ReadBoard(doorsNow, pressedNow);
        // Heard only while the captions are on screen, as the sounds themselves are; the states
        // are kept all the same, so nothing is captioned later as if it had just changed.
        if (!IsActiveAndEnabled)
        {
            KeepStates();
            return;
        }
        bool playerAction = input != '\0';
        string? prefix = null;
        if (Has(outcome, BoardEventKind.Undone) && input == 'u')
            prefix = "undo: ";
        else if (Has(outcome, BoardEventKind.Redone) && input == 'y')
            prefix = "redo: ";
        else if (Has(outcome, BoardEventKind.Restarted) && input == 'r')
            prefix = "restart: ";

        var parts = _parts;
        parts.Clear();
        // A forced restart took back what the action did before it (a block crushed, an arm cut
        // beside its base): only the restart and what followed it are still on the board.
        int restart = LastIndexOf(outcome, BoardEventKind.ForceRestart);
        int since = Math.Max(restart, 0);
        if (Has(outcome, BoardEventKind.Refused, since))
            AddOnce(parts, Refused);
        if (restart >= 0)
            AddOnce(parts, ForcedRestart);
        var buttons = _buttonParts;
        buttons.Clear();
        for (int b = 0; b < pressedNow.Length; b++)
            if (pressedNow[b] != _pressed[b])
                buttons.Add(_buttonCaptions[b][pressedNow[b] ? 1 : 0]);
        var doors = _doorParts;
        doors.Clear();
        for (int i = 0; i < doorsNow.Length; i++)
            if (doorsNow[i] != _doorOpen[i])
                AddOnce(doors, _doorCaptions[i][doorsNow[i] ? 1 : 0]);
        // A move's button comes before the doors it drives; an undo says first what the player looks for, the doors.
        var (first, second) = prefix is null ? (buttons, doors) : (doors, buttons);
        for (int i = 0; i < first.Count; i++)
            AddOnce(parts, first[i]);
        for (int i = 0; i < second.Count; i++)
            AddOnce(parts, second[i]);
        if (Has(outcome, BoardEventKind.ArmCut, since))
            AddOnce(parts, ArmCutText);
        if (Has(outcome, BoardEventKind.BlockCrushed, since))
            AddOnce(parts, BlockCrushed);
        KeepStates();

        if (parts.Count == 0)
        {
            // "Until the next move": any action of the player's takes the line away.
            if (playerAction && AccessSettings.CaptionSeconds is null)
                Clear();
            return;
        }
        string line = LineOf(prefix, parts);
        // What follows at once on its own (a level's start, a cut's next step) adds to the line before it.
        bool extends = !playerAction && label.Text.Length > 0 && _history.Count > 0 && Scene.Clock.Time - _shownAt < 0.05;
        Show(extends ? label.Text + Separator + line : line, extends);
    }

    /// <summary>The states read after this action become the ones the next is compared with.</summary>
    private void KeepStates()
    {
        (_doorOpen, _doorOpenNow) = (_doorOpenNow, _doorOpen);
        (_pressed, _pressedNow) = (_pressedNow, _pressed);
    }

    /// <summary>Whether the outcome holds an event of <paramref name="kind"/> at or after <paramref name="from"/>.</summary>
    private static bool Has(IReadOnlyList<BoardEvent> outcome, BoardEventKind kind, int from = 0)
    {
        for (int i = from; i < outcome.Count; i++)
            if (outcome[i].Kind == kind)
                return true;
        return false;
    }

    private static void AddOnce(List<string> parts, string caption)
    {
        if (!parts.Contains(caption))
            parts.Add(caption);
    }

    /// <summary>
    /// The line for a prefix and its parts. The parts are this level's own caption strings, so a
    /// list met before is found by reference and its line is not joined again.
    /// </summary>
    private string LineOf(string? prefix, List<string> parts)
    {
        foreach (var (knownPrefix, knownParts, known) in _lines)
            if (ReferenceEquals(knownPrefix, prefix) && SameParts(knownParts, parts))
                return known;
        string line = (prefix ?? "") + string.Join(Separator, parts);
        if (_lines.Count == MostLinesKept)
            _lines.RemoveAt(0);
        _lines.Add((prefix, parts.ToArray(), line));
        return line;
    }

    private static bool SameParts(string[] known, List<string> parts)
    {
        if (known.Length != parts.Count)
            return false;
        for (int i = 0; i < known.Length; i++)
            if (!ReferenceEquals(known[i], parts[i]))
                return false;
        return true;
    }

    private static int LastIndexOf(IReadOnlyList<BoardEvent> outcome, BoardEventKind kind)
    {
        for (int i = outcome.Count - 1; i >= 0; i--)
            if (outcome[i].Kind == kind)
                return i;
        return -1;
    }

    private void Show(string line, bool extends)
    {
        label.Text = line;
        _shownAt = Scene.Clock.Time;
        if (extends)
            _history[^1] = line;
        else
        {
            _history.Add(line);
            if (_history.Count > HistoryLength)
                _history.RemoveAt(0);
        }
        if (box is not null)
            box.Enabled = true;
        // The window tests read what the captions say from the log.
        if (Engine.Diagnostics.GameLog.LayoutLines)
            Engine.Diagnostics.GameLog.Info("caption " + line);
        Shown?.Invoke(line);
        Scene.MarkDirty();
    }

    private void Clear()
    {
        if (label.Text.Length == 0)
            return;
        label.Text = "";
        if (box is not null)
            box.Enabled = false;
        Scene.MarkDirty();
    }

    protected override void Start()
    {
        if (box is not null)
            box.Enabled = label.Text.Length > 0;
    }

    protected override void Update()
    {
        Watch(controller.CurrentLevel);
        if (label.Text.Length > 0 && AccessSettings.CaptionSeconds is { } seconds && Scene.Clock.Time - _shownAt > seconds)
            Clear();
    }
}
