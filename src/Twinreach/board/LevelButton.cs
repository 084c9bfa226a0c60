using Twinreach.Engine.Maths;

namespace Twinreach.Board;

/// <summary>
/// One floor button of a level: its cell, the door cells it drives, and whether something stood
/// on it at the last pass, as the level's model holds it (a copy keeps the flag it had).
/// </summary>
public sealed class LevelButton(CellCoord buttonPosition, CellCoord[] buttonActionPositions, bool isPressed)
{
    private readonly bool _pressed = isPressed;
    private Model.BoardModel? _model;
    private int _index;

    public CellCoord ButtonPosition { get; } = buttonPosition;
    public CellCoord[] ButtonActionPositions { get; } = buttonActionPositions;

    /// <summary>Whether something stood on the button at the last pass.</summary>
    public bool isPressed => _model is { } model ? model.Pressed[_index] : _pressed;

    /// <summary>From now on the flag is the model's own, for its button <paramref name="index"/>.</summary>
    internal LevelButton Of(Model.BoardModel model, int index)
    {
        _model = model;
        _index = index;
        return this;
    }

    public LevelButton Copy() => new(ButtonPosition, ButtonActionPositions, isPressed);
}
