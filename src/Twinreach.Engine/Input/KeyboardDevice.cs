namespace Twinreach.Engine.Input;

/// <summary>
/// The keyboard: one button control per <see cref="Key"/> ("&lt;Keyboard&gt;/w",
/// "&lt;Keyboard&gt;/upArrow", "&lt;Keyboard&gt;/space") and "&lt;Keyboard&gt;/anyKey", pressed while
/// any key is down.
/// </summary>
public sealed class KeyboardDevice : InputDevice
{
    private static readonly Key[] s_keys = Enum.GetValues<Key>();

    private readonly bool[] _down = new bool[s_keys.Length];
    private int _downCount;

    internal KeyboardDevice(string name = "Keyboard") : base("Keyboard", name)
    {
        Add(InputControl.Button(this, "anyKey", "Any Key", () => _downCount > 0, null).Synthetic());
        foreach (var key in s_keys)
        {
            if (key == Key.None)
                continue;
            Add(InputControl.Button(this, KeyNames.ControlName(key), KeyNames.DisplayName(key), () => _down[(int)key], down => Set(key, down)));
        }
    }

    public bool IsDown(Key key) => _down[(int)key];

    public void Set(Key key, bool down)
    {
        if (_down[(int)key] == down)
            return;
        _down[(int)key] = down;
        // Key.None is stored like any key (old callers may set it) but is no key the player pressed.
        if (key != Key.None)
            _downCount += down ? 1 : -1;
        StateChanged();
    }

    public override void ReleaseAll()
    {
        Array.Clear(_down);
        _downCount = 0;
        StateChanged();
    }
}
