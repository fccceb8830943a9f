/*
 * Checks LoopMixer sample by sample with tiny loops held in unmanaged memory. A test publishes
 * loops under track numbers, requests one, and pulls frames through Run; the mixer keeps its
 * position and fade between pulls, so the order and length of the Run calls are part of each
 * expected result. The low rate of ten samples a second makes fades one to five samples long,
 * short enough to work out by hand.
 */
using System.Runtime.InteropServices;
using Silkstrike.Engine.Desktop;

namespace Silkstrike.Engine.Tests.Audio;

public sealed class LoopMixerTests : IDisposable
{
    /// <summary>
    /// Holds the blocks until Dispose, because the mixer is given bare pointers and the memory must
    /// outlive the Mix calls that read it.
    /// </summary>
    readonly List<nint> _memory = new();

    /// <summary>
    /// The pointer carries no length, so the caller must pass the same sample count to Publish.
    /// </summary>
    nint Loop(params short[] samples)
    {
        var p = Marshal.AllocHGlobal(samples.Length * sizeof(short));
        Marshal.Copy(samples, 0, p, samples.Length);
        _memory.Add(p);
        return p;
    }

    static short[] Run(LoopMixer m, int frames)
    {
        var buf = new short[frames];
        m.Mix(buf);
        return buf;
    }

    [Fact]
    public void A_loop_fades_in_then_plays_round_and_round_without_a_gap()
    {
        // Ten samples a second and a fade of half a second: five samples to full.
        var m = new LoopMixer(10, 0.5f);
        m.Publish(1, Loop(100, 200, 300, 400), 4);
        m.Request(1);
        var out1 = Run(m, 6);
        // The gain climbs by a fifth per sample: 100×0.2, 200×0.4, 300×0.6, 400×0.8, then 100 and
        // 200 at full.
        Assert.Equal(new short[] { 20, 80, 180, 320, 100, 200 }, out1);
        // Split across calls as the device asks, the loop goes on where it stopped.
        Assert.Equal(new short[] { 300, 400, 100, 200, 300 }, Run(m, 5));
    }

    [Fact]
    public void Another_loop_fades_across_from_its_start_and_stopping_fades_to_silence()
    {
        var m = new LoopMixer(10, 0.2f);
        m.Publish(1, Loop(1000, 1000), 2);
        m.Publish(2, Loop(-500, -500, -500), 3);
        m.Request(1);
        Run(m, 4);
        m.Request(2);
        // Two samples to cross: 1000 falls by half each step while -500 rises.
        Assert.Equal(new short[] { 250, -500, -500 }, Run(m, 3));
        // Once the fade is over, Playing gives the new track's number. Requesting 0 below means
        // silence.
        Assert.Equal(2, m.Playing);
        m.Request(0);
        // The fade out takes the same two samples: -500×0.5 is -250, then 0.
        Assert.Equal(new short[] { -250, 0, 0 }, Run(m, 3));
    }

    [Fact]
    public void A_loop_not_yet_made_is_waited_for_with_the_old_one_playing_and_a_bad_track_is_silence()
    {
        var m = new LoopMixer(10, 0.1f);
        m.Publish(1, Loop(700), 1);
        m.Request(1);
        Run(m, 2);
        m.Request(3);
        // Track 3 has no samples yet, so the request stays pending. Publishing it is enough to
        // switch, without a second Request, and the fade of one sample makes the change immediate.
        Assert.Equal(new short[] { 700, 700 }, Run(m, 2));
        m.Publish(3, Loop(-100), 1);
        Assert.Equal(new short[] { -100, -100 }, Run(m, 2));
        m.Request(LoopMixer.MaxTracks + 4);
        Run(m, 2);
        Assert.Equal(new short[] { 0, 0 }, Run(m, 2));
        // Zero stands for silence in Request, so no loop may be published under it.
        Assert.Throws<ArgumentOutOfRangeException>(() => m.Publish(0, Loop(1), 1));
    }

    [Fact]
    public void Asking_again_for_the_loop_that_plays_goes_on_where_it_is()
    {
        var m = new LoopMixer(10, 0.1f);
        m.Publish(1, Loop(1, 2, 3, 4, 5), 5);
        m.Request(1);
        Run(m, 2);
        m.Request(1);
        // Two samples were used before the repeated request, so playback goes on at 3 and wraps to
        // 1, with no restart and no new fade.
        Assert.Equal(new short[] { 3, 4, 5, 1 }, Run(m, 4));
    }

    public void Dispose()
    {
        foreach (var p in _memory) Marshal.FreeHGlobal(p);
    }
}
