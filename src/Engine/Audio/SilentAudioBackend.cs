namespace Engine.Audio;

/// <summary>One play as the silent backend saw it.</summary>
public sealed class AudioPlayRecord
{
    internal AudioPlayRecord(AudioVoice voice) => Init(voice);

    internal void Init(AudioVoice voice)
    {
        EndTick = null;
        Voice = voice;
        ClipName = voice.Clip.Name;
        Source = voice.Source;
        Loop = voice.Loop;
        OneShot = voice.OneShot;
        Volume = voice.Volume;
        StartTick = voice.StartTick;
    }

    /// <summary>The voice while it sounds (voices are reused once they ended: read the fields of the record after that).</summary>
    public AudioVoice Voice { get; private set; } = null!;
    public string ClipName { get; private set; } = "";
    public AudioSource Source { get; private set; } = null!;
    /// <summary>Looping when it started.</summary>
    public bool Loop { get; private set; }
    public bool OneShot { get; private set; }
    /// <summary>The volume it started at.</summary>
    public float Volume { get; private set; }
    public long StartTick { get; private set; }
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
    private readonly List<AudioPlayRecord> played = new(4096);
    private readonly Stack<AudioPlayRecord> spare = new();
    public int Capacity { get; set; } = 4096;

    /// <summary>Every play so far, oldest first (up to <see cref="Capacity"/>).</summary>
    public IReadOnlyList<AudioPlayRecord> Played => played;

    public void Play(AudioVoice voice)
    {
        if (played.Count >= Capacity && Capacity > 0)
        {
            // The oldest half is dropped, and its records are filled again by the plays to come.
            int drop = Math.Max(1, played.Count / 2);
            for (int i = 0; i < drop; i++) spare.Push(played[i]);
            played.RemoveRange(0, drop);
        }
        AudioPlayRecord record;
        if (spare.Count > 0)
        {
            record = spare.Pop();
            record.Init(voice);
        }
        else record = new AudioPlayRecord(voice);
        voice.BackendState = record;
        played.Add(record);
    }

    public void Update(AudioVoice voice) { }

    public void Stop(AudioVoice voice)
    {
        if (voice.BackendState is AudioPlayRecord r && ReferenceEquals(r.Voice, voice) && r.EndTick is null)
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
