using Engine;

namespace Game;

// The train's carts and sounds. A run starts when the train's last seat is taken and ends with the lead
// cart's lap; whichever end-of-run binding fires first stops the carts and unloads the train, once per run.
public sealed partial class ParkManagerScript_Handler
{
    /// <summary>The train's boarding volume, or null.</summary>
    public RidesEntryPoint_Handler? TrainEntry => TrainEntryPoint.Exists() ? TrainEntryPoint!.GetComponent<RidesEntryPoint_Handler>() : null;

    /// <summary>Every cart plays and the train's source plays the start sound.</summary>
    public void StartTrain()
    {
        for (int i = 0; i < Traincarts.Length; i++)
            if (Traincarts[i].Exists()) Traincarts[i]!.Play();
        var sounds = SoundManager._SoundManager;
        PlayOnTrain(sounds.Exists() ? sounds!.TrainStartSound : null);
    }

    /// <summary>
    /// The end of the train's run (bound in the scene to the lead cart's lap): the carts stop, the stop sound
    /// plays and the riders get off. A second end in the same run does nothing.
    /// </summary>
    public void StopTrain()
    {
        var entry = TrainEntry;
        if (entry is not null) entry.EndTrainRun();
        else StopTrainCarts();
    }

    /// <summary>Stops every cart (back to its start) and plays the stop sound.</summary>
    public void StopTrainCarts()
    {
        for (int i = 0; i < Traincarts.Length; i++)
            if (Traincarts[i].Exists()) Traincarts[i]!.Stop();
        var sounds = SoundManager._SoundManager;
        PlayOnTrain(sounds.Exists() ? sounds!.TrainStopSound : null);
    }

    private void StartTrainwhenLocked() => StartTrain();

    private void PlayOnTrain(Engine.Audio.AudioClip? clip)
    {
        if (TrainRideAudioSource is null || clip is null) return;
        TrainRideAudioSource.Clip = clip;
        TrainRideAudioSource.Play();
    }
}
