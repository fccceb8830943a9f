using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>The parts of a boost ring from <see cref="CityKit.Ring"/>: its renderer, the material it takes once passed,
/// and the burst object shown then.</summary>
public sealed class RingModel : Component
{
    public MeshRenderer Renderer { get; internal set; } = null!;
    public Material ActivatedMaterial { get; internal set; } = null!;
    public GameObject Fx { get; internal set; } = null!;
}

/// <summary>A building laid out by the city generator: footprint centre and size on the ground, floors and look.</summary>
public readonly record struct BuildingPlan(Vector3 Base, int BaysX, int BaysZ, int Floors, FacadeStyle Style, Color Tint, int Seed)
{
    public Vector3 Size => new(BaysX * CityKit.BayWidth, Floors * CityKit.FloorHeight, BaysZ * CityKit.BayWidth);
}

/// <summary>The city: blocks of streets and buildings laid end to end along +Z, lone towers for walls and roofs, boost
/// rings, and the sky and fog that suit them. Each block draws in a handful of merged meshes (facades per style, lit
/// windows, roof clutter, street and paving).</summary>
public static class CityKit
{
    public const float BlockLength = 48;
    public const float StreetHalfWidth = 7;
    /// <summary>Where building fronts start, either side of the street's centre line.</summary>
    public const float FrontLine = 10.5f;
    public const float BayWidth = 3;
    public const float FloorHeight = 3.5f;
    public const string GroundTag = "Ground";

    static readonly Template?[] s_blocks = new Template?[3];

    /// <summary>The three block designs; block i spans z from 0 to <see cref="BlockLength"/> around x = 0.</summary>
    public static Template Block(int variant)
    {
        int i = ((variant % s_blocks.Length) + s_blocks.Length) % s_blocks.Length;
        return LazyInitializer.EnsureInitialized(ref s_blocks[i], () => new Template($"CityBlock{i}", root => BuildBlock(root, i)))!;
    }

    public static int BlockVariants => s_blocks.Length;

    /// <summary>A lone building with roof clutter and lit windows on every side, standing on y = 0 centred on its
    /// origin. A static box collider covers it.</summary>
    public static Template Tower(FacadeStyle style, int baysX, int baysZ, int floors, int seed = 1) =>
        new($"Tower{style}{baysX}x{baysZ}x{floors}", root =>
        {
            var plan = new BuildingPlan(Vector3.Zero, Math.Max(1, baysX), Math.Max(1, baysZ), Math.Max(1, floors), style, Color.White, seed);
            var geo = new CityGeometry();
            geo.Building(plan, litFraction: 0.3f);
            geo.Emit(root, $"tower-{style}-{baysX}-{baysZ}-{floors}-{seed}");
            var c = root.AddComponent<BoxCollider>();
            c.Size = plan.Size;
            c.Center = new Vector3(0, plan.Size.Y / 2, 0);
        });

    /// <summary>A glowing boost ring 5 across with its opening along Z, a trigger covering the opening, and a hidden
    /// "Fx" child that bursts when shown. A <see cref="RingModel"/> on the root names its parts.</summary>
    public static Template Ring { get; } = new("Ring", root =>
    {
        var trigger = root.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(4.4f, 4.4f, 1.2f);
        var r = PropsKit.Part(root.Transform, "Torus", RingMesh, RingMaterial, Vector3.Zero, new Vector3(90, 0, 0), castShadows: false);
        r.ReceiveShadows = false;
        var glow = PropsKit.Part(root.Transform, "Glow", Mesh.Quad, RingGlowMaterial, Vector3.Zero, scale: new Vector3(5.8f), castShadows: false);
        glow.ReceiveShadows = false;
        var fx = root.Runtime.CreateObject("Fx", root.Transform);
        root.Runtime.Spawn(Effects.RingBurst, fx.Transform);
        fx.SetActive(false);
        var model = root.AddComponent<RingModel>();
        model.Renderer = r; model.ActivatedMaterial = RingActivatedMaterial; model.Fx = fx;
    });

    public static Material RingMaterial => PropsKit.MaterialOnce("ring", () => new Material("ring", Color.Hex(0x5FE8FF)) { Emission = new Color(0.15f, 0.55f, 0.75f) });
    public static Material RingActivatedMaterial => PropsKit.MaterialOnce("ring-lit", () => new Material("ring-lit", Color.Hex(0xFFD84A)) { Emission = new Color(1f, 0.72f, 0.16f) });
    static Material RingGlowMaterial => PropsKit.MaterialOnce("ring-glow", () => new Material("ring-glow", new Color(0.45f, 0.9f, 1f, 0.35f))
    {
        Texture = RingGlowTexture, Unlit = true, Transparent = true, DoubleSided = true,
    });

    static ImageData RingGlowTexture => PropsKit.TextureOnce("ring-glow", () =>
    {
        var img = new ImageData("ring-glow", 128, 128);
        var c = new Vector2(0.5f);
        Paint.Fill(img, Paint.Ring(c, 0.41f, 0.02f), Color.White, 0.07f);
        Paint.Fill(img, Paint.Circle(c, 0.3f), Paint.Radial(c, 0.3f, Color.White.WithAlpha(0.05f), Color.White.WithAlpha(0.3f)));
        img.Touch();
        return img;
    });

    static Mesh RingMesh => PropsKit.MeshOnce("ring", () => MeshBuilder.Torus(2.4f, 0.2f, 36, 8));

    // Materials of the city.

    public static Material FacadeMaterial(FacadeStyle style) => PropsKit.MaterialOnce("facade-" + style, () => new Material("facade-" + style, Color.White)
    {
        Texture = EnvironmentTextures.Facade(style),
    });

    /// <summary>Lit windows and street lamps: warm light that glows whatever the sun does.</summary>
    public static Material WindowsMaterial => PropsKit.MaterialOnce("windows-lit", () => new Material("windows-lit", new Color(1f, 0.86f, 0.55f))
    {
        Emission = new Color(0.62f, 0.47f, 0.24f),
    });

    public static Material StreetMaterial => PropsKit.MaterialOnce("street", () => new Material("street", Color.White)
    {
        Texture = EnvironmentTextures.Street, TextureTiling = new Vector2(1, BlockLength / 12f),
    });

    public static Material PavingMaterial => PropsKit.MaterialOnce("paving", () => new Material("paving", Color.White)
    {
        Texture = EnvironmentTextures.Paving, TextureTiling = new Vector2(11, 16),
    });

    public static Material DetailsMaterial => PropsKit.VertexColoured("city-details");

    // Sky.

    /// <summary>A clear afternoon: soft blue haze, warm sun, cool ambient.</summary>
    public static void ApplyDaySky(RenderSettings s)
    {
        s.SkyColor = Color.Hex(0x9CCBF0);
        s.FogColor = Color.Hex(0xB4D5F0);
        s.FogDensity = 0.0065f;
        s.AmbientColor = new Color(0.44f, 0.47f, 0.58f);
        s.ShadowDistance = 60;
    }

    /// <summary>Blue hour: violet haze in which the lit windows glow.</summary>
    public static void ApplyDuskSky(RenderSettings s)
    {
        s.SkyColor = Color.Hex(0x7F86CF);
        s.FogColor = Color.Hex(0x9A92C8);
        s.FogDensity = 0.008f;
        s.AmbientColor = new Color(0.42f, 0.4f, 0.58f);
        s.ShadowDistance = 60;
    }

    /// <summary>The warm low sun that goes with either sky.</summary>
    public static Light AddSun(Scene scene, float intensity = 1.0f)
    {
        var go = scene.CreateObject("Sun");
        go.Transform.Rotation = Mathx.LookRotation(new Vector3(-0.45f, -0.8f, -0.55f));
        var l = go.AddComponent<Light>();
        l.Color = new Color(1f, 0.93f, 0.8f);
        l.Intensity = intensity;
        return l;
    }

    /// <summary>A sky card: a vertical gradient from the zenith colour through a middle band to the horizon, drawn in
    /// its colours alone and casting nothing. Place it far behind the scene (inside the fog's reach) facing +Z.</summary>
    public static MeshRenderer AddSkyBackdrop(Transform parent, Vector3 position, Vector2 size, Color zenith, Color middle, Color horizon)
    {
        string key = $"sky-{zenith}-{middle}-{horizon}";
        var tex = PropsKit.TextureOnce(key, () =>
        {
            var img = new ImageData("sky", 4, 128);
            Paint.Pixels(img, (x, y) =>
            {
                float t = y / 127f;
                return t < 0.55f ? Color.Lerp(zenith, middle, Paint.SmoothStep(0, 0.55f, t)) : Color.Lerp(middle, horizon, Paint.SmoothStep(0.55f, 1, t));
            });
            img.Touch();
            return img;
        });
        var mat = PropsKit.MaterialOnce(key, () => new Material("sky", Color.White) { Texture = tex, Unlit = true });
        var r = PropsKit.Part(parent, "Sky", Mesh.Quad, mat, position, scale: new Vector3(size.X, size.Y, 1), castShadows: false);
        r.ReceiveShadows = false;
        return r;
    }

    /// <summary>The buildings a block variant puts up, in the block's own space.</summary>
    public static List<BuildingPlan> PlanBlock(int variant)
    {
        var rnd = new GameRandom(1009 + variant * 7919);
        var plans = new List<BuildingPlan>();
        for (int side = -1; side <= 1; side += 2)
        {
            // Front row along the street, then a taller row behind it for the skyline.
            for (int row = 0; row < 2; row++)
            {
                float z = row == 0 ? 0.5f : -1.5f + rnd.Range(0f, 3f);
                float front = row == 0 ? FrontLine : FrontLine + 18 + rnd.Range(0f, 2f);
                while (z < BlockLength - 5)
                {
                    int baysZ = rnd.Range(3, 6);
                    float len = baysZ * BayWidth;
                    if (z + len > BlockLength - 0.5f) { baysZ = Math.Max(1, (int)((BlockLength - 0.5f - z) / BayWidth)); len = baysZ * BayWidth; }
                    int baysX = rnd.Range(3, 6);
                    int floors = row == 0 ? rnd.Range(4, 15) : rnd.Range(9, 24);
                    var style = (FacadeStyle)rnd.Range(0, 3);
                    var centre = new Vector3(side * (front + baysX * BayWidth / 2), 0, z + len / 2);
                    plans.Add(new BuildingPlan(centre, baysX, baysZ, floors, style, TintFor(style, rnd), rnd.Range(1, 1 << 20)));
                    z += len + (rnd.Value < 0.35f ? rnd.Range(1.5f, 3f) : 0.6f);
                }
            }
        }
        return plans;
    }

    static Color TintFor(FacadeStyle style, GameRandom rnd)
    {
        Color[] tints = style switch
        {
            FacadeStyle.Glass => new[] { Color.Hex(0xFFFFFF), Color.Hex(0xE2F0FF), Color.Hex(0xE8FFF6), Color.Hex(0xF2EEFF) },
            FacadeStyle.Brick => new[] { Color.Hex(0xFFFFFF), Color.Hex(0xFFE9DC), Color.Hex(0xF1E4E4), Color.Hex(0xFFF2E0) },
            _ => new[] { Color.Hex(0xFFF4E6), Color.Hex(0xE3F0FF), Color.Hex(0xFFE4E0), Color.Hex(0xE6FFE9), Color.Hex(0xFFF6D6) },
        };
        return tints[rnd.Range(0, tints.Length)];
    }

    static void BuildBlock(GameObject root, int variant)
    {
        // Each side of the street and the road between draw apart: a lamp on one side lights neither the other
        // side's buildings nor its pavement, and their boxes then tell the renderer so.
        var plans = PlanBlock(variant);
        for (int side = -1; side <= 1; side++)
        {
            var geo = new CityGeometry();
            foreach (var p in plans)
                if (side != 0 && MathF.Sign(p.Base.X) == side) geo.Building(p, litFraction: 0.32f, streetSide: true);
            geo.Street(variant, side);
            geo.Emit(root, $"block-{variant}-{side}");
        }

        // Physics: the ground (tagged) and a box per building.
        var ground = root.Runtime.CreateObject("Ground", root.Transform);
        ground.Tag = GroundTag;
        var gc = ground.AddComponent<BoxCollider>();
        gc.Size = new Vector3(120, 1, BlockLength);
        gc.Center = new Vector3(0, -0.5f, BlockLength / 2);
        var buildings = root.Runtime.CreateObject("Buildings", root.Transform);
        foreach (var p in plans)
        {
            var c = buildings.AddComponent<BoxCollider>();
            c.Size = p.Size;
            c.Center = p.Base + new Vector3(0, p.Size.Y / 2, 0);
        }
    }

    /// <summary>Gathers a block's geometry into a few lists and turns them into merged meshes at the end.</summary>
    sealed class CityGeometry
    {
        readonly Quads[] _facades = { new(), new(), new() };
        readonly Quads _windows = new();
        readonly List<MeshPart> _details = new();
        /// <summary>Each building's roof clutter on its own, so a roof out of view (or far enough to draw simpler) is
        /// judged apart from the rest; from the street most are above the picture.</summary>
        readonly List<List<MeshPart>> _roofs = new();
        readonly List<MeshPart> _glowDetails = new();
        readonly List<MeshPart> _ground = new();
        readonly List<MeshPart> _paving = new();

        /// <param name="streetSide">On a street block, the faces turned away from the street (x = 0) are never seen and get no windows.</param>
        public void Building(BuildingPlan p, float litFraction, bool streetSide = false)
        {
            var size = p.Size;
            var rnd = new GameRandom(p.Seed);
            var facade = _facades[(int)p.Style];
            var (wx0, wx1, wt0, wt1) = EnvironmentTextures.WindowRect(p.Style);
            float texW = BayWidth * EnvironmentTextures.CellsPerTexture, texH = FloorHeight * EnvironmentTextures.CellsPerTexture;
            // Offsets into the picture so neighbours do not repeat the same cells.
            float du = rnd.Range(0, 4) / 4f, dv = rnd.Range(0, 4) / 4f;
            for (int f = 0; f < 4; f++)
            {
                var n = f switch { 0 => -Vector3.UnitZ, 1 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => -Vector3.UnitX };
                var right = Vector3.Cross(Vector3.UnitY, n);
                float width = MathF.Abs(n.X) > 0.5f ? size.Z : size.X;
                float depth = MathF.Abs(n.X) > 0.5f ? size.X : size.Z;
                var c = p.Base + n * (depth / 2);
                var bl = c - right * (width / 2);
                var br = c + right * (width / 2);
                var up = new Vector3(0, size.Y, 0);
                float u1 = width / texW, v1 = size.Y / texH;
                facade.Add(bl + up, br + up, br, bl, n, new Vector2(du, dv), new Vector2(du + u1, dv + v1), p.Tint);

                int bays = (int)MathF.Round(width / BayWidth);
                bool hidden = streetSide && n.X * p.Base.X > 0;
                for (int floor = 0; floor < p.Floors; floor++)
                    for (int b = 0; b < bays; b++)
                    {
                        if (rnd.Value > litFraction) continue;
                        float top = size.Y - floor * FloorHeight;
                        var o = bl + right * (b * BayWidth) + n * 0.04f;
                        var a = o + right * (wx0 * BayWidth) + Vector3.UnitY * (top - wt0 * FloorHeight);
                        var d = o + right * (wx1 * BayWidth) + Vector3.UnitY * (top - wt1 * FloorHeight);
                        var warm = rnd.Value;
                        if (hidden) continue; // the draws above still run, so the other faces keep their pattern
                        var col = warm < 0.6f ? Color.Hex(0xFFE2A0) : warm < 0.85f ? Color.Hex(0xFFF4DA) : Color.Hex(0xFFB46A);
                        _windows.Add(new Vector3(a.X, a.Y, a.Z), new Vector3(d.X, a.Y, d.Z), d, new Vector3(a.X, d.Y, a.Z), n, Vector2.Zero, Vector2.One, col);
                    }
            }
            Roof(p, size, rnd);
        }

        void Roof(BuildingPlan p, Vector3 size, GameRandom rnd)
        {
            var top = p.Base + new Vector3(0, size.Y, 0);
            var wall = Color.Lerp(p.Tint * new Color(0.75f, 0.76f, 0.8f), Color.White, 0.1f);
            const float t = 0.35f, h = 0.9f;
            var roof = new List<MeshPart>();
            _roofs.Add(roof);
            roof.Add(PropsKit.Box(top + new Vector3(0, 0.05f, 0), new Vector3(size.X - 0.02f, 0.1f, size.Z - 0.02f), Color.Hex(0x6A6E78)));
            roof.Add(PropsKit.Box(top + new Vector3(0, h / 2, size.Z / 2 - t / 2), new Vector3(size.X + 0.1f, h, t), wall));
            roof.Add(PropsKit.Box(top + new Vector3(0, h / 2, -size.Z / 2 + t / 2), new Vector3(size.X + 0.1f, h, t), wall));
            roof.Add(PropsKit.Box(top + new Vector3(size.X / 2 - t / 2, h / 2, 0), new Vector3(t, h, size.Z - 2 * t), wall));
            roof.Add(PropsKit.Box(top + new Vector3(-size.X / 2 + t / 2, h / 2, 0), new Vector3(t, h, size.Z - 2 * t), wall));
            // A cap along the parapet catches the light.
            roof.Add(PropsKit.Box(top + new Vector3(0, h + 0.04f, size.Z / 2 - t / 2), new Vector3(size.X + 0.2f, 0.08f, t + 0.1f), Color.Hex(0xE8E6E0)));
            roof.Add(PropsKit.Box(top + new Vector3(0, h + 0.04f, -size.Z / 2 + t / 2), new Vector3(size.X + 0.2f, 0.08f, t + 0.1f), Color.Hex(0xE8E6E0)));

            var half = new Vector2(size.X / 2 - 1.2f, size.Z / 2 - 1.2f);
            Vector3 Spot() => top + new Vector3(rnd.Range(-half.X, half.X), 0, rnd.Range(-half.Y, half.Y));
            int acs = rnd.Range(1, 4);
            for (int i = 0; i < acs; i++)
            {
                var s = Spot();
                float yaw = rnd.Range(0, 2) * 90;
                roof.Add(PropsKit.Box(s + new Vector3(0, 0.5f, 0), new Vector3(1.4f, 0.9f, 1.0f), Color.Hex(0xC9CED8), new Vector3(0, yaw, 0)));
                roof.Add(PropsKit.P(PropsKit.Cylinder(8), s + new Vector3(0, 0.97f, 0), Color.Hex(0x3A3F4A), scale: new Vector3(0.7f, 0.05f, 0.7f)));
            }
            if (rnd.Value < 0.45f && size.X > 8 && size.Z > 8)
            {
                // Wooden water tank on legs with a conical cap.
                var s = Spot();
                var wood = Color.Hex(0x9A6A45);
                for (int k = 0; k < 4; k++)
                {
                    var leg = new Vector3((k & 1) == 0 ? 0.8f : -0.8f, 0.7f, (k & 2) == 0 ? 0.8f : -0.8f);
                    roof.Add(PropsKit.Box(s + leg, new Vector3(0.15f, 1.4f, 0.15f), Color.Hex(0x3A3A40)));
                }
                roof.Add(PropsKit.P(PropsKit.Cylinder(12), s + new Vector3(0, 2.4f, 0), wood, scale: new Vector3(2.4f, 2.0f, 2.4f)));
                roof.Add(PropsKit.P(PropsKit.Torus(0.03f, 12, 3), s + new Vector3(0, 2.0f, 0), Color.Hex(0x2E2E34), scale: new Vector3(2.45f, 1, 2.45f)));
                roof.Add(PropsKit.P(PropsKit.Torus(0.03f, 12, 3), s + new Vector3(0, 2.9f, 0), Color.Hex(0x2E2E34), scale: new Vector3(2.45f, 1, 2.45f)));
                roof.Add(PropsKit.P(PropsKit.Cone(12), s + new Vector3(0, 3.75f, 0), Color.Hex(0x5E4030), scale: new Vector3(2.6f, 0.7f, 2.6f)));
            }
            if (rnd.Value < 0.5f)
            {
                var s = Spot();
                roof.Add(PropsKit.Box(s + new Vector3(0, 1.2f, 0), new Vector3(2.4f, 2.4f, 2.2f), wall));
                roof.Add(PropsKit.Box(s + new Vector3(0, 2.45f, 0), new Vector3(2.6f, 0.1f, 2.4f), Color.Hex(0x6A6E78)));
            }
            if (p.Floors > 14 && rnd.Value < 0.7f)
            {
                var s = Spot();
                roof.Add(PropsKit.P(PropsKit.Cylinder(6), s + new Vector3(0, 3, 0), Color.Hex(0xB8BEC8), scale: new Vector3(0.12f, 6, 0.12f)));
                _glowDetails.Add(PropsKit.P(PropsKit.Sphere(4, 6), s + new Vector3(0, 6.1f, 0), Color.Hex(0xFF5050), scale: new Vector3(0.3f)));
            }
        }

        /// <param name="side">0: the road between the kerbs; -1 or 1: that side's kerb, paving and lamps.</param>
        public void Street(int variant, int side)
        {
            if (side == 0)
            {
                _ground.Add(PropsKit.P(Mesh.Plane, new Vector3(0, 0, BlockLength / 2), Color.White, scale: new Vector3(StreetHalfWidth * 2, 1, BlockLength)));
                // Zebra crossing at the start of the block.
                for (float x = -StreetHalfWidth + 1.2f; x < StreetHalfWidth - 0.8f; x += 1.3f)
                    _details.Add(PropsKit.Box(new Vector3(x, 0.01f, 2.5f), new Vector3(0.7f, 0.02f, 3f), Color.Hex(0xF0F0EA)));
                return;
            }
            // Paving from the kerb out under the buildings.
            {
                float w = 33;
                _paving.Add(PropsKit.P(Mesh.Plane, new Vector3(side * (StreetHalfWidth + w / 2), 0.2f, BlockLength / 2), Color.White, scale: new Vector3(w, 1, BlockLength)));
                _details.Add(PropsKit.Box(new Vector3(side * (StreetHalfWidth + 0.1f), 0.11f, BlockLength / 2), new Vector3(0.26f, 0.22f, BlockLength), Color.Hex(0xBFC2C8)));
                // Street lamps leaning over the road.
                for (float z = 6 + variant * 2; z < BlockLength; z += 16)
                {
                    var foot = new Vector3(side * (StreetHalfWidth + 0.8f), 0.2f, z);
                    _details.Add(PropsKit.P(PropsKit.Cylinder(6), foot + new Vector3(0, 3.2f, 0), Color.Hex(0x3B4150), scale: new Vector3(0.18f, 6.4f, 0.18f)));
                    _details.Add(PropsKit.Box(foot + new Vector3(-side * 0.8f, 6.35f, 0), new Vector3(1.7f, 0.12f, 0.12f), Color.Hex(0x3B4150)));
                    _details.Add(PropsKit.Box(foot + new Vector3(-side * 1.55f, 6.25f, 0), new Vector3(0.7f, 0.14f, 0.34f), Color.Hex(0x2B303B)));
                    _glowDetails.Add(PropsKit.Box(foot + new Vector3(-side * 1.55f, 6.17f, 0), new Vector3(0.56f, 0.04f, 0.24f), Color.White));
                }
            }
        }

        public void Emit(GameObject root, string key)
        {
            var t = root.Transform;
            for (int i = 0; i < _facades.Length; i++)
            {
                if (_facades[i].Count == 0) continue;
                var style = (FacadeStyle)i;
                var mesh = PropsKit.MeshOnce($"{key}-facade-{style}", () => _facades[i].Build($"facades-{style}"));
                // Facades cast onto the street but take no shadows themselves: they fill much of the screen and the
                // shadow lookup is the dearest part of drawing a pixel in software.
                PropsKit.Part(t, "Facades" + style, mesh, FacadeMaterial(style), Vector3.Zero).ReceiveShadows = false;
            }
            if (_windows.Count > 0 || _glowDetails.Count > 0)
            {
                var mesh = PropsKit.MeshOnce(key + "-windows", () =>
                {
                    var parts = new List<MeshPart>(_glowDetails) { new(_windows.Build("windows"), Matrix4x4.Identity) };
                    return PropsKit.Merge("windows", parts);
                });
                PropsKit.Part(t, "Windows", mesh, WindowsMaterial, Vector3.Zero, castShadows: false).ReceiveShadows = false;
            }
            for (int i = 0; i < _roofs.Count; i++)
            {
                var parts = _roofs[i];
                PropsKit.Part(t, "Roof", PropsKit.MeshOnce($"{key}-roof-{i}", () => PropsKit.Merge("roof", parts)), DetailsMaterial, Vector3.Zero).ReceiveShadows = false;
            }
            if (_details.Count > 0)
                PropsKit.Part(t, "Details", PropsKit.MeshOnce(key + "-details", () => PropsKit.Merge("details", _details)), DetailsMaterial, Vector3.Zero).ReceiveShadows = false;
            if (_ground.Count > 0)
            {
                var road = PropsKit.Part(t, "Street", PropsKit.MeshOnce(key + "-street", () => PropsKit.Merge("street", _ground)), StreetMaterial, Vector3.Zero, castShadows: false);
                road.GameObject.Tag = GroundTag;
            }
            if (_paving.Count > 0)
            {
                var pave = PropsKit.Part(t, "Paving", PropsKit.MeshOnce(key + "-paving", () => PropsKit.Merge("paving", _paving)), PavingMaterial, Vector3.Zero, castShadows: false);
                pave.GameObject.Tag = GroundTag;
            }
        }
    }

    /// <summary>Flat quads with their own texture rectangles and colours.</summary>
    sealed class Quads
    {
        readonly List<Vector3> _p = new();
        readonly List<Vector3> _n = new();
        readonly List<Vector2> _uv = new();
        readonly List<Color> _c = new();
        readonly List<int> _i = new();

        public int Count => _i.Count / 6;

        /// <summary>Corners top-left, top-right, bottom-right, bottom-left as seen from the front; uv0 is the top-left
        /// texture coordinate and uv1 the bottom-right.</summary>
        public void Add(Vector3 tl, Vector3 tr, Vector3 br, Vector3 bl, Vector3 n, Vector2 uv0, Vector2 uv1, Color c)
        {
            int o = _p.Count;
            _p.Add(tl); _p.Add(tr); _p.Add(br); _p.Add(bl);
            for (int k = 0; k < 4; k++) { _n.Add(n); _c.Add(c); }
            _uv.Add(uv0); _uv.Add(new Vector2(uv1.X, uv0.Y)); _uv.Add(uv1); _uv.Add(new Vector2(uv0.X, uv1.Y));
            _i.Add(o + 3); _i.Add(o + 2); _i.Add(o + 1);
            _i.Add(o + 3); _i.Add(o + 1); _i.Add(o);
        }

        public Mesh Build(string name) => new(name, _p.ToArray(), _i.ToArray(), _n.ToArray(), _uv.ToArray(), _c.ToArray());
    }
}
