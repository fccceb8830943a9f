namespace Silkstrike.Engine.Desktop;

// Stand-in until the canvas painter lands; the host calls these three.
internal static class UiPainter
{
    public static void Load() { }
    public static void Unload() { }
    public static void Draw(Runtime runtime, float scale, System.Numerics.Vector2 offset) { }
}
