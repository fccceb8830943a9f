using static Silkstrike.Game.Synth;

namespace Silkstrike.Game;

/// <summary>The two music loops, written as chords over bars: a calm one for the lobby and a livelier one for the
/// levels. Every note is added with wrap-around, so what rings past the last bar sounds over the first and the loop
/// has no seam. Soft tones and rounded drums keep them easy to hear for a long time.</summary>
static class MusicLoops
{
    /// <summary>One chord: the bass note and the chord tones, as note numbers.</summary>
    readonly record struct Chord(int Bass, int[] Tones);

    // F major 7, G, E minor 7, A minor 7, F major 7, G, C major 7, C: a gentle turn back to F at the loop.
    static readonly Chord[] s_lobby =
    {
        new(41, new[] { 65, 69, 72, 76 }), new(43, new[] { 67, 71, 74, 79 }), new(40, new[] { 64, 67, 71, 74 }), new(45, new[] { 64, 69, 72, 76 }),
        new(41, new[] { 65, 69, 72, 76 }), new(43, new[] { 67, 71, 74, 77 }), new(36, new[] { 64, 67, 71, 72 }), new(36, new[] { 64, 67, 72, 76 }),
    };

    // A minor, F, C, G, twice, the second time ending on E minor to lead back round.
    static readonly Chord[] s_levels =
    {
        new(45, new[] { 69, 72, 76, 81 }), new(41, new[] { 69, 72, 77, 81 }), new(48, new[] { 67, 72, 76, 79 }), new(43, new[] { 67, 71, 74, 79 }),
        new(45, new[] { 69, 72, 76, 81 }), new(41, new[] { 69, 72, 77, 81 }), new(48, new[] { 67, 72, 76, 79 }), new(40, new[] { 67, 71, 76, 79 }),
    };

    public static float[] Lobby() => Render(s_lobby, bpm: 88, drums: false);
    public static float[] Levels() => Render(s_levels, bpm: 112, drums: true);

    /// <summary>Exact length of a loop in samples: whole bars of four beats.</summary>
    public static int Length(int bars, float bpm) => (int)Math.Round(bars * 4 * 60.0 / bpm * Rate);

    static float[] Render(Chord[] chords, float bpm, bool drums)
    {
        int n = Length(chords.Length, bpm);
        float beat = 60f / bpm;
        var pad = new float[n];
        var bass = new float[n];
        var arp = new float[n];
        var kit = new float[n];
        for (int bar = 0; bar < chords.Length; bar++)
        {
            var c = chords[bar];
            float t0 = bar * 4 * beat;
            foreach (int tone in c.Tones) Pad(pad, t0, 4 * beat, Midi(tone - 12), drums ? 0.045f : 0.07f);
            if (drums)
            {
                // Eighth-note bass, jumping the octave on the off-beats of beats 2 and 4.
                for (int e = 0; e < 8; e++) Bass(bass, t0 + e * beat / 2, beat * 0.45f, Midi(c.Bass + (e is 3 or 7 ? 12 : 0)), 0.22f);
                for (int b = 0; b < 4; b++)
                {
                    float tb = t0 + b * beat;
                    if (b is 0 or 2) Kick(kit, tb, 0.5f);
                    if (b is 1 or 3) Clap(kit, tb, 0.16f, (uint)(bar * 4 + b + 1));
                    Hat(kit, tb + beat / 2, 0.05f, (uint)(bar * 8 + b * 2 + 7));
                    Hat(kit, tb, 0.025f, (uint)(bar * 8 + b * 2 + 3));
                }
                if (bar % 2 == 1) Kick(kit, t0 + 3.5f * beat, 0.35f);
            }
            else
            {
                Bass(bass, t0, beat * 1.9f, Midi(c.Bass), 0.26f);
                Bass(bass, t0 + 2 * beat, beat * 1.9f, Midi(c.Bass + 7), 0.18f);
            }
            // The arpeggio climbs the chord and comes back down, eighths in the lobby, sixteenths in a level.
            int steps = drums ? 16 : 8;
            float step = 4 * beat / steps;
            for (int s = 0; s < steps; s++)
            {
                int k = s % 6;
                int idx = k < 4 ? k : 6 - k;
                float accent = s % 4 == 0 ? 1f : 0.7f;
                Pluck(arp, t0 + s * step, Midi(c.Tones[idx] + 12), (drums ? 0.075f : 0.1f) * accent, drums ? 9 : 5);
            }
        }
        Echo(arp, beat * 0.75f, 0.32f);
        var mix = new float[n];
        // The drums are rounded off on top so the claps and hats never hiss.
        var soft = new LowPass();
        for (int i = 0; i < n; i++) mix[i] = pad[i] + bass[i] + arp[i] + soft.Run(kit[i], 5000);
        Saturate(mix, 1.2f);
        RemoveOffset(mix);
        Normalize(mix, 0.6f);
        return mix;
    }

    /// <summary>A warm held chord tone: two slightly detuned voices that swell in and fade out past the bar line.</summary>
    static void Pad(float[] buf, float at, float length, float hz, float amp)
    {
        const float attack = 0.6f, release = 0.9f;
        int start = Samples(at), count = Samples(length + release);
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)Rate;
            float env = t < attack ? t / attack : t < length ? 1 : MathF.Max(0, 1 - (t - length) / release);
            double p = hz * (double)t;
            float v = Soft(p * 0.998) + Soft(p * 1.002) + 0.25f * Sin(p * 2);
            AddWrapped(buf, start + i, amp * env * env * v);
        }
    }

    static void Bass(float[] buf, float at, float length, float hz, float amp)
    {
        int start = Samples(at), count = Samples(length + 0.05f);
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)Rate;
            float env = MathF.Min(1, t / 0.008f) * (t < length ? Decay(t, 1.6f) : Decay(length, 1.6f) * MathF.Max(0, 1 - (t - length) / 0.05f));
            double p = hz * (double)t;
            AddWrapped(buf, start + i, amp * env * (Sin(p) + 0.3f * Sin(p * 2) + 0.08f * Sin(p * 3)));
        }
    }

    static void Pluck(float[] buf, float at, float hz, float amp, float rate)
    {
        int start = Samples(at), count = Samples(MathF.Min(1.2f, 6f / rate));
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)Rate;
            double p = hz * (double)t;
            AddWrapped(buf, start + i, amp * AttackDecay(t, 0.004f, rate) * (Sin(p) + 0.2f * Sin(p * 2) * Decay(t, rate)));
        }
    }

    static void Kick(float[] buf, float at, float amp)
    {
        int start = Samples(at), count = Samples(0.35f);
        double ph = 0;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)Rate;
            ph += Sweep(120, 45, t / 0.08f) / Rate;
            AddWrapped(buf, start + i, amp * Sin(ph) * AttackDecay(t, 0.003f, 11));
        }
    }

    static void Clap(float[] buf, float at, float amp, uint seed)
    {
        var noise = new Noise(seed * 2654435761u);
        var band = new Filter();
        int start = Samples(at), count = Samples(0.25f);
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)Rate;
            float body = Sin(200 * (double)t) * Decay(t, 30);
            AddWrapped(buf, start + i, amp * (band.BandPass(noise.Next(), 1800, 0.9f) * 1.6f * AttackDecay(t, 0.002f, 18) + 0.5f * body));
        }
    }

    static void Hat(float[] buf, float at, float amp, uint seed)
    {
        var noise = new Noise(seed * 2246822519u);
        var band = new Filter();
        int start = Samples(at), count = Samples(0.08f);
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)Rate;
            AddWrapped(buf, start + i, amp * band.BandPass(noise.Next(), 7000, 0.7f) * AttackDecay(t, 0.001f, 60));
        }
    }

    /// <summary>Two fading repeats of a layer, wrapped round the loop.</summary>
    static void Echo(float[] buf, float delay, float feedback)
    {
        int n = buf.Length, d = Samples(delay);
        var dry = (float[])buf.Clone();
        for (int i = 0; i < n; i++)
        {
            float v = dry[i];
            if (v == 0) continue;
            AddWrapped(buf, i + d, v * feedback);
            AddWrapped(buf, i + 2 * d, v * feedback * feedback);
        }
    }
}
