namespace Engine.Audio;

/// <summary>
/// One sounding play of a clip by a source: the source's own clip or a one-shot. The backend keeps its own
/// handle in <see cref="BackendState"/> and reads <see cref="Volume"/> and <see cref="Loop"/> when told of a change.
/// </summary>
public sealed class AudioVoice
{
    private readonly AudioSystem system;

    internal AudioVoice(AudioSystem system, AudioSource source, AudioClip clip, bool loop, float volumeScale, bool oneShot, long startTick)
    {
        this.system = system;
        Init(source, clip, loop, volumeScale, oneShot, startTick);
    }

    internal void Init(AudioSource source, AudioClip clip, bool loop, float volumeScale, bool oneShot, long startTick)
    {
        Stopped = false;
        BackendState = null;
        Source = source;
        Clip = clip;
        Loop = loop;
        VolumeScale = volumeScale;
        OneShot = oneShot;
        StartTick = startTick;
        EndTick = loop ? long.MaxValue : startTick + clip.LengthTicks;
    }

    public AudioSource Source { get; private set; } = null!;
    public AudioClip Clip { get; private set; } = null!;
    public bool OneShot { get; private set; }
    public float VolumeScale { get; private set; }
    public long StartTick { get; private set; }
    public bool Loop { get; internal set; }
    /// <summary>The first tick in which the voice no longer sounds (long.MaxValue while it loops).</summary>
    public long EndTick { get; internal set; }
    /// <summary>The volume it sounds at: the source's volume times the one-shot's scale times the channel's master volume.</summary>
    public float Volume { get; internal set; }
    public bool Stopped { get; internal set; }
    /// <summary>The backend's own handle for this voice.</summary>
    public object? BackendState { get; set; }

    public bool IsPlaying => !Stopped && Source.IsAlive && system.World.Tick < EndTick;

    public override string ToString() => $"{Clip.Name} on '{Source.Object?.Name}'{(Loop ? " (loop)" : "")}";
}

/// <summary>Where voices sound: the desktop's audio device, or nothing (<see cref="SilentAudioBackend"/>).</summary>
public interface IAudioBackend
{
    /// <summary>A voice starts; its clip, loop and volume are set.</summary>
    void Play(AudioVoice voice);

    /// <summary>A voice's volume or loop flag changed while it sounds.</summary>
    void Update(AudioVoice voice);

    /// <summary>A voice ends: stopped, its object hidden, or its clip played out.</summary>
    void Stop(AudioVoice voice);
}

/// <summary>
/// The world's audio: the voices that sound now, the master volumes for sound and music, and the backend that
/// makes them heard. Once per tick (late phase) it ends the voices that have played out and passes volume and
/// loop changes to the backend; nothing allocates then. Headless runs use <see cref="SilentAudioBackend"/>.
/// </summary>
public sealed class AudioSystem : ITickSystem
{
    private readonly List<AudioVoice> voices = new();
    // Voices their source has let go of, stopped, for the next play: a park that keeps playing allocates none.
    private readonly Stack<AudioVoice> spare = new();
    private IAudioBackend backend = new SilentAudioBackend();
    private float soundVolume = 1f;
    private float musicVolume = 1f;

    private AudioSystem(World world) => World = world;

    public static AudioSystem Of(World world) => world.GetOrAddService(w =>
    {
        var s = new AudioSystem(w);
        w.AddSystem(TickPhase.Late, s, 100);
        return s;
    });

    public World World { get; }

    /// <summary>Voices sounding now, oldest first.</summary>
    public IReadOnlyList<AudioVoice> Voices => voices;

    /// <summary>The backend; replacing it moves the sounding voices to the new one.</summary>
    public IAudioBackend Backend
    {
        get => backend;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, backend)) return;
            for (int i = 0; i < voices.Count; i++) CallStop(backend, voices[i]);
            backend = value;
            for (int i = 0; i < voices.Count; i++) CallPlay(backend, voices[i]);
        }
    }

    /// <summary>The silent backend when that is what runs (headless and tests), else null.</summary>
    public SilentAudioBackend? Silent => backend as SilentAudioBackend;

    /// <summary>Master volume of <see cref="AudioChannel.Sound"/> sources, 0..1.</summary>
    public float SoundVolume { get => soundVolume; set => soundVolume = Clamp01(value); }

    /// <summary>Master volume of <see cref="AudioChannel.Music"/> sources, 0..1.</summary>
    public float MusicVolume { get => musicVolume; set => musicVolume = Clamp01(value); }

    internal AudioVoice Start(AudioSource source, AudioClip clip, bool loop, float volumeScale, bool oneShot)
    {
        AudioVoice v;
        if (spare.Count > 0)
        {
            v = spare.Pop();
            v.Init(source, clip, loop, Clamp01(volumeScale), oneShot, World.Tick);
        }
        else v = new AudioVoice(this, source, clip, loop, Clamp01(volumeScale), oneShot, World.Tick);
        v.Volume = VolumeOf(v);
        voices.Add(v);
        CallPlay(backend, v);
        return v;
    }

    internal void Stop(AudioVoice v)
    {
        if (v.Stopped) return;
        v.Stopped = true;
        if (voices.Remove(v)) CallStop(backend, v);
    }

    /// <summary>Stops the voice and keeps it for reuse: its source holds it no longer.</summary>
    internal void Release(AudioVoice v)
    {
        Stop(v);
        spare.Push(v);
    }

    /// <summary>Stops every voice of every source.</summary>
    public void StopAll()
    {
        for (int i = voices.Count - 1; i >= 0; i--)
            if (i < voices.Count) voices[i].Source.Stop();
        while (voices.Count > 0) Stop(voices[^1]);
    }

    void ITickSystem.Tick(World world)
    {
        long tick = world.Tick;
        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (!v.IsPlaying)
            {
                v.Stopped = true;
                voices.RemoveAt(i--);
                CallStop(backend, v);
                continue;
            }
            bool changed = false;
            if (!v.OneShot && v.Loop != v.Source.Loop)
            {
                v.Loop = v.Source.Loop;
                // Turning the loop off lets the current pass play out.
                long len = v.Clip.LengthTicks;
                v.EndTick = v.Loop ? long.MaxValue : v.StartTick + len * ((tick - v.StartTick) / len + 1);
                changed = true;
            }
            float volume = VolumeOf(v);
            if (volume != v.Volume) { v.Volume = volume; changed = true; }
            if (changed) CallUpdate(backend, v);
        }
    }

    private float VolumeOf(AudioVoice v) =>
        Clamp01(v.Source.Volume) * v.VolumeScale * (v.Source.Channel == AudioChannel.Music ? musicVolume : soundVolume);

    private static float Clamp01(float x) => float.IsNaN(x) ? 0f : Math.Clamp(x, 0f, 1f);

    // Direct calls rather than a shared delegate helper: a delegate per call would allocate every tick.
    private void CallPlay(IAudioBackend b, AudioVoice v)
    {
        try { b.Play(v); }
        catch (Exception e) { World.ReportException(e, v.Source, "audio backend play"); }
    }

    private void CallUpdate(IAudioBackend b, AudioVoice v)
    {
        try { b.Update(v); }
        catch (Exception e) { World.ReportException(e, v.Source, "audio backend update"); }
    }

    private void CallStop(IAudioBackend b, AudioVoice v)
    {
        try { b.Stop(v); }
        catch (Exception e) { World.ReportException(e, v.Source, "audio backend stop"); }
    }
}
