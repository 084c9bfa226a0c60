using Twinreach.Engine.Input;

namespace Twinreach.Tests.Engine.Input;

/// <summary>
/// A fresh input system made current for one test, with no binding overrides; the previous system
/// comes back and the overrides are cleared when the test ends. Frames advance a fake game clock.
/// </summary>
internal sealed class InputRig : IDisposable
{
    public const double FrameSeconds = 1.0 / 60;

    private readonly InputSystem _previous = InputSystem.Current;

    public InputRig()
    {
        InputSystem.Current = System;
        InputBindingOverrides.Clear();
    }

    public InputSystem System { get; } = new();

    public double Time { get; private set; } = 1;

    public KeyboardDevice Keys => System.Keyboard;

    public void Dispose()
    {
        InputSystem.Current = _previous;
        InputBindingOverrides.Clear();
    }

    /// <summary>A new copy of the game's action set, disabled.</summary>
    public InputActionAsset GameActions() => InputActionAsset.FromJson(Twinreach.Input.HandMovementInputActions.Description, System);

    /// <summary>A set named "Test" with one map "Map" holding the given action objects (JSON text).</summary>
    public InputActionAsset Actions(params string[] actions) => InputActionAsset.FromJson(SetJson(actions), System);

    public static string SetJson(params string[] actions) =>
        $$"""{ "name": "Test", "maps": [ { "name": "Map", "actions": [ {{string.Join(",", actions)}} ] } ] }""";

    /// <summary>One frame: the clock moves on and the system updates.</summary>
    public void Frame(double seconds = FrameSeconds)
    {
        Time += seconds;
        System.Update(Time);
    }

    public void Key(Key key, bool down)
    {
        Keys.Set(key, down);
        Frame();
    }
}
