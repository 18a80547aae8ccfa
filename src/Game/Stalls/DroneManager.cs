using Engine;
using Engine.Motion;

namespace Game;

/// <summary>
/// A stall's drone delivery after a rewarded video: two drones fly from the start point to the stall 2 s
/// apart; each, on arrival, puts up to 15 models on the counter and sets the stock to
/// <see cref="ItemsToGiveOnVideoWatched"/>, then flies on to the end point and is gone. A delivery started
/// from the food-court panel first pans the camera to the stall, and always brings it back.
/// </summary>
public sealed class DroneManager : Component
{
    /// <summary>The stalls' kinds, in the stalls' own order.</summary>
    public enum DronePath { iceCreamStall = 0, cokeWendingMachine = 1, coconutStall = 2, donutStall = 3, CoffeeStall = 4, BurgerStall = 5 }

    public const float PanSeconds = 2f, DroneGapSeconds = 2f, UnloadSeconds = 0.25f, FlyAwayDelay = 1f;
    /// <summary>The models one drone puts on the counter.</summary>
    public const int BankSize = 15;

    /// <summary>The drone to create.</summary>
    [Template]
    public FoodItemsRefernceInDrone? DronePrefab;
    public SceneObject? DroneStartingPoint;
    public SceneObject? DroneEndingPoint;
    /// <summary>Seconds of the flight to the stall.</summary>
    public float deliverySpeed = 5f;
    /// <summary>Seconds of the flight to the end point.</summary>
    public float flyAwaySpeed = 5f;
    /// <summary>The stall the drones fly to.</summary>
    public WendingMachineTicketCollectorTrigger? WendingMachineCollector;
    /// <summary>The stock a drone delivery sets.</summary>
    public int ItemsToGiveOnVideoWatched = 20;
    /// <summary>The camera's view of the stall for a delivery from the food-court panel.</summary>
    public SceneObject? StallCamPosition;
    /// <summary>The next delivery pans the camera (set by a rewarded video from the food-court panel).</summary>
    public bool IsVideoWatchedFromPanel;
    private int functionCallCount;
    /// <summary>No drone is unloading.</summary>
    public bool isDroneFree = true;
    private SceneObject?[] drones = new SceneObject?[2];
    public DronePath currentPath;

    /// <summary>Drones of this manager in the air or unloading.</summary>
    public int DronesOut { get; private set; }

    /// <summary>Starts a delivery.</summary>
    public void FlyDroneToStall() => StartRoutine(DroneFlyToStall());

    private IEnumerator<WaitFor> DroneFlyToStall()
    {
        bool fromPanel = IsVideoWatchedFromPanel;
        IsVideoWatchedFromPanel = false;
        var hub = GameplayScript_Handler.gsh;
        // Only a pan this delivery started is brought back by it.
        bool panned = false;
        if (fromPanel)
        {
            if (hub.Exists() && !hub.isCameraMoveTowardPosition && StallCamPosition.Exists())
            {
                hub.MoveCameraOnVideo(StallCamPosition);
                panned = hub.isCameraMoveTowardPosition;
            }
            yield return WaitFor.Seconds(PanSeconds);
        }
        if (!isDroneFree)
        {
            if (panned && hub.Exists()) hub.MoveCameraBack();
            yield break;
        }
        drones = new SceneObject?[2];
        drones[0] = Launch();
        yield return WaitFor.Seconds(DroneGapSeconds);
        drones[1] = Launch();
        if (panned && hub.Exists()) hub.MoveCameraBack();
        yield return WaitFor.Seconds(DroneGapSeconds);
    }

    private SceneObject? Launch()
    {
        if (DronePrefab is null || !DroneStartingPoint.Exists() || !WendingMachineCollector.Exists())
        {
            Log.Warning($"Drone manager '{Name}': no drone template, start point or stall; no drone flies");
            return null;
        }
        var start = DroneStartingPoint.Transform;
        var drone = World.Instantiate(DronePrefab.Object, start.Position, start.Rotation);
        DronesOut++;
        var target = WendingMachineCollector.Object.Transform.Position;
        drone.Transform.MoveTo(target, deliverySpeed).OnComplete(() => Arrived(drone));
        return drone;
    }

    private void Arrived(SceneObject drone)
    {
        if (!Object.ActiveInHierarchy) return;
        StartRoutine(DroneReachedToStall());
        StartRoutine(droneFlyAway(drone));
    }

    /// <summary>Starts the stocking step on its own.</summary>
    public void onDroneReached() => StartRoutine(DroneReachedToStall());

    private IEnumerator<WaitFor> DroneReachedToStall()
    {
        isDroneFree = false;
        yield return WaitFor.Seconds(UnloadSeconds);
        var stall = WendingMachineCollector;
        if (stall.Exists())
        {
            if (StallKinds.Of(currentPath) is { } kind)
            {
                int k = functionCallCount;
                stall.ShowItems(kind, BankSize * k, BankSize * k + BankSize);
                functionCallCount = (k + 1) % 2;
                stall.SetNextToHide(0);
            }
            stall.WriteStock(ItemsToGiveOnVideoWatched);
        }
        isDroneFree = true;
    }

    private IEnumerator<WaitFor> droneFlyAway(SceneObject drone)
    {
        var food = drone.GetComponent<FoodItemsRefernceInDrone>();
        if (food is not null)
            for (int i = 0; i < food.foodItemsInDrone.Length; i++)
                if (food.foodItemsInDrone[i].Exists()) food.foodItemsInDrone[i]!.SetActive(false);
        yield return WaitFor.Seconds(FlyAwayDelay);
        if (!drone.IsAlive) { DronesOut--; yield break; }
        var end = DroneEndingPoint.Exists() ? DroneEndingPoint.Transform.Position : drone.Transform.Position;
        drone.Transform.MoveTo(end, flyAwaySpeed).OnComplete(() =>
        {
            DronesOut--;
            Destroy(drone);
        });
    }
}
