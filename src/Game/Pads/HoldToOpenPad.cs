using Engine;
using Engine.Physics;
using Engine.UI;

namespace Game;

/// <summary>
/// The hire pad's hold: standing on the pad fills its ring and, once full, opens the pad's offer (a pop-up).
/// The steps, in order:
/// <list type="number">
/// <item>Enter: the player (tag "Player") steps on; if <see cref="CanStartFill"/> says so, a 0.5 s wait starts.</item>
/// <item>Fill: then, one step per tick (a 0.01 s wait), 0.02 is added to the ring in single precision; fifty
/// additions leave it at 0.9999996, so the ring is full (clamped to 1) on the 51st step and the pad opens.</item>
/// <item>Leave: the player steps off; the ring empties at once and a running fill stops. An open offer stays open.</item>
/// </list>
/// Each entry takes a new token, so only the latest entry's fill runs. Hiding or showing the pad forgets who
/// stood on it and empties the ring; a player already on the pad when it is shown counts as stepping on
/// (the engine reports the overlap as an entry).
/// </summary>
public abstract class HoldToOpenPad : Component
{
    /// <summary>Seconds on the pad before the ring starts to fill.</summary>
    public const float EnterWait = 0.5f;
    /// <summary>What one fill step adds.</summary>
    public const float FillStep = 0.02f;
    /// <summary>The wait of one fill step (at least one tick).</summary>
    public const float FillStepWait = 0.01f;

    /// <summary>The player stands on the pad.</summary>
    protected bool isEnter;
    private int token;
    private Routine? fill;

    /// <summary>The pad's ring (fill amount 0 to 1).</summary>
    protected abstract UIImage? Ring { get; }

    /// <summary>The full ring: open the offer.</summary>
    protected abstract void OnRingFull();

    /// <summary>Whether an entry now starts a fill (a leaving helicopter's pad does not).</summary>
    protected virtual bool CanStartFill => true;

    /// <summary>The player stands on the pad.</summary>
    public bool IsPlayerOn => isEnter;

    /// <summary>The ring's fill (0 without a ring).</summary>
    public float Fill => Ring?.FillAmount ?? 0f;

    /// <summary>True while the ring fills.</summary>
    public bool IsFilling => fill is { IsFinished: false };

    /// <summary>One fill step in single precision: <paramref name="fill"/> + 0.02, kept within 0 to 1.</summary>
    public static float NextFill(float fill) => Math.Clamp(fill + FillStep, 0f, 1f);

    protected override void OnSwitchOn() => ForgetEntry();

    protected override void OnSwitchOff() => ForgetEntry();

    /// <summary>Nobody stands on the pad and its ring is empty (a hidden pad hears no one step off).</summary>
    protected void ForgetEntry()
    {
        isEnter = false;
        token++;
        fill?.Stop();
        fill = null;
        SetRing(0f);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag != GameTags.Player || isEnter) return;
        isEnter = true;
        int mine = ++token;
        if (!CanStartFill) return;
        fill?.Stop();
        fill = StartRoutine(Hold(mine));
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Object.Tag != GameTags.Player || !isEnter) return;
        isEnter = false;
        token++;
        SetRing(0f);
    }

    private IEnumerator<WaitFor> Hold(int mine)
    {
        yield return WaitFor.Seconds(EnterWait);
        var ring = Ring;
        if (ring is null)
        {
            if (mine == token) Log.Warning($"Hire pad '{Name}' has no ring; it cannot open");
            yield break;
        }
        while (mine == token && isEnter)
        {
            yield return WaitFor.Seconds(FillStepWait);
            if (mine != token || !isEnter) yield break;
            ring.FillAmount = NextFill(ring.FillAmount);
            if (ring.FillAmount >= 1f)
            {
                OnRingFull();
                yield break;
            }
        }
    }

    /// <summary>Sets the ring's fill, when there is a ring.</summary>
    protected void SetRing(float amount)
    {
        var ring = Ring;
        if (ring is not null && ring.IsAlive) ring.FillAmount = amount;
    }
}
