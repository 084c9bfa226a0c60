using Twinreach.Board;
using Twinreach.Board.Model;
using Twinreach.Engine.Maths;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.UI;
using Twinreach.Flow;

namespace Twinreach.Presentation;

/// <summary>
/// Captions for the sounds that tell the player something: a line in the HUD that says what was
/// just heard, with the wiring mark of the door or button it came from, so a player who cannot
/// hear (or has the effects off) still learns of a refused move, a door closing away from where
/// they look, a button pressed or let go, a cut arm and a forced restart. A caption stays for
/// <see cref="ShowSeconds"/> of game time; captions of the same moment share the line. The
/// sounds that only repeat what the board plainly shows (a step, a push, an undo, the slides
/// between screens) get none.
/// </summary>
public sealed class SoundCaptions : Component
{
    public const float ShowSeconds = 2.5f;
    public const string Refused = "✕ blocked: that hand cannot go there";
    public const string ArmCutText = "✂ arm cut: it falls away";
    public const string ForcedRestart = "⟲ the level restarted itself";
    public const string BlockCrushed = "a door crushed a block";

    public LevelController controller = null!;
    public Label label = null!;
    private readonly List<string> _shown = new();
    private double _shownAt = double.NegativeInfinity;
    private Level? _watched;
    private bool[] _doorOpen = Array.Empty<bool>();
    private bool[] _pressed = Array.Empty<bool>();
    private CellCoord[] _doorCells = Array.Empty<CellCoord>();

    /// <summary>What the line says now.</summary>
    public string Text => label.Text;

    protected override void OnDestroy() => Watch(null);

    /// <summary>From now on the captions follow what <paramref name="level"/> plays.</summary>
    public void Watch(Level? level)
    {
        if (!Level.Follow(ref _watched, level, OnPlayed))
            return;
        _doorCells = level?.buttonListener.levelButtons.SelectMany(b => b.ButtonActionPositions).Distinct().ToArray() ?? Array.Empty<CellCoord>();
        _doorOpen = new bool[_doorCells.Length];
        _pressed = new bool[level?.buttonListener.levelButtons.Length ?? 0];
    }

    // What the level played, in order: the sounds it asked for, a refused step, a cut, a forced restart.
    private void OnPlayed(char input, IReadOnlyList<BoardEvent> outcome)
    {
        // Heard only while the captions are on screen, as the sounds themselves are.
        if (!IsActiveAndEnabled)
            return;
        foreach (var e in outcome)
        {
            switch (e.Kind)
            {
                case BoardEventKind.Refused:
                    Show(Refused);
                    break;
                case BoardEventKind.PlaySFX when e.Sound == BoardSound.doorOpen:
                    CaptionDoors();
                    break;
                case BoardEventKind.PlaySFX when e.Sound == BoardSound.buttomPress:
                    CaptionButtons();
                    break;
                // A falling arm's segments make this sound too; only a block a door destroys is news.
                case BoardEventKind.PlaySFX when e.Sound == BoardSound.armDisappear && _watched is { } level
                                                 && !level.handLeft.IsCutting && !level.handRight.IsCutting
                                                 && !_shown.Contains(ArmCutText):
                    Show(BlockCrushed);
                    break;
                case BoardEventKind.ArmCut when !_shown.Contains(ArmCutText):
                    Show(ArmCutText);
                    break;
                case BoardEventKind.ForceRestart:
                    Show(ForcedRestart);
                    break;
            }
        }
    }

    private void Show(string caption)
    {
        if (Scene.Clock.Time - _shownAt > 0.05)
            _shown.Clear();
        if (_shown.Contains(caption))
            return;
        _shown.Add(caption);
        _shownAt = Scene.Clock.Time;
        label.Text = string.Join("  ·  ", _shown);
        Scene.MarkDirty();
    }

    private int MarkOf(CellCoord cell) =>
        _watched?.GetComponent<BoardView>() is { } view && Array.Find(view.Doors, d => d.Cell == cell) is { Mark: > 0 } door ? door.Mark : 0;

    // The door sound is raised as the door's tile changes, so the doors that differ from the last
    // look are the ones heard.
    private void CaptionDoors()
    {
        if (_watched is not { } level || TilePool.i is not { } pool)
            return;
        for (int i = 0; i < _doorCells.Length; i++)
        {
            bool open = level.buttonTilemap.GetTile(_doorCells[i])?.Name == pool.doorOpen.Name;
            if (open == _doorOpen[i])
                continue;
            _doorOpen[i] = open;
            int mark = MarkOf(_doorCells[i]);
            Show((mark > 0 ? $"door {mark}" : "a door") + (open ? " opened" : " closed"));
        }
    }

    private void CaptionButtons()
    {
        if (_watched is not { } level)
            return;
        var buttons = level.buttonListener.levelButtons;
        for (int i = 0; i < buttons.Length && i < _pressed.Length; i++)
        {
            bool pressed = buttons[i].isPressed;
            if (pressed == _pressed[i])
                continue;
            _pressed[i] = pressed;
            var marks = buttons[i].ButtonActionPositions.Select(MarkOf).Where(m => m > 0).Distinct().Order().ToArray();
            string which = marks.Length > 0 ? $"button {string.Join(",", marks)}" : "a button";
            Show(which + (pressed ? " pressed" : " let go"));
        }
    }

    // Each frame the doors and buttons are looked at again, so changes without a sound (an undo,
    // a restart) are not captioned later as if they had just been heard.
    protected override void Update()
    {
        var level = controller.CurrentLevel;
        Watch(level);
        if (level is not null && TilePool.i is { } pool)
        {
            for (int i = 0; i < _doorCells.Length; i++)
                _doorOpen[i] = level.buttonTilemap.GetTile(_doorCells[i])?.Name == pool.doorOpen.Name;
            var buttons = level.buttonListener.levelButtons;
            for (int i = 0; i < buttons.Length && i < _pressed.Length; i++)
                _pressed[i] = buttons[i].isPressed;
        }
        if (_shown.Count > 0 && Scene.Clock.Time - _shownAt > ShowSeconds)
        {
            _shown.Clear();
            label.Text = "";
            Scene.MarkDirty();
        }
    }
}
