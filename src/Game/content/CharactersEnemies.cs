using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

public enum EnemyKind { Walker, Pistol, Boss }

/// <summary>A built thug: its rig, its web cocoon (hidden), the pistol (pistol thugs only, hidden until the game shows
/// it) and the material a dead thug wears.</summary>
public sealed class EnemyRig
{
    internal EnemyRig(EnemyKind kind, HumanoidRig rig, WebCocoon cocoon, GameObject? pistol, Transform? muzzle, Material dead)
    {
        Kind = kind; Rig = rig; Cocoon = cocoon; Pistol = pistol; Muzzle = muzzle; DeadMaterial = dead;
    }

    public EnemyKind Kind { get; }
    public HumanoidRig Rig { get; }
    public GameObject Root => Rig.Root;
    public Animator Animator => Rig.Animator;
    public IReadOnlyList<MeshRenderer> Renderers => Rig.Renderers;
    public WebCocoon Cocoon { get; }
    public GameObject? Pistol { get; }
    /// <summary>The tip of the pistol's barrel, where bullets start.</summary>
    public Transform? Muzzle { get; }
    public Material DeadMaterial { get; }
}

/// <summary>The white wrapping that holds a caught enemy: the wrap itself and five web splats stuck on it. Each has a
/// renderer whose material the game tints with the web's colour.</summary>
public sealed class WebCocoon
{
    internal WebCocoon(GameObject root, MeshRenderer wrap, MeshRenderer[] splats) { Root = root; Wrap = wrap; Splats = splats; }

    public GameObject Root { get; }
    public MeshRenderer Wrap { get; }
    public IReadOnlyList<MeshRenderer> Splats { get; }

    /// <summary>Tints the wrap and every splat (each gets its own material copy the first time).</summary>
    public void Tint(Color color)
    {
        Wrap.Material.Color = color;
        for (int i = 0; i < Splats.Count; i++) Splats[i].Material.Color = color;
    }
}

public static partial class Characters
{
    /// <summary>Builds a thug under a parent. Variants change a walker's colours and headwear so a crowd looks mixed.</summary>
    public static EnemyRig BuildEnemy(Transform parent, EnemyKind kind, bool ragdoll = false, int variant = 0)
        => BuildEnemy(parent.GameObject.Scene, parent, kind, ragdoll, variant);

    public static EnemyRig BuildEnemy(Scene scene, Transform? parent, EnemyKind kind, bool ragdoll = false, int variant = 0)
    {
        if (!Enum.IsDefined(kind)) { scene.Runtime.Log.Warn($"unknown enemy kind {(int)kind}; building a walker"); kind = EnemyKind.Walker; }
        var style = ThugKits.StyleFor(kind, variant);
        var p = kind == EnemyKind.Boss ? ThugKits.BossProportions : ThugKits.ThugProportions;
        var rd = ragdoll ? new RagdollSettings { Mass = kind == EnemyKind.Boss ? 140 : 75 } : null;
        var rig = Rigs.BuildHumanoid(scene, parent, kind == EnemyKind.Boss ? "Boss" : "Thug", p, ThugKits.KitFor(style),
            ThugKits.MaterialFor(style), Controllers.Enemy, rd, kind == EnemyKind.Boss ? ThugKits.BossScale : 1f);
        if (kind == EnemyKind.Boss) rig.Animator.OverrideClip(AnimNames.ClipThugWalk, Clips.BossWalk);
        GameObject? pistol = null; Transform? muzzle = null;
        if (kind == EnemyKind.Pistol)
        {
            pistol = scene.CreateObject("Pistol", rig.Bone(Bones.HandR));
            var r = pistol.AddComponent<MeshRenderer>();
            r.Mesh = ThugKits.PistolMesh;
            r.SharedMaterial = LookExtras.ExtrasMaterial;
            var m = scene.CreateObject("Muzzle", pistol.Transform);
            m.Transform.LocalPosition = new Vector3(0, -0.215f, -0.035f);
            muzzle = m.Transform;
            pistol.SetActive(false);
        }
        var cocoon = BuildCocoon(rig);
        return new EnemyRig(kind, rig, cocoon, pistol, muzzle, ThugKits.DeadMaterialFor(style));
    }

    /// <summary>A web cocoon on a humanoid, under its chest (whose body holds the web when there is a ragdoll); hidden.</summary>
    public static WebCocoon BuildCocoon(HumanoidRig rig)
    {
        var p = rig.Proportions;
        var scene = rig.Root.Scene;
        var root = scene.CreateObject("Web", rig.Bone(Bones.Chest));
        var wrap = root.AddComponent<MeshRenderer>();
        wrap.Mesh = WebArt.CocoonMesh(p);
        wrap.SharedMaterial = WebArt.WrapMaterial;
        wrap.CastShadows = false;
        // Splats: chest, back, both sides and over the thighs.
        float w = p.ChestHalfSize.X + p.ArmRadius * 2.2f, d = p.ChestHalfSize.Y + 0.05f;
        var spots = new (Vector3 at, Vector3 euler, float size)[]
        {
            (new Vector3(0, 0.08f, -d - 0.02f), new Vector3(0, 180, 12), 0.42f),
            (new Vector3(0, 0.02f, d + 0.02f), new Vector3(0, 0, -20), 0.44f),
            (new Vector3(w + 0.02f, -0.08f, 0), new Vector3(0, 90, 30), 0.36f),
            (new Vector3(-w - 0.02f, 0.0f, 0), new Vector3(0, -90, -15), 0.36f),
            (new Vector3(0.02f, -p.ChestHeight - p.SpineHeight - 0.2f, -d), new Vector3(-10, 180, 50), 0.4f),
        };
        var splats = new MeshRenderer[spots.Length];
        for (int i = 0; i < spots.Length; i++)
        {
            var go = scene.CreateObject("Splat" + (i + 1), root.Transform);
            go.Transform.LocalPosition = spots[i].at;
            go.Transform.LocalRotation = Mathx.FromEulerDegrees(spots[i].euler);
            go.Transform.LocalScale = new Vector3(spots[i].size);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = Mesh.Quad;
            r.SharedMaterial = WebArt.SplatMaterial;
            r.CastShadows = false;
            splats[i] = r;
        }
        root.SetActive(false);
        return new WebCocoon(root, wrap, splats);
    }
}
