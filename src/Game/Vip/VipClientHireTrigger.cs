using System.Numerics;
using Engine;
using Engine.Navigation;
using Engine.Physics;
using Engine.UI;

namespace Game;

/// <summary>
/// The VIP hire pad beside the helipad, shown when the helicopter lands. Holding it opens the pop-up with the
/// flight's VIP; a rewarded video hires the VIP, who steps out into the spawn area and is placed like a
/// visitor admitted at the gate (ahead of the other newcomers), pays no gate fare, and does not count against
/// the gate's limit. Then the helicopter leaves: 0.5 s later it lifts off, 3.5 s after that it is gone, and
/// the park manager brings the next one 60 s later.
/// </summary>
public sealed class VipClientHireTrigger : HoldToOpenPad
{
    /// <summary>The wait between the reward and the VIP stepping out.</summary>
    public const float HireWait = 0.01f;
    /// <summary>From the hire to the lift-off, and from the lift-off to the helicopter's hiding.</summary>
    public const float LiftOffWait = 0.5f, DepartureSeconds = 3.5f;
    public const string NoSpawnArea = "No collider attached to the 3D area object.";

    /// <summary>The pop-up.</summary>
    public SceneObject? hireVipClientScreen;
    /// <summary>The VIP models of the pop-up, in the helicopter's order.</summary>
    public SceneObject?[] VipAIModelsforPopup = [];
    public HelicopterHandler? helicopterHandler;
    /// <summary>The VIP number, copied from the helicopter when the pad shows.</summary>
    public int currentVipClientPersonNumber;
    /// <summary>The pad's ring.</summary>
    public UIImage? hireVipClientPersonTriggerFillImage;
    /// <summary>The area in which the hired VIP is placed.</summary>
    public Collider? vipPeoplesSpawnArea;
    /// <summary>The parent of hired VIPs.</summary>
    public SceneObject? vipPeoplesSpawnParent;
    /// <summary>The pad's own graphic, on while the pad offers a VIP.</summary>
    [MayBeUnset("a pad drawn by its ring alone has no graphic of its own")]
    public SceneObject? padImage;

    private bool isHeliCopterStartFlyFromDestination;
    private bool hiring;
    private string? connectionStep;

    protected override UIImage? Ring => hireVipClientPersonTriggerFillImage;

    protected override bool CanStartFill => !isHeliCopterStartFlyFromDestination && !hiring;

    /// <summary>The pad offers its VIP: no hire under way and the helicopter not leaving.</summary>
    public bool IsOffering => !hiring && !isHeliCopterStartFlyFromDestination;

    /// <summary>True during the 3.5 s of departure.</summary>
    public bool IsHelicopterLeaving => isHeliCopterStartFlyFromDestination;

    /// <summary>VIPs hired at this pad in this session.</summary>
    public int Hires { get; private set; }

    /// <summary>The pop-up is open.</summary>
    public bool IsScreenOpen => hireVipClientScreen.Exists() && hireVipClientScreen.ActiveSelf;

    protected override void OnCreate()
    {
        // The pop-up needs the internet; a lost connection closes it.
        var hub = GameplayScript_Handler.gsh;
        if (!hub.Exists()) return;
        connectionStep = "VIP pop-up " + Name;
        hub.ConnectionLost.Add(100, connectionStep, CloseVipScreen);
    }

    protected override void OnDestroyed()
    {
        var hub = GameplayScript_Handler.gsh;
        if (connectionStep is not null && hub.Exists()) hub.ConnectionLost.Remove(connectionStep);
    }

    protected override void OnSwitchOn()
    {
        base.OnSwitchOn();
        hiring = false;
        if (helicopterHandler is not null) currentVipClientPersonNumber = helicopterHandler.randomVipPeopleNumber;
        if (padImage.Exists()) padImage.SetActive(true);
    }

    /// <summary>The player has left for a trip: the pop-up does not stay over the driving screens.</summary>
    protected override void OnFrame()
    {
        if (!IsScreenOpen) return;
        var hub = GameplayScript_Handler.gsh;
        if (hub.Exists() && hub.isVehicleActive) CloseVipScreen();
    }

    /// <summary>The full ring opens the pop-up with this flight's VIP.</summary>
    protected override void OnRingFull()
    {
        if (!hireVipClientScreen.Exists())
        {
            Log.Warning($"VIP pad '{Name}': no pop-up");
            return;
        }
        hireVipClientScreen.SetActive(true);
        ShowPopupModel(true);
    }

    /// <summary>The pop-up's video button.</summary>
    public void showHireVipClientRewardedVideo()
    {
        var ads = AdsManager.Instance;
        if (ads.Exists()) ads.showRewardedVideoAd(getVipClientFromRewardedVideo);
    }

    /// <summary>The reward: the VIP steps out and the helicopter leaves.</summary>
    public void getVipClientFromRewardedVideo()
    {
        if (hiring || isHeliCopterStartFlyFromDestination) return; // one VIP per flight
        if (!Object.ActiveInHierarchy)
        {
            Log.Warning($"VIP pad '{Name}': a reward came with no helicopter waiting; no VIP");
            return;
        }
        hiring = true;
        StartRoutine(HireAndDepart());
    }

    /// <summary>The pop-up's close button (also the hub's, when the connection drops).</summary>
    public void CloseVipScreen()
    {
        ShowPopupModel(false);
        if (hireVipClientScreen.Exists()) hireVipClientScreen.SetActive(false);
    }

    private IEnumerator<WaitFor> HireAndDepart()
    {
        yield return WaitFor.Seconds(HireWait);
        int n = currentVipClientPersonNumber;
        var vip = CreateVip(n);
        if (vip is not null)
        {
            var seated = helicopterHandler?.vipPeoples;
            if (seated is not null && n < seated.Count && seated[n].Exists()) seated[n]!.SetActive(false);
            var park = ParkManagerScript_Handler.pmsh;
            if (park.Exists())
            {
                park.peoplesInsideThePark.Add(vip);
                park.peoplesMoveTowardsParkInSideRideEntryPoints();
            }
            Hires++;
        }
        CloseVipScreen();
        SetRing(0f);
        if (padImage.Exists()) padImage.SetActive(false);

        yield return WaitFor.Seconds(LiftOffWait);
        var heli = helicopterHandler;
        var anim = heli is not null ? heli.GetComponent<Engine.Animation.Animator>() : null;
        anim?.SetBool(HelicopterHandler.isMoveAway, true);
        isHeliCopterStartFlyFromDestination = true;
        yield return WaitFor.Seconds(DepartureSeconds);
        if (heli is not null && heli.IsAlive) heli.Object.SetActive(false);
        var manager = ParkManagerScript_Handler.pmsh;
        if (manager.Exists()) manager.activeVipClientPersonHelicopter();
        isHeliCopterStartFlyFromDestination = false;
        hiring = false;
        Object.SetActive(false);
    }

    /// <summary>The VIP of template <paramref name="n"/>, placed in the spawn area; null (logged) when the lists do not have it.</summary>
    private SceneObject? CreateVip(int n)
    {
        var hub = GameplayScript_Handler.gsh;
        var templates = hub.Exists() ? hub.vipAIPeoplesPrefab : null;
        if (templates is null || n < 0 || n >= templates.Count || templates[n] is not { } template || !template.IsAlive)
        {
            Log.Error($"VIP pad '{Name}': VIP {n} has no visitor template ({templates?.Count ?? 0} templates); no VIP this time");
            return null;
        }
        var at = Vector3.Zero;
        if (vipPeoplesSpawnArea.Exists())
        {
            var b = vipPeoplesSpawnArea.Bounds;
            at = new Vector3(Random.Range(b.Min.X, b.Max.X), b.Min.Y, Random.Range(b.Min.Z, b.Max.Z));
        }
        else Log.Error(NoSpawnArea);
        var vip = Instantiate(template, at, MathUtil.Yaw(Random.Range(0f, 360f)));
        if (vipPeoplesSpawnParent.Exists()) vip.SetParent(vipPeoplesSpawnParent, keepWorldPose: true);
        var agent = vip.GetComponent<NavAgent>();
        if (agent is not null) agent.Enabled = true;
        var person = vip.GetComponent<AIPerson_Park>();
        if (person is not null) person.Enabled = true;
        return vip;
    }

    private void ShowPopupModel(bool shown)
    {
        var hub = GameplayScript_Handler.gsh;
        if (hub.Exists() && hub.PopupRenderCamera.Exists()) hub.PopupRenderCamera.SetActive(shown);
        int n = currentVipClientPersonNumber;
        if (n >= 0 && n < VipAIModelsforPopup.Length)
        {
            if (VipAIModelsforPopup[n].Exists()) VipAIModelsforPopup[n]!.SetActive(shown);
        }
        else if (shown) Log.Error($"VIP pad '{Name}': VIP {n} has no pop-up model ({VipAIModelsforPopup.Length} models)");
    }
}
