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

    private readonly List<string> _history = new();
    private double _shownAt = double.NegativeInfinity;
    private Level? _watched;
    // The doors (one per wiring mark and cell) and the buttons as they stood after the last outcome.
    private Cell[] _doorCells = Array.Empty<Cell>();
    private int[] _doorMarks = Array.Empty<int>();
    private bool[] _doorOpen = Array.Empty<bool>();
    private bool[] _pressed = Array.Empty<bool>();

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
            _doorOpen = _pressed = Array.Empty<bool>();
            return;
        }
        var marks = BoardDescription.DoorMarks(model.Data);
        _doorCells = marks.OrderBy(m => m.Value).ThenByDescending(m => m.Key.Y).ThenBy(m => m.Key.X).Select(m => m.Key).ToArray();
        _doorMarks = _doorCells.Select(c => marks[c]).ToArray();
        _doorOpen = new bool[_doorCells.Length];
        _pressed = new bool[model.Data.LevelButtons.Count];
        ReadBoard(_doorOpen, _pressed);
    }

    /// <summary>The doors' and buttons' states as the model holds them now.</summary>
    private void ReadBoard(bool[] doorOpen, bool[] pressed)
    {
        if (_watched?.model is not { } model)
            return;
        var open = new HashSet<Cell>();
        foreach (var cell in model.LayerCells("button"))
            if (cell.Kind == Kind.doorOpen)
                open.Add(new Cell(cell.X, cell.Y));
        for (int i = 0; i < _doorCells.Length; i++)
            doorOpen[i] = open.Contains(_doorCells[i]);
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
        var doorsNow = new bool[_doorOpen.Length];
        var pressedNow = new bool[_pressed.Length];
        ReadBoard(doorsNow, pressedNow);
        // Heard only while the captions are on screen, as the sounds themselves are; the states
        // are kept all the same, so nothing is captioned later as if it had just changed.
        if (!IsActiveAndEnabled)
        {
            (_doorOpen, _pressed) = (doorsNow, pressedNow);
            return;
        }
        bool playerAction = input != '\0';
        string? prefix = null;
        if (outcome.Any(e => e.Kind == BoardEventKind.Undone) && input == 'u')
            prefix = "undo: ";
        else if (outcome.Any(e => e.Kind == BoardEventKind.Redone) && input == 'y')
            prefix = "redo: ";
        else if (outcome.Any(e => e.Kind == BoardEventKind.Restarted) && input == 'r')
            prefix = "restart: ";

        var parts = new List<string>();
        void Add(string caption)
        {
            if (!parts.Contains(caption))
                parts.Add(caption);
        }
        // A forced restart took back what the action did before it (a block crushed, an arm cut
        // beside its base): only the restart and what followed it are still on the board.
        int restart = LastIndexOf(outcome, BoardEventKind.ForceRestart);
        var since = restart < 0 ? outcome : outcome.Skip(restart).ToList();
        if (since.Any(e => e.Kind == BoardEventKind.Refused))
            Add(Refused);
        if (restart >= 0)
            Add(ForcedRestart);
        var buttons = new List<string>();
        for (int b = 0; b < pressedNow.Length; b++)
            if (pressedNow[b] != _pressed[b])
                buttons.Add(ButtonName(b) + (pressedNow[b] ? " pressed" : " let go"));
        var doors = new List<string>();
        for (int i = 0; i < doorsNow.Length; i++)
            if (doorsNow[i] != _doorOpen[i])
            {
                string door = $"door {_doorMarks[i]}" + (doorsNow[i] ? " opened" : " closed");
                if (!doors.Contains(door))
                    doors.Add(door);
            }
        // A move's button comes before the doors it drives; an undo says first what the player looks for, the doors.
        foreach (var caption in prefix is null ? buttons.Concat(doors) : doors.Concat(buttons))
            Add(caption);
        if (since.Any(e => e.Kind == BoardEventKind.ArmCut))
            Add(ArmCutText);
        if (since.Any(e => e.Kind == BoardEventKind.BlockCrushed))
            Add(BlockCrushed);
        (_doorOpen, _pressed) = (doorsNow, pressedNow);

        if (parts.Count == 0)
        {
            // "Until the next move": any action of the player's takes the line away.
            if (playerAction && AccessSettings.CaptionSeconds is null)
                Clear();
            return;
        }
        string line = (prefix ?? "") + string.Join(Separator, parts);
        // What follows at once on its own (a level's start, a cut's next step) adds to the line before it.
        bool extends = !playerAction && label.Text.Length > 0 && _history.Count > 0 && Scene.Clock.Time - _shownAt < 0.05;
        Show(extends ? label.Text + Separator + line : line, extends);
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
