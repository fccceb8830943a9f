using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>The level cycle: picks the next level scene, preloads it with its activation held until the player's
/// tap, returns to a scene after a short wait and a save, and counts won levels.</summary>
public sealed class LevelsLoader : Component
{
    /// <summary>Level scene names in play order; when left empty the game's level list is used.</summary>
    public string[] levels = Array.Empty<string>();
    /// <summary>The lobby's rotation component; the cycle itself does not use it.</summary>
    public SpiderRotation? spiderRotation;

    bool _loadNextFinish;
    SceneLoad? _load;

    /// <summary>The background load started by <see cref="LoadNext"/>, if any.</summary>
    public SceneLoad? PendingLoad => _load;
    public bool IsLoadNextFinished => _loadNextFinish;

    protected override void OnCreate()
    {
        if (levels == null || levels.Length == 0) levels = LevelList.Of(Runtime).Names;
    }

    /// <summary>Picks the next level scene and preloads it, held back until <see cref="LoadNextFinish"/>.</summary>
    public void LoadNext()
    {
        var data = SaveData.Of(Runtime);
        var list = UsableLevels();
        int c = data.globalGameFinishedCounter;
        int index = NextIndex(data.globalLevelNumber, ref c, list.Length, out var mend);
        if (mend != null) Runtime.Log.Warn($"level cycle: {mend}");
        data.globalGameFinishedCounter = c;
        StartSequence(LoadingFromLobby(list[index]), nameof(LoadingFromLobby));
    }

    /// <summary>Lets the preloaded level replace this scene after the delay (game seconds).</summary>
    public void LoadNextFinish(float delay) => StartSequence(FinishAfter(delay), nameof(LoadNextFinish));

    public void LoadNextFinishComplete() => _loadNextFinish = true;

    /// <summary>Waits 2 s, saves, then loads the named scene.</summary>
    public void LoadScene(string name) => StartSequence(LoadingScene(name), nameof(LoadingScene));

    /// <summary>Counts a won level; the only place the level number grows.</summary>
    public void LevelComplete() => SaveData.Of(Runtime).globalLevelNumber++;

    /// <summary>Loads the active scene again at once.</summary>
    public void RestartScene() => Runtime.Scenes.Load(Runtime.Scenes.ActiveName);

    /// <summary>Index into a list of <paramref name="count"/> levels for level number <paramref name="n"/>, stepping
    /// the pass counter <paramref name="c"/> on at the end of a pass. A counter that does not fit the level number
    /// (bad save content) is set to the one that does, and the reason returned in <paramref name="mend"/>.</summary>
    public static int NextIndex(int n, ref int c, int count, out string? mend)
    {
        mend = null;
        if (count < 1) throw new ArgumentOutOfRangeException(nameof(count), count, "the level list is empty");
        if (n < 1)
        {
            mend = $"level number {n} is below 1; playing the first level";
            if (c < 0) c = 0;
            return 0;
        }
        long within = n - (long)c * count;
        // One step keeps up with levels won one at a time.
        if (within > count) { c++; within -= count; }
        if (within > count || within < 1)
        {
            int fit = (n - 1) / count;
            mend = $"pass counter {c} does not fit level {n} in a list of {count}; set to {fit}";
            c = fit;
        }
        return (int)(n - (long)c * count - 1);
    }

    string[] UsableLevels()
    {
        if (levels != null && levels.Length > 0) return levels;
        Runtime.Log.Warn($"{this}: no levels authored; using the game's level list");
        levels = LevelList.Of(Runtime).Names;
        return levels;
    }

    IEnumerator<Wait> LoadingFromLobby(string name)
    {
        SaveData.Of(Runtime).globalLastSceneName = name;
        SceneLoad load;
        try { load = Runtime.Scenes.LoadInBackground(name); }
        catch (ArgumentException e)
        {
            Runtime.Log.Error($"level cycle: cannot load '{name}': {e.Message}");
            yield break;
        }
        load.AllowActivation = false;
        _load = load;
        while (true)
        {
            if (load.IsDone) yield break;
            if (load.Progress >= 0.9f && _loadNextFinish)
            {
                load.AllowActivation = true;
                Runtime.Log.Info("Load Finished");
                yield break;
            }
            yield return Wait.Frame;
        }
    }

    IEnumerator<Wait> FinishAfter(float delay)
    {
        if (float.IsFinite(delay) && delay > 0) yield return Wait.Seconds(delay);
        LoadNextFinishComplete();
    }

    IEnumerator<Wait> LoadingScene(string name)
    {
        SaveData.Of(Runtime).globalLastSceneName = name;
        yield return Wait.Seconds(2f);
        SaveSystem.Of(Runtime).Save();
        try { Runtime.Scenes.LoadInBackground(name).AllowActivation = true; }
        catch (ArgumentException e) { Runtime.Log.Error($"level cycle: cannot load '{name}': {e.Message}"); }
    }
}
