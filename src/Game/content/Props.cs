using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>The parts of a crate built by <see cref="Props.Crate"/>: the whole model, the broken one (hidden, each child a
/// loose piece with its own body) and the crate's own body and collider.</summary>
public sealed class CrateModel : Component
{
    public GameObject Solid { get; internal set; } = null!;
    public GameObject Broken { get; internal set; } = null!;
    public RigidBody Body { get; internal set; } = null!;
    public BoxCollider Collider { get; internal set; } = null!;
    public bool Explosive { get; internal set; }
}

/// <summary>The lid of a chest from <see cref="Props.Chest"/>, hinged at the back.</summary>
public sealed class ChestModel : Component
{
    public const float OpenDegrees = 105;
    public Transform Lid { get; internal set; } = null!;
    /// <summary>The glow and coins inside, shown while open.</summary>
    public GameObject Treasure { get; internal set; } = null!;

    /// <summary>0 shut, 1 thrown fully back.</summary>
    public void SetOpen(float amount)
    {
        amount = Mathx.Clamp01(float.IsFinite(amount) ? amount : 0);
        Lid.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -OpenDegrees * amount * Mathx.Deg2Rad);
        Treasure.SetActive(amount > 0.05f);
    }
}

/// <summary>Templates of the props: crates (wooden, explosive, and their broken pieces), a barrel, a traffic cone, a bin,
/// coins, keys, chests and the web's splat, ball and rope material. Sizes are in metres; each stands on y = 0 unless
/// said otherwise and faces +Z (towards a camera looking down −Z).</summary>
public static class Props
{
    public const string PropTag = "Prop";
    public const float CrateSize = 1f;

    public static readonly Color WoodLight = new(1f, 0.94f, 0.86f);
    public static readonly Color WoodDark = new(0.6f, 0.42f, 0.3f);
    public static readonly Color CrateRed = Color.Hex(0xE0392F);
    public static readonly Color Gold = Color.Hex(0xFFC43A);

    // Templates.

    /// <summary>A wooden crate of planks in a frame with braces; body, collider and tag "Prop" on the root, the model
    /// under "Solid" and its pieces, hidden, under "Broken". A <see cref="CrateModel"/> on the root names them.
    /// Centred on its origin (rests on the ground at y = 0.5).</summary>
    public static Template Crate { get; } = new("Crate", root => BuildCrate(root, explosive: false));

    /// <summary>A red crate with hazard labels; otherwise like <see cref="Crate"/>.</summary>
    public static Template ExplosiveCrate { get; } = new("ExplosiveCrate", root => BuildCrate(root, explosive: true));

    /// <summary>The pieces of a broken wooden crate on their own, each with a body and a collider, laid out as the crate
    /// was (centred on the origin).</summary>
    public static Template CratePieces { get; } = new("CratePieces", root => BuildPieces(root, explosive: false));

    public static Template ExplosiveCratePieces { get; } = new("ExplosiveCratePieces", root => BuildPieces(root, explosive: true));

    /// <summary>A ribbed steel drum, tag "Prop", with a body and a box collider.</summary>
    public static Template Barrel { get; } = new("Barrel", root =>
    {
        PhysicalProp(root, new Vector3(0.64f, 0.92f, 0.64f), new Vector3(0, 0.46f, 0), 12);
        PropsKit.Part(root.Transform, "Model", BarrelMesh, PropsKit.VertexColoured("prop-plain"), Vector3.Zero);
    });

    /// <summary>An orange cone with white bands on a square foot, tag "Prop", with a body and a box collider.</summary>
    public static Template TrafficCone { get; } = new("TrafficCone", root =>
    {
        PhysicalProp(root, new Vector3(0.46f, 0.72f, 0.46f), new Vector3(0, 0.36f, 0), 2);
        PropsKit.Part(root.Transform, "Model", ConeMesh, PropsKit.VertexColoured("prop-plain"), Vector3.Zero);
    });

    /// <summary>A green street bin with a domed lid, tag "Prop", with a body and a box collider.</summary>
    public static Template TrashCan { get; } = new("TrashCan", root =>
    {
        PhysicalProp(root, new Vector3(0.6f, 1.0f, 0.6f), new Vector3(0, 0.5f, 0), 6);
        PropsKit.Part(root.Transform, "Model", BinMesh, PropsKit.VertexColoured("prop-plain"), Vector3.Zero);
    });

    /// <summary>A gold coin lying flat (faces up), 0.4 across, with a light body and a box collider. Stood up with an
    /// Euler turn of (90, 0, 0) it faces +Z.</summary>
    public static Template Coin { get; } = new("Coin", root =>
    {
        var body = root.AddComponent<RigidBody>();
        body.Mass = 0.1f;
        root.AddComponent<BoxCollider>().Size = new Vector3(0.42f, 0.06f, 0.42f);
        PropsKit.Part(root.Transform, "Model", CoinMesh, GoldMaterial, Vector3.Zero);
    });

    /// <summary>A gold key standing upright (bow on the left, teeth down), centred on its origin, with a trigger sphere to
    /// be picked up through.</summary>
    public static Template Key { get; } = new("Key", root =>
    {
        var trigger = root.AddComponent<SphereCollider>();
        trigger.Radius = 0.45f;
        trigger.IsTrigger = true;
        PropsKit.Part(root.Transform, "Model", KeyMesh, GoldMaterial, Vector3.Zero, new Vector3(0, 0, 30));
    });

    /// <summary>A treasure chest, shut; a <see cref="ChestModel"/> on the root opens it.</summary>
    public static Template Chest { get; } = new("Chest", root => BuildChest(root, open: false));

    /// <summary>A treasure chest thrown open, glowing with the coins inside.</summary>
    public static Template ChestOpen { get; } = new("ChestOpen", root => BuildChest(root, open: true));

    /// <summary>A web splat facing its forward (−Z), drawn from both sides, a hair in front of its origin so it never
    /// fights the wall it sticks to. Colour it through its renderer's material.</summary>
    public static Template WebSplat { get; } = new("WebSplat", root =>
    {
        var r = PropsKit.Part(root.Transform, "Splat", Mesh.Quad, WebSplatMaterial, new Vector3(0, 0, -0.012f), new Vector3(0, 180, 0), new Vector3(0.9f), castShadows: false);
        r.ReceiveShadows = true;
    });

    /// <summary>The ball of web fired at bosses: a wrapped sphere 0.5 across with a body and a sphere collider.</summary>
    public static Template WebBall { get; } = new("WebBall", root =>
    {
        var body = root.AddComponent<RigidBody>();
        body.Mass = 0.5f;
        body.ContinuousDetection = true;
        root.AddComponent<SphereCollider>().Radius = 0.25f;
        PropsKit.Part(root.Transform, "Model", WebBallMesh, WebBallMaterial, Vector3.Zero, scale: new Vector3(0.5f));
    });

    // Materials.

    /// <summary>For the web rope's line: lit white with a little glow so it reads against dark walls; the line's own
    /// colours tint it.</summary>
    public static Material WebRopeMaterial => PropsKit.MaterialOnce("web-rope", () => new Material("web-rope", Color.White) { Emission = new Color(0.28f, 0.28f, 0.3f) });

    public static Material GoldMaterial => PropsKit.MaterialOnce("gold", () => new Material("gold", Color.White) { Emission = new Color(0.22f, 0.14f, 0.02f) });

    public static Material WebSplatMaterial => PropsKit.MaterialOnce("web-splat", () => new Material("web-splat", Color.White)
    {
        Texture = PropsTextures.WebSplat, Transparent = true, DoubleSided = true, Emission = new Color(0.3f, 0.3f, 0.32f),
    });

    public static Material WebBallMaterial => PropsKit.MaterialOnce("web-ball", () => new Material("web-ball", Color.White)
    {
        Texture = PropsTextures.WebStrands, TextureTiling = new Vector2(3, 2), Emission = new Color(0.18f, 0.18f, 0.2f),
    });

    static Material WoodMaterial => PropsKit.VertexColoured("wood", () => PropsTextures.Wood);

    static Material HazardMaterial => PropsKit.MaterialOnce("hazard", () => new Material("hazard", Color.White) { Texture = PropsTextures.Hazard });

    // Builders.

    static void PhysicalProp(GameObject root, Vector3 size, Vector3 centre, float mass)
    {
        root.Tag = PropTag;
        root.AddComponent<RigidBody>().Mass = mass;
        var c = root.AddComponent<BoxCollider>();
        c.Size = size;
        c.Center = centre;
    }

    static void BuildCrate(GameObject root, bool explosive)
    {
        root.Tag = PropTag;
        var body = root.AddComponent<RigidBody>();
        body.Mass = explosive ? 6 : 4;
        var collider = root.AddComponent<BoxCollider>();
        collider.Size = new Vector3(CrateSize);
        var solid = root.Runtime.CreateObject("Solid", root.Transform);
        PropsKit.Renderer(solid, explosive ? ExplosiveCrateMesh : CrateMesh, WoodMaterial);
        if (explosive) PropsKit.Part(solid.Transform, "Labels", HazardLabelsMesh, HazardMaterial, Vector3.Zero, castShadows: false);
        var broken = root.Runtime.CreateObject("Broken", root.Transform);
        BuildPieces(broken, explosive);
        broken.SetActive(false);
        var model = root.AddComponent<CrateModel>();
        model.Solid = solid; model.Broken = broken; model.Body = body; model.Collider = collider; model.Explosive = explosive;
    }

    /// <summary>One piece of a broken crate: where it sits in the crate and its size.</summary>
    public readonly record struct CratePiece(string Name, Vector3 Center, Vector3 Size, bool Beam);

    /// <summary>How a crate comes apart: two planks per side, a top and a bottom board, and the four corner posts. The
    /// pieces do not overlap, so the physics can take them over without a kick.</summary>
    public static readonly CratePiece[] PieceLayout = BuildLayout();

    static CratePiece[] BuildLayout()
    {
        var list = new List<CratePiece>();
        const float h = 0.45f, t = 0.08f, w = 0.64f, face = h - t / 2;
        for (int side = 0; side < 4; side++)
        {
            bool alongX = side < 2;
            float s = (side & 1) == 0 ? 1 : -1;
            for (int half = 0; half < 2; half++)
            {
                float y = half == 0 ? -0.225f : 0.225f;
                var c = alongX ? new Vector3(0, y, s * face) : new Vector3(s * face, y, 0);
                var size = alongX ? new Vector3(w, 0.43f, t) : new Vector3(t, 0.43f, w);
                list.Add(new CratePiece($"Plank{side}{half}", c, size, false));
            }
        }
        list.Add(new CratePiece("Top", new Vector3(0, face, 0), new Vector3(w, t, w), false));
        list.Add(new CratePiece("Bottom", new Vector3(0, -face, 0), new Vector3(w, t, w), false));
        for (int k = 0; k < 4; k++)
        {
            float x = (k & 1) == 0 ? 0.39f : -0.39f, z = (k & 2) == 0 ? 0.39f : -0.39f;
            list.Add(new CratePiece($"Post{k}", new Vector3(x, 0, z), new Vector3(0.12f, 0.9f, 0.12f), true));
        }
        return list.ToArray();
    }

    static void BuildPieces(GameObject root, bool explosive)
    {
        var mat = WoodMaterial;
        foreach (var p in PieceLayout)
        {
            var colour = p.Beam ? (explosive ? IronThroughWood : WoodDark) : (explosive ? CrateRed : WoodLight);
            var mesh = PropsKit.MeshOnce($"crate-piece-{p.Name}-{explosive}", () =>
                MeshBuilder.Combine("piece", new[] { new MeshPart(Beam(), PropsKit.Place(Vector3.Zero, default, p.Size), colour) }));
            var r = PropsKit.Part(root.Transform, p.Name, mesh, mat, p.Center);
            var go = r.GameObject;
            go.Tag = PropTag;
            var body = go.AddComponent<RigidBody>();
            body.Mass = p.Beam ? 0.35f : 0.25f;
            go.AddComponent<BoxCollider>().Size = p.Size;
        }
    }

    /// <summary>A box whose texture coordinates stay inside one plank of the wood picture, grain along its length.</summary>
    static Mesh Beam() => PropsKit.MeshOnce("beam", () =>
    {
        var b = Mesh.Cube;
        var uv = new Vector2[b.VertexCount];
        for (int i = 0; i < uv.Length; i++) uv[i] = new Vector2(b.Uvs[i].X * 0.5f + 0.25f, 0.035f + b.Uvs[i].Y * 0.18f);
        return new Mesh("beam", (Vector3[])b.Vertices.Clone(), (int[])b.Indices.Clone(), (Vector3[])b.Normals.Clone(), uv);
    });

    /// <summary>Vertex colour that, multiplied by the wood picture, reads as dark iron.</summary>
    static readonly Color IronThroughWood = new(0.34f, 0.42f, 0.62f);

    static Mesh CrateMesh => PropsKit.MeshOnce("crate", () => BuildCrateMesh(explosive: false));
    static Mesh ExplosiveCrateMesh => PropsKit.MeshOnce("crate-explosive", () => BuildCrateMesh(explosive: true));

    static Mesh BuildCrateMesh(bool explosive)
    {
        var parts = new List<MeshPart>();
        var panel = explosive ? CrateRed : WoodLight;
        var frame = explosive ? IronThroughWood : WoodDark;
        parts.Add(PropsKit.Box(Vector3.Zero, new Vector3(0.9f), panel));
        var beam = Beam();
        const float e = 0.44f, th = 0.13f;
        // Twelve edge beams.
        for (int a = 0; a < 4; a++)
        {
            float u = (a & 1) == 0 ? e : -e, v = (a & 2) == 0 ? e : -e;
            parts.Add(new MeshPart(beam, PropsKit.Place(new Vector3(u, 0, v), default, new Vector3(th, 1.0f, th)), frame));
            parts.Add(new MeshPart(beam, PropsKit.Place(new Vector3(0, u, v), default, new Vector3(1.0f, th, th)), frame));
            parts.Add(new MeshPart(beam, PropsKit.Place(new Vector3(u, v, 0), new Vector3(0, 90, 0), new Vector3(1.0f, th, th)), frame));
        }
        if (!explosive)
        {
            // A diagonal brace across each side.
            float len = 0.88f * MathF.Sqrt(2) - 0.12f;
            for (int side = 0; side < 4; side++)
            {
                float yaw = side * 90;
                var rot = Mathx.FromEulerDegrees(new Vector3(0, yaw, 0));
                var centre = Vector3.Transform(new Vector3(0, 0, 0.46f), rot);
                var m = Matrix4x4.CreateScale(len, 0.12f, 0.06f) * Matrix4x4.CreateRotationZ((side % 2 == 0 ? 45 : -45) * Mathx.Deg2Rad)
                        * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(centre);
                parts.Add(new MeshPart(beam, m, Color.Lerp(WoodDark, WoodLight, 0.35f)));
            }
        }
        else
        {
            // Iron corner caps.
            for (int k = 0; k < 8; k++)
            {
                var c = new Vector3((k & 1) == 0 ? e : -e, (k & 2) == 0 ? e : -e, (k & 4) == 0 ? e : -e);
                parts.Add(new MeshPart(beam, PropsKit.Place(c, default, new Vector3(0.17f)), new Color(0.25f, 0.3f, 0.45f)));
            }
        }
        return PropsKit.Merge("crate", parts);
    }

    /// <summary>A hazard label on each side and on top, just proud of the panels.</summary>
    static Mesh HazardLabelsMesh => PropsKit.MeshOnce("hazard-labels", () =>
    {
        var parts = new List<MeshPart>();
        for (int side = 0; side < 4; side++)
        {
            var rot = Mathx.FromEulerDegrees(new Vector3(0, side * 90, 0));
            var m = Matrix4x4.CreateScale(0.6f) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(Vector3.Transform(new Vector3(0, 0, 0.456f), rot));
            parts.Add(new MeshPart(Mesh.Quad, m));
        }
        parts.Add(new MeshPart(Mesh.Quad, Matrix4x4.CreateScale(0.6f) * Matrix4x4.CreateRotationX(-MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0.456f, 0)));
        return PropsKit.Merge("hazard-labels", parts);
    });

    static Mesh BarrelMesh => PropsKit.MeshOnce("barrel", () =>
    {
        var blue = Color.Hex(0x2F6FD6);
        var profile = new Vector2[]
        {
            new(0, 0.92f), new(0.3f, 0.92f), new(0.3f, 0.92f), new(0.32f, 0.9f), new(0.32f, 0.86f), new(0.3f, 0.84f),
            new(0.3f, 0.66f), new(0.325f, 0.64f), new(0.325f, 0.6f), new(0.3f, 0.58f),
            new(0.3f, 0.34f), new(0.325f, 0.32f), new(0.325f, 0.28f), new(0.3f, 0.26f),
            new(0.3f, 0.08f), new(0.32f, 0.06f), new(0.32f, 0.02f), new(0.3f, 0), new(0, 0),
        };
        var body = MeshBuilder.Lathe(profile, 16);
        var parts = new List<MeshPart>
        {
            new(body, Matrix4x4.Identity, blue),
            // Lid ring and bung.
            PropsKit.P(PropsKit.Torus(0.05f, 16, 4), new Vector3(0, 0.915f, 0), Color.Hex(0x4C88EA), scale: new Vector3(0.6f, 0.6f, 0.6f)),
            PropsKit.P(PropsKit.Cylinder(8), new Vector3(0.16f, 0.925f, 0.05f), Color.Hex(0xD8DEE8), scale: new Vector3(0.08f, 0.03f, 0.08f)),
            // A white stripe label.
            PropsKit.P(MeshBuilder.Cylinder(0.305f, 0.12f, 16, caps: false), new Vector3(0, 0.46f, 0), Color.Hex(0xF2F4F8)),
        };
        return PropsKit.GroundShade(PropsKit.Merge("barrel", parts), 0.75f, 1.08f);
    });

    static Mesh ConeMesh => PropsKit.MeshOnce("traffic-cone", () =>
    {
        var orange = Color.Hex(0xFF6A1A);
        var white = Color.Hex(0xF6F6F6);
        var parts = new List<MeshPart>
        {
            PropsKit.Box(new Vector3(0, 0.025f, 0), new Vector3(0.46f, 0.05f, 0.46f), Color.Hex(0xE2520E)),
        };
        // Stacked frusta: orange, white, orange, white, orange tip.
        float[] ys = { 0.05f, 0.22f, 0.32f, 0.46f, 0.55f, 0.72f };
        for (int i = 0; i + 1 < ys.Length; i++)
        {
            float r0 = Mathx.Lerp(0.19f, 0.035f, (ys[i] - 0.05f) / 0.67f), r1 = Mathx.Lerp(0.19f, 0.035f, (ys[i + 1] - 0.05f) / 0.67f);
            var seg = MeshBuilder.Lathe(new Vector2[] { new(r1, ys[i + 1]), new(r0, ys[i]) }, 14);
            parts.Add(new MeshPart(seg, Matrix4x4.Identity, (i & 1) == 1 ? white : orange));
        }
        parts.Add(PropsKit.P(PropsKit.Sphere(4, 8), new Vector3(0, 0.72f, 0), orange, scale: new Vector3(0.07f)));
        return PropsKit.GroundShade(PropsKit.Merge("traffic-cone", parts), 0.8f, 1.05f);
    });

    static Mesh BinMesh => PropsKit.MeshOnce("bin", () =>
    {
        var green = Color.Hex(0x2FA35A);
        var dark = Color.Hex(0x1E6B3C);
        var body = MeshBuilder.Lathe(new Vector2[]
        {
            new(0, 0.8f), new(0.3f, 0.8f), new(0.3f, 0.8f), new(0.3f, 0.72f), new(0.29f, 0.7f), new(0.27f, 0.08f), new(0.25f, 0.02f), new(0.22f, 0), new(0, 0),
        }, 16);
        var lid = MeshBuilder.Lathe(new Vector2[]
        {
            new(0, 0.98f), new(0.12f, 0.96f), new(0.24f, 0.9f), new(0.31f, 0.83f), new(0.32f, 0.8f), new(0.32f, 0.8f), new(0.3f, 0.78f), new(0, 0.78f),
        }, 16);
        var parts = new List<MeshPart>
        {
            new(body, Matrix4x4.Identity, green),
            new(lid, Matrix4x4.Identity, Color.Hex(0x3CC06C)),
            PropsKit.P(PropsKit.Torus(0.12f, 10, 4), new Vector3(0, 1.0f, 0), Color.Hex(0xC9D2DC), new Vector3(90, 0, 0), new Vector3(0.18f)),
            // Vertical ribs.
        };
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8;
            parts.Add(PropsKit.Box(new Vector3(MathF.Sin(a) * 0.283f, 0.4f, MathF.Cos(a) * 0.283f), new Vector3(0.04f, 0.56f, 0.03f), dark, new Vector3(0, a * Mathx.Rad2Deg, 0)));
        }
        return PropsKit.GroundShade(PropsKit.Merge("bin", parts), 0.78f, 1.06f);
    });

    static Mesh CoinMesh => PropsKit.MeshOnce("coin", () =>
    {
        var coin = MeshBuilder.Lathe(new Vector2[]
        {
            new(0, 0.018f), new(0.14f, 0.018f), new(0.14f, 0.018f), new(0.155f, 0.03f), new(0.155f, 0.03f), new(0.195f, 0.03f), new(0.195f, 0.03f),
            new(0.205f, 0.018f), new(0.205f, -0.018f), new(0.195f, -0.03f), new(0.195f, -0.03f), new(0.155f, -0.03f), new(0.155f, -0.03f),
            new(0.14f, -0.018f), new(0.14f, -0.018f), new(0, -0.018f),
        }, 20);
        var star = StarMesh(0.1f, 0.045f, 0.02f);
        var parts = new List<MeshPart>
        {
            new(coin, Matrix4x4.Identity, Gold),
            new(star, Matrix4x4.CreateRotationX(-MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0.018f, 0), Color.Hex(0xFFE27A)),
            new(star, Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, -0.018f, 0), Color.Hex(0xFFE27A)),
        };
        return PropsKit.Merge("coin", parts);
    });

    /// <summary>A five-pointed star extruded along Z, first point up (+Y).</summary>
    static Mesh StarMesh(float outer, float inner, float depth)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI / 2 + i * MathF.PI / 5;
            float r = (i & 1) == 0 ? outer : inner;
            pts[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return MeshBuilder.Extrude(pts, depth);
    }

    static Mesh KeyMesh => PropsKit.MeshOnce("key", () =>
    {
        var gold = Gold;
        var parts = new List<MeshPart>
        {
            // Bow: a ring standing in the XY plane, facing +Z.
            new(MeshBuilder.Torus(0.11f, 0.04f, 16, 6), Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(-0.24f, 0, 0), gold),
            new(PropsKit.Sphere(4, 8), Matrix4x4.CreateScale(0.07f) * Matrix4x4.CreateTranslation(-0.24f, 0, 0), Color.Hex(0xFF4D6A)),
            // Shaft along +X with a collar.
            new(MeshBuilder.Cylinder(0.032f, 0.42f, 8), Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(0.07f, 0, 0), gold),
            new(MeshBuilder.Cylinder(0.05f, 0.04f, 8), Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(-0.1f, 0, 0), Color.Hex(0xFFD866)),
            PropsKit.Box(new Vector3(0.18f, -0.055f, 0), new Vector3(0.05f, 0.09f, 0.04f), gold),
            PropsKit.Box(new Vector3(0.25f, -0.07f, 0), new Vector3(0.05f, 0.12f, 0.04f), gold),
        };
        return PropsKit.Merge("key", parts);
    });

    // Chest: body 0.9 × 0.5 × 0.6 on the ground, lid hinged along the back top edge.
    const float ChestW = 0.9f, ChestH = 0.5f, ChestD = 0.6f;

    static void BuildChest(GameObject root, bool open)
    {
        var body = PropsKit.Part(root.Transform, "Body", ChestBodyMesh, WoodMaterial, Vector3.Zero);
        PropsKit.Part(body.Transform, "Trim", ChestBodyTrimMesh, GoldMaterial, Vector3.Zero);
        var hinge = root.Runtime.CreateObject("Lid", root.Transform);
        hinge.Transform.LocalPosition = new Vector3(0, ChestH, -ChestD / 2);
        PropsKit.Renderer(hinge, ChestLidMesh, WoodMaterial);
        PropsKit.Part(hinge.Transform, "Trim", ChestLidTrimMesh, GoldMaterial, Vector3.Zero);
        var treasure = root.Runtime.CreateObject("Treasure", root.Transform);
        PropsKit.Part(treasure.Transform, "Coins", ChestCoinsMesh, GoldMaterial, new Vector3(0, ChestH - 0.06f, 0));
        var glow = PropsKit.Part(treasure.Transform, "Glow", Mesh.Quad, PropsKit.MaterialOnce("chest-glow", () => new Material("chest-glow", new Color(1, 0.86f, 0.4f, 0.55f))
        {
            Texture = PropsTextures.SoftGlow, Unlit = true, Transparent = true, DoubleSided = true,
        }), new Vector3(0, ChestH + 0.3f, 0.02f), scale: new Vector3(1.4f, 1.0f, 1), castShadows: false);
        glow.ReceiveShadows = false;
        var light = PropsKit.Part(treasure.Transform, "Light", Mesh.Cube, Material.Default, new Vector3(0, ChestH + 0.25f, 0.1f)).GameObject;
        light.GetComponent<MeshRenderer>()!.Visible = false;
        var l = light.AddComponent<Light>();
        l.Kind = LightKind.Point; l.Color = new Color(1, 0.8f, 0.4f); l.Intensity = 1.6f; l.Range = 2.2f; l.CastShadows = false;
        var model = root.AddComponent<ChestModel>();
        model.Lid = hinge.Transform;
        model.Treasure = treasure;
        model.SetOpen(open ? 1 : 0);
    }

    static readonly Color ChestWood = Color.Hex(0xD98C55);
    static readonly Color Trim = Color.Hex(0xFFC94A);

    static Mesh ChestBodyMesh => PropsKit.MeshOnce("chest-body", () =>
    {
        // Walls around an open top, so the open chest shows its inside.
        const float t = 0.06f;
        var parts = new List<MeshPart>
        {
            PropsKit.Box(new Vector3(0, t / 2, 0), new Vector3(ChestW, t, ChestD), Color.Hex(0x8A5634)),
            PropsKit.Box(new Vector3(0, ChestH / 2, ChestD / 2 - t / 2), new Vector3(ChestW, ChestH, t), ChestWood),
            PropsKit.Box(new Vector3(0, ChestH / 2, -ChestD / 2 + t / 2), new Vector3(ChestW, ChestH, t), ChestWood),
            PropsKit.Box(new Vector3(ChestW / 2 - t / 2, ChestH / 2, 0), new Vector3(t, ChestH, ChestD - 2 * t), ChestWood),
            PropsKit.Box(new Vector3(-ChestW / 2 + t / 2, ChestH / 2, 0), new Vector3(t, ChestH, ChestD - 2 * t), ChestWood),
        };
        return PropsKit.Merge("chest-body", parts);
    });

    /// <summary>Gold bands, rims and the lock plate of the body.</summary>
    static Mesh ChestBodyTrimMesh => PropsKit.MeshOnce("chest-body-trim", () =>
    {
        var parts = new List<MeshPart>();
        foreach (float x in new[] { -0.28f, 0.28f })
        {
            parts.Add(PropsKit.Box(new Vector3(x, ChestH / 2, ChestD / 2 + 0.008f), new Vector3(0.08f, ChestH + 0.01f, 0.02f), Trim));
            parts.Add(PropsKit.Box(new Vector3(x, ChestH / 2, -ChestD / 2 - 0.008f), new Vector3(0.08f, ChestH + 0.01f, 0.02f), Trim));
        }
        foreach (float x in new[] { -1f, 1f })
            parts.Add(PropsKit.Box(new Vector3(x * (ChestW / 2 + 0.008f), ChestH / 2, 0), new Vector3(0.02f, ChestH + 0.01f, 0.08f), Trim));
        parts.Add(PropsKit.Box(new Vector3(0, ChestH - 0.025f, 0), new Vector3(ChestW + 0.03f, 0.05f, ChestD + 0.03f), Trim));
        parts.Add(PropsKit.Box(new Vector3(0, 0.03f, 0), new Vector3(ChestW + 0.03f, 0.06f, ChestD + 0.03f), Color.Hex(0xE0A53A)));
        parts.Add(new MeshPart(MeshBuilder.RoundedBox(new Vector3(0.15f, 0.17f, 0.05f), 0.02f, 2), PropsKit.Place(new Vector3(0, ChestH - 0.1f, ChestD / 2 + 0.02f)), Color.Hex(0xFFE08A)));
        parts.Add(new MeshPart(PropsKit.Cylinder(8), PropsKit.Place(new Vector3(0, ChestH - 0.09f, ChestD / 2 + 0.046f), new Vector3(90, 0, 0), new Vector3(0.04f, 0.01f, 0.04f)), new Color(0.12f, 0.06f, 0.03f)));
        return PropsKit.Merge("chest-body-trim", parts);
    });

    /// <summary>Cross-section of the half-round lid in (z, y), from the hinge at the back to the front edge.</summary>
    static Vector2[] LidOutline(float grow)
    {
        const int seg = 12;
        float r = ChestD / 2 + grow;
        var pts = new Vector2[seg + 1];
        for (int i = 0; i <= seg; i++)
        {
            float a = MathF.PI * i / seg;
            pts[i] = new Vector2(ChestD / 2 - MathF.Cos(a) * r, MathF.Sin(a) * r * 0.7f);
        }
        return pts;
    }

    // Extrusions run along Z; this turns them to run across the chest (X) with the outline's x becoming +Z.
    static readonly Matrix4x4 LidAcross = Matrix4x4.CreateRotationY(-MathF.PI / 2);

    static Mesh ChestLidMesh => PropsKit.MeshOnce("chest-lid", () =>
        MeshBuilder.Combine("chest-lid", new[] { new MeshPart(MeshBuilder.Extrude(LidOutline(0), ChestW), LidAcross, Color.Hex(0xE39A60)) }));

    static Mesh ChestLidTrimMesh => PropsKit.MeshOnce("chest-lid-trim", () =>
    {
        var parts = new List<MeshPart>();
        var strap = MeshBuilder.Extrude(LidOutline(0.012f), 0.08f);
        foreach (float x in new[] { -0.28f, 0.28f })
            parts.Add(new MeshPart(strap, LidAcross * Matrix4x4.CreateTranslation(x, 0, 0), Trim));
        parts.Add(PropsKit.Box(new Vector3(0, 0.015f, ChestD - 0.005f), new Vector3(ChestW + 0.03f, 0.04f, 0.04f), Trim));
        return PropsKit.Merge("chest-lid-trim", parts);
    });

    static Mesh ChestCoinsMesh => PropsKit.MeshOnce("chest-coins", () =>
    {
        var parts = new List<MeshPart>();
        // Plain discs: a heap of twenty full coins would cost more triangles than everything else on the chest.
        var coin = PropsKit.Cylinder(10);
        var rnd = new GameRandom(7);
        for (int i = 0; i < 22; i++)
        {
            float x = (rnd.Value - 0.5f) * (ChestW - 0.2f), z = (rnd.Value - 0.5f) * (ChestD - 0.2f);
            float y = 0.04f * (1 - MathF.Abs(x) / ChestW - MathF.Abs(z) / ChestD) + rnd.Value * 0.04f;
            parts.Add(new MeshPart(coin, PropsKit.Place(new Vector3(x, y, z), new Vector3((rnd.Value - 0.5f) * 50, rnd.Value * 360, (rnd.Value - 0.5f) * 50), new Vector3(0.23f, 0.035f, 0.23f)), Color.Lerp(Gold, Color.White, rnd.Value * 0.3f)));
        }
        return PropsKit.Merge("chest-coins", parts);
    });

    static Mesh WebBallMesh => PropsKit.MeshOnce("web-ball", () =>
    {
        var parts = new List<MeshPart> { new(MeshBuilder.Sphere(0.5f, 9, 14), Matrix4x4.Identity, Color.White) };
        var loop = MeshBuilder.Torus(0.5f, 0.04f, 18, 4);
        parts.Add(new MeshPart(loop, Matrix4x4.CreateRotationX(0.6f), new Color(0.92f, 0.94f, 0.98f)));
        parts.Add(new MeshPart(loop, Matrix4x4.CreateRotationZ(1.1f), new Color(0.92f, 0.94f, 0.98f)));
        parts.Add(new MeshPart(loop, Matrix4x4.CreateRotationX(-1.2f) * Matrix4x4.CreateRotationY(0.9f), new Color(0.92f, 0.94f, 0.98f)));
        return PropsKit.Merge("web-ball", parts);
    });
}
