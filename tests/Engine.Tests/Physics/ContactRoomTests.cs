using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Engine.Tests.Physics;

public class ContactRoomTests
{
    const int PileSize = 80;

    // A prepared pile makes stand-in contacts for every pair of its crates: far more than a fresh contact store holds.
    static void Register(TestWorld w)
    {
        w.Runtime.Scenes.Register("Pile", _ =>
        {
            Phys.Ground(w);
            var pile = w.Create("pile");
            for (int i = 0; i < PileSize; i++)
                Phys.Box(w, $"crate{i}", new Vector3((i % 8) * 0.6f - 2, 0.3f + (i / 8) * 0.62f, 0), new Vector3(0.5f), mass: 1, parent: pile.Transform);
            w.Runtime.Physics.Prepare(pile);
        });
        w.Runtime.Scenes.Register("Plain", _ =>
        {
            Phys.Ground(w);
            for (int i = 0; i < 5; i++) Phys.Box(w, $"box{i}", new Vector3(i - 2, 0.5f, 0), new Vector3(0.5f), mass: 1);
        });
        w.Runtime.Scenes.Register("Empty", _ => w.Create("nothing"));
    }

    static void AllRest(TestWorld w, string prefix, int count)
    {
        int found = 0;
        foreach (var root in w.Scene.Roots)
        {
            var bodies = new List<RigidBody>();
            root.GetComponentsInChildren(bodies, includeInactive: true);
            foreach (var b in bodies)
            {
                if (!b.GameObject.Name.StartsWith(prefix, StringComparison.Ordinal)) continue;
                found++;
                var p = b.Transform.Position;
                Assert.True(Phys.Finite(p) && p.Y > 0.15f, $"{b.GameObject.Name} at {p}");
            }
        }
        Assert.Equal(count, found);
    }

    [Theory]
    [InlineData("Empty", true)]
    [InlineData("Plain", true)]
    [InlineData("Pile", false)]
    public void A_scene_that_made_no_contacts_ready_lets_the_busy_scene_before_give_its_room_back(string next, bool cut)
    {
        using var w = Phys.World();
        Register(w);
        long fresh = w.Runtime.Physics.NativeBytes;
        w.Runtime.Scenes.Load("Pile");
        w.Frames(5);
        long grown = w.Runtime.Physics.NativeBytes;
        Assert.True(grown > fresh, $"the pile's contacts did not grow the store ({grown} bytes, {fresh} fresh)");

        // Built in the background while the pile still runs, as the game loads its levels: a pile built that way has
        // made its room and dropped its stand-in contacts again by the time it comes in.
        w.Runtime.Scenes.LoadInBackground(next);
        w.Frames(w.Runtime.Scenes.BackgroundLoadFrames + 4);
        Assert.Equal(next, w.Runtime.Scenes.ActiveName);
        long after = w.Runtime.Physics.NativeBytes;
        if (cut) Assert.True(after < grown, $"store kept at {after} bytes after the busy scene left");
        // A scene that reserved room while it was built keeps it.
        else Assert.True(after >= grown, $"the incoming pile lost its room: {after} of {grown} bytes");

        // What comes in next still stands on the ground: the store and lists that were cut back serve as before.
        w.Frames(120);
        if (next == "Plain") AllRest(w, "box", 5);
        w.Runtime.Scenes.Load("Pile");
        w.Frames(150);
        AllRest(w, "crate", PileSize);
    }
}
