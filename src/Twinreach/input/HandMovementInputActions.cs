/*
 * Turns the embedded JSON description into typed access to the game's input, so that other
 * components write Movement.LeftMovement instead of looking names up. The description text is read
 * once and shared, while the constructor parses it into an asset of its own and stores the
 * references it finds there. The small view structs hand those references out map by map, and
 * their SetCallbacks methods tie a listener interface to the actions' events, remembering the
 * listener in the wrapper. An owner builds the wrapper, enables it while it wants input, disables
 * it, and disposes it at the end, as ArrowsAutoShow does; BoundKeysLabel never enables its copy,
 * since it just reads the asset.
 */
using Twinreach.Engine.Input;

namespace Twinreach.Input;

// The game's action set, one wrapper per listener. The maps, actions and their order come from
// the embedded description HandMovementInputActions.json; every reference is looked up by name
// when the wrapper is built, and a name the description lacks fails construction.

/// <summary>
/// One component's own copy of the game's input actions: a fresh, independent action set built
/// from the embedded description, with a reference to every map and action. Binding overrides
/// made on any copy reach every copy (the input system keeps them in one table per description).
/// </summary>
public sealed partial class HandMovementInputActions : IDisposable, IEnumerable<InputAction>
{
    /// <summary>
    /// Has to equal the manifest name under which the build embeds the JSON, including upper and
    /// lower case, because the resource lookup compares names exactly. Moving or renaming the JSON
    /// without keeping this name makes the first construction of a wrapper throw.
    /// </summary>
    public const string ResourceName = "HandMovementInputActions.json";

    /// <summary>
    /// Static, so the wrappers share one string and the resource is read on first use, not once per
    /// component. Lazy with a factory lets a single thread run the read, and it also keeps an
    /// exception: if the first read fails, later uses of Description throw the same exception again
    /// without another try.
    /// </summary>
    private static readonly Lazy<string> s_description = new(() =>
    {
        // The runtime answers null, not an exception, for a resource name it doesn't know, so the
        // check turns that into a message naming the resource. Without it the failure would appear
        // as a null argument in the StreamReader below.
        using var stream = typeof(HandMovementInputActions).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException($"The game's input description {ResourceName} is missing from the build.");
        // Decodes as UTF-8 unless a byte order mark says otherwise. The using declarations dispose
        // in reverse order, reader first and then stream, once the whole text has been returned as
        // a string, so nothing stays open behind the cached value.
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    });

    /// <summary>The embedded description the sets are built from.</summary>
    public static string Description => s_description.Value;

    /// <summary>
    /// Belongs to this wrapper: it is set once in the constructor, and Dispose ends it. It is
    /// public so that code needing the whole set can take it, as BoundKeysLabel does when it passes
    /// the asset to KeyNames.Expand.
    /// </summary>
    public InputActionAsset asset { get; }

    /// <summary>
    /// The fields follow one pattern: m_ and the map's name for the map, then the same prefix with
    /// the action's name for its actions. They are filled in the constructor and readonly
    /// afterwards, so a view created at any later time hands out the same objects.
    /// </summary>
    private readonly InputActionMap m_Movement;
    /// <summary>
    /// The listener now registered on the Movement map, or null for none. It is the one mutable
    /// field of this map's group, and it must live here, not in the view struct, because a view is
    /// a temporary value and SetCallbacks needs to find the earlier listener on its next call.
    /// </summary>
    private IMovementActions? m_MovementActionsCallbackInterface;
    private readonly InputAction m_Movement_LeftMovement;
    private readonly InputAction m_Movement_RightMovement;
    /// <summary>
    /// The four directions of a hand are actions in their own right, beside the hand's combined
    /// action above, which ArrowsAutoShow reads as a Vec2. They have separate bindings lists and
    /// events, so a change to the combined action's registration does not touch them.
    /// </summary>
    private readonly InputAction m_Movement_LeftUp;
    private readonly InputAction m_Movement_LeftLeft;
    private readonly InputAction m_Movement_LeftDown;
    private readonly InputAction m_Movement_LeftRight;
    private readonly InputAction m_Movement_RightUp;
    private readonly InputAction m_Movement_RightLeft;
    private readonly InputAction m_Movement_RightDown;
    private readonly InputAction m_Movement_RightRight;
    private readonly InputActionMap m_GameControl;
    private IGameControlActions? m_GameControlActionsCallbackInterface;
    private readonly InputAction m_GameControl_RestartLevel;
    private readonly InputAction m_GameControl_MuteAudio;
    private readonly InputAction m_GameControl_NextLevel;
    private readonly InputAction m_GameControl_PrevLevel;
    private readonly InputAction m_GameControl_Spacebar;
    private readonly InputAction m_GameControl_Fullscreen;
    private readonly InputAction m_GameControl_UndoMove;
    private readonly InputAction m_GameControl_HideControls;
    private readonly InputAction m_GameControl_Menu;
    private readonly InputAction m_GameControl_Accept;
    private readonly InputAction m_GameControl_Cancel;
    /// <summary>
    /// Shares its action name with m_UI_Click, yet is a different InputAction from a different map.
    /// The map prefix in the field name is what keeps the two apart.
    /// </summary>
    private readonly InputAction m_GameControl_Click;
    private readonly InputAction m_GameControl_LevelOverview;
    private readonly InputAction m_GameControl_MenuMovement;
    private readonly InputAction m_GameControl_Position;
    private readonly InputAction m_GameControl_OpenFullGameURL;
    private readonly InputAction m_GameControl_LeaderboardToggle;
    private readonly InputAction m_GameControl_RedoMove;
    private readonly InputAction m_GameControl_Hint;
    private readonly InputAction m_GameControl_SwitchHand;
    private readonly InputAction m_GameControl_Describe;
    private readonly InputActionMap m_ControllerCheck;
    private IControllerCheckActions? m_ControllerCheckActionsCallbackInterface;
    private readonly InputAction m_ControllerCheck_Keyboard;
    private readonly InputAction m_ControllerCheck_Gamepad;
    private readonly InputActionMap m_UI;
    private IUIActions? m_UIActionsCallbackInterface;
    private readonly InputAction m_UI_Click;
    private readonly InputAction m_UI_Point;
    private readonly InputActionMap m_SteamTrailer;
    private ISteamTrailerActions? m_SteamTrailerActionsCallbackInterface;
    private readonly InputAction m_SteamTrailer_Newaction;

    /// <summary>
    /// The asset has to be parsed first, and each map found before its actions, since each lookup
    /// runs on the result of the one before it. A new action needs an entry in the JSON, a field, a
    /// lookup here, a view property, a method in the map's interface, and three lines in both
    /// halves of that map's SetCallbacks. Leaving out the lookup leaves the field null, and the
    /// first use of it fails far from the cause.
    /// </summary>
    public HandMovementInputActions()
    {
        asset = InputActionAsset.FromJson(Description);
        // The lookup methods are declared to return null for an unknown name, but throwIfNotFound
        // asks for an exception instead, which is why the ! is justified here and on the lookups
        // that follow. A mismatch between code and JSON therefore shows at construction, not at
        // the first key press.
        m_Movement = asset.FindActionMap("Movement", throwIfNotFound: true)!;
        // The Movement names contain a space, "Left Movement", while the C# members drop it. The
        // string is what must agree with the JSON; the field and property names can be changed
        // without touching the description.
        m_Movement_LeftMovement = m_Movement.FindAction("Left Movement", throwIfNotFound: true)!;
        m_Movement_RightMovement = m_Movement.FindAction("Right Movement", throwIfNotFound: true)!;
        m_Movement_LeftUp = m_Movement.FindAction("Left Up", throwIfNotFound: true)!;
        m_Movement_LeftLeft = m_Movement.FindAction("Left Left", throwIfNotFound: true)!;
        m_Movement_LeftDown = m_Movement.FindAction("Left Down", throwIfNotFound: true)!;
        m_Movement_LeftRight = m_Movement.FindAction("Left Right", throwIfNotFound: true)!;
        m_Movement_RightUp = m_Movement.FindAction("Right Up", throwIfNotFound: true)!;
        m_Movement_RightLeft = m_Movement.FindAction("Right Left", throwIfNotFound: true)!;
        m_Movement_RightDown = m_Movement.FindAction("Right Down", throwIfNotFound: true)!;
        m_Movement_RightRight = m_Movement.FindAction("Right Right", throwIfNotFound: true)!;
        // From here the names have no space and equal the C# member names, so "RestartLevel" is
        // looked up exactly as written. Copying the spaced style of the Movement block would ask
        // for a name this map is not expected to have, and construction would throw.
        m_GameControl = asset.FindActionMap("GameControl", throwIfNotFound: true)!;
        m_GameControl_RestartLevel = m_GameControl.FindAction("RestartLevel", throwIfNotFound: true)!;
        m_GameControl_MuteAudio = m_GameControl.FindAction("MuteAudio", throwIfNotFound: true)!;
        m_GameControl_NextLevel = m_GameControl.FindAction("NextLevel", throwIfNotFound: true)!;
        m_GameControl_PrevLevel = m_GameControl.FindAction("PrevLevel", throwIfNotFound: true)!;
        m_GameControl_Spacebar = m_GameControl.FindAction("Spacebar", throwIfNotFound: true)!;
        m_GameControl_Fullscreen = m_GameControl.FindAction("Fullscreen", throwIfNotFound: true)!;
        m_GameControl_UndoMove = m_GameControl.FindAction("UndoMove", throwIfNotFound: true)!;
        m_GameControl_HideControls = m_GameControl.FindAction("HideControls", throwIfNotFound: true)!;
        m_GameControl_Menu = m_GameControl.FindAction("Menu", throwIfNotFound: true)!;
        m_GameControl_Accept = m_GameControl.FindAction("Accept", throwIfNotFound: true)!;
        m_GameControl_Cancel = m_GameControl.FindAction("Cancel", throwIfNotFound: true)!;
        m_GameControl_Click = m_GameControl.FindAction("Click", throwIfNotFound: true)!;
        m_GameControl_LevelOverview = m_GameControl.FindAction("LevelOverview", throwIfNotFound: true)!;
        m_GameControl_MenuMovement = m_GameControl.FindAction("MenuMovement", throwIfNotFound: true)!;
        m_GameControl_Position = m_GameControl.FindAction("Position", throwIfNotFound: true)!;
        m_GameControl_OpenFullGameURL = m_GameControl.FindAction("OpenFullGameURL", throwIfNotFound: true)!;
        m_GameControl_LeaderboardToggle = m_GameControl.FindAction("LeaderboardToggle", throwIfNotFound: true)!;
        m_GameControl_RedoMove = m_GameControl.FindAction("RedoMove", throwIfNotFound: true)!;
        m_GameControl_Hint = m_GameControl.FindAction("Hint", throwIfNotFound: true)!;
        m_GameControl_SwitchHand = m_GameControl.FindAction("SwitchHand", throwIfNotFound: true)!;
        m_GameControl_Describe = m_GameControl.FindAction("Describe", throwIfNotFound: true)!;
        m_ControllerCheck = asset.FindActionMap("ControllerCheck", throwIfNotFound: true)!;
        m_ControllerCheck_Keyboard = m_ControllerCheck.FindAction("Keyboard", throwIfNotFound: true)!;
        m_ControllerCheck_Gamepad = m_ControllerCheck.FindAction("Gamepad", throwIfNotFound: true)!;
        m_UI = asset.FindActionMap("UI", throwIfNotFound: true)!;
        // Searched in m_UI and not in the whole asset, so it finds this map's "Click" even though
        // GameControl has an action of the same name, found earlier by its own lookup. Two wrapper
        // fields thus point at two distinct actions.
        m_UI_Click = m_UI.FindAction("Click", throwIfNotFound: true)!;
        m_UI_Point = m_UI.FindAction("Point", throwIfNotFound: true)!;
        m_SteamTrailer = asset.FindActionMap("SteamTrailer", throwIfNotFound: true)!;
        // The description calls this action "New action", with a space and a small a, and the
        // member name is that text with the space removed. Renaming the action in the JSON means
        // changing this string along with it.
        m_SteamTrailer_Newaction = m_SteamTrailer.FindAction("New action", throwIfNotFound: true)!;
    }

    /// <summary>
    /// Ends the whole asset, not a single map, so the owner calls it when it has finished with the
    /// wrapper: ArrowsAutoShow and BoundKeysLabel do so in OnDestroy. Maps and actions taken from
    /// the views belong to the same asset and should be let go at the same time.
    /// </summary>
    public void Dispose() => asset.Dispose();

    public InputBinding? bindingMask { get; set; }

    public IReadOnlyList<object>? devices { get; set; }

    public IReadOnlyList<string> controlSchemes => Array.Empty<string>();

    /// <summary>
    /// Asks this wrapper's own asset. Because two wrappers parse the description separately, they
    /// hold different InputAction objects for the same action name, so the action passed in would
    /// normally come from this wrapper.
    /// </summary>
    public bool Contains(InputAction action) => asset.Contains(action);

    /// <summary>
    /// Walks the actions in the asset's order, across the maps, which lets the wrapper itself be
    /// used in foreach or LINQ. FindBinding depends on the same order when it decides which match
    /// comes first.
    /// </summary>
    public IEnumerator<InputAction> GetEnumerator() => asset.GetEnumerator();

    /// <summary>
    /// Required because IEnumerable&lt;InputAction&gt; inherits the non-generic interface. It is
    /// implemented explicitly, so ordinary callers get the typed enumerator above, to which this
    /// one forwards.
    /// </summary>
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>
    /// Covers the asset as a whole, so a component that reads one map still switches on the others
    /// in its copy. Call Enable on a view, such as Movement.Enable(), to start a single map. Other
    /// wrappers keep their own state, because their assets are separate.
    /// </summary>
    public void Enable() => asset.Enable();

    /// <summary>
    /// The counterpart of Enable, for the asset as a whole. It leaves the registrations made by
    /// SetCallbacks in place, so a later Enable needs no new registration; pass null to
    /// SetCallbacks to remove a listener.
    /// </summary>
    public void Disable() => asset.Disable();

    /// <summary>
    /// The asset's list, which is not the list FindBinding's result refers to: that index counts
    /// within the bindings of the action it returns. Using it here would generally pick a different
    /// binding.
    /// </summary>
    public IReadOnlyList<InputBinding> bindings => asset.bindings;

    /// <summary>
    /// Unlike the constructor's lookups, this one gives null for an unknown name unless the caller
    /// asks for an exception. The name "Click" occurs in two maps, so code that means a particular
    /// one should use GameControl.Click or UI.Click instead.
    /// </summary>
    public InputAction? FindAction(string actionNameOrId, bool throwIfNotFound = false) => asset.FindAction(actionNameOrId, throwIfNotFound);

    /// <summary>The index of the first binding whose path is <paramref name="bindingMask"/>'s, and its action; -1 when none.</summary>
    public int FindBinding(InputBinding bindingMask, out InputAction? action)
    {
        // Compares just the path; other contents of the mask play no part. The outer loop goes
        // through the actions and the inner one through their bindings, so the earliest action
        // wins, and the index starts again at 0 for each action. If the first action has paths A
        // and B and the second has B and C, a mask for B gives 1 with the first action, and a mask
        // for C gives 1 with the second.
        foreach (var candidate in asset)
            for (int index = 0; index < candidate.bindings.Count; index++)
                if (candidate.bindings[index].path == bindingMask.path)
                {
                    // Set before returning, because the index has a meaning only together with the
                    // action it was counted in. Returning here also leaves both loops, so a later
                    // duplicate of the path is never looked at.
                    action = candidate;
                    return index;
                }
        // Reached when no path was equal, or when there were no actions or bindings to compare.
        // The out parameter must be assigned on this way out too, and null beside -1 lets a caller
        // test either one.
        action = null;
        return -1;
    }

    /// <summary>
    /// Makes a new view at every read, which costs little: the struct holds a single reference to
    /// the wrapper and allocates nothing on the heap. Views taken at different times act on the
    /// same map, actions and registered listener.
    /// </summary>
    public MovementActions Movement => new(this);

    /// <summary>The view of the Movement map.</summary>
    public readonly struct MovementActions
    {
        /// <summary>
        /// The view's entire state. A default(MovementActions) has null here, and its members then
        /// fail with a null reference, so a view should come from the wrapper's Movement property
        /// or from the constructor with a real wrapper.
        /// </summary>
        private readonly HandMovementInputActions m_Wrapper;

        public MovementActions(HandMovementInputActions wrapper) => m_Wrapper = wrapper;

        public InputAction LeftMovement => m_Wrapper.m_Movement_LeftMovement;
        public InputAction RightMovement => m_Wrapper.m_Movement_RightMovement;
        public InputAction LeftUp => m_Wrapper.m_Movement_LeftUp;
        public InputAction LeftLeft => m_Wrapper.m_Movement_LeftLeft;
        public InputAction LeftDown => m_Wrapper.m_Movement_LeftDown;
        public InputAction LeftRight => m_Wrapper.m_Movement_LeftRight;
        public InputAction RightUp => m_Wrapper.m_Movement_RightUp;
        public InputAction RightLeft => m_Wrapper.m_Movement_RightLeft;
        public InputAction RightDown => m_Wrapper.m_Movement_RightDown;
        public InputAction RightRight => m_Wrapper.m_Movement_RightRight;

        /// <summary>
        /// The underlying map, for calls that the view does not offer itself. Enable, Disable,
        /// enabled and the implicit conversion go through it, so they act on this one map and leave
        /// the wrapper's others as they are.
        /// </summary>
        public InputActionMap Get() => m_Wrapper.m_Movement;

        public void Enable() => Get().Enable();

        public void Disable() => Get().Disable();

        public bool enabled => Get().enabled;

        /// <summary>
        /// Lets a view be passed wherever an InputActionMap is expected, without writing Get().
        /// What results is the wrapper's own map and not a copy, so enabling it there also shows in
        /// this view's enabled.
        /// </summary>
        public static implicit operator InputActionMap(MovementActions set) => set.Get();

        /// <summary>
        /// Registers <paramref name="instance"/> for started, performed and cancelled of every action
        /// of the map, in map order, after taking the previous registration away; null only takes it away.
        /// </summary>
        public void SetCallbacks(IMovementActions? instance)
        {
            // A map has one listener slot per wrapper: registering B after A stops A's callbacks.
            // Registering A again first removes it and then adds it, so A still hears each phase
            // once, not twice. Handlers that other code attached straight to an action's events
            // are not affected.
            if (m_Wrapper.m_MovementActionsCallbackInterface is { } previous)
            {
                // Method groups on the same object compare equal as delegates, so -= finds the
                // handler that += added in an earlier call, without the delegate having been
                // stored. These lines must mirror the ones below: a missing removal would leave
                // the old listener hearing that phase, and would double the calls when the same
                // instance registers again.
                LeftMovement.started -= previous.OnLeftMovement;
                LeftMovement.performed -= previous.OnLeftMovement;
                LeftMovement.canceled -= previous.OnLeftMovement;
                RightMovement.started -= previous.OnRightMovement;
                RightMovement.performed -= previous.OnRightMovement;
                RightMovement.canceled -= previous.OnRightMovement;
                LeftUp.started -= previous.OnLeftUp;
                LeftUp.performed -= previous.OnLeftUp;
                LeftUp.canceled -= previous.OnLeftUp;
                LeftLeft.started -= previous.OnLeftLeft;
                LeftLeft.performed -= previous.OnLeftLeft;
                LeftLeft.canceled -= previous.OnLeftLeft;
                LeftDown.started -= previous.OnLeftDown;
                LeftDown.performed -= previous.OnLeftDown;
                LeftDown.canceled -= previous.OnLeftDown;
                LeftRight.started -= previous.OnLeftRight;
                LeftRight.performed -= previous.OnLeftRight;
                LeftRight.canceled -= previous.OnLeftRight;
                RightUp.started -= previous.OnRightUp;
                RightUp.performed -= previous.OnRightUp;
                RightUp.canceled -= previous.OnRightUp;
                RightLeft.started -= previous.OnRightLeft;
                RightLeft.performed -= previous.OnRightLeft;
                RightLeft.canceled -= previous.OnRightLeft;
                RightDown.started -= previous.OnRightDown;
                RightDown.performed -= previous.OnRightDown;
                RightDown.canceled -= previous.OnRightDown;
                RightRight.started -= previous.OnRightRight;
                RightRight.performed -= previous.OnRightRight;
                RightRight.canceled -= previous.OnRightRight;
            }
            // Stored before the null test, so that passing null also empties the slot. Were it
            // stored after the return, the wrapper would hold on to a listener it had already
            // detached. The assignment is allowed in a readonly struct because it changes the
            // wrapper object, not the view.
            m_Wrapper.m_MovementActionsCallbackInterface = instance;
            if (instance is null)
                return;
            // One method serves the three phases of an action, so a full press may call it more
            // than once, and the listener has to tell the phases apart from the context it is
            // given. Registering doesn't enable the map; that remains a separate call.
            LeftMovement.started += instance.OnLeftMovement;
            LeftMovement.performed += instance.OnLeftMovement;
            LeftMovement.canceled += instance.OnLeftMovement;
            RightMovement.started += instance.OnRightMovement;
            RightMovement.performed += instance.OnRightMovement;
            RightMovement.canceled += instance.OnRightMovement;
            LeftUp.started += instance.OnLeftUp;
            LeftUp.performed += instance.OnLeftUp;
            LeftUp.canceled += instance.OnLeftUp;
            LeftLeft.started += instance.OnLeftLeft;
            LeftLeft.performed += instance.OnLeftLeft;
            LeftLeft.canceled += instance.OnLeftLeft;
            LeftDown.started += instance.OnLeftDown;
            LeftDown.performed += instance.OnLeftDown;
            LeftDown.canceled += instance.OnLeftDown;
            LeftRight.started += instance.OnLeftRight;
            LeftRight.performed += instance.OnLeftRight;
            LeftRight.canceled += instance.OnLeftRight;
            RightUp.started += instance.OnRightUp;
            RightUp.performed += instance.OnRightUp;
            RightUp.canceled += instance.OnRightUp;
            RightLeft.started += instance.OnRightLeft;
            RightLeft.performed += instance.OnRightLeft;
            RightLeft.canceled += instance.OnRightLeft;
            RightDown.started += instance.OnRightDown;
            RightDown.performed += instance.OnRightDown;
            RightDown.canceled += instance.OnRightDown;
            RightRight.started += instance.OnRightRight;
            RightRight.performed += instance.OnRightRight;
            RightRight.canceled += instance.OnRightRight;
        }
    }

    /// <summary>
    /// Independent of the Movement view: this map has its own listener slot and can be enabled by
    /// itself. One object may therefore listen to both maps, provided it is registered through both
    /// views.
    /// </summary>
    public GameControlActions GameControl => new(this);

    /// <summary>The view of the GameControl map.</summary>
    public readonly struct GameControlActions
    {
        private readonly HandMovementInputActions m_Wrapper;

        public GameControlActions(HandMovementInputActions wrapper) => m_Wrapper = wrapper;

        public InputAction RestartLevel => m_Wrapper.m_GameControl_RestartLevel;
        public InputAction MuteAudio => m_Wrapper.m_GameControl_MuteAudio;
        public InputAction NextLevel => m_Wrapper.m_GameControl_NextLevel;
        public InputAction PrevLevel => m_Wrapper.m_GameControl_PrevLevel;
        public InputAction Spacebar => m_Wrapper.m_GameControl_Spacebar;
        public InputAction Fullscreen => m_Wrapper.m_GameControl_Fullscreen;
        public InputAction UndoMove => m_Wrapper.m_GameControl_UndoMove;
        public InputAction HideControls => m_Wrapper.m_GameControl_HideControls;
        public InputAction Menu => m_Wrapper.m_GameControl_Menu;
        public InputAction Accept => m_Wrapper.m_GameControl_Accept;
        public InputAction Cancel => m_Wrapper.m_GameControl_Cancel;
        /// <summary>
        /// The GameControl map's click. UI.Click has the same short name but returns another
        /// action, so enabling just one of the two maps switches on just that map's click.
        /// </summary>
        public InputAction Click => m_Wrapper.m_GameControl_Click;
        public InputAction LevelOverview => m_Wrapper.m_GameControl_LevelOverview;
        public InputAction MenuMovement => m_Wrapper.m_GameControl_MenuMovement;
        public InputAction Position => m_Wrapper.m_GameControl_Position;
        public InputAction OpenFullGameURL => m_Wrapper.m_GameControl_OpenFullGameURL;
        public InputAction LeaderboardToggle => m_Wrapper.m_GameControl_LeaderboardToggle;
        public InputAction RedoMove => m_Wrapper.m_GameControl_RedoMove;
        public InputAction Hint => m_Wrapper.m_GameControl_Hint;
        public InputAction SwitchHand => m_Wrapper.m_GameControl_SwitchHand;
        public InputAction Describe => m_Wrapper.m_GameControl_Describe;

        public InputActionMap Get() => m_Wrapper.m_GameControl;

        public void Enable() => Get().Enable();

        public void Disable() => Get().Disable();

        public bool enabled => Get().enabled;

        public static implicit operator InputActionMap(GameControlActions set) => set.Get();

        /// <summary>
        /// Registers <paramref name="instance"/> for started, performed and cancelled of every action
        /// of the map, in map order, after taking the previous registration away; null only takes it away.
        /// </summary>
        public void SetCallbacks(IGameControlActions? instance)
        {
            // The pattern match does two things at once: it skips the removal when the slot is
            // empty, as on the first call, and it copies the listener to a local that stays fixed
            // while the lines below detach it.
            if (m_Wrapper.m_GameControlActionsCallbackInterface is { } previous)
            {
                RestartLevel.started -= previous.OnRestartLevel;
                RestartLevel.performed -= previous.OnRestartLevel;
                RestartLevel.canceled -= previous.OnRestartLevel;
                MuteAudio.started -= previous.OnMuteAudio;
                MuteAudio.performed -= previous.OnMuteAudio;
                MuteAudio.canceled -= previous.OnMuteAudio;
                NextLevel.started -= previous.OnNextLevel;
                NextLevel.performed -= previous.OnNextLevel;
                NextLevel.canceled -= previous.OnNextLevel;
                PrevLevel.started -= previous.OnPrevLevel;
                PrevLevel.performed -= previous.OnPrevLevel;
                PrevLevel.canceled -= previous.OnPrevLevel;
                Spacebar.started -= previous.OnSpacebar;
                Spacebar.performed -= previous.OnSpacebar;
                Spacebar.canceled -= previous.OnSpacebar;
                Fullscreen.started -= previous.OnFullscreen;
                Fullscreen.performed -= previous.OnFullscreen;
                Fullscreen.canceled -= previous.OnFullscreen;
                UndoMove.started -= previous.OnUndoMove;
                UndoMove.performed -= previous.OnUndoMove;
                UndoMove.canceled -= previous.OnUndoMove;
                HideControls.started -= previous.OnHideControls;
                HideControls.performed -= previous.OnHideControls;
                HideControls.canceled -= previous.OnHideControls;
                Menu.started -= previous.OnMenu;
                Menu.performed -= previous.OnMenu;
                Menu.canceled -= previous.OnMenu;
                Accept.started -= previous.OnAccept;
                Accept.performed -= previous.OnAccept;
                Accept.canceled -= previous.OnAccept;
                Cancel.started -= previous.OnCancel;
                Cancel.performed -= previous.OnCancel;
                Cancel.canceled -= previous.OnCancel;
                Click.started -= previous.OnClick;
                Click.performed -= previous.OnClick;
                Click.canceled -= previous.OnClick;
                LevelOverview.started -= previous.OnLevelOverview;
                LevelOverview.performed -= previous.OnLevelOverview;
                LevelOverview.canceled -= previous.OnLevelOverview;
                MenuMovement.started -= previous.OnMenuMovement;
                MenuMovement.performed -= previous.OnMenuMovement;
                MenuMovement.canceled -= previous.OnMenuMovement;
                Position.started -= previous.OnPosition;
                Position.performed -= previous.OnPosition;
                Position.canceled -= previous.OnPosition;
                OpenFullGameURL.started -= previous.OnOpenFullGameURL;
                OpenFullGameURL.performed -= previous.OnOpenFullGameURL;
                OpenFullGameURL.canceled -= previous.OnOpenFullGameURL;
                LeaderboardToggle.started -= previous.OnLeaderboardToggle;
                LeaderboardToggle.performed -= previous.OnLeaderboardToggle;
                LeaderboardToggle.canceled -= previous.OnLeaderboardToggle;
                RedoMove.started -= previous.OnRedoMove;
                RedoMove.performed -= previous.OnRedoMove;
                RedoMove.canceled -= previous.OnRedoMove;
                Hint.started -= previous.OnHint;
                Hint.performed -= previous.OnHint;
                Hint.canceled -= previous.OnHint;
                SwitchHand.started -= previous.OnSwitchHand;
                SwitchHand.performed -= previous.OnSwitchHand;
                SwitchHand.canceled -= previous.OnSwitchHand;
                Describe.started -= previous.OnDescribe;
                Describe.performed -= previous.OnDescribe;
                Describe.canceled -= previous.OnDescribe;
            }
            // From here the slot names the new listener although its handlers are not attached
            // yet. Nothing between this line and the last += uses the slot, and the next call will
            // detach from whatever is stored here.
            m_Wrapper.m_GameControlActionsCallbackInterface = instance;
            if (instance is null)
                return;
            // Adding goes action by action in the same order as the removal above, which makes the
            // two halves easy to compare. With 21 actions and three phases there are 63 lines in
            // each half, and a new action adds three to both.
            RestartLevel.started += instance.OnRestartLevel;
            RestartLevel.performed += instance.OnRestartLevel;
            RestartLevel.canceled += instance.OnRestartLevel;
            MuteAudio.started += instance.OnMuteAudio;
            MuteAudio.performed += instance.OnMuteAudio;
            MuteAudio.canceled += instance.OnMuteAudio;
            NextLevel.started += instance.OnNextLevel;
            NextLevel.performed += instance.OnNextLevel;
            NextLevel.canceled += instance.OnNextLevel;
            PrevLevel.started += instance.OnPrevLevel;
            PrevLevel.performed += instance.OnPrevLevel;
            PrevLevel.canceled += instance.OnPrevLevel;
            Spacebar.started += instance.OnSpacebar;
            Spacebar.performed += instance.OnSpacebar;
            Spacebar.canceled += instance.OnSpacebar;
            Fullscreen.started += instance.OnFullscreen;
            Fullscreen.performed += instance.OnFullscreen;
            Fullscreen.canceled += instance.OnFullscreen;
            UndoMove.started += instance.OnUndoMove;
            UndoMove.performed += instance.OnUndoMove;
            UndoMove.canceled += instance.OnUndoMove;
            HideControls.started += instance.OnHideControls;
            HideControls.performed += instance.OnHideControls;
            HideControls.canceled += instance.OnHideControls;
            Menu.started += instance.OnMenu;
            Menu.performed += instance.OnMenu;
            Menu.canceled += instance.OnMenu;
            Accept.started += instance.OnAccept;
            Accept.performed += instance.OnAccept;
            Accept.canceled += instance.OnAccept;
            Cancel.started += instance.OnCancel;
            Cancel.performed += instance.OnCancel;
            Cancel.canceled += instance.OnCancel;
            Click.started += instance.OnClick;
            Click.performed += instance.OnClick;
            Click.canceled += instance.OnClick;
            LevelOverview.started += instance.OnLevelOverview;
            LevelOverview.performed += instance.OnLevelOverview;
            LevelOverview.canceled += instance.OnLevelOverview;
            MenuMovement.started += instance.OnMenuMovement;
            MenuMovement.performed += instance.OnMenuMovement;
            MenuMovement.canceled += instance.OnMenuMovement;
            Position.started += instance.OnPosition;
            Position.performed += instance.OnPosition;
            Position.canceled += instance.OnPosition;
            OpenFullGameURL.started += instance.OnOpenFullGameURL;
            OpenFullGameURL.performed += instance.OnOpenFullGameURL;
            OpenFullGameURL.canceled += instance.OnOpenFullGameURL;
            LeaderboardToggle.started += instance.OnLeaderboardToggle;
            LeaderboardToggle.performed += instance.OnLeaderboardToggle;
            LeaderboardToggle.canceled += instance.OnLeaderboardToggle;
            RedoMove.started += instance.OnRedoMove;
            RedoMove.performed += instance.OnRedoMove;
            RedoMove.canceled += instance.OnRedoMove;
            Hint.started += instance.OnHint;
            Hint.performed += instance.OnHint;
            Hint.canceled += instance.OnHint;
            SwitchHand.started += instance.OnSwitchHand;
            SwitchHand.performed += instance.OnSwitchHand;
            SwitchHand.canceled += instance.OnSwitchHand;
            Describe.started += instance.OnDescribe;
            Describe.performed += instance.OnDescribe;
            Describe.canceled += instance.OnDescribe;
        }
    }

    /// <summary>
    /// Gives access to two actions named after device kinds, in a map that can be enabled without
    /// the movement or game controls, through ControllerCheck.Enable().
    /// </summary>
    public ControllerCheckActions ControllerCheck => new(this);

    /// <summary>The view of the ControllerCheck map.</summary>
    public readonly struct ControllerCheckActions
    {
        private readonly HandMovementInputActions m_Wrapper;

        public ControllerCheckActions(HandMovementInputActions wrapper) => m_Wrapper = wrapper;

        /// <summary>
        /// Inside this struct the plain name Keyboard means this action, not the engine's Keyboard
        /// type that DirectKeyMovement reads keys from. Code added here that needs the type has to
        /// qualify it.
        /// </summary>
        public InputAction Keyboard => m_Wrapper.m_ControllerCheck_Keyboard;
        public InputAction Gamepad => m_Wrapper.m_ControllerCheck_Gamepad;

        public InputActionMap Get() => m_Wrapper.m_ControllerCheck;

        public void Enable() => Get().Enable();

        public void Disable() => Get().Disable();

        public bool enabled => Get().enabled;

        public static implicit operator InputActionMap(ControllerCheckActions set) => set.Get();

        /// <summary>
        /// Registers <paramref name="instance"/> for started, performed and cancelled of every action
        /// of the map, in map order, after taking the previous registration away; null only takes it away.
        /// </summary>
        public void SetCallbacks(IControllerCheckActions? instance)
        {
            // An earlier listener is detached from both actions even if the new one is the same
            // object, so repeating a registration leaves six handlers attached, three for each
            // action, and not twelve.
            if (m_Wrapper.m_ControllerCheckActionsCallbackInterface is { } previous)
            {
                Keyboard.started -= previous.OnKeyboard;
                Keyboard.performed -= previous.OnKeyboard;
                Keyboard.canceled -= previous.OnKeyboard;
                Gamepad.started -= previous.OnGamepad;
                Gamepad.performed -= previous.OnGamepad;
                Gamepad.canceled -= previous.OnGamepad;
            }
            m_Wrapper.m_ControllerCheckActionsCallbackInterface = instance;
            if (instance is null)
                return;
            Keyboard.started += instance.OnKeyboard;
            Keyboard.performed += instance.OnKeyboard;
            Keyboard.canceled += instance.OnKeyboard;
            Gamepad.started += instance.OnGamepad;
            Gamepad.performed += instance.OnGamepad;
            Gamepad.canceled += instance.OnGamepad;
        }
    }

    /// <summary>
    /// The UI map's view, with a listener slot apart from GameControl's. Clearing the UI listener
    /// with null therefore leaves a GameControl listener in place, even when both are the same
    /// object.
    /// </summary>
    public UIActions UI => new(this);

    /// <summary>The view of the UI map.</summary>
    public readonly struct UIActions
    {
        private readonly HandMovementInputActions m_Wrapper;

        public UIActions(HandMovementInputActions wrapper) => m_Wrapper = wrapper;

        public InputAction Click => m_Wrapper.m_UI_Click;
        public InputAction Point => m_Wrapper.m_UI_Point;

        public InputActionMap Get() => m_Wrapper.m_UI;

        public void Enable() => Get().Enable();

        public void Disable() => Get().Disable();

        public bool enabled => Get().enabled;

        public static implicit operator InputActionMap(UIActions set) => set.Get();

        /// <summary>
        /// Registers <paramref name="instance"/> for started, performed and cancelled of every action
        /// of the map, in map order, after taking the previous registration away; null only takes it away.
        /// </summary>
        public void SetCallbacks(IUIActions? instance)
        {
            // These removals act on the UI map's Click, because the name is resolved to this
            // struct's property. The equally named lines in GameControlActions act on that map's
            // action and are not interchangeable with these.
            if (m_Wrapper.m_UIActionsCallbackInterface is { } previous)
            {
                Click.started -= previous.OnClick;
                Click.performed -= previous.OnClick;
                Click.canceled -= previous.OnClick;
                Point.started -= previous.OnPoint;
                Point.performed -= previous.OnPoint;
                Point.canceled -= previous.OnPoint;
            }
            m_Wrapper.m_UIActionsCallbackInterface = instance;
            if (instance is null)
                return;
            Click.started += instance.OnClick;
            Click.performed += instance.OnClick;
            Click.canceled += instance.OnClick;
            Point.started += instance.OnPoint;
            Point.performed += instance.OnPoint;
            Point.canceled += instance.OnPoint;
        }
    }

    /// <summary>
    /// The smallest of the views, with a single action, but built on the same pattern as the
    /// others: a reference to the wrapper, one listener slot and its own enabling.
    /// </summary>
    public SteamTrailerActions SteamTrailer => new(this);

    /// <summary>The view of the SteamTrailer map.</summary>
    public readonly struct SteamTrailerActions
    {
        private readonly HandMovementInputActions m_Wrapper;

        public SteamTrailerActions(HandMovementInputActions wrapper) => m_Wrapper = wrapper;

        public InputAction Newaction => m_Wrapper.m_SteamTrailer_Newaction;

        public InputActionMap Get() => m_Wrapper.m_SteamTrailer;

        public void Enable() => Get().Enable();

        public void Disable() => Get().Disable();

        public bool enabled => Get().enabled;

        public static implicit operator InputActionMap(SteamTrailerActions set) => set.Get();

        /// <summary>
        /// Registers <paramref name="instance"/> for started, performed and cancelled of every action
        /// of the map, in map order, after taking the previous registration away; null only takes it away.
        /// </summary>
        public void SetCallbacks(ISteamTrailerActions? instance)
        {
            // With one action, registration comes down to three handlers. A call with null on an
            // empty slot skips this block, stores null again and returns, so clearing twice does
            // no harm.
            if (m_Wrapper.m_SteamTrailerActionsCallbackInterface is { } previous)
            {
                Newaction.started -= previous.OnNewaction;
                Newaction.performed -= previous.OnNewaction;
                Newaction.canceled -= previous.OnNewaction;
            }
            m_Wrapper.m_SteamTrailerActionsCallbackInterface = instance;
            if (instance is null)
                return;
            Newaction.started += instance.OnNewaction;
            Newaction.performed += instance.OnNewaction;
            Newaction.canceled += instance.OnNewaction;
        }
    }

}

/// <summary>Callbacks for every action of the Movement map, in map order.</summary>
public interface IMovementActions
{
    /// <summary>
    /// Implemented by a listener and passed to Movement.SetCallbacks, which attaches the method to
    /// the action's started, performed and canceled events. A method added here must also be
    /// attached and detached there, or it is never called through this registration.
    /// </summary>
    void OnLeftMovement(InputAction.CallbackContext context);
    void OnRightMovement(InputAction.CallbackContext context);
    void OnLeftUp(InputAction.CallbackContext context);
    void OnLeftLeft(InputAction.CallbackContext context);
    void OnLeftDown(InputAction.CallbackContext context);
    void OnLeftRight(InputAction.CallbackContext context);
    void OnRightUp(InputAction.CallbackContext context);
    void OnRightLeft(InputAction.CallbackContext context);
    void OnRightDown(InputAction.CallbackContext context);
    void OnRightRight(InputAction.CallbackContext context);
}

/// <summary>Callbacks for every action of the GameControl map, in map order.</summary>
public interface IGameControlActions
{
    /// <summary>
    /// A listener must supply a method for each action of the map, even those it ignores, as the
    /// interface has no default bodies; an empty method is enough. Adding an action to the map
    /// therefore breaks the build of existing listeners until they handle it.
    /// </summary>
    void OnRestartLevel(InputAction.CallbackContext context);
    void OnMuteAudio(InputAction.CallbackContext context);
    void OnNextLevel(InputAction.CallbackContext context);
    void OnPrevLevel(InputAction.CallbackContext context);
    void OnSpacebar(InputAction.CallbackContext context);
    void OnFullscreen(InputAction.CallbackContext context);
    void OnUndoMove(InputAction.CallbackContext context);
    void OnHideControls(InputAction.CallbackContext context);
    void OnMenu(InputAction.CallbackContext context);
    void OnAccept(InputAction.CallbackContext context);
    void OnCancel(InputAction.CallbackContext context);
    /// <summary>
    /// Has the same signature as IUIActions.OnClick. A class that implements both interfaces with
    /// one public OnClick receives the clicks of both maps in it; explicit interface
    /// implementations keep them apart.
    /// </summary>
    void OnClick(InputAction.CallbackContext context);
    void OnLevelOverview(InputAction.CallbackContext context);
    void OnMenuMovement(InputAction.CallbackContext context);
    void OnPosition(InputAction.CallbackContext context);
    void OnOpenFullGameURL(InputAction.CallbackContext context);
    void OnLeaderboardToggle(InputAction.CallbackContext context);
    void OnRedoMove(InputAction.CallbackContext context);
    void OnHint(InputAction.CallbackContext context);
    void OnSwitchHand(InputAction.CallbackContext context);
    void OnDescribe(InputAction.CallbackContext context);
}

/// <summary>Callbacks for every action of the ControllerCheck map, in map order.</summary>
public interface IControllerCheckActions
{
    /// <summary>
    /// Called for the phases of the map's Keyboard action, including its cancel, so a listener that
    /// wants to react once per press should check the context's phase first.
    /// </summary>
    void OnKeyboard(InputAction.CallbackContext context);
    void OnGamepad(InputAction.CallbackContext context);
}

/// <summary>Callbacks for every action of the UI map, in map order.</summary>
public interface IUIActions
{
    /// <summary>
    /// Attached through UI.SetCallbacks alone. Registering an object with GameControl does not
    /// connect this method, even if the object implements both interfaces.
    /// </summary>
    void OnClick(InputAction.CallbackContext context);
    void OnPoint(InputAction.CallbackContext context);
}

/// <summary>Callbacks for every action of the SteamTrailer map, in map order.</summary>
public interface ISteamTrailerActions
{
    /// <summary>
    /// The name follows the member Newaction and not the spaced name in the description, so
    /// changing the JSON text affects the constructor's lookup but not the classes that implement
    /// this interface.
    /// </summary>
    void OnNewaction(InputAction.CallbackContext context);
}
