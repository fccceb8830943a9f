using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>One of the hero's models with the points the controllers need.</summary>
public sealed class HeroModel
{
    internal HeroModel(HumanoidRig rig)
    {
        Rig = rig;
        RightHand = rig.Bone(Bones.HandR);
        LeftHand = rig.Bone(Bones.HandL);
        var p = rig.Proportions;
        WebStart = rig.AddPoint(Bones.HandR, "WebStart.R", new Vector3(0, -p.Hand * 0.55f, -0.02f));
        WebStartLeft = rig.AddPoint(Bones.HandL, "WebStart.L", new Vector3(0, -p.Hand * 0.55f, -0.02f));
        Trail1 = rig.AddPoint(Bones.HandR, "Trail.R", new Vector3(0, -p.Hand * 0.5f, 0));
        Trail2 = rig.AddPoint(Bones.HandL, "Trail.L", new Vector3(0, -p.Hand * 0.5f, 0));
        var throwPoint = rig.Root.Scene.CreateObject("PropsThrowPoint", rig.Root.Transform);
        throwPoint.Transform.LocalPosition = new Vector3(0, p.HipHeight + p.SpineHeight + p.ChestHeight + 0.15f, -0.9f);
        PropsThrowPosition = throwPoint.Transform;
    }

    public HumanoidRig Rig { get; }
    public GameObject Object => Rig.Root;
    public string Name => Rig.Root.Name;
    public Animator Animator => Rig.Animator;
    public Transform RightHand { get; }
    public Transform LeftHand { get; }
    /// <summary>Where a web leaves the right hand.</summary>
    public Transform WebStart { get; }
    public Transform WebStartLeft { get; }
    /// <summary>Where a pulled prop waits before it is thrown (in front of the chest, not animated).</summary>
    public Transform PropsThrowPosition { get; }
    /// <summary>Anchors for the speed trails while flying.</summary>
    public Transform Trail1 { get; }
    public Transform Trail2 { get; }
}

/// <summary>The hero: a root with the three models as children ("Crawler", "Trotter", "Fuzzle"); only the slim one is
/// shown at first. The slim model's body renderers are the ones a costume look repaints, and four looks add objects
/// of their own, built hidden.</summary>
public sealed class HeroRig
{
    internal HeroRig(GameObject root, HeroModel crawler, HeroModel trotter, HeroModel fuzzle, LookExtras extras)
    {
        Root = root; Crawler = crawler; Trotter = trotter; Fuzzle = fuzzle;
        NoirObjects = extras.Noir; PunkObjects = extras.Punk; ShupalsObjects = extras.Shupals; UndiesObjects = extras.Undies;
    }

    public GameObject Root { get; }
    public HeroModel Crawler { get; }
    public HeroModel Trotter { get; }
    public HeroModel Fuzzle { get; }
    /// <summary>The slim model's body parts, whose material a costume replaces.</summary>
    public IReadOnlyList<MeshRenderer> CrawlerBody => Crawler.Rig.Renderers;
    public GameObject[] NoirObjects { get; }
    public GameObject[] PunkObjects { get; }
    public GameObject[] ShupalsObjects { get; }
    public GameObject[] UndiesObjects { get; }

    /// <summary>The model a look is worn on.</summary>
    public HeroModel ModelFor(SpiderSkinType type) => type switch
    {
        SpiderSkinType.Trotter => Trotter,
        SpiderSkinType.Fuzzle => Fuzzle,
        _ => Crawler,
    };

    /// <summary>The extra objects a look wears (empty for most).</summary>
    public GameObject[] ExtrasFor(SpiderSkinType type) => type switch
    {
        SpiderSkinType.Noir => NoirObjects,
        SpiderSkinType.Punk => PunkObjects,
        SpiderSkinType.Shupals => ShupalsObjects,
        SpiderSkinType.Undies => UndiesObjects,
        _ => Array.Empty<GameObject>(),
    };

    /// <summary>Dresses the hero in a look, for previews and screens that show a look without the skin switcher:
    /// the right model shown, the costume on the slim body, that look's extras shown and all others hidden.</summary>
    public void Wear(SpiderSkinType type)
    {
        foreach (var set in new[] { NoirObjects, PunkObjects, ShupalsObjects, UndiesObjects })
            foreach (var go in set) go.SetActive(false);
        if (!Enum.IsDefined(type)) return;
        var model = ModelFor(type);
        Crawler.Object.SetActive(model == Crawler);
        Trotter.Object.SetActive(model == Trotter);
        Fuzzle.Object.SetActive(model == Fuzzle);
        if (model != Crawler) return;
        var m = Looks.MaterialFor(type);
        foreach (var r in CrawlerBody) r.Material = m;
        foreach (var go in ExtrasFor(type)) go.SetActive(true);
    }
}

/// <summary>Builds the game's characters.</summary>
public static partial class Characters
{
    /// <summary>Builds the hero under a parent. With ragdoll, every model gets kinematic bodies and joints that the
    /// game can switch to dynamic.</summary>
    public static HeroRig BuildHero(Transform parent, bool ragdoll = false, AnimatorController? controller = null)
        => BuildHero(parent.GameObject.Scene, parent, ragdoll, controller);

    public static HeroRig BuildHero(Scene scene, Transform? parent = null, bool ragdoll = false, AnimatorController? controller = null)
    {
        controller ??= Controllers.Hero();
        var rd = ragdoll ? new RagdollSettings { Mass = 70 } : null;
        var root = scene.CreateObject("Hero", parent);
        var crawler = new HeroModel(Rigs.BuildHumanoid(scene, root.Transform, "Crawler", HeroKits.CrawlerProportions, HeroKits.Crawler,
            Looks.MaterialFor(SpiderSkinType.Default), controller, rd));
        var trotter = new HeroModel(Rigs.BuildHumanoid(scene, root.Transform, "Trotter", HeroKits.TrotterProportions, HeroKits.Trotter,
            HeroKits.TrotterMaterial, controller, rd));
        var fuzzle = new HeroModel(Rigs.BuildHumanoid(scene, root.Transform, "Fuzzle", HeroKits.FuzzleProportions, HeroKits.Fuzzle,
            HeroKits.FuzzleMaterial, controller, rd));
        trotter.Object.SetActive(false);
        fuzzle.Object.SetActive(false);
        var extras = LookExtras.Build(crawler.Rig);
        return new HeroRig(root, crawler, trotter, fuzzle, extras);
    }
}
