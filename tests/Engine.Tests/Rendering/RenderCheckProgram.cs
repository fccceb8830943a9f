using System.Globalization;
using Silkstrike.Engine;
using Silkstrike.Engine.Desktop;

namespace Silkstrike.Engine.Tests.Rendering;

/// <summary>Entry point of this assembly when run as a program (the test runner does not use it):
/// <c>render-check [--out FILE] [--frames N] [--window WxH] [--no-shadows] [--panel]</c> draws <see cref="RenderTestScene"/>
/// in a real window, with <c>--panel</c> under an opaque UI panel (<see cref="Panel"/>); <c>--gl-probe</c> answers the
/// window check.</summary>
public static class RenderCheckProgram
{
    /// <summary>Where the opaque panel sits on the canvas, off-centre so a picture upside down would show it.</summary>
    public static readonly UiRect Panel = new(140, 260, 800, 500);
    public static readonly Color PanelColor = Color.Hex(0xC03090);

    public static int Main(string[] args)
    {
        if (args.Length == 1 && args[0] == "--gl-probe") return DesktopHost.RunGlProbe();
        if (args.Length == 0 || args[0] != "render-check")
        {
            Console.Error.WriteLine("usage: Engine.Tests render-check [--out FILE] [--frames N] [--window WxH] [--no-shadows] [--panel]");
            return 2;
        }
        string? output = null;
        int frames = 60, width = 540, height = 960;
        bool shadows = true, panel = false;
        for (int i = 1; i < args.Length; i++)
        {
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                case "--out": output = Next(); break;
                case "--frames": if (!int.TryParse(Next(), out frames) || frames < 1) { Console.Error.WriteLine("--frames needs a positive number"); return 2; } break;
                case "--window":
                    var wh = Next()?.Split('x');
                    if (wh is not { Length: 2 } || !int.TryParse(wh[0], out width) || !int.TryParse(wh[1], out height)) { Console.Error.WriteLine("--window needs WxH"); return 2; }
                    break;
                case "--no-shadows": shadows = false; break;
                case "--panel": panel = true; break;
                default: Console.Error.WriteLine($"unknown option '{args[i]}'"); return 2;
            }
        }
        if (!DesktopHost.CanOpenWindow(out var why))
        {
            Console.Error.WriteLine(DesktopHost.NoWindowMessage(why));
            return 3;
        }
        using var log = new Log(null, echo: true);
        var runtime = new Runtime(new RuntimeOptions { Log = log, ScreenWidth = width, ScreenHeight = height });
        runtime.Scenes.Register(RenderTestScene.Name, RenderTestScene.Build);
        runtime.Scenes.Load(RenderTestScene.Name);
        runtime.EndFrame();
        if (panel)
        {
            var canvas = UiBuilder.CreateCanvas(runtime, "Panel canvas");
            UiBuilder.CreateImage(canvas.Transform, "Panel", Panel.Center - Canvas.FullRect.Center, Panel.Size, PanelColor);
        }
        var host = new DesktopHost(runtime, new DesktopOptions { Width = width, Height = height, Shadows = shadows, Frames = frames, ScreenshotPath = output });
        int code = host.Run();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frames={host.FramesRun} median_frame_ms={host.MedianFrameMs():0.000} alloc_bytes_per_frame={host.AllocatedBytesPerFrame:0}"));
        return code;
    }
}
