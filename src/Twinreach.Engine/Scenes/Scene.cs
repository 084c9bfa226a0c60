using Twinreach.Engine.Tweening;

namespace Twinreach.Engine.Scenes;

/// <summary>
/// The scene and its frame loop. Everything runs on the thread that calls <see cref="Tick"/>.
/// <para>
/// One frame, in this order: the clock advances; the input system delivers its action
/// notifications; components that are waiting for their
/// before-first-frame moment get it; every enabled component's every-frame moment runs; delayed
/// calls that are due run; tweens advance and call back; timed routines that are due take their
/// next step. Each call runs to completion before the next starts.
/// </para>
/// <para>
/// Structural changes made during a frame are safe: an object destroyed during the update phase
/// is gone at once and the components on it are not called again, not even later in the same
/// phase; a component added during the update phase is first updated in the next frame.
/// </para>
/// </summary>
public sealed class Scene : IDisposable
{
    private readonly List<SceneObject> _roots = new();
    private readonly List<Component> _updatable = new();
    private Component[] _updateSnapshot = Array.Empty<Component>();
    private bool _updatableChanged;
    private readonly List<Component> _pendingStart = new();
    private int _buildDepth;

    public Scene(TweenManager? tweens = null)
    {
        Tweens = tweens ?? new TweenManager();
        Scheduler = new Scheduler(Clock);
        Routines = new RoutineRunner(Clock);
    }

    public GameClock Clock { get; } = new();

    public TweenManager Tweens { get; }

    internal Scheduler Scheduler { get; }

    internal RoutineRunner Routines { get; }

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>
    /// Set whenever something that is drawn changes (a transform, a visibility, a colour, a text).
    /// The host draws a frame only when it is set, then clears it.
    /// </summary>
    public bool NeedsRedraw { get; set; } = true;

    public void MarkDirty() => NeedsRedraw = true;

    /// <summary>Makes an empty, active object under <paramref name="parent"/> (or at the root).</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        if (parent is { IsDestroyed: true })
            throw new InvalidOperationException($"Cannot create '{name}' under destroyed object '{parent.Name}'.");
        var created = new SceneObject(this, name, parent);
        if (parent is null)
            _roots.Add(created);
        else
            parent.AddChild(created);
        MarkDirty();
        return created;
    }

    /// <summary>
    /// Builds a group of objects as one: inside <paramref name="build"/>, components are added
    /// without coming alive; when it returns, every new component gets its created and enabled
    /// moments, parents before children, each component's two moments together, in the order the
    /// components were added. So a component's created moment can rely on every other object
    /// and field of the group being in place.
    /// </summary>
    public T Build<T>(Func<T> build)
    {
        _buildDepth++;
        T result;
        try
        {
            result = build();
        }
        finally
        {
            _buildDepth--;
        }
        if (_buildDepth == 0)
            AwakenPending();
        return result;
    }

    /// <summary>Makes a fresh copy of <paramref name="template"/> under <paramref name="parent"/>.</summary>
    public SceneObject Instantiate(SceneTemplate template, SceneObject? parent) =>
        Build(() => template.Build(this, parent));

    /// <summary>
    /// Destroys <paramref name="target"/> and everything below it at once: every enabled component
    /// is disabled, then every component that came alive gets its destroyed moment; their delayed
    /// calls, routines and tweens end with them.
    /// </summary>
    public void Destroy(SceneObject target)
    {
        if (target.IsDestroyed)
            return;
        var doomed = target.SelfAndDescendants().ToList();
        foreach (var obj in doomed)
            foreach (var component in obj.Components.ToArray())
                if (component.IsEnabledNow)
                {
                    component.IsEnabledNow = false;
                    component.OnDisable();
                }
        foreach (var obj in doomed)
        {
            obj.IsDestroyed = true;
            foreach (var component in obj.Components.ToArray())
                TearDown(component);
            Tweens.KillTarget(obj);
        }
        if (target.Parent is { } parent)
            parent.RemoveChild(target);
        else
            _roots.Remove(target);
        MarkDirty();
    }

    /// <summary>Destroys a single component at once.</summary>
    public void Destroy(Component component)
    {
        if (component.IsDestroyed)
            return;
        if (component.IsEnabledNow)
        {
            component.IsEnabledNow = false;
            component.OnDisable();
        }
        TearDown(component);
        component.GameObject.RemoveComponent(component);
        MarkDirty();
    }

    // The destroyed moment (for a component that came alive) and the end of everything it owns in
    // the loop: its delayed calls, routines and tweens, and its place in the update lists.
    private void TearDown(Component component)
    {
        bool cameAlive = component.Stage != LifeStage.Created;
        component.Stage = LifeStage.Destroyed;
        if (cameAlive)
            component.OnDestroy();
        Scheduler.CancelAll(component);
        Routines.StopAll(component);
        Tweens.KillTarget(component);
        _updatableChanged |= _updatable.Remove(component);
        _pendingStart.Remove(component);
    }

    /// <summary>Adds every object of the scene to <paramref name="into"/>, roots in order, parents before children, allocating nothing.</summary>
    public void CollectObjects(List<SceneObject> into)
    {
        for (int i = 0; i < _roots.Count; i++)
            _roots[i].CollectSelfAndDescendants(into);
    }

    /// <summary>Adds every object that is active in the hierarchy to <paramref name="into"/>, in the same order, allocating nothing.</summary>
    public void CollectActiveObjects(List<SceneObject> into)
    {
        for (int i = 0; i < _roots.Count; i++)
            _roots[i].CollectActiveSelfAndDescendants(into);
    }

    /// <summary>Every live component of type <typeparamref name="T"/>, parents before children.</summary>
    public IEnumerable<T> FindComponents<T>() where T : class
    {
        foreach (var root in _roots.ToArray())
            foreach (var obj in root.SelfAndDescendants())
                foreach (var component in obj.Components)
                    if (component is T match && !component.IsDestroyed)
                        yield return match;
    }

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> of game time.</summary>
    public void Tick(float deltaSeconds)
    {
        Clock.Advance(deltaSeconds);
        // Input-action notifications come first, between frames, before any component runs.
        Input.InputSystem.Current.Update(Clock.Time);
        RunPendingStarts();

        if (_updatableChanged)
        {
            _updateSnapshot = _updatable.ToArray();
            _updatableChanged = false;
        }
        foreach (var component in _updateSnapshot)
            if (component.IsEnabledNow && component.Stage == LifeStage.Started)
                component.Update();

        Scheduler.RunDue();
        Tweens.Update(deltaSeconds);
        Routines.RunDue();
    }

    /// <summary>Destroys every object of the scene.</summary>
    public void Dispose()
    {
        foreach (var root in _roots.ToArray())
            Destroy(root);
    }

    // ---- lifecycle plumbing ---------------------------------------------------------------

    internal void ComponentAdded(Component component)
    {
        if (component.WantsUpdate)
        {
            _updatable.Add(component);
            _updatableChanged = true;
        }
        if (_buildDepth == 0 && component.GameObject.ActiveInHierarchy)
            Awaken(component);
    }

    private void AwakenPending()
    {
        foreach (var root in _roots.ToArray())
            foreach (var obj in root.SelfAndDescendants())
            {
                if (!obj.ActiveInHierarchy)
                    continue;
                foreach (var component in obj.Components.ToArray())
                    if (component.Stage == LifeStage.Created && !obj.IsDestroyed)
                        Awaken(component);
            }
    }

    private void Awaken(Component component)
    {
        component.Stage = LifeStage.Awake;
        component.Awake();
        RefreshEnabled(component);
    }

    internal void RefreshActivation(SceneObject changed)
    {
        if (_buildDepth > 0)
            return;
        foreach (var obj in changed.SelfAndDescendants())
        {
            bool active = obj.ActiveInHierarchy;
            foreach (var component in obj.Components.ToArray())
            {
                if (obj.IsDestroyed)
                    break;
                if (active && component.Stage == LifeStage.Created)
                    Awaken(component);
                else
                    RefreshEnabled(component);
                if (!active)
                    Routines.StopAll(component);
            }
        }
    }

    internal void RefreshEnabled(Component component)
    {
        if (component.Stage is LifeStage.Created or LifeStage.Destroyed)
            return;
        bool shouldBeEnabled = component.Enabled && component.GameObject.ActiveInHierarchy;
        if (shouldBeEnabled && !component.IsEnabledNow)
        {
            component.IsEnabledNow = true;
            if (component.Stage == LifeStage.Awake && !_pendingStart.Contains(component))
                _pendingStart.Add(component);
            component.OnEnable();
        }
        else if (!shouldBeEnabled && component.IsEnabledNow)
        {
            component.IsEnabledNow = false;
            component.OnDisable();
        }
        MarkDirty();
    }

    private readonly List<Component> _startBatch = new();

    private void RunPendingStarts()
    {
        // Components enabled by another's start get theirs in the same pass, before any update.
        while (_pendingStart.Count > 0)
        {
            bool ranAny = false;
            // A reused copy: a start may enable others, and a component enabled and then disabled
            // before its start stays pending, which must not cost an array every frame.
            _startBatch.Clear();
            _startBatch.AddRange(_pendingStart);
            foreach (var component in _startBatch)
            {
                if (!component.IsEnabledNow || component.Stage != LifeStage.Awake)
                    continue;
                _pendingStart.Remove(component);
                component.Stage = LifeStage.Started;
                component.Start();
                ranAny = true;
            }
            if (!ranAny)
                break;
        }
    }
}
