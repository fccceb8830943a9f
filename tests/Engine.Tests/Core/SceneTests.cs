/*
 * Pins down the life of a scene: registering a builder, loading it at once or in the background,
 * the swap, and what components are told along the way. Small probe components write their
 * callbacks into lists, and the tests compare those lists to fix both the order and the number of
 * calls. Swaps take effect inside a frame, so a test asks for a load, runs frames on its TestWorld
 * and only then looks at the active scene.
 */
using Silkstrike.Engine;

namespace Silkstrike.Engine.Tests.Core;

public class SceneTests
{
    sealed class Probe : Component
    {
        /// <summary>
        /// Static because the components are made inside scene builders, out of the test's reach. A
        /// test that uses it puts in a fresh list first; xUnit runs the tests of one class one
        /// after another, so two tests never write to it together.
        /// </summary>
        public static List<string> Events = new();
        protected internal override void OnCreate() => Events.Add(Name + ":create");
        protected internal override void OnFirstFrame() => Events.Add(Name + ":first");
        protected internal override void OnDestroyed() => Events.Add(Name + ":destroy");
    }

    [Fact]
    public void Background_load_parks_at_point_nine_until_allowed_then_swaps()
    {
        using var w = new TestWorld();
        // The local and the static name the same list, so the components' entries and those of the
        // Loaded and Unloaded handlers fall into one sequence.
        var events = Probe.Events = new List<string>();
        var scenes = w.Runtime.Scenes;
        scenes.Register("Old", s => s.CreateObject("old").AddComponent<Probe>());
        scenes.Register("Next", s => s.CreateObject("next").AddComponent<Probe>());
        scenes.Loaded += s => events.Add("loaded:" + s.Name);
        scenes.Unloaded += s => events.Add("unloaded:" + s.Name);
        scenes.Load("Old");
        w.Frames(2);
        // Drops what loading Old wrote, so the comparison below starts at the swap. The list has
        // to be emptied rather than replaced, as the handlers above hold on to this one.
        events.Clear();

        var op = scenes.LoadInBackground("Next");
        op.AllowActivation = false;
        // Far more frames than the build needs, which shows that the load is held by
        // AllowActivation and is not merely slow.
        w.Frames(60);
        Assert.Equal(0.9f, op.Progress); // exactly: held loads are recognised by it
        Assert.False(op.IsDone);
        Assert.Equal("Old", scenes.ActiveName);
        Assert.DoesNotContain("next:create", events); // built but dormant

        op.AllowActivation = true;
        // One frame is enough for the whole swap, since the scene was already built while it was
        // held.
        w.Frames(1);
        Assert.True(op.IsDone);
        Assert.Equal("Next", scenes.ActiveName);
        // Old scene torn down and announced, then the new one created and announced, then first frames.
        Assert.Equal(new[] { "old:destroy", "unloaded:Old", "next:create", "loaded:Next" }, events);
        // OnFirstFrame comes a frame after OnCreate here: the list compared above ended with
        // loaded:Next.
        w.Frames(1);
        Assert.Equal("next:first", events[^1]);
    }

    sealed class KeepSelf : Component
    {
        /// <summary>
        /// Takes the object out of its scene's roots while that scene is still calling OnCreate on
        /// them. With roots keeper, a, b, a plain index would step from 0 to 1 after the removal
        /// and land on b, passing over a.
        /// </summary>
        protected internal override void OnCreate() => Runtime.Scenes.KeepAcrossLoads(GameObject);
    }

    [Fact]
    public void An_object_kept_across_loads_while_its_scene_goes_live_does_not_skip_the_next_root()
    {
        using var w = new TestWorld();
        var events = Probe.Events = new List<string>();
        w.Runtime.Scenes.Register("Menu", s =>
        {
            s.CreateObject("keeper").AddComponent<KeepSelf>();
            s.CreateObject("a").AddComponent<Probe>();
            s.CreateObject("b").AddComponent<Probe>();
        });
        w.Runtime.Scenes.Load("Menu");
        w.Frames(2);
        // Both creates come before either first frame, and a:create is the entry that would be
        // missing if the removal of keeper had shifted the walk.
        Assert.Equal(new[] { "a:create", "b:create", "a:first", "b:first" }, events);
        Assert.Equal("KeptAcrossLoads", w.Runtime.FindObject("keeper")!.Scene.Name);
    }

    [Fact]
    public void A_scene_whose_builder_throws_loads_empty_with_an_error_line()
    {
        using var w = new TestWorld();
        // The builder's exception does not reach the caller of Load or stop the frame; it becomes
        // a log line, and the scene goes live under its own name.
        w.Runtime.Scenes.Register("Broken", _ => throw new FormatException("bad level"));
        w.Runtime.Scenes.Load("Broken");
        w.Frames(1);
        Assert.Equal("Broken", w.Runtime.Scenes.ActiveName);
        Assert.True(w.Log.Contains("scene 'Broken' failed to build: bad level"));
        // A name that was never registered is refused by Load itself, without waiting for a frame.
        Assert.Throws<ArgumentException>(() => w.Runtime.Scenes.Load("Missing"));
    }

    sealed class PauseProbe : Component
    {
        public readonly List<string> Seen = new();
        protected internal override void OnPause(bool pausing) => Seen.Add(pausing ? "pause" : "resume");
        protected internal override void OnQuit() => Seen.Add("quit");
    }

    [Fact]
    public void Pause_and_quit_notifications_reach_live_components_once_per_change()
    {
        using var w = new TestWorld();
        var p = w.Create("p").AddComponent<PauseProbe>();
        w.Runtime.RaisePause(true);
        // The state is already paused, so this second call must add nothing to Seen.
        w.Runtime.RaisePause(true);
        w.Runtime.RaisePause(false);
        w.Host.Shutdown();
        Assert.Equal(new[] { "pause", "resume", "quit" }, p.Seen);
    }

    sealed class Target : Component { }

    sealed class Seeker : Component
    {
        public Target? FoundInScene, FoundInChildren;
        protected internal override void OnCreate()
        {
            // Both searches run inside OnCreate and their results are stored, so the test sees
            // what could be found at that moment and not after the scene had settled.
            FoundInScene = FindFirst<Target>();
            FoundInChildren = GetComponentInChildren<Target>();
        }
    }

    [Fact]
    public void A_component_created_first_sees_objects_that_come_later_in_the_scene()
    {
        using var w = new TestWorld();
        Seeker? seeker = null;
        w.Runtime.Scenes.Register("S", s =>
        {
            var first = s.CreateObject("first");
            // Seeker is added before either Target exists. The searches can succeed only because
            // OnCreate waits until the builder has finished and the scene goes live.
            seeker = first.AddComponent<Seeker>();
            s.CreateObject("child", first.Transform).AddComponent<Target>();
            s.CreateObject("later").AddComponent<Target>();
        });
        w.Runtime.Scenes.Load("S");
        w.Frames(1);
        Assert.NotNull(seeker!.FoundInScene);
        Assert.NotNull(seeker.FoundInChildren);
    }

    [Fact]
    public void Objects_created_without_a_parent_during_a_build_belong_to_the_scene_being_built()
    {
        using var w = new TestWorld();
        var t = new Template("spawned", _ => { });
        // Neither call names a scene: both go through the Runtime, which has to place the objects
        // in the scene being built and not in the active one.
        w.Runtime.Scenes.Register("S", s => { w.Runtime.CreateObject("loose"); w.Runtime.Spawn(t); });
        var op = w.Runtime.Scenes.LoadInBackground("S");
        w.Frames(10);
        Assert.True(op.IsDone);
        Assert.NotNull(w.Runtime.Scenes.Active.FindObject("loose"));
        Assert.NotNull(w.Runtime.Scenes.Active.FindObject("spawned"));
        // Building must be cleared after the load, or later objects without a parent would still
        // go to this scene.
        Assert.Null(w.Runtime.Scenes.Building);
    }

    [Fact]
    public void Built_hook_adds_to_every_scene_before_it_goes_live_and_its_failure_keeps_the_scene()
    {
        using var w = new TestWorld();
        var seen = new List<(string name, bool live, bool hasOwn)>();
        w.Runtime.Scenes.Register("A", s => s.CreateObject("Own"));
        w.Runtime.Scenes.Register("B", s => s.CreateObject("Own"));
        w.Runtime.Scenes.Built += s =>
        {
            // Noted before the throw below, so B is recorded as well. The expected false, true
            // means that the hook runs after the builder has made Own but before the scene is
            // live.
            seen.Add((s.Name, s.IsLive, s.FindObject("Own") != null));
            w.Runtime.CreateObject("Added");                       // lands in the scene being built
            // Fails only for B, which gives one scene with a working hook and one with a broken
            // hook in the same run.
            if (s.Name == "B") throw new InvalidOperationException("hook broke");
        };
        w.Runtime.Scenes.Load("A");
        w.Frames(1);
        Assert.NotNull(w.Scene.FindObject("Added"));
        var load = w.Runtime.Scenes.LoadInBackground("B");
        w.Frames(10);
        Assert.True(load.IsDone);
        Assert.Equal(new[] { ("A", false, true), ("B", false, true) }, seen);
        Assert.NotNull(w.Scene.FindObject("Own"));                  // the scene as its builder made it stays
        Assert.Contains(w.Log.Lines, l => l.Contains("scene 'B': adding to the built scene failed: hook broke"));
    }
}
