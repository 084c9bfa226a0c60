/*
 * Runs a MonoGame window that edits a level draft and can play it in place. Update polls the
 * keyboard and mouse and hands them to UpdateEdit or UpdatePlay, depending on whether _play holds
 * a scene, and Draw picks its renderer the same way. Key and text events are gathered in sets and
 * a text buffer for the next update to use. In editing, a new editor Version sends the draft to
 * the solver watch, and a report counts only while its version matches the editor's. Drawing is
 * skipped unless _redraw is set, the scene asks for it or the run is finishing.
 */
using System.Text;
using Microsoft.Xna.Framework;
using Twinreach.App.Rendering;
using Twinreach.Content;
using Twinreach.Editor;
using Twinreach.Engine.Diagnostics;
using Twinreach.Engine.Maths;
using Twinreach.Engine.Platform;
using Twinreach.Engine.Scenes;
using Twinreach.Flow;
using Twinreach.Tools;
using Xna = Microsoft.Xna.Framework.Input;

namespace Twinreach.App.Editor;

/// <summary>
/// The level editor's window. In editing, the mouse and keys edit the draft and the solver
/// watches it; F5 plays the level in the game's own scene (the real rules, undo, restart, hint)
/// and F5 again comes back to the draft as it was.
/// </summary>
internal sealed class EditorWindow : Game
{
    private const float FrameSeconds = 1f / 60f;

    private readonly GraphicsDeviceManager _graphics;
    private readonly GameOptions _options;
    private readonly LevelEditor _editor;
    private readonly LevelWatch _watch = new();
    private readonly string _contentDir;
    private EditorRenderer _renderer = null!;
    private SceneRenderer _sceneRenderer = null!;
    private EditorLayout? _layout;
    private long _frames;
    /// <summary>
    /// Code that changes what the editor shows must set _redraw, or the change stays unseen until
    /// something else causes a draw. _finishing makes the next draw the last one, and
    /// _quitConfirmed lets OnExiting pass without asking.
    /// </summary>
    private bool _finishing, _redraw = true, _quitConfirmed, _askingToQuit;
    /// <summary>
    /// The watch's handler only raises this flag, and Update does the logging and redrawing. It is
    /// volatile so that a report raised on another thread is seen by the update loop.
    /// </summary>
    private volatile bool _readoutChanged;
    private string _message = "";
    /// <summary>
    /// The id of the text field being typed into, or null when none is open. While it is set,
    /// HandleKeys takes no editing shortcuts.
    /// </summary>
    private string? _field;
    private readonly StringBuilder _fieldText = new();
    private Xna.KeyboardState _keys;
    private Xna.MouseState _mouse;
    /// <summary>
    /// _lastPainted is non-null from a click on a board cell until both buttons are up, so it also
    /// tells whether a drag may go on.
    /// </summary>
    private CellCoord? _hover, _lastPainted;
    private string _lastLoggedReadout = "";

    // Play-testing: the game's scene, and the moves still to play when showing the par solution.
    private Scene? _play;
    private readonly Queue<ReplayToken> _showing = new();
    /// <summary>
    /// Seconds left before the next token of the shown solution is played.
    /// </summary>
    private float _showWait;
    /// <summary>
    /// Filled by key events. It is emptied by ForgetPresses in editing and by KeyMap.Apply in play,
    /// so a press is offered to one update.
    /// </summary>
    private readonly HashSet<Xna.Keys> _pressedSinceLastFrame = new();
    // The modifiers down as the window's key events tell it, and the keys pressed while Ctrl or
    // Shift was down: a chord is read from the moment its key went down, so a modifier let go
    // just before the next frame, or still seen down by the last one, never joins the wrong key.
    private readonly HashSet<Xna.Keys> _modifiersDown = new();
    private readonly HashSet<Xna.Keys> _pressedWithCtrl = new(), _pressedWithShift = new();
    private readonly Engine.UI.UiPointer _pointer = new();
    private readonly DeviceFeeder _devices = new();

    public EditorWindow(GameOptions options, LevelEditor editor, string contentDir)
    {
        _options = options;
        _editor = editor;
        _contentDir = contentDir;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.Size?.Width ?? TwinreachGame.WindowWidth,
            PreferredBackBufferHeight = options.Size?.Height ?? TwinreachGame.WindowHeight,
            IsFullScreen = options.Fullscreen ?? false,
            SynchronizeWithVerticalRetrace = false,
        };
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromSeconds(FrameSeconds);
        IsMouseVisible = true;
        Window.Title = $"Twinreach editor: {Path.GetFileName(editor.Path)}";
        Window.AllowUserResizing = true;
        Window.ClientSizeChanged += (_, _) => _redraw = true;
        Window.TextInput += (_, e) => Typed(e.Character);
        Window.KeyDown += (_, e) => KeyWentDown(e.Key);
        Window.KeyUp += (_, e) => _modifiersDown.Remove(e.Key);
        _watch.Reported += _ => _readoutChanged = true;
    }

    protected override void Initialize()
    {
        base.Initialize();
        // The window opens at the device's default size and is then set to its own; the driver
        // takes the new size at the next swap, so one empty frame is shown first and the first
        // real frame fills the whole window.
        GraphicsDevice.Clear(Color.Black);
        GraphicsDevice.Present();
        PlatformServices.Display = new MonoGameDisplay(_graphics, Window, rememberWindow: false);
        string font = Path.Combine(_contentDir, "fonts", "DejaVuSans.ttf");
        _renderer = new EditorRenderer(GraphicsDevice, font);
        _sceneRenderer = new SceneRenderer(GraphicsDevice, font);
        QuitGame.QuitRequested.Subscribe(Exit);
        // The first watch is started here because UpdateEdit starts one only when the version
        // changes.
        _watch.Watch(_editor.Draft, _editor.Version);
        _message = File.Exists(_editor.Path) ? $"editing {_editor.Path}" : $"new level: Ctrl+S writes {_editor.Path}";
        GameLog.Info($"editor ready: {_editor.Path}");
    }

    protected override void Update(GameTime gameTime)
    {
        var keys = Xna.Keyboard.GetState();
        var mouse = Xna.Mouse.GetState();
        if (_play is not null)
            UpdatePlay(keys, mouse);
        else
            UpdateEdit(keys, mouse);
        // The snapshots are kept only after the handlers have run, since those find new presses
        // and clicks by comparing the current state with the previous one.
        _keys = keys;
        _mouse = mouse;
        if (_readoutChanged)
        {
            // Lowered before the report is read, so a report that arrives during the logging
            // raises it again and is handled in the next update.
            _readoutChanged = false;
            _redraw = true;
            LogReadout();
        }

        _frames++;
        // With a limit of 1 the first update already sets _finishing; the Draw that follows takes
        // any screenshot asked for and exits.
        if (_options.Frames is { } limit && _frames >= limit)
            _finishing = true;
        if (!(_redraw || _finishing || (_play?.NeedsRedraw ?? false)))
            SuppressDraw();
        base.Update(gameTime);
    }

    private static bool IsCtrl(Xna.Keys key) => key is Xna.Keys.LeftControl or Xna.Keys.RightControl;

    private static bool IsShift(Xna.Keys key) => key is Xna.Keys.LeftShift or Xna.Keys.RightShift;

    private void KeyWentDown(Xna.Keys key)
    {
        _pressedSinceLastFrame.Add(key);
        // A modifier is only noted as down and never joins the chord sets itself. Left and right
        // keys are kept apart, so letting go of one Ctrl while the other is held still counts as
        // Ctrl.
        if (IsCtrl(key) || IsShift(key))
        {
            _modifiersDown.Add(key);
            return;
        }
        if (_modifiersDown.Any(IsCtrl))
            _pressedWithCtrl.Add(key);
        if (_modifiersDown.Any(IsShift))
            _pressedWithShift.Add(key);
    }

    private void ForgetPresses()
    {
        _pressedSinceLastFrame.Clear();
        _pressedWithCtrl.Clear();
        _pressedWithShift.Clear();
    }

    /// <summary>
    /// A press is either a key that is down now and was up in the last snapshot, or one that went
    /// down and up between two snapshots and is known only from its event. A key already down in
    /// the last snapshot does not count, so holding a key acts once.
    /// </summary>
    private bool Pressed(Xna.KeyboardState keys, Xna.Keys key) =>
        (keys.IsKeyDown(key) && _keys.IsKeyUp(key)) || (_pressedSinceLastFrame.Contains(key) && !_keys.IsKeyDown(key) && !keys.IsKeyDown(key));

    private void LogReadout()
    {
        var readout = _watch.Latest;
        // Reports on an older version and unfinished searches are not logged; a finished readout
        // is logged only when its text differs from the last one.
        if (readout.Version != _editor.Version || readout.Status == WatchStatus.Searching)
            return;
        string line = string.Join(" · ", readout.Details.Prepend(readout.Summary));
        if (line != _lastLoggedReadout)
            GameLog.Info($"editor readout: {line}");
        _lastLoggedReadout = line;
    }

    private void UpdateEdit(Xna.KeyboardState keys, Xna.MouseState mouse)
    {
        var size = GraphicsDevice.PresentationParameters;
        var layout = EditorLayout.For(size.BackBufferWidth, size.BackBufferHeight, _editor.Draft.Width, _editor.Draft.Height);
        if (layout != _layout)
        {
            _layout = layout;
            GameLog.Info($"editor board at {layout.BoardX},{layout.BoardY} cell {layout.CellSize} size {layout.BoardColumns}x{layout.BoardRows}");
            _redraw = true;
        }
        // Taken before the input is handled, so several edits in one update start a single new
        // watch, on the final draft.
        int version = _editor.Version;
        HandleKeys(keys);
        HandleMouse(mouse, layout);
        ForgetPresses();
        if (_editor.Version != version)
        {
            _watch.Watch(_editor.Draft, _editor.Version);
            _redraw = true;
        }
    }

    private void HandleMouse(Xna.MouseState mouse, EditorLayout layout)
    {
        // While the window is inactive and no button is down, the pointer is ignored. A stroke
        // still open then is ended by a later update that gets past this check.
        if (!IsActive && mouse.LeftButton == Xna.ButtonState.Released && mouse.RightButton == Xna.ButtonState.Released)
            return;
        var cell = layout.CellAt(mouse.X, mouse.Y);
        if (cell != _hover)
        {
            _hover = cell;
            _redraw = true;
        }
        bool leftDown = mouse.LeftButton == Xna.ButtonState.Pressed, rightDown = mouse.RightButton == Xna.ButtonState.Pressed;
        bool leftClick = leftDown && _mouse.LeftButton == Xna.ButtonState.Released;
        bool rightClick = rightDown && _mouse.RightButton == Xna.ButtonState.Released;
        if (leftClick || rightClick)
        {
            _redraw = true;
            // The palette is tried first, then the fields, then the board. The first two return
            // early, so _lastPainted stays unset and dragging on from them paints nothing.
            if (layout.PaletteAt(mouse.X, mouse.Y) is { } entry)
            {
                Pick(LevelEditor.Palette[entry]);
                return;
            }
            if (layout.FieldAt(mouse.X, mouse.Y) is { } field)
            {
                OpenField(EditorFields.All[field].Id);
                return;
            }
            if (cell is { } clicked)
            {
                // Text still being typed is set before the stroke begins, so that change stays
                // outside it.
                CommitField();
                // A drag paints; the wiring tool and the bases take a click each.
                if (_editor.Tool.Id != "wire" || rightClick)
                    _editor.BeginStroke();
                if (leftClick)
                    _editor.Apply(clicked);
                else
                    _editor.Erase(clicked);
                _lastPainted = clicked;
            }
        }
        else if ((leftDown || rightDown) && cell is { } dragged && _lastPainted is { } from && dragged != from)
        {
            // Every cell on the way is painted, however fast the mouse went.
            foreach (var step in CellsBetween(from, dragged))
            {
                if (rightDown)
                    _editor.Erase(step);
                else if (_editor.Tool.Id != "wire" && !_editor.Tool.IsBase)
                    _editor.Apply(step);
            }
            // When the mouse leaves the board this keeps the last cell painted, so coming back
            // with the button still down fills the line from there to the cell of return.
            _lastPainted = dragged;
            _redraw = true;
        }
        if (!leftDown && !rightDown && _lastPainted is not null)
        {
            // A left click with the wiring tool sets _lastPainted without BeginStroke, so
            // EndStroke has to accept a call with no stroke open.
            _editor.EndStroke();
            _lastPainted = null;
        }
    }

    /// <summary>
    /// Gives the cells of a straight line, without the start and with the end; equal cells give
    /// none. The longer axis sets the number of steps, so no step skips a cell along it. From (0,0)
    /// to (4,2) there are 4 steps: (1,0), (2,1), (3,2), (4,2), where the halves 0.5 and 1.5 round
    /// to the even numbers 0 and 2.
    /// </summary>
    private static IEnumerable<CellCoord> CellsBetween(CellCoord from, CellCoord to)
    {
        int steps = Math.Max(Math.Abs(to.X - from.X), Math.Abs(to.Y - from.Y));
        for (int i = 1; i <= steps; i++)
            yield return new CellCoord(from.X + (int)MathF.Round((to.X - from.X) * i / (float)steps), from.Y + (int)MathF.Round((to.Y - from.Y) * i / (float)steps));
    }

    private void Pick(PaletteEntry entry)
    {
        _editor.Pick(entry);
        _message = entry.Id == "wire" ? "wiring: click a button, then the doors it drives (click a door again to take it off)" : $"tool: {entry.Label}";
    }

    /// <summary>
    /// Presses go to the first that applies: the open text field, the question about quitting, then
    /// the editing commands.
    /// </summary>
    private void HandleKeys(Xna.KeyboardState keys)
    {
        var down = new List<Xna.Keys>();
        // Held keys and keys known from events are joined, since a quick tap is missing from the
        // snapshot. Distinct keeps a key found in both from acting twice.
        foreach (var key in keys.GetPressedKeys().Concat(_pressedSinceLastFrame).Distinct())
            if (Pressed(keys, key))
                down.Add(key);
        if (down.Count == 0)
            return;
        _redraw = true;

        // Only the keys that end or shorten the text are handled here, as its characters come in
        // through Typed. The return keeps letters being typed from also picking tools or starting
        // play.
        if (_field is not null)
        {
            foreach (var key in down)
                switch (key)
                {
                    case Xna.Keys.Enter: CommitField(); break;
                    case Xna.Keys.Escape: _field = null; _message = "left unchanged"; break;
                    case Xna.Keys.Back when _fieldText.Length > 0: _fieldText.Length--; break;
                }
            return;
        }
        if (_askingToQuit)
        {
            _askingToQuit = false;
            if (down.Contains(Xna.Keys.Escape))
            {
                // Set before Exit, because OnExiting would otherwise cancel the exit and ask
                // again.
                _quitConfirmed = true;
                Exit();
                return;
            }
            if (!_pressedWithCtrl.Contains(Xna.Keys.S))
            {
                _message = "not quitting";
                _quitAfterSave = false;
                return;
            }
            _quitAfterSave = true;
        }

        foreach (var key in down)
        {
            // Both modifiers are read from the sets filled when the key went down, not from the
            // current snapshot.
            bool shift = _pressedWithShift.Contains(key);
            if (_pressedWithCtrl.Contains(key))
            {
                switch (key)
                {
                    case Xna.Keys.Z when shift: _editor.Redo(); _message = "redone"; break;
                    // CanUndo is read after the undo, so the message tells whether another step is
                    // left.
                    case Xna.Keys.Z: _editor.Undo(); _message = _editor.CanUndo ? "undone" : "undone (nothing more to undo)"; break;
                    case Xna.Keys.Y: _editor.Redo(); _message = "redone"; break;
                    case Xna.Keys.S: Save(); break;
                    case Xna.Keys.C when shift: CopyCode(); break;
                    // Resize takes changes, not sizes: Ctrl with Left or Right alters the width by
                    // one, with Up or Down the height.
                    case Xna.Keys.Left: _editor.Resize(-1, 0); break;
                    case Xna.Keys.Right: _editor.Resize(1, 0); break;
                    case Xna.Keys.Up: _editor.Resize(0, 1); break;
                    case Xna.Keys.Down: _editor.Resize(0, -1); break;
                }
                // A Ctrl chord never falls through to the plain keys, so Ctrl+T, which has no case
                // above, does not turn the tool.
                continue;
            }
            switch (key)
            {
                case Xna.Keys.Left: _editor.MoveCursor(-1, 0); break;
                case Xna.Keys.Right: _editor.MoveCursor(1, 0); break;
                case Xna.Keys.Up: _editor.MoveCursor(0, 1); break;
                case Xna.Keys.Down: _editor.MoveCursor(0, -1); break;
                case Xna.Keys.Space or Xna.Keys.Enter: _editor.Apply(_editor.Cursor); break;
                case Xna.Keys.Delete or Xna.Keys.Back: _editor.Erase(_editor.Cursor); break;
                case Xna.Keys.T: _editor.Rotate(); _message = _editor.Tool.Rotates ? $"turned: {_editor.Tool.Label}" : "this kind does not turn"; break;
                case Xna.Keys.P: _editor.TogglePressed(_editor.Cursor); break;
                // Returns at once, so other keys pressed in the same update do not edit the draft
                // after play was asked for.
                case Xna.Keys.F5: StartPlay(showSolution: false); return;
                case Xna.Keys.S: StartPlay(showSolution: true); return;
                // This case must stay above the plain Escape, so that Escape leaves wiring first
                // and asks about quitting only when no button is being wired.
                case Xna.Keys.Escape when _editor.WiringButton is not null: _editor.StopWiring(); _message = "wiring done"; break;
                case Xna.Keys.Escape: AskToQuit(); break;
                default:
                    // With no match FirstOrDefault gives the default value, which the pattern on
                    // Id rejects. Fields are looked up before tools, and S, T and P never get this
                    // far because the cases above take them.
                    if (EditorFields.All.FirstOrDefault(f => KeyName(key) == f.Key) is { Id: not null } field)
                    {
                        OpenField(field.Id);
                        return;
                    }
                    if (KeyName(key) is { } name && LevelEditor.EntryForKey(name) is { } entry)
                        Pick(entry);
                    break;
            }
        }
    }

    /// <summary>
    /// Relies on digits and letters being consecutive in the enum: D3 is 3 past D0 and gives "3",
    /// and C gives "C". Other keys give null.
    /// </summary>
    private static string? KeyName(Xna.Keys key) => key switch
    {
        >= Xna.Keys.D0 and <= Xna.Keys.D9 => ((char)('0' + (key - Xna.Keys.D0))).ToString(),
        >= Xna.Keys.A and <= Xna.Keys.Z => ((char)('A' + (key - Xna.Keys.A))).ToString(),
        _ => null,
    };

    private void OpenField(string id)
    {
        // Going from one field straight to another sets the first, rather than dropping its text.
        CommitField();
        _field = id;
        _fieldText.Clear().Append(EditorFields.Value(id, _editor.Draft));
        _message = id == "info" ? "type the info text ('|' starts a new line); Enter sets it, Escape leaves it" : "type, then Enter; Escape leaves it as it was";
    }

    private void Typed(char c)
    {
        // Control characters are dropped because Enter, Escape and Back are handled as keys in
        // HandleKeys.
        if (_field is null || char.IsControl(c))
            return;
        _fieldText.Append(c);
        _redraw = true;
    }

    /// <summary>
    /// Does nothing when no field is open, so callers need not check first. The field closes even
    /// when its text is refused; the draft then stays as it was and the message gives the accepted
    /// form.
    /// </summary>
    private void CommitField()
    {
        if (_field is not { } id)
            return;
        _field = null;
        string text = _fieldText.ToString().Trim();
        // Set ahead of the switch so that a refused length or size can replace it.
        _message = $"{EditorFields.All.First(f => f.Id == id).Label} set";
        switch (id)
        {
            case "name": _editor.SetName(text); break;
            case "info": _editor.SetInfo(text); break;
            case "left" or "right":
                // NumberStyles.None takes digits alone, so an empty text, "-1" and "+3" are
                // refused; 1000 is still accepted.
                if (int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int length) && length <= 1000)
                    _editor.SetLength(id == "left", length);
                else
                    _message = "a length is a whole number from 0 to 1000";
                break;
            case "size":
                var parts = text.Split('x', 'X');
                // Resize wants differences: on a 4x4 draft "6x3" becomes Resize(2, -1). "6x3x2"
                // splits into three parts and is refused, while "6 x 3" passes because
                // int.TryParse allows spaces around a number.
                if (parts.Length == 2 && int.TryParse(parts[0], out int w) && int.TryParse(parts[1], out int h)
                    && w is >= 1 and <= LevelLoader.MaxMapSize && h is >= 1 and <= LevelLoader.MaxMapSize)
                    _editor.Resize(w - _editor.Draft.Width, h - _editor.Draft.Height);
                else
                    _message = $"a size is WIDTHxHEIGHT, each from 1 to {LevelLoader.MaxMapSize}";
                break;
        }
        _redraw = true;
    }

    /// <summary>
    /// Gives the par only when the solver's answer is for the draft as it is now. After an edit
    /// from version 7 to 8, a report on 7 gives null until the one on 8 arrives.
    /// </summary>
    private int? KnownPar() =>
        _watch.Latest is { Status: WatchStatus.Solvable } readout && readout.Version == _editor.Version ? readout.Par : null;

    /// <summary>Puts the level as it stands, as a one-line level code, on the clipboard to send to someone.</summary>
    private void CopyCode()
    {
        // Comes before KnownPar, as setting the field can change the version and make the known
        // par out of date.
        CommitField();
        int? par = KnownPar();
        var (level, problem) = _editor.Draft.ToLevel(_editor.Path, par);
        if (level is null)
        {
            _message = $"no code: not a level yet ({problem!.Problem})";
            return;
        }
        string code = Twinreach.Content.LevelCode.Encode(_editor.FileText(par));
        _message = Clipboard.Copy(code) ? $"copied the level's code ({code.Length} characters)" : "no code copied: the clipboard cannot be reached";
        GameLog.Info($"editor copied the level code of {_editor.Path}: {code}");
    }

    private void Save()
    {
        CommitField();
        int? par = KnownPar();
        var (level, problem) = _editor.Draft.ToLevel(_editor.Path, par);
        if (level is null)
        {
            _message = $"not saved: not a level yet ({problem!.Problem})";
            return;
        }
        string text = _editor.FileText(par);
        try
        {
            // GetFullPath comes first so that a bare file name gives the current folder instead of
            // an empty one. The folder is null only for a root path.
            if (Path.GetDirectoryName(Path.GetFullPath(_editor.Path)) is { } folder)
                Directory.CreateDirectory(folder);
            AtomicFile.WriteAllBytes(_editor.Path, Encoding.UTF8.GetBytes(text));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _message = $"not saved: {e.Message}";
            GameLog.Error($"editor could not save {_editor.Path} ({e.Message})");
            return;
        }
        // Reached only when the write went through, so a failed save does not mark the draft as
        // saved.
        _editor.MarkSaved(text, par);
        _message = par is { } p ? $"saved {_editor.Path} (par {p})" : $"saved {_editor.Path}, without par: the solver has no answer yet";
        GameLog.Info($"editor saved {_editor.Path}{(par is { } q ? $" with par {q}" : "")}");
        if (_quitAfterSave)
        {
            _quitConfirmed = true;
            Exit();
        }
    }

    private bool _quitAfterSave;

    /// <summary>
    /// With nothing unsaved it exits at once. Otherwise it only puts the question, and HandleKeys
    /// reads the answer from a later press.
    /// </summary>
    private void AskToQuit()
    {
        if (!_editor.HasUnsavedChanges)
        {
            _quitConfirmed = true;
            Exit();
            return;
        }
        _askingToQuit = true;
        _message = "unsaved changes: Ctrl+S saves and quits, Escape quits without saving, any other key goes on editing";
        GameLog.Info("editor asks before quitting: unsaved changes");
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        // The window's close button asks too, when the draft has unsaved changes.
        if (!_quitConfirmed && !_finishing && _editor.HasUnsavedChanges)
        {
            args.Cancel = true;
            // The question is answered in HandleKeys, which does not run during play, so play has
            // to stop first. AskToQuit follows StopPlay because both set _message and the question
            // must be the one left showing.
            if (_play is not null)
                StopPlay();
            AskToQuit();
            _quitAfterSave = true;
            return;
        }
        base.OnExiting(sender, args);
    }

    // Play-testing runs the game's own scene with this one level, saving nothing.
    private void StartPlay(bool showSolution)
    {
        CommitField();
        var (level, problem) = _editor.Draft.ToLevel(_editor.Path, KnownPar());
        if (level is null)
        {
            _message = $"cannot play: not a level yet ({problem!.Problem})";
            return;
        }
        _showing.Clear();
        if (showSolution)
        {
            // Checked before any game state is touched, so a refusal leaves the editor simply
            // editing.
            if (_watch.Latest is not { Status: WatchStatus.Solvable, Solution: { } solution } readout || readout.Version != _editor.Version)
            {
                _message = "no par solution yet: the solver has not solved this version";
                return;
            }
            foreach (var token in ReplayScript.Parse(solution))
                _showing.Enqueue(token);
        }
        // The game keeps state in statics that outlive a scene, so they are reset before Build;
        // otherwise the new scene would start with what the last play left.
        SaveLoadData.DataFolder = null;
        LevelController.ResetStatics();
        SaveLoadData.ResetStatics();
        GenericPauseMenuController.menuIsOpen = false;
        _play = new Scene();
        GameSceneBuilder.Build(_play, new[] { level }, playAtOnce: 0);
        _showWait = 0.5f;
        _redraw = true;
        GameLog.Info(showSolution ? "editor mode: showing the par solution" : "editor mode: play");
    }

    private void StopPlay()
    {
        _play?.Dispose();
        _play = null;
        LevelController.ResetStatics();
        SaveLoadData.ResetStatics();
        GenericPauseMenuController.menuIsOpen = false;
        // KeyMap.Apply runs only during play, so a key held on leaving would otherwise stay down
        // for the engine into the next play.
        Engine.Input.InputSystem.Current.ReleaseAll();
        _showing.Clear();
        _message = "back to editing";
        _redraw = true;
        GameLog.Info("editor mode: edit");
    }

    private void UpdatePlay(Xna.KeyboardState keys, Xna.MouseState mouse)
    {
        // Tested before KeyMap.Apply, which empties the set of presses; after it, a quick tap of
        // F5 would go unnoticed.
        if (Pressed(keys, Xna.Keys.F5))
        {
            ForgetPresses();
            StopPlay();
            return;
        }
        var play = _play!;
        KeyMap.Apply(keys, _pressedSinceLastFrame);
        _devices.Update(Engine.Input.InputSystem.Current, IsActive);
        var window = GraphicsDevice.PresentationParameters;
        _pointer.Update(play, new Vec2(mouse.X, mouse.Y), IsActive && mouse.LeftButton == Xna.ButtonState.Pressed,
            window.BackBufferWidth, window.BackBufferHeight);
        // The countdown runs only while the game accepts input, and at most one token is played
        // per update. The opening 0.5 seconds last about 30 updates at 1/60 second each.
        if (_showing.Count > 0 && LevelController.controlsEnabled)
        {
            _showWait -= FrameSeconds;
            if (_showWait <= 0)
            {
                var token = _showing.Dequeue();
                if (token.IsMove)
                    (token.IsLeftHand ? Board.HandMovement.LeftMove : Board.HandMovement.RightMove).Raise(token.Direction);
                // A '.' token raises no move here and waits for the replay runner's own time;
                // other tokens are followed by 0.35 seconds.
                _showWait = token.Symbol == '.' ? ReplayRunner.SecondsPerWait : 0.35f;
            }
        }
        // Ticked last, so this update's keys, pointer and shown move are in place before the scene
        // advances. The fixed step matches TargetElapsedTime.
        play.Tick(FrameSeconds);
    }

    protected override void Draw(GameTime gameTime)
    {
        var parameters = GraphicsDevice.PresentationParameters;
        if (_play is not null)
        {
            _sceneRenderer.Draw(_play, parameters.BackBufferWidth, parameters.BackBufferHeight);
            _play.NeedsRedraw = false;
        }
        else
        {
            var layout = _layout ?? EditorLayout.For(parameters.BackBufferWidth, parameters.BackBufferHeight, _editor.Draft.Width, _editor.Draft.Height);
            // A report on an older version is shown as still searching, so its verdict is never
            // put beside a draft it was not made for.
            var readout = _watch.Latest.Version == _editor.Version ? _watch.Latest : new WatchReport(_editor.Version, WatchStatus.Searching, 0, null, null, null);
            _renderer.Draw(_editor, layout, new EditorView(_field, _fieldText.ToString(), readout, _message, _hover));
        }
        _redraw = false;
        base.Draw(gameTime);
        // Runs after the drawing and before MonoGame presents the frame, so the screenshot reads
        // the finished picture from the back buffer.
        if (_finishing)
        {
            if (_options.Screenshot is { } path)
                TwinreachGame.SaveScreenshot(GraphicsDevice, path, parameters.BackBufferWidth, parameters.BackBufferHeight);
            _quitConfirmed = true;
            Exit();
        }
    }

    protected override void UnloadContent()
    {
        _play?.Dispose();
        _watch.Dispose();
        // The renderers are made in Initialize, so they are still null if the window is taken down
        // before that point.
        _renderer?.Dispose();
        _sceneRenderer?.Dispose();
        base.UnloadContent();
    }
}
