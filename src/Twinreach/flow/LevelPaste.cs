using Twinreach.Content;
using Twinreach.Engine.Diagnostics;
using Twinreach.Engine.Events;
using Twinreach.Engine.Platform;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.UI;

namespace Twinreach.Flow;

/// <summary>
/// A level code pasted from the clipboard onto level select's "your levels" page: Ctrl+V (from
/// any screen, which leads to the page) or the page's "paste a level" button. The code is checked
/// as every level is (<see cref="YourLevels.Add"/>) and the page says in one line what came of it;
/// a level the solver finds no handshake in is kept only once the player says so, on a question
/// over the page. The check runs on a worker (the solver may look at two million positions), and
/// the page says it is checking meanwhile. During a speedrun nothing is pasted: the run goes on untouched.
/// </summary>
public sealed class LevelPaste : Component
{
    /// <summary>The host's Ctrl+V.</summary>
    public static readonly GameEvent PasteRequested = new(nameof(PasteRequested));

    public const string NotDuringSpeedrun = "not pasted during a speedrun: the run goes on (exit speedrun mode to paste a level)";
    public const string EmptyClipboard = "nothing to paste: the clipboard holds no text (copy a level code first)";
    public const string NotNow = "not pasted: wait for the level or the screen to settle, then paste again";
    public const string PanelOpen = "not pasted: close the panel first, then paste again";
    public const string CheckingLine = "checking the level…";
    public const int MaxLineLength = 110;

    public LevelShelf shelf = null!;
    public LevelOverview overview = null!;
    public LevelController controller = null!;
    /// <summary>The question over the page, its text and its two answers.</summary>
    public PausingPanel question = null!;
    public Label questionText = null!;
    public Button keepButton = null!, cancelButton = null!;

    private string? _askedCode, _askedName;
    private Task<PastedLevel>? _check;
    private string _checkedCode = "";

    /// <summary>The check of the code pasted last while it runs; null once its outcome is on the page.</summary>
    public Task<PastedLevel>? Checking => _check;

    /// <summary>The last line the paste said, on the page or where the notes go.</summary>
    public string LastLine { get; private set; } = "";

    protected override void Awake()
    {
        keepButton.OnClick += Keep;
        cancelButton.OnClick += Cancel;
        if (overview.pasteButton is { } paste)
            paste.OnClick += Paste;
    }

    protected override void OnEnable() => PasteRequested.Subscribe(Paste);

    protected override void OnDisable() => PasteRequested.Unsubscribe(Paste);

    protected override void Update()
    {
        if (_check is { IsCompleted: true } done)
        {
            _check = null;
            if (done.IsCompletedSuccessfully)
                Take(_checkedCode, done.Result);
            else
                Say($"not added: {done.Exception?.GetBaseException().Message}");
        }
        // Escape put the question away: that is a no.
        if (_askedCode is not null && !question.isOpen)
            Cancel();
    }

    /// <summary>True while the question about an unsolvable level is up.</summary>
    public bool Asking => _askedCode is not null;

    /// <summary>Reads a code from the clipboard and adds its level to the player's own, on their page.</summary>
    public void Paste()
    {
        if (Asking || _check is not null || shelf.YoursPath is null)
            return;
        if (PlatformServices.Preferences.HasKey(SaveLoadData.SpeedrunKey))
        {
            Say(NotDuringSpeedrun);
            return;
        }
        if (!LevelController.inLevelSelect && !OpenPage())
            return;
        if (overview.Shown != LevelShelf.Page.Yours)
            overview.ShowPage(LevelShelf.Page.Yours);
        string? code = shelf.Clipboard();
        if (string.IsNullOrWhiteSpace(code))
        {
            Say(EmptyClipboard);
            return;
        }
        Check(code, keepUnsolvable: false);
    }

    // The code, the loader and the solver on a worker, through the session's files; the outcome
    // is taken on the game's thread at the next frame.
    private void Check(string code, bool keepUnsolvable)
    {
        string folder = shelf.YoursPath!;
        var files = PlatformServices.Files;
        _checkedCode = code;
        _check = Task.Run(() => YourLevels.Add(code, folder, keepUnsolvable, files));
        Say(CheckingLine);
    }

    // Ctrl+V away from level select: level select opens on the player's page, as its button would open it.
    private bool OpenPage()
    {
        if (PausingPanel.AnyOpen || controller.ExtraPanelOpen)
        {
            Say(PanelOpen);
            return false;
        }
        // As the menu's level-select button: on the title, in play and on a success screen, once each has arrived.
        bool inPlay = LevelController.controlsEnabled && controller.CurrentLevel is not null;
        if (!LevelController.levelSelectIsPossible && !inPlay)
        {
            Say(NotNow);
            return false;
        }
        if (!GenericPauseMenuController.menuIsOpen)
            controller.DoMenuToggle();
        controller.GoToLevelOverview();
        return LevelController.inLevelSelect;
    }

    private void Take(string code, PastedLevel pasted)
    {
        if (pasted.File is not null)
        {
            GameLog.Info($"pasted level \"{pasted.Level!.Name}\" kept in {pasted.File}");
            Say($"added \"{pasted.Level.Name}\" to your levels");
            overview.ShowPage(LevelShelf.Page.Yours, selectFile: pasted.File);
            return;
        }
        if (pasted.Unsolvable)
        {
            (_askedCode, _askedName) = (code, pasted.Level!.Name);
            questionText.Text = ControlCharacters.Escape(pasted.Problem!);
            Say("");
            GameLog.Info($"paste asks: {pasted.Problem}");
            question.Open();
            return;
        }
        Say($"not added: {pasted.Problem}");
    }

    /// <summary>The question's "keep it": the unsolvable level is kept after all.</summary>
    public void Keep()
    {
        if (_askedCode is not { } code || shelf.YoursPath is null)
            return;
        _askedCode = null;
        question.Close();
        Check(code, keepUnsolvable: true);
    }

    /// <summary>The question's "cancel" (or Escape): nothing is kept.</summary>
    public void Cancel()
    {
        if (_askedCode is null)
            return;
        _askedCode = null;
        question.Close();
        Say($"not added: \"{_askedName}\" was not kept");
    }

    // One line: on the page while level select is up, else where the notes go.
    private void Say(string line)
    {
        line = ControlCharacters.Escape(line.Replace('\n', ' '));
        if (line.Length > MaxLineLength)
            line = line[..(MaxLineLength - 1)] + "…";
        LastLine = line;
        if (line.Length > 0)
            GameLog.Info($"paste a level: {line}");
        if (LevelController.inLevelSelect && overview.statusLine is { } status)
            status.Text = line;
        else if (line.Length > 0)
            foreach (var watcher in Scene.FindComponents<LevelFolderWatcher>())
                watcher.Tell(line);
        Scene.MarkDirty();
    }
}
