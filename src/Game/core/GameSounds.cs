/*
 * Synthesises the game's music and sound effects as arrays of samples and hands them out as clips.
 * The first read of a property runs its builder through a lazy field. The builder allocates a
 * silent buffer, writes or mixes waves and noise into it, and scales it to a chosen peak. One-shot
 * sounds then get faded ends, while the music and the engine hum skip that step because they loop.
 * Builders share no mutable state, so clips may be asked for in any order.
 */
using Engine.Audio;

namespace Game;

/// <summary>
/// The game's twelve sounds, made in code: short, distinct and soft on the ear. Each is built once per run
/// and shared (clips are read-only once made). Noise comes from a fixed hash of the sample index, so the
/// sounds are the same on every run and no random generator is drawn from.
/// </summary>
public static class GameSounds
{
    /// <summary>
    /// Builders work in seconds and convert through this rate, so changing it keeps lengths and
    /// pitches. The noise is the exception: its hash and the low-pass steps in the brakes and the
    /// prop hit run per sample, so those sounds would change character.
    /// </summary>
    public const int SampleRate = 22050;

    /// <summary>
    /// Nothing is synthesised at class load; the cost falls on the first read of each clip. Lazy's
    /// default mode runs the builder once even if threads race for it, and an exception from a
    /// builder is kept and thrown again on later reads.
    /// </summary>
    private static readonly Lazy<AudioClip> gameplayMusic = new(() => Make("gameplay music", BuildGameplayMusic()));
    private static readonly Lazy<AudioClip> click = new(() => Make("button click", BuildClick()));
    private static readonly Lazy<AudioClip> chime = new(() => Make("notification chime", BuildChime()));
    private static readonly Lazy<AudioClip> arrival = new(() => Make("bus arrival fanfare", BuildArrival()));
    private static readonly Lazy<AudioClip> ticket = new(() => Make("ticket punch", BuildTicket()));
    private static readonly Lazy<AudioClip> cash = new(() => Make("cash jingle", BuildCashJingle()));
    private static readonly Lazy<AudioClip> footsteps = new(() => Make("passengers walking", BuildFootsteps()));
    private static readonly Lazy<AudioClip> engine = new(() => Make("bus engine hum", BuildEngineHum()));
    private static readonly Lazy<AudioClip> whistle = new(() => Make("train whistle", BuildTrainWhistle()));
    private static readonly Lazy<AudioClip> brakes = new(() => Make("train brakes", BuildTrainBrakes()));
    private static readonly Lazy<AudioClip> animalHit = new(() => Make("bus hits an animal", BuildAnimalHit()));
    private static readonly Lazy<AudioClip> propHit = new(() => Make("bus hits a prop", BuildPropHit()));

    /// <summary>The park's background music, a calm loop of a few bars.</summary>
    public static AudioClip GameplayMusic => gameplayMusic.Value;
    public static AudioClip ButtonClick => click.Value;
    public static AudioClip Notification => chime.Value;
    public static AudioClip BusArrival => arrival.Value;
    public static AudioClip TicketCollecting => ticket.Value;
    public static AudioClip CashCollecting => cash.Value;
    public static AudioClip PassengersWalking => footsteps.Value;
    /// <summary>The bus's engine, a loop.</summary>
    public static AudioClip BusEngine => engine.Value;
    public static AudioClip TrainStart => whistle.Value;
    public static AudioClip TrainStop => brakes.Value;
    public static AudioClip BusHitAnimal => animalHit.Value;
    public static AudioClip BusHitProps => propHit.Value;

    private static AudioClip Make(string name, float[] samples) => new(name, samples, SampleRate);

    // Building blocks -----------------------------------------------------------------------------

    private static float[] Buffer(double seconds) => new float[(int)(seconds * SampleRate)];

    /// <summary>
    /// Maps an index to a repeatable value from -1 to 1. The multiplications rely on uint
    /// wrap-around to mix the bits. Index 0 hashes to 0 and so gives exactly -1.
    /// </summary>
    private static float Noise(int i)
    {
        uint x = (uint)i * 0x9E3779B1u;
        x ^= x >> 15; x *= 0x85EBCA77u; x ^= x >> 13; x *= 0xC2B2AE3Du; x ^= x >> 16;
        return x / (float)uint.MaxValue * 2f - 1f;
    }

    /// <summary>A plucked or struck tone: a sine with a few soft overtones and an exponential decay.</summary>
    private static void Tone(float[] into, double start, double length, double hz, float volume, double decay, double overtone = 0.3)
    {
        // Samples are added to what is there, so tones can overlap in one buffer. A tone running
        // past the end is cut off, but a negative start would index out of range.
        int from = (int)(start * SampleRate);
        int count = (int)(length * SampleRate);
        for (int n = 0; n < count && from + n < into.Length; n++)
        {
            double t = n / (double)SampleRate;
            // The 4 ms ramp, about 88 samples, starts each tone at zero so it enters without a
            // step even in the middle of a clip.
            double attack = Math.Min(1.0, t / 0.004);
            double env = attack * Math.Exp(-t * decay);
            double p = 2 * Math.PI * hz * t;
            double v = Math.Sin(p) + overtone * Math.Sin(2 * p) + overtone * 0.4 * Math.Sin(3 * p);
            // The overtones have weights overtone and 0.4 × overtone, so the three sines sum to at
            // most 1 + 1.4 × overtone; dividing by that keeps one tone within its volume.
            into[from + n] += (float)(v * env * volume / (1 + overtone * 1.4));
        }
    }

    /// <summary>
    /// Equal temperament: 12 semitones double the frequency, so 0 gives 440 Hz, 12 gives 880 Hz and
    /// -9 about 261.6 Hz.
    /// </summary>
    private static double Note(int semitonesFromA4) => 440.0 * Math.Pow(2, semitonesFromA4 / 12.0);

    /// <summary>
    /// Scales the array in place and returns the same one. A loudest sample of 0.5 with a peak of
    /// 0.8 gives a factor of 1.6. The tiny starting maximum avoids dividing by zero, so silence
    /// stays silence.
    /// </summary>
    private static float[] Normalised(float[] s, float peak = 0.8f)
    {
        float max = 1e-6f;
        foreach (var v in s) max = Math.Max(max, Math.Abs(v));
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
        return s;
    }

    /// <summary>Short fades at both ends so no clip starts or stops with a crack (loops fade nothing).</summary>
    private static float[] Faded(float[] s, double seconds = 0.005)
    {
        // The default 5 ms is 110 samples. Capping at half the length keeps the two fades from
        // overlapping, and when n is 0 the loop, with its division, never runs.
        int n = Math.Min((int)(seconds * SampleRate), s.Length / 2);
        for (int i = 0; i < n; i++)
        {
            float k = i / (float)n;
            s[i] *= k;
            s[s.Length - 1 - i] *= k;
        }
        return s;
    }

    // The sounds ------------------------------------------------------------------------------------

    private static float[] BuildGameplayMusic()
    {
        // Four bars in C major at 100 beats a minute: a soft bass on each beat and an arpeggio in eighths.
        const double beat = 0.6;
        int[][] chords = [[-9, -5, -2], [-4, 0, 3], [-7, -3, 0], [-2, 2, 5]]; // C, F, A minor, G
        var s = Buffer(beat * 16);
        for (int bar = 0; bar < 4; bar++)
        {
            var chord = chords[bar];
            for (int b = 0; b < 4; b++)
            {
                double t = (bar * 4 + b) * beat;
                Tone(s, t, beat, Note(chord[0] - 12), 0.35f, 3.0, 0.15);
                // The chord index runs 0, 1, 2, 0 over the beats and 1, 2, 0, 1 over the half
                // beats; the last half beat is raised an octave to lead into the next bar.
                Tone(s, t, beat / 2, Note(chord[b % 3]), 0.22f, 5.0, 0.35);
                Tone(s, t + beat / 2, beat / 2, Note(chord[(b + 1) % 3] + (b == 3 ? 12 : 0)), 0.18f, 5.0, 0.35);
            }
        }
        return Normalised(s, 0.6f);
    }

    private static float[] BuildClick()
    {
        var s = Buffer(0.04);
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)SampleRate;
            s[i] = (float)((Math.Sin(2 * Math.PI * 1800 * t) * 0.7 + Noise(i) * 0.3) * Math.Exp(-t * 160));
        }
        // The fade is 1 ms because the click is loudest at its start: after the default 5 ms its
        // envelope has already dropped to about 0.45.
        return Faded(Normalised(s, 0.7f), 0.001);
    }

    private static float[] BuildChime()
    {
        var s = Buffer(0.7);
        Tone(s, 0.0, 0.7, Note(7), 0.6f, 5.0, 0.2);   // E5
        Tone(s, 0.12, 0.58, Note(12), 0.6f, 5.0, 0.2); // A5
        return Faded(Normalised(s));
    }

    private static float[] BuildArrival()
    {
        var s = Buffer(1.0);
        int[] notes = [3, 7, 10, 15]; // C E G C, rising
        // Each note starts 0.12 s after the last and is shortened by the same amount, so all four
        // ring together until the buffer ends.
        for (int i = 0; i < notes.Length; i++) Tone(s, i * 0.12, 1.0 - i * 0.12, Note(notes[i]), 0.5f, 3.5, 0.4);
        return Faded(Normalised(s));
    }

    private static float[] BuildTicket()
    {
        var s = Buffer(0.22);
        for (int i = 0; i < (int)(0.02 * SampleRate); i++) s[i] += Noise(i) * 0.5f * (1 - i / (0.02f * SampleRate));
        Tone(s, 0.015, 0.2, Note(19), 0.5f, 18.0, 0.1); // E6, short
        return Faded(Normalised(s, 0.7f));
    }

    private static float[] BuildCashJingle()
    {
        var s = Buffer(0.45);
        double[] hz = [2637, 3136, 2794, 3520, 4186];
        // Start times pair with hz by index, so both arrays must grow together. The last note, at
        // 0.22 s and 0.23 s long, just fills the 0.45 s buffer.
        double[] at = [0.0, 0.05, 0.1, 0.16, 0.22];
        for (int i = 0; i < hz.Length; i++) Tone(s, at[i], 0.23, hz[i], 0.45f, 22.0, 0.5);
        return Faded(Normalised(s, 0.7f));
    }

    private static float[] BuildFootsteps()
    {
        var s = Buffer(1.2);
        for (int step = 0; step < 4; step++)
        {
            // Steps start at 0, 0.3, 0.6 and 0.9 s. The inner loop has no bounds check, unlike
            // Tone, so the last step must end inside the buffer; it ends at 0.98 s of 1.2.
            int from = (int)(step * 0.3 * SampleRate);
            for (int n = 0; n < (int)(0.08 * SampleRate); n++)
            {
                double t = n / (double)SampleRate;
                s[from + n] += (float)((Math.Sin(2 * Math.PI * 90 * t) * 0.8 + Noise(from + n) * 0.25) * Math.Exp(-t * 45));
            }
        }
        return Faded(Normalised(s, 0.5f));
    }

    private static float[] BuildEngineHum()
    {
        // Exactly 2 s so the 55 Hz and 110 Hz parts and the 3 Hz throb all close the loop without a click.
        var s = Buffer(2.0);
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)SampleRate;
            double throb = 1 + 0.15 * Math.Sin(2 * Math.PI * 3 * t);
            double saw = 0;
            // Harmonics at 1/k strength approximate a sawtooth. Each frequency must complete whole
            // cycles in the 2 s buffer: 55 Hz makes 110, the 3 Hz throb 6.
            for (int k = 1; k <= 6; k++) saw += Math.Sin(2 * Math.PI * 55 * k * t) / k;
            s[i] = (float)((saw * 0.6 + Math.Sin(2 * Math.PI * 110 * t) * 0.2) * throb);
        }
        return Normalised(s, 0.45f);
    }

    private static float[] BuildTrainWhistle()
    {
        var s = Buffer(1.3);
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)SampleRate;
            // Rises over the first 0.08 s, holds, then falls from 1.0 s to silence at 1.3 s; the
            // 1.3 must match the buffer length.
            double env = Math.Min(1, t / 0.08) * Math.Min(1, (1.3 - t) / 0.3);
            double vib = 1 + 0.006 * Math.Sin(2 * Math.PI * 6 * t);
            double v = Math.Sin(2 * Math.PI * 587 * vib * t) + 0.8 * Math.Sin(2 * Math.PI * 740 * vib * t) + Noise(i) * 0.08;
            s[i] = (float)(v * env);
        }
        return Faded(Normalised(s, 0.6f));
    }

    private static float[] BuildTrainBrakes()
    {
        var s = Buffer(1.1);
        float low = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)SampleRate;
            float a = (float)(0.35 - 0.25 * t / 1.1); // the hiss darkens as the train slows
            // A one-pole low-pass that carries its state from sample to sample. A smaller factor
            // follows the noise more slowly and removes more treble; it drops from 0.35 to 0.10
            // over the clip.
            low += a * (Noise(i) - low);
            double squeal = Math.Sin(2 * Math.PI * (1400 - 300 * t) * t) * 0.15 * Math.Exp(-t * 2);
            s[i] = (float)((low * 2.0 + squeal) * Math.Min(1, t / 0.05) * Math.Exp(-t * 1.6));
        }
        return Faded(Normalised(s, 0.5f));
    }

    private static float[] BuildAnimalHit()
    {
        var s = Buffer(0.55);
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)SampleRate;
            // The pitch heard is the slope of hz × t, which is 120 - 120t, so the thud slides from
            // 120 Hz to about 54 Hz at the end.
            double hz = 120 - 60 * t;
            s[i] = (float)(Math.Sin(2 * Math.PI * hz * t) * Math.Exp(-t * 14) + Noise(i) * 0.2 * Math.Exp(-t * 40));
        }
        // Must come after the loop, which assigns samples and would overwrite a tone mixed in
        // earlier.
        Tone(s, 0.08, 0.4, 880, 0.25f, 9.0, 0.1); // a startled little yelp above the thud
        return Faded(Normalised(s, 0.8f));
    }

    private static float[] BuildPropHit()
    {
        var s = Buffer(0.6);
        float low = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)SampleRate;
            low += 0.2f * (Noise(i) - low);
            // Three layers fade at different speeds: by 0.1 s the raw noise crack is down to about
            // 5 %, while the low thump still has 37 % and carries the tail.
            s[i] = (float)(Math.Sin(2 * Math.PI * (80 - 30 * t) * t) * Math.Exp(-t * 10) + low * 1.5 * Math.Exp(-t * 12) + Noise(i) * 0.25 * Math.Exp(-t * 30));
        }
        return Faded(Normalised(s, 0.85f));
    }
}
