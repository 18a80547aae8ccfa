namespace Engine.Audio;

/// <summary>One play as the silent backend saw it.</summary>
public sealed class AudioPlayRecord
{
    internal AudioPlayRecord(AudioVoice voice)
    {
        Voice = voice;
        ClipName = voice.Clip.Name;
        Source = voice.Source;
        Loop = voice.Loop;
        OneShot = voice.OneShot;
        Volume = voice.Volume;
        StartTick = voice.StartTick;
    }

    public AudioVoice Voice { get; }
    public string ClipName { get; }
    public AudioSource Source { get; }
    /// <summary>Looping when it started.</summary>
    public bool Loop { get; }
    public bool OneShot { get; }
    /// <summary>The volume it started at.</summary>
    public float Volume { get; }
    public long StartTick { get; }
    /// <summary>The tick in which it ended; null while it sounds.</summary>
    public long? EndTick { get; internal set; }

    public override string ToString() =>
        $"{ClipName} on '{Source.Object?.Name}' at tick {StartTick}{(Loop ? " loop" : "")}{(OneShot ? " one-shot" : "")} vol {Volume:0.##}";
}

/// <summary>
/// Makes no sound and remembers what would have played, for headless runs and tests. Keeps the most recent
/// <see cref="Capacity"/> plays so that a long headless run does not grow without end.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly List<AudioPlayRecord> played = new();
    public int Capacity { get; set; } = 4096;

    /// <summary>Every play so far, oldest first (up to <see cref="Capacity"/>).</summary>
    public IReadOnlyList<AudioPlayRecord> Played => played;

    public void Play(AudioVoice voice)
    {
        if (played.Count >= Capacity && Capacity > 0) played.RemoveRange(0, Math.Max(1, played.Count / 2));
        var record = new AudioPlayRecord(voice);
        voice.BackendState = record;
        played.Add(record);
    }

    public void Update(AudioVoice voice) { }

    public void Stop(AudioVoice voice)
    {
        if (voice.BackendState is AudioPlayRecord r && r.EndTick is null)
            r.EndTick = voice.Source.World.Tick;
    }

    /// <summary>How many plays of a clip have started (by clip name).</summary>
    public int CountOf(string clipName)
    {
        int n = 0;
        foreach (var r in played) if (r.ClipName == clipName) n++;
        return n;
    }

    /// <summary>The most recent play of a clip, or null.</summary>
    public AudioPlayRecord? LastOf(string clipName)
    {
        for (int i = played.Count - 1; i >= 0; i--) if (played[i].ClipName == clipName) return played[i];
        return null;
    }

    public void Clear() => played.Clear();
}
