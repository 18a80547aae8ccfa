using Engine;
using Engine.Audio;
using Raylib_cs;

namespace Desktop.Raylib.Audio;

/// <summary>
/// The sound device. When none opens (a server, a container) it stays silent and says so once in the log;
/// every call is then a no-op, so the game never depends on hearing.
/// </summary>
public sealed unsafe class RaylibAudio : IDisposable
{
    private readonly Dictionary<AudioClip, Sound> sounds = new(ReferenceEqualityComparer.Instance);
    private readonly List<Voice> voices = new();

    private readonly record struct Voice(object Owner, AudioClip Clip, Sound Sound, bool Loop);

    public RaylibAudio(Log log, bool enabled = true)
    {
        if (!enabled) { log.Info("Sound off"); return; }
        Raylib_cs.Raylib.InitAudioDevice();
        IsReady = Raylib_cs.Raylib.IsAudioDeviceReady();
        if (!IsReady) log.Info("No sound device; the game plays silently");
    }

    public bool IsReady { get; }

    /// <summary>Starts a clip for an owner (a source); a second play of the same owner replaces the first.</summary>
    public void Play(object owner, AudioClip clip, float volume, bool loop)
    {
        if (!IsReady) return;
        Stop(owner);
        var sound = SoundOf(clip);
        Raylib_cs.Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        Raylib_cs.Raylib.PlaySound(sound);
        voices.Add(new Voice(owner, clip, sound, loop));
    }

    /// <summary>A sound that nobody stops (a click, a coin): plays to its end.</summary>
    public void PlayOnce(AudioClip clip, float volume)
    {
        if (!IsReady) return;
        var sound = SoundOf(clip);
        Raylib_cs.Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        Raylib_cs.Raylib.PlaySound(sound);
    }

    public void Stop(object owner)
    {
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(voices[i].Owner, owner)) continue;
            Raylib_cs.Raylib.StopSound(voices[i].Sound);
            voices.RemoveAt(i);
        }
    }

    public bool IsPlaying(object owner)
    {
        for (int i = 0; i < voices.Count; i++)
            if (ReferenceEquals(voices[i].Owner, owner)) return true;
        return false;
    }

    /// <summary>Once per frame: restarts loops and forgets finished voices.</summary>
    public void Update()
    {
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (Raylib_cs.Raylib.IsSoundPlaying(v.Sound)) continue;
            if (v.Loop) Raylib_cs.Raylib.PlaySound(v.Sound);
            else voices.RemoveAt(i);
        }
    }

    private Sound SoundOf(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var s)) return s;
        var pcm = new short[clip.Samples.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)(Math.Clamp(clip.Samples[i], -1f, 1f) * short.MaxValue);
        fixed (short* p = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = p };
            s = Raylib_cs.Raylib.LoadSoundFromWave(wave);
        }
        sounds[clip] = s;
        return s;
    }

    public void Dispose()
    {
        if (!IsReady) return;
        foreach (var s in sounds.Values) Raylib_cs.Raylib.UnloadSound(s);
        sounds.Clear();
        Raylib_cs.Raylib.CloseAudioDevice();
    }
}
