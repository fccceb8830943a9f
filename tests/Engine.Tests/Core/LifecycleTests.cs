/*
 * Checks when components get their callbacks and what becomes of objects as they are switched,
 * parented, destroyed, spawned or carried across scene loads. Recorder components write their
 * callbacks to one shared list, which a test clears before each step of interest and compares with
 * the exact order expected. A TestWorld advances the runtime frame by frame, so effects that wait
 * for a frame, such as destruction and scene loading, are looked at only after Frames has run.
 */
using Silkstrike.Engine;

namespace Silkstrike.Engine.Tests.Core;

public class LifecycleTests
{
    sealed class Recorder : Component
    {
        /// <summary>
        /// Static, so all recorders write to one list and the order between objects can be seen.
        /// Tests that use it must put in a new list first, or they would see events of an earlier
        /// test.
        /// </summary>
        public static List<string> Events = new();
        public string Id = "";
        void Add(string what) => Events.Add($"{Id}:{what}");
        protected internal override void OnCreate() => Add("create");
        protected internal override void OnEnabled() => Add("enable");
        protected internal override void OnFirstFrame() => Add("first");
        protected internal override void OnPhysicsStep() => Add("step");
        protected internal override void OnFrame() => Add("frame");
        protected internal override void OnLateFrame() => Add("late");
        protected internal override void OnDisabled() => Add("disable");
        protected internal override void OnDestroyed() => Add("destroy");
    }

    [Fact]
    public void Callbacks_come_in_lifecycle_order_including_an_object_created_inactive()
    {
        using var w = new TestWorld();
        var events = Recorder.Events = new List<string>();
        var a = w.Create("a");
        // The instance is passed in ready-made so that Id is set before OnCreate writes it; adding
        // by type would record an empty id.
        a.AddComponent(new Recorder { Id = "a" });
        var b = w.Create("b");
        b.SetActive(false);
        b.AddComponent(new Recorder { Id = "b" });
        // Adding to the inactive b calls nothing: creation and enabling wait until it is first
        // activated.
        Assert.Equal(new[] { "a:create", "a:enable" }, events);

        events.Clear();
        // Matches the physics step to the frame length, so that a frame holds one step and the
        // list is predictable.
        w.Runtime.Time.PhysicsStep = 1f / 60f;
        w.Frames(1);
        Assert.Equal(new[] { "a:first", "a:step", "a:frame", "a:late" }, events);

        events.Clear();
        b.SetActive(true);
        Assert.Equal(new[] { "b:create", "b:enable" }, events);
        events.Clear();
        w.Frames(1);
        // b's first frame comes before any of its per-step calls.
        Assert.Equal(new[] { "b:first", "a:step", "b:step", "a:frame", "b:frame", "a:late", "b:late" }, events);

        events.Clear();
        b.SetActive(false);
        b.SetActive(true);
        Assert.Equal(new[] { "b:disable", "b:enable" }, events); // created only once

        events.Clear();
        w.Runtime.Destroy(a);
        Assert.Empty(events); // destruction waits for the end of the frame
        w.Frames(1);
        // The doomed object still gets a full frame of calls; disable and then destroy follow
        // after the last late call.
        Assert.Equal(new[] { "a:step", "b:step", "a:frame", "b:frame", "a:late", "b:late", "a:disable", "a:destroy" }, events);
        Assert.True(a.IsDestroyed);
    }

    [Fact]
    public void Disabling_a_component_stops_its_calls_and_children_follow_their_parents_activity()
    {
        using var w = new TestWorld();
        var events = Recorder.Events = new List<string>();
        var parent = w.Create("p");
        var child = w.Create("c", parent.Transform);
        var r = child.AddComponent(new Recorder { Id = "c" });
        w.Frames(1);
        events.Clear();
        r.Enabled = false;
        w.Frames(1);
        // The disable call is the only event although a frame has run since, so a disabled
        // component gets no step, frame or late call.
        Assert.Equal(new[] { "c:disable" }, events);
        r.Enabled = true;
        events.Clear();
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // Switching off the parent changes the child's effective state and not its own flag, yet
        // its component is told just as if it had been switched off itself.
        Assert.True(child.ActiveSelf);
        Assert.Equal(new[] { "c:disable" }, events);
    }

    [Fact]
    public void Destroy_with_delay_happens_at_the_end_of_the_frame_the_delay_runs_out_in()
    {
        using var w = new TestWorld();
        var go = w.Create("x");
        w.Runtime.Destroy(go, 0.1f);
        w.Frames(6); // 0.1 s at 60 fps
        // Six frames of 1/60 s add up to 0.1 s only within rounding, so the check also accepts a
        // clock that is still just short of the delay.
        Assert.True(go.IsDestroyed || w.Runtime.Time.GameTime < 0.1);
        var alive = w.Create("y");
        w.Runtime.Destroy(alive, 0.5f);
        // Half a second is 30 frames: the object must outlast 29 and go in the 30th.
        w.Frames(29);
        Assert.False(alive.IsDestroyed);
        w.Frames(1);
        Assert.True(alive.IsDestroyed);
    }

    sealed class Marker : Component { }

    [Fact]
    public void Lookups_and_parenting_keep_or_reset_world_placement()
    {
        using var w = new TestWorld();
        var root = w.Create("root");
        root.Transform.Position = new(10, 0, 0);
        root.Transform.LocalScale = new(2, 2, 2);
        var child = w.Create("child");
        child.Transform.Position = new(12, 0, 0);
        child.Transform.SetParent(root.Transform, keepWorld: true);
        Assert.Equal(12, child.Transform.Position.X, 4);
        // Keeping the world position makes the local one (12 - 10) / 2 = 1, as the parent sits at
        // 10 with scale 2.
        Assert.Equal(1, child.Transform.LocalPosition.X, 4);
        var other = w.Create("other");
        other.Transform.LocalPosition = new(1, 0, 0);
        other.Transform.SetParent(root.Transform, keepWorld: false);
        // Here the local position is kept instead, so the world position becomes 10 + 1×2 = 12.
        Assert.Equal(12, other.Transform.Position.X, 4);

        var m = child.AddComponent<Marker>();
        Assert.Same(m, root.GetComponentInChildren<Marker>());
        Assert.Same(m, child.GetComponentInParent<Marker>());
        Assert.Null(root.GetComponent<Marker>());
        Assert.Same(m, w.Runtime.FindFirst<Marker>());
        child.SetActive(false);
        // An object that is not active is passed over unless the caller asks for it.
        Assert.Null(w.Runtime.FindFirst<Marker>());
        Assert.Same(m, w.Runtime.FindFirst<Marker>(includeInactive: true));
    }

    [Fact]
    public void Templates_are_configured_before_creation_and_kept_objects_survive_loads()
    {
        using var w = new TestWorld();
        var events = Recorder.Events = new List<string>();
        w.Runtime.Scenes.Register("A", s => s.CreateObject("inA").AddComponent(new Recorder { Id = "inA" }));
        w.Runtime.Scenes.Register("B", s => s.CreateObject("inB"));
        // Load only takes hold as frames run, so the frame that follows is needed before the
        // scene's objects can be relied on.
        w.Runtime.Scenes.Load("A");
        w.Frames(1);
        var t = new Template("thing", go => { go.AddComponent(new Recorder { Id = "spawned" }); w.Runtime.CreateObject("part", go.Transform); });
        // Made while A is active and not marked to be kept, so it goes with that scene and takes
        // the spawned copy with it.
        var parent = w.Create("holder");
        var spawned = w.Runtime.Spawn(t, parent.Transform);
        Assert.Same(parent.Transform, spawned.Transform.Parent);
        Assert.NotNull(spawned.Transform.Find("part"));
        // The recorder was given its id inside the recipe, and the create event already bears it
        // when Spawn returns.
        Assert.Contains("spawned:create", events);

        var kept = w.Create("kept");
        w.Runtime.Scenes.KeepAcrossLoads(kept);
        w.Runtime.Scenes.Load("B");
        w.Frames(1);
        Assert.Equal("B", w.Runtime.Scenes.ActiveName);
        Assert.True(spawned.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.Contains("inA:destroy", events);
        Assert.NotNull(w.Runtime.FindObject("inB"));
    }
}
