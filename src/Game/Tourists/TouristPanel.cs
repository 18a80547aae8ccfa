using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The "more tourists" panel: once the tutorial is over and the park runs short of visitors, it asks the
/// player to drive for more (30 s after the scene starts, 1 s for later requests), unless the player is busy;
/// closed, it stays away for 120 s; its drive button sends the player to the vehicle.
/// </summary>
internal sealed class TouristPanel(ParkManagerScript_Handler park)
{
    public void Request()
    {
        if (!GameConstants.TutorialDone(park.Prefs)) return;
        float wait = park.isGameOpen ? ParkManagerScript_Handler.TouristPanelFirstDelay : ParkManagerScript_Handler.TouristPanelLaterDelay;
        park.isGameOpen = false;
        park.StartRoutine(ShowAfter(wait));
    }

    private IEnumerator<WaitFor> ShowAfter(float waitTime)
    {
        yield return WaitFor.Seconds(waitTime);
        var hub = park.Hub;
        bool busy = hub.Exists() && (hub.isCameraMoveTowardPosition || hub.isVehicleActive || hub.isDroneMode
            || (hub.player.Exists() && hub.player.isFoodExporting));
        if (!park.wantToGoToBus || busy) yield break;
        if (park.MoreTouristPanel.Exists()) park.MoreTouristPanel.SetActive(true);
    }

    public void Close()
    {
        if (park.MoreTouristPanel.Exists()) park.MoreTouristPanel.SetActive(false);
        park.StartRoutine(KeepAway());
    }

    private IEnumerator<WaitFor> KeepAway()
    {
        park.wantToGoToBus = false;
        yield return WaitFor.Seconds(ParkManagerScript_Handler.TouristPanelBlock);
        park.wantToGoToBus = true;
    }

    public void GoToBus()
    {
        var hub = park.Hub;
        if (hub.Exists() && hub.player.Exists()) hub.player.Transform.Position = Vector3.Zero;
    }

    public void DriveFromPanel()
    {
        park.activeVehicle();
        if (park.MoreTouristPanel.Exists()) park.MoreTouristPanel.SetActive(false);
        if (AdsManager.Instance.Exists()) AdsManager.Instance.CustomAnalytics(AnalyticsEvents.Active_Vehicle_From_More_Tourist_Panel);
    }
}
