/*
 * Builds each engine clip from synthesiser calls the first time its property is read, then hands
 * every later caller that same AudioClip. Each public property only unwraps a private Lazy field,
 * so a change a caller makes to a clip reaches its other users.
 */
using Engine.Audio;
using static Engine.Audio.ClipSynth;

namespace Game;

/// <summary>
/// The vehicles' engine sounds, made with the engine's synthesiser: a rising start, a low idle loop, a
/// busier loop while driving and a falling stop with a hiss of brakes; the aeroplane has its own whine.
/// </summary>
public static class VehicleSounds
{
    /// <summary>
    /// The sweep climbs to 95 Hz, just under the idle loop's 96 Hz partial, which keeps the pitch
    /// step into idle small.
    /// </summary>
    private static readonly Lazy<AudioClip> start = new(() => Mix("bus engine start",
        Sweep("", 40f, 95f, 0.8f, new Envelope(0.05f, 0.2f, 0.7f, 0.15f), Wave.Saw, 0.35f),
        Noise("", 0.8f, new Envelope(0.02f, 0.3f, 0.3f, 0.2f), 0.12f, brightness: 0.25f, seed: 21)));
    private static readonly Lazy<AudioClip> idle = new(() =>
        Loop("bus engine idle", [48f, 96f], 1f, Wave.Saw, 0.3f, pulsesPerLoop: 8, pulseDepth: 0.35f));
    /// <summary>
    /// The partials are 1, 2 and 3 times 82 Hz, so they blend into one note; retune them together.
    /// </summary>
    private static readonly Lazy<AudioClip> moving = new(() =>
        Loop("bus engine driving", [82f, 164f, 246f], 1f, Wave.Saw, 0.35f, pulsesPerLoop: 14, pulseDepth: 0.2f));
    /// <summary>
    /// The sweep starts at 90 Hz, near the driving loop's 82 Hz base, and outlasts the 0.7 noise
    /// layer.
    /// </summary>
    private static readonly Lazy<AudioClip> stop = new(() => Mix("bus engine stop",
        Sweep("", 90f, 35f, 0.9f, new Envelope(0.01f, 0.3f, 0.5f, 0.3f), Wave.Saw, 0.3f),
        Noise("", 0.7f, new Envelope(0.01f, 0.15f, 0.4f, 0.3f), 0.2f, brightness: 0.7f, seed: 23)));
    private static readonly Lazy<AudioClip> planeStart = new(() =>
        Sweep("aeroplane engine start", 180f, 520f, 0.8f, new Envelope(0.05f, 0.2f, 0.7f, 0.2f), Wave.Triangle, 0.3f));
    private static readonly Lazy<AudioClip> planeIdle = new(() =>
        Loop("aeroplane engine idle", [260f, 390f], 1f, Wave.Triangle, 0.22f, pulsesPerLoop: 4, pulseDepth: 0.15f));
    /// <summary>
    /// Doubles the idle's 260 and 390 Hz to 520 and 780, an octave up, and adds 1040.
    /// </summary>
    private static readonly Lazy<AudioClip> planeMoving = new(() =>
        Loop("aeroplane engine flying", [520f, 780f, 1040f], 1f, Wave.Triangle, 0.25f, pulsesPerLoop: 6, pulseDepth: 0.1f));

    public static AudioClip BusStart => start.Value;
    public static AudioClip BusIdle => idle.Value;
    public static AudioClip BusMoving => moving.Value;
    public static AudioClip BusStop => stop.Value;
    public static AudioClip PlaneStart => planeStart.Value;
    public static AudioClip PlaneIdle => planeIdle.Value;
    public static AudioClip PlaneMoving => planeMoving.Value;
}
