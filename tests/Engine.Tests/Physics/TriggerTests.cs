/*
 * Checks when trigger callbacks are raised, to whom, and that an exit follows when a body inside
 * is removed rather than moved out. Each test puts a Probe on the objects concerned, runs enough
 * frames for the situation to develop and compares the recorded colliders. Exact list comparisons
 * also catch duplicate events and events from the wrong partner.
 */
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Engine.Tests.Physics;

public class TriggerTests
{
    [Fact]
    public void Ball_falling_through_a_trigger_enters_stays_and_exits_without_being_stopped()
    {
        using var w = Phys.World();
        // The zone spans heights 1.5 to 2.5. With a ball radius of 0.2 the overlap lasts while the
        // ball's centre is between 2.7 and 1.3.
        var zone = Phys.Box(w, "zone", new Vector3(0, 2, 0), new Vector3(2, 1, 2), trigger: true);
        var zoneProbe = zone.AddComponent<Probe>();
        var ball = Phys.Ball(w, "ball", new Vector3(0, 4, 0), 0.2f, mass: 1);
        var ballProbe = ball.AddComponent<Probe>();

        w.Frames(60);

        var zoneCollider = zone.GetComponent<Collider>()!;
        var ballCollider = ball.GetComponent<Collider>()!;
        // There is no ground here, so after 1.2 s of free fall the ball must be well below zero. A
        // zone that acted as a solid would have held it near 2.7.
        Assert.True(ball.Transform.Position.Y < 0, $"ball held at {ball.Transform.Position}");
        // Each side is handed the other's collider, never its own, and exactly once.
        Assert.Equal(new[] { ballCollider }, zoneProbe.Enters);
        Assert.Equal(new[] { ballCollider }, zoneProbe.Exits);
        Assert.Equal(new[] { zoneCollider }, ballProbe.Enters);
        Assert.Equal(new[] { zoneCollider }, ballProbe.Exits);
        // Falling 1.4 m through at 6 to 8 m/s takes several steps.
        Assert.InRange(zoneProbe.Stays.Count, 3, 20);
        Assert.All(zoneProbe.Stays, s => Assert.Same(ballCollider, s));
        Assert.Empty(zoneProbe.Collisions);
        Assert.Empty(ballProbe.Collisions);
    }

    /// <summary>
    /// The ways a body can vanish from a trigger without moving. The first three take the collider
    /// out of the world, the last takes only the body away.
    /// </summary>
    public enum Removal { DestroyObject, DisableCollider, DeactivateObject, DestroyBodyComponentOnly }

    [Theory]
    [InlineData(Removal.DestroyObject)]
    [InlineData(Removal.DisableCollider)]
    [InlineData(Removal.DeactivateObject)]
    [InlineData(Removal.DestroyBodyComponentOnly)]
    public void A_body_removed_while_inside_a_trigger_gets_an_exit(Removal how)
    {
        using var w = Phys.World();
        var zone = Phys.Box(w, "zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true);
        var zoneProbe = zone.AddComponent<Probe>();
        // A resting body falls asleep; the trigger must still see it.
        Phys.Ground(w);
        // Half the crate's size is 0.25, so it starts already resting on the ground and has 150
        // frames, or 3 s, to fall asleep.
        var crate = Phys.Box(w, "crate", new Vector3(0, 0.25f, 0), new Vector3(0.5f), mass: 3);
        var crateCollider = crate.GetComponent<Collider>()!;

        w.Frames(150);
        Assert.True(crate.GetComponent<RigidBody>()!.IsSleeping, "crate should be asleep by now");
        // The ground also touches the zone's lower face, but it has no body, so only the crate is
        // listed.
        Assert.Equal(new[] { crateCollider }, zoneProbe.Enters);
        Assert.Empty(zoneProbe.Exits);
        // Stays keep arriving while the crate rests inside, so later ones are judged against this
        // count.
        int staysBefore = zoneProbe.Stays.Count;

        switch (how)
        {
            case Removal.DestroyObject: w.Runtime.Destroy(crate); break;
            case Removal.DisableCollider: crateCollider.Enabled = false; break;
            case Removal.DeactivateObject: crate.SetActive(false); break;
            case Removal.DestroyBodyComponentOnly: w.Runtime.Destroy(crate.GetComponent<RigidBody>()!); break;
        }
        w.Frames(10);

        Assert.Equal(new[] { crateCollider }, zoneProbe.Exits);
        // Without its body the collider stays as a static one, and static-on-static overlaps are not reported.
        Assert.Equal(how == Removal.DestroyBodyComponentOnly, crateCollider.InWorld);
        Assert.Null(crateCollider.AttachedRigidBody);
        // One last stay is tolerated around the removal. A zone that still tracked the crate would
        // add about ten over these frames.
        Assert.InRange(zoneProbe.Stays.Count - staysBefore, 0, 1);
    }

    [Fact]
    public void Trigger_on_a_child_of_a_kinematic_body_tells_the_body_object_and_respects_layers()
    {
        using var w = Phys.World();
        w.Runtime.Physics.DefineLayer(10, "Hero");
        w.Runtime.Physics.DefineLayer(11, "Decor");
        // Switches off the pair of layers 10 and 11. The rocket stays on layer 0, which this
        // leaves alone.
        w.Runtime.Physics.SetLayerCollision(10, 11, false);

        var hero = w.Create("hero");
        hero.Layer = 10;
        hero.AddComponent(new RigidBody { IsKinematic = true });
        var heroProbe = hero.AddComponent<Probe>();
        // The sensor gets no mass and so no body of its own. It belongs to the hero's kinematic
        // body, which is why both objects should hear of an entry.
        var sensor = Phys.Ball(w, "sensor", Vector3.Zero, 0.5f, parent: hero.Transform, trigger: true);
        sensor.Layer = 10;
        var sensorProbe = sensor.AddComponent<Probe>();

        // A static projectile that game code moves into the sensor, and a decoration on a layer the hero ignores.
        var rocket = Phys.Box(w, "rocket", new Vector3(5, 0, 0), new Vector3(0.2f));
        rocket.Tag = "Projectile";
        // Lies inside the sensor's radius of 0.5 from the start, so only the layer rule keeps it
        // from entering.
        var decor = Phys.Box(w, "decor", new Vector3(0.2f, 0, 0), new Vector3(0.2f));
        decor.Layer = 11;

        w.Frames(2);
        Assert.Empty(heroProbe.Enters);
        // Moves the rocket from 5 to 0.3, inside the sensor. It has no body, so the entry must be
        // noticed from the transform change alone.
        rocket.Transform.Position = new Vector3(0.3f, 0, 0);
        w.Frames(2);

        var rocketCollider = rocket.GetComponent<Collider>()!;
        Assert.Equal(new[] { rocketCollider }, heroProbe.Enters);
        Assert.Equal(new[] { rocketCollider }, sensorProbe.Enters);
        Assert.Equal("Projectile", heroProbe.Enters[0].Tag);
    }
}
