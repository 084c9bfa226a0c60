/*
 * Pins down the order in which action notifications reach their handlers and what a handler may do
 * while one is being delivered, such as swapping subscriptions, disabling a map or building
 * another set. Handlers are attached first, then the set is enabled, a device is changed through
 * the rig and a frame delivers the notifications. Started and Performed for a press come in the
 * same frame, which is what lets a change made during the first show up in the second. The last
 * test measures that updates allocate no memory.
 */
using Twinreach.Engine.Input;

namespace Twinreach.Tests.Engine.Input;

public sealed class NotificationTests : IDisposable
{
    private readonly InputRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Notifications_come_action_by_action_in_set_order_and_sets_in_the_order_they_were_enabled()
    {
        using var later = _rig.GameActions();
        using var first = _rig.Actions("""{ "name": "Jump", "type": "Button", "bindings": [ { "path": "<Keyboard>/space" } ] }""");
        var log = new List<string>();
        // The set named later is created and subscribed first but enabled last, so the expected
        // order can come only from the enabling order.
        foreach (var set in new[] { later, first })
            foreach (var action in set)
                action.performed += ctx => log.Add($"{ctx.action.actionMap.asset.Name}/{ctx.action.name}");
        first.Enable();
        later.Enable();

        _rig.Key(Key.Space, true);

        Assert.Equal(new[]
        {
            "Test/Jump",
            "HandMovementInputActions/Spacebar",
            "HandMovementInputActions/Accept",
            "HandMovementInputActions/Keyboard",
            "HandMovementInputActions/New action",
        }, log);
    }

    /// <summary>The shape of a generated per-map callback registration: one object, three notifications per action.</summary>
    private sealed class Callbacks(string label, List<string> log)
    {
        public void OnAccept(InputAction.CallbackContext ctx) => log.Add($"{label} Accept {ctx.phase}");

        public void OnCancel(InputAction.CallbackContext ctx) => log.Add($"{label} Cancel {ctx.phase}");
    }

    /// <summary>
    /// Keeps at most one Callbacks instance subscribed to the two actions. Each call to
    /// SetCallbacks takes the previous instance off before adding the new one, and null just takes
    /// it off.
    /// </summary>
    private sealed class CallbackRegistration(InputAction accept, InputAction cancel)
    {
        /// <summary>
        /// The instance whose methods are subscribed now, or null when there is none; it is what
        /// the next call has to remove.
        /// </summary>
        private Callbacks? _current;

        public void SetCallbacks(Callbacks? instance)
        {
            if (_current is not null)
            {
                // Each use of _current.OnAccept makes a new delegate, but the removal still finds
                // the old one because delegates with the same target and method are equal.
                accept.started -= _current.OnAccept;
                accept.performed -= _current.OnAccept;
                accept.canceled -= _current.OnAccept;
                cancel.started -= _current.OnCancel;
                cancel.performed -= _current.OnCancel;
                cancel.canceled -= _current.OnCancel;
            }
            // Stored before the null check, so that a null call also forgets the old instance.
            _current = instance;
            if (instance is null)
                return;
            accept.started += instance.OnAccept;
            accept.performed += instance.OnAccept;
            accept.canceled += instance.OnAccept;
            cancel.started += instance.OnCancel;
            cancel.performed += instance.OnCancel;
            cancel.canceled += instance.OnCancel;
        }
    }

    [Fact]
    public void Setting_callbacks_twice_keeps_one_subscription_and_none_removes_them()
    {
        using var set = _rig.GameActions();
        var log = new List<string>();
        var registration = new CallbackRegistration(set.FindAction("Accept", true)!, set.FindAction("Cancel", true)!);
        var callbacks = new Callbacks("A", log);
        registration.SetCallbacks(callbacks);
        // The second call removes the three subscriptions per action and adds them again. Without
        // the removal, one press and release of Enter would log six lines instead of three.
        registration.SetCallbacks(callbacks);
        set.Enable();

        _rig.Key(Key.Enter, true);
        _rig.Key(Key.Enter, false);
        Assert.Equal(new[] { "A Accept Started", "A Accept Performed", "A Accept Canceled" }, log);

        registration.SetCallbacks(null);
        _rig.Key(Key.Escape, true);
        Assert.Equal(3, log.Count);
    }

    [Fact]
    public void Switching_callbacks_from_inside_a_notification_takes_effect_from_the_next_notification()
    {
        using var set = _rig.GameActions();
        var log = new List<string>();
        var accept = set.FindAction("Accept", true)!;
        var registration = new CallbackRegistration(accept, set.FindAction("Cancel", true)!);
        var first = new Callbacks("A", log);
        var second = new Callbacks("B", log);
        registration.SetCallbacks(first);
        // Subscribed after A's own handler, so A logs Started before the switch. The switch then
        // moves the performed subscription to B in time for the same press, while B's new started
        // handler is not called for the Started already being delivered.
        accept.started += _ => registration.SetCallbacks(second);
        set.Enable();

        var pad = _rig.System.AddGamepad("Pad");
        pad.SetButton(GamepadButton.South, true);
        // Both buttons go down before one frame, so Cancel is notified after the switch made
        // during Accept and reports to B from its first phase.
        pad.SetButton(GamepadButton.East, true);
        _rig.Frame();

        Assert.Equal(new[] { "A Accept Started", "B Accept Performed", "B Cancel Started", "B Cancel Performed" }, log);
    }

    [Fact]
    public void A_handler_removed_before_its_turn_is_skipped_and_one_added_is_called_from_the_next_notification()
    {
        using var set = _rig.GameActions();
        var accept = set.FindAction("Accept", true)!;
        var log = new List<string>();
        void Late(InputAction.CallbackContext ctx) => log.Add($"late {ctx.phase}");
        void Doomed(InputAction.CallbackContext ctx) => log.Add("doomed");
        accept.started += ctx =>
        {
            log.Add("first");
            // Doomed is next in line for the Started being delivered, yet the removal takes effect
            // at once and it is not called.
            accept.started -= Doomed;
            accept.performed += Late;
            // Added during Started, so Late misses that notification. Its performed subscription
            // from the line before is in time, because Performed is a separate, later
            // notification.
            accept.started += Late;
        };
        accept.started += Doomed;
        set.Enable();

        _rig.Key(Key.Enter, true);

        Assert.Equal(new[] { "first", "late Performed" }, log);
    }

    [Fact]
    public void A_handler_that_disables_the_map_ends_its_actions_notifications_for_the_update()
    {
        using var set = _rig.GameActions();
        var control = set.FindActionMap("GameControl", true)!;
        var undo = set.FindAction("UndoMove", true)!;
        var log = new ActionLog().Watch(undo).Watch(set.FindAction("Cancel", true)!).Watch(set.FindAction("Gamepad", true)!);
        // The log was attached to UndoMove first, so it records Started before the map goes off.
        // UndoMove's Performed and the whole of Cancel are then dropped, while Gamepad still
        // reports in the same update.
        undo.started += _ => control.Disable();
        set.Enable();
        var pad = _rig.System.AddGamepad("Pad");

        pad.SetButton(GamepadButton.East, true);
        _rig.Frame();

        Assert.Equal(new[] { "UndoMove Started", "Gamepad Started", "Gamepad Performed" }, log.Take());
        Assert.Equal(InputActionPhase.Disabled, undo.phase);
        Assert.False(control.enabled);
    }

    [Fact]
    public void A_set_built_and_enabled_inside_a_notification_is_first_evaluated_at_the_next_update()
    {
        using var set = _rig.GameActions();
        InputActionAsset? late = null;
        var lateLog = new ActionLog();
        // Building and enabling a set during delivery must not disturb the update in progress. The
        // new set joins in at the next one, where its initial state check finds W held.
        set.FindAction("Accept", true)!.performed += _ =>
        {
            late = _rig.GameActions();
            lateLog.Watch(late.FindAction("Left Up", true)!);
            late.Enable();
        };
        set.Enable();
        // W gets no frame of its own, so it is already down in the very update that creates the
        // late set.
        _rig.Keys.Set(Key.W, true);

        _rig.Key(Key.Enter, true);
        Assert.Empty(lateLog.Take());

        _rig.Frame();
        Assert.Equal(new[] { "Left Up Started", "Left Up Performed" }, lateLog.Take());
        // The set was made inside the handler, so no using covers it and it has to be disposed by
        // hand.
        late!.Dispose();
    }

    [Fact]
    public void Updating_from_inside_a_notification_is_refused()
    {
        using var set = _rig.GameActions();
        Exception? caught = null;
        // The exception is caught inside the handler, so the test does not depend on what the
        // system does with one that escapes from a handler.
        set.FindAction("Accept", true)!.performed += _ => caught = Record.Exception(() => _rig.System.Update(_rig.Time));
        set.Enable();

        _rig.Key(Key.Enter, true);

        Assert.IsType<InvalidOperationException>(caught);
    }

    [Fact]
    public void A_disposed_set_stops_reporting_and_cannot_be_enabled_again()
    {
        var set = _rig.GameActions();
        var log = new ActionLog().WatchAll(set);
        set.Enable();
        // Disposed while still enabled: this alone must turn the set off and silence it, with no
        // call to Disable.
        set.Dispose();

        _rig.Key(Key.Space, true);

        Assert.Empty(log.Take());
        Assert.False(set.enabled);
        Assert.Throws<ObjectDisposedException>(set.Enable);
    }

    [Fact]
    public void An_update_with_nothing_changing_allocates_nothing_and_nor_does_pressing_and_releasing()
    {
        using var set = _rig.GameActions();
        int notifications = 0;
        foreach (var action in set)
        {
            // The lambdas are created once, before measuring, and only raise a captured counter,
            // so calling them adds no allocation to the figures.
            action.started += _ => notifications++;
            action.performed += _ => notifications++;
            action.canceled += _ => notifications++;
        }
        var pad = _rig.System.AddGamepad("Pad");
        // The stick and D stay held during the whole test, so the idle updates run with actuated
        // controls and not just with devices at rest.
        pad.LeftStick = new Twinreach.Engine.Maths.Vec2(0.3f, 0.9f);
        _rig.Keys.Set(Key.D, true);
        set.Enable();
        // Ten warm-up toggles let one-time allocations happen before the count. The last has i =
        // 9, which is odd, so Space and East are up when the idle frames begin.
        for (int i = 0; i < 10; i++)
            Toggle(i);

        // The counter covers this thread alone, so tests running in parallel on other threads do
        // not affect it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
            _rig.Frame();
        long idle = GC.GetAllocatedBytesForCurrentThread() - before;

        int notificationsBefore = notifications;
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
            Toggle(i);
        long busy = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, idle);
        Assert.Equal(0, busy);
        // Proves the busy loop really reported something, since zero bytes would mean little
        // without notifications. 200 toggles are 100 presses and 100 releases, and at least 800
        // notifications, four per toggle on average, are required.
        Assert.True(notifications - notificationsBefore >= 200 * 4, $"only {notifications - notificationsBefore} notifications");

        void Toggle(int i)
        {
            bool down = i % 2 == 0;
            _rig.Keys.Set(Key.Space, down);
            pad.SetButton(GamepadButton.East, down);
            _rig.System.Mouse.Position = new Twinreach.Engine.Maths.Vec2(i, i);
            _rig.Frame();
        }
    }
}
