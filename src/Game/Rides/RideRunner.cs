using System.Numerics;
using Engine;
using Engine.Motion;

namespace Game;

/// <summary>One turning part of a ride: a transform turned about a local axis at a rate.</summary>
public sealed class RideSpin
{
    public Transform? part;
    /// <summary>The local axis the part turns about.</summary>
    public Vector3 axis = Vector3.UnitY;
    public float degreesPerSecond = 30f;
    internal Quaternion rest = Quaternion.Identity;
}

/// <summary>
/// Makes a ride move while it carries riders: its turning parts (a wheel, a carousel's deck, gondolas that
/// keep upright) turn, and its cars run along their tracks. With no boarding handler, or with
/// <see cref="alwaysRun"/>, the ride moves all the time. A part's angle is a pure function of the ride's
/// running time, so the ride picks up where it stopped. The train's carts, which run a lap per full train
/// rather than while anyone sits, are started and stopped by <see cref="RunTrain"/>. A stopped ride's per-frame
/// call rests until its entry's seated count changes (<see cref="entry"/> and <see cref="alwaysRun"/> are the
/// ride's wiring, set before it runs).
/// </summary>
public sealed class RideRunner : Component
{
    public RidesEntryPoint_Handler? entry;
    public bool alwaysRun;
    public List<RideSpin> spins = new();
    public List<SplineFollower?> cars = new();
    /// <summary>The ride's music; plays while the ride runs.</summary>
    public Engine.Audio.AudioSource? music;

    private double runningSeconds;
    private bool running;

    /// <summary>The ride moves now.</summary>
    public bool IsRunning => running;

    protected override void OnFirstFrame()
    {
        for (int i = 0; i < spins.Count; i++)
            if (spins[i].part is not null) spins[i].rest = spins[i].part!.LocalRotation;
        SetRunning(alwaysRun || entry is null);
    }

    protected override void OnFrame()
    {
        bool run = alwaysRun || entry is null || entry.SeatedCount > 0;
        if (run != running) SetRunning(run);
        if (!running)
        {
            // Stopped and empty, it has nothing to do until a rider sits down: its entry wakes it then, and the
            // next call starts it as this one would have.
            entry!.WakeOnSeating(this);
            FrameResting = true;
            return;
        }
        runningSeconds += DeltaTime;
        for (int i = 0; i < spins.Count; i++)
        {
            var s = spins[i];
            if (s.part is null) continue;
            float angle = (float)(runningSeconds * s.degreesPerSecond % 360.0) * (MathF.PI / 180f);
            s.part.LocalRotation = s.rest * Quaternion.CreateFromAxisAngle(s.axis, angle);
        }
    }

    /// <summary>
    /// The train's run: every cart plays and <paramref name="sounds"/> plays the start sound, or every cart
    /// stops (back to its start) and it plays the stop sound.
    /// </summary>
    public static void RunTrain(SplineFollower?[] carts, Engine.Audio.AudioSource? sounds, bool run)
    {
        for (int i = 0; i < carts.Length; i++)
        {
            var cart = carts[i];
            if (!cart.Exists()) continue;
            if (run) cart.Play();
            else cart.Stop();
        }
        var manager = SoundManager._SoundManager;
        var clip = !manager.Exists() ? null : run ? manager.TrainStartSound : manager.TrainStopSound;
        if (sounds is null || clip is null) return;
        sounds.Clip = clip;
        sounds.Play();
    }

    /// <summary>The entry's seated count changed: the next per-frame call looks at it.</summary>
    internal void Wake() => FrameResting = false;

    protected override void OnCopied()
    {
        // A copy waits on no entry yet: it looks for itself.
        FrameResting = false;
    }

    private void SetRunning(bool run)
    {
        running = run;
        for (int i = 0; i < cars.Count; i++)
        {
            var c = cars[i];
            if (!c.Exists()) continue;
            if (run) c.Play();
            else c.Pause();
        }
        if (music is not null)
        {
            if (run && !music.IsPlaying) music.Play();
            else if (!run && music.IsPlaying) music.Stop();
        }
    }
}
