using System.Globalization;
using Silkstrike;
using Silkstrike.Engine;
using Silkstrike.Engine.Desktop;

if (!CommandLine.TryParse(args, out var cl, out var error))
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}
return Launcher.Run(cl);

namespace Silkstrike
{
    /// <summary>Builds the runtime for the chosen host and runs it.</summary>
    public static class Launcher
    {
        public static int Run(CommandLine cl)
        {
            if (cl.GlProbe) return DesktopHost.RunGlProbe();
            if (!cl.Headless) return RunDesktop(cl);
            var data = new DataFolder(cl.DataDir ?? DataFolder.DefaultPath());
            using var log = new Log(data.File("log.txt"), echo: true);
            var runtime = new Runtime(new RuntimeOptions { Seed = cl.Seed, Log = log, DataFolder = data });
            var host = new HeadlessHost(runtime);
            Game.GameSetup.Install(runtime, new Game.GameSettings { Autoplay = cl.Autoplay, AutoplayVideos = cl.AutoplayVideos });
            var start = cl.Scene ?? "AppInit";
            if (!runtime.Scenes.Has(start))
            {
                Console.Error.WriteLine($"no scene named '{start}'; scenes: {string.Join(", ", runtime.Scenes.Names)}");
                return 2;
            }
            runtime.Scenes.Load(start);
            runtime.EndFrame();
            if (cl.Frames is int n) host.Run(n);
            else while (!runtime.QuitRequested) host.RunFrame();
            host.Shutdown();
            if (cl.Frames is int frames)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frames={host.FramesRun} median_frame_ms={host.MedianFrameMs():0.000}"));
            return 0;
        }

        static int RunDesktop(CommandLine cl)
        {
            if (!DesktopHost.CanOpenWindow(out var why))
            {
                Console.Error.WriteLine(DesktopHost.NoWindowMessage(why));
                return 3;
            }
            var data = new DataFolder(cl.DataDir ?? DataFolder.DefaultPath());
            using var log = new Log(data.File("log.txt"), echo: true);
            var runtime = new Runtime(new RuntimeOptions
            {
                Seed = cl.Seed, Log = log, DataFolder = data, ScreenWidth = cl.WindowWidth, ScreenHeight = cl.WindowHeight,
            });
            Game.GameSetup.Install(runtime, new Game.GameSettings { Autoplay = cl.Autoplay, AutoplayVideos = cl.AutoplayVideos });
            var start = cl.Scene ?? "AppInit";
            if (!runtime.Scenes.Has(start))
            {
                Console.Error.WriteLine($"no scene named '{start}'; scenes: {string.Join(", ", runtime.Scenes.Names)}");
                return 2;
            }
            runtime.Scenes.Load(start);
            runtime.EndFrame();
            var host = new DesktopHost(runtime, new DesktopOptions
            {
                Width = cl.WindowWidth, Height = cl.WindowHeight, Shadows = !cl.NoShadows, Frames = cl.Frames, ScreenshotPath = cl.Screenshot,
            });
            int code = host.Run();
            if (cl.Frames is int)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frames={host.FramesRun} median_frame_ms={host.MedianFrameMs():0.000}"));
            return code;
        }
    }
}
