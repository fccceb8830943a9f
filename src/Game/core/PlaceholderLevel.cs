/*
 * Gives listed level names that have no scene a simple one, so that loading them by name has
 * something to show. RegisterMissing stores only a callback per name; the objects are made when
 * that callback hands a scene to Build. Build hangs a camera, light, floor and canvas under one
 * root, whose component logs the level name on its first frame.
 */
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>Stands in for a level scene that has no level file yet: it shows the scene's name.</summary>
public sealed class PlaceholderLevel : Component
{
    public string SceneName { get; internal set; } = "";

    protected override void OnFirstFrame() => Runtime.Log.Info($"level '{SceneName}' is a placeholder");

    /// <summary>Registers a placeholder for every listed level that no other part of the game has registered.</summary>
    public static int RegisterMissing(Runtime runtime, IReadOnlyList<string> names)
    {
        int added = 0;
        for (int i = 0; i < names.Count; i++)
        {
            // A fresh local per pass, so each callback keeps its own name; capturing i instead
            // would share one variable, equal to names.Count once the loop ends.
            var name = names[i];
            // Checked only at this moment, so real levels have to be registered before this runs.
            if (runtime.Scenes.Has(name)) continue;
            runtime.Scenes.Register(name, scene => Build(scene, name));
            added++;
        }
        return added;
    }

    static void Build(Scene scene, string name)
    {
        var root = scene.CreateObject("Placeholder " + name);
        root.AddComponent<PlaceholderLevel>().SceneName = name;

        var cam = scene.CreateObject("Main Camera", root.Transform);
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>().ClearColor = new Color(0.16f, 0.2f, 0.3f);
        cam.Transform.Position = new System.Numerics.Vector3(0, 3, 8);
        // Aimed after the position is set, because the direction depends on where the camera
        // stands.
        cam.Transform.LookAt(System.Numerics.Vector3.Zero);
        var sun = scene.CreateObject("Sun", root.Transform);
        sun.AddComponent<Light>();
        // The sun is never moved from the origin, so this point acts as its direction: mostly
        // downwards.
        sun.Transform.LookAt(new System.Numerics.Vector3(0.3f, -1f, -0.5f));
        var floor = scene.CreateObject("Floor", root.Transform);
        floor.Transform.LocalScale = new System.Numerics.Vector3(20, 0.2f, 20);
        MeshRenderer.Create(floor, PrimitiveKind.Cube, new Material("Floor", new Color(0.45f, 0.48f, 0.55f)));

        var canvas = scene.CreateObject("Placeholder UI", root.Transform);
        canvas.AddComponent<Canvas>();
        var title = UiBuilder.CreateText(canvas.Transform, "Name", name, 110, new System.Numerics.Vector2(0, 200), new System.Numerics.Vector2(1000, 160), Color.White);
        title.Bold = true;
        title.AutoShrink = true;
        UiBuilder.CreateText(canvas.Transform, "Note", "this level is still being built", 52, new System.Numerics.Vector2(0, 60), new System.Numerics.Vector2(1000, 90), new Color(0.85f, 0.88f, 0.95f));
    }
}
