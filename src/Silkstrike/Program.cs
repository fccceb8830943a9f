/*
 * Starts the game from the command line and reports early stops as exit codes: 2 for bad options
 * or an unknown scene, 3 when no window can open, and DataFolderUnusable for the data folder. The
 * top-level statements parse the arguments and hand them to Launcher.Run, which checks the window
 * and the data folder and opens the log before Play builds the runtime. Play loads the start
 * scene, then lets a headless or a desktop host drive the frames.
 */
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
        /// <summary>Exit code when the data folder cannot be created or written.</summary>
        public const int DataFolderUnusable = 5;

        public static int Run(CommandLine cl)
        {
            // The probe child leaves here, before the window check and before the data folder or
            // the log is touched.
            if (cl.GlProbe) return DesktopHost.RunGlProbe();
            if (!cl.Headless && !DesktopHost.CanOpenWindow(out var why))
            {
                Console.Error.WriteLine(DesktopHost.NoWindowMessage(why));
                return 3;
            }
            var dataPath = cl.DataDir ?? DataFolder.DefaultPath();
            if (!DataFolder.TryOpen(dataPath, out var data, out var problem))
            {
                Console.Error.WriteLine($"data folder '{dataPath}' {problem}; the game cannot keep progress there (choose another with --data-dir)");
                return DataFolderUnusable;
            }
            // Disposed when Run returns, after the finally below has taken the crash handler off,
            // so the handler is gone before the log closes.
            using var log = new Log(data!.File("log.txt"), echo: true);
            // A crash on any thread leaves its story in log.txt, not only on standard error.
            UnhandledExceptionEventHandler onCrash = (_, e) => log.Error($"unhandled exception: {e.ExceptionObject}");
            AppDomain.CurrentDomain.UnhandledException += onCrash;
            try { return Play(cl, data, log); }
            finally { AppDomain.CurrentDomain.UnhandledException -= onCrash; }
        }

        static int Play(CommandLine cl, DataFolder data, Log log)
        {
            var options = new RuntimeOptions { Seed = cl.Seed, Log = log, DataFolder = data, ReturnMemoryOnSceneSwap = true };
            // --offline adds to the environment's switch; it never turns it off.
            if (cl.Offline) options.Offline = true;
            if (!cl.Headless) { options.ScreenWidth = cl.WindowWidth; options.ScreenHeight = cl.WindowHeight; }
            var runtime = new Runtime(options);
            Game.GameSetup.Install(runtime, new Game.GameSettings { Autoplay = cl.Autoplay, AutoplayVideos = cl.AutoplayVideos });
            var start = cl.Scene ?? "AppInit";
            // Checked before loading, so that a mistyped name lists the valid ones. No host exists
            // yet, so the runtime is disposed here directly.
            if (!runtime.Scenes.Has(start))
            {
                Console.Error.WriteLine($"no scene named '{start}'; scenes: {string.Join(", ", runtime.Scenes.Names)}");
                runtime.Dispose();
                return 2;
            }
            runtime.Scenes.Load(start);
            runtime.EndFrame();

            int code = 0, framesRun;
            double median;
            if (cl.Headless)
            {
                var host = new HeadlessHost(runtime);
                // With --frames N the run has a fixed length; without it the loop goes on until a
                // quit is requested.
                if (cl.Frames is int n) host.Run(n);
                else while (!runtime.QuitRequested) host.RunFrame();
                host.Shutdown();
                (framesRun, median) = (host.FramesRun, host.MedianFrameMs());
            }
            else
            {
                var host = new DesktopHost(runtime, new DesktopOptions
                {
                    Width = cl.WindowWidth, Height = cl.WindowHeight, Shadows = !cl.NoShadows, Frames = cl.Frames, ScreenshotPath = cl.Screenshot,
                });
                code = host.Run();
                (framesRun, median) = (host.FramesRun, host.MedianFrameMs());
            }
            // The invariant culture keeps the decimal point a dot, as in 16.667, whatever the
            // system's language.
            if (cl.Frames is int)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frames={framesRun} median_frame_ms={median:0.000}"));
            return code;
        }
    }
}
