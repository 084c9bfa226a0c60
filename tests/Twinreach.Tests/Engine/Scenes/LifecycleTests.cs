/*
 * Drives a Scene by hand through Tick and checks when component callbacks, build groups, template
 * copies, delayed calls and routines run. The lifecycle tests attach Recorder components, which
 * append tagged strings to one static list, so a single comparison covers the order across several
 * objects. The timing tests attach Timed instead, which keeps its own log of names with the scene
 * clock's time. Time moves only when a test calls Tick, so a frame count and a step size fix the
 * moment of each check.
 */
using Twinreach.Engine.Scenes;

namespace Twinreach.Tests.Engine.Scenes;

public sealed class LifecycleTests
{
    private sealed class Recorder : Component
    {
        public static List<string> Calls { get; } = new();
        /// <summary>
        /// Set in the object initializer, before AddComponent gets the component, so even the first
        /// callback carries the tag.
        /// </summary>
        public string Tag = "";
        /// <summary>
        /// Runs after the update entry is logged, so whatever it sets off is listed behind that
        /// entry. Null means the update only logs.
        /// </summary>
        public Action? OnUpdate;

        protected override void Awake() => Calls.Add($"{Tag}:created");
        protected override void OnEnable() => Calls.Add($"{Tag}:enabled");
        protected override void Start() => Calls.Add($"{Tag}:start");
        protected override void Update()
        {
            Calls.Add($"{Tag}:update");
            OnUpdate?.Invoke();
        }
        protected override void OnDisable() => Calls.Add($"{Tag}:disabled");
        protected override void OnDestroy() => Calls.Add($"{Tag}:destroyed");
    }

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so this empties the static list
    /// every time. Without it, entries left by an earlier test would break the exact comparisons.
    /// </summary>
    public LifecycleTests() => Recorder.Calls.Clear();

    [Fact]
    public void The_six_moments_come_in_order_and_enable_disable_repeat()
    {
        using var scene = new Scene();
        var obj = scene.CreateObject("thing");
        var recorder = obj.AddComponent(new Recorder { Tag = "a" });
        // Two ticks are expected to give one start and two updates, so Start and the first Update
        // share a tick.
        scene.Tick(0.1f);
        scene.Tick(0.1f);
        // Switching off and on adds one disabled and one enabled entry, but no second created or
        // start.
        obj.SetActive(false);
        obj.SetActive(true);
        scene.Destroy(obj);
        // Adds nothing to the list: a destroyed object gets no further update.
        scene.Tick(0.1f);

        Assert.Equal(new[]
        {
            "a:created", "a:enabled", "a:start", "a:update", "a:update",
            "a:disabled", "a:enabled", "a:disabled", "a:destroyed",
        }, Recorder.Calls);
        Assert.Equal(LifeStage.Destroyed, recorder.Stage);
    }

    [Fact]
    public void A_component_on_an_inactive_object_comes_alive_when_first_activated()
    {
        using var scene = new Scene();
        var parent = scene.CreateObject("parent");
        // Done before the child exists, so the child is inactive only through its parent. Its own
        // SetActive is never called.
        parent.SetActive(false);
        var child = scene.CreateObject("child", parent);
        child.AddComponent(new Recorder { Tag = "c" });
        scene.Tick(0.1f);
        Assert.Empty(Recorder.Calls);

        parent.SetActive(true);
        scene.Tick(0.1f);
        Assert.Equal(new[] { "c:created", "c:enabled", "c:start", "c:update" }, Recorder.Calls);
    }

    [Fact]
    public void A_build_group_comes_alive_after_it_is_complete_parents_first()
    {
        using var scene = new Scene();
        scene.Build(() =>
        {
            var root = scene.CreateObject("root");
            var child = scene.CreateObject("child", root);
            // The child gets its recorder before the root does, yet the root is expected first.
            // The order therefore follows the hierarchy, not the order of adding.
            child.AddComponent(new Recorder { Tag = "child" });
            root.AddComponent(new Recorder { Tag = "root" });
            // Still inside the build delegate, so both components are attached but must not have
            // been called yet.
            Assert.Empty(Recorder.Calls);
            return root;
        });
        // No tick has run, so start and update are missing here.
        Assert.Equal(new[] { "root:created", "root:enabled", "child:created", "child:enabled" }, Recorder.Calls);
    }

    [Fact]
    public void An_object_destroyed_during_updates_is_not_called_again_in_the_same_frame()
    {
        using var scene = new Scene();
        // Created first and updated first, so the victim's update is still to come when the killer
        // acts in the second frame.
        var killer = scene.CreateObject("killer").AddComponent(new Recorder { Tag = "killer" });
        var victim = scene.CreateObject("victim");
        victim.AddComponent(new Recorder { Tag = "victim" });
        // Takes both components past their start. Clearing the list afterwards leaves only the
        // second frame to compare.
        scene.Tick(0.1f);
        Recorder.Calls.Clear();

        killer.OnUpdate = () => scene.Destroy(victim);
        scene.Tick(0.1f);

        // There is no "victim:update", and both closing callbacks have come by the end of the same
        // tick.
        Assert.Equal(new[] { "killer:update", "victim:disabled", "victim:destroyed" }, Recorder.Calls);
        Assert.True(victim.IsDestroyed);
        Assert.DoesNotContain(scene.Roots, r => r.Name == "victim");
    }

    private sealed class LevelLike : SceneTemplate
    {
        public int Copies;

        public override SceneObject Build(Scene scene, SceneObject? parent)
        {
            // The counter goes up before it is used, so the first object is "copy 1". The name
            // doubles as the recorder's tag, which tells the copies apart in the shared list.
            var obj = scene.CreateObject($"copy {++Copies}", parent);
            obj.AddComponent(new Recorder { Tag = obj.Name });
            return obj;
        }
    }

    [Fact]
    public void Instantiate_makes_a_fresh_copy_under_the_parent_each_time()
    {
        using var scene = new Scene();
        var screen = scene.CreateObject("screen");
        var template = new LevelLike();
        var first = scene.Instantiate(template, screen);
        var second = scene.Instantiate(template, screen);

        Assert.NotSame(first, second);
        Assert.Equal(new[] { first, second }, screen.Children);
        Assert.Equal(new[] { "copy 1:created", "copy 1:enabled", "copy 2:created", "copy 2:enabled" }, Recorder.Calls);
    }

    private sealed class Timed : Component
    {
        public readonly List<(string What, double At)> Log = new();

        public void Ping() => Log.Add(("ping", Scene.Clock.Time));
        public void Pong() => Log.Add(("pong", Scene.Clock.Time));

        /// <summary>
        /// The first wait lasts 0.2 s of scene time. The null wait only gives up the rest of the
        /// frame, so step 2 follows one frame after step 1.
        /// </summary>
        public IEnumerator<Wait?> Steps()
        {
            Log.Add(("step 0", Scene.Clock.Time));
            yield return new WaitForSeconds(0.2f);
            Log.Add(("step 1", Scene.Clock.Time));
            yield return null;
            Log.Add(("step 2", Scene.Clock.Time));
        }
    }

    [Fact]
    public void Delayed_calls_run_on_the_frame_their_time_comes_and_can_be_cancelled()
    {
        using var scene = new Scene();
        var timed = scene.CreateObject("timed").AddComponent(new Timed());
        timed.Invoke(timed.Ping, 0.5f);
        timed.Invoke(timed.Pong, 0.25f);
        timed.Invoke(timed.Pong, 0.3f);
        // One call by method name drops both pending Pong calls and leaves Ping alone.
        timed.CancelInvoke(nameof(Timed.Pong));
        Assert.False(timed.IsInvoking(nameof(Timed.Pong)));
        Assert.True(timed.IsInvoking(nameof(Timed.Ping)));

        // 60 frames make one second, past all three delays, so a Pong that was not cancelled would
        // show up in the log.
        for (int frame = 0; frame < 60; frame++)
            scene.Tick(1f / 60f);

        var (what, at) = Assert.Single(timed.Log);
        Assert.Equal("ping", what);
        // 0.5 s is frame 30 of 60. The comparison to three decimals absorbs the error of adding up
        // 1/60.
        Assert.Equal(0.5, at, 3);
    }

    [Fact]
    public void A_routine_runs_to_its_first_wait_at_once_then_resumes_on_later_frames()
    {
        using var scene = new Scene();
        var timed = scene.CreateObject("timed").AddComponent(new Timed());
        timed.StartRoutine(timed.Steps());
        Assert.Equal(new[] { "step 0" }, timed.Log.Select(l => l.What));

        // 11 frames are about 0.183 s, just short of the 0.2 s wait. The twelfth reaches 12/60 =
        // 0.2.
        for (int frame = 0; frame < 11; frame++)
            scene.Tick(1f / 60f);
        Assert.Single(timed.Log);

        scene.Tick(1f / 60f);
        Assert.Equal("step 1", timed.Log[^1].What);
        Assert.Equal(0.2, timed.Log[^1].At, 4);
        scene.Tick(1f / 60f);
        Assert.Equal("step 2", timed.Log[^1].What);
    }

    [Fact]
    public void Deactivating_an_object_stops_its_routines_and_destroying_drops_its_delayed_calls()
    {
        using var scene = new Scene();
        var timed = scene.CreateObject("timed").AddComponent(new Timed());
        var routine = timed.StartRoutine(timed.Steps());
        timed.GameObject.SetActive(false);
        // Checked without a tick in between: the routine was still in its 0.2 s wait and ends at
        // the moment of deactivation.
        Assert.True(routine.IsDone);

        var other = scene.CreateObject("other").AddComponent(new Timed());
        other.Invoke(other.Ping, 0.1f);
        scene.Destroy(other.GameObject);
        // 20 frames are about 0.33 s, well past the 0.1 s delay, so an empty log means the call
        // was dropped and not merely late.
        for (int frame = 0; frame < 20; frame++)
            scene.Tick(1f / 60f);
        Assert.Empty(other.Log);
    }
}
