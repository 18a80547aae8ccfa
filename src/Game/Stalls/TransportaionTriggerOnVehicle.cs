using Engine;
using Engine.Physics;

namespace Game;

/// <summary>
/// The food supply point, shown while a trolley is out. The trolley (the player under a transporter tag)
/// rolling in is loaded: the player stops, the kind's models appear on the trolley one every 0.5 s, and the
/// guide line then leads to the stall. It loads one trolley per showing.
/// </summary>
public sealed class TransportaionTriggerOnVehicle : Component
{
    public const float LoadStartSeconds = 0.5f, LoadStepSeconds = 0.5f, LoadEndSeconds = 0.1f;

    // Where the guide line leads once the trolley is loaded, one point per stall.
    public SceneObject? IceCreamPoint;
    public SceneObject? DonutPoint;
    public SceneObject? BurgerPoint;
    public SceneObject? CoconutPoint;
    public SceneObject? CoffeePoint;
    public SceneObject? CokePoint;

    private bool isEnter;
    /// <summary>The trolley is loaded: restock triggers accept a delivery only now.</summary>
    public bool IsFoodPickedOnTrolly;

    /// <summary>The restock trigger whose trolley is out, or null.</summary>
    public TransportaionTriggerOnStall? TrolleyRun { get; internal set; }

    /// <summary>Loading runs.</summary>
    public bool IsLoading => isEnter && !IsFoodPickedOnTrolly;

    protected override void OnSwitchOn() => isEnter = false;

    protected override void OnTriggerEnter(Collider other)
    {
        if (isEnter || StallKinds.FromTransporterTag(other.Object.Tag) is not { } kind) return;
        isEnter = true;
        var hub = GameplayScript_Handler.gsh;
        if (hub.Exists())
        {
            hub.SetShown(hub.joyStick, false, nameof(hub.joyStick));
            if (hub.player.Exists()) hub.player.DisableLineRender();
        }
        StartRoutine(Load(kind));
    }

    private IEnumerator<WaitFor> Load(StallKind kind)
    {
        yield return WaitFor.Seconds(LoadStartSeconds);
        IsFoodPickedOnTrolly = true;
        var hub = GameplayScript_Handler.gsh;
        var models = hub.Exists() && hub.player.Exists() ? StallKinds.Trolley(hub.player, kind) : [];
        for (int i = 0; i < models.Length; i++)
        {
            if (models[i].Exists()) models[i]!.SetActive(true);
            yield return WaitFor.Seconds(LoadStepSeconds);
        }
        yield return WaitFor.Seconds(LoadEndSeconds);
        if (!hub.Exists()) yield break;
        hub.SetShown(hub.joyStick, true, nameof(hub.joyStick));
        if (hub.player.Exists()) hub.player.EnableLineRender(StallKinds.Goal(this, kind));
    }
}
