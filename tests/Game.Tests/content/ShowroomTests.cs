/*
 * Builds the showroom as a scene of its own in a GameWorld and runs it, checking that the build
 * succeeds, the log stays quiet and the frames allocate next to nothing.
 */
using Silkstrike.Engine;

namespace Silkstrike.Game.Tests;

public sealed class ShowroomTests : IDisposable
{
    readonly GameWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Builds_without_errors_and_runs_without_allocating()
    {
        Exception? failure = null;
        _w.Runtime.Scenes.Register("ShowroomProbe", s =>
        {
            // Keeps the exception for the assertion below and rethrows it, so the failed build is
            // not hidden from the runtime.
            try { Showroom.Build(s); }
            catch (Exception e) { failure = e; throw; }
        });
        _w.Start("ShowroomProbe");
        Assert.Null(failure);
        _w.Frames(120);
        Assert.DoesNotContain(_w.Log.Lines, l => l.StartsWith("ERROR") || l.StartsWith("WARNING"));
        // Everything moving in the showroom (director, spinners, effects, trails) runs without garbage.
        long bytes = Allocations.Measure(() => _w.Frames(120), warmup: () => _w.Frames(120));
        Assert.True(bytes < 4096, $"{bytes} bytes in 120 frames");
    }
}
