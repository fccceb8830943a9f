/*
 * Checks that a scene swap run with ReturnMemoryOnSceneSwap frees what the old scene held. A scene
 * with a 4 MiB component goes live, a weak reference is taken to its bytes, and the swap to a
 * second scene must leave that reference dead.
 */
using System.Runtime.CompilerServices;
using Silkstrike.Engine;

namespace Silkstrike.Engine.Tests.Core;

public class SceneMemoryTests
{
    sealed class Heavy : Component
    {
        public byte[] Payload = new byte[4 << 20];
    }

    /// <summary>
    /// Kept out of line so that the strong reference to the payload ends with this call; inlined, a
    /// leftover local in the test could keep the array alive through the swap.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static WeakReference PayloadOf(Scene scene)
    {
        foreach (var root in scene.Roots)
            if (root.GetComponent<Heavy>() is { } h) return new WeakReference(h.Payload);
        throw new InvalidOperationException("no heavy object in the scene");
    }

    [Fact]
    public void A_swap_collects_what_the_old_scene_held_when_asked_to()
    {
        using var rt = new Runtime(new RuntimeOptions { Log = Log.Capturing(), ReturnMemoryOnSceneSwap = true });
        var host = new HeadlessHost(rt) { RecordTimings = false };
        rt.Scenes.Register("Big", s => s.CreateObject("big").AddComponent<Heavy>());
        rt.Scenes.Register("Small", s => s.CreateObject("small"));
        rt.Scenes.Load("Big");
        host.Run(2);
        var payload = PayloadOf(rt.Scenes.Active);
        Assert.True(payload.IsAlive);

        rt.Scenes.Load("Small");
        host.Run(1);
        Assert.Equal("Small", rt.Scenes.ActiveName);
        // No collection asked for here: the swap itself has run one.
        Assert.False(payload.IsAlive, "the old scene's payload survived the swap");
    }
}
