/*
 * Fills a scene in one pass of Build: shared rendering settings first, then camera and sun, then
 * solids, rope, particle systems, a lamp and a moving flyer. Part turns a mesh, a place and a
 * material into a renderer, and Checker paints the textures of the ground and the rounded box. The
 * numbers lean on each other, since post heights fix the rope's ends and emitters sit at the
 * solids they belong to, so moving one object means moving its partner. Ball must exist before
 * Glints looks it up by name. After Build, Orbit works out the flyer's position on each frame.
 */
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Engine.Tests.Rendering;

/// <summary>A small engine-only scene that uses every kind of drawing: lit primitives and builders, a texture,
/// emission, shadows, fog, a rope, particles and a trail.</summary>
static class RenderTestScene
{
    public const string Name = "RenderCheck";

    /// <summary>
    /// Sets the position outright from the clock instead of adding a step to it, so uneven frames
    /// cause no drift off the path. At the default Speed a lap takes 2π / 2.5, about 2.5 seconds,
    /// and the doubled angle makes the height rise and fall twice a lap, by 0.3 either way.
    /// </summary>
    sealed class Orbit : Component
    {
        public Vector3 Centre;
        public float Radius = 2, Speed = 2.5f;
        protected internal override void OnFrame()
        {
            float a = Time.Now * Speed;
            Transform.Position = Centre + new Vector3(MathF.Cos(a) * Radius, MathF.Sin(a * 2) * 0.3f, MathF.Sin(a) * Radius);
        }
    }

    /// <summary>
    /// The parity of column plus row picks the colour: with 64 pixels and 8 cells a cell is 8
    /// pixels wide, so pixel (8, 0) has 1 + 0, which is odd, and gets b. The division is
    /// whole-number, so size must be at least cells or cell becomes 0 and the loop divides by zero.
    /// </summary>
    static ImageData Checker(string name, Color a, Color b, int size = 64, int cells = 8)
    {
        var img = new ImageData(name, size, size);
        int cell = size / cells;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                img.Set(x, y, ((x / cell + y / cell) & 1) == 0 ? a : b);
        return img;
    }

    /// <summary>
    /// A null scale or euler leaves the new object's own value alone. The material is assigned as
    /// the shared one, so callers passing the same instance twice, as the two posts do, get parts
    /// that change together.
    /// </summary>
    static MeshRenderer Part(Scene scene, string name, Mesh mesh, Vector3 pos, Material mat, Vector3? scale = null, Vector3? euler = null)
    {
        var go = scene.CreateObject(name);
        go.Transform.Position = pos;
        if (scale is Vector3 s) go.Transform.LocalScale = s;
        if (euler is Vector3 e) go.Transform.EulerDegrees = e;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = mat;
        return r;
    }

    public static void Build(Scene scene)
    {
        var settings = scene.Runtime.Rendering.Settings;
        settings.SkyColor = new Color(0.56f, 0.74f, 0.93f);
        // Matching the fog to the sky lets far objects fade into the background instead of showing
        // as a tinted band against it.
        settings.FogColor = settings.SkyColor;
        settings.FogDensity = 0.022f;
        settings.AmbientColor = new Color(0.36f, 0.38f, 0.46f);

        var camGo = scene.CreateObject("Main Camera");
        camGo.Tag = "MainCamera";
        camGo.Transform.Position = new Vector3(0, 6.5f, 12);
        camGo.Transform.LookAt(new Vector3(0, 1, -1));
        camGo.AddComponent<Camera>().FieldOfView = 60;

        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = Mathx.LookRotation(new Vector3(-0.45f, -1, -0.35f));
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1, 0.96f, 0.88f);
        light.Intensity = 0.95f;

        var ground = Part(scene, "Ground", Mesh.Plane, Vector3.Zero, new Material("ground", new Color(0.42f, 0.68f, 0.40f))
        {
            Texture = Checker("grass", new Color(1, 1, 1), new Color(0.86f, 0.9f, 0.84f)), TextureTiling = new Vector2(12, 12),
        }, new Vector3(120, 1, 120));
        ground.CastShadows = false;

        // Solids standing on the ground have a Y of half their height, as here with 0.75 for a
        // cube 1.5 high; change the scale and the Y must follow.
        Part(scene, "Crate", Mesh.Cube, new Vector3(-3.2f, 0.75f, 0.5f), new Material("red", new Color(0.86f, 0.2f, 0.18f)), new Vector3(1.5f), new Vector3(0, 30, 0));
        Part(scene, "Ball", Mesh.Sphere, new Vector3(0, 1.1f, 0.5f), new Material("blue", new Color(0.2f, 0.42f, 0.9f)), new Vector3(2.2f));
        Part(scene, "Drum", Mesh.Cylinder, new Vector3(3.2f, 0.9f, 0.5f), new Material("yellow", new Color(0.95f, 0.78f, 0.15f)), new Vector3(1.2f, 1.8f, 1.2f));
        Part(scene, "Pill", Mesh.Capsule, new Vector3(-2.2f, 1, -3.5f), new Material("purple", new Color(0.6f, 0.3f, 0.8f)), euler: new Vector3(0, 0, 70));
        Part(scene, "Spike", Mesh.Cone, new Vector3(2.4f, 0.75f, -3.5f), new Material("orange", new Color(1, 0.5f, 0.1f)), new Vector3(1.4f, 1.5f, 1.4f));
        Part(scene, "Ring", Mesh.Torus, new Vector3(0, 2.6f, -5.5f), new Material("ring", new Color(0.1f, 0.5f, 0.6f)) { Emission = new Color(0.1f, 0.55f, 0.65f) },
            new Vector3(3), new Vector3(90, 0, 0));
        Part(scene, "Box", MeshBuilder.RoundedBox(new Vector3(1.6f, 0.8f, 1.1f), 0.22f), new Vector3(-0.6f, 0.4f, 3.6f),
            new Material("box", Color.White) { Texture = Checker("tiles", new Color(0.95f, 0.95f, 0.95f), new Color(0.25f, 0.25f, 0.3f), 64, 4) });
        // The profile pairs a radius with a height, from the rim at 1.4 down to (0, 0) on the
        // axis, which closes the base. The heights start at 0, so the vase is placed at Y 0 and
        // not at half its height.
        Part(scene, "Vase", MeshBuilder.Lathe(new Vector2[] { new(0.25f, 1.4f), new(0.3f, 1.3f), new(0.2f, 1.0f), new(0.55f, 0.5f), new(0.4f, 0.05f), new(0, 0) }),
            new Vector3(1.6f, 0, 3.2f), new Material("vase", new Color(0.9f, 0.55f, 0.6f)));
        // Alternates sides, X being -6 for even i and 6 for odd, while Z runs from -12 to -61.
        // That puts the blocks at steadily growing distances from the camera, so fog shows on them
        // in steps.
        for (int i = 0; i < 8; i++)
            Part(scene, "Block" + i, Mesh.Cube, new Vector3(-6 + (i % 2) * 12, 2.5f, -12 - i * 7), new Material("grey", new Color(0.55f, 0.55f, 0.6f)), new Vector3(3, 5, 3));

        // A sagging rope between two posts.
        var postMat = new Material("post", new Color(0.4f, 0.3f, 0.25f));
        Part(scene, "PostA", Mesh.Cylinder, new Vector3(-4.5f, 1.5f, 2), postMat, new Vector3(0.2f, 3, 0.2f));
        Part(scene, "PostB", Mesh.Cylinder, new Vector3(4.5f, 1.75f, -1), postMat, new Vector3(0.2f, 3.5f, 0.2f));
        var rope = scene.CreateObject("Rope").AddComponent<LineRenderer>();
        // The count has to come before the loop, because SetPosition accepts only indices below
        // it.
        rope.PositionCount = 25;
        // These are the tops of PostA and PostB: 1.5 + 3 / 2 = 3 and 1.75 + 3.5 / 2 = 3.5.
        var a = new Vector3(-4.5f, 3, 2); var b = new Vector3(4.5f, 3.5f, -1);
        // Dividing by 24, one less than the point count, makes t reach 1 at the last point. Both
        // sines vanish at t = 0 and t = 1, so the ends stay on the posts. At i = 12 the ripple is
        // zero as well and the rope hangs the full 1.2 below the straight line, at a height of
        // 3.25 - 1.2 = 2.05.
        for (int i = 0; i < 25; i++)
        {
            float t = i / 24f;
            rope.SetPosition(i, Vector3.Lerp(a, b, t) + new Vector3(0, -1.2f * MathF.Sin(t * MathF.PI) + 0.2f * MathF.Sin(t * MathF.PI * 6), 0));
        }
        rope.WidthStart = 0.1f; rope.WidthEnd = 0.06f;
        rope.ColorStart = Color.White; rope.ColorEnd = new Color(0.7f, 0.9f, 1f);
        rope.Material = new Material("rope", Color.White);

        // Sparks off the drum, smoke off the crate, glints off the ball's surface.
        var sparks = scene.CreateObject("Sparks");
        sparks.Transform.Position = new Vector3(3.2f, 1.9f, 0.5f);
        // Aims the emitter straight up. The second argument is needed because an up vector
        // parallel to the view direction would leave the roll undefined.
        sparks.Transform.Rotation = Mathx.LookRotation(Vector3.UnitY, Vector3.UnitZ);
        var sp = sparks.AddComponent<ParticleSystem>();
        sp.Shape = ParticleShape.Cone; sp.ShapeAngle = 25; sp.ShapeRadius = 0.3f;
        sp.RateOverTime = 120; sp.StartLifetime = new FloatRange(0.6f, 1.2f); sp.StartSpeed = new FloatRange(3, 5);
        sp.StartSize = new FloatRange(0.15f, 0.3f); sp.GravityModifier = 0.6f; sp.Blend = ParticleBlend.Additive;
        sp.StartColor = new Color(1, 0.8f, 0.3f); sp.ColorOverLife = new Gradient((0f, Color.White), (1f, new Color(1, 0.2f, 0.05f, 0)));
        sp.SimulationSpace = SimulationSpace.World;

        var smoke = scene.CreateObject("Smoke");
        smoke.Transform.Position = new Vector3(-3.2f, 1.8f, 0.5f);
        smoke.Transform.Rotation = Mathx.LookRotation(Vector3.UnitY, Vector3.UnitZ);
        var sm = smoke.AddComponent<ParticleSystem>();
        sm.Shape = ParticleShape.Hemisphere; sm.ShapeRadius = 0.4f; sm.RateOverTime = 25;
        sm.StartLifetime = 2; sm.StartSpeed = new FloatRange(0.5f, 1); sm.StartSize = 0.6f;
        sm.SizeOverLife = Ramp.Linear(0.6f, 2.2f); sm.StartColor = new Color(0.3f, 0.3f, 0.32f, 0.8f);
        // Alpha starts and ends at zero so puffs neither pop in nor vanish abruptly. With a
        // lifetime of 2 the fade-in lasts 0.15 × 2 = 0.3 seconds.
        sm.ColorOverLife = new Gradient((0f, Color.White.WithAlpha(0)), (0.15f, Color.White), (1f, Color.White.WithAlpha(0)));

        var glints = scene.CreateObject("Glints").AddComponent<ParticleSystem>();
        glints.Shape = ParticleShape.MeshSurface;
        // Depends on the Ball part made above; renaming it or building it later makes the lookup
        // find nothing and this line fail.
        glints.ShapeRenderer = scene.FindObject("Ball")!.GetComponent<MeshRenderer>();
        glints.SimulationSpace = SimulationSpace.World;
        glints.RateOverTime = 60; glints.StartLifetime = 0.8f; glints.StartSpeed = 0.8f; glints.StartSize = 0.12f;
        glints.Blend = ParticleBlend.Additive; glints.StartColor = new Color(0.6f, 0.9f, 1f);

        // See-through glass, a two-sided card, a warm point light and textured confetti.
        Part(scene, "Glass", Mesh.Cube, new Vector3(3.6f, 0.6f, 3.2f), new Material("glass", new Color(0.6f, 0.9f, 1f, 0.35f)) { Transparent = true }, new Vector3(1.2f));
        Part(scene, "Card", Mesh.Quad, new Vector3(-3.4f, 1.2f, 3), new Material("card", new Color(1, 0.9f, 0.3f)) { DoubleSided = true }, new Vector3(1.2f, 1.6f, 1), new Vector3(0, 150, 0));
        var lamp = scene.CreateObject("Lamp");
        lamp.Transform.Position = new Vector3(1.6f, 1.2f, 4.6f);
        var pl = lamp.AddComponent<Light>();
        pl.Kind = LightKind.Point; pl.Color = new Color(1, 0.5f, 0.2f); pl.Intensity = 2.5f; pl.Range = 4;
        var confetti = scene.CreateObject("Confetti");
        confetti.Transform.Position = new Vector3(0, 5.5f, -2);
        var cf = confetti.AddComponent<ParticleSystem>();
        // With no start speed the pieces get their motion from gravity alone, and the wide flat
        // box spreads them over the scene. About 40 × 3 = 120 are alive once the first ones start
        // to expire.
        cf.Shape = ParticleShape.Box; cf.ShapeBoxSize = new Vector3(8, 0.5f, 3); cf.RateOverTime = 40; cf.StartSpeed = 0;
        cf.GravityModifier = 0.15f; cf.StartLifetime = 3; cf.StartSize = new FloatRange(0.2f, 0.35f);
        cf.StartRotation = new FloatRange(0, 360); cf.RotationSpeed = new FloatRange(-180, 180);
        cf.StartColor = new Color(1, 0.3f, 0.4f); cf.StartColorMax = new Color(0.3f, 0.5f, 1f);
        var star = new ImageData("star", 32, 32);
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
            {
                // Pixel indices run from 0 to 31, so 15.5 is their middle and opposite pixels get
                // equal distances. Pixel (15, 15) gives 0.03125 on both axes, a sum well below
                // 0.55, and turns white; corner (0, 0) gives 0.96875 twice and is left unset.
                float dx = MathF.Abs(x - 15.5f) / 16, dy = MathF.Abs(y - 15.5f) / 16;
                if (dx + dy < 0.55f || dx * dy < 0.012f && dx + dy < 1) star.Set(x, y, Color.White);
            }
        cf.Texture = star;

        // A flyer leaving a ribbon.
        var flyer = scene.CreateObject("Flyer");
        // Added as a ready-made instance so that its fields are set before it first runs.
        flyer.AddComponent(new Orbit { Centre = new Vector3(0, 3.6f, 0.5f), Radius = 2.6f });
        var fr = flyer.AddComponent<MeshRenderer>();
        fr.Mesh = Mesh.Sphere; fr.SharedMaterial = new Material("flyer", new Color(1, 0.3f, 0.7f)) { Emission = new Color(0.3f, 0.05f, 0.2f) };
        flyer.Transform.LocalScale = new Vector3(0.35f);
        var trail = flyer.AddComponent<TrailRenderer>();
        // In 0.6 seconds the flyer turns 0.6 × 2.5 = 1.5 radians, so at radius 2.6 the ribbon
        // covers about 3.9 units, roughly a quarter of the lap.
        trail.Time = 0.6f; trail.WidthStart = 0.3f; trail.WidthEnd = 0;
        trail.ColorStart = new Color(1, 0.4f, 0.8f); trail.ColorEnd = new Color(1, 0.4f, 0.8f, 0);
    }
}
