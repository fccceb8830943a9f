/*
 * Builds the drone, its rocket and bullet, and the target marker as templates, each a name with a
 * builder that fills in a root object. The builders add children, colliders, trails and movers,
 * and take meshes and materials from properties that go through the PropsKit caches, so copies
 * share them. Spinning or glowing pieces are separate objects, while the still ones are merged
 * into one vertex-coloured mesh. The drone's mount, muzzle and rotor positions appear both in its
 * builder and in its body mesh, so the two must change together. A DroneModel filled at the end of
 * the drone's builder hands those points to other code.
 */
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>The named points of a drone from <see cref="Drones.Drone"/>: where rockets leave, where bullets leave, the
/// spinning rotors and the model under the root (bobbing on its own, so moving the root never fights it).</summary>
public sealed class DroneModel : Component
{
    /// <summary>
    /// Null until the drone builder assigns it, despite the non-nullable type; the arrays below
    /// start empty instead, so looping over them early does nothing.
    /// </summary>
    public Transform Model { get; internal set; } = null!;
    /// <summary>
    /// Index 0 is the +X side and index 1 the −X side, the same order as the muzzles.
    /// </summary>
    public Transform[] RocketMounts { get; internal set; } = Array.Empty<Transform>();
    public Transform[] Muzzles { get; internal set; } = Array.Empty<Transform>();
    public Spinner[] Rotors { get; internal set; } = Array.Empty<Spinner>();
}

/// <summary>The climbing levels' hardware: the hovering drone, its rockets and bullets, and the target marker that
/// shows where a rocket will land. All face their forward (−Z).</summary>
public static class Drones
{
    /// <summary>
    /// Both projectile roots carry this tag, so it tells a projectile from other objects but not a
    /// rocket from a bullet.
    /// </summary>
    public const string ProjectileTag = "Projectile";

    static readonly Color Hull = Color.Hex(0x39404F), HullLight = Color.Hex(0x5B6578), Accent = Color.Hex(0xFFB020), Danger = Color.Hex(0xFF2E3A);

    /// <summary>A four-rotor drone about 1.3 wide with a glowing red eye, rocket pods on its flanks and two guns under
    /// its nose. A <see cref="DroneModel"/> on the root lists its mounts; the rotors spin and the model bobs.</summary>
    public static Template Drone { get; } = new("Drone", root =>
    {
        var rt = root.Runtime;
        // Every visible part and mount hangs under this child rather than the root, so rockets and
        // bullets placed at the mounts start where the bobbing model really is.
        var model = rt.CreateObject("Model", root.Transform);
        model.AddComponent<Bobbing>().Height = 0.06f;
        PropsKit.Renderer(model, DroneBodyMesh, PropsKit.VertexColoured("drone"));
        // The eye's centre lies on the visor's front face (−0.32 − 0.03 = −0.35), so half its 0.08
        // depth stands out. It is a separate part because its glow comes from its own material,
        // which the merged body cannot carry.
        PropsKit.Part(model.Transform, "Eye", PropsKit.Sphere(5, 10), EyeMaterial, new Vector3(0, 0.02f, -0.35f), scale: new Vector3(0.16f, 0.12f, 0.08f), castShadows: false);
        var rotors = new Spinner[4];
        for (int i = 0; i < 4; i++)
        {
            // Bit 0 of i picks the X side and bit 1 the Z side: 0 is (+,+), 1 is (−,+), 2 is (+,−)
            // and 3 is (−,−). With forward at −Z, rotors 0 and 1 are at the rear. The body mesh
            // repeats this formula for its arms and guard rings.
            float x = (i & 1) == 0 ? 0.56f : -0.56f, z = (i & 2) == 0 ? 0.42f : -0.42f;
            var hub = rt.CreateObject($"Rotor{i}", model.Transform);
            hub.Transform.LocalPosition = new Vector3(x, 0.17f, z);
            var spin = hub.AddComponent<Spinner>();
            // Rotors 0 and 3 sit on one diagonal and 1 and 2 on the other, so neighbours turn in
            // opposite directions.
            spin.DegreesPerSecond = (i == 0 || i == 3) ? 1500 : -1500;
            rotors[i] = spin;
            PropsKit.Renderer(hub, RotorMesh, PropsKit.VertexColoured("drone"), castShadows: false);
            PropsKit.Part(hub.Transform, "Blur", PropsKit.Cylinder(14), RotorBlurMaterial, new Vector3(0, 0.005f, 0), scale: new Vector3(0.56f, 0.004f, 0.56f), castShadows: false);
        }
        var mounts = new Transform[2];
        var muzzles = new Transform[2];
        for (int s = 0; s < 2; s++)
        {
            float side = s == 0 ? 1 : -1;
            var m = rt.CreateObject($"RocketMount{s}", model.Transform);
            // Matches the red tip in the pod of the body mesh, at ±0.44, −0.05, −0.3.
            m.Transform.LocalPosition = new Vector3(side * 0.44f, -0.05f, -0.3f);
            mounts[s] = m.Transform;
            var g = rt.CreateObject($"Muzzle{s}", model.Transform);
            // The barrel in the body mesh is 0.28 long and centred at z = −0.28, so its front end
            // is at −0.42, where this point sits.
            g.Transform.LocalPosition = new Vector3(side * 0.13f, -0.2f, -0.42f);
            muzzles[s] = g.Transform;
        }
        var dm = root.AddComponent<DroneModel>();
        dm.Model = model.Transform; dm.RocketMounts = mounts; dm.Muzzles = muzzles; dm.Rotors = rotors;
    });

    /// <summary>A rocket 0.6 long pointing along −Z with a flame, smoke and a glowing streak behind it. Its trigger
    /// sphere (tag "Projectile") starts switched off; the game enables it when the rocket lands.</summary>
    public static Template Rocket { get; } = new("Rocket", root =>
    {
        root.Tag = ProjectileTag;
        // The collider shares the root with the tag, so the object that is hit is the one tagged.
        // Its 0.6 radius is ten times that of the body, which is 0.12 across.
        var hit = root.AddComponent<SphereCollider>();
        hit.Radius = 0.6f;
        hit.IsTrigger = true;
        hit.Enabled = false;
        PropsKit.Renderer(root, RocketMesh, PropsKit.VertexColoured("rocket"));
        // Turned 90° about X, the cone's +Y points to the tail. At 0.26 long and centred on 0.42
        // it runs from 0.29 to 0.55, just behind the nozzle, which ends at 0.28.
        var flame = PropsKit.Part(root.Transform, "Flame", PropsKit.Cone(8), FlameMaterial, new Vector3(0, 0, 0.42f), new Vector3(90, 0, 0), new Vector3(0.1f, 0.26f, 0.1f), castShadows: false);
        flame.GameObject.AddComponent<Pulse>().Amount = 0.2f;
        var trail = root.AddComponent<TrailRenderer>();
        trail.Time = 0.35f; trail.WidthStart = 0.14f; trail.WidthEnd = 0; trail.Additive = true; trail.MinVertexDistance = 0.05f;
        trail.ColorStart = new Color(1, 0.7f, 0.3f, 0.9f); trail.ColorEnd = new Color(1, 0.3f, 0.1f, 0);
        var smoke = root.Runtime.CreateObject("Smoke", root.Transform);
        smoke.Transform.LocalPosition = new Vector3(0, 0, 0.36f);
        // Aims the smoke along +Z, out of the tail, since the rocket's nose points along −Z.
        smoke.Transform.LocalRotation = Mathx.LookRotation(Vector3.UnitZ);
        Effects.ConfigureRocketSmoke(smoke.AddComponent<ParticleSystem>());
    });

    /// <summary>A glowing slug with a tracer streak, pointing along −Z; trigger sphere tagged "Projectile".</summary>
    public static Template Bullet { get; } = new("Bullet", root =>
    {
        root.Tag = ProjectileTag;
        var hit = root.AddComponent<SphereCollider>();
        hit.Radius = 0.12f;
        hit.IsTrigger = true;
        // The capsule mesh is 2 tall, so a Y scale of 0.1 gives a slug 0.2 long and 0.06 across.
        PropsKit.Part(root.Transform, "Slug", PropsKit.Capsule(6, 2), TracerMaterial, Vector3.Zero, new Vector3(90, 0, 0), new Vector3(0.06f, 0.1f, 0.06f), castShadows: false);
        var trail = root.AddComponent<TrailRenderer>();
        trail.Time = 0.14f; trail.WidthStart = 0.07f; trail.WidthEnd = 0; trail.Additive = true; trail.MinVertexDistance = 0.03f;
        trail.ColorStart = new Color(1, 0.95f, 0.6f); trail.ColorEnd = new Color(1, 0.5f, 0.1f, 0);
    });

    /// <summary>The red target marker on the wall, 1.3 across, facing both ways and gently pulsing.</summary>
    public static Template Crosshair { get; } = new("Crosshair", root =>
    {
        var r = PropsKit.Part(root.Transform, "Marker", Mesh.Quad, CrosshairMaterial, Vector3.Zero, scale: new Vector3(1.3f), castShadows: false);
        r.ReceiveShadows = false;
        r.GameObject.AddComponent<Pulse>().Amount = 0.1f;
        // Turning about Z keeps the marker flat in its own plane; 60 degrees a second is one turn
        // in six seconds. The spin is on the child, which leaves the root's rotation free for
        // aiming the marker.
        r.GameObject.AddComponent<Spinner>().Axis = Vector3.UnitZ;
        r.GameObject.GetComponent<Spinner>()!.DegreesPerSecond = 60;
    });

    /// <summary>
    /// Each read asks the cache again instead of keeping a static reference, so an unused material
    /// can be let go and rebuilt later. The instance is shared, so changing it changes every object
    /// that uses it.
    /// </summary>
    public static Material EyeMaterial => PropsKit.MaterialOnce("drone-eye", () => new Material("drone-eye", Danger) { Emission = new Color(1f, 0.25f, 0.22f) });
    public static Material FlameMaterial => PropsKit.MaterialOnce("flame", () => new Material("flame", new Color(1, 0.75f, 0.3f, 0.85f)) { Unlit = true, Transparent = true });
    public static Material TracerMaterial => PropsKit.MaterialOnce("tracer", () => new Material("tracer", new Color(1, 0.92f, 0.55f)) { Unlit = true });
    public static Material CrosshairMaterial => PropsKit.MaterialOnce("crosshair", () => new Material("crosshair", Color.White)
    {
        Texture = PropsTextures.Crosshair, Unlit = true, Transparent = true, DoubleSided = true,
    });
    static Material RotorBlurMaterial => PropsKit.MaterialOnce("rotor-blur", () => new Material("rotor-blur", new Color(0.75f, 0.8f, 0.9f, 0.22f)) { Transparent = true, DoubleSided = true });

    static Mesh DroneBodyMesh => PropsKit.MeshOnce("drone-body", () =>
    {
        var parts = new List<MeshPart>
        {
            new(MeshBuilder.RoundedBox(new Vector3(0.62f, 0.3f, 0.66f), 0.12f, 2), Matrix4x4.Identity, Hull),
            // Canopy and a stripe.
            new(PropsKit.Sphere(5, 12), PropsKit.Place(new Vector3(0, 0.13f, 0.02f), default, new Vector3(0.42f, 0.2f, 0.46f)), HullLight),
            PropsKit.Box(new Vector3(0, 0.151f, 0.05f), new Vector3(0.08f, 0.02f, 0.5f), Accent),
            // Visor around the eye.
            new(MeshBuilder.RoundedBox(new Vector3(0.3f, 0.16f, 0.06f), 0.04f, 1), PropsKit.Place(new Vector3(0, 0.02f, -0.32f)), Color.Hex(0x1A1D24)),
        };
        for (int i = 0; i < 4; i++)
        {
            // Must stay the same as the rotor positions in the drone builder, or the rotors would
            // leave their arms and rings.
            float x = (i & 1) == 0 ? 0.56f : -0.56f, z = (i & 2) == 0 ? 0.42f : -0.42f;
            var mid = new Vector3(x * 0.5f, 0.08f, z * 0.5f);
            // The arm is a box lying along Z, so this yaw swings its +Z end towards the hub. For i
            // = 0, x = 0.56 and z = 0.42 give about 53° and a length of 0.7; centred halfway, the
            // arm reaches from the middle of the hull to the hub.
            float yaw = MathF.Atan2(x, z) * Mathx.Rad2Deg;
            float len = new Vector2(x, z).Length();
            parts.Add(PropsKit.Box(mid, new Vector3(0.07f, 0.05f, len), HullLight, new Vector3(0, yaw, 0)));
            parts.Add(PropsKit.P(PropsKit.Cylinder(8), new Vector3(x, 0.11f, z), Hull, scale: new Vector3(0.12f, 0.1f, 0.12f)));
            // Guard ring round the rotor.
            parts.Add(PropsKit.P(PropsKit.Torus(0.04f, 16, 3), new Vector3(x, 0.15f, z), i < 2 ? Accent : HullLight, scale: new Vector3(0.62f, 0.6f, 0.62f)));
        }
        for (int s = 0; s < 2; s++)
        {
            float side = s == 0 ? 1 : -1;
            // Rocket pod with three tubes.
            parts.Add(new MeshPart(MeshBuilder.RoundedBox(new Vector3(0.14f, 0.14f, 0.4f), 0.05f, 2), PropsKit.Place(new Vector3(side * 0.44f, -0.05f, -0.08f)), Color.Hex(0x2A2F3A)));
            parts.Add(PropsKit.P(PropsKit.Cone(8), new Vector3(side * 0.44f, -0.05f, -0.3f), Danger, new Vector3(-90, 0, 0), new Vector3(0.09f, 0.06f, 0.09f)));
            // Gun barrel under the nose.
            parts.Add(PropsKit.P(PropsKit.Cylinder(6), new Vector3(side * 0.13f, -0.2f, -0.28f), Color.Hex(0x1E2129), new Vector3(90, 0, 0), new Vector3(0.05f, 0.28f, 0.05f)));
        }
        // Plate that joins the hull's underside at −0.15 to the gun barrels at −0.2.
        parts.Add(PropsKit.Box(new Vector3(0, -0.17f, -0.1f), new Vector3(0.34f, 0.06f, 0.3f), Color.Hex(0x2A2F3A)));
        return PropsKit.Merge("drone-body", parts);
    });

    /// <summary>
    /// Built around the origin because the hub spins it about its own centre. The blades reach 0.27
    /// out, inside the guard ring's inner edge of 0.62 × (0.5 − 0.04), about 0.285.
    /// </summary>
    static Mesh RotorMesh => PropsKit.MeshOnce("drone-rotor", () =>
    {
        var blade = Color.Hex(0x20232B);
        var parts = new List<MeshPart>
        {
            PropsKit.Box(new Vector3(0, 0.01f, 0), new Vector3(0.54f, 0.012f, 0.06f), blade, new Vector3(0, 0, 0)),
            PropsKit.Box(new Vector3(0, 0.01f, 0), new Vector3(0.54f, 0.012f, 0.06f), blade, new Vector3(0, 90, 0)),
            PropsKit.P(PropsKit.Cylinder(6), new Vector3(0, 0.015f, 0), Accent, scale: new Vector3(0.07f, 0.04f, 0.07f)),
        };
        return PropsKit.Merge("drone-rotor", parts);
    });

    static Mesh RocketMesh => PropsKit.MeshOnce("rocket", () =>
    {
        var white = Color.Hex(0xF1F3F7);
        var red = Color.Hex(0xE8313C);
        var toForward = new Vector3(-90, 0, 0);   // the builders stand along +Y; this lays them along −Z
        var parts = new List<MeshPart>
        {
            PropsKit.P(PropsKit.Cylinder(10), new Vector3(0, 0, 0.02f), white, toForward, new Vector3(0.12f, 0.42f, 0.12f)),
            PropsKit.P(MeshBuilder.Lathe(new Vector2[] { new(0, 0.5f), new(0.12f, 0.38f), new(0.32f, 0.12f), new(0.5f, -0.5f) }, 10), new Vector3(0, 0, -0.27f), red, toForward, new Vector3(0.12f, 0.18f, 0.12f)),
            PropsKit.P(PropsKit.Cylinder(10), new Vector3(0, 0, -0.05f), red, toForward, new Vector3(0.125f, 0.05f, 0.125f)),
            PropsKit.P(PropsKit.Cylinder(8), new Vector3(0, 0, 0.25f), Color.Hex(0x3A3F4A), toForward, new Vector3(0.1f, 0.06f, 0.1f)),
        };
        for (int f = 0; f < 4; f++)
        {
            var rot = new Vector3(0, 0, f * 90 + 45);
            // Scale, move, then turn, unlike PropsKit.Place, which turns before it moves. The fin
            // is first set 0.09 off the axis and then swung round it to 45°, 135°, 225° or 315°.
            // It spans 0.03 to 0.15 from the axis, so its root is buried in the body of radius
            // 0.06.
            var m = Matrix4x4.CreateScale(0.012f, 0.12f, 0.14f) * Matrix4x4.CreateTranslation(0, 0.09f, 0.17f) * Matrix4x4.CreateFromQuaternion(Mathx.FromEulerDegrees(rot));
            parts.Add(new MeshPart(Mesh.Cube, m, red));
        }
        return PropsKit.Merge("rocket", parts);
    });
}
