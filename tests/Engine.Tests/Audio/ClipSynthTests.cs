/*
 * Checks the clip generators by measuring the sample arrays they return instead of comparing them
 * with stored audio. Pitch is estimated by counting sign changes, through a helper that the tone
 * and sweep tests share. The other tests look at length, peak level, the step across a loop's
 * seam, or equality of whole arrays.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public class ClipSynthTests
{
    /// <summary>
    /// The index starts at 1 or later because each step reads the sample before it. Zero counts as
    /// positive, so -0.1, 0, 0.1 is one crossing and not two.
    /// </summary>
    private static int ZeroCrossings(float[] s, int from, int to)
    {
        int n = 0;
        for (int i = Math.Max(1, from); i < to; i++)
            if ((s[i - 1] < 0) != (s[i] < 0)) n++;
        return n;
    }

    /// <summary>
    /// Several volumes are above 1, and the mix adds two equal full-volume tones, so the level
    /// check has peaks that need limiting. The jingle lasts until its last note ends, 0.2 + 0.3 =
    /// 0.5 s, and the mix lasts as long as its longer input, 0.3 s.
    /// </summary>
    public static TheoryData<string, AudioClip, float> Clips => new()
    {
        { "tone", ClipSynth.Tone("a", 440f, 0.25f, wave: Wave.Square, volume: 2f), 0.25f },
        { "sweep", ClipSynth.Sweep("b", 200f, 2000f, 0.4f), 0.4f },
        { "noise", ClipSynth.Noise("c", 0.1f, volume: 3f), 0.1f },
        { "chord", ClipSynth.Chord("d", new[] { 261.6f, 329.6f, 392f }, 0.6f, volume: 1.5f), 0.6f },
        { "jingle", ClipSynth.Jingle("e", new[] { new SynthNote(523f, 0f, 0.15f), new SynthNote(659f, 0.1f, 0.15f), new SynthNote(784f, 0.2f, 0.3f) }), 0.5f },
        { "loop", ClipSynth.Loop("f", new[] { 55f, 110.3f }, 2f, Wave.Saw, pulsesPerLoop: 4), 2f },
        { "mix", ClipSynth.Mix("g", ClipSynth.Tone("x", 300f, 0.2f, volume: 1f), ClipSynth.Tone("y", 300f, 0.3f, volume: 1f)), 0.3f },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Clips_have_their_length_and_stay_within_full_scale(string kind, AudioClip clip, float seconds)
    {
        Assert.Equal(seconds, clip.Length, 3);
        Assert.All(clip.Samples, v => Assert.InRange(v, -1f, 1f));
        // A silent clip would pass the range check above, so at least one sample must be audible.
        Assert.Contains(clip.Samples, v => MathF.Abs(v) > 0.01f);
        Assert.False(string.IsNullOrEmpty(kind));
    }

    [Fact]
    public void A_tone_has_its_pitch_and_fades_to_silence_at_both_ends()
    {
        var clip = ClipSynth.Tone("a", 440f, 0.5f, Envelope.Flat);
        int crossings = ZeroCrossings(clip.Samples, 0, clip.Samples.Length);
        // A tone crosses zero twice per cycle: 2 * 440 * 0.5 gives 440 crossings, with 3 either
        // way for the ends.
        Assert.InRange(crossings, 2 * 440 * 0.5f - 3, 2 * 440 * 0.5f + 3);
        Assert.True(MathF.Abs(clip.Samples[0]) < 1e-3f && MathF.Abs(clip.Samples[^1]) < 0.01f);
    }

    [Fact]
    public void A_sweep_rises_in_pitch_from_start_to_end()
    {
        var clip = ClipSynth.Sweep("whoosh", 200f, 800f, 1f);
        int tenth = clip.Samples.Length / 10;
        int early = ZeroCrossings(clip.Samples, 0, tenth);
        int late = ZeroCrossings(clip.Samples, clip.Samples.Length - tenth, clip.Samples.Length);
        // The ends differ by 800 / 200 = 4, but each tenth averages over a stretch of the sweep,
        // which pulls the ratio lower. The range leaves room for that.
        Assert.InRange(late / (float)early, 3.2f, 4.2f);
    }

    [Fact]
    public void A_loop_joins_its_end_to_its_start_without_a_jump()
    {
        // Over 0.8 s these pitches make 77.84 and 115.12 cycles. Neither is whole, so unadjusted
        // waves would not meet at the seam.
        var clip = ClipSynth.Loop("engine", new[] { 97.3f, 143.9f }, 0.8f, Wave.Sine, pulsesPerLoop: 3);
        var s = clip.Samples;
        float typicalStep = 0f;
        for (int i = 1; i < s.Length; i++) typicalStep = MathF.Max(typicalStep, MathF.Abs(s[i] - s[i - 1]));
        float seam = MathF.Abs(s[0] - s[^1]);
        // The wrap from last to first sample may be no larger than a step the wave already makes
        // inside the clip, plus 1% for rounding.
        Assert.True(seam <= typicalStep * 1.01f, $"seam step {seam} vs largest step inside {typicalStep}");
    }

    [Fact]
    public void Noise_is_the_same_for_a_seed_and_differs_between_seeds()
    {
        var a = ClipSynth.Noise("n", 0.05f, seed: 7).Samples;
        var b = ClipSynth.Noise("n", 0.05f, seed: 7).Samples;
        var c = ClipSynth.Noise("n", 0.05f, seed: 8).Samples;
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }

    [Fact]
    public void Concat_strings_clips_and_odd_inputs_give_empty_clips_not_errors()
    {
        var clip = ClipSynth.Concat("two", ClipSynth.Tone("a", 400f, 0.1f), ClipSynth.Silence("s", 0.2f));
        Assert.Equal(0.3f, clip.Length, 3);
        Assert.Empty(ClipSynth.Tone("neg", 400f, -1f).Samples);
        Assert.Empty(ClipSynth.Chord("none", Array.Empty<float>(), float.NaN).Samples);
        // A silence of zero seconds still reports a length of one tick.
        Assert.Equal(1, ClipSynth.Silence("tick", 0f).LengthTicks);
    }
}
