using static Silkstrike.Game.Synth;

namespace Silkstrike.Game;

/// <summary>The recipes of the game's effects, each a short buffer made from tones, noise and envelopes. Kept
/// short and soft-edged: they play many times a minute.</summary>
static class SoundEffects
{
    public static float[] Make(GameSound sound) => sound switch
    {
        GameSound.WebShot => WebShot(),
        GameSound.WebLand => WebLand(),
        GameSound.Tie => Tie(),
        GameSound.Hit => Hit(),
        GameSound.RagdollFall => RagdollFall(),
        GameSound.Explosion => Explosion(),
        GameSound.Coin => Coin(),
        GameSound.Coins => Coins(),
        GameSound.Key => Key(),
        GameSound.Chest => Chest(),
        GameSound.Button => Button(),
        GameSound.BossHit => BossHit(),
        GameSound.Rocket => Rocket(),
        GameSound.Ring => Ring(),
        GameSound.Kick => Kick(),
        _ => throw new ArgumentOutOfRangeException(nameof(sound), sound, "no such effect"),
    };

    /// <summary>The web leaving the wrist: a hiss falling fast in pitch, over a quick chirp.</summary>
    static float[] WebShot()
    {
        var buf = Buffer(0.24f);
        var noise = new Noise(11);
        var band = new Filter();
        double ph = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)Rate;
            float hiss = band.BandPass(noise.Next(), Sweep(5200, 900, t / 0.16f), 0.5f) * AttackDecay(t, 0.004f, 16);
            ph += Sweep(2400, 700, t / 0.12f) / Rate;
            buf[i] = hiss + 0.3f * Sin(ph) * AttackDecay(t, 0.002f, 30);
        }
        return Finish(buf, 0.8f);
    }

    /// <summary>The end sticking: a soft low thump with a wet splat on top.</summary>
    static float[] WebLand()
    {
        var buf = Buffer(0.18f);
        var noise = new Noise(23);
        var lp = new Filter();
        double ph = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)Rate;
            ph += Sweep(260, 80, t / 0.08f) / Rate;
            float body = Sin(ph) * AttackDecay(t, 0.002f, 28);
            float splat = lp.LowPassed(noise.Next(), Sweep(3000, 500, t / 0.05f)) * AttackDecay(t, 0.001f, 55);
            buf[i] = body + 0.7f * splat;
        }
        return Finish(buf, 0.75f);
    }

    /// <summary>Two bodies pulled together: an elastic twang that rises as it stretches.</summary>
    static float[] Tie()
    {
        var buf = Buffer(0.5f);
        var noise = new Noise(37);
        var band = new Filter();
        var lp = new LowPass();
        double ph = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)Rate;
            float f = 210 * (1 + 0.35f * (1 - Decay(t, 14))) * (1 + 0.018f * Sin(t * 22));
            ph += f / Rate;
            float tone = (Soft(ph) + 0.35f * Sin(2 * ph)) * AttackDecay(t, 0.003f, 6.5f);
            float pluck = band.BandPass(noise.Next(), 2500, 0.6f) * Decay(t, 80);
            buf[i] = lp.Run(tone + 0.4f * pluck, 2600);
        }
        return Finish(buf, 0.8f);
    }

    /// <summary>A thrown thing landing on someone: a punchy drop with a short crack.</summary>
    static float[] Hit()
    {
        var buf = Buffer(0.28f);
        Thud(buf, 0, 170, 48, 0.12f, 1, 14, 0.7f, 4000, 41);
        Saturate(buf, 2);
        return Finish(buf, 0.85f);
    }

    /// <summary>A limp body meeting the ground: two dull thuds and a rustle of cloth.</summary>
    static float[] RagdollFall()
    {
        var buf = Buffer(0.55f);
        Thud(buf, 0, 120, 40, 0.1f, 1, 16, 0.4f, 900, 53);
        Thud(buf, 0.13f, 100, 38, 0.1f, 0.6f, 18, 0.35f, 800, 59);
        var noise = new Noise(61);
        var band = new Filter();
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)Rate;
            buf[i] += 0.08f * band.BandPass(noise.Next(), 1200, 1.2f) * AttackDecay(t, 0.03f, 9);
        }
        return Finish(buf, 0.7f);
    }

    /// <summary>A crate going up: a darkening roar over a deep boom, with crackle in the first half second.</summary>
    static float[] Explosion()
    {
        var buf = Buffer(1.5f);
        var noise = new Noise(71);
        var crackNoise = new Noise(73);
        var lp = new Filter();
        double ph = 0;
        float crackle = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)Rate;
            float roar = lp.LowPassed(noise.Next(), Sweep(6000, 180, t), 1.0f) * AttackDecay(t, 0.006f, 3);
            ph += Sweep(90, 28, t / 0.5f) / Rate;
            float boom = Sin(ph) * AttackDecay(t, 0.004f, 4.5f);
            float r = crackNoise.Next();
            if (t < 0.6f && r > 0.9985f) crackle = 1;
            crackle *= 0.994f;
            buf[i] = roar * 1.4f + 0.9f * boom + 0.5f * crackle * crackNoise.Next();
        }
        Saturate(buf, 1.5f);
        return Finish(buf, 0.95f);
    }

    /// <summary>One coin: the bright two-note pickup.</summary>
    static float[] Coin()
    {
        var buf = Buffer(0.4f);
        double ph = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)Rate;
            bool second = t >= 0.075f;
            ph += (second ? 1319f : 988f) / Rate;
            float env = second ? Decay(t - 0.075f, 7) : MathF.Min(1, t / 0.002f);
            buf[i] = Soft(ph) * env;
        }
        return Finish(buf, 0.7f);
    }

    /// <summary>Coins pouring into the counter: a cascade of little bells.</summary>
    static float[] Coins()
    {
        var buf = Buffer(0.95f);
        float[] at = { 0, 0.07f, 0.13f, 0.2f, 0.28f, 0.37f };
        float[] notes = { 88, 95, 92, 100, 96, 103 };
        for (int k = 0; k < at.Length; k++) Ping(buf, at[k], Midi(notes[k]), 1 - k * 0.1f, 10);
        return Finish(buf, 0.7f);
    }

    /// <summary>A key picked up: a small metallic jingle.</summary>
    static float[] Key()
    {
        var buf = Buffer(0.7f);
        float[] at = { 0, 0.06f, 0.14f, 0.22f };
        float[] hz = { 1760, 2349, 1976, 2637 };
        for (int k = 0; k < at.Length; k++)
        {
            int start = Samples(at[k]);
            double ph = 0;
            for (int i = start; i < buf.Length; i++)
            {
                float t = (i - start) / (float)Rate;
                ph += hz[k] / Rate;
                // Partials off the harmonic series ring like metal rather than like a note.
                buf[i] += (Sin(ph) * Decay(t, 9) + 0.4f * Sin(ph * 2.76) * Decay(t, 14) + 0.15f * Sin(ph * 5.4) * Decay(t, 20)) * (1 - k * 0.12f);
            }
        }
        return Finish(buf, 0.65f);
    }

    /// <summary>A chest opening: the lid creaks, drops back with a thunk, and the treasure sparkles.</summary>
    static float[] Chest()
    {
        var buf = Buffer(1.3f);
        var lp = new LowPass();
        double ph = 0;
        int creakEnd = Samples(0.4f);
        for (int i = 0; i < creakEnd; i++)
        {
            float t = i / (float)Rate;
            ph += (70 + 20 * Sin(t * 5)) / Rate;
            float saw = (float)(ph - Math.Floor(ph)) * 2 - 1;
            float pulse = 0.5f + 0.5f * Sin(t * 38);
            float env = MathF.Sin(MathF.PI * t / 0.4f);
            buf[i] += 0.35f * lp.Run(saw, 900) * pulse * env;
        }
        Thud(buf, 0.38f, 150, 60, 0.08f, 0.8f, 18, 0.3f, 1500, 83);
        float[] notes = { 84, 88, 91, 96, 100 };
        for (int k = 0; k < notes.Length; k++) Ping(buf, 0.45f + k * 0.07f, Midi(notes[k]), 0.35f, 6);
        return Finish(buf, 0.8f);
    }

    /// <summary>A button: a soft, short blip.</summary>
    static float[] Button()
    {
        var buf = Buffer(0.08f);
        var noise = new Noise(97);
        var band = new Filter();
        double ph = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)Rate;
            ph += Sweep(1400, 900, t / 0.05f) / Rate;
            buf[i] = Sin(ph) * AttackDecay(t, 0.001f, 70) + 0.3f * band.BandPass(noise.Next(), 3500, 0.8f) * Decay(t, 300);
        }
        return Finish(buf, 0.6f);
    }

    /// <summary>A blow to a boss: a heavy punch with armour ringing.</summary>
    static float[] BossHit()
    {
        var buf = Buffer(0.6f);
        Thud(buf, 0, 140, 38, 0.15f, 1, 9, 0.6f, 3500, 101);
        float[] hz = { 310, 837, 1390, 2110 };
        float[] amp = { 0.5f, 0.35f, 0.25f, 0.15f };
        float[] rate = { 8, 11, 15, 20 };
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)Rate;
            float clang = 0;
            for (int k = 0; k < hz.Length; k++) clang += amp[k] * Sin(hz[k] * (double)t) * Decay(t, rate[k]);
            buf[i] += clang;
        }
        Saturate(buf, 1.6f);
        return Finish(buf, 0.9f);
    }

    /// <summary>A rocket leaving its drone: an ignition pop, then a hiss climbing away over a low rumble.</summary>
    static float[] Rocket()
    {
        var buf = Buffer(1.0f);
        var noise = new Noise(107);
        var band = new Filter();
        var low = new LowPass();
        double ph = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)Rate;
            float n = noise.Next();
            float env = AttackDecay(t, 0.08f, 2.6f);
            float hiss = band.BandPass(n, Sweep(500, 2600, t / 0.6f), 0.7f);
            float rumble = low.Run(n, 250) * 2.5f;
            ph += 90f / Rate;
            buf[i] = (hiss + rumble) * env + 0.5f * Sin(ph) * Decay(t, 25);
        }
        return Finish(buf, 0.8f);
    }

    /// <summary>Flying through a ring: a quick rising chime over a breath of air.</summary>
    static float[] Ring()
    {
        var buf = Buffer(0.75f);
        float[] notes = { 88, 92, 95, 100 };
        for (int k = 0; k < notes.Length; k++) Ping(buf, k * 0.045f, Midi(notes[k]), 0.8f + k * 0.07f, 7);
        var noise = new Noise(113);
        var band = new Filter();
        int whoosh = Samples(0.25f);
        for (int i = 0; i < whoosh; i++)
        {
            float t = i / (float)Rate;
            buf[i] += 0.6f * band.BandPass(noise.Next(), Sweep(800, 3000, t / 0.25f), 0.9f) * MathF.Sin(MathF.PI * t / 0.25f);
        }
        return Finish(buf, 0.7f);
    }

    /// <summary>The kick: a swing through the air and a heavy impact.</summary>
    static float[] Kick()
    {
        var buf = Buffer(0.45f);
        var noise = new Noise(127);
        var band = new Filter();
        int swing = Samples(0.12f);
        for (int i = 0; i < swing; i++)
        {
            float t = i / (float)Rate;
            buf[i] += 0.5f * band.BandPass(noise.Next(), Sweep(700, 2200, t / 0.12f), 0.8f) * (t / 0.12f);
        }
        Thud(buf, 0.1f, 160, 45, 0.1f, 1, 12, 0.6f, 3000, 131);
        Saturate(buf, 1.8f);
        return Finish(buf, 0.9f);
    }

    /// <summary>A falling tone with a burst of darkening noise: the core of every blow.</summary>
    static void Thud(float[] buf, float at, float fromHz, float toHz, float sweep, float amp, float rate, float noiseAmp, float noiseHz, uint seed)
    {
        var noise = new Noise(seed);
        var lp = new Filter();
        int start = Samples(at);
        double ph = 0;
        for (int i = start; i < buf.Length; i++)
        {
            float t = (i - start) / (float)Rate;
            ph += Sweep(fromHz, toHz, t / sweep) / Rate;
            float body = Sin(ph) * AttackDecay(t, 0.002f, rate);
            float crack = lp.LowPassed(noise.Next(), Sweep(noiseHz, noiseHz * 0.15f, t / 0.05f)) * Decay(t, rate * 4);
            buf[i] += amp * (body + noiseAmp * crack);
        }
    }

    /// <summary>A small bell: the note and a quieter, faster-fading octave.</summary>
    internal static void Ping(float[] buf, float at, float hz, float amp, float rate)
    {
        int start = Samples(at);
        for (int i = start; i < buf.Length; i++)
        {
            float t = (i - start) / (float)Rate;
            double ph = hz * (double)t;
            buf[i] += amp * (Sin(ph) + 0.3f * Sin(ph * 2.003) * Decay(t, rate * 0.6f)) * AttackDecay(t, 0.002f, rate);
        }
    }
}
