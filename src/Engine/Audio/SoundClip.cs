namespace Silkstrike.Engine;

/// <summary>A sound made by code: mono samples in [-1, 1] at <see cref="SampleRate"/>, worked out the first time an
/// output asks for them (from any thread). A host with no audio never pays for making them.</summary>
public sealed class SoundClip
{
    public const int DefaultSampleRate = 44100;

    readonly Func<float[]> _render;
    readonly object _gate = new();
    float[]? _samples;

    public SoundClip(string name, Func<float[]> render, bool loop = false, int sampleRate = DefaultSampleRate)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(render);
        if (sampleRate < 8000 || sampleRate > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "sample rate out of range");
        Name = name;
        _render = render;
        Loop = loop;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    /// <summary>Music: played round and round, the end running straight into the start.</summary>
    public bool Loop { get; }
    public int SampleRate { get; }
    public bool IsRendered => Volatile.Read(ref _samples) != null;

    /// <summary>The samples, made on first use. What the recipe returns is cleaned: NaN and infinities become
    /// silence and values are clamped to [-1, 1], so a faulty recipe can never blast the speakers.</summary>
    public float[] Samples
    {
        get
        {
            var s = Volatile.Read(ref _samples);
            if (s != null) return s;
            lock (_gate)
            {
                if (_samples != null) return _samples;
                var made = _render() ?? Array.Empty<float>();
                for (int i = 0; i < made.Length; i++)
                {
                    float v = made[i];
                    made[i] = float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
                }
                Volatile.Write(ref _samples, made);
                return made;
            }
        }
    }

    public float DurationSeconds => Samples.Length / (float)SampleRate;

    public override string ToString() => Name;
}

/// <summary>A clip registered with a runtime's audio. Zero is no sound.</summary>
public readonly record struct SoundId(int Index)
{
    public static readonly SoundId None = default;
    public bool IsValid => Index > 0;
}
