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
    const float MusicFadeSeconds = 0.8f;

    static LoopMixer? s_mixer;

    readonly Runtime _rt;
    readonly Output _output;
    readonly ConcurrentQueue<Made> _made = new();
    readonly List<Task> _work = new();
    Effect?[] _effects = new Effect?[32];
    /// <summary>The music stream's slot of each loop, handed out as loops arrive (window thread only).</summary>
    readonly Dictionary<int, int> _trackOf = new();
    readonly LoopMixer _mixer = new(SoundClip.DefaultSampleRate, MusicFadeSeconds);
    readonly List<nint> _loops = new();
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
        Volatile.Write(ref s_mixer, _mixer);
        SetAudioStreamCallback(_stream, &Fill);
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
            if (_trackOf.Count + 1 >= LoopMixer.MaxTracks) { _rt.Log.Warn($"audio: no room for music '{clip.Name}'"); return; }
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
            _loops.Add(m.Data);
            _mixer.Publish(_trackOf[m.Id.Index], m.Data, m.Frames);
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
        Volatile.Write(ref s_mixer, null);
        foreach (var loop in _loops) NativeMemory.Free((void*)loop);
        _loops.Clear();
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
        public void PlayMusic(SoundId id) => a._mixer.Request(a._trackOf.TryGetValue(id.Index, out var track) ? track : 0);
        public void StopMusic() => a._mixer.Request(0);
        public void SetVolume(float volume) => SetMasterVolume(volume);
        public void SetMusicVolume(float volume) { if (a._streamOn) SetAudioStreamVolume(a._stream, volume); }
        public void Suspend(bool suspended)
        {
            if (!a._streamOn) return;
            if (suspended) PauseAudioStream(a._stream);
            else ResumeAudioStream(a._stream);
        }
    }

    /// <summary>The audio thread's way in. Nothing may escape it (that would end the process), so a fault gives
    /// silence. One device, so one mixer, held where the static callback can reach it.</summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Fill(void* buffer, uint frames)
    {
        var output = new Span<short>(buffer, (int)frames);
        try
        {
            if (Volatile.Read(ref s_mixer) is { } m) m.Mix(output);
            else output.Clear();
        }
        catch (Exception) { output.Clear(); }
    }
}
