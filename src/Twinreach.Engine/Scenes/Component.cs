namespace Twinreach.Engine.Scenes;

/// <summary>
/// A piece of behaviour on a <see cref="SceneObject"/>. The frame loop calls six moments, in this
/// order over a component's life: <see cref="Awake"/> (created), <see cref="OnEnable"/> (enabled),
/// <see cref="Start"/> (before its first frame), <see cref="Update"/> (every frame),
/// <see cref="OnDisable"/> (disabled) and <see cref="OnDestroy"/> (destroyed). Enabled and disabled
/// may repeat; the others happen once. A component on an object that is not active waits in
/// <see cref="LifeStage.Created"/> until the object is first activated.
/// </summary>
/// <remarks>
/// The scene asks each component's type whether it overrides <see cref="Update"/> (see
/// <see cref="WantsUpdate"/>). The annotation tells the trimmer to keep what that question reads,
/// the non-public methods, on every type derived from this one.
/// </remarks>
[System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.NonPublicMethods)]
public abstract class Component
{
    private bool _enabled = true;

    /// <summary>The object this component is on.</summary>
    public SceneObject GameObject { get; internal set; } = null!;

    public Scene Scene => GameObject.Scene;

    public LifeStage Stage { get; internal set; } = LifeStage.Created;

    /// <summary>True between its enabled and disabled moments.</summary>
    internal bool IsEnabledNow { get; set; }

    /// <summary>Whether the component wants to be enabled; it is only while its object is active too.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            GameObject?.Scene.RefreshEnabled(this);
        }
    }

    public bool IsActiveAndEnabled => IsEnabledNow;

    public bool IsDestroyed => Stage == LifeStage.Destroyed;

    /// <summary>The game clock's frame duration in seconds.</summary>
    protected float DeltaTime => Scene.Clock.DeltaTime;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    /// <summary>Runs <paramref name="operation"/>, a method of this component, after <paramref name="seconds"/> of game time.</summary>
    public void Invoke(Action operation, float seconds) => Scene.Scheduler.Schedule(this, operation, seconds);

    /// <summary>Drops every pending delayed call of this component named <paramref name="operationName"/>.</summary>
    public void CancelInvoke(string operationName) => Scene.Scheduler.Cancel(this, operationName);

    /// <summary>Whether a delayed call named <paramref name="operationName"/> is pending.</summary>
    public bool IsInvoking(string operationName) => Scene.Scheduler.IsPending(this, operationName);

    /// <summary>Starts a timed routine; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator<Wait?> steps) => Scene.Routines.Start(this, steps);

    /// <summary>
    /// Starts <paramref name="steps"/> in <paramref name="routine"/>, a routine of this component's
    /// that has ended or been stopped, instead of in a new one: a routine started again and again
    /// (with steps that can start over) makes no garbage.
    /// </summary>
    /// <exception cref="InvalidOperationException">The routine is still running, or is another component's.</exception>
    public Routine RestartRoutine(Routine routine, IEnumerator<Wait?> steps) => Scene.Routines.Restart(this, routine, steps);

    public void StopRoutine(Routine routine) => routine.Stop();

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Whether this type overrides <see cref="Update"/>; only those are called every frame.</summary>
    internal bool WantsUpdate { get; set; }
}
