using System.Globalization;
using Engine;
using Engine.Physics;
using Engine.UI;

namespace Game;

/// <summary>
/// The hold-to-fill unlock pad that ride, stall and entry-point pads share. While the player stands on it,
/// the pad takes its price from the wallet in <see cref="Steps"/> steps, one step every other frame, throws a
/// cash note from the player to the pad per step, and fills its radial image; when the image is full it
/// waits 0.55 s (leaving meanwhile does not stop it) and opens.
///
/// Charging is in whole cash: after k of the steps the pad has taken round(price × k / steps) in all, so the
/// last step takes exactly the rest and the charges always sum to the price. A step is charged before the
/// image fills. A wallet holding less than the step's share pays what it holds, and the image grows in
/// proportion to what was paid; the next step, on an empty wallet, ends the loop until the player steps on
/// again. The label shows what is still due (0 at the opening). Remaining price and fill are saved at every
/// step, so a part-paid pad resumes exactly after leaving or a restart.
/// </summary>
public abstract class UnlockPad : Component
{
    /// <summary>Key of the remaining price (a missing key reads the full price).</summary>
    [SavedKey]
    public string rideCurrentPricePref = "";
    /// <summary>Key of the fill fraction, 0 to 1 (a missing key reads 0).</summary>
    [SavedKey]
    public string rideUnlockFillImagePref = "";
    /// <summary>What is still due, as the label shows it.</summary>
    public int currentPriceOfRide;

    /// <summary>The player stands on the pad.</summary>
    protected bool isEnter;

    /// <summary>Seconds between stepping on and the first step.</summary>
    public const float EnterWait = 0.5f;
    /// <summary>Seconds between a full image and the opening.</summary>
    public const float OpenWait = 0.55f;
    /// <summary>The fill at which the pad opens (single precision).</summary>
    public const float FullFill = 0.9999992f;
    /// <summary>The note's jump to the pad.</summary>
    public const float NoteJumpPower = 0.5f, NoteJumpSeconds = 0.5f, NoteLingerSeconds = 0.01f;
    /// <summary>At or below this wallet the carried stack pictures the cash one bundle per unit.</summary>
    public const int StackPicturesWalletUpTo = 100;

    private Routine? fill;

    /// <summary>The full price.</summary>
    protected abstract float FullPrice { get; }
    /// <summary>The number of steps of a full payment.</summary>
    protected abstract int Steps { get; }
    /// <summary>The pad's radial fill.</summary>
    protected abstract UIImage? FillImage { get; }
    /// <summary>The pad's price label.</summary>
    protected abstract UIText? PriceLabel { get; }
    /// <summary>The end of a completed fill.</summary>
    protected abstract void OnFillCompleted();

    /// <summary>The full price as a whole number.</summary>
    public int WholePrice => (int)FullPrice;

    /// <summary>Cash taken so far.</summary>
    public int Charged => Math.Clamp(WholePrice - currentPriceOfRide, 0, Math.Max(0, WholePrice));

    /// <summary>The fill shown right now (0 without an image).</summary>
    public float Fill => FillImage?.FillAmount ?? 0f;

    /// <summary>True while the fill loop runs.</summary>
    public bool IsFilling => fill is { IsFinished: false };

    /// <summary>Loads the saved remaining price and fill.</summary>
    protected void LoadProgress()
    {
        currentPriceOfRide = rideCurrentPricePref.Length > 0 ? Prefs.GetInt(rideCurrentPricePref, WholePrice) : WholePrice;
        if (FillImage is not null)
            FillImage.FillAmount = rideUnlockFillImagePref.Length > 0 ? Prefs.GetFloat(rideUnlockFillImagePref, 0f) : 0f;
    }

    /// <summary>Total charged after <paramref name="k"/> of <paramref name="steps"/> steps of <paramref name="price"/>.</summary>
    public static long ChargedAfter(long price, int k, int steps) =>
        (long)Math.Round((double)price * k / steps, MidpointRounding.AwayFromZero);

    /// <summary>
    /// The step in progress (1-based) for <paramref name="charged"/> of <paramref name="price"/>: the first whose
    /// running total is still above what was charged. A step whose share rounds to nothing is taken with the next.
    /// </summary>
    public static int StepInProgress(long price, long charged, int steps)
    {
        for (int k = 1; k < steps; k++)
            if (ChargedAfter(price, k, steps) > charged) return k;
        return steps;
    }

    /// <summary>The fill that pictures <paramref name="charged"/> of <paramref name="price"/>: whole steps, plus the paid part of the step in progress.</summary>
    public static float FillFor(long price, long charged, int steps)
    {
        if (charged >= price) return 1f;
        int k = StepInProgress(price, charged, steps);
        long before = ChargedAfter(price, k - 1, steps);
        long share = ChargedAfter(price, k, steps) - before;
        double part = share > 0 ? (double)(charged - before) / share : 0;
        return (float)((k - 1 + part) / steps);
    }

    /// <summary>The label's format: below 1000 a whole number; else divided by 1000 up to three times, one decimal and K, M or B.</summary>
    public static string FormatPrice(int price)
    {
        if (price < 1000) return price.ToString("F0", CultureInfo.InvariantCulture);
        double v = price;
        int divisions = 0;
        while (v >= 1000 && divisions < 3)
        {
            v /= 1000;
            divisions++;
        }
        return v.ToString("F1", CultureInfo.InvariantCulture) + (divisions switch { 1 => "K", 2 => "M", _ => "B" });
    }

    /// <summary>Writes what is still due into the label.</summary>
    protected void WritePriceLabel()
    {
        if (PriceLabel is not null) PriceLabel.Text = FormatPrice(currentPriceOfRide);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag != GameTags.Player || isEnter) return;
        isEnter = true;
        // Stepping off and on within the wait keeps the one loop: a second never starts beside it.
        if (!IsFilling) fill = StartRoutine(FillLoop());
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Object.Tag != GameTags.Player || !isEnter) return;
        isEnter = false;
    }

    /// <summary>
    /// The fill loop: the 0.5 s wait, then one step every other frame while the player stays. The frame waits
    /// pace it; there is no other gate.
    /// </summary>
    private IEnumerator<WaitFor> FillLoop()
    {
        yield return WaitFor.Seconds(EnterWait);
        while (true)
        {
            if (!isEnter) yield break;
            if (FillImage is not null && FillImage.FillAmount >= FullFill)
            {
                yield return WaitFor.Seconds(OpenWait);
                OnFillCompleted();
                yield break;
            }
            if (FillImage is null)
            {
                Log.Warning($"Pad '{Name}' has no fill image; it cannot open");
                yield break;
            }
            var wallet = StoreScriptHandler.storeScript;
            if (!wallet.Exists())
            {
                Log.Error($"Pad '{Name}': no wallet; nothing charged");
                yield break;
            }
            if (!Step(wallet)) yield break;
            if (FillImage.FillAmount >= FullFill)
            {
                // Paid: the opening follows whether the player stays or not.
                yield return WaitFor.Seconds(OpenWait);
                OnFillCompleted();
                yield break;
            }
            yield return WaitFor.NextFrame;
            yield return WaitFor.NextFrame;
        }
    }

    /// <summary>One step: charge, then fill, label, save, note and the stack's picture. False on an empty wallet.</summary>
    private bool Step(StoreScriptHandler wallet)
    {
        long price = Math.Max(0, WholePrice);
        long charged = Charged;
        int held = wallet.getTotalEarnedCash();
        long due = ChargedAfter(price, StepInProgress(price, charged, Steps), Steps) - charged;
        if (held <= 0 && due > 0) return false;

        long take = Math.Min(due, Math.Max(0, held));
        int left = take > 0 ? wallet.Pay(take, save: false) : held;
        charged += take;
        currentPriceOfRide = (int)(price - charged);
        FillImage!.FillAmount = FillFor(price, charged, Steps);

        if (rideCurrentPricePref.Length > 0) Prefs.SetInt(rideCurrentPricePref, currentPriceOfRide);
        if (rideUnlockFillImagePref.Length > 0) Prefs.SetFloat(rideUnlockFillImagePref, FillImage.FillAmount);
        Prefs.Save();
        WritePriceLabel();

        var hub = GameplayScript_Handler.gsh;
        if (hub.Exists())
        {
            hub.updateUserCash(left);
            var rig = hub.player;
            if (rig.Exists())
            {
                ThrowNote(rig);
                if (left <= StackPicturesWalletUpTo && take > 0) rig.RemoveCashFromStack((int)take);
            }
        }
        return true;
    }

    /// <summary>One note from the player's back jumps onto the pad and goes.</summary>
    private void ThrowNote(PlayerTransportaionHandler rig)
    {
        var park = ParkManagerScript_Handler.pmsh;
        var template = park.Exists() ? park.GcashPrefab : null;
        if (template is null || !rig.CashSpwanPosForAnimation.Exists()) return;
        var from = rig.CashSpwanPosForAnimation.Transform;
        var note = Instantiate(template, from.Position, rig.GetRandomRotation(0, 360));
        rig.Jump(note.Transform, Transform, NoteJumpPower, 1, NoteJumpSeconds, () => Destroy(note, NoteLingerSeconds));
    }

    /// <summary>Marks the payment complete (the whole-price buy): nothing due, the image full, both saved.</summary>
    protected void StoreFullyPaid()
    {
        currentPriceOfRide = 0;
        if (FillImage is not null) FillImage.FillAmount = 1f;
        if (rideCurrentPricePref.Length > 0) Prefs.SetInt(rideCurrentPricePref, 0);
        if (rideUnlockFillImagePref.Length > 0) Prefs.SetFloat(rideUnlockFillImagePref, 1f);
        WritePriceLabel();
    }

    /// <summary>Sends a scene-set analytics event when it is set and the ad service exists.</summary>
    protected static void SendEvent(string? name)
    {
        if (string.IsNullOrEmpty(name)) return;
        var ads = AdsManager.Instance;
        if (ads.Exists()) ads.CustomAnalytics(name!);
    }
}
