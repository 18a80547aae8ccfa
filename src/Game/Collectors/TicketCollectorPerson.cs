using Engine;
using Engine.Animation;

namespace Game;

/// <summary>Which booth a hired collector serves.</summary>
public enum ticketCollectorPerson
{
    /// <summary>The park gate's booth.</summary>
    parkOutSideTicketCollectorPerson = 0,
    /// <summary>A ride's ticket booth.</summary>
    ridesTicketCollectorPerson = 1,
}

/// <summary>
/// A hired booth collector. Switched on, it takes its booth over for good (the booth serves by itself, as
/// hired) and dances while nobody is ready at its booth; when a visitor stands ready it takes the working
/// pose for a fixed 10 s at the gate or 7 s at a ride, then dances for one check before it can work again.
/// Switched off, it gives the booth back.
/// </summary>
public sealed class TicketCollectorPerson : Component
{
    /// <summary>The animator parameter of the dance.</summary>
    public const string IsDancing = "IsDancing";
    /// <summary>How long the working pose holds, at the gate and at a ride.</summary>
    public const float GateWorkSeconds = 10f, RideWorkSeconds = 7f;
    /// <summary>The wait of one check.</summary>
    public const float CheckWait = 0.01f;

    public ticketCollectorPerson currentTicketCollectorPerson;
    /// <summary>The object carrying the gate booth (the gate kind).</summary>
    [MayBeUnset("only a gate collector has a gate booth")]
    public SceneObject? parkOutSideTicketCollectorTrigger;
    /// <summary>The object carrying the ride booth (the ride kind).</summary>
    [MayBeUnset("only a ride collector has a ride booth")]
    public SceneObject? ridesTicketCollectorTrigger;

    private Animator? anim;
    private ParkOutSideTicketCollectorTrigger? parkOutsideCollectorTrigger;
    private RidesTicketCollectorTrigger? RideCollectorTrigger;
    private Routine? animationLoop;
    private bool IsDancingState;
    private bool IsIdleState;

    /// <summary>True while the collector holds its working pose.</summary>
    public bool IsWorking => IsDancingState;

    /// <summary>The booth of this collector's kind, when it is set.</summary>
    public TicketBooth? Booth => currentTicketCollectorPerson == ticketCollectorPerson.parkOutSideTicketCollectorPerson
        ? parkOutsideCollectorTrigger
        : RideCollectorTrigger;

    protected override void OnSwitchOn()
    {
        anim = GetComponent<Animator>() ?? Object.GetComponentInChildren<Animator>();
        parkOutsideCollectorTrigger = parkOutSideTicketCollectorTrigger.Exists() ? parkOutSideTicketCollectorTrigger.GetComponent<ParkOutSideTicketCollectorTrigger>() : null;
        RideCollectorTrigger = ridesTicketCollectorTrigger.Exists() ? ridesTicketCollectorTrigger.GetComponent<RidesTicketCollectorTrigger>() : null;
        IsDancingState = false;
        IsIdleState = false;

        bool outside = currentTicketCollectorPerson == ticketCollectorPerson.parkOutSideTicketCollectorPerson;
        var booth = Booth;
        if (booth is null) Log.Error($"Collector '{Name}' has no {(outside ? "gate" : "ride")} booth to serve; it only dances");
        else
        {
            booth.StartHired();
            if (outside && parkOutsideCollectorTrigger!.parkEntryGateUnlockSign.Exists()) parkOutsideCollectorTrigger.parkEntryGateUnlockSign.SetActive(false);
        }
        animationLoop = StartRoutine(ChangeTicketCollectorAnimationState(outside));
    }

    protected override void OnSwitchOff()
    {
        var booth = Booth;
        if (booth is not null && booth.IsAlive)
        {
            booth.StopHired();
            if (booth == parkOutsideCollectorTrigger && parkOutsideCollectorTrigger.parkEntryGateUnlockSign.Exists())
                parkOutsideCollectorTrigger.parkEntryGateUnlockSign.SetActive(true);
        }
        animationLoop?.Stop();
        animationLoop = null;
    }

    /// <summary>The dance-and-work loop: one check per two 0.01 s waits while dancing; the pose holds for its fixed time.</summary>
    private IEnumerator<WaitFor> ChangeTicketCollectorAnimationState(bool IsOutside)
    {
        while (true)
        {
            yield return WaitFor.Seconds(CheckWait);
            var booth = Booth;
            if (booth is not null && booth.isPeopleInTicketLine() && !IsDancingState)
            {
                anim?.SetBool(IsDancing, false);
                IsDancingState = true;
                IsIdleState = false;
                yield return WaitFor.Seconds(IsOutside ? GateWorkSeconds : RideWorkSeconds);
                yield return WaitFor.Seconds(CheckWait);
            }
            else
            {
                if (!IsIdleState)
                {
                    anim?.SetBool(IsDancing, true);
                    IsDancingState = false;
                    IsIdleState = true;
                }
                yield return WaitFor.Seconds(CheckWait);
            }
        }
    }
}
