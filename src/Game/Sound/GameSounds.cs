/*
 * Synthesises the game's music and effects on demand and hands the same clip to each caller. A
 * property reads its Lazy field, whose first read runs the matching Build method; later reads
 * return the stored clip. The Build methods layer or chain ClipSynth notes, tones, noise and
 * sweeps, with times in seconds. SoundManager reads these properties when it is created, for the
 * clips its scene left unset, so any not yet built are synthesised then and not at their first
 * play.
 */
using Engine.Audio;
using static Engine.Audio.ClipSynth;

namespace Game;

/// <summary>
/// The game's twelve sounds, made in code with the engine's synthesiser: short, distinct and soft on the
/// ear. Each is built once per run and shared; clips are read-only once made.
/// </summary>
public static class GameSounds
{
    /// <summary>
    /// A Lazy made from a factory alone takes a lock, so two threads reading at once still share
    /// one clip; an exception from the factory is kept and thrown again on later reads.
    /// </summary>
    private static readonly Lazy<AudioClip> gameplayMusic = new(BuildGameplayMusic);
    private static readonly Lazy<AudioClip> click = new(BuildClick);
    private static readonly Lazy<AudioClip> chime = new(BuildChime);
    private static readonly Lazy<AudioClip> arrival = new(BuildArrival);
    private static readonly Lazy<AudioClip> ticket = new(BuildTicket);
    private static readonly Lazy<AudioClip> cash = new(BuildCashJingle);
    private static readonly Lazy<AudioClip> footsteps = new(BuildFootsteps);
    private static readonly Lazy<AudioClip> engine = new(BuildEngineHum);
    private static readonly Lazy<AudioClip> whistle = new(BuildTrainWhistle);
    private static readonly Lazy<AudioClip> brakes = new(BuildTrainBrakes);
    private static readonly Lazy<AudioClip> animalHit = new(BuildAnimalHit);
    private static readonly Lazy<AudioClip> propHit = new(BuildPropHit);

    /// <summary>The park's background music: four calm bars that loop.</summary>
    public static AudioClip GameplayMusic => gameplayMusic.Value;
    public static AudioClip ButtonClick => click.Value;
    public static AudioClip Notification => chime.Value;
    public static AudioClip BusArrival => arrival.Value;
    public static AudioClip TicketCollecting => ticket.Value;
    public static AudioClip CashCollecting => cash.Value;
    public static AudioClip PassengersWalking => footsteps.Value;
    /// <summary>The bus's engine: a loop that joins without a click.</summary>
    public static AudioClip BusEngine => engine.Value;
    public static AudioClip TrainStart => whistle.Value;
    public static AudioClip TrainStop => brakes.Value;
    public static AudioClip BusHitAnimal => animalHit.Value;
    public static AudioClip BusHitProps => propHit.Value;

    /// <summary>All twelve, for checks that they are distinct and well formed.</summary>
    public static IReadOnlyList<AudioClip> All =>
    [
        GameplayMusic, ButtonClick, Notification, BusArrival, TicketCollecting, CashCollecting,
        PassengersWalking, BusEngine, TrainStart, TrainStop, BusHitAnimal, BusHitProps,
    ];

    /// <summary>
    /// Static initialisers run in textual order, so the envelopes are set after the Lazy fields.
    /// That works because those fields only hold their factories; a clip built directly in an
    /// initialiser further up would see an unset envelope.
    /// </summary>
    private static readonly Envelope Bell = new(0.003f, 0.25f, 0.3f, 0.3f);
    /// <summary>
    /// Shared by the footsteps and both bus hits, so a change here alters three sounds.
    /// </summary>
    private static readonly Envelope Thud = new(0.002f, 0.12f, 0.25f, 0.2f);

    private static AudioClip BuildGameplayMusic()
    {
        // C, F, A minor, G at 100 beats a minute: a soft bass on each beat and an arpeggio in eighths.
        const float beat = 0.6f;
        int[][] chords = [[60, 64, 67], [65, 69, 72], [57, 60, 64], [55, 59, 62]];
        var notes = new List<SynthNote>();
        for (int bar = 0; bar < 4; bar++)
        {
            var chord = chords[bar];
            for (int b = 0; b < 4; b++)
            {
                // Beats are counted from the start of the piece: bar 2, beat 3 gives (2 * 4 + 3) *
                // 0.6 = 6.6 s, and the last beat ends at 9.6 s.
                float t = (bar * 4 + b) * beat;
                notes.Add(new SynthNote(Note(chord[0] - 24), t, beat, 0.9f));
                notes.Add(new SynthNote(Note(chord[b % 3]), t, beat / 2, 0.55f));
                // The off-beat takes the next chord tone, an octave up on the bar's last beat: the
                // first bar's eighths run 60, 64, 64, 67, 67, 60, 60, 76.
                notes.Add(new SynthNote(Note(chord[(b + 1) % 3] + (b == 3 ? 12 : 0)), t + beat / 2, beat / 2, 0.45f));
            }
        }
        return Jingle("gameplay music", notes.ToArray(), Envelope.Pluck, Wave.Triangle, 0.35f);
    }

    private static AudioClip BuildClick() =>
        Mix("button click",
            Tone("", 1800f, 0.04f, Envelope.Click, Wave.Sine, 0.5f),
            Noise("", 0.03f, Envelope.Click, 0.25f, brightness: 0.6f, seed: 3));

    private static AudioClip BuildChime() =>
        Jingle("notification chime", [new(Note(76), 0f, 0.6f), new(Note(81), 0.12f, 0.6f)], Bell, Wave.Sine, 0.45f);

    private static AudioClip BuildArrival() =>
        Jingle("bus arrival fanfare",
            [new(Note(72), 0f, 0.5f), new(Note(76), 0.12f, 0.5f), new(Note(79), 0.24f, 0.5f), new(Note(84), 0.36f, 0.7f)],
            Envelope.Pluck, Wave.Triangle, 0.4f);

    /// <summary>
    /// The silence delays the ring by 0.015 s, so it starts just before the 0.02 s punch noise
    /// ends.
    /// </summary>
    private static AudioClip BuildTicket() =>
        Mix("ticket punch",
            Noise("", 0.02f, Envelope.Click, 0.35f, brightness: 1f, seed: 5),
            Concat("", Silence("", 0.015f), Tone("", Note(88), 0.18f, new Envelope(0.002f, 0.06f, 0.1f, 0.05f), Wave.Sine, 0.4f)));

    /// <summary>
    /// CashSoundGate can let the next play through after 0.05 s and SoundManager restarts the
    /// source, so quick collecting repeats only the opening of these 0.44 s.
    /// </summary>
    private static AudioClip BuildCashJingle() =>
        Jingle("cash jingle",
            [new(2637f, 0f, 0.2f), new(3136f, 0.05f, 0.2f), new(2794f, 0.1f, 0.2f), new(3520f, 0.16f, 0.2f), new(4186f, 0.22f, 0.22f)],
            new Envelope(0.002f, 0.08f, 0.15f, 0.08f), Wave.Sine, 0.3f);

    private static AudioClip BuildFootsteps()
    {
        // A step lasts 0.08 s plus 0.22 s of silence, so four take 1.2 s; each has its own noise
        // seed so that they differ slightly.
        AudioClip Step(uint seed) => Concat("",
            Mix("", Tone("", 90f, 0.08f, Thud, Wave.Sine, 0.5f), Noise("", 0.08f, Thud, 0.2f, brightness: 0.2f, seed: seed)),
            Silence("", 0.22f));
        return Concat("passengers walking", Step(11), Step(12), Step(13), Step(14));
    }

    /// <summary>
    /// All three pitches complete whole cycles in the 2 s loop (110, 220 and 330), which lets the
    /// end meet the start; six pulses make three a second.
    /// </summary>
    private static AudioClip BuildEngineHum() =>
        Loop("bus engine hum", [55f, 110f, 165f], 2f, Wave.Saw, 0.4f, pulsesPerLoop: 6, pulseDepth: 0.3f);

    private static AudioClip BuildTrainWhistle() =>
        Mix("train whistle",
            Chord("", [587f, 740f], 1.3f, new Envelope(0.08f, 0.1f, 0.85f, 0.3f), Wave.Sine, 0.5f),
            Noise("", 1.3f, new Envelope(0.08f, 0.1f, 0.6f, 0.3f), 0.05f, brightness: 0.8f, seed: 7));

    private static AudioClip BuildTrainBrakes() =>
        Mix("train brakes",
            Noise("", 1.1f, new Envelope(0.05f, 0.4f, 0.4f, 0.5f), 0.35f, brightness: 0.3f, seed: 9),
            Sweep("", 1400f, 1050f, 0.9f, new Envelope(0.1f, 0.3f, 0.4f, 0.4f), Wave.Sine, 0.08f));

    /// <summary>
    /// The cry waits 0.08 s, until the impact noise is over, while the low thud carries on beneath
    /// it.
    /// </summary>
    private static AudioClip BuildAnimalHit() =>
        Mix("bus hits an animal",
            Sweep("", 120f, 60f, 0.45f, Thud, Wave.Sine, 0.6f),
            Noise("", 0.08f, Envelope.Click, 0.25f, brightness: 0.5f, seed: 13),
            Concat("", Silence("", 0.08f), Sweep("", 950f, 700f, 0.3f, Envelope.Pluck, Wave.Triangle, 0.2f)));

    /// <summary>
    /// The dull 0.55 s noise outlasts the thud as debris, and the bright 0.06 s burst marks the
    /// moment of impact.
    /// </summary>
    private static AudioClip BuildPropHit() =>
        Mix("bus hits a prop",
            Sweep("", 80f, 50f, 0.5f, Thud, Wave.Sine, 0.6f),
            Noise("", 0.55f, new Envelope(0.001f, 0.15f, 0.2f, 0.3f), 0.4f, brightness: 0.25f, seed: 17),
            Noise("", 0.06f, Envelope.Click, 0.3f, brightness: 1f, seed: 19));
}
