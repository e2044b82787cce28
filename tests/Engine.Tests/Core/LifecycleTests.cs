/*
 * Pins down the order and timing of the engine's object lifecycle: creation, activation, start,
 * stepping, parking, destruction and scene changes. Each test makes its own Runtime and advances
 * it by hand with Frame or RunSeconds, so nothing happens between those calls except what the test
 * asks for directly. Most of the order checks rest on Recorder, a component that logs its
 * callbacks as they arrive, and compare that log with an exact sequence. An extra, missing or
 * reordered callback therefore fails the test.
 */
using System.Collections;
using Engine.Core;
using Engine.Routines;

namespace Engine.Tests.Core;

public sealed class LifecycleTests
{
    private sealed class Recorder : Component
    {
        /// <summary>
        /// Grows for the component's whole life, so tests either clear it or skip the entries
        /// already checked.
        /// </summary>
        public readonly List<string> Calls = new();
        protected override void OnCreate() => Calls.Add("create");
        protected override void OnEnabled() => Calls.Add("enable");
        protected override void OnStart() => Calls.Add("start");
        protected override void PhysicsStep() => Calls.Add("physics");
        protected override void Tick() => Calls.Add("tick");
        protected override void LateTick() => Calls.Add("late");
        protected override void OnDisabled() => Calls.Add("disable");
        protected override void OnDestroyed() => Calls.Add("destroy");
    }

    [Fact]
    public void Frame_runs_due_physics_steps_then_ticks_then_late_ticks()
    {
        using var rt = new Runtime();
        var rec = rt.Scene.CreateObject("a").AddComponent<Recorder>();
        // Create and enable run inside AddComponent; start waits for the first frame.
        Assert.Equal(new[] { "create", "enable" }, rec.Calls);

        // 0.045 s holds two whole steps and leaves 0.005 s, too little for a third.
        rt.Frame(0.045f); // two 0.02 s steps due
        Assert.Equal(new[] { "create", "enable", "start", "physics", "physics", "tick", "late" }, rec.Calls);

        rec.Calls.Clear();
        rt.Scene.Destroy(rec.GameObject);
        // Destroy only marks the object here; its callbacks come with the next frame.
        Assert.Empty(rec.Calls);
        // A zero-length frame has no physics step due, yet the doomed object still gets its tick
        // and late tick before disable and destroy.
        rt.Frame(0.0f);
        Assert.Equal(new[] { "tick", "late", "disable", "destroy" }, rec.Calls);
        Assert.True(rec.GameObject.IsDestroyed);
    }

    [Fact]
    public void Inactive_template_wakes_only_when_activated_and_disabled_component_skips_ticks()
    {
        using var rt = new Runtime();
        Recorder? child = null;
        // The callback runs during Instantiate and fills in child, which is why the assertions
        // below can rely on it being set.
        var template = new Template("car", root =>
        {
            var c = rt.Scene.CreateObject("wheel", root.Transform);
            child = c.AddComponent<Recorder>();
        });
        var obj = rt.Scene.Instantiate(template, new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity, active: false);
        // An inactive instance has its components attached and its transform placed, but not even
        // create has run.
        Assert.Empty(child!.Calls);
        // The wheel has no offset of its own, so its world position is the root's.
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), child.Transform.Position);

        obj.SetActive(true);
        Assert.Equal(new[] { "create", "enable" }, child.Calls);
        // Disabled before any frame, the component is told at once, and the following frame gives
        // it neither start nor ticks.
        child.Enabled = false;
        rt.Frame(0.02f);
        Assert.Equal(new[] { "create", "enable", "disable" }, child.Calls);
    }

    [Fact]
    public void A_component_put_away_before_its_start_starts_once_when_it_comes_back()
    {
        using var rt = new Runtime();
        var o = rt.Scene.CreateObject("spare");
        var rec = o.AddComponent<Recorder>();
        // Put away between enable and the first frame, so start is still owed while the two frames
        // pass.
        o.SetActive(false);
        rt.Frame(0.02f);
        rt.Frame(0.02f);
        Assert.Equal(new[] { "create", "enable", "disable" }, rec.Calls);

        // Toggling adds enable, disable, enable to the three entries logged so far, hence the
        // Skip(6) below. The owed start must run once, not once per enable.
        o.SetActive(true);
        o.SetActive(false);
        o.SetActive(true);
        rt.Frame(0.02f);
        rt.Frame(0.02f);
        Assert.Single(rec.Calls, "start");
        Assert.Equal(new[] { "start", "physics", "tick", "late", "physics", "tick", "late" }, rec.Calls.Skip(6));
    }

    /// <summary>
    /// Creates a child during its own start, so that the test covers objects which do not exist
    /// until starting is under way.
    /// </summary>
    private sealed class PartBuilder : Component
    {
        public Recorder? Built;
        protected override void OnStart() => Built = Runtime.Scene.CreateObject("part", Transform).AddComponent<Recorder>();
    }

    [Fact]
    public void An_object_readied_for_parking_starts_now_with_what_its_start_builds_and_only_wakes_when_taken()
    {
        using var rt = new Runtime();
        Recorder? root = null;
        PartBuilder? builder = null;
        var template = new Template("car", o =>
        {
            root = o.AddComponent<Recorder>();
            builder = rt.Scene.CreateObject("wheel", o.Transform).AddComponent<PartBuilder>();
        });
        var other = rt.Scene.CreateObject("other").AddComponent<Recorder>();
        var parked = new ParkedObjects();
        // Ready has to start the whole hierarchy without a frame, including the part that
        // PartBuilder adds while being started, and then put it away.
        parked.Ready(rt.Scene.Instantiate(template), template);

        Assert.Equal(new[] { "create", "enable", "start", "disable" }, root!.Calls);
        Assert.Equal(new[] { "create", "enable", "start", "disable" }, builder!.Built!.Calls);
        // Readying one object must not start unrelated ones.
        Assert.Equal(new[] { "create", "enable" }, other.Calls); // the rest waits for the frame
        rt.Frame(0.02f);
        // Still the same four entries: a parked object takes no part in frames.
        Assert.Equal(4, root.Calls.Count);

        var taken = parked.Take(template, new System.Numerics.Vector3(5f, 0f, 0f), System.Numerics.Quaternion.Identity, anyTemplate: false)!;
        rt.Frame(0.02f);
        // Taking it out enables it again with no second create or start, so the costly set-up
        // stays in Ready.
        Assert.Equal(new[] { "enable", "physics", "tick", "late" }, root.Calls.Skip(4));
        Assert.Equal(new[] { "enable", "physics", "tick", "late" }, builder.Built.Calls.Skip(4));
        Assert.Equal(0, parked.Count);
        Assert.Equal(5f, taken.Transform.Position.X);
    }

    [Fact]
    public void Delayed_destroy_waits_for_game_time()
    {
        using var rt = new Runtime();
        var o = rt.Scene.CreateObject("x");
        // The delay is counted in simulated time: the object is alive at 0.4 s and gone by 0.6 s.
        rt.Scene.Destroy(o, 0.5f);
        rt.RunSeconds(0.4f);
        Assert.False(o.IsDestroyed);
        rt.RunSeconds(0.2f);
        Assert.True(o.IsDestroyed);
    }

    [Fact]
    public void Component_lookup_finds_topmost_ancestor_and_children()
    {
        using var rt = new Runtime();
        var root = rt.Scene.CreateObject("root");
        var mid = rt.Scene.CreateObject("mid", root.Transform);
        var leaf = rt.Scene.CreateObject("leaf", mid.Transform);
        var top = root.AddComponent<Recorder>();
        var middle = mid.AddComponent<Recorder>();
        // The leaf has no Recorder, so the search climbs: the nearest is on mid, the topmost on
        // root.
        Assert.Same(middle, leaf.GetComponentInParent<Recorder>());
        Assert.Same(top, leaf.GetTopmostComponentInParent<Recorder>());
        // The search includes the object it starts from, so root finds its own component before
        // mid's.
        Assert.Same(top, root.GetComponentInChildren<Recorder>());
        Assert.Equal(2, root.GetComponentsInChildren<Recorder>().Length);
        // Deactivating mid hides its Recorder from the default search, leaving root's alone;
        // includeInactive brings it back.
        mid.SetActive(false);
        Assert.Single(root.GetComponentsInChildren<Recorder>());
        Assert.Equal(2, root.GetComponentsInChildren<Recorder>(includeInactive: true).Length);
        Assert.Null(leaf.GetComponent<Recorder>());
    }

    [Fact]
    public void Scene_load_keeps_persistent_objects_and_completes_next_frame()
    {
        using var rt = new Runtime();
        rt.Scenes.SetList(new[]
        {
            new Engine.Scenes.SceneDefinition("menu", r => r.Scene.CreateObject("menu object")),
            new Engine.Scenes.SceneDefinition("level", r => r.Scene.CreateObject("level object")),
        });
        // LoadNow builds the scene on the spot, without a frame.
        rt.Scenes.LoadNow(0);
        var keeper = rt.Scene.CreateObject("keeper");
        rt.Scene.DontDestroyOnLoad(keeper);
        // True means the load was accepted; the old scene stays until the next frame swaps it.
        Assert.True(rt.Scenes.LoadScene("level"));
        Assert.NotNull(rt.Scene.Find("menu object"));
        rt.Frame(0.016f);
        Assert.Null(rt.Scene.Find("menu object"));
        Assert.NotNull(rt.Scene.Find("level object"));
        Assert.False(keeper.IsDestroyed);
        Assert.Equal(1, rt.Scenes.CurrentIndex);
        // Index 7 in a list of two is refused with false and a log entry, not an exception.
        Assert.False(rt.Scenes.LoadScene(7));
        Assert.True(rt.Log.Contains("outside the scene list"));
    }

    [Fact]
    public void Async_load_holds_at_the_gate_until_activation_is_allowed()
    {
        using var rt = new Runtime();
        rt.Scenes.SetList(new[]
        {
            new Engine.Scenes.SceneDefinition("a", _ => { }),
            new Engine.Scenes.SceneDefinition("b", _ => { }),
        });
        rt.Scenes.LoadNow(0);
        var op = rt.Scenes.LoadSceneAsync(1)!;
        // Closed before any time passes, so the load cannot complete ahead of the checks.
        op.allowSceneActivation = false;
        rt.RunSeconds(0.3f);
        Assert.InRange(op.progress, 0.1f, 0.89f);
        // After 1.3 s in total the loading part is over and progress rests at 0.9, the last
        // stretch being kept for activation.
        rt.RunSeconds(1f);
        Assert.Equal(0.9f, op.progress, 3);
        Assert.False(op.isDone);
        op.allowSceneActivation = true;
        // One frame after the gate opens is enough to finish the load and switch the current
        // scene.
        rt.Frame(0.02f);
        Assert.True(op.isDone);
        Assert.Equal(1, rt.Scenes.CurrentIndex);
    }
}
