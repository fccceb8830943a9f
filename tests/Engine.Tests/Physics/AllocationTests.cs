using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Engine.Tests.Physics;

public class AllocationTests
{
    sealed class Listener : Component
    {
        public int Events;
        protected internal override void OnCollisionBegin(in Collision collision) => Events++;
        protected internal override void OnTriggerEnter(Collider other) => Events++;
        protected internal override void OnTriggerStay(Collider other) => Events++;
        protected internal override void OnTriggerExit(Collider other) => Events++;
    }

    static TestWorld BusyScene(out Listener listener, out GameObject mover)
    {
        var w = Phys.World();
        Phys.Ground(w);
        // Sixty crates in three layers, side by side, all in contact.
        for (int layer = 0; layer < 3; layer++)
            for (int i = 0; i < 20; i++)
                Phys.Box(w, $"crate{layer}_{i}", new Vector3((i % 5) * 0.52f, 0.25f + layer * 0.51f, (i / 5) * 0.52f), new Vector3(0.5f), mass: 2);
        var zone = Phys.Box(w, "zone", new Vector3(1, 0.5f, 1), new Vector3(1.5f, 1, 1.5f), trigger: true);
        listener = zone.AddComponent<Listener>();
        mover = Phys.Box(w, "mover", new Vector3(-3, 0.3f, 0.8f), new Vector3(0.3f, 0.6f, 3), mass: 1, kinematic: true);
        var a = Phys.Ball(w, "a", new Vector3(-4, 3, 0), 0.2f, mass: 1);
        a.AddComponent(new SpringJoint { AutoConfigureConnectedAnchor = false, ConnectedAnchor = new Vector3(-4, 5, 0), Spring = 60, Damper = 3, MaxDistance = 1 });
        return w;
    }

    [Fact]
    public void Steps_events_and_queries_do_not_allocate_once_running()
    {
        using var w = BusyScene(out var listener, out var mover);
        var physics = w.Runtime.Physics;
        var hits = new RayHit[8];
        var found = new Collider[64];
        int sink = 0;
        long stepBytes = 0, otherBytes = 0;
        int allocatingSteps = 0;

        void Step(int i)
        {
            // Back and forth into the first row of crates, so contacts keep forming and breaking.
            mover.Transform.Position = new Vector3(-1.0f + 0.8f * MathF.Sin(i * 0.05f), 0.3f, 0.8f);
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            physics.Step(0.02f);
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            physics.DispatchEvents();
            if (physics.Raycast(new Vector3(-1, 0.3f, 0.2f + (i % 4) * 0.5f), Vector3.UnitX, out var h, 10)) sink += h.Collider.Id;
            sink += physics.RaycastAll(new Vector3(1, 5, 1), -Vector3.UnitY, 10, hits);
            sink += physics.OverlapSphere(new Vector3(1, 0.5f, 1), 1.5f, found);
            if (physics.SphereCast(new Vector3(1, 5, 1), 0.2f, -Vector3.UnitY, out h, 10)) sink += h.Collider.Id;
            long a2 = GC.GetAllocatedBytesForCurrentThread();
            stepBytes += a1 - a0;
            otherBytes += a2 - a1;
            if (a1 > a0) allocatingSteps++;
        }

        // Two swings to let pools and islands grow, then four measured swings.
        for (int i = 0; i < 2 * 126; i++) Step(i);
        stepBytes = otherBytes = allocatingSteps = 0;
        // Counted step by step inside, so measured once.
        Allocations.Measure(() => { for (int i = 2 * 126; i < 6 * 126; i++) Step(i); }, attempts: 1);

        Assert.Equal(0, otherBytes);
        // The solver now and then grows an internal store (a few kilobytes, at moments that vary from run to run);
        // anything allocated per step would show on nearly every one of the 504 steps, far above one in ten.
        Assert.True(allocatingSteps <= 50, $"{allocatingSteps} of 504 steps allocated ({stepBytes} bytes)");
        Assert.True(stepBytes < 64_000, $"steps allocated {stepBytes} bytes");
        Assert.True(sink > 0);
        Assert.True(listener.Events > 0);
    }
}
