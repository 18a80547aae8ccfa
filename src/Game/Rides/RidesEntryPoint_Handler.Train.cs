using Engine;

namespace Game;

/// <summary>Where a train is in its cycle: seating riders, on its run, or letting them off.</summary>
public enum TrainRun { Filling, Running, Unloading }

// The train: the count text, the start when the last seat is taken, and one unload per run.
public sealed partial class RidesEntryPoint_Handler
{
    /// <summary>Pause between the end of the run and the first rider getting off.</summary>
    public const float UnloadDelay = 0.5f;
    /// <summary>Pause after each seat of the unload.</summary>
    public const float UnloadStep = 0.2f;

    /// <summary>The train's place in its cycle (filling, running, unloading, filling again).</summary>
    public TrainRun TrainState { get; private set; }

    /// <summary>The train is booked: its booths have sent as many riders as it holds.</summary>
    public bool IsTrainBooked => isTrainEntryPoint && peoplesMoveTowardTrain >= totalPeoplesInTrain;

    /// <summary>A train needs a seat for every rider it waits for; a shorter seat list lowers the capacity.</summary>
    private void CheckTrainSeats()
    {
        if (totalPeoplesInTrain > numberTimeList.Count)
        {
            Log.Error($"Ride entry '{Name}': the train waits for {totalPeoplesInTrain} riders but has {numberTimeList.Count} seats; it starts at {numberTimeList.Count}");
            totalPeoplesInTrain = numberTimeList.Count;
        }
        if (totalPeoplesInTrain < 1)
        {
            Log.Error($"Ride entry '{Name}': the train holds no riders; it takes 1");
            totalPeoplesInTrain = 1;
        }
    }

    /// <summary>Shows riders "/" capacity on the train's count text.</summary>
    private void updatePersonCountTextInTrain()
    {
        if (peoplesCountInTrain_Txt is not null) peoplesCountInTrain_Txt.Text = TrainCountText(peoplesInTrain, totalPeoplesInTrain);
    }

    // The count's texts for the train's capacity, 0/n to n/n, made once (again only if the capacity changes),
    // so seating and unloading riders make no string.
    private string[] trainCountTexts = [];
    private int trainCountTextsFor = -1;

    private string TrainCountText(int riders, int capacity)
    {
        if (capacity < 0 || capacity > NumberTexts.Kept) return $"{riders}/{capacity}";
        if (trainCountTextsFor != capacity)
        {
            trainCountTexts = new string[capacity + 1];
            for (int i = 0; i <= capacity; i++) trainCountTexts[i] = $"{i}/{capacity}";
            trainCountTextsFor = capacity;
        }
        return riders >= 0 && riders <= capacity ? trainCountTexts[riders] : $"{riders}/{capacity}";
    }

    private void StartTrainRun()
    {
        if (TrainState != TrainRun.Filling) return;
        TrainState = TrainRun.Running;
        var park = ParkManagerScript_Handler.pmsh;
        if (park.Exists()) RideRunner.RunTrain(park.Traincarts, park.TrainRideAudioSource, run: true);
        else Log.Warning($"Ride entry '{Name}': no park manager with the train's carts; the train does not move");
    }

    /// <summary>Unloads the train (a scene binding at the end of its run).</summary>
    public void peoplesPullFromTrain() => EndTrainRun();

    /// <summary>Unloads the train (a scene binding at the end of its run).</summary>
    public void exitPersonsFromTrain() => EndTrainRun();

    /// <summary>
    /// The end of a run, however it is signalled (the park manager's stop, or either unload binding): the first
    /// signal of a running train unloads it; every later one in the same run, and any while the train is still
    /// filling, does nothing. Returns true for the signal that starts the unload.
    /// </summary>
    public bool EndTrainRun()
    {
        if (!isTrainEntryPoint || TrainState != TrainRun.Running) return false;
        TrainState = TrainRun.Unloading;
        var park = ParkManagerScript_Handler.pmsh;
        if (park.Exists()) RideRunner.RunTrain(park.Traincarts, park.TrainRideAudioSource, run: false);
        StartDetachedRoutine(waitForExitPersonsFromTrain());
        return true;
    }

    private RoutineBodies<TrainUnload> trainUnloads = new();

    /// <summary>The unload: a pause, then one seat after another a step apart, then the train fills again. Its body is reused.</summary>
    private TrainUnload waitForExitPersonsFromTrain()
    {
        var body = trainUnloads.Rent();
        body.Entry = this;
        return body;
    }

    /// <summary>Step 1 waits the pause; step 2 + i frees seat i (when taken) and waits a step; past the last seat the run ends.</summary>
    private sealed class TrainUnload : RoutineBody
    {
        public RidesEntryPoint_Handler? Entry;

        public override bool MoveNext()
        {
            var e = Entry!;
            if (Step == 0)
            {
                Step = 1;
                Current = WaitFor.Seconds(UnloadDelay);
                return true;
            }
            int i = Step - 1;
            if (i < e.numberTimeList.Count)
            {
                var seat = e.numberTimeList[i];
                if (seat.IsTaken) e.FreeSeat(seat, changeSitting: false);
                Step++;
                Current = WaitFor.Seconds(UnloadStep);
                return true;
            }
            e.peoplesMoveTowardTrain = 0;
            e.peoplesInTrain = 0;
            e.updatePersonCountTextInTrain();
            e.TrainState = TrainRun.Filling;
            return false;
        }

        protected override void Clear() => Entry = null;
    }
}
