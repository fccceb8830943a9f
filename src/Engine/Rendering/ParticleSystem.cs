using System.Numerics;

namespace Silkstrike.Engine;

/// <summary>Emits, moves and ages billboard particles. A cycle lasts <see cref="Duration"/> seconds of game time, during
/// which particles are emitted at <see cref="RateOverTime"/> per second plus the <see cref="Bursts"/>; a looping system
/// starts the next cycle, a one-shot stops emitting and stops playing once its last particle dies. Shapes are placed in
/// the object's space and aim along its forward (−Z): a cone opens along it, a line runs along it for
/// <see cref="ShapeLength"/> units, a hemisphere bulges towards it. Storage is preallocated; nothing allocates per frame.</summary>
public sealed class ParticleSystem : RenderComponent
{
    /// <summary>World gravity scaled by <see cref="GravityModifier"/>.</summary>
    public static readonly Vector3 Gravity = new(0, -9.81f, 0);

    Particle[] _particles = new Particle[200];
    int _count;
    bool _playing, _emitting;
    float _cycleTime, _rateAccumulator;
    uint _rng;
    bool _seeded;
    Burst[] _bursts = Array.Empty<Burst>();
    float _duration = 5;

    public float Duration { get => _duration; set => _duration = float.IsFinite(value) && value > 0.001f ? value : 0.001f; }
    public bool Looping { get; set; } = true;
    /// <summary>Starts playing each time the component is enabled (an effect object being shown).</summary>
    public bool PlayOnEnable { get; set; } = true;

    public FloatRange StartLifetime { get; set; } = new(1f);
    public FloatRange StartSpeed { get; set; } = new(1f);
    public FloatRange StartSize { get; set; } = new(0.2f);
    /// <summary>Initial roll in degrees.</summary>
    public FloatRange StartRotation { get; set; } = new(0f);
    /// <summary>Roll speed in degrees per second.</summary>
    public FloatRange RotationSpeed { get; set; } = new(0f);
    public Color StartColor { get; set; } = Color.White;
    /// <summary>When set, each particle's colour is picked between <see cref="StartColor"/> and this.</summary>
    public Color? StartColorMax { get; set; }
    public float GravityModifier { get; set; }
    /// <summary>Fraction of velocity lost per second (0 keeps it).</summary>
    public float Drag { get; set; }
    public SimulationSpace SimulationSpace { get; set; } = SimulationSpace.Local;

    public float RateOverTime { get; set; } = 10;
    /// <summary>Bursts within one cycle, by time from its start.</summary>
    public Burst[] Bursts { get => _bursts; set => _bursts = value ?? Array.Empty<Burst>(); }

    public ParticleShape Shape { get; set; } = ParticleShape.Point;
    public float ShapeRadius { get; set; } = 0.5f;
    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ShapeAngle { get; set; } = 25f;
    public Vector3 ShapeBoxSize { get; set; } = Vector3.One;
    public float ShapeLength { get; set; } = 1f;
    /// <summary>Sphere and hemisphere emit from their surface rather than their volume.</summary>
    public bool ShapeFromShell { get; set; }
    /// <summary>The body part whose surface <see cref="ParticleShape.MeshSurface"/> emits from.</summary>
    public MeshRenderer? ShapeRenderer { get; set; }

    /// <summary>Multiplies the start size over life; null keeps it.</summary>
    public Ramp? SizeOverLife { get; set; }
    /// <summary>Multiplies the start colour over life; null keeps it.</summary>
    public Gradient? ColorOverLife { get; set; }
    public ParticleBlend Blend { get; set; } = ParticleBlend.Alpha;
    /// <summary>Billboard picture; null draws a soft round dot.</summary>
    public ImageData? Texture { get; set; }

    /// <summary>Particle storage, allocated when set.</summary>
    public int MaxParticles
    {
        get => _particles.Length;
        set
        {
            int n = Math.Clamp(value, 1, 100_000);
            if (n == _particles.Length) return;
            var next = new Particle[n];
            _count = Math.Min(_count, n);
            Array.Copy(_particles, next, _count);
            _particles = next;
        }
    }

    public bool IsPlaying => _playing;
    public bool IsEmitting => _playing && _emitting;
    /// <summary>Playing or with particles still alive.</summary>
    public bool IsAlive => _playing || _count > 0;
    public int ParticleCount => _count;
    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime => _cycleTime;
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Reseeds the random source, for reproducible effects.</summary>
    public void SetSeed(uint seed) { _rng = seed == 0 ? 0x9E3779B9u : seed; _seeded = true; }

    /// <summary>Starts a cycle from its beginning; does nothing while already emitting.</summary>
    public void Play()
    {
        if (_playing && _emitting) return;
        _playing = true;
        _emitting = true;
        _cycleTime = 0;
        _rateAccumulator = 0;
    }

    /// <summary>Stops emitting; live particles finish their lives unless cleared.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        _playing = false;
        if (clear) Clear();
    }

    public void Clear() => _count = 0;

    /// <summary>Emits n particles now, playing or not.</summary>
    public void Emit(int n)
    {
        if (n <= 0) return;
        if (GameObjectOrNull == null) return;
        var frame = new EmitFrame(this);
        for (int i = 0; i < n; i++) Spawn(in frame);
    }

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        if (!_seeded) SetSeed(Runtime.Rendering.NextSeed());
        if (PlayOnEnable) { _playing = false; Play(); }
    }

    protected internal override void OnDisabled()
    {
        base.OnDisabled();
        _playing = false;
        _emitting = false;
        Clear();
    }

    (bool seeded, uint rng, float duration, bool looping, bool playOnEnable, float rate, float shapeLength, Color color, Color? colorMax) _built;

    protected internal override void OnPooled() =>
        _built = (_seeded, _rng, _duration, Looping, PlayOnEnable, RateOverTime, ShapeLength, StartColor, StartColorMax);

    /// <summary>As built: a copy that was never seeded takes the next seed of the run when it comes out, as a new
    /// one would, so a pooled effect plays what a freshly made one would have played.</summary>
    protected internal override void OnRecycle()
    {
        (_seeded, _rng, _duration, var looping, var playOnEnable, var rate, var shapeLength, var color, var colorMax) = _built;
        Looping = looping; PlayOnEnable = playOnEnable; RateOverTime = rate; ShapeLength = shapeLength; StartColor = color; StartColorMax = colorMax;
        _playing = _emitting = false;
        _cycleTime = _rateAccumulator = 0;
        Clear();
    }

    /// <summary>Ages and moves the particles, then emits for this slice of game time.</summary>
    internal void Simulate(float dt)
    {
        if (!(dt > 0)) return;
        Advance(dt);
        if (!_playing) return;
        if (_emitting) EmitFor(dt);
        if (!_emitting && _count == 0) _playing = false;
    }

    void Advance(float dt)
    {
        var g = Gravity * GravityModifier;
        if (SimulationSpace == SimulationSpace.Local && GravityModifier != 0)
            g = Vector3.Transform(g, Quaternion.Inverse(Transform.Rotation));
        float keep = Drag > 0 ? MathF.Max(0, 1 - Drag * dt) : 1;
        var size = SizeOverLife; var colour = ColorOverLife;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            p.Velocity = (p.Velocity + g * dt) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.RotationSpeed * dt;
            float t = p.Age / p.Lifetime;
            p.Size = size == null ? p.StartSize : p.StartSize * size.Evaluate(t);
            p.Color = colour == null ? p.StartColor : p.StartColor * colour.Evaluate(t);
        }
    }

    void EmitFor(float dt)
    {
        float start = _cycleTime, end = start + dt;
        int toEmit = 0;
        if (RateOverTime > 0 && float.IsFinite(RateOverTime))
        {
            // Past the end of a one-shot cycle nothing more comes out.
            float span = Looping ? dt : MathF.Max(0, MathF.Min(end, _duration) - start);
            _rateAccumulator += RateOverTime * span;
            // A hair of slack so rounding in the frame times never loses the last particle of a cycle.
            int whole = (int)MathF.Min(_rateAccumulator + 1e-4f, 1_000_000);
            _rateAccumulator -= whole;
            toEmit += whole;
        }
        // Bursts in [start, end), wrapping into the next cycles of a looping system.
        float from = start, to = end;
        while (true)
        {
            float cycleEnd = MathF.Min(to, _duration);
            for (int b = 0; b < _bursts.Length; b++)
            {
                var burst = _bursts[b];
                if (burst.Time >= from && burst.Time < cycleEnd)
                    toEmit += burst.CountMax > burst.Count ? burst.Count + (int)(NextFloat() * (burst.CountMax - burst.Count + 1) * 0.99999f) : burst.Count;
            }
            if (to < _duration) { _cycleTime = to; break; }
            if (!Looping) { _cycleTime = _duration; _emitting = false; break; }
            to -= _duration;
            from = 0;
            if (to <= 0) { _cycleTime = 0; break; }
        }
        if (toEmit <= 0) return;
        var frame = new EmitFrame(this);
        for (int i = 0; i < toEmit; i++) Spawn(in frame);
    }

    /// <summary>What every particle emitted this frame shares: where the emitter and its body part are.</summary>
    readonly struct EmitFrame
    {
        public readonly Matrix4x4 World, WorldToLocal;
        public readonly Quaternion Rotation;
        public readonly bool Surface;

        public EmitFrame(ParticleSystem ps)
        {
            World = ps.Transform.LocalToWorld;
            Rotation = ps.Transform.Rotation;
            bool local = ps.SimulationSpace == SimulationSpace.Local;
            WorldToLocal = Matrix4x4.Identity;
            Surface = false;
            if (ps.Shape == ParticleShape.MeshSurface)
            {
                var r = ps.ShapeRenderer;
                if (r != null && !r.Destroyed && r.Mesh != null && !r.Mesh.Sampler.IsEmpty)
                {
                    Surface = true;
                    if (local) Matrix4x4.Invert(World, out WorldToLocal);
                }
                else ps.WarnOnce("mesh surface shape has no renderer with a mesh; emitting from a point");
            }
        }
    }

    void Spawn(in EmitFrame f)
    {
        if (_count >= _particles.Length) return;
        Vector3 pos, dir;
        bool local = SimulationSpace == SimulationSpace.Local;
        if (f.Surface)
        {
            SurfaceSampler.SampleWorld(ShapeRenderer!, NextFloat(), NextFloat(), NextFloat(), out var wp, out var wn);
            if (local) { pos = Vector3.Transform(wp, f.WorldToLocal); dir = Vector3.Transform(wn, Quaternion.Inverse(f.Rotation)); }
            else { pos = wp; dir = wn; }
        }
        else
        {
            ShapePoint(out pos, out dir);
            if (!local) { pos = Vector3.Transform(pos, f.World); dir = Vector3.Transform(dir, f.Rotation); }
        }
        ref var p = ref _particles[_count++];
        p.Position = pos;
        p.Velocity = dir * StartSpeed.Lerp(NextFloat());
        p.Age = 0;
        p.Lifetime = MathF.Max(1e-4f, StartLifetime.Lerp(NextFloat()));
        p.StartSize = MathF.Max(0, StartSize.Lerp(NextFloat()));
        p.Size = SizeOverLife == null ? p.StartSize : p.StartSize * SizeOverLife.Evaluate(0);
        p.Rotation = StartRotation.Lerp(NextFloat());
        p.RotationSpeed = RotationSpeed.Lerp(NextFloat());
        p.StartColor = StartColorMax is Color max ? Color.Lerp(StartColor, max, NextFloat()) : StartColor;
        p.Color = ColorOverLife == null ? p.StartColor : p.StartColor * ColorOverLife.Evaluate(0);
    }

    /// <summary>A point of the shape and the direction particles leave it, in the object's space.</summary>
    void ShapePoint(out Vector3 pos, out Vector3 dir)
    {
        var fwd = Mathx.Forward;
        switch (Shape)
        {
            case ParticleShape.Sphere:
            case ParticleShape.Hemisphere:
            {
                dir = RandomDirection();
                if (Shape == ParticleShape.Hemisphere && Vector3.Dot(dir, fwd) < 0) dir -= 2 * Vector3.Dot(dir, fwd) * fwd;
                float r = ShapeRadius * (ShapeFromShell ? 1 : MathF.Cbrt(NextFloat()));
                pos = dir * r;
                return;
            }
            case ParticleShape.Cone:
            {
                float ang = NextFloat() * MathF.Tau;
                var radial = new Vector3(MathF.Cos(ang), MathF.Sin(ang), 0);
                float angle = Math.Clamp(ShapeAngle, 0, 90) * Mathx.Deg2Rad;
                float tilt;
                if (ShapeRadius > 1e-4f)
                {
                    float rr = MathF.Sqrt(NextFloat());
                    pos = radial * (rr * ShapeRadius);
                    tilt = angle * rr;
                }
                else
                {
                    pos = Vector3.Zero;
                    // Even over the cap of directions inside the cone.
                    float cosMax = MathF.Cos(angle);
                    tilt = MathF.Acos(1 - NextFloat() * (1 - cosMax));
                }
                dir = fwd * MathF.Cos(tilt) + radial * MathF.Sin(tilt);
                return;
            }
            case ParticleShape.Box:
            {
                var s = ShapeBoxSize;
                pos = new Vector3((NextFloat() - 0.5f) * s.X, (NextFloat() - 0.5f) * s.Y, (NextFloat() - 0.5f) * s.Z);
                dir = fwd;
                return;
            }
            case ParticleShape.Line:
                pos = fwd * (NextFloat() * MathF.Max(0, ShapeLength));
                dir = RandomDirection();
                return;
            default:
                pos = Vector3.Zero;
                dir = RandomDirection();
                return;
        }
    }

    Vector3 RandomDirection()
    {
        float z = NextFloat() * 2 - 1;
        float a = NextFloat() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0, 1 - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    /// <summary>Uniform in [0, 1) from a xorshift source of this system's own, so effects never disturb the game's
    /// random sequence.</summary>
    float NextFloat()
    {
        uint x = _rng;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        _rng = x;
        return (x >> 8) * (1f / 16777216f);
    }

    /// <summary>Where a particle is in the world, whichever space the system simulates in.</summary>
    public Vector3 WorldPosition(in Particle p) => SimulationSpace == SimulationSpace.World ? p.Position : Transform.TransformPoint(p.Position);
}
