namespace Silkstrike.Engine;

/// <summary>Frame and physics clocks of one runtime. Game time is scaled; unscaled time follows the host.</summary>
public sealed class Time
{
    float _timeScale = 1f;
    float _physicsStep = 0.02f;
    float _frameDelta, _unscaledDelta;

    /// <summary>Frame time in game seconds; inside a physics step it is the physics step.</summary>
    public float DeltaTime => InPhysicsStep ? _physicsStep : _frameDelta;
    public float UnscaledDeltaTime => _unscaledDelta;
    /// <summary>Game seconds since start (scaled).</summary>
    public float Now => (float)GameTime;
    public double GameTime { get; private set; }
    public double UnscaledTime { get; private set; }
    public int FrameCount { get; private set; }
    public bool InPhysicsStep { get; internal set; }

    /// <summary>Game time stands still (a pause menu is up): frames still run, with no game time and so no physics
    /// steps, timed waits or tweens; unscaled time goes on. Kept apart from the time scale, which the game may be
    /// using for an effect of its own.</summary>
    public bool Paused { get; set; }

    /// <summary>A stalled frame counts as at most this many real seconds, so nothing spirals.</summary>
    public float MaxFrameTime { get; set; } = 1f / 3f;
    /// <summary>Physics catches up at most this many steps a frame; the rest of a stall is dropped.</summary>
    public int MaxPhysicsStepsPerFrame { get; set; } = 8;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be finite and non-negative");
    }

    public float PhysicsStep
    {
        get => _physicsStep;
        set => _physicsStep = float.IsFinite(value) && value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "physics step must be positive");
    }

    internal double Accumulator;

    internal void BeginFrame(float unscaledDt)
    {
        if (!float.IsFinite(unscaledDt) || unscaledDt < 0) unscaledDt = 0;
        if (unscaledDt > MaxFrameTime) unscaledDt = MaxFrameTime;
        _unscaledDelta = unscaledDt;
        _frameDelta = Paused ? 0 : unscaledDt * _timeScale;
        GameTime += _frameDelta;
        UnscaledTime += unscaledDt;
        FrameCount++;
        Accumulator += _frameDelta;
    }

    /// <summary>How many physics steps this frame runs; drops whatever exceeds the cap.</summary>
    internal int TakePhysicsSteps()
    {
        int n = (int)Math.Floor(Accumulator / _physicsStep + 1e-9);
        if (n > MaxPhysicsStepsPerFrame)
        {
            n = MaxPhysicsStepsPerFrame;
            Accumulator = 0;
        }
        else Accumulator -= n * (double)_physicsStep;
        if (Accumulator < 0) Accumulator = 0;
        return n;
    }
}
