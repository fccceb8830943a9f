using System.Diagnostics;
using System.Numerics;

namespace Silkstrike.Engine;

/// <summary>Runs a runtime with no window: fixed frame time, scripted input, frame timing.</summary>
public sealed class HeadlessHost
{
    readonly Queue<(int frame, Action<HeadlessHost> act)> _script = new();
    // Made at the first timed frame: most hosts (tests, benchmarks) time nothing.
    FrameTimeHistogram? _frameMs;
    Vector2 _pointer;
    bool _down;
    int _releaseAtFrame = -1;

    public HeadlessHost(Runtime runtime, float frameTime = 1f / 60f)
    {
        Runtime = runtime;
        FrameTime = frameTime;
        _pointer = new Vector2(runtime.Screen.Width / 2f, runtime.Screen.Height / 2f);
    }

    public Runtime Runtime { get; }
    public float FrameTime { get; set; }
    public int FramesRun { get; private set; }
    public bool RecordTimings { get; set; } = true;

    // Scripted input: applied to the next frame.

    /// <summary>Pointer down at a screen point (pixels, y from the bottom) this frame, up the next.</summary>
    public void Tap(Vector2 screenPoint) { _pointer = screenPoint; _down = true; _releaseAtFrame = FramesRun + 1; }
    public void Press(Vector2 screenPoint) { _pointer = screenPoint; _down = true; _releaseAtFrame = -1; }
    public void MovePointer(Vector2 screenPoint) => _pointer = screenPoint;
    public void Release() { _down = false; _releaseAtFrame = -1; }
    public void Key(Key key, bool down) => Runtime.Input.FeedKey(key, down);
    public void Joystick(Vector2 axes) => Runtime.Input.JoystickOverride = axes;
    public void ReleaseJoystick() => Runtime.Input.JoystickOverride = null;

    /// <summary>Queues an action to run before the given frame number (0-based count of frames run).</summary>
    public void At(int frame, Action<HeadlessHost> act) => _script.Enqueue((frame, act));

    public void RunFrame()
    {
        while (_script.Count > 0 && _script.Peek().frame <= FramesRun) _script.Dequeue().act(this);
        if (_releaseAtFrame >= 0 && FramesRun >= _releaseAtFrame) { _down = false; _releaseAtFrame = -1; }
        Runtime.Input.FeedPointer(_pointer, _down);
        long t0 = RecordTimings ? Stopwatch.GetTimestamp() : 0;
        Runtime.Frame(FrameTime);
        Runtime.EndFrame();
        if (RecordTimings) (_frameMs ??= new FrameTimeHistogram()).Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        FramesRun++;
    }

    public void Run(int frames)
    {
        for (int i = 0; i < frames && !Runtime.QuitRequested; i++) RunFrame();
    }

    /// <summary>Runs until the condition holds or the frame budget is spent; true if it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            if (Runtime.QuitRequested) return false;
            RunFrame();
        }
        return condition();
    }

    public void RunSeconds(float seconds) => Run((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    /// <summary>Normal quit path: quit notification, then teardown.</summary>
    public void Shutdown()
    {
        Runtime.RaiseQuit();
        Runtime.Dispose();
    }

    /// <summary>Median time of the timed frames, from a structure of fixed size however long the run.</summary>
    public double MedianFrameMs() => _frameMs?.Median() ?? 0;

    public static double Median(IReadOnlyList<double> values)
    {
        if (values.Count == 0) return 0;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        int m = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[m] : (sorted[m - 1] + sorted[m]) / 2;
    }
}
