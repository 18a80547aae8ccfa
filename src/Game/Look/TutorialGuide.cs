using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// Keeps a new player from getting lost in the tutorial. Once a second it works out where the tutorial
/// wants the player (the target of the arrow that shows; after the first entry pad opens, the gate booth,
/// under an arrow of its own), and when the guide line has gone missing on the way there (a booth walked
/// through, a line hidden by a step that ended early) it draws it again, once the step's own pan and wait
/// have had their time. It never draws while a pan runs, at the wheel, or with the player already there.
/// </summary>
public sealed class TutorialGuide : Component
{
    /// <summary>Seconds a target must have been current before a missing line is drawn again (the step's pan and wait come first).</summary>
    public const float Patience = 7f;
    /// <summary>Metres from the target within which no line is needed.</summary>
    public const float Arrived = 2.5f;

    /// <summary>The arrow over the gate booth's stand while the tutorial waits for the player to serve it.</summary>
    public SceneObject? gateBoothArrow;

    private SceneObject? target;
    private SceneObject? placedOver;
    private double targetSince;

    /// <summary>Where the tutorial wants the player now (null when it waits for nothing the player walks to).</summary>
    public SceneObject? Target => target;

    protected override void OnFirstFrame()
    {
        if (gateBoothArrow.Exists()) gateBoothArrow!.SetActive(false);
        if (!Prefs.HasKey(GameConstants.isTutorialCompleted)) StartRoutine(Watch());
    }

    private IEnumerator<WaitFor> Watch()
    {
        while (!Prefs.HasKey(GameConstants.isTutorialCompleted))
        {
            Look();
            yield return WaitFor.Seconds(1);
        }
        if (gateBoothArrow.Exists()) gateBoothArrow!.SetActive(false);
    }

    private void Look()
    {
        var hub = GameplayScript_Handler.gsh;
        if (!hub.Exists()) return;
        var now = Current(hub, out bool gateStep);
        if (gateBoothArrow.Exists())
        {
            if (gateStep && now.Exists() && placedOver != now)
            {
                gateBoothArrow!.Transform.Position = now!.Transform.Position + new Vector3(0f, 3.2f, 0f);
                placedOver = now;
            }
            if (gateBoothArrow!.ActiveSelf != gateStep) gateBoothArrow.SetActive(gateStep);
        }
        if (now != target)
        {
            target = now;
            targetSince = World.Time;
        }
        if (!target.Exists() || World.Time - targetSince < Patience) return;
        if (hub.isCameraMoveTowardPosition || hub.isVehicleActive || !hub.player.Exists() || !hub.player!.Object.ActiveInHierarchy) return;
        var line = hub.player.LineRendrer;
        if (!line.Exists()) return;
        var d = target!.Transform.Position - hub.player.Transform.Position;
        d.Y = 0f;
        bool there = d.Length() <= Arrived;
        bool drawn = line!.Object.ActiveSelf && line.destination == target;
        if (!there && !drawn) hub.DrawGuideLineTo(target);
    }

    /// <summary>The target of the tutorial's step now: the first shown arrow's goal, or the gate booth between the entry pad and the first admission.</summary>
    private SceneObject? Current(GameplayScript_Handler hub, out bool gateStep)
    {
        gateStep = false;
        if (Shown(hub.BusCashArrowTutorial)) return hub.busCashTriggerPoint;
        if (Shown(hub.RideOpenArrowTutorial)) return hub.ride1_UnlockTriggerPoint;
        if (Shown(hub.OpenEntryPointArrowTutorial)) return hub.parkOutSide_UnlockEntryPointTriggerPoint;
        if (Shown(hub.CollectTicketArrowTutorial)) return hub.Ride1TicketCollectPoint;
        if (Shown(hub.BusPointArrowTutorial)) return hub.playerToVehiclePoint;
        if (Prefs.GetInt(GameConstants.FirstOutsidePointOpen) == 1 && Prefs.GetInt(GameConstants.PersonGetInFromOutsideEntryPointTutorialPref) == 0)
        {
            gateStep = true;
            return GateBoothStand(hub);
        }
        return null;
    }

    private static SceneObject? GateBoothStand(GameplayScript_Handler hub)
    {
        var pad = hub.parkOutSide_UnlockEntryPointTriggerPoint.Exists() ? hub.parkOutSide_UnlockEntryPointTriggerPoint!.GetComponent<UnlockTicketEntryPointTrigger_Handler>() : null;
        var booth = pad is not null && pad.ticketCollectorTrigger.Exists() ? pad.ticketCollectorTrigger!.GetComponent<TicketBooth>() : null;
        return booth is not null && booth.playerPoint.Exists() ? booth.playerPoint : pad?.ticketCollectorTrigger;
    }

    private static bool Shown(SceneObject? o) => o.Exists() && o!.ActiveInHierarchy;
}
