namespace RushLanes.Engine;

/// <summary>A sound: its name, length and how to render its samples (mono floats) when a backend wants them.</summary>
public sealed class AudioClip
{
    public readonly string name;
    public readonly float length;
    public readonly bool loopable;
    readonly Func<int, float[]>? render;

    public AudioClip(string name, float length, bool loopable = false, Func<int, float[]>? render = null)
    {
        this.name = name;
        this.length = length;
        this.loopable = loopable;
        this.render = render;
    }

    /// <summary>The clip's samples at a sample rate (silence when it has no renderer).</summary>
    public float[] Render(int sampleRate) => render?.Invoke(sampleRate) ?? new float[(int)(length * sampleRate)];

    public override string ToString() => name;
}

/// <summary>
/// A player of clips: one main voice (Play, restarted by every Play) plus any number of one-shots.
/// Volume and mute act on everything the source plays.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? clip;
    public float volume = 1f;
    public bool mute;
    public bool loop;
    public bool playOnAwake;
    /// <summary>Music or effects: the player's volume for the group scales what the source plays.</summary>
    public AudioGroup group = AudioGroup.Effects;

    /// <summary>What the output plays the source at: its volume times its group's, nothing when muted.</summary>
    public float EffectiveVolume => mute ? 0f : Math.Clamp(volume, 0f, 1f) * AudioSystem.GroupVolume(group);

    public bool isPlaying => AudioSystem.Backend.IsPlaying(this);

    // The output readies what it keeps for the source while the scene is built, not at its first sound in a run.
    protected override void Awake() => AudioSystem.Backend.Prepare(this);

    protected override void OnEnable()
    {
        if (playOnAwake && clip != null) Play();
    }

    protected override void OnDisable() => AudioSystem.Backend.Stop(this);

    public void Play()
    {
        if (clip == null || !isActiveAndEnabled) return;
        AudioSystem.Backend.Play(this, clip, loop);
    }

    public void Stop() => AudioSystem.Backend.Stop(this);

    public void PlayOneShot(AudioClip? oneShot)
    {
        if (oneShot == null || !isActiveAndEnabled) return;
        AudioSystem.Backend.PlayOneShot(this, oneShot);
    }
}

public enum AudioGroup { Effects, Music }

/// <summary>What a platform's sound output does with sources. Volume and mute are read from the source.</summary>
public interface IAudioBackend
{
    void Play(AudioSource source, AudioClip clip, bool loop);
    void PlayOneShot(AudioSource source, AudioClip clip);
    /// <summary>Stops everything the source plays, one-shots included.</summary>
    void Stop(AudioSource source);
    bool IsPlaying(AudioSource source);
    /// <summary>Readies what the backend keeps for a source, as the source is made, so that its first sound allocates nothing.</summary>
    void Prepare(AudioSource source) { }
    /// <summary>Called once per frame: apply volumes, end finished voices.</summary>
    void Update();
}

public enum AudioAction { Play, PlayOneShot, Stop }

public readonly record struct AudioEvent(float time, string source, string clip, AudioAction action);

/// <summary>
/// A backend with no output that keeps track of what would be heard, and remembers the last events,
/// so tests and headless runs can tell what was played.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    sealed class Voice { public AudioClip clip = null!; public double start; public bool loop; }
    sealed class State { public Voice? main; public readonly List<Voice> shots = new(MaxOneShots); }

    /// <summary>One-shots a source sounds at once, as on a mixer with a fixed number of voices; the oldest gives way.</summary>
    public const int MaxOneShots = 16;

    readonly Dictionary<AudioSource, State> states = new();
    // Finished voices are kept for the next sounds, so one-shots (a coin each) allocate nothing; the first ones are
    // made with the backend, so the first sounds of a run (a swipe's) find a voice waiting too.
    readonly Stack<Voice> freeVoices = new(VoicesMadeAhead);
    const int VoicesMadeAhead = 64;

    public SilentAudioBackend()
    {
        for (int i = 0; i < VoicesMadeAhead; i++) freeVoices.Push(new Voice());
    }

    Voice NewVoice(AudioClip clip, bool loop)
    {
        var v = freeVoices.Count > 0 ? freeVoices.Pop() : new Voice();
        v.clip = clip; v.start = Time.unscaledTimeAsDouble; v.loop = loop;
        return v;
    }

    void Free(Voice v) { v.clip = null!; freeVoices.Push(v); }
    readonly AudioEvent[] ring = new AudioEvent[256];
    int ringStart, ringCount;

    public void Prepare(AudioSource source) => Get(source);

    State Get(AudioSource s)
    {
        if (!states.TryGetValue(s, out var st)) states[s] = st = new State();
        return st;
    }

    void Record(AudioSource s, AudioClip? c, AudioAction a)
    {
        int slot = (ringStart + ringCount) % ring.Length;
        ring[slot] = new AudioEvent(Time.unscaledTime, s.gameObject.name, c?.name ?? "", a);
        if (ringCount < ring.Length) ringCount++; else ringStart = (ringStart + 1) % ring.Length;
    }

    public void Play(AudioSource source, AudioClip clip, bool loop)
    {
        var st = Get(source);
        if (st.main != null) Free(st.main);
        st.main = NewVoice(clip, loop);
        Record(source, clip, AudioAction.Play);
    }

    public void PlayOneShot(AudioSource source, AudioClip clip)
    {
        var shots = Get(source).shots;
        if (shots.Count >= MaxOneShots) { Free(shots[0]); shots.RemoveAt(0); }
        shots.Add(NewVoice(clip, false));
        Record(source, clip, AudioAction.PlayOneShot);
    }

    public void Stop(AudioSource source)
    {
        if (!states.TryGetValue(source, out var st)) return;
        if (st.main != null || st.shots.Count > 0) Record(source, st.main?.clip, AudioAction.Stop);
        if (st.main != null) Free(st.main);
        st.main = null;
        for (int i = 0; i < st.shots.Count; i++) Free(st.shots[i]);
        st.shots.Clear();
    }

    static bool Alive(Voice v) => v.loop || Time.unscaledTimeAsDouble - v.start < v.clip.length;

    public bool IsPlaying(AudioSource source)
    {
        if (!states.TryGetValue(source, out var st)) return false;
        if (st.main != null && Alive(st.main)) return true;
        foreach (var v in st.shots) if (Alive(v)) return true;
        return false;
    }

    /// <summary>The clips a source is sounding right now (none when muted or at volume 0).</summary>
    public void Audible(AudioSource source, List<string> into)
    {
        if (source.EffectiveVolume <= 0f || !states.TryGetValue(source, out var st)) return;
        if (st.main != null && Alive(st.main)) into.Add(st.main.clip.name);
        foreach (var v in st.shots) if (Alive(v)) into.Add(v.clip.name);
    }

    public void Update()
    {
        foreach (var st in states.Values)
        {
            if (st.main != null && !Alive(st.main)) { Free(st.main); st.main = null; }
            for (int i = st.shots.Count - 1; i >= 0; i--)
                if (!Alive(st.shots[i])) { Free(st.shots[i]); st.shots.RemoveAt(i); }
        }
    }

    public List<AudioEvent> Events()
    {
        var list = new List<AudioEvent>(ringCount);
        for (int i = 0; i < ringCount; i++) list.Add(ring[(ringStart + i) % ring.Length]);
        return list;
    }

    public void ClearEvents() { ringStart = ringCount = 0; }
}

/// <summary>The sound output in use: silent by default, the window's audio device when the host sets one.</summary>
public static class AudioSystem
{
    static IAudioBackend? backend;
    public static IAudioBackend Backend
    {
        get => backend ??= new SilentAudioBackend();
        set => backend = value;
    }

    internal static void Tick()
    {
        try { Backend.Update(); }
        catch (Exception e) { Faults.Record("Audio update failed: " + e.Message); }
    }

    /// <summary>The player's volumes for music and for effects, 0..1 (the sound switch mutes both apart from these).</summary>
    public static float MusicVolume = 1f, EffectsVolume = 1f;

    public static float GroupVolume(AudioGroup g) => Math.Clamp(g == AudioGroup.Music ? MusicVolume : EffectsVolume, 0f, 1f);

    static AudioSystem() => FreshLaunch.Register(Reset);
    static void Reset() { backend = null; MusicVolume = EffectsVolume = 1f; }
}
