using Twinreach.Core;
using Twinreach.Engine.Input;
using Twinreach.Engine.Maths;
using Twinreach.Engine.Scenes;
using Twinreach.Flow;
using Twinreach.Input;

namespace Twinreach.Board;

/// <summary>
/// At fast and instant animation speed, the keys a player presses while a cut arm is still
/// falling (or while the level waits after a cut's restart) are kept, in the order pressed, and
/// played as soon as control comes back, one after the other in the same frame until one of them
/// cuts an arm again. A player who types a solution ahead of the animation so loses no move. At
/// normal speed nothing is kept, as the game always played.
/// </summary>
public sealed class CutInputBuffer : Component
{
    private readonly Queue<(HandMovement? Hand, Vec2 Direction, char Token)> _kept = new();
    private HandMovementInputActions? _actions;
    private Level _level = null!;

    /// <summary>How many inputs wait to be played.</summary>
    public int Count => _kept.Count;

    protected override void Awake() =>
        _level = GetComponent<Level>() ?? throw new InvalidOperationException("A CutInputBuffer needs a Level on its object.");

    protected override void OnEnable()
    {
        _actions = new HandMovementInputActions();
        _actions.Enable();
        _actions.GameControl.UndoMove.performed += OnUndo;
        _actions.GameControl.RedoMove.performed += OnRedo;
        _actions.GameControl.RestartLevel.performed += OnRestart;
    }

    protected override void OnDisable()
    {
        if (_actions is not { } actions)
            return;
        actions.GameControl.UndoMove.performed -= OnUndo;
        actions.GameControl.RedoMove.performed -= OnRedo;
        actions.GameControl.RestartLevel.performed -= OnRestart;
        actions.Disable();
        actions.Dispose();
        _actions = null;
    }

    /// <summary>Whether an arm is falling or the level waits after a cut: the time keys would be lost.</summary>
    public bool CutUnderWay => _level.handLeft.IsCutting || _level.handRight.IsCutting || _level.AwaitsControlsAfterCut;

    private bool Keeping => AnimationSpeed.KeepsKeysDuringCuts && (CutUnderWay || _kept.Count > 0);

    /// <summary>
    /// Called with every step attempt of a hand. True when the attempt is the buffer's: a fresh
    /// press kept for later, or a held key's repeat while keys are kept (dropped, as repeats are
    /// while control is off). False when the hand should step as usual.
    /// </summary>
    internal bool Keep(HandMovement hand, Vec2 direction, bool freshPress)
    {
        if (!Keeping || GenericPauseMenuController.menuIsOpen)
            return false;
        if (freshPress)
            _kept.Enqueue((hand, direction, ' '));
        return true;
    }

    // The stack refuses undo, redo and restart while an arm falls; they are kept here instead.
    private void OnUndo(InputAction.CallbackContext context) => KeepControl('u');

    private void OnRedo(InputAction.CallbackContext context) => KeepControl('y');

    private void OnRestart(InputAction.CallbackContext context) => KeepControl('r');

    private void KeepControl(char token)
    {
        if (AnimationSpeed.KeepsKeysDuringCuts && CutUnderWay && !LevelController.controlsEnabled && !GenericPauseMenuController.menuIsOpen)
            _kept.Enqueue((null, Vec2.Zero, token));
    }

    protected override void Update()
    {
        while (_kept.Count > 0 && LevelController.controlsEnabled && !CutUnderWay && !GenericPauseMenuController.menuIsOpen)
        {
            var (hand, direction, token) = _kept.Dequeue();
            var stack = GetComponent<StepStack>();
            switch (token)
            {
                case 'u': stack?.GoBackOneSnapshot(); break;
                case 'y': stack?.RedoMove(); break;
                case 'r': stack?.RestartLevel(); break;
                default: hand?.StepNow(direction); break;
            }
        }
        // Play has ended (the handshake): nothing kept carries over.
        if (!LevelController.controlsEnabled && !CutUnderWay)
            _kept.Clear();
    }
}
