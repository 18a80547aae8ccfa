using System.Numerics;
using Engine;
using Engine.Device;
using Engine.Navigation;

namespace Game;

// The drop at the park stop: fares into the stop's cash pile, the passengers into the park's outside list,
// then the arrival screen. While the tutorial runs, exactly five passengers are taken at a fixed fare, and
// a trip with fewer must be driven again.
public sealed partial class BusStopTrigger
{
    /// <summary>Passengers the tutorial's drop takes.</summary>
    public const int TutorialPassengers = 5;
    /// <summary>The fare each of them pays during the tutorial.</summary>
    public const int TutorialFare = 100;
    /// <summary>Seconds after the drop when the arrival screen shows.</summary>
    public const float ArrivalScreenDelay = 0.3f;
    /// <summary>Seconds after a short tutorial drop when drive-again becomes available.</summary>
    public const float DriveAgainDelay = 0.5f;
    public const string PickFivePassengers = "Pick 5 Passengers";

    /// <summary>How many drops this stop has run.</summary>
    public int Drops { get; private set; }
    /// <summary>How many passengers the last drop let off into the park (0 when a short tutorial trip was turned back).</summary>
    public int LastDropped { get; private set; }

    private void UnRegisterPassenger()
    {
        Drops++;
        DeviceInfo.Of(World).HapticLight();
        var vehicle = Vehicle!;
        vehicle.playVehicleEngineStopSound();
        var aboard = vehicle.passengersInBus;
        LastDropped = 0;

        if (Prefs.HasKey(GameConstants.isTutorialCompleted))
        {
            for (int i = 0; i < aboard.Count; i++)
                if (aboard[i].Exists()) { DropPassenger(aboard[i], busPassengerTicketPrice, registerAgent: true); LastDropped++; }
        }
        else if (aboard.Count >= TutorialPassengers)
        {
            for (int i = 0; i < TutorialPassengers; i++)
                if (aboard[i].Exists()) { DropPassenger(aboard[i], TutorialFare, registerAgent: false); LastDropped++; }
            aboard.RemoveRange(0, TutorialPassengers);
            for (int i = 0; i < aboard.Count; i++) Destroy(aboard[i]);
        }
        else
        {
            for (int i = 0; i < aboard.Count; i++) Destroy(aboard[i]);
            var hub = GameplayScript_Handler.gsh;
            if (hub.Exists() && hub.NextBtnOnBusArrivalScreen.Exists()) hub.NextBtnOnBusArrivalScreen!.Interactable = false;
            Invoke(DriveAgianBtnTrue, DriveAgainDelay);
        }

        aboard.Clear();
        if (isPassengerMoveToParkEntryPoint) onVehicleReachedAtDestinationEvent.Invoke();
        isPassengerMoveToParkEntryPoint = false;
        StartRoutine(waitForActiveBusArrivalScreen());
        if (AdsManager.Instance.Exists()) AdsManager.Instance.CustomAnalytics(AnalyticsEvents.Passenger_Droped);
    }

    /// <summary>
    /// One passenger off: a spot in the drop area, the fare as a cash object into the pile, under the drop
    /// parent, into the outside list and count, walking again. The gate refill is due when the outside list
    /// was empty before this passenger joined it (the list, not the saved count, which may not start at 0).
    /// </summary>
    private void DropPassenger(SceneObject person, int fare, bool registerAgent)
    {
        PlaceInArea(person, passengersDropArea);
        PayFare(person.Transform.Position + Vector3.UnitY, fare);
        person.SetParent(passengersDropParent, keepWorldPose: true);

        var park = ParkManagerScript_Handler.pmsh;
        if (currentDestination == destinations.park)
        {
            if (park.Exists())
            {
                if (park.peoplesOutSideThePark.Count == 0) isPassengerMoveToParkEntryPoint = true;
                park.peoplesOutSideThePark.Add(person);
                park.addNumberOfPeoplesCountOutsideThePark();
            }
            else Log.Warning($"Bus stop '{Name}': no park manager; a dropped passenger joins no list");
        }

        var agent = person.GetComponent<NavAgent>();
        if (agent is not null) agent.Enabled = true;
        var visitor = person.GetComponent<AIPerson_Park>();
        if (visitor is not null) visitor.Enabled = true;
        if (registerAgent && agent is not null && park.Exists()) park.AiPeopleInpark.Add(agent);
    }

    private void PayFare(Vector3 at, int fare)
    {
        var pile = cashCollector_Trigger.Exists() ? cashCollector_Trigger.GetComponent<CashCollectorTrigger>() : null;
        if (pile is null)
        {
            Log.Warning($"Bus stop '{Name}': no cash pile; a fare of {fare} is lost");
            return;
        }
        pile.TakePayment(fare, at, cashPrefab);
    }

    /// <summary>A short tutorial trip: drive-again becomes available with the notice to pick five.</summary>
    public void DriveAgianBtnTrue()
    {
        var hub = GameplayScript_Handler.gsh;
        if (!hub.Exists()) return;
        if (hub.driveAgain_Btn.Exists()) hub.driveAgain_Btn!.Interactable = true;
        hub.showInGameNotification(3f);
        if (hub.notification_Txt.Exists()) hub.notification_Txt.Text = PickFivePassengers;
    }

    private IEnumerator<WaitFor> waitForActiveBusArrivalScreen()
    {
        yield return WaitFor.Seconds(ArrivalScreenDelay);
        var hub = GameplayScript_Handler.gsh;
        if (hub.Exists()) hub.showBusArrivalScreen();
        else Log.Warning($"Bus stop '{Name}': no hub; no arrival screen");
    }
}
