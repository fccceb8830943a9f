using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>The few building blocks the game's sounds are made of: a sine table, noise, envelopes, two filters, and
/// the finishing touches (gentle limiting, normalising, click-free edges). Everything is deterministic, so a sound
/// comes out the same every run.</summary>
static class Synth
{
    public const int Rate = SoundClip.DefaultSampleRate;
    const int TableSize = 4096;
    static readonly float[] s_sine = BuildSine();

    static float[] BuildSine()
    {
        var t = new float[TableSize + 1];
        for (int i = 0; i <= TableSize; i++) t[i] = MathF.Sin(2 * MathF.PI * i / TableSize);
        return t;
    }

    public static float[] Buffer(float seconds) => new float[Math.Max(1, (int)(seconds * Rate))];
    public static int Samples(float seconds) => (int)(seconds * Rate);

    /// <summary>Sine of a phase given in turns (1 = a full cycle), from a table: cheap enough for long music.</summary>
    public static float Sin(double turns)
    {
        double f = turns - Math.Floor(turns);
        float x = (float)(f * TableSize);
        int i = (int)x;
        float a = s_sine[i];
        return a + (s_sine[i + 1] - a) * (x - i);
    }

    /// <summary>A soft triangle-like tone: a sine with a little of its odd partials, less buzzy than a real one.</summary>
    public static float Soft(double turns) => Sin(turns) + 0.12f * Sin(3 * turns) + 0.04f * Sin(5 * turns);

    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    public static float Decay(float t, float rate) => MathF.Exp(-rate * t);

    /// <summary>Linear rise over <paramref name="attack"/> seconds, then an exponential fall.</summary>
    public static float AttackDecay(float t, float attack, float rate) => t < attack ? t / attack : MathF.Exp(-rate * (t - attack));

    /// <summary>From one value to another along an exponential path, u running 0 to 1 (pitch and cutoff sweeps).</summary>
    public static float Sweep(float from, float to, float u) => from * MathF.Pow(to / from, Math.Clamp(u, 0f, 1f));

    /// <summary>A fast, repeatable white-noise source.</summary>
    public struct Noise(uint seed)
    {
        uint _s = seed == 0 ? 0x9E3779B9u : seed;

        public float Next()
        {
            _s ^= _s << 13;
            _s ^= _s >> 17;
            _s ^= _s << 5;
            return _s * (2f / uint.MaxValue) - 1f;
        }
    }

    /// <summary>One-pole low-pass, for softening noise and tones.</summary>
    public struct LowPass
    {
        float _y;

        public float Run(float x, float hz)
        {
            float a = 1 - MathF.Exp(-2 * MathF.PI * hz / Rate);
            _y += a * (x - _y);
            return _y;
        }
    }

    /// <summary>State-variable filter: band- and low-pass with a cutoff that may move every sample.</summary>
    public struct Filter
    {
        float _low, _band;

        /// <summary>Runs one sample; <paramref name="damping"/> near 2 is broad, near 0.2 a narrow ring.</summary>
        public void Run(float x, float hz, float damping)
        {
            float f = 2 * MathF.Sin(MathF.PI * MathF.Min(hz, Rate / 6f) / Rate);
            _low += f * _band;
            float high = x - _low - damping * _band;
            _band += f * high;
        }

        public readonly float Low => _low;
        public readonly float Band => _band;

        public float BandPass(float x, float hz, float damping) { Run(x, hz, damping); return _band; }
        public float LowPassed(float x, float hz, float damping = 1.4f) { Run(x, hz, damping); return _low; }
    }

    /// <summary>Adds into a buffer at an index that wraps round, so a note near a loop's end rings on into its start.</summary>
    public static void AddWrapped(float[] buf, int index, float value)
    {
        int n = buf.Length;
        index %= n;
        if (index < 0) index += n;
        buf[index] += value;
    }

    /// <summary>Gentle limiting: small signals pass almost untouched, peaks round off instead of clipping.</summary>
    public static void Saturate(float[] buf, float drive = 1)
    {
        for (int i = 0; i < buf.Length; i++) buf[i] = MathF.Tanh(buf[i] * drive) / MathF.Tanh(drive);
    }

    /// <summary>Scales the loudest sample to <paramref name="peak"/> (a silent buffer stays silent).</summary>
    public static void Normalize(float[] buf, float peak)
    {
        float max = 0;
        for (int i = 0; i < buf.Length; i++) max = MathF.Max(max, MathF.Abs(buf[i]));
        if (max < 1e-6f) return;
        float g = peak / max;
        for (int i = 0; i < buf.Length; i++) buf[i] *= g;
    }

    /// <summary>Short fades at both ends, so an effect never starts or stops with a click.</summary>
    public static void Edges(float[] buf, float inSeconds = 0.002f, float outSeconds = 0.02f)
    {
        int a = Math.Min(buf.Length, Samples(inSeconds)), b = Math.Min(buf.Length, Samples(outSeconds));
        for (int i = 0; i < a; i++) buf[i] *= i / (float)a;
        for (int i = 0; i < b; i++) buf[buf.Length - 1 - i] *= i / (float)b;
    }

    /// <summary>Removes any constant offset (a thump's tail can leave one), which would click at start and stop.</summary>
    public static void RemoveOffset(float[] buf)
    {
        double sum = 0;
        for (int i = 0; i < buf.Length; i++) sum += buf[i];
        float mean = (float)(sum / buf.Length);
        for (int i = 0; i < buf.Length; i++) buf[i] -= mean;
    }

    /// <summary>The last step of every effect.</summary>
    public static float[] Finish(float[] buf, float peak = 0.9f)
    {
        RemoveOffset(buf);
        Edges(buf);
        Normalize(buf, peak);
        return buf;
    }
}
