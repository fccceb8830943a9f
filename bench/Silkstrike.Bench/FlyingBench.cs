/*
 * Plays one flying level three times and reports only the last play. Each play warms up, measures
 * frames until the level's win cutscene says it is winning, then runs on unmeasured until the log
 * shows the level completed. The managed heap is read on both sides of the measured stretch to
 * show growth. The exit code is 0 for a win, 1 for none and 2 when the level is not registered.
 */
using System.Diagnostics;
using Silkstrike.Engine;
using Silkstrike.Game;

namespace Silkstrike.Bench;

/// <summary>A shipped flying level, played headless by the autoplayer from the first press to the catch; the frames of
/// the chase are measured, and the managed heap is compared before and after while the city moves on.</summary>
static class FlyingBench
{
    const string Level = "Flying_02";
    const int Warmup = 60, MaxFrames = 6000;

    public static int Run()
    {
        Play(out _, quiet: true);
        Play(out _, quiet: true);
        return Play(out _, quiet: false);
    }

    static int Play(out bool won, bool quiet)
    {
        var log = Log.Capturing();
        using var rt = new Runtime(new RuntimeOptions { Seed = 7, Log = log });
        GameSetup.Install(rt, new GameSettings { Autoplay = true });
        won = false;
        if (!rt.Scenes.Has(Level)) { Console.Error.WriteLine($"no level '{Level}'"); return 2; }
        rt.Scenes.Load(Level);
        rt.EndFrame();
        var host = new HeadlessHost(rt) { RecordTimings = false };
        host.Run(Warmup);
        var city = rt.FindFirst<CityMovement>(true);
        var win = rt.FindFirst<WinCutscene>(true);
        var times = new List<double>(MaxFrames);
        long allocated = 0;
        int frames = 0, movesAtStart = city?.Moves ?? 0;
        // The second collection takes what the finalizers released, so the starting figure holds
        // live objects rather than leftovers from loading. The times list already has its full
        // capacity by now and does not show up as growth.
        GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect();
        long heapBefore = GC.GetTotalMemory(true);
        while (frames < MaxFrames && !(win?.IsWinning ?? true))
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.RunFrame();
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            long da = GC.GetAllocatedBytesForCurrentThread() - a0;
            allocated += da;
            if (!quiet && da > 0 && Environment.GetEnvironmentVariable("FLYING_BENCH_FRAMES") == "1")
                Console.WriteLine($"  frame {frames}: {da} bytes; last log: {log.Lines[^1]}; city moves {city?.Moves}");
            frames++;
        }
        // Read before the finale runs, so that objects made by the ending do not count as growth
        // of the chase.
        long heapAfter = GC.GetTotalMemory(true);
        // The finale and the reward screens, unmeasured: the level must still be won.
        won = host.RunUntil(() => log.Contains("level 1 completed"), 900);
        if (quiet) return won ? 0 : 1;
        times.Sort();
        // city_moves is the difference from the count after warm-up, so moves made before
        // measuring are left out.
        Console.WriteLine($"level={Level} chase_frames={frames} won={won} city_moves={(city?.Moves ?? 0) - movesAtStart} heap_before={heapBefore} heap_after={heapAfter} heap_growth={heapAfter - heapBefore} p90_ms={times[(int)(times.Count * 0.9)]:0.000} max_ms={times[^1]:0.000}");
        Report.Line("flying", HeadlessHost.Median(times), allocated / (double)Math.Max(1, frames));
        return won ? 0 : 1;
    }
}
