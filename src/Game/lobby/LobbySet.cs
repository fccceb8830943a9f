/*
 * Sets up the look of the lobby and fills its scene with a camera, two lights and scenery. Build
 * is the way in: it writes the render settings, makes the camera and lights, then has Rooftop,
 * Skyline and Sky hang their objects under one "Set" object, with Box and Shape creating the
 * meshes. Generated textures and tank meshes are held in static fields and reused by later builds,
 * while objects and materials are new each time. The roof surface lies at y = 0, and the camera
 * looks from +z towards -z, so further back means a more negative z.
 */
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>The lobby's stage: a rooftop at dusk with its clutter, a city skyline behind it and a sky with a low sun.
/// Built from primitives and generated textures; the layout is fixed (its own seed) so every run looks the same.</summary>
public static class LobbySet
{
    static readonly Lazy<ImageData> s_roof = new(RoofTexture);
    static readonly Lazy<ImageData> s_sky = new(SkyTexture);
    /// <summary>
    /// Skyline picks one of these per building by index, so adding or reordering entries changes
    /// which facade a building gets. The first argument seeds the choice of lit windows, the second
    /// is the wall colour.
    /// </summary>
    static readonly Lazy<ImageData>[] s_facades =
    {
        new(() => FacadeTexture(11, new Color(0.20f, 0.17f, 0.30f))),
        new(() => FacadeTexture(23, new Color(0.16f, 0.16f, 0.26f))),
        new(() => FacadeTexture(37, new Color(0.26f, 0.18f, 0.28f))),
    };
    /// <summary>
    /// Modelled at real size, so Rooftop places it with scale one. The tank starts at y 1.8 on its
    /// legs and its roof sits at 1.8 + 1.7 = 3.5; a change to the 1.7 means moving the roof too.
    /// </summary>
    static readonly Lazy<Mesh> s_tank = new(() => MeshBuilder.Cylinder(0.8f, 1.7f, 28));
    static readonly Lazy<Mesh> s_tankRoof = new(() => MeshBuilder.Cone(0.9f, 0.55f, 28));

    public static readonly Color DuskSky = new(0.98f, 0.55f, 0.42f);

    /// <summary>Sets the light and builds the stage into the scene. Returns the camera.</summary>
    public static Camera Build(Scene scene, Runtime runtime)
    {
        // These settings belong to the runtime's renderer and not to the scene, and Build does not
        // put earlier values back.
        var settings = runtime.Rendering.Settings;
        settings.SkyColor = new Color(0.36f, 0.30f, 0.52f);
        settings.AmbientColor = new Color(0.52f, 0.45f, 0.62f);
        settings.FogColor = new Color(0.72f, 0.48f, 0.55f);
        settings.FogDensity = 0.004f;
        // Enough for the rooftop, whose far corners are about 19 units from the camera; the
        // nearest row of buildings starts almost 30 away.
        settings.ShadowDistance = 30f;

        var camObj = scene.CreateObject("Main Camera");
        camObj.Tag = "MainCamera";
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 48;
        cam.Far = 600;
        camObj.Transform.Position = new Vector3(0.4f, 1.55f, 5.8f);
        camObj.Transform.LookAt(new Vector3(0, 1.3f, 0));

        // Low warm sun behind the city, from the left; a cool fill from the camera side.
        var sun = scene.CreateObject("Sun");
        var sunLight = sun.AddComponent<Light>();
        sunLight.Color = new Color(1f, 0.74f, 0.52f);
        sunLight.Intensity = 1.25f;
        // The light stays where it was created, at the origin, so the point given to LookAt acts
        // as a direction: rightwards, down and towards the camera. Keep it in step with the sun
        // disc in Sky, which hangs on the left at x = -22.
        sun.Transform.LookAt(new Vector3(0.34f, -0.38f, 1f));
        var fill = scene.CreateObject("Fill light");
        var fillLight = fill.AddComponent<Light>();
        fillLight.Color = new Color(0.55f, 0.62f, 0.95f);
        fillLight.Intensity = 0.6f;
        // With the fill casting too, objects would show a second set of shadows running against
        // the sun's.
        fillLight.CastShadows = false;
        fill.Transform.LookAt(new Vector3(-0.3f, -0.35f, -1f));

        var set = scene.CreateObject("Set");
        Rooftop(scene, set.Transform);
        Skyline(scene, set.Transform);
        Sky(scene, set.Transform);
        return cam;
    }

    /// <summary>
    /// The position is the box's centre and the size becomes its scale, so a box resting on the
    /// roof needs y at half its height. A child of the box would inherit that stretch.
    /// </summary>
    static GameObject Box(Scene scene, Transform parent, string name, Vector3 at, Vector3 size, Material m, Vector3? euler = null)
    {
        var go = scene.CreateObject(name, parent);
        go.Transform.LocalPosition = at;
        go.Transform.LocalScale = size;
        if (euler is { } e) go.Transform.LocalEulerDegrees = e;
        MeshRenderer.Create(go, PrimitiveKind.Cube, m);
        return go;
    }

    /// <summary>
    /// Scale multiplies the mesh's own size, unlike the size in Box. The material is shared by the
    /// objects given it, so changing it later changes them together.
    /// </summary>
    static GameObject Shape(Scene scene, Transform parent, string name, Mesh mesh, Vector3 at, Vector3 scale, Material m, Vector3? euler = null)
    {
        var go = scene.CreateObject(name, parent);
        go.Transform.LocalPosition = at;
        go.Transform.LocalScale = scale;
        if (euler is { } e) go.Transform.LocalEulerDegrees = e;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = m;
        return go;
    }

    static void Rooftop(Scene scene, Transform set)
    {
        // One tile holds two slabs each way, so 6 repeats over the 16-unit roof give 12 slabs of
        // about 1.33 units.
        var roof = new Material("Roof", new Color(0.62f, 0.58f, 0.60f)) { Texture = s_roof.Value, TextureTiling = new Vector2(6, 6) };
        var ledge = new Material("Ledge", new Color(0.52f, 0.47f, 0.50f));
        var metal = new Material("Metal", new Color(0.58f, 0.62f, 0.68f));
        var darkMetal = new Material("Dark metal", new Color(0.22f, 0.23f, 0.28f));
        var wood = new Material("Tank wood", new Color(0.52f, 0.32f, 0.2f));
        var crate = new Material("Crate", new Color(0.72f, 0.52f, 0.3f));
        var brick = new Material("Brick", new Color(0.58f, 0.28f, 0.22f));
        var beacon = new Material("Beacon", new Color(1f, 0.2f, 0.15f)) { Emission = new Color(1f, 0.15f, 0.1f) };
        var bulb = new Material("Bulb", new Color(1f, 0.85f, 0.55f)) { Emission = new Color(1f, 0.78f, 0.45f) };

        var root = scene.CreateObject("Rooftop", set).Transform;
        // Centre -0.25 with thickness 0.5 puts the top at exactly y = 0, the height the hero and
        // the props stand on.
        Box(scene, root, "Roof", new Vector3(0, -0.25f, -3), new Vector3(16, 0.5f, 16), roof);
        // A low wall round the back and the sides.
        Box(scene, root, "Parapet back", new Vector3(0, 0.35f, -8.8f), new Vector3(16, 0.7f, 0.4f), ledge);
        Box(scene, root, "Parapet left", new Vector3(-7.8f, 0.35f, -3), new Vector3(0.4f, 0.7f, 12), ledge);
        Box(scene, root, "Parapet right", new Vector3(7.8f, 0.35f, -3), new Vector3(0.4f, 0.7f, 12), ledge);
        Box(scene, root, "Coping", new Vector3(0, 0.72f, -8.8f), new Vector3(16.2f, 0.06f, 0.5f), metal);

        // Water tower, back left.
        var tower = scene.CreateObject("Water tower", root).Transform;
        tower.LocalPosition = new Vector3(-3.4f, 0, -5.2f);
        for (int i = 0; i < 4; i++)
        {
            // The parity of i picks the side in x and its half picks z, which gives the four
            // corners: 0 is (-,-), 1 is (+,-), 2 is (-,+), 3 is (+,+).
            float x = i % 2 == 0 ? -0.55f : 0.55f, z = i < 2 ? -0.55f : 0.55f;
            Box(scene, tower, "Leg", new Vector3(x, 0.9f, z), new Vector3(0.09f, 1.8f, 0.09f), darkMetal);
        }
        Box(scene, tower, "Brace", new Vector3(0, 0.9f, -0.55f), new Vector3(1.5f, 0.05f, 0.05f), darkMetal, new Vector3(0, 0, 45));
        Box(scene, tower, "Brace", new Vector3(0, 0.9f, 0.55f), new Vector3(1.5f, 0.05f, 0.05f), darkMetal, new Vector3(0, 0, -45));
        Shape(scene, tower, "Tank", s_tank.Value, new Vector3(0, 1.8f, 0), Vector3.One, wood);
        Shape(scene, tower, "Tank roof", s_tankRoof.Value, new Vector3(0, 3.5f, 0), Vector3.One, darkMetal);
        for (int i = 0; i < 3; i++)
            Shape(scene, tower, "Hoop", Mesh.Torus, new Vector3(0, 2.05f + i * 0.6f, 0), new Vector3(1.66f, 0.4f, 1.66f), darkMetal);

        // Air-conditioning units, back right.
        for (int i = 0; i < 2; i++)
        {
            var unit = Box(scene, root, "AC unit", new Vector3(2.6f + i * 1.35f, 0.45f, -3.6f - i * 0.3f), new Vector3(1.1f, 0.9f, 1.0f), metal).Transform;
            // Parented beside the unit, not under it, so the unit's uneven scale does not distort
            // the fan. The unit's top is at 0.45 + 0.45 = 0.9 and the fan's centre at 0.91, just
            // clear of it.
            Shape(scene, unit.Parent!, "Fan", Mesh.Cylinder, unit.LocalPosition + new Vector3(0, 0.46f, 0), new Vector3(0.7f, 0.03f, 0.7f), darkMetal);
            Shape(scene, unit.Parent!, "Fan hub", Mesh.Torus, unit.LocalPosition + new Vector3(0, 0.48f, 0), new Vector3(0.75f, 0.3f, 0.75f), metal);
        }
        Box(scene, root, "Duct", new Vector3(3.2f, 0.22f, -2.6f), new Vector3(2.6f, 0.25f, 0.25f), metal);

        // Stair housing with a lit door, far right.
        Box(scene, root, "Stair house", new Vector3(5.6f, 1.1f, -6.4f), new Vector3(2.6f, 2.2f, 2.4f), brick);
        Box(scene, root, "Stair roof", new Vector3(5.6f, 2.25f, -6.4f), new Vector3(2.8f, 0.1f, 2.6f), darkMetal);
        // The housing's front face is at -6.4 + 1.2 = -5.2; the door reaches -5.165, so it stands
        // slightly proud and does not flicker against the brick.
        Box(scene, root, "Door", new Vector3(5.0f, 0.85f, -5.19f), new Vector3(0.8f, 1.7f, 0.05f), darkMetal);
        Shape(scene, root, "Door lamp", Mesh.Sphere, new Vector3(5.0f, 1.95f, -5.12f), new Vector3(0.14f), bulb);

        // Antenna mast with a beacon, back left corner.
        Shape(scene, root, "Mast", Mesh.Cylinder, new Vector3(-6.3f, 2.6f, -7.9f), new Vector3(0.08f, 5.2f, 0.08f), darkMetal);
        Shape(scene, root, "Dish", Mesh.Sphere, new Vector3(-6.1f, 3.8f, -7.8f), new Vector3(0.5f, 0.5f, 0.12f), metal, new Vector3(0, 30, 0));
        Shape(scene, root, "Beacon", Mesh.Sphere, new Vector3(-6.3f, 5.25f, -7.9f), new Vector3(0.16f), beacon);

        // Crates and vents near the hero.
        Box(scene, root, "Crate", new Vector3(-1.7f, 0.3f, -1.3f), new Vector3(0.6f), crate, new Vector3(0, 18, 0));
        // Stacked on the crate before: its base is 0.8 - 0.2 = 0.6, that crate's top.
        Box(scene, root, "Crate", new Vector3(-1.65f, 0.8f, -1.3f), new Vector3(0.4f), crate, new Vector3(0, -10, 0));
        Box(scene, root, "Crate", new Vector3(-2.35f, 0.25f, -0.7f), new Vector3(0.5f), crate, new Vector3(0, 40, 0));
        Shape(scene, root, "Vent", Mesh.Cylinder, new Vector3(1.5f, 0.3f, -1.6f), new Vector3(0.3f, 0.6f, 0.3f), metal);
        Shape(scene, root, "Vent cap", Mesh.Cone, new Vector3(1.5f, 0.72f, -1.6f), new Vector3(0.45f, 0.2f, 0.45f), darkMetal);
        Shape(scene, root, "Vent", Mesh.Cylinder, new Vector3(-0.6f, 0.2f, -3.8f), new Vector3(0.22f, 0.4f, 0.22f), metal);

        // A string of bulbs along the back wall.
        for (int i = 0; i < 15; i++)
        {
            float x = -7f + i;
            // The sag restarts every five bulbs: 0 at i = 0, 5 and 10, and about 0.24 at the
            // middle of a span. Those zero points are x = -7, -2 and 3, where poles stand, so the
            // 5 here and the pole spacing must change together.
            float sag = 0.25f * MathF.Sin((i % 5) / 5f * MathF.PI);
            Shape(scene, root, "Bulb", Mesh.Sphere, new Vector3(x, 1.55f - sag, -8.6f), new Vector3(0.09f), bulb);
        }
        for (int i = 0; i < 4; i++)
            Box(scene, root, "Pole", new Vector3(-7f + i * 5f, 0.8f, -8.6f), new Vector3(0.05f, 1.6f, 0.05f), darkMetal);
    }

    // Rows of blocks, each further back, taller and hazier: (distance, lowest top, highest top, haze).
    static readonly (float z, float low, float high, float haze)[] s_rows =
    {
        (-24, -5, 3, 0f), (-40, -3, 9, 0.3f), (-62, 2, 17, 0.6f), (-95, 8, 27, 0.9f),
    };

    static void Skyline(Scene scene, Transform set)
    {
        // One generator serves the rows in turn, so an added, removed or reordered draw reshapes
        // the buildings that follow it. The tower draw below is itself taken only in rows with
        // haze above 0.5, the last two.
        var rnd = new Random(20261222);
        var root = scene.CreateObject("Skyline", set).Transform;
        foreach (var (z, low, high, haze) in s_rows)
        {
            // z is negative, so rows widen with distance to fill the view: half-width 51.6 at z =
            // -24 and 115.5 at z = -95.
            float span = 30 - z * 0.9f;
            float x = -span;
            while (x < span)
            {
                float w = 5 + (float)rnd.NextDouble() * 8;
                // This is the height of the top above the roof surface, not the building's full
                // height; in the front rows it can be below zero.
                float h = low + (float)rnd.NextDouble() * (high - low);
                // A few towers stand out from the far rows.
                if (haze > 0.5f && rnd.NextDouble() < 0.12) h += 12;
                float d = 6 + (float)rnd.NextDouble() * 6;
                var tex = s_facades[rnd.Next(s_facades.Length)].Value;
                var tint = Color.Lerp(new Color(1f, 0.95f, 1f), new Color(0.9f, 0.62f, 0.72f), haze);
                // Tiling differs per building, so each gets its own material. Rounding to whole
                // repeats of about 3 units keeps windows from being cut at the edges: w = 8 and h
                // = 6 give 3 by 15. The 40 is the depth of foot below zero and must follow it.
                var m = new Material("Facade", tint)
                {
                    Texture = tex, TextureTiling = new Vector2(MathF.Max(1, MathF.Round(w / 3)), MathF.Max(1, MathF.Round((h + 40) / 3))), Unlit = true,
                };
                // Buildings start far below the roof so that it seems high up. With h = 6 the box
                // is 46 tall and centred at -17; shifting its centre by d / 2 puts the front face
                // on the row's z.
                const float foot = -40;
                Box(scene, root, "Building", new Vector3(x + w / 2, (h + foot) / 2, z - d / 2), new Vector3(w, h - foot, d), m);
                if (rnd.NextDouble() < 0.35)
                    Box(scene, root, "Roof box", new Vector3(x + w / 2 + (float)(rnd.NextDouble() - 0.5) * w * 0.3f, h + 0.9f, z - d / 2), new Vector3(w * 0.35f, 1.8f, d * 0.35f), m);
                // The next building starts 1 to 4 units past this one, so neighbours in a row do
                // not overlap. The last may run beyond span.
                x += w + 1f + (float)rnd.NextDouble() * 3f;
            }
        }
    }

    static void Sky(Scene scene, Transform set)
    {
        var sky = new Material("Sky", Color.White) { Texture = s_sky.Value, Unlit = true, DoubleSided = true };
        var go = Shape(scene, set, "Sky", Mesh.Quad, new Vector3(0, 30, -130), new Vector3(420, 84, 1), sky);
        // The backdrop stands behind the city, where the sunlight comes from, so it must not cast
        // a shadow over the set.
        go.GetComponent<MeshRenderer>()!.CastShadows = false;
        var sunDisc = new Material("Sun disc", new Color(1f, 0.86f, 0.6f)) { Unlit = true };
        // Its depth matters: the ball reaches forward to -117, in front of the sky at -130 but
        // behind the last buildings, which end before -107.
        var disc = Shape(scene, set, "Sun disc", Mesh.Sphere, new Vector3(-22, 24, -125), new Vector3(16), sunDisc);
        disc.GetComponent<MeshRenderer>()!.CastShadows = false;
    }

    // Concrete slabs with dark joints and a little grime.
    static ImageData RoofTexture()
    {
        const int n = 128;
        var img = new ImageData("roof", n, n);
        var rnd = new Random(7);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Joints are two pixels wide, at 0-1 and 64-65. The grime value is drawn for joint
                // pixels as well, so changing the joint width leaves the noise elsewhere as it
                // was.
                bool joint = x % 64 < 2 || y % 64 < 2;
                float g = 0.88f + 0.12f * (float)rnd.NextDouble();
                if (joint) g = 0.7f;
                img.Set(x, y, new Color(g, g * 0.98f, g * 0.96f));
            }
        return img;
    }

    // One storey by one bay of a facade: wall, a window that is lit warm or left dark.
    static ImageData FacadeTexture(int seed, Color wall)
    {
        // The tile holds two storeys by two bays, in cells of 32 pixels.
        const int n = 64;
        var img = new ImageData("facade", n, n);
        var rnd = new Random(seed);
        var lit = new Color(1f, 0.82f, 0.5f);
        var dark = new Color(0.1f, 0.1f, 0.18f);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                int cx = x % 32, cy = y % 32;
                // A window covers 8 to 23 across and 8 to 25 down its cell; the lighting loop
                // below repeats these bounds and must match them.
                bool window = cx >= 8 && cx < 24 && cy >= 8 && cy < 26;
                img.Set(x, y, window ? dark : wall);
            }
        // Light some of the four windows of the tile.
        for (int wy = 0; wy < 2; wy++)
            for (int wx = 0; wx < 2; wx++)
            {
                // A window is lit in about 45% of draws. The result is part of the tile, so it
                // repeats over the whole building.
                if (rnd.NextDouble() > 0.45) continue;
                var c = Color.Lerp(lit, new Color(0.95f, 0.95f, 0.8f), (float)rnd.NextDouble() * 0.5f);
                for (int y = 8; y < 26; y++) for (int x = 8; x < 24; x++) img.Set(wx * 32 + x, wy * 32 + y, c);
            }
        return img;
    }

    // Dusk: deep violet overhead, through rose, to a hot band at the horizon.
    static ImageData SkyTexture()
    {
        // Colour changes only from row to row, so a few columns are enough.
        const int w = 8, h = 128;
        var img = new ImageData("sky", w, h);
        var top = new Color(0.2f, 0.18f, 0.42f);
        var mid = new Color(0.78f, 0.42f, 0.56f);
        var low = new Color(1f, 0.66f, 0.4f);
        for (int y = 0; y < h; y++)
        {
            float t = y / (h - 1f); // 0 at the top row
            // Both blends give mid at t = 0.6, so no seam shows. Row 76 (t = 0.598) is still in
            // the first blend, row 77 (0.606) starts the second; dividing by h - 1 lets the last
            // row reach low exactly.
            var c = t < 0.6f ? Color.Lerp(top, mid, t / 0.6f) : Color.Lerp(mid, low, (t - 0.6f) / 0.4f);
            for (int x = 0; x < w; x++) img.Set(x, y, c);
        }
        return img;
    }
}
