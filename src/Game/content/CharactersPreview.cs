/*
 * Builds a scene that stands the hero's looks and six thugs in rows before a fixed camera, then
 * keeps the heroes moving. Register files Build under SceneName, and Build asks Rows for the floor
 * spots, giving the first ones to the heroes and the next ones to the enemies. Both share that
 * list by index, so it needs at least as many spots as there are looks plus six. Build then hands
 * its heroes to a PreviewCycler, whose timer triggers the next move on all of them in the same
 * frame.
 */
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>A scene that lines up every look of the hero, the thugs, the boss and a caught thug, for checking the art
/// kit by eye. It stands in until the showroom has them all.</summary>
public static class CharactersPreview
{
    public const string SceneName = "CharactersPreview";

    public static void Register(Runtime runtime) => runtime.Scenes.Register(SceneName, Build);

    /// <summary>Ground spots for rows of the given sizes, centred, the first row nearest the camera.</summary>
    static List<Vector3> Rows(int[] sizes, float spacing, float depth)
    {
        // Taking (size - 1) / 2 from the index centres a row, and each row further back is spread
        // 12% wider. With spacing 1, the first of four in row 2 stands at x = -1.5 * 1.24 = -1.86.
        var list = new List<Vector3>();
        for (int r = 0; r < sizes.Length; r++)
            for (int i = 0; i < sizes[r]; i++)
                list.Add(new Vector3((i - (sizes[r] - 1) / 2f) * spacing * (1 + r * 0.12f), 0, r * depth));
        return list;
    }

    public static void Build(Scene scene)
    {
        var settings = scene.Runtime.Rendering.Settings;
        settings.SkyColor = Color.Hex(0x8EC5F0);
        settings.AmbientColor = new Color(0.46f, 0.48f, 0.58f);

        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = Mathx.FromEulerDegrees(new Vector3(-48, 155, 0));
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.96f, 0.9f);
        light.Intensity = 1.05f;

        var ground = scene.CreateObject("Ground");
        ground.Transform.LocalScale = new Vector3(30, 1, 30);
        MeshRenderer.Create(ground, PrimitiveKind.Plane, Materials.Lit("Preview.Ground", Color.Hex(0x9AA7A0)));

        var camGo = scene.CreateObject("Camera");
        camGo.Tag = "MainCamera";
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 50;
        camGo.Transform.Position = new Vector3(0, 4.4f, -5.2f);
        camGo.Transform.LookAt(new Vector3(0, 0.4f, 3.6f));

        // Rows from the camera back: the thirteen looks, then the thugs, the boss and a caught thug.
        var places = Rows(new[] { 3, 3, 4, 3, 3, 3 }, 1.0f, 1.55f);
        // The rows add up to 19 spots: thirteen looks fill the first four rows and six thugs the
        // last two. A fourteenth look would send the last thug to index 19, past the end, so the
        // row sizes must grow with the looks.
        var looks = Looks.All;
        var heroes = new List<HeroRig>();
        for (int i = 0; i < looks.Count; i++)
        {
            var hero = Characters.BuildHero(scene);
            hero.Wear(looks[i]);
            hero.Root.Transform.Position = places[i];
            hero.Root.Transform.Rotation = Mathx.FromEulerDegrees(new Vector3(0, places[i].X * 14f, 0));
            heroes.Add(hero);
        }

        var thugs = new List<EnemyRig>();
        for (int v = 0; v < 2; v++) thugs.Add(Characters.BuildEnemy(scene, null, EnemyKind.Walker, false, v));
        var pistol = Characters.BuildEnemy(scene, null, EnemyKind.Pistol);
        // Showing the gun and telling the animator about it are separate switches, so both are set
        // here.
        pistol.Pistol!.SetActive(true);
        pistol.Animator.SetBool(AnimNames.IsPistol, true);
        thugs.Add(pistol);
        thugs.Add(Characters.BuildEnemy(scene, null, EnemyKind.Walker, false, 2));
        thugs.Add(Characters.BuildEnemy(scene, null, EnemyKind.Boss));
        var caught = Characters.BuildEnemy(scene, null, EnemyKind.Walker, false, 4);
        caught.Cocoon.Root.SetActive(true);
        caught.Animator.SetTrigger(AnimNames.WebIdle);
        thugs.Add(caught);
        for (int i = 0; i < thugs.Count; i++)
        {
            var at = places[looks.Count + i];
            thugs[i].Root.Transform.Position = at;
            thugs[i].Root.Transform.Rotation = Mathx.FromEulerDegrees(new Vector3(0, at.X * 12f, 0));
        }
        thugs[0].Animator.SetBool(AnimNames.Walking, true);

        var cycler = scene.CreateObject("Cycler").AddComponent<PreviewCycler>();
        cycler.Heroes = heroes;
    }
}

/// <summary>Plays the hero's moves in turn on the previewed heroes, each a little after the one before.</summary>
public sealed class PreviewCycler : Component
{
    static readonly string[] s_moves = { AnimNames.Shoot, AnimNames.Idle, AnimNames.PullBack, AnimNames.Idle, AnimNames.Evade, AnimNames.Idle, AnimNames.Fly };

    public List<HeroRig> Heroes { get; set; } = new();
    float _next = 1.5f;
    int _move;

    protected override void OnFrame()
    {
        _next -= Time.DeltaTime;
        if (_next > 0) return;
        _next = 2.2f;
        // The index wraps, so after Fly at 6 the count of 7 gives 0 and Shoot comes round again.
        string move = s_moves[_move++ % s_moves.Length];
        for (int i = 0; i < Heroes.Count; i++)
        {
            // Build adds heroes in the order of Looks.All, so the same index gives the look a hero
            // wears and from it the model to animate.
            var a = Heroes[i].ModelFor(i < Looks.All.Count ? Looks.All[i] : SpiderSkinType.Default).Animator;
            a.ResetAllTriggers();
            // Flying is a flag that stays set, not a trigger, so the other moves must clear it or
            // it would last from Fly into the next round.
            if (move == AnimNames.Fly) { a.SetBool(AnimNames.Flying, true); a.SetTrigger(move); }
            else { a.SetBool(AnimNames.Flying, false); a.SetTrigger(move); }
        }
    }
}
