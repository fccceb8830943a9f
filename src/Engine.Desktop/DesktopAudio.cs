using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Silkstrike.Engine.Desktop;

/// <summary>The speakers, through raylib's audio. Clips are made on worker threads as soon as they arrive and loaded
/// on the window thread in <see cref="Update"/>; an effect asked for before its clip is loaded is lost. Each effect
/// has a few voices (sound aliases) so quick repeats overlap instead of cutting each other off. The music is one
/// stream filled on the audio thread from the loop in memory, so it keeps playing while a scene loads and the frame
/// stalls, and a change of music fades across.</summary>
public sealed unsafe class DesktopAudio : IDisposable
{
    const int Voices = 4;
    const int StreamFrames = 2048;
    const int MaxTracks = 16;

    readonly Runtime _rt;
    readonly Output _output;
    readonly ConcurrentQueue<Made> _made = new();
    readonly List<Task> _work = new();
    Effect?[] _effects = new Effect?[32];
    /// <summary>The music stream's slot of each loop, handed out as loops arrive (window thread only).</summary>
    readonly Dictionary<int, int> _trackOf = new();
    AudioStream _stream;
    bool _streamOn, _disposed;

    DesktopAudio(Runtime rt)
    {
        _rt = rt;
        _output = new Output(this);
    }

    /// <summary>Opens the sound device and hands the runtime's audio over to it; null (after one log line) where there
    /// is none, and the game stays silent.</summary>
    public static DesktopAudio? Open(Runtime rt, bool deviceLikely)
    {
        if (deviceLikely)
        {
            InitAudioDevice();
            if (IsAudioDeviceReady())
            {
                var audio = new DesktopAudio(rt);
                audio.StartStream();
                rt.Audio.UseOutput(audio._output);
                return audio;
            }
        }
        rt.Log.Info("audio: no output device; running silent");
        return null;
    }

    /// <summary>Once a frame on the window thread: loads the clips made since.</summary>
    public void Update()
    {
        while (_made.TryDequeue(out var m)) Load(m);
    }

    void StartStream()
    {
        SetAudioStreamBufferSizeDefault(StreamFrames);
        _stream = LoadAudioStream(SoundClip.DefaultSampleRate, 16, 1);
        if (!IsAudioStreamValid(_stream)) { _rt.Log.Warn("audio: no music stream; effects only"); return; }
        Mixer.Reset();
        SetAudioStreamCallback(_stream, &Mixer.Fill);
        PlayAudioStream(_stream);
        _streamOn = true;
    }

    // Making clips (worker threads) and loading them (window thread).

    readonly record struct Made(SoundId Id, SoundClip Clip, nint Data, int Frames);

    void Add(SoundId id, SoundClip clip)
    {
        if (_disposed) return;
        if (clip.Loop && !_trackOf.ContainsKey(id.Index))
        {
            if (_trackOf.Count + 1 >= MaxTracks) { _rt.Log.Warn($"audio: no room for music '{clip.Name}'"); return; }
            _trackOf[id.Index] = _trackOf.Count + 1;
        }
        var task = Task.Run(() =>
        {
            try
            {
                var samples = clip.Samples;
                if (samples.Length == 0 || Volatile.Read(ref _disposed)) return;
                var data = (short*)NativeMemory.Alloc((nuint)samples.Length, sizeof(short));
                for (int i = 0; i < samples.Length; i++) data[i] = (short)(samples[i] * 32767f);
                _made.Enqueue(new Made(id, clip, (nint)data, samples.Length));
            }
            catch (Exception e) { _rt.Log.Error($"audio: could not make '{clip.Name}': {e.Message}"); }
        });
        lock (_work) { _work.RemoveAll(t => t.IsCompleted); _work.Add(task); }
    }

    void Load(in Made m)
    {
        if (m.Clip.Loop)
        {
            // The stream's thread takes it from here; the memory stays until the device closes.
            Mixer.Publish(_trackOf[m.Id.Index], (short*)m.Data, m.Frames);
            return;
        }
        var wave = new Wave { SampleCount = (uint)m.Frames, SampleRate = (uint)m.Clip.SampleRate, SampleSize = 16, Channels = 1, Data = (void*)m.Data };
        var sound = LoadSoundFromWave(wave);
        NativeMemory.Free((void*)m.Data);
        if (!IsSoundValid(sound)) { _rt.Log.Warn($"audio: could not load '{m.Clip.Name}'"); return; }
        var voices = new Sound[Voices];
        voices[0] = sound;
        for (int i = 1; i < Voices; i++) voices[i] = LoadSoundAlias(sound);
        if (m.Id.Index >= _effects.Length) Array.Resize(ref _effects, Math.Max(_effects.Length * 2, m.Id.Index + 1));
        _effects[m.Id.Index] = new Effect(voices);
    }

    sealed class Effect(Sound[] voices)
    {
        public readonly Sound[] Voices = voices;
        public int Next;
    }

    void PlayEffect(SoundId id, float volume, float pitch)
    {
        if ((uint)id.Index >= (uint)_effects.Length || _effects[id.Index] is not { } fx) return;
        // The next voice in turn; the oldest sound is the one cut short when all are busy.
        var voice = fx.Voices[fx.Next];
        fx.Next = (fx.Next + 1) % fx.Voices.Length;
        SetSoundVolume(voice, volume);
        SetSoundPitch(voice, pitch);
        PlaySound(voice);
    }

    public void Dispose()
    {
        if (_disposed) return;
        Volatile.Write(ref _disposed, true);
        Task[] pending;
        lock (_work) pending = _work.ToArray();
        try { Task.WaitAll(pending, TimeSpan.FromSeconds(3)); } catch (AggregateException) { }
        if (_streamOn)
        {
            StopAudioStream(_stream);
            UnloadAudioStream(_stream);
            _streamOn = false;
        }
        Mixer.FreeAll();
        while (_made.TryDequeue(out var m)) NativeMemory.Free((void*)m.Data);
        for (int i = 0; i < _effects.Length; i++)
        {
            if (_effects[i] is not { } fx) continue;
            for (int v = fx.Voices.Length - 1; v >= 1; v--) UnloadSoundAlias(fx.Voices[v]);
            UnloadSound(fx.Voices[0]);
            _effects[i] = null;
        }
        CloseAudioDevice();
    }

    /// <summary>What the runtime's audio talks to.</summary>
    sealed class Output(DesktopAudio a) : IAudioOutput
    {
        public void Add(SoundId id, SoundClip clip) => a.Add(id, clip);
        public void PlayEffect(SoundId id, float volume, float pitch) => a.PlayEffect(id, volume, pitch);
        public void PlayMusic(SoundId id) => Mixer.Request(a._trackOf.TryGetValue(id.Index, out var track) ? track : 0);
        public void StopMusic() => Mixer.Request(0);
        public void SetVolume(float volume) => SetMasterVolume(volume);
        public void SetMusicVolume(float volume) { if (a._streamOn) SetAudioStreamVolume(a._stream, volume); }
        public void Suspend(bool suspended)
        {
            if (!a._streamOn) return;
            if (suspended) PauseAudioStream(a._stream);
            else ResumeAudioStream(a._stream);
        }
    }

    /// <summary>Fills the music stream on the audio thread: the wanted loop fades in while the one before fades out.
    /// The window thread only publishes loops and names the one it wants; one device, so the state is static, as
    /// the callback must be.</summary>
    static class Mixer
    {
        const float FadeSeconds = 0.8f;
        static readonly nint[] s_data = new nint[MaxTracks];
        static readonly int[] s_length = new int[MaxTracks];
        static int s_wanted;
        static int s_current, s_previous;
        static int s_currentPos, s_previousPos;
        static float s_currentGain, s_previousGain;

        public static void Reset()
        {
            Array.Clear(s_data);
            Array.Clear(s_length);
            s_wanted = s_current = s_previous = 0;
            s_currentPos = s_previousPos = 0;
            s_currentGain = s_previousGain = 0;
        }

        public static void Publish(int track, short* data, int frames)
        {
            Volatile.Write(ref s_length[track], frames);
            Volatile.Write(ref s_data[track], (nint)data);
        }

        public static void Request(int track) => Volatile.Write(ref s_wanted, (uint)track < MaxTracks ? track : 0);

        /// <summary>After the stream is unloaded, so the callback no longer runs.</summary>
        public static void FreeAll()
        {
            for (int i = 0; i < MaxTracks; i++)
            {
                if (s_data[i] != 0) NativeMemory.Free((void*)s_data[i]);
                s_data[i] = 0;
                s_length[i] = 0;
            }
            s_wanted = s_current = s_previous = 0;
        }

        /// <summary>Called by the audio thread. Nothing may escape it (that would end the process), so a fault gives
        /// silence.</summary>
        [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
        public static void Fill(void* buffer, uint frames)
        {
            try { Mix((short*)buffer, frames); }
            catch (Exception) { new Span<short>(buffer, (int)frames).Clear(); }
        }

        static void Mix(short* outp, uint frames)
        {
            int wanted = Volatile.Read(ref s_wanted);
            // A loop still being made is waited for in silence.
            if (wanted != s_current && (wanted == 0 || Volatile.Read(ref s_data[wanted]) != 0))
            {
                s_previous = s_current;
                s_previousPos = s_currentPos;
                s_previousGain = s_currentGain;
                s_current = wanted;
                s_currentPos = 0;
                s_currentGain = 0;
            }
            float step = 1f / (FadeSeconds * SoundClip.DefaultSampleRate);
            short* cur = s_current != 0 ? (short*)Volatile.Read(ref s_data[s_current]) : null;
            short* prev = s_previous != 0 ? (short*)Volatile.Read(ref s_data[s_previous]) : null;
            int curLen = s_current != 0 ? s_length[s_current] : 0, prevLen = s_previous != 0 ? s_length[s_previous] : 0;
            for (uint i = 0; i < frames; i++)
            {
                float mix = 0;
                if (cur != null && curLen > 0)
                {
                    if (s_currentGain < 1) s_currentGain = MathF.Min(1, s_currentGain + step);
                    mix += cur[s_currentPos] * s_currentGain;
                    if (++s_currentPos >= curLen) s_currentPos = 0;
                }
                if (prev != null && prevLen > 0 && s_previousGain > 0)
                {
                    s_previousGain = MathF.Max(0, s_previousGain - step);
                    mix += prev[s_previousPos] * s_previousGain;
                    if (++s_previousPos >= prevLen) s_previousPos = 0;
                }
                outp[i] = (short)Math.Clamp(mix, short.MinValue, short.MaxValue);
            }
            if (s_previousGain <= 0) s_previous = 0;
        }
    }
}
