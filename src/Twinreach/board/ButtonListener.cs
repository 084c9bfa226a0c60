using Twinreach.Engine.Scenes;

namespace Twinreach.Board;

/// <summary>
/// The buttons and doors of a level, as its model presses and releases them: one evaluation pass
/// over every button in array order runs after every move, undo, redo and restart and when a cut
/// arm has fallen away, and nothing else presses or releases a button. The level shows each pass:
/// the doors on the button layer, each button's pressed flag in <see cref="levelButtons"/>.
/// </summary>
public sealed class ButtonListener : Component
{
    public LevelButton[] levelButtons = Array.Empty<LevelButton>();
    public Level level = null!;

    protected override void Awake() =>
        level = GetComponent<Level>() ?? throw new InvalidOperationException("A ButtonListener needs a Level on its object.");

    /// <summary>
    /// Presses and releases every button as the board now stands, and shows what the pass did:
    /// each button sees the board as the buttons before it in the same pass left it, and a cut or a
    /// restart raised by a door runs before the pass goes on. Ends with <see cref="HandMovement.CheckForButton"/>.
    /// </summary>
    public void UpdateButtonStates()
    {
        level.BeginAction();
        level.model.PassButtons();
        level.Present();
    }
}
