using System.Numerics;

namespace Silkstrike.Engine;

/// <summary>Pointer input played by code (an autoplayer, a demo) through the same input state a player's pointer
/// feeds. It works under any host: what it plays is applied at the start of each frame, on top of what the host fed
/// from the device (which it overrides while it plays), so the game cannot tell it from a player.</summary>
public sealed class ScriptedInput
{
    readonly Runtime _rt;
    readonly Action _apply;
    readonly Queue<(Vector2 point, bool down)> _steps = new();
    Vector2 _point;
    bool _held, _posted;

    ScriptedInput(Runtime rt)
    {
        _rt = rt;
        _apply = Apply;
    }

    /// <summary>The runtime's scripted input, created on first use.</summary>
    public static ScriptedInput Of(Runtime runtime)
    {
        var s = runtime.Services.Get<ScriptedInput>();
        if (s == null) { s = new ScriptedInput(runtime); runtime.Services.Set(s); }
        return s;
    }

    /// <summary>True when nothing is queued and the pointer is not held.</summary>
    public bool IsIdle => _steps.Count == 0 && !_held;
    /// <summary>Taps played so far (presses that reached the input state).</summary>
    public int TapCount { get; private set; }

    /// <summary>Pointer down at a screen point (pixels, y from the bottom) next frame, up at the same point the frame after.</summary>
    public void Tap(Vector2 screenPoint)
    {
        _steps.Enqueue((screenPoint, true));
        _steps.Enqueue((screenPoint, false));
        Schedule();
    }

    /// <summary>Pointer down from next frame on, held until <see cref="Release"/>.</summary>
    public void Press(Vector2 screenPoint) { _steps.Enqueue((screenPoint, true)); Schedule(); }

    public void Release() { _steps.Enqueue((_steps.Count > 0 ? LastPoint() : _point, false)); Schedule(); }

    Vector2 LastPoint()
    {
        Vector2 p = _point;
        foreach (var s in _steps) p = s.point;
        return p;
    }

    void Schedule()
    {
        if (_posted) return;
        _posted = true;
        _rt.Post(_apply);
    }

    // Runs at the start of a frame, after the host fed the device state; from then on the host's feeds are
    // overridden until the script has nothing left to play.
    void Apply()
    {
        _posted = false;
        var input = _rt.Input;
        if (_steps.Count > 0)
        {
            var (point, down) = _steps.Dequeue();
            if (down && !_held) TapCount++;
            _point = point;
            _held = down;
            input.PointerOverride = (point, down);
            input.FeedPointer(point, down);
            // Next frame plays the next step, or hands the pointer back once released.
            Schedule();
        }
        else if (!_held) input.PointerOverride = null;
    }
}
