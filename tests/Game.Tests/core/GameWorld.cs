using Silkstrike.Engine;

namespace Silkstrike.Game.Tests;

/// <summary>The whole game in a headless runtime over a fresh data folder, driven frame by frame.</summary>
sealed class GameWorld : IDisposable
{
    public GameWorld(bool autoplay = false, string? dataDir = null, Action<Runtime>? beforeInstall = null, bool autoplayVideos = false)
    {
        Dir = dataDir ?? Path.Combine(Path.GetTempPath(), "silkstrike-game-" + Guid.NewGuid().ToString("N"));
        Folder = new DataFolder(Dir);
        Log = Log.Capturing();
        // Tests never reach out: the connectivity probe and every other request fail as if offline.
        Runtime = new Runtime(new RuntimeOptions { Log = Log, DataFolder = Folder, Offline = true });
        Host = new HeadlessHost(Runtime) { RecordTimings = false };
        beforeInstall?.Invoke(Runtime);
        GameSetup.Install(Runtime, new GameSettings { Autoplay = autoplay || autoplayVideos, AutoplayVideos = autoplayVideos });
    }

    public string Dir { get; }
    public DataFolder Folder { get; }
    public Log Log { get; }
    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }
    public SaveData Data => SaveData.Of(Runtime);
    public string SavePath => Folder.File(SaveSystem.FileName);
    public string ActiveScene => Runtime.Scenes.ActiveName;

    /// <summary>Loads a scene at once, as the executable does at start.</summary>
    public void Start(string scene)
    {
        Runtime.Scenes.Load(scene);
        Runtime.EndFrame();
    }

    public void Frames(int n = 1) => Host.Run(n);
    public bool RunUntil(Func<bool> condition, int maxFrames = 600) => Host.RunUntil(condition, maxFrames);
    public T? Find<T>() where T : class => Runtime.FindFirst<T>();

    public void Dispose()
    {
        Runtime.Dispose();
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { }
    }
}
