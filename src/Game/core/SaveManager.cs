using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>Loads the save file after every scene load and writes it after every unload, on pause and on quit.
/// One per runtime: the first copy survives scene loads, later ones remove themselves. A copy first created while
/// "AppInit" is active stays passive.</summary>
public sealed class SaveManager : Component
{
    public const string BootScene = "AppInit";

    /// <summary>What the save manager remembers across scenes, one per runtime.</summary>
    public sealed class State
    {
        /// <summary>The remembered scene name; null until the first save manager is created.</summary>
        public string? currentScene;
        internal bool _isInitialized;

        public bool IsInitialized => _isInitialized;

        public static State Of(Runtime runtime)
        {
            var s = runtime.Services.Get<State>();
            if (s == null) { s = new State(); runtime.Services.Set(s); }
            return s;
        }
    }

    State? _state;
    Action<Scene>? _onLoaded, _onUnloaded;

    /// <summary>True for the one instance that reacts to notifications.</summary>
    public bool IsPrimary => _state != null;

    protected override void OnCreate()
    {
        var state = State.Of(Runtime);
        if (state._isInitialized)
        {
            Destroy(GameObject);
            return;
        }
        state._isInitialized = true;
        _state = state;
        Runtime.Scenes.KeepAcrossLoads(GameObject);
        SaveSystem.Of(Runtime).Load();
        state.currentScene = Runtime.Scenes.ActiveName;
        _onLoaded = OnSceneLoaded;
        _onUnloaded = OnSceneUnloaded;
        Runtime.Scenes.Loaded += _onLoaded;
        Runtime.Scenes.Unloaded += _onUnloaded;
    }

    bool Active => _state != null && _state.currentScene != BootScene;

    void OnSceneLoaded(Scene scene)
    {
        if (Active) SaveSystem.Of(Runtime).Load();
    }

    void OnSceneUnloaded(Scene scene)
    {
        if (Active) SaveSystem.Of(Runtime).Save();
    }

    protected override void OnPause(bool pausing)
    {
        if (!Active || !pausing) return;
        _state!.currentScene = Runtime.Scenes.ActiveName;
        SaveData.Of(Runtime).globalLastSceneName = _state.currentScene;
        SaveSystem.Of(Runtime).Save();
    }

    protected override void OnQuit()
    {
        if (!Active) return;
        // The remembered name, which may be older than the active scene.
        SaveData.Of(Runtime).globalLastSceneName = _state!.currentScene!;
        SaveSystem.Of(Runtime).Save();
    }

    protected override void OnDestroyed()
    {
        if (_onLoaded != null) Runtime.Scenes.Loaded -= _onLoaded;
        if (_onUnloaded != null) Runtime.Scenes.Unloaded -= _onUnloaded;
        _onLoaded = _onUnloaded = null;
    }
}
