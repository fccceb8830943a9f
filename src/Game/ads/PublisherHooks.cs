using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>What the publisher's hooks need in the boot scene: the main camera the in-game-ads service is first
/// handed, and the open-event object, which then stays for the whole run.</summary>
public static class PublisherHooks
{
    public static void AddToBootScene(Scene scene)
    {
        var cam = scene.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>().ClearColor = new Color(0.09f, 0.06f, 0.2f);
        scene.CreateObject("OpenEvent").AddComponent<OpenEventScript>();
    }
}
