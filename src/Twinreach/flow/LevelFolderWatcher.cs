using Twinreach.Content;
using Twinreach.Core;
using Twinreach.Engine.Diagnostics;
using Twinreach.Engine.Events;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.UI;

namespace Twinreach.Flow;

/// <summary>
/// Keeps the game in step with a designer's level folder while it runs. On the game clock it
/// looks at the files a few times a second (<see cref="LevelFolder.Poll"/>): a change to the
/// level in play starts it again with its new content, at the same number; a change to another
/// level is there when that level is played or listed; a level that comes or goes asks the host
/// to build the scene again (the numbers moved), playing on the same file. A broken file's
/// <c>file:line:col</c> error stays on a line at the bottom of the window until the file is fixed
/// (or the line is put away),
/// and the game goes on with the levels that load. The pause menu's "edit level" asks the host
/// to open the level editor on the file of the level in play, and its "new level" on a new file
/// in the player's levels folder.
/// </summary>
public sealed class LevelFolderWatcher : Component
{
    /// <summary>The folder's levels came or went: build the scene again on <see cref="LevelFolder.Levels"/>, playing this level at once (null: the title screen).</summary>
    public static readonly GameEvent<int?> LevelsChanged = new(nameof(LevelsChanged));

    /// <summary>The pause menu's "edit level" or "new level": open the level editor on this file (one that does not exist yet is a new level).</summary>
    public static readonly GameEvent<string> EditRequested = new(nameof(EditRequested));

    /// <summary>How long a note ("reloaded 03-make-way.level") stays, in seconds of play (not counting the pause menu).</summary>
    public const float NoteSeconds = 4f;

    /// <summary>The longest error line shown; a longer one ends in "…" (the log has it whole).</summary>
    public const int MaxProblemLength = 84;

    public LevelFolder folder = null!;
    public LevelController controller = null!;
    /// <summary>False for the shipped levels: their errors at start are shown, but nobody edits them while the game runs.</summary>
    public bool watch = true;
    public Label note = null!, problem = null!;
    /// <summary>The hint line, in whose place the note is: a hint asked for takes the place back.</summary>
    public Label? hintText;
    /// <summary>The backing plate of the error line.</summary>
    public SceneObject problemPlate = null!;

    private float _sincePoll, _noteLeft;
    // The new level the editor was last opened on, to tell where it went once the editor closes.
    private string? _newLevel;

    /// <summary>True while a broken file's error is on screen; the play layout keeps the board clear of its line.</summary>
    public bool ShowsProblem => problemPlate.ActiveSelf;

    /// <summary>The host's word that the level editor it opened has closed: the files it saved are read at once.</summary>
    public static void EditorClosed() => GameState.Current.editorClosed = true;

    protected override void Start()
    {
        ShowErrors(logThem: false);
        if (folder.PendingNote is { } pending)
        {
            folder.PendingNote = null;
            ShowNote(pending);
        }
    }

    protected override void Update()
    {
        FollowHintLine();
        if (GameState.Current.editorClosed)
        {
            GameState.Current.editorClosed = false;
            _sincePoll = 0;
            BackFromEditor();
            TellNewLevel();
            if (watch)
                Apply(folder.Poll(settled: true));
        }
        else if (watch)
        {
            _sincePoll += DeltaTime;
            if (_sincePoll >= LevelFolder.PollSeconds)
            {
                _sincePoll = 0;
                Apply(folder.Poll());
            }
        }
        // The note waits while the pause menu is open, so a designer back from the editor still sees it.
        if (_noteLeft > 0 && !GenericPauseMenuController.menuIsOpen)
        {
            _noteLeft -= DeltaTime;
            if (_noteLeft <= 0 || hintText is { Text.Length: > 0 })
            {
                _noteLeft = 0;
                note.Text = "";
            }
        }
    }

    // The designer is back from the editor: the pause menu it was opened from makes way for the
    // level, unless a panel was opened on it since.
    private void BackFromEditor()
    {
        if (GenericPauseMenuController.menuIsOpen && !LevelController.inLevelSelect && !PausingPanel.AnyOpen && !controller.ExtraPanelOpen)
            controller.DoMenuToggle();
    }

    private void Apply(LevelFolderChange? change)
    {
        if (change is null)
            return;
        if (change.ErrorsChanged)
            ShowErrors(logThem: true);
        if (change.Note is { } text)
            GameLog.Info($"level folder: {text}");
        if (change.ListChanged && LevelController.inLevelSelect && controller.shelf is not null)
        {
            // Level select pages between sets: its page shows the new list (and says what a paste
            // added), and an entry chosen from it builds the scene again on it.
            controller.levelOverviewController?.GetComponent<LevelOverview>()?.Refresh();
            return;
        }
        if (change.ListChanged)
        {
            // The numbers moved: the scene is built again on the new list, on the same file if it is still there.
            bool playing = controller.CurrentLevel is not null && LevelController.controlsEnabled && !LevelController.inLevelSelect;
            string file = controller.levels[LevelController.currentLevel].File;
            int at = folder.Levels.FindIndex(l => l.File == file);
            folder.PendingNote = change.Note;
            LevelsChanged.Raise(playing && at >= 0 ? at : null);
            return;
        }
        if (change.Note is { } shown)
            ShowNote(shown);
        foreach (int level in change.Reloaded)
            if (level == LevelController.currentLevel)
                controller.ReloadCurrentLevel();
        if (change.Reloaded.Count > 0 && LevelController.inLevelSelect)
            controller.levelOverviewController?.GetComponent<LevelOverview>()?.Refresh();
    }

    // The note stands where the play layout puts the hint line (whose place it takes), so it
    // never lands on the level's name in a layout that moves that line.
    private void FollowHintLine()
    {
        if (note.Text.Length == 0 || hintText?.GetComponent<RectTransform>() is not { } hint || note.GetComponent<RectTransform>() is not { } rect)
            return;
        if (rect.AnchoredPosition != hint.AnchoredPosition || rect.Size != hint.Size)
        {
            rect.AnchoredPosition = hint.AnchoredPosition;
            rect.Size = hint.Size;
        }
    }

    /// <summary>Puts the error line away until the broken files change.</summary>
    public void DismissProblem() => problemPlate.SetActive(false);

    /// <summary>Shows a line for the player where the notes go (a pasted level refused, say).</summary>
    public void Tell(string text) => ShowNote(text);

    private void ShowNote(string text)
    {
        note.Text = text;
        _noteLeft = NoteSeconds;
    }

    private void ShowErrors(bool logThem)
    {
        var errors = folder.Errors;
        problemPlate.SetActive(errors.Count > 0);
        if (errors.Count == 0)
        {
            problem.Text = "";
            if (logThem)
                GameLog.Info("level folder: every level file loads");
            return;
        }
        if (logThem)
            foreach (var error in errors)
                GameLog.Warning($"level folder: {error.Message}");
        problem.Text = ProblemLine(errors, folder.NameOf);
    }

    /// <summary>
    /// The error line: the first broken file's "name.level:line:col: problem" (the folder is the
    /// one the game was started on), and how many more files are broken.
    /// </summary>
    public static string ProblemLine(IReadOnlyList<LevelFormatException> errors, Func<string, string>? nameOf = null)
    {
        var first = errors[0];
        string more = errors.Count > 1 ? $"  (+{errors.Count - 1} more broken)" : "";
        string line = ControlCharacters.Escape($"{(nameOf ?? Path.GetFileName)(first.File)}:{first.Line}:{first.Column}: {first.Problem}");
        int room = MaxProblemLength - more.Length;
        if (line.Length > room)
            line = line[..(room - 1)] + "…";
        return line + more;
    }

    /// <summary>The pause menu's "edit level": the editor opens on the level in play (or the one the title screen would start).</summary>
    public void EditCurrentLevel()
    {
        string file = controller.levels[LevelController.currentLevel].File;
        if (folder.InPack(file))
        {
            // A level of a pack is read from inside the zip: there is no file of its own to edit.
            // The menu makes way for the note that says so.
            GameLog.Info($"edit level: {file} is in a pack");
            if (GenericPauseMenuController.menuIsOpen)
                controller.DoMenuToggle();
            ShowNote($"{folder.NameOf(file)} is in a pack: a pack's levels are played as they are");
            return;
        }
        if (folder.Errors.Any(e => e.File == file))
        {
            // The editor opens only a file that loads: the menu makes way for the error line.
            GameLog.Info($"edit level: {file} does not load");
            if (GenericPauseMenuController.menuIsOpen)
                controller.DoMenuToggle();
            problemPlate.SetActive(true);
            ShowNote($"{Path.GetFileName(file)} does not load: fix the line below in a text editor");
            return;
        }
        _newLevel = null;
        GameLog.Info($"edit level: {file}");
        EditRequested.Raise(file);
    }

    /// <summary>
    /// The pause menu's "new level": the editor opens on a new level in the player's levels
    /// folder, at the first free "new-level-N.level" there, the name <c>twinreach edit</c> gives a
    /// new level. It is saved there; played from that folder, the game lists it as soon as it is.
    /// </summary>
    public void EditNewLevel()
    {
        if (YourLevels.DataFolder is not { } data)
            return;
        string file = YourLevels.NewLevelPath(YourLevels.FolderIn(data));
        _newLevel = file;
        GameLog.Info($"new level: {file}");
        EditRequested.Raise(file);
    }

    // Back from the editor opened on a new level: where it was saved, when it was.
    private void TellNewLevel()
    {
        if (_newLevel is not { } file)
            return;
        _newLevel = null;
        if (!File.Exists(file))
            return;
        GameLog.Info($"new level saved: {file}");
        ShowNote($"{Path.GetFileName(file)} is saved in your levels");
    }
}
