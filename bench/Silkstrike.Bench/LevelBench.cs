using System.Diagnostics;
using Silkstrike.Engine;
using Silkstrike.Game;

namespace Silkstrike.Bench;

/// <summary>A boss level, then the busiest shipped web-fighting level, each played headless by the autoplayer from the
/// start tap to the win. The busiest level's line comes last, as it always has.</summary>
static class LevelBench
{
    const string Busiest = "WebFight_06", Boss = "WebFight_07";
    const int Warmup = 120, MaxFrames = 6000;

    public static int Run()
    {
        // Two play-throughs of each level warm the code up first. The runtime compiles hot code again, optimised, only
        // once no new code has been compiled for a moment; frames run back to back, so one play-through leaves part of
        // the physics at its first, slow tiers, and which part varies from run to run.
        for (int i = 0; i < 2; i++)
        {
            Play(Boss, "level_boss", out _, out _, out _, quiet: true);
            Play(Busiest, "level", out _, out _, out _, quiet: true);
        }
        int boss = Play(Boss, "level_boss", out _, out _, out _, quiet: false);
        int busiest = Play(Busiest, "level", out _, out _, out _, quiet: false);
        return busiest != 0 ? busiest : boss;
    }

    static int Play(string Level, string name, out List<double> times, out long allocated, out int frames, bool quiet)
    {
        var log = Log.Capturing();
        using var rt = new Runtime(new RuntimeOptions { Seed = 7, Log = log });
        GameSetup.Install(rt, new GameSettings { Autoplay = true });
        times = new List<double>(MaxFrames);
        allocated = 0;
        frames = 0;
        if (!rt.Scenes.Has(Level)) { Console.Error.WriteLine($"no level '{Level}'"); return 2; }
        rt.Scenes.Load(Level);
        rt.EndFrame();
        var host = new HeadlessHost(rt) { RecordTimings = false };
        host.Run(Warmup);
        bool won = false;
        var perFrame = new List<long>(MaxFrames);
        while (frames < MaxFrames)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.RunFrame();
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            long da = GC.GetAllocatedBytesForCurrentThread() - a0;
            if (!quiet && da > 16_000 && Environment.GetEnvironmentVariable("LEVEL_BENCH_HISTOGRAM") == "1")
                Console.WriteLine($"  frame {frames}: {da} bytes; objects={rt.Scenes.Active.Roots.Count} tweens={rt.Tweens.ActiveCount} last log: {log.Lines[^1]}");
            allocated += da;
            perFrame.Add(da);
            frames++;
            if (log.Contains("level 1 completed")) { won = true; break; }
            if (log.Contains("level 1 failed")) break;
        }
        if (quiet) return won ? 0 : 1;
        times.Sort();
        int quietFrames = 0;
        foreach (var b in perFrame) if (b == 0) quietFrames++;
        if (Environment.GetEnvironmentVariable("LEVEL_BENCH_HISTOGRAM") == "1")
        {
            var h = new SortedDictionary<long, int>();
            foreach (var b in perFrame) if (b > 0 && b < 4096) h[b] = h.GetValueOrDefault(b) + 1;
            foreach (var kv in h) if (kv.Value > 3) Console.WriteLine($"  {kv.Key} bytes x{kv.Value}");
        }
        perFrame.Sort();
        // Events (a tap's timed sequence, a spawned web, splat, bullet or explosion) allocate; steady frames do not.
        Console.WriteLine($"frames_without_allocation={quietFrames}/{frames} median_frame_alloc={perFrame[perFrame.Count / 2]} p99_frame_alloc={perFrame[(int)(perFrame.Count * 0.99)]} max_frame_alloc={perFrame[^1]}");
        double p90 = times[(int)(times.Count * 0.9)];
        Console.WriteLine($"level={Level} frames={frames} won={won} p90_ms={p90:0.000} max_ms={times[^1]:0.000} bodies={rt.Physics.BodyCount}");
        Report.Line(name, HeadlessHost.Median(times), allocated / (double)Math.Max(1, frames));
        return won ? 0 : 1;
    }
}
