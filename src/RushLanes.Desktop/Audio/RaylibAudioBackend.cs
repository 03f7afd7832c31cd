using System.Collections.Concurrent;
using System.Diagnostics;
using Raylib_cs;
using RushLanes.Engine;

namespace RushLanes.Desktop.Audio;

/// <summary>
/// The window's sound output through Raylib's audio device.
///
/// Each clip's samples are rendered once (mono floats at 44.1 kHz). Rendering every clip of the game takes
/// a few hundred milliseconds, so it never happens on the first frame: <see cref="Preload"/> renders on a
/// background thread (the music first), and a clip asked for before its turn is rendered on the spot when it
/// is a short effect, or starts a moment later when it is a loop.
///
/// Looping voices (the music, the jetpack) play through an audio stream that this backend feeds itself,
/// wrapping from the last sample straight to the first, so a loop has no gap. Everything else plays as
/// Raylib sounds: one alias per playing voice, so effects of one source overlap until stopped.
/// Volume and mute are read from every source each frame.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    public const int SampleRate = 44100;
    /// <summary>Frames per stream buffer half: 4096 frames, 93 ms, enough to ride out a slow frame.</summary>
    const int StreamChunk = 4096;

    sealed class ClipData
    {
        public Sound sound;
        public bool soundLoaded;
    }

    sealed class Voice
    {
        public AudioClip clip = null!;
        public bool loop;
        public bool pending;        // waiting for the clip's samples
        public Sound alias;         // a non-looping voice
        public bool hasAlias;
        public int cursor;          // a looping voice's next sample
    }

    sealed class SourceState
    {
        public Voice? main;
        public readonly List<Voice> shots = new(4);
        public AudioStream stream;
        public bool hasStream;
        public bool streamPlaying;
        public float appliedVolume = -1f;
    }

    readonly Dictionary<AudioClip, ClipData> clips = new();
    readonly ConcurrentDictionary<AudioClip, float[]> rendered = new();
    readonly Dictionary<AudioSource, SourceState> sources = new();
    readonly List<AudioSource> forget = new();
    readonly float[] chunk = new float[StreamChunk];
    Thread? worker;
    volatile bool stopping;
    bool disposed;

    /// <summary>Milliseconds the background rendering took from start to its last clip (0 until it has finished).</summary>
    public double PreloadMilliseconds { get; private set; }
    public int PreloadedClips => rendered.Count;

    RaylibAudioBackend() { }

    /// <summary>Opens the audio device. Without one, returns null and says why; the game then runs silent.</summary>
    public static RaylibAudioBackend? TryCreate(out string? problem)
    {
        try
        {
            Raylib.SetAudioStreamBufferSizeDefault(StreamChunk);
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                problem = "no audio device could be opened";
                return null;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            problem = "the audio library could not be loaded: " + e.Message;
            return null;
        }
        problem = null;
        return new RaylibAudioBackend();
    }

    /// <summary>Renders these clips on a background thread, in the given order (put the music first).</summary>
    public void Preload(IEnumerable<AudioClip> order)
    {
        if (worker != null || disposed) return;
        var list = order.ToList();
        worker = new Thread(() =>
        {
            var watch = Stopwatch.StartNew();
            foreach (var clip in list)
            {
                if (stopping) return;
                if (rendered.ContainsKey(clip)) continue;
                try { rendered.TryAdd(clip, clip.Render(SampleRate)); }
                catch (Exception e) { Log.Error("Rendering the sound '" + clip.name + "' failed: " + e.Message); }
            }
            PreloadMilliseconds = watch.Elapsed.TotalMilliseconds;
        })
        { IsBackground = true, Name = "Sound rendering", Priority = ThreadPriority.BelowNormal };
        worker.Start();
    }

    // ================= IAudioBackend =================

    public void Play(AudioSource source, AudioClip clip, bool loop)
    {
        if (disposed) return;
        var st = Get(source);
        StopMain(st);
        var v = new Voice { clip = clip, loop = loop };
        st.main = v;
        Start(source, st, v);
    }

    public void PlayOneShot(AudioSource source, AudioClip clip)
    {
        if (disposed) return;
        var st = Get(source);
        var v = new Voice { clip = clip };
        st.shots.Add(v);
        Start(source, st, v);
    }

    public void Stop(AudioSource source)
    {
        if (disposed || !sources.TryGetValue(source, out var st)) return;
        StopMain(st);
        foreach (var v in st.shots) EndVoice(v);
        st.shots.Clear();
    }

    public bool IsPlaying(AudioSource source)
    {
        if (disposed || !sources.TryGetValue(source, out var st)) return false;
        if (st.main != null && Sounding(st, st.main)) return true;
        foreach (var v in st.shots) if (Sounding(st, v)) return true;
        return false;
    }

    public void Update()
    {
        if (disposed) return;
        foreach (var (source, st) in sources)
        {
            if (!source.IsAlive)
            {
                forget.Add(source);
                continue;
            }
            float volume = source.EffectiveVolume;
            bool volumeChanged = volume != st.appliedVolume;
            st.appliedVolume = volume;

            if (st.main is { } main)
            {
                if (main.pending) TryStartPending(st, main);
                if (!main.pending)
                {
                    if (main.loop) Feed(st, main);
                    else if (!Sounding(st, main)) { EndVoice(main); st.main = null; }
                }
            }
            for (int i = st.shots.Count - 1; i >= 0; i--)
            {
                var v = st.shots[i];
                if (v.pending) TryStartPending(st, v);
                if (!v.pending && !Sounding(st, v)) { EndVoice(v); st.shots.RemoveAt(i); }
            }
            if (volumeChanged) ApplyVolume(st, volume);
        }
        foreach (var s in forget)
        {
            var st = sources[s];
            StopMain(st);
            foreach (var v in st.shots) EndVoice(v);
            if (st.hasStream) Raylib.UnloadAudioStream(st.stream);
            sources.Remove(s);
        }
        forget.Clear();
    }

    // ================= voices =================

    SourceState Get(AudioSource s)
    {
        if (!sources.TryGetValue(s, out var st)) sources[s] = st = new SourceState();
        return st;
    }

    static float VolumeOf(AudioSource s) => s.EffectiveVolume;

    void Start(AudioSource source, SourceState st, Voice v)
    {
        float[]? samples = SamplesNow(v.clip, allowRenderHere: !v.loop && v.clip.length <= 3f);
        if (samples == null) { v.pending = true; return; }
        v.pending = false;
        Begin(st, v, samples, VolumeOf(source));
    }

    void TryStartPending(SourceState st, Voice v)
    {
        var samples = SamplesNow(v.clip, allowRenderHere: false);
        if (samples == null) return;
        v.pending = false;
        Begin(st, v, samples, st.appliedVolume < 0f ? 1f : st.appliedVolume);
    }

    void Begin(SourceState st, Voice v, float[] samples, float volume)
    {
        if (v.loop)
        {
            if (!st.hasStream)
            {
                st.stream = Raylib.LoadAudioStream(SampleRate, 32, 1);
                st.hasStream = true;
            }
            v.cursor = 0;
            // Fill both halves of the stream's buffer before it starts, then keep it fed every frame.
            Feed(st, v);
            Feed(st, v);
            Raylib.SetAudioStreamVolume(st.stream, volume);
            Raylib.PlayAudioStream(st.stream);
            st.streamPlaying = true;
            return;
        }
        var data = Data(v.clip);
        if (!data.soundLoaded)
        {
            fixed (float* p = samples)
            {
                var wave = new Wave { SampleCount = (uint)samples.Length, SampleRate = SampleRate, SampleSize = 32, Channels = 1, Data = p };
                data.sound = Raylib.LoadSoundFromWave(wave);
            }
            data.soundLoaded = true;
        }
        v.alias = Raylib.LoadSoundAlias(data.sound);
        v.hasAlias = true;
        Raylib.SetSoundVolume(v.alias, volume);
        Raylib.PlaySound(v.alias);
    }

    /// <summary>Gives the looping stream its next chunks, wrapping round the clip's end without a gap.</summary>
    void Feed(SourceState st, Voice v)
    {
        if (!st.hasStream || !rendered.TryGetValue(v.clip, out var samples) || samples.Length == 0) return;
        for (int guard = 0; guard < 2 && (!st.streamPlaying || Raylib.IsAudioStreamProcessed(st.stream)); guard++)
        {
            for (int i = 0; i < StreamChunk; i++)
            {
                chunk[i] = samples[v.cursor];
                if (++v.cursor == samples.Length) v.cursor = 0;
            }
            fixed (float* p = chunk) Raylib.UpdateAudioStream(st.stream, p, StreamChunk);
            if (!st.streamPlaying) return; // before the start: one chunk per call
        }
    }

    float[]? SamplesNow(AudioClip clip, bool allowRenderHere)
    {
        if (rendered.TryGetValue(clip, out var s)) return s;
        if (!allowRenderHere && worker != null) return null;
        // A short effect (or anything, when nothing renders in the background) is rendered right here.
        try { s = clip.Render(SampleRate); }
        catch (Exception e)
        {
            Log.Error("Rendering the sound '" + clip.name + "' failed: " + e.Message);
            s = new float[Math.Max(1, (int)(clip.length * SampleRate))];
        }
        return rendered.GetOrAdd(clip, s);
    }

    ClipData Data(AudioClip clip)
    {
        if (!clips.TryGetValue(clip, out var d)) clips[clip] = d = new ClipData();
        return d;
    }

    bool Sounding(SourceState st, Voice v)
    {
        if (v.pending) return true;
        if (v.loop) return st.streamPlaying;
        return v.hasAlias && Raylib.IsSoundPlaying(v.alias);
    }

    void StopMain(SourceState st)
    {
        if (st.main == null) return;
        if (st.main.loop && st.hasStream && st.streamPlaying)
        {
            Raylib.StopAudioStream(st.stream);
            st.streamPlaying = false;
        }
        EndVoice(st.main);
        st.main = null;
    }

    static void EndVoice(Voice v)
    {
        v.pending = false;
        if (!v.hasAlias) return;
        Raylib.StopSound(v.alias);
        Raylib.UnloadSoundAlias(v.alias);
        v.hasAlias = false;
    }

    static void ApplyVolume(SourceState st, float volume)
    {
        if (st.main is { hasAlias: true } m) Raylib.SetSoundVolume(m.alias, volume);
        if (st.hasStream) Raylib.SetAudioStreamVolume(st.stream, volume);
        foreach (var v in st.shots) if (v.hasAlias) Raylib.SetSoundVolume(v.alias, volume);
    }

    public void Dispose()
    {
        if (disposed) return;
        stopping = true;
        worker?.Join(2000);
        foreach (var st in sources.Values)
        {
            StopMain(st);
            foreach (var v in st.shots) EndVoice(v);
            if (st.hasStream) Raylib.UnloadAudioStream(st.stream);
        }
        sources.Clear();
        foreach (var d in clips.Values) if (d.soundLoaded) Raylib.UnloadSound(d.sound);
        clips.Clear();
        disposed = true;
        if (AudioSystem.Backend == this) AudioSystem.Backend = new SilentAudioBackend();
        Raylib.CloseAudioDevice();
    }
}
