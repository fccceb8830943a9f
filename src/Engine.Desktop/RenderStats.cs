using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Silkstrike.Engine.Desktop;

/// <summary>What the renderer did in one frame. Counted as it draws; reset at the start of each frame.</summary>
public struct RenderStats
{
    /// <summary>Mesh renderers listed in the loaded scenes.</summary>
    public int Renderers;
    /// <summary>Renderers left out of the main pass because they are outside the camera's view.</summary>
    public int Culled;
    /// <summary>Draw calls of the main pass (single meshes, instanced batches and line segments together).</summary>
    public int DrawCalls;
    /// <summary>Instanced batches among the draw calls, and how many renderers they drew.</summary>
    public int Batches, Batched;
    /// <summary>Renderers drawn into the shadow map, and the draw calls that took.</summary>
    public int ShadowCasters, ShadowDrawCalls;
    /// <summary>Renderers left out of the shadow map: outside the light's box, or too small to leave a mark.</summary>
    public int ShadowCulled;
    /// <summary>Renderers (in either pass) drawn from a simpler version of their mesh.</summary>
    public int Simplified;
    public int LineSegments, Particles;
    /// <summary>Triangles sent in the main pass and the shadow pass.</summary>
    public int Triangles, ShadowTriangles;
    /// <summary>Meshes and textures sent to the GPU this frame (new, or changed since).</summary>
    public int Uploads;
    /// <summary>Shadow-map texels cleared and drawn (the part of the map the camera can read).</summary>
    public int ShadowTexels;
    /// <summary>1 when the picture read the map drawn the frame before.</summary>
    public int LateShadows;
    /// <summary>Groups of unmoving renderers drawn as one merged mesh each.</summary>
    public int MergedGroups;
    /// <summary>Pixels of the picture left unshaded under opaque UI.</summary>
    public int CoveredPixels;
}

/// <summary>Running totals of <see cref="RenderStats"/> and of where the frame time went, printed every few seconds
/// when SILKSTRIKE_RENDER_STATS is set (2 also waits for the GPU after each phase, so its time is not hidden in the
/// next one; slower, but it shows where the drawing cost is).</summary>
sealed unsafe class RenderStatsLog
{
    public const int Phases = 5;
    static readonly string[] s_phaseNames = { "game", "shadows", "world", "ui", "present" };
    const int Every = 120;

    readonly Log _log;
    readonly double[] _phaseMs = new double[Phases];
    RenderStats _sum;
    int _frames;
    long _mark;
    double _cpuMark, _cpuMs;
    TimeSpan _processCpu = ProcessCpu();
    readonly delegate* unmanaged<void> _finish;

    RenderStatsLog(Log log, bool sync)
    {
        _log = log;
        if (sync) _finish = GlNative.Finish;
    }

    /// <summary>Null unless the environment asks for stats.</summary>
    public static RenderStatsLog? FromEnvironment(Log log)
    {
        var v = Environment.GetEnvironmentVariable("SILKSTRIKE_RENDER_STATS");
        if (string.IsNullOrEmpty(v) || v == "0") return null;
        var s = new RenderStatsLog(log, v == "2");
        log.Info(s._finish != null ? "render stats: on, waiting for the GPU after each phase" : "render stats: on");
        return s;
    }

    public void BeginFrame()
    {
        _mark = Stopwatch.GetTimestamp();
        _cpuMark = ThreadCpuMs();
    }

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec { public long Seconds, Nanoseconds; }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>CPU time this thread has used (Linux; 0 elsewhere): against the frame time it shows whether the frame
    /// waits for this thread or for the rasteriser's.</summary>
    static double ThreadCpuMs()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        try { return ClockGetTime(3 /* CLOCK_THREAD_CPUTIME_ID */, out var t) == 0 ? t.Seconds * 1000.0 + t.Nanoseconds / 1e6 : 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return 0; }
    }

    static TimeSpan ProcessCpu()
    {
        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime;
    }

    /// <summary>Ends the running phase and starts the next.</summary>
    public void EndPhase(int phase)
    {
        if (_finish != null && phase > 0) _finish();
        long now = Stopwatch.GetTimestamp();
        _phaseMs[phase] += Stopwatch.GetElapsedTime(_mark, now).TotalMilliseconds;
        _mark = now;
    }

    public void EndFrame(in RenderStats s)
    {
        _cpuMs += ThreadCpuMs() - _cpuMark;
        _sum.Renderers += s.Renderers; _sum.Culled += s.Culled; _sum.DrawCalls += s.DrawCalls;
        _sum.Batches += s.Batches; _sum.Batched += s.Batched; _sum.ShadowCasters += s.ShadowCasters;
        _sum.ShadowDrawCalls += s.ShadowDrawCalls; _sum.ShadowCulled += s.ShadowCulled; _sum.Simplified += s.Simplified; _sum.MergedGroups += s.MergedGroups;
        _sum.LineSegments += s.LineSegments; _sum.Particles += s.Particles;
        _sum.Triangles += s.Triangles; _sum.ShadowTriangles += s.ShadowTriangles; _sum.Uploads += s.Uploads; _sum.ShadowTexels += s.ShadowTexels; _sum.LateShadows += s.LateShadows; _sum.CoveredPixels += s.CoveredPixels;
        if (++_frames >= Every) Flush();
    }

    /// <summary>Prints the averages so far (the only place that builds a string) and starts again.</summary>
    public void Flush()
    {
        if (_frames == 0) return;
        double n = _frames;
        var ci = CultureInfo.InvariantCulture;
        var times = new System.Text.StringBuilder();
        for (int i = 0; i < Phases; i++) times.Append(ci, $" {s_phaseNames[i]}={_phaseMs[i] / n:0.00}ms");
        times.Append(ci, $" main_thread_cpu={_cpuMs / n:0.00}ms");
        // All threads: with a software rasteriser its own threads do most of the drawing work.
        var cpu = ProcessCpu();
        times.Append(ci, $" process_cpu={(cpu - _processCpu).TotalMilliseconds / n:0.00}ms");
        _processCpu = cpu;
        _log.Info(string.Create(ci,
            $"render stats ({_frames} frames, per frame): renderers={_sum.Renderers / n:0} culled={_sum.Culled / n:0} draws={_sum.DrawCalls / n:0} batches={_sum.Batches / n:0} batched={_sum.Batched / n:0} shadow_casters={_sum.ShadowCasters / n:0} shadow_draws={_sum.ShadowDrawCalls / n:0} shadow_culled={_sum.ShadowCulled / n:0} simplified={_sum.Simplified / n:0} segments={_sum.LineSegments / n:0} particles={_sum.Particles / n:0} tris={_sum.Triangles / n:0} shadow_tris={_sum.ShadowTriangles / n:0} uploads={_sum.Uploads / n:0.0} shadow_texels={_sum.ShadowTexels / n / 1000:0}k late_shadows={_sum.LateShadows / n:0.00} merged_groups={_sum.MergedGroups / n:0} covered={_sum.CoveredPixels / n / 1000:0}k{times}"));
        _sum = default;
        Array.Clear(_phaseMs);
        _cpuMs = 0;
        _frames = 0;
    }
}
