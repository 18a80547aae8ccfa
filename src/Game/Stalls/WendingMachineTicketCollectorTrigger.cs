using Engine;
using Engine.Audio;
using Engine.UI;

namespace Game;

/// <summary>
/// A food stall's booth (or the coke vending machine, which serves itself): it sells one item per visitor
/// from a saved stock, shows the stock as a number and as a row of models on the counter, and once sold out
/// shows its restock trigger and video buttons until a trolley or the drones restock it. The booth cycle is
/// <see cref="TicketBooth"/>'s; the sale's own steps live in <c>.Sale</c>.
/// </summary>
public sealed partial class WendingMachineTicketCollectorTrigger : TicketBooth, IStallStock
{
    /// <summary>The stalls' kinds, in the scene's order.</summary>
    public enum FoodAndGiftStalls { iceCreamStall = 0, cokeWendingMachine = 1, coconutStall = 2, donutStall = 3, CoffeeStall = 4, BurgerStall = 5 }

    /// <summary>Every stall starts with this many items the first time it runs.</summary>
    public const int FirstRunStock = 20;
    /// <summary>A stall looks for a ready visitor this often.</summary>
    public const float StallPollSeconds = 0.1f;

    /// <summary>The stall's object, carrying its record.</summary>
    public SceneObject? wenidngMachine;
    /// <summary>This stall is the vending machine: it sells with nobody at its booth.</summary>
    public bool isCokeStall;
    /// <summary>Cash notes shown per sale (at least one).</summary>
    public int StallTicketCashCount = 5;
    /// <summary>Key of the saved stock.</summary>
    [SavedKey]
    public string stallObjectPref = "";
    /// <summary>Key of the marker: 1 once the first run's stock has been written.</summary>
    [SavedKey]
    public string OldStallObjectPref = "";
    public AudioSource? peoplesAudioSource;
    public CashCollectorTrigger? cashCollector_Trigger;
    /// <summary>The stall's restock trigger, shown while sold out.</summary>
    public SceneObject? wenidngMachineObjectCollectorTrigger;

    // The counter models of each kind, in selling order, and the next one a sale hides.
    public List<SceneObject?> IceCreams = new();
    public int totalIceCreamsToSaleCount;
    public List<SceneObject?> BottleList = new();
    public int totalBottlesToSaleCount;
    public List<SceneObject?> coconuts = new();
    public int totalCoconutsToSaleCount;
    public List<SceneObject?> DonutList = new();
    public int totalDonutsToSaleCount;
    public List<SceneObject?> CoffeeList = new();
    public int totalCoffeeToSaleCount;
    public List<SceneObject?> BurgerList = new();
    public int totalBurgerToSaleCount;

    /// <summary>The price of one sale.</summary>
    public int stallTicketPrice;
    public FoodAndGiftStalls currentFoodAndGiftStall;
    /// <summary>The stock: items left. The scene's value serves only when the key is missing.</summary>
    public int stallObjectsToSale_Count;
    /// <summary>The stock as a plain number on the stall.</summary>
    public UIText? StallsItemText;
    /// <summary>The stall's lock icon in the food-court panel; hidden once the stall is open.</summary>
    public SceneObject? LockIcon;
    /// <summary>Shown while the stall can sell.</summary>
    public SceneObject? itemAvaliableObjects;
    /// <summary>The video buttons of a drone delivery; shown while sold out.</summary>
    public SceneObject?[] WatchVideoBtnObjects = [];
    /// <summary>A next-to-hide index wraps to 0 here.</summary>
    public int MaxNumberOfitems = 20;

    private int currentRideID;
    private TicketingLineStorage? ticketingLineStorage;

    protected override float PollSeconds => StallPollSeconds;

    internal StallKind? Kind => StallKinds.Of(currentFoodAndGiftStall);

    /// <summary>The stall is sold out.</summary>
    public bool IsSoldOut => stallObjectsToSale_Count <= 0;

    /// <summary>The number of the stall's record.</summary>
    public int RideId => currentRideID != 0 || !wenidngMachine.Exists() ? currentRideID : wenidngMachine.GetComponent<Rides_Handler>()?.ride_ID ?? 0;

    protected override void OnCreate()
    {
        var record = wenidngMachine.Exists() ? wenidngMachine.GetComponent<Rides_Handler>() : null;
        if (record is not null) currentRideID = record.ride_ID;
        else Log.Error($"Stall '{Name}': its object carries no ride record");
        ticketingLineStorage = Queue;
    }

    /// <summary>The stall shows when it opens: its lock icon goes and its queue comes into use.</summary>
    protected override void OnSwitchOn()
    {
        if (LockIcon.Exists()) LockIcon.SetActive(false);
        var queue = ticketingLineStorage ?? Queue;
        if (queue is not null) queue.isUnlocked = true;
    }

    protected override void OnFirstFrame()
    {
        if (ticketingLineStorage is null) Log.Error($"Stall '{Name}': no queue");
        if (StallTicketCashCount < 1)
        {
            // A sale of no notes would never pay the price.
            Log.Error($"Stall '{Name}': {StallTicketCashCount} notes per sale; it takes 1");
            StallTicketCashCount = 1;
        }
        if (Kind is null) Log.Error($"Stall '{Name}': unknown kind {(int)currentFoodAndGiftStall}; it sells nothing");
        if (OldStallObjectPref.Length > 0 && stallObjectPref.Length > 0 && Prefs.GetInt(OldStallObjectPref) == 0)
        {
            Prefs.DeleteKey(stallObjectPref);
            Prefs.SetInt(stallObjectPref, FirstRunStock);
            Prefs.SetInt(OldStallObjectPref, 1);
            Prefs.Save();
        }
        Restore();
        StockFood();
        if (isCokeStall) StartPoll();
    }

    /// <summary>
    /// The fewest seconds one sale takes: its notes a gap apart, the wait after the queue moved up and the
    /// gap before the next visitor.
    /// </summary>
    public float QuickestSaleSeconds => StallTicketCashCount * NoteGap + MoveUpEnd + CycleGap;

    /// <summary>The most visitors holding this stall's food at once: every sale made while the first is still eaten.</summary>
    public int MostFoodHeldAtOnce => (int)(AIPerson_Park.FoodSeconds / QuickestSaleSeconds) + 1;

    /// <summary>Copies of the stall's food, one for every visitor who can hold it at once, made as the stall opens.</summary>
    private void StockFood()
    {
        var hub = Hub;
        if (Kind is { } k && hub.Exists()) FoodInHand.Stock(hub, StallKinds.Item(k), MostFoodHeldAtOnce);
    }

    /// <summary>The stock from its key, the counter's models for it, the count text, and the sold-out view at 0.</summary>
    private void Restore()
    {
        stallObjectsToSale_Count = SavedStock();
        if (Kind is { } k)
        {
            var items = StallKinds.Items(this, k);
            ref int next = ref StallKinds.NextToHide(this, k);
            next = Math.Clamp(next - stallObjectsToSale_Count, 0, Math.Max(0, MaxNumberOfitems));
            int stock = Math.Max(0, stallObjectsToSale_Count);
            for (int p = items.Count - stock; p < items.Count; p++)
                if (p >= 0 && items[p].Exists()) items[p]!.SetActive(true);
        }
        RefreshCountText();
        if (IsSoldOut) SoldOutView();
    }

    private int SavedStock() =>
        stallObjectPref.Length > 0 ? Prefs.GetInt(stallObjectPref, stallObjectsToSale_Count) : stallObjectsToSale_Count;

    /// <summary>The stock as saved (a plain read of its key).</summary>
    public int UpdateStallObjectCount() => SavedStock();

    /// <summary>Writes the stock to its key and saves.</summary>
    public void saveStallObjects() => WriteStock(stallObjectsToSale_Count);

    /// <summary>The opening pad stores the stall's stock as it stands.</summary>
    public void StockUpOnOpening() => WriteStock(stallObjectsToSale_Count);

    /// <summary>Sets the stock, its key (saved) and the count text.</summary>
    public void WriteStock(int stock)
    {
        stallObjectsToSale_Count = stock;
        if (stallObjectPref.Length > 0)
        {
            Prefs.SetInt(stallObjectPref, stock);
            Prefs.Save();
        }
        else Log.Warning($"Stall '{Name}' has no stock key; its stock is not saved");
        RefreshCountText();
    }

    /// <summary>The count text shows the saved stock.</summary>
    internal void RefreshCountText()
    {
        // Stocks are small: their texts are made once, so a sale allocates no string.
        if (StallsItemText is not null) StallsItemText.Text = NumberTexts.Of(SavedStock());
    }

    /// <summary>Shows the models at positions [<paramref name="from"/>, <paramref name="to"/>) of the kind's list that exist.</summary>
    internal void ShowItems(StallKind k, int from, int to)
    {
        var items = StallKinds.Items(this, k);
        for (int p = Math.Max(0, from); p < to && p < items.Count; p++)
            if (items[p].Exists()) items[p]!.SetActive(true);
    }

    /// <summary>Sets the kind's next-to-hide index (clamped into the counter).</summary>
    internal void SetNextToHide(int index)
    {
        if (Kind is not { } k) return;
        StallKinds.NextToHide(this, k) = Math.Clamp(index, 0, Math.Max(0, MaxNumberOfitems - 1));
    }

    /// <summary>The sold-out view: the restock trigger and the video buttons show, the items sign hides.</summary>
    private void SoldOutView()
    {
        if (wenidngMachineObjectCollectorTrigger.Exists()) wenidngMachineObjectCollectorTrigger.SetActive(true);
        else Log.Warning($"Stall '{Name}' has no restock trigger; it cannot be restocked by trolley");
        if (itemAvaliableObjects.Exists()) itemAvaliableObjects.SetActive(false);
        for (int i = 0; i < WatchVideoBtnObjects.Length; i++)
            if (WatchVideoBtnObjects[i].Exists()) WatchVideoBtnObjects[i]!.SetActive(true);
    }

    /// <summary>Shows the stall restocked: video buttons hidden, items sign shown, count text refreshed, food-court panel closed.</summary>
    public void OnVideoWatched()
    {
        for (int i = 0; i < WatchVideoBtnObjects.Length; i++)
            if (WatchVideoBtnObjects[i].Exists()) WatchVideoBtnObjects[i]!.SetActive(false);
        if (itemAvaliableObjects.Exists()) itemAvaliableObjects.SetActive(true);
        RefreshCountText();
        var park = ParkManagerScript_Handler.pmsh;
        if (park.Exists() && park.ManageYourFoodCourtPanel.Exists()) park.ManageYourFoodCourtPanel.SetActive(false);
    }

    /// <summary>Plays one of the park's visitor sounds on the stall.</summary>
    public void playPeopleSoundOnRide()
    {
        var park = ParkManagerScript_Handler.pmsh;
        var clips = park.Exists() ? park.peopleSoundsOnRide : null;
        if (clips is null || clips.Length == 0 || peoplesAudioSource is null) return;
        var clip = clips[Random.Range(0, clips.Length)];
        if (clip is not null) peoplesAudioSource.PlayOneShot(clip);
    }
}
