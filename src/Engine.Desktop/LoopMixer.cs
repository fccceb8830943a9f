namespace Silkstrike.Engine.Desktop;

/// <summary>Mixes the music: loops of 16-bit mono samples held in native memory, played round and round; when another
/// loop is wanted it fades in from its start while the one before fades out. One thread (the window's) publishes
/// loops and says which it wants; another (the audio device's) mixes. A wanted loop that is not published yet is
/// waited for with the old one still playing.</summary>
public sealed unsafe class LoopMixer
{
    public const int MaxTracks = 16;

    readonly nint[] _data = new nint[MaxTracks];
    readonly int[] _length = new int[MaxTracks];
    readonly float _step;
    int _wanted;
    int _current, _previous;
    int _currentPos, _previousPos;
    float _currentGain, _previousGain;

    public LoopMixer(int sampleRate, float fadeSeconds)
    {
        _step = 1f / MathF.Max(1, fadeSeconds * sampleRate);
    }

    /// <summary>Hands over a loop for track 1 to <see cref="MaxTracks"/> − 1; the memory must outlive the mixing.</summary>
    public void Publish(int track, nint data, int frames)
    {
        if (track <= 0 || track >= MaxTracks || data == 0 || frames <= 0) throw new ArgumentOutOfRangeException(nameof(track));
        Volatile.Write(ref _length[track], frames);
        Volatile.Write(ref _data[track], data);
    }

    /// <summary>The loop to play from now on; 0 (or an unknown track) fades to silence.</summary>
    public void Request(int track) => Volatile.Write(ref _wanted, track > 0 && track < MaxTracks ? track : 0);

    public int Playing => _current;

    public void Mix(Span<short> output)
    {
        int wanted = Volatile.Read(ref _wanted);
        if (wanted != _current && (wanted == 0 || Volatile.Read(ref _data[wanted]) != 0))
        {
            _previous = _current;
            _previousPos = _currentPos;
            _previousGain = _currentGain;
            _current = wanted;
            _currentPos = 0;
            _currentGain = 0;
        }
        short* cur = _current != 0 ? (short*)Volatile.Read(ref _data[_current]) : null;
        short* prev = _previous != 0 ? (short*)Volatile.Read(ref _data[_previous]) : null;
        int curLen = _current != 0 ? Volatile.Read(ref _length[_current]) : 0;
        int prevLen = _previous != 0 ? Volatile.Read(ref _length[_previous]) : 0;
        for (int i = 0; i < output.Length; i++)
        {
            float mix = 0;
            if (cur != null)
            {
                if (_currentGain < 1) _currentGain = MathF.Min(1, _currentGain + _step);
                mix += cur[_currentPos] * _currentGain;
                if (++_currentPos >= curLen) _currentPos = 0;
            }
            if (prev != null && _previousGain > 0)
            {
                _previousGain = MathF.Max(0, _previousGain - _step);
                mix += prev[_previousPos] * _previousGain;
                if (++_previousPos >= prevLen) _previousPos = 0;
            }
            output[i] = (short)Math.Clamp(MathF.Round(mix), short.MinValue, short.MaxValue);
        }
        if (_previousGain <= 0) _previous = 0;
    }
}
