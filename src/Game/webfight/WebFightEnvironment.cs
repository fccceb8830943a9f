/*
 * Builds the static scenery of a level under one "Environment" object and sets its sky, fog and
 * sun. Build lays the ground first, either a long roof above a street or a chain of city blocks,
 * then adds the towers, walls, props and lamps listed in the level's definition. The route runs
 * towards −Z, so lengths and loops count down from a near end to a far end. Sky stands apart: it
 * writes to the runtime's render settings and adds a sun, and neither method needs the other's
 * result. Two small textures are drawn in code on first use and then shared by the materials that
 * ask for them.
 */
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>Streets and rooftops for web-fighting levels: ground, buildings with windows, walls, lamps, sky and light.</summary>
public static class WebFightEnvironment
{
    /// <summary>
    /// Both images are filled on first request under Gate, so two threads asking at once still get
    /// one drawing. Materials hold the same instance, so changing its pixels would show on every
    /// surface that uses it.
    /// </summary>
    static ImageData? _windows, _asphalt;
    static readonly object Gate = new();

    /// <summary>A facade of window panes in frames, tiled across a building.</summary>
    static ImageData Windows()
    {
        lock (Gate) return _windows ??= DrawWindows();
    }

    static ImageData DrawWindows()
    {
        var img = new ImageData("facade", 64, 64);
        var wall = new Color(0.93f, 0.9f, 0.86f);
        var pane = new Color(0.42f, 0.55f, 0.68f);
        var lit = new Color(1f, 0.9f, 0.62f);
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                // The image holds a 2 × 2 grid of 32-pixel cells, and cx, cy are the position
                // inside one. The pane takes columns 7–24 and rows 6–23, and the wider sill
                // follows directly in rows 24–26.
                int cx = x % 32, cy = y % 32;
                bool win = cx >= 7 && cx < 25 && cy >= 6 && cy < 24;
                bool sill = cx >= 5 && cx < 27 && cy >= 24 && cy < 27;
                // The cell indices add up to 0, 1, 1 and 2, so only the first of the four windows
                // is lit. The others blend towards white with cy, from 10% at row 6 to about 38%
                // at row 23.
                var c = win ? ((x / 32 + y / 32) % 3 == 0 ? lit : Color.Lerp(pane, Color.White, cy / 60f)) : sill ? new Color(0.75f, 0.72f, 0.7f) : wall;
                img.Set(x, y, c);
            }
        return img;
    }

    static ImageData Asphalt()
    {
        lock (Gate) return _asphalt ??= DrawAsphalt();
    }

    static ImageData DrawAsphalt()
    {
        var img = new ImageData("asphalt", 64, 64);
        uint s = 12345;
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                // The uint product wraps around, which the sequence relies on. With the fixed seed
                // the grain comes out the same on each run.
                s = s * 1664525 + 1013904223;
                // The top byte gives n in 0–1, which the next line squeezes into a brightness of
                // 0.85–1, so the grain only darkens the material's tint slightly.
                float n = ((s >> 24) & 0xFF) / 255f;
                float v = 0.85f + 0.15f * n;
                img.Set(x, y, new Color(v, v, v));
            }
        return img;
    }

    static Material BlockMaterial(string style, Vector3 size)
    {
        var tint = style switch
        {
            "glass" => Color.Hex(0x8FB6D8),
            "concrete" => Color.Hex(0xB9B4AC),
            "teal" => Color.Hex(0x6FB3AE),
            _ => Color.Hex(0xC0705A),
        };
        // One repeat of the facade, two windows wide, covers 3.2 units: a 14-unit front gets 4.375
        // repeats. The floor of 1 keeps a small block from showing only part of the image. Depth
        // is not considered, so the tiling follows X and Y alone.
        return new Material("block." + style, tint) { Texture = Windows(), TextureTiling = new Vector2(MathF.Max(1, size.X / 3.2f), MathF.Max(1, size.Y / 3.2f)) };
    }

    /// <summary>
    /// A style with no entry here falls back to concrete. Wall handles "fireescape" before it asks
    /// for a material.
    /// </summary>
    public static Material WallMaterial(string style) => style switch
    {
        "brick" => WebFightArt.Mat("wall.brick", Color.Hex(0xA4553F)),
        "glass" => WebFightArt.Mat("wall.glass", Color.Hex(0x7FB8D9), Color.Hex(0x0E2230)),
        "container" => WebFightArt.Mat("wall.container", Color.Hex(0x2E7DA6)),
        _ => WebFightArt.Mat("wall.concrete", Color.Hex(0xA9A59E)),
    };

    /// <summary>
    /// Call it once per scene, since each call creates another sun. The settings belong to the
    /// runtime rather than the scene, so each case sets the same full group of sky, fog and ambient
    /// values; a value set in only one case would carry over into the next level.
    /// </summary>
    public static void Sky(Runtime runtime, Scene scene, string sky)
    {
        var s = runtime.Rendering.Settings;
        var sunObj = scene.CreateObject("Sun");
        var sun = sunObj.AddComponent<Light>();
        sun.Kind = LightKind.Directional;
        sun.CastShadows = true;
        s.ShadowsEnabled = true;
        s.ShadowDistance = 30;
        switch (sky)
        {
            case "dusk":
                s.SkyColor = Color.Hex(0xF2A36B); s.FogColor = Color.Hex(0xE9A47C); s.FogDensity = 0.012f; s.AmbientColor = new Color(0.5f, 0.42f, 0.48f);
                sun.Color = Color.Hex(0xFFC48A); sun.Intensity = 1.1f;
                // The direction falls 0.45 over about 0.88 across, a low sun some 27° above the
                // horizon. The default case comes in at about 50°.
                sunObj.Transform.Rotation = Mathx.LookRotation(new Vector3(0.6f, -0.45f, -0.65f), Vector3.UnitY);
                break;
            case "night":
                s.SkyColor = Color.Hex(0x1B2748); s.FogColor = Color.Hex(0x26345C); s.FogDensity = 0.015f; s.AmbientColor = new Color(0.3f, 0.34f, 0.5f);
                sun.Color = Color.Hex(0x9FB5FF); sun.Intensity = 0.55f;
                sunObj.Transform.Rotation = Mathx.LookRotation(new Vector3(-0.4f, -0.7f, -0.55f), Vector3.UnitY);
                break;
            default:
                s.SkyColor = Color.Hex(0x8CC8F0); s.FogColor = Color.Hex(0xBFDDF2); s.FogDensity = 0.008f; s.AmbientColor = new Color(0.48f, 0.5f, 0.58f);
                sun.Color = Color.Hex(0xFFF4E0); sun.Intensity = 1.25f;
                sunObj.Transform.Rotation = Mathx.LookRotation(new Vector3(0.45f, -0.75f, -0.45f), Vector3.UnitY);
                break;
        }
    }

    public static void Build(Scene scene, LevelFile.EnvironmentDef env, float routeStart, float routeEnd)
    {
        var root = scene.CreateObject("Environment").Transform;
        float h = env.Height;
        // routeEnd is expected to be lower than routeStart. For a route from 0 to −100, zNear is
        // 14, zFar −140, len 154 and zMid −63, so the scenery reaches 14 units behind the start
        // and 40 past the end.
        float zNear = routeStart + 14, zFar = routeEnd - 40, len = zNear - zFar, zMid = (zNear + zFar) / 2;
        var asphalt = new Material("street.asphalt", Color.Hex(0x4A4D55)) { Texture = Asphalt(), TextureTiling = new Vector2(4, len / 6) };
        var walk = WebFightArt.Mat("street.sidewalk", Color.Hex(0xB5AFA6));
        var curb = WebFightArt.Mat("street.curb", Color.Hex(0xD9D4CC));
        var line = WebFightArt.Mat("street.line", Color.Hex(0xF4F1E6), Color.Hex(0x2A2A24));
        if (env.Setting == "rooftop")
        {
            // The street far below, then the roof the route runs on.
            WebFightKit.Block(root, "Street", new Vector3(0, -0.5f, zMid), new Vector3(40, 1, len), asphalt, tag: "Ground");
            // Centred at h / 2, the box stands on y = 0 and its top lies at h, the level on which
            // the rooftop pieces below are placed.
            var roof = WebFightKit.Block(root, "Roof", new Vector3(0, h / 2, zMid), new Vector3(14, h, len), WebFightArt.Mat("roof.top", Color.Hex(0x8E8A86)), tag: "Ground");
            var facade = BlockMaterial("concrete", new Vector3(14, h, len));
            // Relies on WebFightKit.Block keeping the visible mesh in its first child; if that
            // order changes, this line fails or repaints the wrong part.
            roof.Transform.GetChild(0).GameObject.GetComponent<MeshRenderer>()!.SharedMaterial = facade;
            // The window texture would also show on the roof's top face, so this thin deck covers
            // it, from h − 0.01 to h + 0.03. Being 0.1 narrower and shorter than the roof keeps
            // its sides off the roof's own faces.
            WebFightArt.Part(root, "RoofDeck", PrimitiveKind.Cube, new Vector3(0, h + 0.01f, zMid), new Vector3(13.9f, 0.04f, len - 0.1f), WebFightArt.Mat("roof.deck", Color.Hex(0x7D7A78)));
            var parapet = WebFightArt.Mat("roof.parapet", Color.Hex(0xCFC8BE));
            foreach (var side in new[] { -1f, 1f })
                WebFightKit.Block(root, "Parapet", new Vector3(6.8f * side, h + 0.45f, zMid), new Vector3(0.4f, 0.9f, len), parapet);
            // With zNear 14 and zFar −140 the units stand at 6, −11, −28 and so on to −130, nine
            // in all.
            for (float z = zNear - 8; z > zFar + 6; z -= 17)
            {
                RoofUnit(root, new Vector3(-5.2f, h, z));
                // The step of 17 is odd, so for whole-number z the parity flips each time and
                // every second unit gets a tank, 7 units further along on the other side.
                if ((int)MathF.Abs(z) % 2 == 0) WaterTank(root, new Vector3(5, h, z - 7));
            }
        }
        else
        {
            // City blocks of the art kit, end to end along the route (each runs 48 m; turned to run towards −Z).
            int n = (int)MathF.Ceiling(len / CityKit.BlockLength) + 1;
            // The extra block carries the street beyond zFar: a len of 154 gives 4 + 1 = 5 blocks.
            // Here env.Height is the level the blocks are spawned at, not the height of a roof.
            for (int i = 0; i < n; i++)
            {
                var block = scene.Runtime.Spawn(CityKit.Block(i), new Vector3(0, h, zNear - i * CityKit.BlockLength), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI), root);
                // The towers stand clear of the fight; their shadows would fill the shadow map for nothing.
                NoShadows(block);
            }
        }
        foreach (var b in env.Blocks)
        {
            var style = b.Style switch { "glass" => FacadeStyle.Glass, "brick" => FacadeStyle.Brick, _ => FacadeStyle.Bands };
            // Sizes are rounded to whole bays and floors, at least one of each, so a tower can
            // differ a little from the size the level asks for.
            int baysX = Math.Max(1, (int)MathF.Round(b.Size.X / CityKit.BayWidth)), baysZ = Math.Max(1, (int)MathF.Round(b.Size.Z / CityKit.BayWidth));
            int floors = Math.Max(1, (int)MathF.Round(b.Size.Y / CityKit.FloorHeight));
            // At is a plan position, its Y being world Z. The seed comes from that position alone,
            // so a tower keeps its seed between loads but gets another when moved: (20, −30) gives
            // 620 − 510 = 110.
            NoShadows(scene.Runtime.Spawn(CityKit.Tower(style, baysX, baysZ, floors, seed: (int)(b.At.X * 31 + b.At.Y * 17)), new Vector3(b.At.X, 0, b.At.Y), Quaternion.Identity, root));
        }
        foreach (var w in env.Walls) Wall(root, w);
        foreach (var p in env.Props) Thing(root, p);
        // Every other lamp gives light: the street still reads as lit, at half the cost per pixel.
        for (int i = 0; i < env.Lamps.Count; i++) Lamp(root, env.Lamps[i], lit: i % 2 == 0);
    }

    /// <summary>
    /// w.At is the middle of the wall's foot, which is why the box is raised by half its height.
    /// Either path returns an object carrying a TieAnchor; for a fire escape that is what the kit's
    /// Build returns.
    /// </summary>
    public static GameObject Wall(Transform parent, LevelFile.WallDef w)
    {
        if (w.Style == "fireescape")
        {
            var landing = FireEscapeKit.Build(parent, w.At, w.Size.X, w.Size.Y, w.Size.Z, w.Yaw);
            landing.AddComponent<TieAnchor>();
            return landing;
        }
        var center = w.At + new Vector3(0, w.Size.Y / 2, 0);
        var wall = WebFightKit.Block(parent, "Wall", center, w.Size, WallMaterial(w.Style), w.Yaw);
        wall.AddComponent<TieAnchor>();
        if (w.Style == "container")
        {
            var rib = WebFightArt.Mat("wall.container.rib", Color.Hex(0x23607F));
            // Ribs start 0.4 in from the edge and repeat every 0.8, so a 4-unit wall gets five,
            // from −1.6 to 1.6. They are 0.06 deeper than the wall and stand out 0.03 on each
            // face, and as its children they turn with its yaw.
            for (float x = -w.Size.X / 2 + 0.4f; x < w.Size.X / 2; x += 0.8f)
                WebFightArt.Part(wall.Transform, "Rib", PrimitiveKind.Cube, new Vector3(x, 0, 0), new Vector3(0.12f, w.Size.Y * 0.96f, w.Size.Z + 0.06f), rib);
        }
        return wall;
    }

    /// <summary>
    /// An unknown kind becomes a barrel rather than an error.
    /// </summary>
    public static void Thing(Transform parent, LevelFile.ThingDef p)
    {
        var kind = p.Kind switch { "cone" => WebFightKit.PropKind.Cone, "trashcan" => WebFightKit.PropKind.TrashCan, _ => WebFightKit.PropKind.Barrel };
        WebFightKit.PropObject(parent, p.At, kind);
    }

    /// <summary>
    /// Touches only the renderers present at the time of the call, so it has to run after the
    /// object is fully spawned.
    /// </summary>
    static void NoShadows(GameObject go)
    {
        var list = new List<MeshRenderer>();
        go.GetComponentsInChildren(list, true);
        foreach (var r in list) r.CastShadows = false;
    }

    static void Lamp(Transform root, Vector3 at, bool lit)
    {
        var scene = root.GameObject.Scene;
        var pole = WebFightArt.Mat("lamp.pole", Color.Hex(0x30343B));
        var go = scene.CreateObject("Lamp", root);
        go.Transform.Position = at;
        WebFightArt.Part(go.Transform, "Pole", PrimitiveKind.Cylinder, new Vector3(0, 2.5f, 0), new Vector3(0.16f, 5, 0.16f), pole);
        // The arm reaches towards the street's middle at x = 0: a lamp at x = 7 gets dir −1 and
        // its bulb hangs at 5.85. A lamp exactly at 0 reaches towards +X.
        float dir = at.X > 0 ? -1 : 1;
        WebFightArt.Part(go.Transform, "Arm", PrimitiveKind.Cube, new Vector3(0.6f * dir, 4.95f, 0), new Vector3(1.3f, 0.1f, 0.12f), pole);
        WebFightArt.Part(go.Transform, "Bulb", PrimitiveKind.Sphere, new Vector3(1.15f * dir, 4.8f, 0), new Vector3(0.35f, 0.2f, 0.35f),
            WebFightArt.Mat("lamp.bulb", Color.Hex(0xFFF1C2), Color.Hex(0xFFD98A), unlit: true)).CastShadows = false;
        // Without the light the lamp keeps its pole, arm and glowing bulb, so both kinds look
        // switched on. The point light sits at 4.6, just under the bulb's lower edge at 4.7, and
        // casts no shadows.
        if (lit)
        {
            var light = scene.CreateObject("Light", go.Transform);
            light.Transform.LocalPosition = new Vector3(1.15f * dir, 4.6f, 0);
            var l = light.AddComponent<Light>();
            l.Kind = LightKind.Point; l.Color = Color.Hex(0xFFD69A); l.Intensity = 2f; l.Range = 12; l.CastShadows = false;
        }
        go.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 5, 0.3f);
    }

    /// <summary>
    /// at lies on the roof surface, so the 1.2-high box is lifted by 0.6. The fan is placed from
    /// the box's centre, and at 0.62 it sinks 0.01 into the top and shows 0.05 above it.
    /// </summary>
    static void RoofUnit(Transform root, Vector3 at)
    {
        var metal = WebFightArt.Mat("roof.unit", Color.Hex(0xC4C9CE));
        var unit = WebFightKit.Block(root, "AirUnit", at + new Vector3(0, 0.6f, 0), new Vector3(1.6f, 1.2f, 1.2f), metal);
        WebFightArt.Part(unit.Transform, "Fan", PrimitiveKind.Cylinder, new Vector3(0, 0.62f, 0), new Vector3(0.9f, 0.06f, 0.9f), WebFightArt.Mat("roof.fan", Color.Hex(0x50565E)));
        unit.AddComponent<TieAnchor>();
    }

    /// <summary>
    /// Heights stack from the roof surface: legs from 0 to 2, then the tank from 2 to 4.4, then the
    /// cap. Changing one means moving those above it and the collider, which spans 1 to 5.
    /// </summary>
    static void WaterTank(Transform root, Vector3 at)
    {
        var wood = WebFightArt.Mat("roof.tank", Color.Hex(0x8A5A3A));
        var go = root.GameObject.Scene.CreateObject("WaterTank", root);
        go.Transform.Position = at;
        WebFightArt.Part(go.Transform, "Tank", PrimitiveKind.Cylinder, new Vector3(0, 3.2f, 0), new Vector3(2.2f, 2.4f, 2.2f), wood);
        WebFightArt.Part(go.Transform, "Cap", PrimitiveKind.Cone, new Vector3(0, 4.8f, 0), new Vector3(2.4f, 0.8f, 2.4f), WebFightArt.Mat("roof.tank.cap", Color.Hex(0x5A3A26)));
        foreach (var (x, z) in new[] { (-0.8f, -0.8f), (0.8f, -0.8f), (-0.8f, 0.8f), (0.8f, 0.8f) })
            WebFightArt.Part(go.Transform, "Leg", PrimitiveKind.Cube, new Vector3(x, 1, z), new Vector3(0.15f, 2, 0.15f), WebFightArt.Mat("lamp.pole", Color.Hex(0x30343B)));
        var col = go.AddComponent<BoxCollider>();
        col.Size = new Vector3(2.2f, 4, 2.2f);
        col.Center = new Vector3(0, 3, 0);
        go.AddComponent<TieAnchor>();
    }
}

/// <summary>Marks something solid that a web can tie an enemy to; the autoplayer looks for these.</summary>
public sealed class TieAnchor : Component { }
