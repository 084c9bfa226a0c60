using Twinreach.Engine.Scenes;

namespace Twinreach.Board;

/// <summary>
/// The buttons and doors of a level, as its model presses and releases them: one evaluation pass
/// over every button in array order runs after every move, undo, redo and restart and when a cut
/// arm has fallen away, and nothing else presses or releases a button. The level shows each pass:
/// the doors on the button layer, each button's pressed flag in <see cref="levelButtons"/> (a view of the model).
/// </summary>
public sealed class ButtonListener : Component
{
    public LevelButton[] levelButtons = Array.Empty<LevelButton>();
    public Level level = null!;

    protected override void Awake() =>
        level = GetComponent<Level>() ?? throw new InvalidOperationException("A ButtonListener needs a Level on its object.");
}
