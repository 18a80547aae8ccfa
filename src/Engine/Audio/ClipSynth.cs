namespace Engine.Audio;

/// <summary>The shape of one oscillator cycle.</summary>
public enum Wave { Sine, Square, Triangle, Saw }

/// <summary>
/// Attack, decay, sustain, release (seconds, sustain a level 0..1): the loudness of a sound over its length.
/// The release ends the sound exactly at its end.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Short fades only, so that the sound does not click.</summary>
    public static readonly Envelope Flat = new(0.005f, 0f, 1f, 0.005f);
    /// <summary>A plucked or struck note: fast attack, quick fall to a low level.</summary>
    public static readonly Envelope Pluck = new(0.003f, 0.12f, 0.35f, 0.08f);
    /// <summary>A click or tick: almost all attack and decay.</summary>
    public static readonly Envelope Click = new(0.001f, 0.03f, 0f, 0.01f);
    /// <summary>A soft swell for pads and whooshes.</summary>
    public static readonly Envelope Swell = new(0.15f, 0.1f, 0.8f, 0.2f);

    /// <summary>The level at time <paramref name="t"/> of a sound <paramref name="length"/> seconds long.</summary>
    public float At(float t, float length)
    {
        if (t < 0f || t > length) return 0f;
        float level;
        if (Attack > 0f && t < Attack) level = t / Attack;
        else if (Decay > 0f && t < Attack + Decay) level = 1f + (Sustain - 1f) * ((t - Attack) / Decay);
        else level = Sustain;
        float untilEnd = length - t;
        if (Release > 0f && untilEnd < Release) level *= untilEnd / Release;
        return level;
    }
}

/// <summary>A note of a jingle: a frequency (Hz) starting at a time (s) and lasting a duration (s).</summary>
public readonly record struct SynthNote(float Frequency, float Start, float Duration, float Volume = 1f);

/// <summary>
/// Makes the game's sounds in code: tones, sweeps, noise bursts, chords, jingles and seamless loops, mixed and
/// strung together. Everything is a pure function of its arguments (noise from a seed), so the same call makes
/// the same clip on every machine. Samples are mono and kept within -1..1.
/// </summary>
public static class ClipSynth
{
    public const int DefaultRate = 22050;

    /// <summary>The frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float Note(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    public static AudioClip Tone(string name, float frequency, float seconds, Envelope? envelope = null,
        Wave wave = Wave.Sine, float volume = 0.5f, int rate = DefaultRate)
    {
        var env = envelope ?? Envelope.Pluck;
        var s = new float[Samples(seconds, rate)];
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)rate;
            s[i] = Osc(wave, phase) * env.At(t, seconds) * volume;
            phase += frequency / rate;
        }
        return Finish(name, s, rate);
    }

    /// <summary>A tone gliding from one frequency to another (exponentially, so it sounds even).</summary>
    public static AudioClip Sweep(string name, float fromHz, float toHz, float seconds, Envelope? envelope = null,
        Wave wave = Wave.Sine, float volume = 0.5f, int rate = DefaultRate)
    {
        var env = envelope ?? Envelope.Flat;
        var s = new float[Samples(seconds, rate)];
        fromHz = MathF.Max(1f, fromHz);
        toHz = MathF.Max(1f, toHz);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)rate;
            float k = seconds > 0 ? t / seconds : 0f;
            float f = fromHz * MathF.Pow(toHz / fromHz, k);
            s[i] = Osc(wave, phase) * env.At(t, seconds) * volume;
            phase += f / rate;
        }
        return Finish(name, s, rate);
    }

    /// <summary>
    /// A burst of noise. <paramref name="brightness"/> 1 is white noise; lower values smooth it towards a rumble
    /// (a one-pole low-pass). <paramref name="seed"/> picks the noise.
    /// </summary>
    public static AudioClip Noise(string name, float seconds, Envelope? envelope = null, float volume = 0.4f,
        float brightness = 1f, uint seed = 1, int rate = DefaultRate)
    {
        var env = envelope ?? Envelope.Click;
        var s = new float[Samples(seconds, rate)];
        uint state = seed == 0 ? 0x9E3779B9u : seed;
        float a = Math.Clamp(brightness, 0.001f, 1f), y = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            // xorshift32: a fixed sequence per seed, independent of the game's random stream.
            state ^= state << 13; state ^= state >> 17; state ^= state << 5;
            float white = (state / (float)uint.MaxValue) * 2f - 1f;
            y += a * (white - y);
            s[i] = y * env.At(i / (float)rate, seconds) * volume;
        }
        return Finish(name, s, rate);
    }

    /// <summary>Several tones at once, each at the same loudness.</summary>
    public static AudioClip Chord(string name, float[] frequencies, float seconds, Envelope? envelope = null,
        Wave wave = Wave.Sine, float volume = 0.5f, int rate = DefaultRate)
    {
        var env = envelope ?? Envelope.Pluck;
        var s = new float[Samples(seconds, rate)];
        if (frequencies.Length == 0) return Finish(name, s, rate);
        float each = volume / frequencies.Length;
        foreach (var f in frequencies)
        {
            double phase = 0;
            for (int i = 0; i < s.Length; i++)
            {
                s[i] += Osc(wave, phase) * env.At(i / (float)rate, seconds) * each;
                phase += f / rate;
            }
        }
        return Finish(name, s, rate);
    }

    /// <summary>Notes placed in time (they may overlap), each shaped by the envelope over its own duration.</summary>
    public static AudioClip Jingle(string name, SynthNote[] notes, Envelope? envelope = null, Wave wave = Wave.Triangle,
        float volume = 0.5f, int rate = DefaultRate)
    {
        var env = envelope ?? Envelope.Pluck;
        float length = 0f;
        foreach (var n in notes) length = MathF.Max(length, n.Start + n.Duration);
        var s = new float[Samples(length, rate)];
        foreach (var n in notes)
        {
            int start = (int)MathF.Round(n.Start * rate);
            int count = Samples(n.Duration, rate);
            double phase = 0;
            for (int i = 0; i < count && start + i < s.Length; i++)
            {
                if (start + i < 0) { phase += n.Frequency / rate; continue; }
                s[start + i] += Osc(wave, phase) * env.At(i / (float)rate, n.Duration) * volume * n.Volume;
                phase += n.Frequency / rate;
            }
        }
        return Finish(name, s, rate);
    }

    /// <summary>
    /// A loop that joins without a click: each frequency is nudged to a whole number of cycles over the loop's
    /// length, and the optional pulse (a rise and fall of loudness, <paramref name="pulsesPerLoop"/> times per
    /// loop) fits whole too. Meant for <see cref="AudioSource.Loop"/>: music beds, engines, crowd hum.
    /// </summary>
    public static AudioClip Loop(string name, float[] frequencies, float seconds, Wave wave = Wave.Sine,
        float volume = 0.4f, int pulsesPerLoop = 0, float pulseDepth = 0.5f, int rate = DefaultRate)
    {
        int count = Samples(seconds, rate);
        var s = new float[count];
        if (frequencies.Length == 0 || count == 0) return Finish(name, s, rate);
        float each = volume / frequencies.Length;
        foreach (var f in frequencies)
        {
            int cycles = Math.Max(1, (int)MathF.Round(f * count / rate));
            for (int i = 0; i < count; i++)
                s[i] += Osc(wave, (double)cycles * i / count) * each;
        }
        if (pulsesPerLoop > 0)
        {
            float depth = Math.Clamp(pulseDepth, 0f, 1f);
            for (int i = 0; i < count; i++)
            {
                float p = 0.5f - 0.5f * MathF.Cos(2f * MathF.PI * pulsesPerLoop * i / count);
                s[i] *= 1f - depth + depth * p;
            }
        }
        return Finish(name, s, rate);
    }

    public static AudioClip Silence(string name, float seconds, int rate = DefaultRate) => new(name, new float[Samples(seconds, rate)], rate);

    /// <summary>Clips one after another (they must share a sample rate; the first one's is used).</summary>
    public static AudioClip Concat(string name, params AudioClip[] clips)
    {
        int rate = clips.Length > 0 ? clips[0].SampleRate : DefaultRate, total = 0;
        foreach (var c in clips) total += c.Samples.Length;
        var s = new float[total];
        int at = 0;
        foreach (var c in clips)
        {
            Array.Copy(c.Samples, 0, s, at, c.Samples.Length);
            at += c.Samples.Length;
        }
        return new AudioClip(name, s, rate);
    }

    /// <summary>Clips on top of each other from the start; the result is as long as the longest.</summary>
    public static AudioClip Mix(string name, params AudioClip[] clips)
    {
        int rate = clips.Length > 0 ? clips[0].SampleRate : DefaultRate, total = 0;
        foreach (var c in clips) total = Math.Max(total, c.Samples.Length);
        var s = new float[total];
        foreach (var c in clips)
            for (int i = 0; i < c.Samples.Length; i++) s[i] += c.Samples[i];
        return Finish(name, s, rate);
    }

    private static int Samples(float seconds, int rate) =>
        float.IsNaN(seconds) || seconds <= 0f ? 0 : (int)MathF.Round(MathF.Min(seconds, 600f) * rate);

    private static float Osc(Wave wave, double phase)
    {
        double p = phase - Math.Floor(phase);
        return wave switch
        {
            Wave.Square => p < 0.5 ? 0.8f : -0.8f,
            Wave.Triangle => (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p),
            Wave.Saw => (float)(2 * p - 1) * 0.8f,
            _ => (float)Math.Sin(2 * Math.PI * p),
        };
    }

    private static AudioClip Finish(string name, float[] s, int rate)
    {
        for (int i = 0; i < s.Length; i++) s[i] = Math.Clamp(s[i], -1f, 1f);
        return new AudioClip(name, s, rate);
    }
}
