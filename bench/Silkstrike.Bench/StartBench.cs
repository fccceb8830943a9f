using System.Diagnostics;
using System.Globalization;
using Silkstrike.Engine;
using Silkstrike.Game;

namespace Silkstrike.Bench;

/// <summary>What a player meets first, from a cold process: the time from launch to the first frame, and the frames of
/// the first minute of play (the autoplayer from the lobby on, videos watched, fresh data folder), while the runtime is
/// still compiling the code it meets and compiling the hot parts again, optimised. Run it once per process: a warm
/// process would show neither.</summary>
static class StartBench
{
    const int Minute = 60 * 60;

    public static int Run()
    {
        var dir = Path.Combine(Path.GetTempPath(), "silkstrike-start-" + Guid.NewGuid().ToString("N"));
        try { return Play(dir); }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    static int Play(string dir)
    {
        var data = new DataFolder(dir);
        using var log = new Log(data.File("log.txt"), echo: false);
        using var rt = new Runtime(new RuntimeOptions { Seed = 7, Log = log, DataFolder = data, Offline = true, ReturnMemoryOnSceneSwap = true });
        GameSetup.Install(rt, new GameSettings { Autoplay = true, AutoplayVideos = true });
        rt.Scenes.Load("AppInit");
        rt.EndFrame();
        var host = new HeadlessHost(rt) { RecordTimings = false };
        host.RunFrame();
        double firstFrameMs = SinceLaunchMs();

        var times = new double[Minute];
        for (int i = 0; i < Minute; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.RunFrame();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        host.Shutdown();

        int over = 0;
        double total = 0;
        foreach (var t in times) { if (t > 1000.0 / 60) over++; total += t; }
        Array.Sort(times);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"start: launch_to_first_frame_ms={firstFrameMs:0} first_minute_ms={total:0} median_frame_ms={times[Minute / 2]:0.000} p99_frame_ms={times[(int)(Minute * 0.99)]:0.00} max_frame_ms={times[^1]:0.0} frames_over_16ms={over} jit_methods={System.Runtime.JitInfo.GetCompiledMethodCount()} jit_ms={System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:0}"));
        return 0;
    }

    // From the process's start, as the system has it: the runtime's own start-up counts too.
    static double SinceLaunchMs()
    {
        using var p = Process.GetCurrentProcess();
        return (DateTime.Now - p.StartTime).TotalMilliseconds;
    }
}
