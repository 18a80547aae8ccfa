using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Motion;
using Engine.Physics;

namespace Game;

/// <summary>
/// The VIP's helicopter. Shown, it picks the VIP of this flight (one of <see cref="vipPeoples"/>, seated
/// where the passengers can be seen) and flies in from <see cref="approachOffset"/> onto its landing point;
/// when its volume meets the helipad (tag "Helipad") the hire pad shows. When its animator's "isMoveAway"
/// is set it lifts off and flies away along <see cref="departureOffset"/>; the animator's reset on showing
/// clears the flag, so the next arrival lands again.
/// </summary>
public sealed class HelicopterHandler : Component
{
    /// <summary>The helipad's tag.</summary>
    public const string HelipadTag = "Helipad";
    /// <summary>The animator flag that sends the helicopter away.</summary>
    public const string isMoveAway = "isMoveAway";

    /// <summary>The VIP models seated in the helicopter, hidden until chosen.</summary>
    public List<SceneObject?> vipPeoples = new();
    /// <summary>The VIP number of the current flight.</summary>
    public int randomVipPeopleNumber;
    /// <summary>The hire pad, shown on landing.</summary>
    public SceneObject? vipClientHireTrigger;
    /// <summary>Where the helicopter sets down.</summary>
    public SceneObject? landingPoint;
    /// <summary>Where the arrival starts, from the landing point.</summary>
    public Vector3 approachOffset = new(-40f, 30f, -30f);
    /// <summary>Where the departure ends, from the landing point.</summary>
    public Vector3 departureOffset = new(40f, 35f, 20f);
    /// <summary>Seconds of the flight in.</summary>
    public float arrivalSeconds = 6f;
    /// <summary>Seconds of the flight out (the helicopter is hidden 3.5 s after the lift-off).</summary>
    public float departureSeconds = 3.5f;
    /// <summary>The rotor, spun while shown.</summary>
    [MayBeUnset("a helicopter without a rotor model flies all the same")]
    public SceneObject? rotor;
    /// <summary>Rotor turns in degrees per second.</summary>
    public float rotorSpeed = 900f;

    private Animator? animator;
    private bool departing;

    /// <summary>True from the lift-off to the hiding.</summary>
    public bool IsDeparting => departing;

    /// <summary>True once the helicopter stands on its landing point.</summary>
    public bool HasLanded { get; private set; }

    /// <summary>The VIP model of this flight, when the list has it.</summary>
    public SceneObject? CurrentVip => randomVipPeopleNumber >= 0 && randomVipPeopleNumber < vipPeoples.Count ? vipPeoples[randomVipPeopleNumber] : null;

    protected override void OnSwitchOn()
    {
        animator = GetComponent<Animator>();
        departing = false;
        HasLanded = false;
        randomVipPeopleNumber = vipPeoples.Count > 0 ? Random.Range(0, vipPeoples.Count) : 0;
        if (vipPeoples.Count == 0) Log.Warning($"Helicopter '{Name}' has no VIP models; it flies in empty");
        for (int i = 0; i < vipPeoples.Count; i++)
            if (vipPeoples[i].Exists()) vipPeoples[i]!.SetActive(i == randomVipPeopleNumber);

        if (!landingPoint.Exists()) return;
        var land = landingPoint.Transform.Position;
        Transform.KillTweens();
        Transform.Position = land + approachOffset;
        var heading = -approachOffset with { Y = 0f };
        if (heading.LengthSquared() > 1e-4f) Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(heading), Vector3.UnitY);
        Transform.MoveTo(land, arrivalSeconds).SetEase(Ease.OutQuad).OnComplete(() => HasLanded = true);
    }

    protected override void OnFrame()
    {
        if (rotor.Exists()) rotor.Transform.LocalRotation *= MathUtil.Yaw(rotorSpeed * World.DeltaTime);
        if (departing || animator is null || !animator.GetBool(isMoveAway)) return;
        departing = true;
        HasLanded = false;
        if (!landingPoint.Exists()) return;
        Transform.KillTweens();
        Transform.MoveTo(landingPoint.Transform.Position + departureOffset, departureSeconds).SetEase(Ease.InOutQuad);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag != HelipadTag || departing) return;
        if (vipClientHireTrigger.Exists()) vipClientHireTrigger.SetActive(true);
        else Log.Warning($"Helicopter '{Name}' has no hire pad to show");
    }
}
