using Twinreach.Board.Model;

namespace Twinreach.Tools;

/// <summary>What one move did besides carrying a hand one cell, read from its events and the board around it.</summary>
[Flags]
public enum MoveEffect
{
    None = 0,
    /// <summary>A block or a loose hand was pushed.</summary>
    Push = 1,
    /// <summary>A base was pushed, its whole arm with it.</summary>
    BasePush = 2,
    /// <summary>A button went down or came up.</summary>
    Button = 4,
    /// <summary>A door closed over an arm.</summary>
    Cut = 8,
    /// <summary>A door closed over a block and destroyed it.</summary>
    Crush = 16,
    /// <summary>The level restarted (a door closed on a base).</summary>
    Restart = 32,
}

/// <summary>Plays one move on a model and tells what it did (see <see cref="MoveEffect"/>).</summary>
internal sealed class MoveEffects
{
    private readonly BoardModel _model;
    private readonly List<BoardEvent> _events = new();
    private bool[] _pressed = Array.Empty<bool>();

    public MoveEffects(BoardModel model)
    {
        _model = model;
        _model.Events = _events;
    }

    /// <summary>Notes what the move about to be tried starts from.</summary>
    public void Before()
    {
        _events.Clear();
        var pressed = _model.Pressed;
        if (_pressed.Length != pressed.Count)
            _pressed = new bool[pressed.Count];
        for (int i = 0; i < pressed.Count; i++)
            _pressed[i] = pressed[i];
        _leftBase = Base(true);
        _rightBase = Base(false);
    }

    private (int, int) _leftBase, _rightBase;

    private (int, int) Base(bool left)
    {
        var step = _model.Hand(left).Steps[0];
        return (step.X, step.Y);
    }

    /// <summary>What the move tried since <see cref="Before"/> did, once it has settled.</summary>
    public MoveEffect After()
    {
        var effect = MoveEffect.None;
        bool restarted = false;
        foreach (var e in _events)
        {
            switch (e.Kind)
            {
                case BoardEventKind.Pushed:
                    effect |= Base(true) != _leftBase || Base(false) != _rightBase ? MoveEffect.BasePush : MoveEffect.Push;
                    break;
                case BoardEventKind.ButtonToggled or BoardEventKind.DoorMoved:
                    effect |= MoveEffect.Button;
                    break;
                case BoardEventKind.ArmCut:
                    effect |= MoveEffect.Cut;
                    break;
                case BoardEventKind.ForceRestart:
                    restarted = true;
                    effect |= MoveEffect.Restart;
                    break;
                case BoardEventKind.BlockCrushed:
                    effect |= MoveEffect.Crush;
                    break;
            }
        }
        // A move that forced a restart is told by its restart: what it crushed went with it.
        if (restarted)
            effect &= ~MoveEffect.Crush;
        // A button can come up without a sound (a toggle let go): that still changes the position.
        var pressed = _model.Pressed;
        for (int i = 0; i < pressed.Count && i < _pressed.Length; i++)
            if (pressed[i] != _pressed[i])
                effect |= MoveEffect.Button;
        return effect;
    }
}
