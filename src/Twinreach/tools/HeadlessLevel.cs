using Twinreach.Board;
using Twinreach.Content;
using Twinreach.Engine.Scenes;
using Twinreach.Flow;

namespace Twinreach.Tools;

/// <summary>
/// One level played without a window: its own scene with a tile pool and a fresh copy of the
/// level, run frame by frame on the game clock. The replay, the tests and the benchmarks use it.
/// Dispose it to take the level's subscriptions off the static events.
/// </summary>
public sealed class HeadlessLevel : IDisposable
{
    /// <summary>The frame length of play: 60 frames a second.</summary>
    public const float FrameSeconds = 1f / 60f;

    public HeadlessLevel(LevelData data, bool withLabels = true)
    {
        Data = data;
        LevelController.ResetStatics();
        SaveLoadData.ResetStatics();
        GenericPauseMenuController.menuIsOpen = false;
        Scene = new Scene();
        Scene.Build(() =>
        {
            Scene.CreateObject("Tile pool").AddComponent(TilePool.WithDefaultKinds());
            return 0;
        });
        LevelObject = Scene.Instantiate(new LevelTemplate(data) { WithLabels = withLabels }, null);
        Level = LevelObject.GetComponent<Level>()!;
    }

    public LevelData Data { get; }
    public Scene Scene { get; }
    public SceneObject LevelObject { get; }
    public Level Level { get; }
    public StepStack StepStack => LevelObject.GetComponent<StepStack>()!;
    public HandMovement Left => Level.handLeft;
    public HandMovement Right => Level.handRight;

    /// <summary>Runs the first frame, in which both hands place themselves, then enables control as a level start does.</summary>
    public HeadlessLevel Start()
    {
        Frame();
        LevelController.controlsEnabled = true;
        return this;
    }

    public void Frame() => Scene.Tick(FrameSeconds);

    /// <summary>Runs frames covering <paramref name="seconds"/> of game time.</summary>
    public void Advance(float seconds)
    {
        int frames = (int)MathF.Round(seconds / FrameSeconds);
        for (int i = 0; i < frames; i++)
            Frame();
    }

    /// <summary>One move request for a hand, as one on-screen arrow tap gives it.</summary>
    public void Tap(bool leftHand, Engine.Maths.Vec2 direction)
    {
        if (leftHand)
            HandMovement.LeftMove.Raise(direction);
        else
            HandMovement.RightMove.Raise(direction);
    }

    public void Dispose()
    {
        Scene.Dispose();
        LevelController.ResetStatics();
    }
}
