/*
 * Builds a scene in code from spinning, pulsing and tweened objects, three animated rigs and piles
 * of crates swept by a paddle, then times its frames. Run registers Build as a scene, loads it,
 * lets it settle through the warm-up and measures a fixed number of frames. The small components
 * keep the load going: each restarts its own sequence or tween, or moves its object again at every
 * step. The figures are a median frame time and the allocation averaged over the measured frames.
 */
using System.Diagnostics;
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Bench;

/// <summary>A synthetic scene with the kinds of load a level has, stepped headless.</summary>
static class EngineBench
{
    const int Warmup = 600, Measured = 3000;

    sealed class Spinner : Component
    {
        public float Speed;
        /// <summary>
        /// Speed is in radians per second; multiplying by the frame's time keeps the turn rate
        /// independent of the frame length.
        /// </summary>
        protected override void OnFrame() => Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, Speed * Time.DeltaTime);
    }

    sealed class Pulser : Component
    {
        protected override void OnFirstFrame() => StartSequence(Loop());
        IEnumerator<Wait> Loop()
        {
            // Each round holds the larger scale for a quarter of a second and the normal one for a
            // single frame, so the sequence keeps waking up. The condition is read only when a
            // round starts.
            while (IsActiveAndEnabled)
            {
                Transform.LocalScale = new Vector3(1.1f);
                yield return Wait.Seconds(0.25f);
                Transform.LocalScale = Vector3.One;
                yield return Wait.Frame;
            }
        }
    }

    /// <summary>Keeps a tween running back and forth, restarting it when it completes.</summary>
    sealed class Bouncer : Component
    {
        Vector3 _home;
        bool _out;
        /// <summary>
        /// Holds one delegate for the component's life; passing the method itself to OnComplete
        /// would allocate a new delegate at every restart.
        /// </summary>
        Action? _next;
        /// <summary>
        /// The home position must be stored before the first Next, which computes its target from
        /// it.
        /// </summary>
        protected override void OnFirstFrame() { _home = Transform.LocalPosition; _next = Next; Next(); }
        void Next()
        {
            // Flipped before use, so the first move goes 1.5 up, the second returns home, and so
            // on. Targets are taken from _home rather than the current position, so the path does
            // not drift.
            _out = !_out;
            Transform.LocalMoveTo(_home + (_out ? new Vector3(0, 1.5f, 0) : Vector3.Zero), 0.7f).OnComplete(_next!);
        }
    }

    /// <summary>
    /// The opposite signs swing the legs against each other, and each arm against the leg on its
    /// own side.
    /// </summary>
    static readonly AnimationClip Walk = new AnimationClip("walk", 0.8f)
        .Rotate(Bones.UpperLegL, RotationCurve.Swing(Vector3.UnitX, 30))
        .Rotate(Bones.UpperLegR, RotationCurve.Swing(Vector3.UnitX, -30))
        .Rotate(Bones.UpperArmL, RotationCurve.Swing(Vector3.UnitX, -25))
        .Rotate(Bones.UpperArmR, RotationCurve.Swing(Vector3.UnitX, 25))
        .Move(Bones.Hips, PositionCurve.Bob(new Vector3(0, 0.05f, 0), 2));
    static readonly AnimationClip Idle = new AnimationClip("idle", 2f)
        .Rotate(Bones.Chest, RotationCurve.Swing(Vector3.UnitX, 4));

    /// <summary>
    /// Each rig gets a controller of its own, while the two static clips are shared between them.
    /// One bool drives both transitions, so flipping it is enough to send the rig either way
    /// through a 0.2 blend.
    /// </summary>
    static AnimatorController MakeController()
    {
        var c = new AnimatorController("bench").AddBool("walking");
        var idle = c.AddState("idle", Idle);
        var walk = c.AddState("walk", Walk);
        idle.AddTransition(walk, 0.2f).WhenBool("walking", true);
        walk.AddTransition(idle, 0.2f).WhenBool("walking", false);
        return c;
    }

    sealed class Stroller : Component
    {
        protected override void OnFirstFrame() => StartSequence(Toggle());
        IEnumerator<Wait> Toggle()
        {
            // Relies on BuildRig having put an Animator on the same object.
            var a = GetComponent<Animator>()!;
            while (IsActiveAndEnabled)
            {
                a.SetBool("walking", true);
                yield return Wait.Seconds(1.3f);
                a.SetBool("walking", false);
                yield return Wait.Seconds(0.9f);
            }
        }
    }

    /// <summary>
    /// Creates the bones parent first, since each offset is local to the bone above it. The names
    /// come from Bones, the same constants the clips use to say what they move.
    /// </summary>
    static void BuildRig(Scene scene, Vector3 at)
    {
        var root = scene.CreateObject("Rig", at);
        Transform Bone(string name, Transform parent, Vector3 local) => scene.CreateObject(name, local, parent).Transform;
        var hips = Bone(Bones.Hips, root.Transform, new Vector3(0, 1, 0));
        var spine = Bone(Bones.Spine, hips, new Vector3(0, 0.2f, 0));
        var chest = Bone(Bones.Chest, spine, new Vector3(0, 0.25f, 0));
        Bone(Bones.Head, chest, new Vector3(0, 0.35f, 0));
        // x mirrors the sideways offsets: the upper arm sits at -0.25 for L and at 0.25 for R.
        foreach (var (side, x) in new[] { ("L", -1f), ("R", 1f) })
        {
            var ua = Bone(side == "L" ? Bones.UpperArmL : Bones.UpperArmR, chest, new Vector3(0.25f * x, 0.2f, 0));
            var la = Bone(side == "L" ? Bones.LowerArmL : Bones.LowerArmR, ua, new Vector3(0, -0.3f, 0));
            Bone(side == "L" ? Bones.HandL : Bones.HandR, la, new Vector3(0, -0.28f, 0));
            var ul = Bone(side == "L" ? Bones.UpperLegL : Bones.UpperLegR, hips, new Vector3(0.12f * x, -0.05f, 0));
            var ll = Bone(side == "L" ? Bones.LowerLegL : Bones.LowerLegR, ul, new Vector3(0, -0.45f, 0));
            Bone(side == "L" ? Bones.FootL : Bones.FootR, ll, new Vector3(0, -0.45f, 0));
        }
        root.AddComponent<Animator>().Controller = MakeController();
        root.AddComponent<Stroller>();
    }

    /// <summary>Sweeps a kinematic paddle back and forth through the piles, so contacts keep forming and breaking.</summary>
    sealed class Sweeper : Component
    {
        protected override void OnPhysicsStep()
        {
            // The position is a function of time alone, so it cannot drift. It covers x from -6.5
            // to 6.5 and z from 4.5 to 7.5, which takes in the crates' centres at x -5 to 5.55 and
            // z 6 to 6.1.
            float t = Time.Now;
            Transform.Position = new Vector3(6.5f * MathF.Sin(t * 0.6f), 0.5f, 6f + 1.5f * MathF.Sin(t * 0.23f));
        }
    }

    static void BuildPhysics(Scene scene)
    {
        // One unit thick and centred at -0.5, so its top lies at y = 0, where the lowest crates
        // stand.
        var ground = scene.CreateObject("Ground", new Vector3(0, -0.5f, 5));
        ground.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 20);
        // Six piles of ten crates resting on the ground and on each other.
        for (int p = 0; p < 6; p++)
            for (int k = 0; k < 10; k++)
            {
                // k % 2 picks the column and k / 2 the layer, giving five layers of two with small
                // gaps between the boxes. For p = 2 and k = 5 the crate is at x = -0.45, y = 2.52,
                // z = 6.1.
                var box = scene.CreateObject("Crate", new Vector3(-5 + 2 * p + (k % 2) * 0.55f, 0.5f + (k / 2) * 1.01f, 6 + (k % 2) * 0.1f));
                box.Transform.LocalScale = Vector3.One;
                box.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 1f, 1f);
                box.AddComponent<RigidBody>().Mass = 10;
            }
        var paddle = scene.CreateObject("Paddle", new Vector3(-3, 0.5f, 6));
        paddle.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 1, 3);
        paddle.AddComponent<RigidBody>().IsKinematic = true;
        paddle.AddComponent<Sweeper>();
    }

    public static void Run()
    {
        using var rt = new Runtime(new RuntimeOptions { Seed = 7, Log = new Log(null, echo: false) });
        rt.Scenes.Register("Bench", Build);
        rt.Scenes.Load("Bench");
        rt.EndFrame();
        var host = new HeadlessHost(rt) { RecordTimings = false };
        host.Run(Warmup);
        // Allocated before the first reading of the byte counter, so storing samples adds nothing
        // to the measured total.
        var times = new double[Measured];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Measured; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.RunFrame();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long alloc = GC.GetAllocatedBytesForCurrentThread() - before;
        var bodies = new List<RigidBody>();
        rt.FindAll(bodies);
        int awake = 0;
        foreach (var b in bodies) if (!b.IsSleeping) awake++;
        // Read after the last measured frame, to show what load was still running: sleeping
        // bodies, for instance, are left out of awake_at_end.
        Console.WriteLine($"bodies={bodies.Count} awake_at_end={awake} objects~{CountObjects(rt.Scenes.Active)} sequences={rt.Sequences.RunningCount} tweens={rt.Tweens.ActiveCount}");
        Report.Line("engine", HeadlessHost.Median(times), alloc / (double)Measured);
    }

    /// <summary>
    /// Walks down from each root and counts every transform, so bones and the children of World are
    /// included.
    /// </summary>
    static int CountObjects(Scene s)
    {
        int n = 0;
        void Walk(Transform t) { n++; for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i)); }
        foreach (var r in s.Roots) Walk(r.Transform);
        return n;
    }

    static void Build(Scene scene)
    {
        var root = scene.CreateObject("World");
        // Lays the objects out in rows of 20 and spreads the work by index: a hundred spinners at
        // speeds 1 to 5, thirty pulsers, thirty bouncers. Object 33 sits at (13, 0, 1), bounces,
        // and spins at speed 4.
        for (int i = 0; i < 300; i++)
        {
            var go = scene.CreateObject("Obj" + i, root.Transform);
            go.Transform.LocalPosition = new Vector3(i % 20, 0, i / 20);
            if (i % 3 == 0) go.AddComponent(new Spinner { Speed = 1 + i % 5 });
            if (i < 30) go.AddComponent<Pulser>();
            else if (i < 60) go.AddComponent<Bouncer>();
        }
        for (int r = 0; r < 3; r++) BuildRig(scene, new Vector3(-4 + 4 * r, 0, -5));
        BuildPhysics(scene);
    }
}
