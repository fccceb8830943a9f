using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>The boot scene's component: loads the save file when created; on its first frame starts the game's
/// services and opens the lobby.</summary>
public sealed class AppInit : Component
{
    public const string LobbyScene = "Lobby";

    protected override void OnCreate() => SaveSystem.Of(Runtime).Load();

    protected override void OnFirstFrame()
    {
        BootSteps.Of(Runtime).RunAll(Runtime);
        if (!Runtime.Scenes.Has(LobbyScene))
        {
            Runtime.Log.Error($"AppInit: no scene named '{LobbyScene}'; staying in '{Runtime.Scenes.ActiveName}'");
            return;
        }
        Runtime.Scenes.Load(LobbyScene);
    }
}

/// <summary>Services the boot scene starts before the lobby (in-game ads, analytics…), in the order they were added.
/// Each subsystem adds its own step when the game is installed; a failing step is logged and the rest still run.</summary>
public sealed class BootSteps
{
    readonly List<(string name, Action<Runtime> run)> _steps = new();

    public static BootSteps Of(Runtime runtime)
    {
        var s = runtime.Services.Get<BootSteps>();
        if (s == null) { s = new BootSteps(); runtime.Services.Set(s); }
        return s;
    }

    public int Count => _steps.Count;

    public void Add(string name, Action<Runtime> run) => _steps.Add((name, run ?? throw new ArgumentNullException(nameof(run))));

    public void RunAll(Runtime runtime)
    {
        for (int i = 0; i < _steps.Count; i++)
        {
            var (name, run) = _steps[i];
            try { run(runtime); }
            catch (Exception e) { runtime.Log.Error($"boot step '{name}' failed: {e.Message}"); }
        }
    }
}
