/*
 * Plays one climbing level three times in the same process and prints figures for the last play
 * only. Each play builds its own runtime with a fixed seed and a capturing log, then steps a
 * headless host one frame at a time until the log shows the win or the frame limit is reached. The
 * last play's result is the exit code: 0 for a win, 1 for none, 2 when the level is not
 * registered.
 */
using System.Diagnostics;
using Silkstrike.Engine;
using Silkstrike.Game;

namespace Silkstrike.Bench;

/// <summary>The busiest shipped climbing level, played headless by the autoplayer from the first frame to the win.</summary>
static class ClimbingBench
{
    const string Level = "Climbing_03";
    const int Warmup = 60, MaxFrames = 12000;

    public static int Run()
    {
        // Two play-throughs first, so the measured one runs optimised code (see the level bench).
        Play(quiet: true);
        Play(quiet: true);
        return Play(quiet: false);
    }

    static int Play(bool quiet)
    {
        var log = Log.Capturing();
        using var rt = new Runtime(new RuntimeOptions { Seed = 7, Log = log });
        GameSetup.Install(rt, new GameSettings { Autoplay = true });
        if (!rt.Scenes.Has(Level)) { Console.Error.WriteLine($"no level '{Level}'"); return 2; }
        rt.Scenes.Load(Level);
        rt.EndFrame();
        var host = new HeadlessHost(rt) { RecordTimings = false };
        host.Run(Warmup);
        // Given its full capacity here because times.Add runs between the two allocation readings;
        // growing the list would be charged to the frame.
        var times = new List<double>(MaxFrames);
        var perFrame = new List<long>(MaxFrames);
        long allocated = 0;
        int frames = 0;
        bool won = false;
        while (frames < MaxFrames)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.RunFrame();
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            long da = GC.GetAllocatedBytesForCurrentThread() - a0;
            // Runs after da is taken and before the next frame's a0, so what this printing
            // allocates stays out of the figures.
            if (!quiet && da > 0 && Environment.GetEnvironmentVariable("LEVEL_BENCH_HISTOGRAM") == "1")
            {
                var ds = new List<EnemyClimbing>();
                rt.FindAll(ds);
                int sv = 0, bu = 0;
                foreach (var d in ds) { sv += d.SalvosFired; bu += d.BulletsFired; }
                Console.WriteLine($"  frame {frames}: {da} bytes; salvos={sv} bullets={bu} tweens={rt.Tweens.ActiveCount} sequences={rt.Sequences.RunningCount} last log: {log.Lines[^1]}");
            }
            allocated += da;
            perFrame.Add(da);
            frames++;
            // Checked once the frame has been recorded, so the winning frame counts too and the
            // sorted lists below hold at least one sample.
            if (log.Contains("level 1 completed")) { won = true; break; }
        }
        if (quiet) return won ? 0 : 1;
        times.Sort();
        int quietFrames = 0;
        foreach (var b in perFrame) if (b == 0) quietFrames++;
        perFrame.Sort();
        var drones = new List<EnemyClimbing>();
        rt.FindAll(drones);
        int salvos = 0, bullets = 0;
        foreach (var d in drones) { salvos += d.SalvosFired; bullets += d.BulletsFired; }
        // Percentiles are truncated indexes into the sorted list: 150 frames give 148.5, so entry
        // 148, the second largest.
        Console.WriteLine($"frames_without_allocation={quietFrames}/{frames} median_frame_alloc={perFrame[perFrame.Count / 2]} p99_frame_alloc={perFrame[(int)(perFrame.Count * 0.99)]} max_frame_alloc={perFrame[^1]}");
        Console.WriteLine($"level={Level} frames={frames} won={won} salvos={salvos} bullets={bullets} p90_ms={times[(int)(times.Count * 0.9)]:0.000} max_ms={times[^1]:0.000}");
        Report.Line("climbing", HeadlessHost.Median(times), allocated / (double)Math.Max(1, frames));
        return won ? 0 : 1;
    }
}
