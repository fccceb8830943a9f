/*
 * Checks the prop, chest, drone and projectile templates by spawning them on a headless stage and
 * looking at what an instance holds and how it behaves as simulated time passes. xUnit creates a
 * new instance of the class for each test case and disposes it afterwards, so every case has its
 * own world and no body from one can disturb another. A typical case spawns through _w, lets
 * Frames or Seconds run where motion matters, then reads components, bounds or captured log lines.
 */
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game.Tests;

public sealed class PropsTests : IDisposable
{
    readonly PropsWorld _w = new();

    public void Dispose() => _w.Dispose();

    public static TheoryData<string> Throwables() => new() { "Crate", "ExplosiveCrate", "Barrel", "TrafficCone", "TrashCan" };

    /// <summary>
    /// Any name without an arm of its own lands on TrashCan, so a name added to Throwables needs an
    /// arm here or it would test the trash can a second time.
    /// </summary>
    static Template Named(string name) => name switch
    {
        "Crate" => Props.Crate, "ExplosiveCrate" => Props.ExplosiveCrate, "Barrel" => Props.Barrel,
        "TrafficCone" => Props.TrafficCone, _ => Props.TrashCan,
    };

    [Theory]
    [MemberData(nameof(Throwables))]
    public void Throwable_props_are_tagged_bodies_that_come_to_rest_on_the_ground(string name)
    {
        var go = _w.Spawn(Named(name), new Vector3(0, 0.6f, 0));
        Assert.Equal(Props.PropTag, go.Tag);
        var body = go.GetComponent<RigidBody>();
        Assert.NotNull(body);
        Assert.False(body!.IsKinematic);
        _w.Seconds(2);
        // Standing on the floor: its model touches y = 0 and has settled there.
        var b = PropsWorld.RenderBounds(go);
        // Only active meshes count, so a crate's hidden pieces play no part. The range works both
        // ways: below -0.06 the prop has sunk into the floor, above 0.06 it hangs over it.
        Assert.InRange(b.Min.Y, -0.06f, 0.06f);
        Assert.True(body.Velocity.Length() < 0.05f, $"still moving at {body.Velocity}");
        Assert.DoesNotContain(_w.Log.Lines, l => l.StartsWith("WARNING") || l.StartsWith("ERROR"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_crate_holds_its_broken_pieces_hidden_and_they_match_the_pieces_template(bool explosive)
    {
        var crate = _w.Spawn(explosive ? Props.ExplosiveCrate : Props.Crate, new Vector3(0, 0.5f, 0));
        var model = crate.GetComponent<CrateModel>()!;
        Assert.Equal(explosive, model.Explosive);
        Assert.True(model.Solid.ActiveInHierarchy);
        Assert.False(model.Broken.ActiveSelf);
        Assert.Same(crate.GetComponent<RigidBody>(), model.Body);

        var pieces = _w.Spawn(explosive ? Props.ExplosiveCratePieces : Props.CratePieces, new Vector3(5, 0.5f, 0));
        var inCrate = model.Broken.Transform.Children;
        Assert.Equal(Props.PieceLayout.Length, inCrate.Count);
        Assert.Equal(inCrate.Count, pieces.Transform.ChildCount);
        for (int i = 0; i < inCrate.Count; i++)
        {
            // Children are paired by index, so both templates must create the pieces in the same
            // order.
            var a = inCrate[i].GameObject; var b = pieces.Transform.GetChild(i).GameObject;
            Assert.Equal(a.Name, b.Name);
            Assert.Equal(a.Transform.LocalPosition, b.Transform.LocalPosition);
            Assert.Same(a.GetComponent<MeshRenderer>()!.Mesh, b.GetComponent<MeshRenderer>()!.Mesh);
            Assert.NotNull(a.GetComponent<RigidBody>());
            Assert.Equal(a.GetComponent<BoxCollider>()!.Size, b.GetComponent<BoxCollider>()!.Size);
        }
    }

    [Fact]
    public void The_piece_layout_fills_the_crate_without_overlaps()
    {
        var layout = Props.PieceLayout;
        for (int i = 0; i < layout.Length; i++)
        {
            var a = layout[i];
            // far is the outermost reach on each axis: distance of the centre plus half the size.
            // A piece centred at x = -0.25 and 0.5 wide reaches 0.5 and just fits a unit crate
            // centred on the origin.
            Assert.True(Vector3.Abs(a.Center) + a.Size / 2 is var far && far.X <= 0.5f && far.Y <= 0.5f && far.Z <= 0.5f, $"{a.Name} sticks out of the crate");
            for (int j = i + 1; j < layout.Length; j++)
            {
                var b = layout[j];
                // Per axis, the distance between centres less half of both sizes; negative means
                // the two overlap on that axis. Boxes collide only when all three are negative, so
                // one axis without overlap is enough. Centres 0.5 apart with sizes of 0.5 give 0,
                // which counts as touching, and 1e-4 absorbs rounding.
                var gap = Vector3.Abs(a.Center - b.Center) - (a.Size + b.Size) / 2;
                Assert.True(gap.X >= -1e-4f || gap.Y >= -1e-4f || gap.Z >= -1e-4f, $"{a.Name} overlaps {b.Name}");
            }
        }
    }

    [Fact]
    public void Breaking_a_crate_drops_its_pieces_in_a_heap_where_it_stood()
    {
        var crate = _w.Spawn(Props.Crate, new Vector3(0, 0.5f, 0));
        _w.Frames(10);
        // What the game does when a crate breaks.
        var model = crate.GetComponent<CrateModel>()!;
        // The whole crate leaves the simulation before its pieces enter it: bodies switched on
        // inside a live collider would be pushed out of it and scatter.
        model.Body.IsKinematic = true;
        model.Collider.Enabled = false;
        model.Solid.SetActive(false);
        model.Broken.SetActive(true);
        foreach (var body in PropsWorld.All<RigidBody>(model.Broken)) body.AddForce(Vector3.UnitY * 2, ForceMode.Impulse);
        _w.Seconds(3);
        foreach (var piece in model.Broken.Transform.Children)
        {
            var p = piece.Position;
            // A heap: not through the floor, lower than 1, and within 2.5 of the origin on the XZ
            // plane, where the crate stood.
            Assert.True(p.Y > -0.05f && p.Y < 1.0f && new Vector2(p.X, p.Z).Length() < 2.5f, $"{piece.GameObject.Name} ended at {p}");
        }
    }

    [Fact]
    public void A_chest_opens_on_its_hinge_and_shows_its_treasure_only_while_open()
    {
        var chest = _w.Spawn(Props.Chest);
        var model = chest.GetComponent<ChestModel>()!;
        Assert.False(model.Treasure.ActiveSelf);
        var shut = PropsWorld.RenderBounds(model.Lid.GameObject);
        model.SetOpen(1);
        var open = PropsWorld.RenderBounds(model.Lid.GameObject);
        Assert.True(model.Treasure.ActiveSelf);
        // Thrown back: the lid rises and swings behind the hinge.
        Assert.True(open.Max.Y > shut.Max.Y + 0.2f);
        Assert.True(open.Min.Z < shut.Min.Z - 0.1f);
        // NaN must count as shut, so the treasure is hidden again.
        model.SetOpen(float.NaN);
        Assert.False(model.Treasure.ActiveSelf);
        Assert.True(_w.Spawn(Props.ChestOpen).GetComponent<ChestModel>()!.Treasure.ActiveSelf);
    }

    [Fact]
    public void Drones_have_their_mounts_and_spinning_rotors_without_allocating()
    {
        var drone = _w.Spawn(Drones.Drone, new Vector3(0, 3, 0));
        var model = drone.GetComponent<DroneModel>()!;
        Assert.Equal(2, model.RocketMounts.Length);
        Assert.Equal(2, model.Muzzles.Length);
        Assert.Equal(4, model.Rotors.Length);
        // Rockets and bullets leave from the front half, below the rotors.
        foreach (var m in model.RocketMounts.Concat(model.Muzzles)) Assert.True(m.LocalPosition.Z < 0 && m.LocalPosition.Y < 0.1f);
        var before = model.Rotors[0].Transform.LocalRotation;
        _w.Frames(5);
        Assert.True(Mathx.Angle(before, model.Rotors[0].Transform.LocalRotation) > 10);
        // The limit is about 17 bytes a frame. One object a frame would break it, since the
        // smallest takes 24 bytes on a 64-bit runtime, or 1440 over 60 frames.
        long bytes = Allocations.Measure(() => _w.Frames(60));
        Assert.True(bytes < 1024, $"{bytes} bytes in 60 frames");
    }

    [Fact]
    public void Projectiles_are_tagged_and_a_rocket_only_hurts_once_the_game_enables_it()
    {
        var rocket = _w.Spawn(Drones.Rocket);
        var bullet = _w.Spawn(Drones.Bullet);
        Assert.Equal(Drones.ProjectileTag, rocket.Tag);
        Assert.Equal(Drones.ProjectileTag, bullet.Tag);
        Assert.False(rocket.GetComponent<SphereCollider>()!.Enabled);
        Assert.True(bullet.GetComponent<SphereCollider>()!.Enabled);
        Assert.True(rocket.GetComponent<SphereCollider>()!.IsTrigger && bullet.GetComponent<SphereCollider>()!.IsTrigger);
        // Both point along their forward: the model reaches further towards −Z than +Z.
        var b = PropsWorld.RenderBounds(rocket);
        Assert.True(-b.Min.Z > 0.25f);
        Assert.NotNull(rocket.GetComponent<TrailRenderer>());
        Assert.NotNull(bullet.GetComponent<TrailRenderer>());
    }
}
