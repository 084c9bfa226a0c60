namespace Twinreach.Engine.Input;

/// <summary>
/// The devices and the actions that read them. The host writes device states (keys, buttons,
/// sticks, touches) as it learns them and calls <see cref="Update"/> once per frame; every enabled
/// action is evaluated there and delivers its notifications there, never from a device setter.
/// Everything runs on the thread that calls <see cref="Update"/>.
/// </summary>
public sealed class InputSystem
{

    private readonly List<InputDevice> _devices = new();
    private readonly List<GamepadDevice> _gamepads = new();
    private readonly List<InputActionAsset> _activeSets = new();
    private readonly List<RebindingOperation> _rebindings = new();
    private bool _updating;

    // Counts every change that can alter what an evaluation delivers: a control's reading, a device
    // coming or going, an action enabled or disabled. An update that finds it where the last full
    // evaluation began (and the binding overrides unchanged) has nothing new to evaluate: each
    // action already stands where the same readings leave it, so evaluating it again would deliver
    // nothing. Most updates are such, and the game keeps a few hundred actions enabled.
    private long _changes;
    private long _changesAtLastEvaluation = -1;
    private int _overridesAtLastEvaluation;

    public InputSystem()
    {
        Keyboard = new KeyboardDevice();
        Mouse = new MouseDevice();
        Pen = new PenDevice();
        Touchscreen = new TouchscreenDevice();
        List(Keyboard);
        List(Mouse);
        List(Pen);
        List(Touchscreen);
        OnScreen = new VirtualControls(this);
    }

    /// <summary>
    /// The system the game reads, the current <see cref="GameSession"/>'s; action sets are built
    /// against it unless told otherwise. Tests swap in a fresh one. Each session has its own, so a
    /// headless game never sees the player's keys.
    /// </summary>
    public static InputSystem Current
    {
        get => GameSession.Current.Input;
        set => GameSession.Current.Input = value;
    }

    public KeyboardDevice Keyboard { get; }

    public MouseDevice Mouse { get; }

    public PenDevice Pen { get; }

    public TouchscreenDevice Touchscreen { get; }

    /// <summary>The gamepads plugged in, in the order they came.</summary>
    public IReadOnlyList<GamepadDevice> Gamepads => _gamepads;

    /// <summary>Every connected device, on-screen ones included.</summary>
    public IReadOnlyList<InputDevice> Devices => _devices;

    /// <summary>Where on-screen controls write their values.</summary>
    public VirtualControls OnScreen { get; }

    /// <summary>The game time given to the latest <see cref="Update"/>, in seconds.</summary>
    public double Time { get; private set; }

    /// <summary>Changes whenever a device comes or goes, so actions know to resolve their bindings again.</summary>
    internal int DeviceVersion { get; private set; }

    /// <summary>Plugs in a gamepad; bindings to "&lt;Gamepad&gt;" take it from the next update.</summary>
    public GamepadDevice AddGamepad(string displayName)
    {
        ArgumentNullException.ThrowIfNull(displayName);
        var pad = new GamepadDevice(displayName);
        _gamepads.Add(pad);
        AddDevice(pad);
        return pad;
    }

    /// <summary>
    /// Unplugs <paramref name="pad"/>. From then on it reads rest, so whatever it held ends at the
    /// next update (a direction held while the pad is pulled does not keep the hand moving).
    /// Unplugging a pad that is not plugged in does nothing.
    /// </summary>
    public void RemoveGamepad(GamepadDevice pad)
    {
        ArgumentNullException.ThrowIfNull(pad);
        if (!_gamepads.Remove(pad))
            return;
        _devices.Remove(pad);
        pad.IsConnected = false;
        pad.Owner = null;
        DeviceVersion++;
        _changes++;
    }

    /// <summary>
    /// Evaluates every enabled action once, action by action in the order of its set, delivering
    /// each notification to completion before the next. Sets go in the order they were enabled; a
    /// set found wholly disabled at an update leaves the list and, enabled again, joins at the end. It
    /// then advances the running interactive rebindings. Each queued on-screen write gets its own
    /// round of this, in order.
    /// <para>
    /// Changes made by a notification handler are safe: enabling or disabling actions, building or
    /// disposing sets, subscribing or unsubscribing. A set that joins the list during an
    /// update is first evaluated at the next one; an action disabled during an update is not
    /// evaluated again in it.
    /// </para>
    /// </summary>
    /// <param name="gameTimeSeconds">The game clock, in seconds; rebinding waits are measured with it.</param>
    public void Update(double gameTimeSeconds)
    {
        if (_updating)
            throw new InvalidOperationException("InputSystem.Update was called from inside an input notification.");
        _updating = true;
        try
        {
            Time = gameTimeSeconds;
            DropInactiveSets();
            int writes = OnScreen.PendingCount;
            if (writes == 0)
            {
                if (_changes == _changesAtLastEvaluation && InputBindingOverrides.Version == _overridesAtLastEvaluation)
                    AdvanceRebindings(gameTimeSeconds);
                else
                    Evaluate(gameTimeSeconds);
                return;
            }
            for (int i = 0; i < writes; i++)
            {
                OnScreen.Apply(i);
                Evaluate(gameTimeSeconds);
            }
            OnScreen.RemoveApplied(writes);
        }
        finally
        {
            _updating = false;
        }
    }

    /// <summary>Every key, button, stick, trigger and touch back to rest (the window lost focus); queued on-screen writes are dropped.</summary>
    public void ReleaseAll()
    {
        foreach (var device in _devices)
            device.ReleaseAll();
        OnScreen.ReleaseAll();
    }

    internal void AddDevice(InputDevice device)
    {
        List(device);
        DeviceVersion++;
    }

    private void List(InputDevice device)
    {
        _devices.Add(device);
        device.Owner = this;
        _changes++;
    }

    /// <summary>A control of a listed device reads something new.</summary>
    internal void DeviceStateChanged() => _changes++;

    /// <summary>An action of a set this system reads was enabled or disabled.</summary>
    internal void ActionEnabledChanged() => _changes++;

    /// <summary>Called when a set gets its first enabled action; it stays listed until the next update finds it with none.</summary>
    internal void Activate(InputActionAsset set)
    {
        if (set.IsListed)
            return;
        set.IsListed = true;
        _activeSets.Add(set);
    }

    internal void StartRebinding(RebindingOperation operation) => _rebindings.Add(operation);

    private void Evaluate(double time)
    {
        // Taken before the round: a change made by a handler during it counts for the next update.
        _changesAtLastEvaluation = _changes;
        _overridesAtLastEvaluation = InputBindingOverrides.Version;
        // Counts are taken first: sets and rebindings added by a handler wait for the next round.
        int sets = _activeSets.Count;
        for (int i = 0; i < sets; i++)
            _activeSets[i].Evaluate(time);
        AdvanceRebindings(time);
    }

    // Rebindings wait on the game clock, so they advance at every update, changed or not.
    private void AdvanceRebindings(double time)
    {
        int rebindings = _rebindings.Count;
        for (int i = 0; i < rebindings; i++)
            _rebindings[i].Advance(this, time);
        _rebindings.RemoveAll(static op => !op.IsListening);
    }

    private void DropInactiveSets()
    {
        // Dropping sets with nothing enabled lets the game forget copies it no longer uses.
        for (int i = _activeSets.Count - 1; i >= 0; i--)
        {
            if (_activeSets[i].EnabledActionCount > 0)
                continue;
            _activeSets[i].IsListed = false;
            _activeSets.RemoveAt(i);
        }
    }
}
