using Engine;

namespace Game;

// The recovery screen's two repairs and what they share: the set-back along the road and the traffic reset.
public sealed partial class BusCollisionHandler
{
    /// <summary>
    /// Something is left to repair: a broken model, or the broken state of a crash whose model was never
    /// made. An animal hit (broken for a moment, no model) has no screen, so its buttons are never offered.
    /// </summary>
    public bool NeedsRepair => replacementObject.Exists() || (isBroken && collisionObject is not null);

    /// <summary>The recovery screen's Yes: a rewarded video whose reward repairs the vehicle with its passengers.</summary>
    public void WatchVideoYesBtn()
    {
        if (AdsManager.Instance.Exists()) AdsManager.Instance.showRewardedVideoAd(RewardForVideo);
    }

    /// <summary>The reward of the repair video: the repair with passengers, 0.1 s later.</summary>
    public void RewardForVideo()
    {
        if (!NeedsRepair) return;
        if (!Object.ActiveInHierarchy)
        {
            // The trip ended while the video played: the runner's switch-off has cleared the crash already.
            Log.Warning($"Crash on '{Name}': the repair video ended after the trip; nothing to repair");
            return;
        }
        StartRoutine(RewardToUser());
        if (AdsManager.Instance.Exists()) AdsManager.Instance.CustomAnalytics(AnalyticsEvents.User_Watch_Video_For_Bus_Repair);
    }

    private IEnumerator<WaitFor> RewardToUser()
    {
        HideRecoveryScreen();
        yield return WaitFor.Seconds(RepairDelay);
        if (replacementObject.Exists()) Destroy(replacementObject);
        replacementObject = null;
        UpdateBusPosition();
        var bus = Controller;
        if (bus is not null)
            for (int i = 0; i < bus.passengersInBus.Count; i++)
                if (bus.passengersInBus[i].Exists()) bus.passengersInBus[i].SetActive(true);
        hiddenPassengers.Clear();
        if (IsApplyForceToOtherOBJ) ResetTrafficCarPostion();
        yield return WaitFor.Seconds(SettleDelay);
        isBroken = false;
        collisionObject = null;
    }

    /// <summary>The recovery screen's No: repaired at once, the passengers lost.</summary>
    public void WatchVideoNoBTn()
    {
        if (!NeedsRepair) return;
        if (AdsManager.Instance.Exists()) AdsManager.Instance.CustomAnalytics(AnalyticsEvents.User_Do_Not_Watch_Video_For_Bus_Repair);
        HideRecoveryScreen();
        if (replacementObject.Exists()) Destroy(replacementObject);
        replacementObject = null;
        UpdateBusPosition();
        var bus = Controller;
        if (bus is not null)
        {
            for (int i = 0; i < bus.passengersInBus.Count; i++)
                if (bus.passengersInBus[i].Exists()) Destroy(bus.passengersInBus[i]);
            bus.passengersInBus.Clear();
        }
        hiddenPassengers.Clear();
        if (IsApplyForceToOtherOBJ) ResetTrafficCarPostion();
        isBroken = false;
        collisionObject = null;
    }

    /// <summary>Sets the runner back <see cref="SetBack"/> of its road (not below its start) and shows the model and the drive button.</summary>
    public void UpdateBusPosition()
    {
        if (BusRunnerController.Exists()) BusRunnerController.RelativePosition = Math.Max(0, BusRunnerController.RelativePosition - SetBack);
        if (BusToOff.Exists()) BusToOff.SetActive(true);
        if (BusRaceBtn.Exists()) BusRaceBtn.SetActive(true);
    }

    /// <summary>The struck car back on its follower from its start (when it still exists), then all traffic drives again.</summary>
    public void ResetTrafficCarPostion()
    {
        if (collisionObject.Exists() && FollowerOf(collisionObject) is { } car)
        {
            car.Enabled = true;
            car.Stop();
        }
        SetTraffic(stop: false);
    }

    private void SetTraffic(bool stop)
    {
        if (!TrafficinEnv.Exists()) return;
        var cars = TrafficinEnv.TrafficVehicles;
        for (int i = 0; i < cars.Length; i++)
        {
            var car = cars[i];
            if (!car.Exists()) continue;
            if (stop) car.Stop();
            else car.Play();
        }
    }

    private static void HideRecoveryScreen()
    {
        var hub = GameplayScript_Handler.gsh;
        if (hub.Exists()) hub.SetShown(hub.BusRecoveryScreen, false, nameof(hub.BusRecoveryScreen));
    }
}
