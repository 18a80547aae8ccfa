using System.Numerics;
using Engine;
using Engine.Device;
using Engine.Motion;
using Engine.Physics;

namespace Game;

/// <summary>
/// A cash pile at one earning point (gate, ride booth, stall, artist, bus stop). Earners hand it one cash
/// object per payment (<see cref="InstantiateGridObject"/>) and add the payment's value
/// (<see cref="addCashPriceToCashCollectorTrigger"/>); the pile lays its objects out in layers of 4 rows ×
/// 3 columns in world axes and keeps its object count (at most 240) and value under two scene-set keys, from
/// which it rebuilds itself at start. When the player walks in, the whole value (plus 20 % in double-reward
/// time) goes into the wallet in the same saved step that zeroes both keys, and the pile's objects fly onto
/// the player. The pile keeps its own list of cash objects: only those pay and fly, whatever else hangs below it.
/// </summary>
public sealed partial class CashCollectorTrigger : Component, ICashFlightOwner
{
    public const int MaxSavedObjects = 240;
    /// <summary>
    /// The most notes a pile shows: twenty full layers above the saved 240. A note past it still adds its value
    /// and jumps to the top of the pile, then goes back to the pool, so a pile nobody collects stops growing.
    /// </summary>
    public const int MaxShownObjects = MaxSavedObjects + 20 * 12;
    /// <summary>Above this many objects only <see cref="FlyingWhenCrowded"/> fly; the rest vanish at once.</summary>
    public const int MaxFlyingObjects = 120;
    public const int FlyingWhenCrowded = 80;
    public const float JumpPower = 3f;
    public const float JumpTime = 0.75f;
    public const float RippleDelay = 1f;
    public const float ArrowDelay = 5f;

    [Template]
    public SceneObject? gridObjectPrefab;
    /// <summary>Origin of the current layer.</summary>
    public SceneObject? startingPosition;
    public Vector3 startingPositionAfterResetStack;
    public float rowSpacing = 1.5f;
    public float columnSpacing = 1.5f;
    public float ySpacingAfterFullGrid = 1.5f;
    public readonly int rows = 4;
    public readonly int columns = 3;
    public int currentObjectCount;
    public Vector3 spawnPosition;
    public int cashPrefabInCollector;
    [SavedKey]
    public string cashCollectorPref = "";
    public int cashCountInCollector;
    [SavedKey]
    public string cashCountInCollectorPref = "";
    /// <summary>A pay-out is in progress.</summary>
    public bool isEnter;
    /// <summary>This is the tutorial's first pile.</summary>
    public bool isGameTutorialArrowAvailable;
    /// <summary>The pile's cash objects in flight towards the player (sized once for the most that fly).</summary>
    public readonly List<SceneObject> activeCashObjects = new(MaxFlyingObjects);
    [MayBeUnset("taken from the player's rig at the first frame")]
    public BoxCollider? boxCollider;
    public int currentChildIndex;

    private Action? shake;

    /// <summary>The cash objects lying in the pile, oldest first (sized once for the most a pile shows).</summary>
    private readonly List<SceneObject> cashObjects = new(MaxShownObjects);

    /// <summary>
    /// The note objects lying in the pile right now, oldest first. Settled full layers below the top are drawn
    /// by the pile itself and are not among them (see <see cref="NotesShown"/>).
    /// </summary>
    public IReadOnlyList<SceneObject> CashObjects => cashObjects;

    /// <summary>Every note the pile shows: those its layers stand for and the note objects above them.</summary>
    public int NotesShown => packedNotes + cashObjects.Count;

    /// <summary>How many pay-outs this pile made (for the tests of the lock).</summary>
    public int PayOuts { get; private set; }

    protected override void OnCreate()
    {
        // Made with the pile (a copy makes its own), so its first pay-out makes no delegate.
        shake = playcashShakeAnim;
    }

    protected override void OnFirstFrame()
    {
        if (startingPosition.Exists()) startingPositionAfterResetStack = startingPosition.Transform.Position;
        else Log.Warning($"Cash pile '{Name}': no starting position; objects stack at the pile's origin");
        if (!HasKeys()) Log.Error($"Cash pile '{Name}': key names are not set; nothing is saved");
        // The notes hang below the pile: its list of children is sized once for a full pile and the notes of
        // a layer still jumping onto it past the top, so a busy booth's payment never makes it grow.
        Object.ReserveChildren(Object.Children.Count + MaxShownObjects + rows * columns);
        CashFlights.Of(World).ReserveForPile();
        cashCountInCollector = HasKeys() ? Prefs.GetInt(cashCountInCollectorPref) : 0;
        cashPrefabInCollector = HasKeys() ? Math.Clamp(Prefs.GetInt(cashCollectorPref), 0, MaxSavedObjects) : 0;
        LearnNoteShapes();
        if (cashPrefabInCollector > 0 && gridObjectPrefab.Exists())
        {
            var rotation = gridObjectPrefab.Transform.Rotation;
            for (int i = 0; i < cashPrefabInCollector; i++)
            {
                var note = ObjectPool.Of(World).Take(gridObjectPrefab, SlotPosition(), rotation, Object);
                cashObjects.Add(note);
                AdvanceSlot();
                // Each full layer below the top is handed to a layer of its own as it is laid, so the
                // notes it took go straight back to the pool for the next layer.
                PackSettledLayers();
            }
        }
        else if (cashPrefabInCollector > 0) Log.Error($"Cash pile '{Name}': no cash template; {cashPrefabInCollector} saved objects not shown");
        FindScatterBox();
    }

    private bool HasKeys() => cashCollectorPref.Length > 0 && cashCountInCollectorPref.Length > 0;

    private void FindScatterBox()
    {
        var hub = GameplayScript_Handler.gsh;
        if (hub.Exists() && hub.player.Exists()) boxCollider = hub.player!.animatedCashMoveArea_CubeCollider;
    }

    // Building up ------------------------------------------------------------------------------------

    /// <summary>The world position of the next free slot.</summary>
    public Vector3 SlotPosition()
    {
        var origin = startingPosition.Exists() ? startingPosition.Transform.Position : Transform.Position;
        int n = currentObjectCount;
        return origin + new Vector3(columnSpacing * (n % columns), 0f, rowSpacing * (n / columns));
    }

    private void AdvanceSlot()
    {
        currentObjectCount++;
        if (currentObjectCount < rows * columns) return;
        currentObjectCount = 0;
        if (startingPosition.Exists()) startingPosition.Transform.Position += new Vector3(0f, ySpacingAfterFullGrid, 0f);
    }

    /// <summary>Takes a cash object the caller just created: it jumps into the next slot and is counted (up to 240 saved).</summary>
    public void InstantiateGridObject(SceneObject? gridObject)
    {
        if (PlaceNote(gridObject)) Prefs.Save();
    }

    /// <summary>Adds <paramref name="cashPrice"/> to the pile's value (saved), clamped to the 32-bit range.</summary>
    public void addCashPriceToCashCollectorTrigger(int cashPrice)
    {
        if (AddValue(cashPrice)) Prefs.Save();
    }

    /// <summary>
    /// One payment into the pile, as every booth and bus stop makes it: a note made from
    /// <paramref name="note"/> at <paramref name="from"/> jumps onto the pile and <paramref name="value"/> is
    /// added to the pile's value; the note count and the value are saved together, once. Without a template
    /// the value still counts and no note shows.
    /// </summary>
    public void TakePayment(int value, Vector3 from, SceneObject? note)
    {
        bool changed = false;
        if (note.Exists()) changed = PlaceNote(ObjectPool.Of(World).Take(note, from, note.Transform.Rotation));
        else Log.Warning($"Cash pile '{Name}': a payment of {value} came without a note template; no note is shown");
        changed |= AddValue(value);
        if (changed) Prefs.Save();
    }

    /// <summary>Puts a note on the pile; true when the saved note count changed.</summary>
    private bool PlaceNote(SceneObject? gridObject)
    {
        if (!gridObject.Exists())
        {
            Log.Warning($"Cash pile '{Name}': no cash object given");
            return false;
        }
        // Each payment first lays the landed layers below the top down as layer objects (a pile at its cap too).
        PackSettledLayers();
        gridObject.SetParent(Object, keepWorldPose: true);
        if (NotesShown >= MaxShownObjects)
        {
            // The pile is as high as it gets: the note lands on its top free slot and is put back there.
            spawnPosition = SlotPosition();
            gridObject.Transform.JumpTo(spawnPosition, JumpPower, 1, JumpTime).ReuseWhenDone();
            ObjectPool.Of(World).Give(gridObject, JumpTime);
            return false;
        }
        cashObjects.Add(gridObject);
        bool counted = false;
        if (cashPrefabInCollector < MaxSavedObjects && HasKeys())
        {
            cashPrefabInCollector++;
            Prefs.SetInt(cashCollectorPref, cashPrefabInCollector);
            counted = true;
        }
        spawnPosition = SlotPosition();
        gridObject.Transform.JumpTo(spawnPosition, JumpPower, 1, JumpTime).ReuseWhenDone();
        AdvanceSlot();
        return counted;
    }

    /// <summary>Adds to the pile's value, clamped to the 32-bit range; true when there is a key to save it under.</summary>
    private bool AddValue(int cashPrice)
    {
        cashCountInCollector = (int)Math.Clamp((long)cashCountInCollector + cashPrice, 0, int.MaxValue);
        if (!HasKeys()) return false;
        Prefs.SetInt(cashCountInCollectorPref, cashCountInCollector);
        return true;
    }

    // Paying out ---------------------------------------------------------------------------------------

    /// <summary>The value a pay-out credits: in double-reward time the truncated value × 1.2, in 64 bits.</summary>
    public static long PayOutValue(long value, bool doubleReward) =>
        doubleReward ? (long)Math.Min(value + value * 0.2, long.MaxValue) : value;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag != GameTags.Player || isEnter) return;
        PruneLostObjects();
        if (NotesShown == 0) return;

        DeviceInfo.Of(World).HapticSoft();
        currentObjectCount = 0;
        isEnter = true;
        PayOuts++;
        if (startingPosition.Exists()) startingPosition.Transform.Position = startingPositionAfterResetStack;

        TutorialStep();

        var wallet = StoreScriptHandler.storeScript;
        if (!wallet.Exists())
        {
            Log.Error($"Cash pile '{Name}': no wallet; the pile keeps its cash");
            isEnter = false;
            return;
        }
        var park = ParkManagerScript_Handler.pmsh;
        bool doubleReward = park.Exists() && park.IsDoubleRewardTime;
        long payout = PayOutValue(cashCountInCollector, doubleReward);

        // The keys go to zero and the wallet takes the credit under one save: quitting at any moment keeps
        // the cash either in the pile or in the wallet, never in both and never in neither.
        cashCountInCollector = 0;
        cashPrefabInCollector = 0;
        if (HasKeys())
        {
            Prefs.SetInt(cashCountInCollectorPref, 0);
            Prefs.SetInt(cashCollectorPref, 0);
        }
        Credit(payout);

        playCashAnimation();
    }

    private void Credit(long payout)
    {
        var hub = GameplayScript_Handler.gsh;
        if (hub.Exists())
        {
            hub.creditCashToCashBar(payout);
            return;
        }
        StoreScriptHandler.storeScript!.Credit(payout);
    }

    private void TutorialStep()
    {
        if (!isGameTutorialArrowAvailable) return;
        if (Prefs.GetInt(GameConstants.BusCashTutorialPref) != 0 || Prefs.HasKey(GameConstants.isTutorialCompleted)) return;
        var hub = GameplayScript_Handler.gsh;
        if (hub.Exists())
            hub.StartTutorialHint(new TutorialHint(hub.BusCashArrowTutorial, hub.RideOpenArrowTutorial,
                hub.RideOpenCamPostionForTutorial, GameConstants.BusCashTutorialPref, hub.ride1_UnlockTriggerPoint, ArrowDelay));
        else
        {
            Prefs.SetInt(GameConstants.BusCashTutorialPref, 1);
            Prefs.Save();
        }
    }

    /// <summary>Shows the guide line to the first ride's unlock pad.</summary>
    public void OpenArrow()
    {
        var hub = GameplayScript_Handler.gsh;
        if (hub.Exists()) hub.DrawGuideLineTo(hub.ride1_UnlockTriggerPoint);
    }

    /// <summary>Launches the pile's objects at the player: all of them, or the first 80 of more than 120 (the rest vanish).</summary>
    public void playCashAnimation()
    {
        PruneLostObjects();
        int total = NotesShown;
        int flying = total > MaxFlyingObjects ? FlyingWhenCrowded : total;
        var pool = ObjectPool.Of(World);
        for (int i = cashObjects.Count - 1; i >= 0 && packedNotes + i >= flying; i--)
        {
            pool.Give(cashObjects[i]);
            cashObjects.RemoveAt(i);
        }
        // The oldest notes fly first: those the layers stand for become notes again, the rest of them vanish.
        UnpackLayers(Math.Min(flying, packedNotes));
        if (!boxCollider.Exists()) FindScatterBox();

        var flights = CashFlights.Of(World);
        var rig = GameplayScript_Handler.gsh.Exists() ? GameplayScript_Handler.gsh.player : null;
        var player = rig.Exists() ? rig.Transform : null;
        int launched = 0;
        for (int i = 0; i < cashObjects.Count; i++)
        {
            var note = cashObjects[i];
            if (!flights.Launch(note, boxCollider, player, this))
            {
                // No scatter box or no player: everything left stays in the pile for the next entry.
                break;
            }
            launched++;
            activeCashObjects.Add(note);
        }
        cashObjects.RemoveRange(0, launched);
        currentChildIndex = 0;
        if (launched > 0) InvokeDetached(shake ??= playcashShakeAnim, RippleDelay);
        // With nothing in the air no arrival would ever open the pile again.
        if (activeCashObjects.Count == 0) isEnter = false;
    }

    /// <summary>Asks the carry rig for its ripple.</summary>
    public void playcashShakeAnim()
    {
        var hub = GameplayScript_Handler.gsh;
        if (hub.Exists() && hub.player.Exists()) hub.player!.CashShakeAnimation();
    }

    void ICashFlightOwner.OnCashFlightEnded(SceneObject note, bool landed)
    {
        activeCashObjects.Remove(note);
        // The first arrival opens the pile again; so does the end of the last flight, landed or lost.
        if (landed || activeCashObjects.Count == 0) isEnter = false;
    }

    /// <summary>Drops objects something else destroyed or took away from the pile.</summary>
    private void PruneLostObjects()
    {
        PruneLostLayers();
        for (int i = cashObjects.Count - 1; i >= 0; i--)
        {
            var o = cashObjects[i];
            if (!o.IsAlive || o.Parent != Object) cashObjects.RemoveAt(i);
        }
    }
}
