using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Twinreach.App.Rendering;
using Twinreach.Content;
using Twinreach.Core;
using Twinreach.Engine.Diagnostics;
using Twinreach.Engine.Scenes;
using Twinreach.Flow;
using Twinreach.Engine.Platform;
using Xna = Microsoft.Xna.Framework.Input;

namespace Twinreach.App;

/// <summary>
/// The window. Updates run at a fixed 60 a second on the game clock; a frame is drawn only when
/// something on screen changed since the last one (the scene says so, which covers the board, or
/// the window was resized), so a game that sits still costs almost nothing.
/// </summary>
internal sealed class TwinreachGame : Game
{
    public const int WindowWidth = WindowSettings.DefaultWidth, WindowHeight = WindowSettings.DefaultHeight;
    /// <summary>
    /// Sets both the timer's target and the step given to the scene, so 120 updates advance it by
    /// about 2 seconds whatever the real delay.
    /// </summary>
    private const float FrameSeconds = 1f / 60f;

    private readonly GraphicsDeviceManager _graphics;
    private readonly GameOptions _options;
    private readonly LevelShelf _shelf;
    private readonly string _contentDir;
    private Scene _scene = null!;
    private SceneRenderer _renderer = null!;
    private long _frames;
    private bool _sizeChanged = true;
    private bool _hasFocus = true;
    private bool _finishing;
    private volatile bool _closeRequested;
    private bool _closingNext;
    private bool _firstFrameDrawn;
    private bool _reloadRequested;
    private int? _playAfterReload;
    private readonly Editor.LevelEditorProcess _editor = new();
    private readonly HashSet<Xna.Keys> _pressedSinceLastFrame = new(16);
    private readonly Engine.UI.UiPointer _pointer = new();
    private readonly DeviceFeeder _devices = new();
    private readonly Audio.MonoGameAudio _audio = new();
    private IDisposable? _keptBindings;
    private MouseButtonEvents _mouseEvents = null!;
    private bool _mouseDown;
    private readonly FrameReport? _report;
    private readonly WindowStart _start;
    private MonoGameDisplay _display = null!;

    /// <param name="takeStores">
    /// Sets the player's stored preferences and profile, read on a worker while MonoGame's
    /// constructor started the window; called before anything here reads them.
    /// </param>
    public TwinreachGame(GameOptions options, LevelFolder levels, string contentDir, Action takeStores)
    {
        takeStores();
        _options = options;
        _shelf = new LevelShelf(levels, YourLevels.DataFolder, Clipboard.Paste);
        _contentDir = contentDir;
        _report = options.Report is null ? null : new FrameReport();
        // The window as the player left it, unless the command line says otherwise for this run.
        _start = WindowSettings.Choose(options.Size, options.Fullscreen, DisplayBounds.All());
        var mode = Microsoft.Xna.Framework.Graphics.GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        bool fullAtDisplaySize = _start.Fullscreen && options.Size is null;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = fullAtDisplaySize ? mode.Width : _start.Width,
            PreferredBackBufferHeight = fullAtDisplaySize ? mode.Height : _start.Height,
            IsFullScreen = _start.Fullscreen,
            SynchronizeWithVerticalRetrace = false,
        };
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromSeconds(FrameSeconds);
        IsMouseVisible = true;
        Window.Title = "Twinreach";
        Window.AllowUserResizing = true;
        Window.ClientSizeChanged += (_, _) => _sizeChanged = true;
        Window.KeyDown += (_, e) =>
        {
            _pressedSinceLastFrame.Add(e.Key);
            // Ctrl+V as the key events tell it, in their order: a quick press may be over before the next frame looks.
            if (e.Key is Xna.Keys.LeftControl or Xna.Keys.RightControl)
                _controlDown = true;
            else if (e.Key == Xna.Keys.V && _controlDown)
                _pasteAsked = true;
        };
        Window.KeyUp += (_, e) =>
        {
            if (e.Key is Xna.Keys.LeftControl or Xna.Keys.RightControl)
                _controlDown = false;
        };
        // A key let go while the window could not see it must not keep acting; the game pauses
        // and lowers its music until the player is back.
        Deactivated += (_, _) =>
        {
            if (!_hasFocus)
                return;
            _hasFocus = false;
            Engine.Input.InputSystem.Current.ReleaseAll();
            if (_scene is not null)
                WindowFocus.Changed.Raise(false);
        };
        Activated += (_, _) =>
        {
            if (_hasFocus)
                return;
            _hasFocus = true;
            if (_scene is not null)
                WindowFocus.Changed.Raise(true);
        };
    }

    protected override void Initialize()
    {
        base.Initialize();
        if (!_start.Fullscreen && _start.Position is { } at)
            Window.Position = new Point(at.X, at.Y);
        // A run whose window size the command line set does not change the remembered one.
        _display = new MonoGameDisplay(_graphics, Window, rememberWindow: _options.Size is null);
        PlatformServices.Display = _display;
        _mouseEvents = new MouseButtonEvents();
        _renderer = new SceneRenderer(GraphicsDevice, Path.Combine(_contentDir, "fonts", "DejaVuSans.ttf"));
        PlatformServices.Urls = new SystemUrlOpener();
        QuitGame.QuitRequested.Subscribe(Exit);
        QuitGame.ReloadRequested.Subscribe(() => (_reloadRequested, _playAfterReload) = (true, null));
        // Levels of the watched folder came or went: the scene is built again on the new list.
        LevelFolderWatcher.LevelsChanged.Subscribe(level => (_reloadRequested, _playAfterReload) = (true, level));
        LevelFolderWatcher.EditRequested.Subscribe(_editor.Open);
        // The player's key bindings from the last launch, before any action set is made.
        _keptBindings = Twinreach.Input.StoredKeyBindings.Keep(PlatformServices.Preferences);
        _scene = new Scene();
        GameSceneBuilder.Build(_scene, _shelf.Folder.Levels, _options.Level, _shelf.Folder, _shelf);
    }

    /// <summary>Closes the game as its window's close button does, at the next update; safe from any thread.</summary>
    public void RequestClose() => _closeRequested = true;

    private bool _controlDown, _pasteAsked;

    // A reload builds the whole scene again, as at launch; it happens between frames.
    private void ReloadScene()
    {
        _reloadRequested = false;
        (_scene, _) = _shelf.Rebuild(_scene, _playAfterReload);
        GameLog.Info("scene reloaded");
    }

    protected override void Update(GameTime gameTime)
    {
        _report?.UpdateStarts();
        // A close asked for from outside waits one update more, so the window's events that came
        // before it (a move, a resize) are read first and the place stored is the one on screen.
        if (_closingNext)
            Exit();
        else if (_closeRequested)
            _closingNext = true;
        if (_shelf.TakeRebuild(out int? playAt))
            (_reloadRequested, _playAfterReload) = (true, playAt);
        if (_reloadRequested)
            ReloadScene();
        if (_editor.TakeClosed())
            LevelFolderWatcher.EditorClosed();
        if (_pasteAsked)
        {
            _pasteAsked = false;
            // Ctrl+V: a level code on the clipboard joins "your levels", on level select's page of them.
            if (_hasFocus)
                LevelPaste.PasteRequested.Raise();
        }
        if (_hasFocus)
            KeyMap.Apply(Xna.Keyboard.GetState(), _pressedSinceLastFrame);
        else
        {
            _pressedSinceLastFrame.Clear();
            Engine.Input.Keyboard.ReleaseAll();
        }
        _devices.Update(Engine.Input.InputSystem.Current, _hasFocus);

        UpdatePointer();

        _scene.Tick(FrameSeconds);
        _audio.Sync();
        _frames++;
        if (_options.Frames is { } limit && _frames >= limit)
            _finishing = true;

        bool changed = _scene.NeedsRedraw || _sizeChanged || _finishing;
        if (!changed)
            SuppressDraw();
        base.Update(gameTime);
        _report?.UpdateEnds(changed);
    }

    // The on-screen buttons answer to the mouse and to the first touch alike. The mouse's presses
    // and releases come as events where SDL gives them, each fed at the place it happened, so a
    // click shorter than a frame is still a click.
    private void UpdatePointer()
    {
        var window = GraphicsDevice.PresentationParameters;
        int width = window.BackBufferWidth, height = window.BackBufferHeight;
        var (_, primaryPosition, touching) = Engine.Input.InputSystem.Current.Touchscreen.GetTouch(0);
        var mouse = Xna.Mouse.GetState();
        var changes = _mouseEvents.Drain();
        if (_hasFocus && touching)
        {
            _pointer.Update(_scene, primaryPosition, true, width, height);
            return;
        }
        if (!_mouseEvents.Available)
        {
            _pointer.Update(_scene, new Engine.Maths.Vec2(mouse.X, mouse.Y), _hasFocus && mouse.LeftButton == Xna.ButtonState.Pressed, width, height);
            return;
        }
        for (int i = 0; i < changes.Count; i++)
        {
            _mouseDown = _hasFocus && changes[i].Down;
            _pointer.Update(_scene, new Engine.Maths.Vec2(changes[i].X, changes[i].Y), _mouseDown, width, height);
        }
        if (!_hasFocus)
            _mouseDown = false;
        _pointer.Update(_scene, new Engine.Maths.Vec2(mouse.X, mouse.Y), _mouseDown, width, height);
    }

    protected override void Draw(GameTime gameTime)
    {
        _report?.DrawStarts();
        var parameters = GraphicsDevice.PresentationParameters;
        _renderer.Draw(_scene, parameters.BackBufferWidth, parameters.BackBufferHeight);
        if (_report is not null)
            _report.Metrics(GraphicsDevice.Metrics.DrawCount, GraphicsDevice.Metrics.SpriteCount);
        _scene.NeedsRedraw = false;
        _sizeChanged = false;
        base.Draw(gameTime);
        if (!_firstFrameDrawn)
        {
            _firstFrameDrawn = true;
            double ms = (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            GameLog.Info($"first frame drawn {ms:F0} ms after the process started");
            StartupJitProfile.End();
            TileArtCache.KeepForNextStart();
        }
        _report?.DrawEnds();
        if (_finishing)
        {
            if (_options.Report is { } report)
                WriteReport(report);
            if (_options.Screenshot is { } path)
                SaveScreenshot(GraphicsDevice, path, parameters.BackBufferWidth, parameters.BackBufferHeight);
            Exit();
        }
    }

    private void WriteReport(string path)
    {
        try
        {
            AtomicFile.WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(_report!.ToJson()));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            GameLog.Error($"could not write the frame report {path} ({e.Message})");
        }
    }

    /// <summary>Writes the last frame drawn as a PNG; the editor's window uses it too.</summary>
    internal static void SaveScreenshot(GraphicsDevice device, string path, int width, int height)
    {
        var pixels = new Color[width * height];
        device.GetBackBufferData(pixels);
        using var texture = new Texture2D(device, width, height);
        texture.SetData(pixels);
        using var png = new MemoryStream();
        texture.SaveAsPng(png, width, height);
        // Written as the save is: a full disk or a folder that cannot be written is logged, not fatal.
        try
        {
            AtomicFile.WriteAllBytes(path, png.GetBuffer().AsSpan(0, (int)png.Length));
            GameLog.Info($"screenshot written to {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            GameLog.Error($"could not write the screenshot {path} ({e.Message})");
        }
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        if (_options.Size is null)
            _display?.RememberWindow();
        base.OnExiting(sender, args);
    }

    protected override void UnloadContent()
    {
        _scene?.Dispose();
        _renderer?.Dispose();
        _audio.Dispose();
        _keptBindings?.Dispose();
        _mouseEvents?.Dispose();
        _editor.Dispose();
        base.UnloadContent();
    }
}
