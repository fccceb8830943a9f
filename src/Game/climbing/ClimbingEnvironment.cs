/*
 * Builds the static set of a climbing level out of CityKit towers and PropsKit and WebFightArt
 * parts. Sky, Wall, City and Roof are separate entry points that add root objects to the scene,
 * and nothing here updates them afterwards. They share no fields; what ties them together is their
 * arguments. The caller should take the roof from RoofHeight and the width from WallWidth and pass
 * the same values on, or the tower, its roof and its neighbours won't line up. Seeds drive the
 * random choices, so a level with the same data gets the same wall and city.
 */
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>The set of a climbing level: the building whose front is the wall (its face at z = 0, with bands of brick,
/// glass and lit windows, ledges and billboards), its neighbours and the city behind, the street below, the sky, and
/// the roof with its clutter.</summary>
public static class ClimbingEnvironment
{
    /// <summary>The roof's height for an authored wall height: a whole number of floors.</summary>
    public static float RoofHeight(float height) => MathF.Max(4, MathF.Round(height / CityKit.FloorHeight)) * CityKit.FloorHeight;

    /// <summary>
    /// Rounds to the nearest bay and keeps at least two. MathF.Round takes halves to the even
    /// number, so 4.5 bays become 4 while 5.5 become 6. Wall and WallWidth both go through here,
    /// which keeps the tower and the reported width equal.
    /// </summary>
    public static int Bays(float width) => Math.Max(2, (int)MathF.Round(width / CityKit.BayWidth));

    /// <summary>The wall's real width: a whole number of bays.</summary>
    public static float WallWidth(float width) => Bays(width) * CityKit.BayWidth;

    /// <summary>
    /// Takes "day" or "night"; any other string, including an empty one, gives dusk.
    /// </summary>
    public static void Sky(Scene scene, string sky)
    {
        // These settings belong to the runtime, not to the scene, so what is written here applies
        // beyond the objects created below.
        var s = scene.Runtime.Rendering.Settings;
        var root = scene.CreateObject("Sky").Transform;
        // Left unassigned on purpose of the switch: a new sky has to add its own sun, or the
        // shadow line after the switch won't compile.
        Light sun;
        switch (sky)
        {
            case "day":
                CityKit.ApplyDaySky(s);
                sun = CityKit.AddSun(scene, 1.1f);
                // At z = -420 the backdrop stays well behind the farthest skyline towers, which
                // City puts no deeper than about -122.
                CityKit.AddSkyBackdrop(root, new Vector3(0, 150, -420), new Vector2(1600, 700), Color.Hex(0x5E9FE0), Color.Hex(0x9CCBF0), Color.Hex(0xD8E6F2));
                break;
            case "night":
                s.SkyColor = Color.Hex(0x141B38); s.FogColor = Color.Hex(0x1F2A52); s.FogDensity = 0.0075f; s.AmbientColor = new Color(0.26f, 0.29f, 0.45f);
                s.ShadowDistance = 60;
                sun = CityKit.AddSun(scene, 0.45f);
                sun.Color = Color.Hex(0x9FB5FF);
                CityKit.AddSkyBackdrop(root, new Vector3(0, 150, -420), new Vector2(1600, 700), Color.Hex(0x070B1E), Color.Hex(0x1B2550), Color.Hex(0x3A3F72));
                break;
            default:
                CityKit.ApplyDuskSky(s);
                sun = CityKit.AddSun(scene, 0.85f);
                sun.Color = Color.Hex(0xFFB98A);
                CityKit.AddSkyBackdrop(root, new Vector3(0, 150, -420), new Vector2(1600, 700), Color.Hex(0x3B3F8F), Color.Hex(0x8A7FC8), Color.Hex(0xF2A07A));
                break;
        }
        // Done after the switch so it holds for all three skies, whatever the chosen case wrote
        // before.
        sun.CastShadows = true;
        s.ShadowsEnabled = true;
        // Only the hero, the drones and the roof's clutter cast: a short reach keeps their shadows sharp.
        s.ShadowDistance = 30;
    }

    /// <summary>The climbed building with the wall's faces on its front; its collider on the wall layer.</summary>
    public static GameObject Wall(Scene scene, ClimbingLevelFile.WallDef def, float roof, int seed)
    {
        // An unknown style falls back to brick. The result also decides where LitWindows puts its
        // panes, so the two must use the same value.
        var style = def.Style switch { "glass" => FacadeStyle.Glass, "concrete" => FacadeStyle.Bands, _ => FacadeStyle.Brick };
        int bays = Bays(def.Width);
        float width = bays * CityKit.BayWidth;
        // A roof from RoofHeight is already a whole number of floors, so the rounding only removes
        // float error. Any other height would leave the tower's top away from the roof that Roof
        // builds.
        int floors = (int)MathF.Round(roof / CityKit.FloorHeight);
        // The tower is moved back by half the wall's depth, 6 of 12, so that its front lies on z =
        // 0, the plane the faces below are measured from.
        var tower = scene.Runtime.Spawn(CityKit.Tower(style, bays, 4, floors, seed), new Vector3(0, 0, -WallDepthHalf), Quaternion.Identity);
        tower.Name = "Wall";
        // Drones get WallMask as their aiming mask, so a tower on another layer would be missed by
        // their rays.
        tower.Layer = ClimbingKit.WallLayer;
        // The sun comes from the camera's side: the building's own shadow falls behind it, where nobody looks, while
        // the hero's and the drones' fall on its face.
        NoShadows(tower);
        // The roof is the level's own (its clutter authored), not the city kit's.
        for (int i = 0; i < tower.Transform.ChildCount; i++)
        {
            // The match is by name and only among direct children. If CityKit renamed that child,
            // its roof would stay visible inside the one built by Roof.
            var child = tower.Transform.GetChild(i).GameObject;
            if (child.Name == "Roof") child.SetActive(false);
        }
        // The faces hang under their own root object, not under the tower. NoShadows above doesn't
        // reach them, so their helpers switch shadows off part by part.
        var faces = scene.CreateObject("WallFaces").Transform;
        // One generator serves all the "windows" faces in turn, so adding or resizing one changes
        // which windows are lit in those after it. Seed 3 gives 3 * 7919 + 13 = 23770.
        var rng = new Random(seed * 7919 + 13);
        foreach (var f in def.Faces)
        {
            switch (f.Kind)
            {
                case "ledge": Ledge(faces, width, f.From); break;
                case "billboard": Billboard(faces, f.At, f.Size, f.Tint); break;
                case "windows": LitWindows(faces, style, width, f.From, f.To, rng); break;
                // Both bands end up here: "glass" gets glass, and every other kind, misspelt ones
                // included, gets brick.
                default: Band(faces, f.Kind == "glass" ? FacadeStyle.Glass : FacadeStyle.Brick, width, f.From, f.To); break;
            }
        }
        // The ground floor: a shop front under a lit sign band, so the climb starts from the street.
        Band(faces, FacadeStyle.Glass, width, 0, CityKit.FloorHeight);
        var sign = PropsKit.MaterialOnce("climb.shop.sign", () => new Material("climb.shop.sign", Color.Hex(0xFF4F6D)) { Texture = PropsKit.TextureOnce("climb-ad", AdPicture), Unlit = true });
        // The sign is 0.6 high and centred 0.35 below the first floor line, so it covers from 0.65
        // to 0.05 under it. Its depth of 0.05 keeps it in front of the glass band at 0.03.
        Quad(faces, "ShopSign", new Vector3(0, CityKit.FloorHeight - 0.35f, 0.05f), new Vector2(width * 0.7f, 0.6f), sign);
        return tower;
    }

    const float WallDepthHalf = ClimbingKit.WallDepth / 2;

    /// <summary>
    /// Pictures on the wall are flat quads stretched to size, and their small z offsets decide what
    /// covers what: lit windows at 0.02, bands at 0.03, the shop sign at 0.05, adverts at 0.105.
    /// Equal depths would flicker.
    /// </summary>
    static MeshRenderer Quad(Transform parent, string name, Vector3 center, Vector2 size, Material m)
    {
        var r = PropsKit.Part(parent, name, Mesh.Quad, m, center, scale: new Vector3(size.X, size.Y, 1), castShadows: false);
        return r;
    }

    /// <summary>
    /// A box that sticks out of the wall and can be hit. It goes on the wall layer, so the drones'
    /// aiming rays meet it as they meet the building.
    /// </summary>
    static GameObject Solid(Transform parent, string name, Vector3 center, Vector3 size, Material m, Quaternion? rot = null)
    {
        var go = parent.GameObject.Scene.CreateObject(name, parent);
        go.Transform.Position = center;
        if (rot is { } q) go.Transform.Rotation = q;
        go.Layer = ClimbingKit.WallLayer;
        // The object itself stays unscaled. Collider and visual child each receive the size, so
        // they have to change together.
        go.AddComponent<BoxCollider>().Size = size;
        WebFightArt.Part(go.Transform, "Visual", PrimitiveKind.Cube, Vector3.Zero, size, m).CastShadows = false;
        return go;
    }

    static void Band(Transform parent, FacadeStyle style, float width, float from, float to)
    {
        // At least one floor, so that a band thinner than half a floor still gets a tiling above
        // zero.
        int floors = Math.Max(1, (int)MathF.Round((to - from) / CityKit.FloorHeight));
        int bays = Math.Max(1, (int)MathF.Round(width / CityKit.BayWidth));
        var tex = EnvironmentTextures.Facade(style);
        // The key carries everything the tiling depends on. Without the bay or floor count, bands
        // of different sizes would share one material and the wrong tiling.
        var key = $"climb.band.{style}.{bays}.{floors}";
        // One repeat of the facade texture spans four bays and four floors: a band of 6 bays by 2
        // floors tiles 1.5 by 0.5.
        var m = PropsKit.MaterialOnce(key, () => new Material(key, Color.White) { Texture = tex, TextureTiling = new Vector2(bays / 4f, floors / 4f) });
        Quad(parent, "Band" + style, new Vector3(0, (from + to) / 2, 0.03f), new Vector2(width, to - from), m);
        // A sill line under the band gives it an edge.
        WebFightArt.Part(parent, "Sill", PrimitiveKind.Cube, new Vector3(0, from + 0.06f, 0.08f), new Vector3(width + 0.1f, 0.12f, 0.16f),
            WebFightArt.Mat("climb.sill", Color.Hex(0xD8D2C6))).CastShadows = false;
    }

    static void Ledge(Transform parent, float width, float at)
    {
        // The height given is the ledge's middle. The box is 0.34 deep and centred at 0.17, so its
        // back is flush with the wall. It overhangs the wall by 0.2 at either end.
        Solid(parent, "Ledge", new Vector3(0, at, 0.17f), new Vector3(width + 0.4f, 0.32f, 0.34f), WebFightArt.Mat("climb.ledge", Color.Hex(0xCFC7B8)));
    }

    /// <summary>Lit rooms behind the facade's own windows: warm panes with a frame cross and a curtain, over the
    /// window openings of the building's style.</summary>
    static void LitWindows(Transform parent, FacadeStyle style, float width, float from, float to, Random rng)
    {
        var tex = PropsKit.TextureOnce("climb-lit-window", LitPane);
        var lit = PropsKit.MaterialOnce("climb.window.lit", () => new Material("climb.window.lit", Color.White) { Texture = tex, Unlit = true });
        var cool = PropsKit.MaterialOnce("climb.window.cool", () => new Material("climb.window.cool", Color.Hex(0xBFD8FF)) { Texture = tex, Unlit = true });
        // Fractions of one bay and one floor. The x pair runs from the bay's left edge; the t pair
        // runs down from the floor's top, as the y below shows.
        var (x0, x1, t0, t1) = EnvironmentTextures.WindowRect(style);
        float bw = CityKit.BayWidth, fh = CityKit.FloorHeight;
        var size = new Vector2((x1 - x0) * bw, (t1 - t0) * fh);
        int bays = Math.Max(1, (int)MathF.Round(width / bw));
        // The first floor line at or above the start. The small tolerance stops float error from
        // skipping a floor: 2.0004 floors still gives 2, while 2.4 gives 3.
        float first = MathF.Ceiling(from / fh - 1e-3f) * fh;
        for (float floor = first; floor + fh <= to + 1e-3f; floor += fh)
            for (int b = 0; b < bays; b++)
            {
                // A single draw settles both questions: below 0.45 the window is warm, up to 0.62
                // cool, above that dark. That makes about 45, 17 and 38 per cent.
                double roll = rng.NextDouble();
                if (roll > 0.62) continue;
                // Counts from the wall's left edge to the middle of the opening in bay b. With 4
                // bays and an opening from 0.2 to 0.8, bay 0 lands 1.5 bays left of centre.
                float x = -width / 2 + (b + (x0 + x1) / 2) * bw;
                // Measured down from the floor's top: an opening from 0.2 to 0.6 is centred 0.4 of
                // a floor below it.
                float y = floor + fh - (t0 + t1) / 2 * fh;
                Quad(parent, "LitWindow", new Vector3(x, y, 0.02f), size, roll < 0.45 ? lit : cool);
            }
    }

    static ImageData LitPane()
    {
        var img = new ImageData("climb-lit-window", 32, 48);
        var warm = Color.Hex(0xFFD98A);
        var hot = Color.Hex(0xFFF3CF);
        var curtain = Color.Hex(0xE0894A);
        Paint.Pixels(img, (x, y) =>
        {
            float u = x / 31f, v = y / 47f;
            // The two-pixel border and the cross are tested first, so the frame lies over both
            // curtain and light.
            if (x < 2 || x > 29 || y < 2 || y > 45 || (x >= 15 && x <= 16) || (y >= 22 && y <= 23)) return Color.Hex(0x3A3A40);
            // The sine makes the curtain's edge wave between 0.17 and 0.27 of the pane's width.
            if (u < 0.22f + 0.05f * MathF.Sin(v * 20)) return curtain;
            // Brightest at 0.6 across, near the top of v's range at zero, fading to the warm tone
            // with distance. The blend stays under 1, at most about 0.89.
            return Color.Lerp(hot, warm, MathF.Abs(u - 0.6f) * 1.4f + v * 0.3f);
        });
        img.Touch();
        return img;
    }

    static void Billboard(Transform parent, Vector2 at, Vector2 size, Color tint)
    {
        var frame = WebFightArt.Mat("climb.billboard.frame", Color.Hex(0x2B2F38));
        // The box is 0.15 larger than the advert on every side and its front is at 0.1. The advert
        // sits at 0.105, just clear of it.
        Solid(parent, "Billboard", new Vector3(at.X, at.Y, 0.05f), new Vector3(size.X + 0.3f, size.Y + 0.3f, 0.1f), frame);
        // The tint is part of the key because the material holds it; the picture itself is grey
        // and shared by all tints.
        var key = "climb.billboard." + tint;
        var tex = PropsKit.TextureOnce("climb-ad", AdPicture);
        var m = PropsKit.MaterialOnce(key, () => new Material(key, tint) { Texture = tex, Unlit = true });
        Quad(parent, "Ad", new Vector3(at.X, at.Y, 0.105f), size, m);
        var lamp = WebFightArt.Mat("climb.billboard.lamp", Color.Hex(0xFFF1C2), Color.Hex(0xFFD98A), unlit: true);
        // Roughly one lamp per 1.6 units of width, rounded down, but at least two. A board 5 wide
        // gets 3, each in the middle of its third: -1.67, 0 and 1.67 from the centre.
        int n = Math.Max(2, (int)(size.X / 1.6f));
        for (int i = 0; i < n; i++)
        {
            float x = at.X - size.X / 2 + (i + 0.5f) * size.X / n;
            WebFightArt.Part(parent, "Lamp", PrimitiveKind.Cube, new Vector3(x, at.Y + size.Y / 2 + 0.25f, 0.35f), new Vector3(0.22f, 0.1f, 0.3f), lamp).CastShadows = false;
        }
    }

    /// <summary>An advert: a bright diagonal sweep, a big disc and lines of "text", all white-to-grey so the tint colours it.</summary>
    static ImageData AdPicture()
    {
        var img = new ImageData("climb-ad", 128, 64);
        Paint.Pixels(img, (x, y) =>
        {
            float u = x / 127f, v = y / 63f;
            float shade = 0.55f + 0.35f * v;
            if (u + v * 0.5f > 0.95f && u + v * 0.5f < 1.15f) shade = 1;
            // The picture is twice as wide as it is high, so x is doubled to keep the disc round.
            // Its radius is the root of 0.12, about 0.35 of the height.
            float dx = (u - 0.24f) * 2, dy = v - 0.5f;
            if (dx * dx + dy * dy < 0.12f) shade = 0.98f;
            bool line = u > 0.5f && u < 0.93f && ((v > 0.28f && v < 0.38f) || (v > 0.5f && v < 0.58f && u < 0.8f) || (v > 0.68f && v < 0.74f && u < 0.7f));
            // Later tests overwrite earlier ones: text covers the disc and the sweep, and the dark
            // border below covers everything.
            if (line) shade = 0.25f;
            if (x < 2 || y < 2 || x > 125 || y > 61) shade = 0.2f;
            return new Color(shade, shade, shade);
        });
        img.Touch();
        return img;
    }

    /// <summary>Neighbours either side set back from the wall, rows of towers behind, and the street in front.</summary>
    public static void City(Scene scene, float wallWidth, float roof, int seed)
    {
        var root = scene.CreateObject("City").Transform;
        var rt = scene.Runtime;
        // Towers, skyline and cars draw from this one sequence, and so does each call of Tower.
        // Adding or reordering a tower changes all that is built after it.
        var rng = new Random(seed * 104729 + 1);
        int floors = (int)MathF.Round(roof / CityKit.FloorHeight);
        void Tower(FacadeStyle style, int bx, int bz, int fl, Vector3 at)
        {
            var t = rt.Spawn(CityKit.Tower(style, bx, bz, Math.Max(2, fl), rng.Next(1, 9999)), at, Quaternion.Identity, root);
            t.Name = "Tower";
            NoShadows(t);
        }
        // The neighbours are placed from the wall's edges, so a wider wall pushes them outwards
        // instead of growing into them.
        float half = wallWidth / 2;
        // Close neighbours: one lower on the left, one taller and further back on the right.
        Tower(FacadeStyle.Bands, 4, 4, floors * 6 / 10 + 1, new Vector3(-half - 1.5f - 6, 0, -5 - 6));
        // The x sum reads wall edge, gap of 3, then half of this tower's width. Neighbour heights
        // follow the wall in whole-number arithmetic: with 10 floors they are 7, 15, 5 and 8.
        Tower(FacadeStyle.Glass, 5, 4, floors + 5, new Vector3(half + 3 + 7.5f, 0, -9 - 6));
        Tower(FacadeStyle.Brick, 3, 3, floors * 4 / 10 + 1, new Vector3(-half - 21, 0, -2 - 4.5f));
        Tower(FacadeStyle.Bands, 4, 4, floors * 8 / 10, new Vector3(half + 30, 0, -4 - 6));
        // The skyline behind, thinner with distance.
        var styles = new[] { FacadeStyle.Glass, FacadeStyle.Bands, FacadeStyle.Brick };
        for (int row = 0; row < 2; row++)
        {
            float z = row == 0 ? -48 : -110;
            int count = row == 0 ? 9 : 12;
            for (int i = 0; i < count; i++)
            {
                // Spreads the row evenly from -100 to 100, 25 apart in the near row and about 18
                // in the far one, with up to 4 of jitter either way. A row needs at least two
                // towers, since the step divides by count - 1.
                float x = -100 + i * (200f / (count - 1)) + (float)(rng.NextDouble() - 0.5) * 8;
                // For a wall of 10 floors the near row gets 7 to 15 floors and the far row 7 to
                // 20, so that some of it shows above the nearer towers.
                int fl = (int)(floors * (0.5 + rng.NextDouble() * (row == 0 ? 0.9 : 1.4))) + 2;
                Tower(styles[rng.Next(styles.Length)], 3 + rng.Next(3), 3 + rng.Next(2), fl, new Vector3(x, 0, z - (float)rng.NextDouble() * 12));
            }
        }
        // The street: asphalt, kerbs, pavement, lamps and a couple of parked cars' worth of colour.
        var asphalt = WebFightArt.Mat("climb.asphalt", Color.Hex(0x3A3D45));
        var paving = WebFightArt.Mat("climb.paving", Color.Hex(0x9C968C));
        var curb = WebFightArt.Mat("climb.curb", Color.Hex(0xD4CEC4));
        var line = WebFightArt.Mat("climb.line", Color.Hex(0xF4EBC0), Color.Hex(0x2A2A20));
        // Centred 0.25 down and 0.5 thick, so its top is at y = 0, where the towers stand. It runs
        // from z = -8 to 32 and so passes under the front of the wall.
        var ground = WebFightKit.Block(root, "Street", new Vector3(0, -0.25f, 12), new Vector3(260, 0.5f, 40), asphalt, tag: CityKit.GroundTag);
        // Relies on the block's first child carrying the renderer; if it doesn't, this throws.
        ground.Transform.GetChild(0).GameObject.GetComponent<MeshRenderer>()!.CastShadows = false;
        WebFightArt.Part(root, "Pavement", PrimitiveKind.Cube, new Vector3(0, 0.06f, 2.2f), new Vector3(260, 0.12f, 4.4f), paving).CastShadows = false;
        WebFightArt.Part(root, "Kerb", PrimitiveKind.Cube, new Vector3(0, 0.1f, 4.45f), new Vector3(260, 0.2f, 0.2f), curb).CastShadows = false;
        for (float x = -60; x <= 60; x += 6)
            WebFightArt.Part(root, "Lane", PrimitiveKind.Cube, new Vector3(x, 0.01f, 11), new Vector3(3, 0.02f, 0.18f), line).CastShadows = false;
        var pole = WebFightArt.Mat("climb.pole", Color.Hex(0x30343B));
        var bulb = WebFightArt.Mat("climb.bulb", Color.Hex(0xFFF1C2), Color.Hex(0xFFD98A), unlit: true);
        // Candidates stand every 12 units. With a wall 20 wide the clearance is 13, so those at
        // -12, 0 and 12 are left out; the one at 0 is skipped for any width.
        for (float x = -36; x <= 36; x += 12)
        {
            // None in front of the wall, where it would stand between the camera and the hero.
            if (MathF.Abs(x) < wallWidth / 2 + 3) continue;
            WebFightArt.Part(root, "LampPole", PrimitiveKind.Cylinder, new Vector3(x, 2.5f, 4), new Vector3(0.16f, 5, 0.16f), pole).CastShadows = false;
            WebFightArt.Part(root, "LampArm", PrimitiveKind.Cube, new Vector3(x, 4.95f, 4.6f), new Vector3(0.1f, 0.1f, 1.3f), pole).CastShadows = false;
            WebFightArt.Part(root, "LampBulb", PrimitiveKind.Sphere, new Vector3(x, 4.8f, 5.15f), new Vector3(0.4f, 0.22f, 0.4f), bulb).CastShadows = false;
        }
        var carColours = new[] { 0xE0443C, 0x2F6FD6, 0xF2C230, 0xEDEDED, 0x2E2E33 };
        for (int i = 0; i < 5; i++)
        {
            // Slots are 10.5 apart and the jitter adds at most 3, so centres stay at least 7.5
            // apart and cars 4.2 long can't overlap.
            float x = -22 + i * 10.5f + (float)rng.NextDouble() * 3;
            var body = WebFightArt.Mat("climb.car." + i, Color.Hex((uint)carColours[i]));
            WebFightArt.Part(root, "Car", PrimitiveKind.Cube, new Vector3(x, 0.55f, 6.2f), new Vector3(4.2f, 0.8f, 1.8f), body).CastShadows = false;
            WebFightArt.Part(root, "CarTop", PrimitiveKind.Cube, new Vector3(x - 0.2f, 1.2f, 6.2f), new Vector3(2.2f, 0.6f, 1.6f), WebFightArt.Mat("climb.car.glass", Color.Hex(0x243044))).CastShadows = false;
        }
    }

    /// <summary>What stands on the roof: water tanks, air units, an antenna with a red light, a lit sign.</summary>
    public static void Roof(Scene scene, IReadOnlyList<ClimbingLevelFile.RoofThing> things, float roof, float width)
    {
        var root = scene.CreateObject("Roof").Transform;
        var parapet = WebFightArt.Mat("climb.parapet", Color.Hex(0xCFC8BE));
        var cap = WebFightArt.Mat("climb.parapet.cap", Color.Hex(0xEDEAE3));
        var deck = WebFightArt.Mat("climb.roof.deck", Color.Hex(0x6E727C));
        float d = ClimbingKit.WallDepth, zMid = -d / 2;
        // Slightly smaller than the building so that its sides don't coincide with the walls. Its
        // top is 0.1 above the roof height.
        WebFightArt.Part(root, "Deck", PrimitiveKind.Cube, new Vector3(0, roof + 0.05f, zMid), new Vector3(width - 0.02f, 0.1f, d - 0.02f), deck).CastShadows = false;
        const float h = 0.8f, th = 0.3f;
        // Front and back parapets are moved in by half their thickness, which puts their outer
        // faces on the building's edges.
        foreach (var z in new[] { -th / 2, -d + th / 2 })
        {
            WebFightArt.Part(root, "Parapet", PrimitiveKind.Cube, new Vector3(0, roof + h / 2, z), new Vector3(width + 0.1f, h, th), parapet);
            WebFightArt.Part(root, "Cap", PrimitiveKind.Cube, new Vector3(0, roof + h + 0.04f, z), new Vector3(width + 0.2f, 0.08f, th + 0.1f), cap).CastShadows = false;
        }
        // The side parapets are shorter by two thicknesses, so they fit between the front and back
        // ones without overlapping at the corners.
        foreach (var x in new[] { -width / 2 + th / 2, width / 2 - th / 2 })
            WebFightArt.Part(root, "Parapet", PrimitiveKind.Cube, new Vector3(x, roof + h / 2, zMid), new Vector3(th, h, d - 2 * th), parapet);
        // Tar seams on the deck.
        var seam = WebFightArt.Mat("climb.roof.seam", Color.Hex(0x555963));
        // Gives seams at -2, -4.5, -7 and -9.5 for a depth of 12; the limit keeps them clear of
        // the back parapet.
        for (float z = -2; z > -d + 1; z -= 2.5f)
            WebFightArt.Part(root, "Seam", PrimitiveKind.Cube, new Vector3(0, roof + 0.105f, z), new Vector3(width - 0.6f, 0.01f, 0.08f), seam).CastShadows = false;
        foreach (var t in things)
        {
            // The authored Y is depth, used as z. The roof reaches from 0 back to -12 and nothing
            // clamps the value, so a positive one would hang over the street.
            var at = new Vector3(t.At.X, roof, t.At.Y);
            switch (t.Kind)
            {
                case "tank":
                    var wood = WebFightArt.Mat("climb.tank", Color.Hex(0x8A5A3A));
                    // The parts stack from the roof up: legs to 2, drum from 2 to 4.4, cap to 5.2.
                    // Changing one height means moving those above it.
                    WebFightArt.Part(root, "Tank", PrimitiveKind.Cylinder, at + new Vector3(0, 3.2f, 0), new Vector3(2.4f, 2.4f, 2.4f), wood);
                    WebFightArt.Part(root, "TankCap", PrimitiveKind.Cone, at + new Vector3(0, 4.8f, 0), new Vector3(2.6f, 0.8f, 2.6f), WebFightArt.Mat("climb.tank.cap", Color.Hex(0x5A3A26)));
                    foreach (var (x, z) in new[] { (-0.8f, -0.8f), (0.8f, -0.8f), (-0.8f, 0.8f), (0.8f, 0.8f) })
                        WebFightArt.Part(root, "TankLeg", PrimitiveKind.Cube, at + new Vector3(x, 1, z), new Vector3(0.15f, 2, 0.15f), WebFightArt.Mat("climb.pole", Color.Hex(0x30343B)));
                    break;
                case "unit":
                    WebFightArt.Part(root, "AirUnit", PrimitiveKind.Cube, at + new Vector3(0, 0.6f, 0), new Vector3(1.8f, 1.2f, 1.3f), WebFightArt.Mat("climb.unit", Color.Hex(0xC4C9CE)));
                    WebFightArt.Part(root, "Fan", PrimitiveKind.Cylinder, at + new Vector3(0, 1.22f, 0), new Vector3(1f, 0.06f, 1f), WebFightArt.Mat("climb.fan", Color.Hex(0x50565E)));
                    break;
                case "antenna":
                    WebFightArt.Part(root, "Mast", PrimitiveKind.Cylinder, at + new Vector3(0, 4, 0), new Vector3(0.14f, 8, 0.14f), WebFightArt.Mat("climb.mast", Color.Hex(0xB8BCC4)));
                    WebFightArt.Part(root, "Beacon", PrimitiveKind.Sphere, at + new Vector3(0, 8.1f, 0), new Vector3(0.35f), WebFightArt.Mat("climb.beacon", Color.Hex(0xFF3030), Color.Hex(0xFF2020), unlit: true)).CastShadows = false;
                    break;
                // Any kind not named above becomes the lit sign.
                default:
                    var frame = WebFightArt.Mat("climb.billboard.frame", Color.Hex(0x2B2F38));
                    WebFightArt.Part(root, "SignLegL", PrimitiveKind.Cube, at + new Vector3(-2.2f, 1.4f, 0), new Vector3(0.15f, 2.8f, 0.15f), frame);
                    WebFightArt.Part(root, "SignLegR", PrimitiveKind.Cube, at + new Vector3(2.2f, 1.4f, 0), new Vector3(0.15f, 2.8f, 0.15f), frame);
                    var key = "climb.sign";
                    var m = PropsKit.MaterialOnce(key, () => new Material(key, Color.Hex(0xFF6FB0)) { Texture = PropsKit.TextureOnce("climb-ad", AdPicture), Unlit = true });
                    // Placed 0.1 forward, since the backing board's front is at 0.06 and would
                    // otherwise hide the picture.
                    PropsKit.Part(root, "Sign", Mesh.Quad, m, at + new Vector3(0, 3.6f, 0.1f), scale: new Vector3(5.4f, 2.4f, 1), castShadows: false);
                    WebFightArt.Part(root, "SignBack", PrimitiveKind.Cube, at + new Vector3(0, 3.6f, 0), new Vector3(5.6f, 2.6f, 0.12f), frame);
                    break;
            }
        }
        _ = parapet;
    }

    /// <summary>
    /// Reaches only the renderers present at the time of the call, so it has to run after the
    /// object is spawned; parts added later keep their own setting.
    /// </summary>
    static void NoShadows(GameObject go)
    {
        var list = new List<MeshRenderer>();
        go.GetComponentsInChildren(list, true);
        foreach (var r in list) r.CastShadows = false;
    }
}
