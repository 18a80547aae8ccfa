using Engine;
using Engine.Audio;
using Raylib_cs;

namespace Desktop.Raylib.Audio;

/// <summary>
/// The engine's voices played on the sound device. Each clip is uploaded once; each voice plays an alias of
/// it, so the same clip can sound several times at once. Loops restart when they run out. When no device
/// opens (a server, a container) the game keeps the engine's silent backend and this says so once in the log.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    private readonly Dictionary<AudioClip, Sound> sounds = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioVoice> playing = new();
    private readonly Dictionary<AudioVoice, Sound> aliases = new(ReferenceEqualityComparer.Instance);

    private RaylibAudio() { }

    /// <summary>Opens the sound device; null (after one log line) when there is none or sound is off.</summary>
    public static RaylibAudio? TryOpen(Log log, bool enabled = true)
    {
        if (!enabled) { log.Info("Sound off (--no-sound)"); return null; }
        Raylib_cs.Raylib.InitAudioDevice();
        if (!Raylib_cs.Raylib.IsAudioDeviceReady())
        {
            log.Info("No sound device; the game plays silently");
            return null;
        }
        return new RaylibAudio();
    }

    public int PlayingCount => playing.Count;

    public void Play(AudioVoice voice)
    {
        var alias = Raylib_cs.Raylib.LoadSoundAlias(SoundOf(voice.Clip));
        // Kept by voice here rather than boxed into the voice: a play allocates nothing.
        aliases[voice] = alias;
        Raylib_cs.Raylib.SetSoundVolume(alias, voice.Volume);
        Raylib_cs.Raylib.PlaySound(alias);
        playing.Add(voice);
    }

    public void Update(AudioVoice voice)
    {
        if (aliases.TryGetValue(voice, out var s)) Raylib_cs.Raylib.SetSoundVolume(s, voice.Volume);
    }

    public void Stop(AudioVoice voice)
    {
        if (aliases.Remove(voice, out var s))
        {
            Raylib_cs.Raylib.StopSound(s);
            Raylib_cs.Raylib.UnloadSoundAlias(s);
        }
        playing.Remove(voice);
    }

    /// <summary>Once per drawn frame: loops that ran out start again (the engine ends the others itself).</summary>
    public void Pump()
    {
        for (int i = 0; i < playing.Count; i++)
        {
            var v = playing[i];
            if (v.Loop && aliases.TryGetValue(v, out var s) && !Raylib_cs.Raylib.IsSoundPlaying(s)) Raylib_cs.Raylib.PlaySound(s);
        }
    }

    private Sound SoundOf(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var s)) return s;
        var pcm = new short[Math.Max(1, clip.Samples.Length)];
        for (int i = 0; i < clip.Samples.Length; i++) pcm[i] = (short)(Math.Clamp(clip.Samples[i], -1f, 1f) * short.MaxValue);
        fixed (short* p = pcm)
        {
            var wave = new Raylib_cs.Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)Math.Max(1000, clip.SampleRate), SampleSize = 16, Channels = 1, Data = p };
            s = Raylib_cs.Raylib.LoadSoundFromWave(wave);
        }
        sounds[clip] = s;
        return s;
    }

    public void Dispose()
    {
        for (int i = playing.Count - 1; i >= 0; i--) Stop(playing[i]);
        foreach (var s in sounds.Values) Raylib_cs.Raylib.UnloadSound(s);
        sounds.Clear();
        Raylib_cs.Raylib.CloseAudioDevice();
    }
}
