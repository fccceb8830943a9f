using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Silkstrike.Engine.Desktop;

/// <summary>How the desktop window is opened and run.</summary>
public sealed class DesktopOptions
{
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public string Title { get; set; } = "Silkstrike";
    public bool Shadows { get; set; } = true;
    public bool Msaa { get; set; }
    /// <summary>Stop after this many frames. Such a run uses a fixed 1/60 s step, no vsync and no pause on focus
    /// loss, so its pictures and timings are repeatable.</summary>
    public int? Frames { get; set; }
    /// <summary>A PNG of the last frame is written here when the run ends.</summary>
    public string? ScreenshotPath { get; set; }
}

/// <summary>The raylib window around a runtime: a resizable portrait window, input, pause and quit notifications,
/// 3D drawing, the canvas painter on top, screenshots (F12) and borderless fullscreen (F11).</summary>
public sealed class DesktopHost
{
    /// <summary>Logical size of the UI canvas, letterboxed into the window.</summary>
    public const float CanvasWidth = 1080, CanvasHeight = 1920;

    static readonly (Key key, KeyboardKey rl)[] s_keys = BuildKeyMap();

    readonly Runtime _rt;
    readonly DesktopOptions _opt;
    // Fixed bins, so a window left open for days holds the same memory as a short run.
    readonly FrameTimeHistogram _frameMs = new();
    readonly StringBuilder _typed = new();
    readonly DesktopInput _input = new();
    ScreenMapping _map = new(1, 1, 1, 1);
    /// <summary>Changes come from the window system's callbacks; otherwise raylib's state is compared frame to frame.</summary>
    bool _eventsHooked;
    bool _polledPointer;
    readonly bool[] _polledKeys = new bool[s_keys.Length];
    int _droppedReported;
    SceneRenderer? _renderer;
    readonly UiRect[] _coverRects = new UiRect[16];
    readonly PixelBox[] _coverBoxes = new PixelBox[16];
    RenderStatsLog? _stats;
    volatile bool _signalled;
    bool _paused;
    DesktopAudio? _audio;
    bool _fullscreen;

    public DesktopHost(Runtime runtime, DesktopOptions? options = null)
    {
        _rt = runtime;
        _opt = options ?? new DesktopOptions();
    }

    public Runtime Runtime => _rt;
    public int FramesRun { get; private set; }
    /// <summary>Median time of a frame's work: input, game, drawing and presenting.</summary>
    public double MedianFrameMs() => _frameMs.Median();
    /// <summary>Managed bytes this thread allocated per frame, averaged after the first 30 frames.</summary>
    public double AllocatedBytesPerFrame => _allocFrames > 0 ? _allocBytes / (double)_allocFrames : 0;
    long _allocBytes;
    int _allocFrames;

    /// <summary>Opens the window and runs until it is closed, the game quits or the frame budget is spent; then raises
    /// the quit notification and disposes the runtime. Returns a process exit code.</summary>
    public int Run()
    {
        bool limited = _opt.Frames.HasValue;
        SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (!limited) flags |= ConfigFlags.VSyncHint;
        if (_opt.Msaa) flags |= ConfigFlags.Msaa4xHint;
        SetConfigFlags(flags);
        InitWindow(Math.Max(64, _opt.Width), Math.Max(64, _opt.Height), _opt.Title);
        if (!IsWindowReady())
        {
            _rt.Log.Error("the window could not be opened; run with --headless");
            return 3;
        }
        SetWindowMinSize(135, 240);
        SetExitKey(KeyboardKey.Null);
        // Vsync paces an open-ended run; the cap only matters where vsync is ignored (virtual displays).
        int refresh = GetMonitorRefreshRate(GetCurrentMonitor());
        SetTargetFPS(limited ? 0 : refresh is > 0 and <= 240 ? refresh : 60);

        _audio = DesktopAudio.Open(_rt, AudioDeviceLikely());

        _eventsHooked = WindowEvents.Install(_input, s_keys, [KeyboardKey.F12], out var hookWhy);
        if (!_eventsHooked) _rt.Log.Info($"desktop: input read once a frame ({hookWhy}); clicks shorter than a frame may be missed");

        _renderer = new SceneRenderer(_rt.Log, _opt.Shadows);
        _renderer.Load();
        _stats = RenderStatsLog.FromEnvironment(_rt.Log);
        UiPainter.Load(_rt.Log);
        SyncScreen();
        _rt.Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"desktop: window {GetScreenWidth()}x{GetScreenHeight()}, shadows {(_opt.Shadows ? "on" : "off")}, {Rlgl.GetVersion()}"));

        // Ctrl+C or a polite kill closes the window the normal way, so quit handlers (saving) still run.
        using var sigInt = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, OnSignal);
        using var sigTerm = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, OnSignal);
        int code = 0;
        try
        {
            while (true)
            {
                if (WindowShouldClose() || _rt.QuitRequested || _signalled) break;
                if (limited && FramesRun >= _opt.Frames!.Value) break;
                long t0 = Stopwatch.GetTimestamp();
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                _stats?.BeginFrame();
                SyncScreen();
                if (!limited) UpdatePause();
                FeedInput();
                HandleHostKeys();
                FollowDisplay();

                float dt = limited ? 1f / 60f : GetFrameTime();
                if (!_paused) _rt.Frame(dt);
                _stats?.EndPhase(0);
                BeginDrawing();
                DrawFrame();
                EndDrawing();
                if (_stats != null) { _stats.EndPhase(4); _stats.EndFrame(_renderer.Stats); }
                if (!_paused) _rt.EndFrame();
                _audio?.Update();
                if (FramesRun >= 30) { _allocBytes += GC.GetAllocatedBytesForCurrentThread() - a0; _allocFrames++; }
                _frameMs.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                FramesRun++;
            }
            if (_opt.ScreenshotPath != null && !Capture(_opt.ScreenshotPath)) code = 4;
        }
        catch (Exception e)
        {
            _rt.Log.Error($"desktop host stopped: {e}");
            code = 1;
        }
        finally
        {
            WindowEvents.Detach();
            _stats?.Flush();
            _rt.Log.Info($"desktop: closing after {FramesRun} frames");
            try { _rt.RaiseQuit(); } catch (Exception e) { _rt.Log.Error($"quit notification failed: {e.Message}"); }
            _rt.Dispose();
            UiPainter.Unload();
            _renderer?.Dispose();
            _renderer = null;
            _audio?.Dispose();
            _audio = null;
            CloseWindow();
        }
        return code;
    }

    void OnSignal(System.Runtime.InteropServices.PosixSignalContext ctx)
    {
        ctx.Cancel = true;
        _signalled = true;
    }

    void DrawFrame()
    {
        _renderer!.RenderShadows(_rt);
        _stats?.EndPhase(1);
        DrawPicture(GetRenderWidth(), GetRenderHeight(), _stats);
    }

    /// <summary>The 3D view and the UI into the current target, placed as the window's shape asks.</summary>
    void DrawPicture(int width, int height, RenderStatsLog? stats)
    {
        ScreenMapping.Viewport(width, height, out int vx, out int vy, out int vw, out int vh);
        bool boxed = vw != width || vh != height;
        if (boxed) ClearBackground(RColor.Black);
        CanvasPlacement(vw, vh, out float scale, out var offset);
        offset += new Vector2(vx, vy);
        // What opaque UI will paint over is left unshaded in the 3D pass.
        int covered = OpaqueCover.Collect(_rt.UI, _coverRects);
        int boxes = 0;
        var view = new PixelBox(vx, vy, vw, vh);
        for (int i = 0; i < covered; i++)
            if (PixelBox.Inside(_coverRects[i], CanvasHeight, scale, offset, view, out var box)) _coverBoxes[boxes++] = box;
        _renderer!.DrawWorld(_rt, boxed ? new ViewRect(vx, vy, vw, vh, width, height) : null, _coverBoxes.AsSpan(0, boxes), height);
        stats?.EndPhase(2);
        UiPainter.Draw(_rt, scale, offset);
        stats?.EndPhase(3);
    }

    /// <summary>Scale and letterbox offset (pixels, from the top-left) of the 1080×1920 canvas in a window.</summary>
    public static void CanvasPlacement(int width, int height, out float scale, out Vector2 offset)
    {
        scale = MathF.Min(width / CanvasWidth, height / CanvasHeight);
        offset = new Vector2((width - CanvasWidth * scale) * 0.5f, (height - CanvasHeight * scale) * 0.5f);
    }

    void SyncScreen()
    {
        // The game's screen is the picture: the window less any bars.
        _map = new ScreenMapping(GetScreenWidth(), GetScreenHeight(), GetRenderWidth(), GetRenderHeight());
        int w = _map.ViewWidth, h = _map.ViewHeight;
        if (GetRenderWidth() > 0 && GetRenderHeight() > 0 && (w != _rt.Screen.Width || h != _rt.Screen.Height)) _rt.Screen.Resize(w, h);
    }

    void UpdatePause()
    {
        bool paused = IsWindowMinimized() || !IsWindowFocused();
        if (paused == _paused) return;
        _paused = paused;
        _rt.Log.Info(paused ? "desktop: paused (window hidden or unfocused)" : "desktop: resumed");
        _rt.RaisePause(paused);
    }

    /// <summary>Borderless fullscreen when the game asks for it (F11 asks too). Toggled once per change of mind, so a
    /// system that refuses the switch is not asked again every frame.</summary>
    void FollowDisplay()
    {
        if (_rt.Display.Fullscreen == _fullscreen) return;
        _fullscreen = _rt.Display.Fullscreen;
        ToggleBorderlessWindowed();
    }

    void HandleHostKeys()
    {
        if (_input.PressedThisFrame(Key.F11)) _rt.Display.Fullscreen = !_rt.Display.Fullscreen;
        if (_input.PressedThisFrame(Key.F12))
        {
            var name = string.Create(CultureInfo.InvariantCulture, $"screenshots/shot-{_rt.Clock.Now:yyyyMMdd-HHmmss-fff}.png");
            var path = _rt.Data != null ? _rt.Data.File(name) : Path.GetFullPath(name);
            Capture(path);
        }
    }

    void FeedInput()
    {
        // The mouse is the one finger; raylib measures from the top-left in window units, the game from the
        // bottom-left of its picture in render pixels.
        var m = GetMousePosition();
        if (!_eventsHooked)
        {
            bool down = IsMouseButtonDown(MouseButton.Left);
            if (down != _polledPointer) { _input.PointerButton(down, m); _polledPointer = down; }
            for (int i = 0; i < s_keys.Length; i++)
            {
                bool k = IsKeyDown(s_keys[i].rl);
                if (k != _polledKeys[i]) { _input.KeyChange(s_keys[i].key, k); _polledKeys[i] = k; }
            }
        }
        _input.Feed(_rt.Input, m, _map);
        if (_input.Dropped != _droppedReported)
        {
            _rt.Log.Warn($"desktop: {_input.Dropped - _droppedReported} input changes dropped (queue full)");
            _droppedReported = _input.Dropped;
        }

        int ch = GetCharPressed();
        if (ch <= 0) return;
        _typed.Clear();
        Span<char> buf = stackalloc char[2];
        while (ch > 0)
        {
            if (Rune.TryCreate(ch, out var rune)) _typed.Append(buf[..rune.EncodeToUtf16(buf)]);
            ch = GetCharPressed();
        }
        if (_typed.Length > 0) _rt.Input.FeedText(_typed.ToString());
    }

    /// <summary>Draws the current frame again into an offscreen target of the window's size and writes it as a PNG.</summary>
    bool Capture(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            int w = GetRenderWidth(), h = GetRenderHeight();
            var target = LoadRenderTexture(w, h);
            if (target.Id == 0) { _rt.Log.Error($"screenshot: no offscreen target for {w}x{h}"); return false; }
            _renderer!.RenderShadows(_rt);
            BeginTextureMode(target);
            DrawPicture(w, h, null);
            EndTextureMode();
            var img = LoadImageFromTexture(target.Texture);
            ImageFlipVertical(ref img);
            // Translucent UI lowers the target's alpha; the window shows the colours opaque, so the picture drops alpha too.
            ImageFormat(ref img, PixelFormat.UncompressedR8G8B8);
            bool ok = ExportImage(img, full);
            UnloadImage(img);
            UnloadRenderTexture(target);
            if (ok) _rt.Log.Info($"screenshot: {full}");
            else _rt.Log.Error($"screenshot: could not write {full}");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _rt.Log.Error($"screenshot: {e.Message}");
            return false;
        }
    }

    /// <summary>On Linux without a sound card or a sound server the audio library fills the terminal with errors before
    /// failing, so it is not even tried.</summary>
    static bool AudioDeviceLikely()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (Directory.Exists("/dev/snd")) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtimeDir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtimeDir) && (File.Exists(Path.Combine(runtimeDir, "pulse", "native")) || File.Exists(Path.Combine(runtimeDir, "pipewire-0")));
    }

    /// <summary>The one line printed where no window can be opened.</summary>
    public static string NoWindowMessage(string reason) => $"Cannot open a window ({reason}); run with --headless to play without one.";

    /// <summary>Whether a window can be opened here. raylib crashes the whole process when it cannot reach a display,
    /// so the check runs this same program with --gl-probe in a child process.</summary>
    public static bool CanOpenWindow(out string reason)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            reason = "no display: DISPLAY is not set";
            return false;
        }
        var exe = Environment.ProcessPath;
        if (string.IsNullOrEmpty(exe)) { reason = "cannot find this program to run the display check"; return false; }
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(exe).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        {
            var entry = System.Reflection.Assembly.GetEntryAssembly()?.Location;
            if (string.IsNullOrEmpty(entry)) { reason = "cannot find this program to run the display check"; return false; }
            psi.ArgumentList.Add(entry);
        }
        psi.ArgumentList.Add("--gl-probe");
        try
        {
            using var p = Process.Start(psi);
            if (p == null) { reason = "the display check could not start"; return false; }
            var outTask = p.StandardOutput.ReadToEndAsync();
            var errTask = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(15000))
            {
                try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                reason = "the display check did not answer";
                return false;
            }
            Task.WaitAll(outTask, errTask);
            if (p.ExitCode == 0) { reason = ""; return true; }
            reason = p.ExitCode == 2 ? "the display has no OpenGL 3.3" : $"the display could not be opened (check exited with {p.ExitCode})";
            return false;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            reason = $"the display check failed: {e.Message}";
            return false;
        }
    }

    /// <summary>The child side of <see cref="CanOpenWindow"/>: opens a hidden window; 0 when OpenGL 3.3 is there.</summary>
    public static int RunGlProbe()
    {
        SetTraceLogLevel(TraceLogLevel.None);
        SetConfigFlags(ConfigFlags.HiddenWindow);
        InitWindow(64, 64, "probe");
        bool ready = IsWindowReady();
        bool gl33 = ready && Rlgl.GetVersion() >= GlVersion.OpenGl33 && Rlgl.GetVersion() != GlVersion.OpenGlEs20;
        if (ready) CloseWindow();
        return !ready ? 1 : gl33 ? 0 : 2;
    }

    static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var list = new List<(Key, KeyboardKey)>
        {
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab), (Key.Left, KeyboardKey.Left),
            (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.LeftControl, KeyboardKey.LeftControl),
        };
        for (int i = 0; i < 26; i++) list.Add(((Key)((int)Key.A + i), KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add(((Key)((int)Key.Digit0 + i), KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add(((Key)((int)Key.F1 + i), KeyboardKey.F1 + i));
        return list.ToArray();
    }
}
