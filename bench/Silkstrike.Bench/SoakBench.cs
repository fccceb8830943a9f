using System.Diagnostics;
using System.Globalization;
using Silkstrike.Engine;
using Silkstrike.Game;

namespace Silkstrike.Bench;

/// <summary>The whole game played by the autoplayer, videos watched, from a fresh data folder for many levels in a
/// row: every scene load and unload of a long session, to show that memory stays flat and nothing throws.</summary>
static class SoakBench
{
    const int DefaultLevels = 200;
    // No level, with its lobby, outcome screens and videos, takes anywhere near this long; past it the run is stuck.
    const int StallFrames = 60 * 60 * 5;

    public static int Run(string[] args)
    {
        int target = DefaultLevels;
        if (args.Length > 1 && (!int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out target) || target < 1))
        {
            Console.Error.WriteLine($"soak: level count '{args[1]}' is not a positive whole number");
            return 2;
        }

        // SOAK_DATA_DIR keeps the run's log, save and analytics for a look afterwards; it must not exist yet.
        var keep = Environment.GetEnvironmentVariable("SOAK_DATA_DIR");
        if (!string.IsNullOrEmpty(keep))
        {
            if (Directory.Exists(keep) || File.Exists(keep))
            {
                Console.Error.WriteLine($"soak: '{keep}' already exists; the soak starts from a fresh data folder");
                return 2;
            }
            return Play(keep, target);
        }
        var dir = Path.Combine(Path.GetTempPath(), "silkstrike-soak-" + Guid.NewGuid().ToString("N"));
        try { return Play(dir, target); }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    static int Play(string dir, int target)
    {
        var data = new DataFolder(dir);
        // The log goes to its file only: a log that kept its lines in memory would itself grow with the run.
        using var log = new Log(data.File("log.txt"), echo: false);
        var counts = new Counts();
        log.LineWritten += counts.Read;
        using var rt = new Runtime(new RuntimeOptions { Seed = 7, Log = log, DataFolder = data, Offline = true, ReturnMemoryOnSceneSwap = true });
        GameSetup.Install(rt, new GameSettings { Autoplay = true, AutoplayVideos = true });
        rt.Scenes.Load("AppInit");
        rt.EndFrame();
        var host = new HeadlessHost(rt) { RecordTimings = false };

        // Memory is read like for like: each time the lobby is back after a level, with that level's scene gone, so
        // the figures compare the same scene whatever the level sizes in the cycle.
        double rssStart = 0, rssEnd = 0;
        long heapStart = 0, heapEnd = 0;
        int frames = 0, lastProgressFrame = 0, lastProgress = 0, readAfter = 0;
        string? stop = null;
        var clock = Stopwatch.StartNew();
        while (readAfter < target)
        {
            try { host.RunFrame(); }
            catch (Exception e)
            {
                counts.Exceptions++;
                Console.WriteLine($"soak: frame {frames} threw: {e.GetType().Name}: {e.Message}");
                stop = "a frame threw";
                break;
            }
            frames++;

            if (counts.Levels != lastProgress)
            {
                lastProgress = counts.Levels;
                lastProgressFrame = frames;
            }
            if (lastProgress > readAfter && rt.Scenes.ActiveName == LobbyScene.Name)
            {
                readAfter = lastProgress;
                if (readAfter == 1 || readAfter % 10 == 0 || readAfter >= target)
                {
                    var m = Memory.Read();
                    var (rss, heap) = (m.RssMb, m.HeapBytes);
                    if (readAfter == 1) (rssStart, heapStart) = (rss, heap);
                    if (readAfter >= target) (rssEnd, heapEnd) = (rss, heap);
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"soak: lobby after level {readAfter}: {m} frames={frames} objects={rt.Scenes.Active.Roots.Count} bodies={rt.Physics.BodyCount} physics_native_mb={rt.Physics.NativeBytes / 1048576.0:0.0} cached={PropsKit.Cached.live + Materials.Cached.live}/{PropsKit.Cached.held + Materials.Cached.held} thug_styles={ThugKits.PaintedStyles.live} seconds={clock.Elapsed.TotalSeconds:0}"));
                }
            }
            if (frames - lastProgressFrame > StallFrames)
            {
                stop = $"no level finished in {StallFrames} frames; stuck in scene '{rt.Scenes.ActiveName}' at level {SaveData.Of(rt).globalLevelNumber}";
                break;
            }
        }
        host.Shutdown();
        if (rssEnd == 0) { var m = Memory.Read(); (rssEnd, heapEnd) = (m.RssMb, m.HeapBytes); }

        if (stop != null) Console.WriteLine($"soak: stopped early: {stop}");
        foreach (var line in counts.FirstErrors) Console.WriteLine("soak: " + line);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"soak: won={counts.Won} failed={counts.Failed} skipped={counts.Skipped} frames={frames} errors={counts.Errors} heap_start_mb={heapStart / 1048576.0:0.0} heap_end_mb={heapEnd / 1048576.0:0.0} seconds={clock.Elapsed.TotalSeconds:0}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"soak: levels={counts.Levels} exceptions={counts.Exceptions} rss_start_mb={rssStart:0.0} rss_end_mb={rssEnd:0.0}"));
        return stop == null && counts.Exceptions == 0 ? 0 : 1;
    }

    /// <summary>One reading of the process's memory, split by where it lives.</summary>
    readonly record struct Memory(double RssMb, double AnonMb, double FileMb, long HeapBytes, long CommittedBytes, long JitMethods, long JitIlBytes)
    {
        /// <summary>Returns memory first, the same way the game does at each scene swap (a full, compacting
        /// collection, and the native heaps' free pages back to the system): without it a reading would count
        /// whatever garbage the last frames happened to leave, and free room kept for later, instead of what the
        /// session holds.</summary>
        public static Memory Read()
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            MemoryReturn.Now();
            long heap = GC.GetTotalMemory(forceFullCollection: false);
            long committed = GC.GetGCMemoryInfo().TotalCommittedBytes;
            var (rss, anon, file) = Resident();
            return new Memory(rss, anon, file, heap, committed, System.Runtime.JitInfo.GetCompiledMethodCount(), System.Runtime.JitInfo.GetCompiledILBytes());
        }

        // Resident memory from the kernel: anonymous pages (heaps, compiled code, native allocations) apart from pages
        // of mapped files (the runtime's and the game's libraries, read in as their code is first run).
        static (double rss, double anon, double file) Resident()
        {
            double rss = 0, anon = 0, file = 0;
            try
            {
                foreach (var line in File.ReadLines("/proc/self/status"))
                {
                    if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) rss = Kb(line);
                    else if (line.StartsWith("RssAnon:", StringComparison.Ordinal)) anon = Kb(line);
                    else if (line.StartsWith("RssFile:", StringComparison.Ordinal)) file = Kb(line);
                }
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
            if (rss == 0)
            {
                using var p = Process.GetCurrentProcess();
                rss = p.WorkingSet64 / 1048576.0;
            }
            return (rss, anon, file);
        }

        static double Kb(string line)
        {
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            return parts.Length >= 2 && long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var kb) ? kb / 1024.0 : 0;
        }

        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"rss_mb={RssMb:0.0} anon_mb={AnonMb:0.0} file_mb={FileMb:0.0} heap_mb={HeapBytes / 1048576.0:0.0} committed_mb={CommittedBytes / 1048576.0:0.0} jit_methods={JitMethods} jit_il_kb={JitIlBytes / 1024}");
    }

    /// <summary>Reads the game's own log lines as they are written: level outcomes, skipped list entries, errors.</summary>
    sealed class Counts
    {
        public int Won, Failed, Skipped, Exceptions, Errors;
        public readonly List<string> FirstErrors = new();
        public int Levels => Won;

        public void Read(string line)
        {
            if (line.StartsWith("[GA EVENT] - level ", StringComparison.Ordinal))
            {
                if (line.EndsWith(" completed", StringComparison.Ordinal)) Won++;
                else if (line.EndsWith(" failed", StringComparison.Ordinal)) Failed++;
            }
            // Listed levels that cannot be played are left out of the cycle once, at start.
            else if (line.StartsWith("level list ", StringComparison.Ordinal) && line.EndsWith("; skipped", StringComparison.Ordinal))
                Skipped++;
            else if (line.StartsWith("ERROR: ", StringComparison.Ordinal))
            {
                Errors++;
                // The engine reports what a component, sequence or scene builder threw with the exception's text.
                if (line.Contains("Exception", StringComparison.Ordinal) || line.Contains("failed to build", StringComparison.Ordinal)) Exceptions++;
                if (FirstErrors.Count < 5) FirstErrors.Add(line.Length > 400 ? line[..400] : line);
            }
        }
    }
}
