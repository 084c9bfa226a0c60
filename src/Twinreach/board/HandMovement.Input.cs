using Twinreach.Engine.Maths;
using Twinreach.Flow;
using Twinreach.Input;

namespace Twinreach.Board;

// Move input: the per-frame poll with hold-to-repeat, the on-screen arrows, pause and completion.
public sealed partial class HandMovement
{
    private void AwakeInput()
    {
        inputActions = new HandMovementInputActions();
        if (isLeftHand)
            LeftMove.Subscribe(OnLeftMove);
        else
            RightMove.Subscribe(OnRightMove);
    }

    private void EnableInput()
    {
        inputActions.Enable();
        LevelController.LevelComplete.Subscribe(OnLevelComplete);
        LevelController.PauseToggle.Subscribe(OnPauseToggle);
    }

    private void DisableInput()
    {
        inputActions.Disable();
        LevelController.LevelComplete.Unsubscribe(OnLevelComplete);
        LevelController.PauseToggle.Unsubscribe(OnPauseToggle);
        // Whichever hand this is: a disabled hand takes no more arrow taps.
        LeftMove.Unsubscribe(OnLeftMove);
        RightMove.Unsubscribe(OnRightMove);
    }

    /// <summary>
    /// The hand's movement value this frame; a disabled action (paused, solved, cut) reads (0, 0).
    /// In one-hand mode either hand's keys (or sticks) move the selected hand, and the other hand
    /// reads nothing.
    /// </summary>
    private Vec2 ReadMovement()
    {
        if (!OneHandMode.On)
            return (isLeftHand ? inputActions.Movement.LeftMovement : inputActions.Movement.RightMovement).ReadValue<Vec2>();
        if (OneHandMode.LeftSelected != isLeftHand)
            return Vec2.Zero;
        var value = inputActions.Movement.LeftMovement.ReadValue<Vec2>();
        return value != Vec2.Zero ? value : inputActions.Movement.RightMovement.ReadValue<Vec2>();
    }

    /// <summary>
    /// The single entry for step attempts: a fresh press while a cut arm falls is kept for later
    /// (at fast and instant animation speed), nothing else happens while controls are off, else
    /// the step and its sound.
    /// </summary>
    private void TryMoveHand(Vec2 direction, bool freshPress = true)
    {
        if (level.GetComponent<CutInputBuffer>() is { } buffer && buffer.Keep(this, direction, freshPress))
            return;
        StepNow(direction);
    }

    /// <summary>A step attempt now, as the player asked for it: the level plays it (nothing while controls are off).</summary>
    internal void StepNow(Vec2 direction) => level.PlayMove(isLeftHand, DirOf(direction));

    public void OnLeftMove(Vec2 v) => TryMoveHand(v);

    public void OnRightMove(Vec2 v) => TryMoveHand(v);

    // Repeats made by the direction held now; 0 until its first repeat.
    private int _repeatsThisHold;

    /// <summary>
    /// Every frame: a held direction attempts a step on its first frame, then once the frames since
    /// together last longer than the repeat delay, and after that each time they last longer than
    /// the repeat interval. Both are the player's hold-to-repeat settings, or else the level's
    /// <see cref="tickDuration"/>; with "no repeat" a held direction steps once.
    /// </summary>
    private void PollMovement()
    {
        if (GenericPauseMenuController.menuIsOpen)
        {
            moveTickCounter = 0;
            _repeatsThisHold = 0;
            return;
        }
        currentHeldDirection = GetDirFromV2(ReadMovement());
        if (inDeadzone(currentHeldDirection))
        {
            moveTickCounter = 0;
            _repeatsThisHold = 0;
            return;
        }
        if (moveTickCounter == 0)
            TryMoveHand(currentHeldDirection, freshPress: _repeatsThisHold == 0);
        moveTickCounter += DeltaTime;
        float wait = _repeatsThisHold == 0 ? HoldRepeat.Delay ?? tickDuration : HoldRepeat.Interval ?? tickDuration;
        if (moveTickCounter > wait && !HoldRepeat.Off)
        {
            moveTickCounter = 0;
            _repeatsThisHold++;
        }
    }

    /// <summary>
    /// Turns an input vector into one of the four unit directions or (0, 0). An axis at 0.95 or more
    /// wins outright; otherwise the larger axis wins, rounded to the nearest integer (halves to
    /// even), so a stick must pass half way and two equal components give nothing.
    /// </summary>
    private static Vec2 GetDirFromV2(Vec2 value)
    {
        if (value.X * value.X + value.Y * value.Y < 9.99999944e-11f)
            return Vec2.Zero;
        bool xAtMax = MathF.Abs(value.X) >= 0.95f;
        bool yAtMax = MathF.Abs(value.Y) >= 0.95f;
        if (xAtMax && !yAtMax)
            return new Vec2(Nearest(value.X), 0);
        if (yAtMax && !xAtMax)
            return new Vec2(0, Nearest(value.Y));
        float ax = MathF.Abs(value.X), ay = MathF.Abs(value.Y);
        if (ax > ay)
            return new Vec2(Nearest(value.X), 0);
        if (ax < ay)
            return new Vec2(0, Nearest(value.Y));
        return Vec2.Zero;
    }

    private static float Nearest(float f) => MathF.Round(f, MidpointRounding.ToEven);

    public bool inDeadzone(Vec2 value) => MathF.Abs(value.X) < deadZone && MathF.Abs(value.Y) < deadZone;

    private void OnPauseToggle(bool isPaused)
    {
        if (isPaused)
            inputActions.Disable();
        else
            inputActions.Enable();
    }

    private void OnLevelComplete() => inputActions.Disable();

    protected override void OnDestroy() => inputActions.Dispose();
}
