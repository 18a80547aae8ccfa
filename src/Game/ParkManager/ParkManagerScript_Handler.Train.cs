using Engine;

namespace Game;

// The train's carts and sounds, as the scene gives them. A run starts when the train's last seat is taken and
// ends with the lead cart's lap; the train's boarding volume keeps the run and has the ride runner start and
// stop the carts.
public sealed partial class ParkManagerScript_Handler
{
    /// <summary>The train's boarding volume, or null.</summary>
    public RidesEntryPoint_Handler? TrainEntry => TrainEntryPoint.Exists() ? TrainEntryPoint.GetComponent<RidesEntryPoint_Handler>() : null;

    /// <summary>Every cart plays and the train's source plays the start sound.</summary>
    public void StartTrain() => RideRunner.RunTrain(Traincarts, TrainRideAudioSource, run: true);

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
    public void StopTrainCarts() => RideRunner.RunTrain(Traincarts, TrainRideAudioSource, run: false);

    private void StartTrainwhenLocked() => StartTrain();
}
