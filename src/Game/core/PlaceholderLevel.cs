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
            var name = names[i];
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
    }
}
