/*
 * Picks one benchmark by the first argument, engine when there is none, and hands its result back
 * as the exit code; an unknown name gives 2.
 */
using System.Globalization;
using Silkstrike.Bench;

var mode = args.Length > 0 ? args[0] : "engine";
switch (mode)
{
    case "engine":
        EngineBench.Run();
        return 0;
    case "level":
        return LevelBench.Run();
    case "climbing":
        return ClimbingBench.Run();
    case "flying":
        return FlyingBench.Run();
    case "soak":
        return SoakBench.Run(args);
    case "start":
        return StartBench.Run();
    default:
        Console.Error.WriteLine($"unknown benchmark '{mode}'; known: engine, level, climbing, flying, soak, start");
        return 2;
}

namespace Silkstrike.Bench
{
    static class Report
    {
        /// <summary>
        /// The invariant culture keeps the decimal point a point on any machine, so the lines read
        /// alike everywhere.
        /// </summary>
        public static void Line(string name, double medianMs, double allocPerFrame) =>
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: median_frame_ms={medianMs:0.0000} alloc_bytes_per_frame={allocPerFrame:0.0}"));
    }
}
