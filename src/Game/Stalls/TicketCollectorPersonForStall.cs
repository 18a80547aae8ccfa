using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.UI;

namespace Game;

/// <summary>
/// A stall assistant standing by its stall. The player walking up opens the hub's hire pop-up; a rewarded
/// video hires it for <see cref="HireSeconds"/>: it walks to its serving point, serves the stall's queue in the
/// player's place under a countdown, then walks home and can be hired again. Nothing of a hire is saved.
/// </summary>
public sealed class TicketCollectorPersonForStall : Component
{
    public const float HireSeconds = 300f;
    /// <summary>A walk ends this close to its point.</summary>
    public const float ArriveDistance = 0.1f;
    public const string Walking = "Walking";

    /// <summary>The stall this assistant serves.</summary>
    public WendingMachineTicketCollectorTrigger? StallHandler;
    private Animator? anim;
    /// <summary>The countdown text; its parent is the countdown panel.</summary>
    public UIText? TimerText;
    public SceneObject? HelperOrginalPostion;
    public SceneObject? StallPostion;
    public int moveSpeed;
    public int rotationSpeed;
    /// <summary>The yaw the assistant turns to on each arrival.</summary>
    public float RotationOnY;
    /// <summary>The hire sign above the assistant while it can be hired.</summary>
    public SceneObject? HireAssistantImage;
    /// <summary>Which model the hub's pop-up shows.</summary>
    public int ModelIndexNumberForPopup;
    private bool isMoving;
    private bool isEnter;
    private BoxCollider? Box;
    private Action? onClickYes, onReward;
    private Routine? countdown;
    private int shownSeconds = -1;

    /// <summary>The assistant walks.</summary>
    public bool IsMoving => isMoving;

    /// <summary>Hired: from the reward until it is home again.</summary>
    public bool IsHired { get; private set; }

    protected override void OnCreate()
    {
        anim = GetComponent<Animator>();
        Box = GetComponent<BoxCollider>();
        if (ModelIndexNumberForPopup < 0)
        {
            Log.Error($"Assistant '{Name}': pop-up model {ModelIndexNumberForPopup} is below 0; it shows model 0");
            ModelIndexNumberForPopup = 0;
        }
    }

    // The offer ---------------------------------------------------------------------------------------------

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag != GameTags.Player || isEnter || IsHired) return;
        isEnter = true;
        var hub = GameplayScript_Handler.gsh;
        if (!hub.Exists()) return;
        hub.OpenHireAssistantPanel(ModelIndexNumberForPopup);
        hub.HireAssistantWatchVideoBtn?.OnClick.AddListener(onClickYes ??= UserClickYesOnWatchVideo);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Object.Tag != GameTags.Player || !isEnter) return;
        isEnter = false;
        var hub = GameplayScript_Handler.gsh;
        if (hub.Exists()) hub.CloseHireAssistantPanel();
    }

    /// <summary>The pop-up's video button: the hire, if the video is rewarded.</summary>
    public void UserClickYesOnWatchVideo()
    {
        var ads = AdsManager.Instance;
        if (!ads.Exists()) return;
        ads.showRewardedVideoAd(onReward ??= UserWatchedVideoForHelper);
    }

    private void UserWatchedVideoForHelper()
    {
        // A second reward while hired (two taps before the pop-up closed) changes nothing.
        if (IsHired) return;
        StartRoutine(UserWatchedVideoForHelperTime());
    }

    // The hire ----------------------------------------------------------------------------------------------

    /// <summary>The walk to the stall, the serving, the 300 s; then the walk home.</summary>
    public IEnumerator<WaitFor> UserWatchedVideoForHelperTime()
    {
        IsHired = true;
        var hub = GameplayScript_Handler.gsh;
        if (hub.Exists()) hub.CloseHireAssistantPanel();
        isEnter = false;
        if (HireAssistantImage.Exists()) HireAssistantImage.SetActive(false);
        if (Box is not null) Box.Enabled = false;
        isMoving = true;
        anim?.SetBool(Walking, true);
        var panel = TimerText?.Object.Parent;
        if (panel.Exists()) panel.SetActive(true);

        if (StallPostion.Exists())
        {
            TurnTowards(StallPostion.Transform.Rotation);
            while (isMoving && Vector3.Distance(Transform.Position, StallPostion.Transform.Position) > ArriveDistance)
            {
                Transform.Position = Step(Transform.Position, StallPostion.Transform.Position, moveSpeed * DeltaTime);
                yield return WaitFor.NextFrame;
            }
        }
        else Log.Warning($"Assistant '{Name}': no serving point; it serves from where it stands");
        isMoving = false;
        TurnTowards(MathUtil.Yaw(RotationOnY));
        anim?.SetBool(Walking, false);

        if (StallHandler.Exists()) StallHandler.StartHired();
        else Log.Warning($"Assistant '{Name}': no stall to serve");
        StartCountdown(HireSeconds, panel);
        yield return WaitFor.Seconds(HireSeconds);
        StartRoutine(HelperTimeCompleted());
    }

    /// <summary>The walk home and the stall given back.</summary>
    public IEnumerator<WaitFor> HelperTimeCompleted()
    {
        isMoving = true;
        anim?.SetBool(Walking, true);
        if (HelperOrginalPostion.Exists())
        {
            TurnTowards(HelperOrginalPostion.Transform.Rotation);
            while (isMoving && Vector3.Distance(Transform.Position, HelperOrginalPostion.Transform.Position) > ArriveDistance)
            {
                Transform.Position = Step(Transform.Position, HelperOrginalPostion.Transform.Position, moveSpeed * DeltaTime);
                yield return WaitFor.NextFrame;
            }
        }
        if (Box is not null) Box.Enabled = true;
        isMoving = false;
        TurnTowards(MathUtil.Yaw(RotationOnY));
        anim?.SetBool(Walking, false);
        if (StallHandler.Exists()) StallHandler.EndHired();
        if (HireAssistantImage.Exists()) HireAssistantImage.SetActive(true);
        IsHired = false;
    }

    /// <summary>One walking step: <paramref name="length"/> towards <paramref name="to"/>, never past it.</summary>
    public static Vector3 Step(Vector3 from, Vector3 to, float length)
    {
        var d = to - from;
        float dist = d.Length();
        if (dist < 0.00001f || length <= 0f) return from;
        return length >= dist ? to : from + d / dist * length;
    }

    private void TurnTowards(Quaternion target) =>
        Transform.Rotation = MathUtil.RotateTowards(Transform.Rotation, target, rotationSpeed * DeltaTime * 100f);

    // The countdown: this assistant's own, so another countdown on screen never cuts it short.

    private void StartCountdown(float seconds, SceneObject? panel)
    {
        countdown?.Stop();
        countdown = StartRoutine(Countdown(seconds, panel));
    }

    private IEnumerator<WaitFor> Countdown(float seconds, SceneObject? panel)
    {
        double end = Time + seconds;
        shownSeconds = -1;
        while (Time < end)
        {
            WriteTime((int)Math.Ceiling(end - Time));
            yield return WaitFor.NextFrame;
        }
        WriteTime(0);
        if (panel.Exists()) panel.SetActive(false);
    }

    private void WriteTime(int seconds)
    {
        if (seconds == shownSeconds || TimerText is null) return;
        shownSeconds = seconds;
        TimerText.Text = FormatTime(seconds);
    }

    /// <summary>The countdown's text: minutes and seconds, two digits each.</summary>
    public static string FormatTime(int seconds) => string.Create(CultureInfo.InvariantCulture, $"{Math.Max(0, seconds) / 60:00}:{Math.Max(0, seconds) % 60:00}");
}
