using Engine;

namespace Game;

/// <summary>
/// The cash treasure: a saved amount the player takes for a video at one of the treasure boxes. Each reward
/// grows it by half (an amount already at <see cref="ParkManagerScript_Handler.TreasureCap"/> or more is set to
/// the cap), saves it, pays it into the wallet (20 % more in memory while the double reward runs) and throws ten
/// notes onto the carried stack; the boxes then go away for 300 s while their timer shows.
/// <list type="bullet">
/// <item>A new store starts the treasure at 220 ("FirstTimeEntry" marks that it was written).</item>
/// <item>The double reward's bonus stays in memory: the screen shows it and the next growth starts from it,
/// but the key keeps the grown amount, so a restart reloads it without the bonus.</item>
/// <item>A reward during an absence starts a second absence beside the first; each ends on its own time.</item>
/// <item>Hiding the boxes closes their treasure screens: a box that is gone gets no exit from the player.</item>
/// </list>
/// </summary>
internal sealed class CashTreasure(ParkManagerScript_Handler park) : ICashFlightOwner
{
    /// <summary>Rewards paid over the scene's life, and what they paid.</summary>
    public int Rewards { get; private set; }
    public long Paid { get; private set; }
    /// <summary>Notes that landed on the player.</summary>
    public int NotesLanded { get; private set; }

    /// <summary>The park's first frame: the starting amount for a new store, then the saved amount.</summary>
    public void LoadOnStart()
    {
        var prefs = park.Prefs;
        if (prefs.GetInt(GameConstants.FirstTimeEntry) == 0)
        {
            prefs.SetInt(GameConstants.cashTreasureBoxPref, ParkManagerScript_Handler.TreasureStart);
            prefs.SetInt(GameConstants.FirstTimeEntry, 1);
            prefs.Save();
        }
        int saved = prefs.GetInt(GameConstants.cashTreasureBoxPref);
        if (saved < 0)
        {
            // A store edited by hand: a negative treasure would take cash from the wallet and never grow again.
            park.Log.Warning($"Cash treasure: the saved amount {saved} is negative; it starts again at {ParkManagerScript_Handler.TreasureStart}");
            saved = ParkManagerScript_Handler.TreasureStart;
            prefs.SetInt(GameConstants.cashTreasureBoxPref, saved);
            prefs.Save();
        }
        park.cashAmountInTreasureBox = saved;
    }

    /// <summary>The next amount after a growth from <paramref name="amount"/>: by half in single precision, or the cap.</summary>
    public static int Grown(int amount) =>
        amount >= ParkManagerScript_Handler.TreasureCap ? ParkManagerScript_Handler.TreasureCap : (int)(amount * 1.5f);

    /// <summary>The video's reward: grow and save, then pay and throw the notes.</summary>
    public void Reward()
    {
        Grow();
        if (AdsManager.Instance.Exists()) AdsManager.Instance.CustomAnalytics(AnalyticsEvents.Video_Watched_For_Cash_Reward);
        if (park.IsDoubleRewardTime)
            park.cashAmountInTreasureBox = (int)CashCollectorTrigger.PayOutValue(park.cashAmountInTreasureBox, doubleReward: true);
        long amount = park.cashAmountInTreasureBox;
        Rewards++;
        Paid += amount;
        Pay(amount);
        ThrowNotes();
    }

    /// <summary>Grows and saves the treasure, shows the boxes' timer and sends the boxes away.</summary>
    public void Grow()
    {
        var prefs = park.Prefs;
        prefs.SetInt(GameConstants.cashTreasureBoxPref, Grown(park.cashAmountInTreasureBox));
        prefs.Save();
        park.cashAmountInTreasureBox = prefs.GetInt(GameConstants.cashTreasureBoxPref);
        if (park.cashTreasureBoxTimer.Exists()) park.cashTreasureBoxTimer.SetActive(true);
        if (park.Object.ActiveInHierarchy) park.StartRoutine(Absence());
    }

    private IEnumerator<WaitFor> Absence()
    {
        yield return WaitFor.Seconds(ParkManagerScript_Handler.TreasureHideDelay);
        Hide();
        yield return WaitFor.Seconds(ParkManagerScript_Handler.TreasureAbsence);
        if (park.cashTreasureBoxTimer.Exists()) park.cashTreasureBoxTimer.SetActive(false);
        Show();
    }

    public void Show() => SetShown(park.cashTreasureBoxes, true);

    public void Hide() => SetShown(park.cashTreasureBoxes, false);

    /// <summary>Shows or hides every box of <paramref name="boxes"/>; a box that goes closes its treasure screen.</summary>
    public static void SetShown(List<SceneObject?> boxes, bool shown)
    {
        for (int i = 0; i < boxes.Count; i++)
        {
            var box = boxes[i];
            if (!box.Exists()) continue;
            if (!shown)
            {
                var trigger = box.GetComponentInChildren<TreasureTrigger>(includeInactive: true);
                if (trigger is not null && trigger.treasureScreen.Exists()) trigger.treasureScreen.SetActive(false);
            }
            box.SetActive(shown);
        }
    }

    private void Pay(long amount)
    {
        var hub = park.Hub;
        if (hub.Exists())
        {
            hub.creditCashToCashBar(amount);
            return;
        }
        var wallet = StoreScriptHandler.storeScript;
        if (wallet.Exists()) wallet.Credit(amount);
        else park.Log.Error($"Cash treasure: no wallet; a reward of {amount} is lost");
    }

    private void ThrowNotes()
    {
        var list = park.TreasureNotes;
        list.Clear();
        var template = park.GcashPrefab;
        if (!template.Exists())
        {
            park.Log.Warning("Cash treasure: no cash note template; the reward flies no notes");
            return;
        }
        var start = park.cashTreasureCashPickAnimationStartPos;
        var hub = park.Hub;
        var at = start.Exists() ? start.Transform.Position
            : hub.Exists() && hub.player.Exists() ? hub.player.Transform.Position : park.Transform.Position;
        for (int i = 0; i < ParkManagerScript_Handler.TreasureNoteCount; i++)
            list.Add(park.Instantiate(template, at, System.Numerics.Quaternion.Identity));
        var flights = CashFlights.Of(park.World);
        for (int i = 0; i < list.Count; i++)
        {
            flights.FlyToPlayer(list[i], this);
            if (++park.TreasureNotesSent != list.Count) continue;
            park.TreasureNotesSent = 0;
            park.CancelInvoke(park.playcashShakeAnim);
            park.Invoke(park.playcashShakeAnim, ParkManagerScript_Handler.TreasureShakeDelay);
        }
    }

    public void OnCashFlightEnded(SceneObject note, bool landed)
    {
        park.TreasureNotes.Remove(note);
        if (landed) NotesLanded++;
    }
}
