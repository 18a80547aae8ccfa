using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;

namespace Game;

/// <summary>
/// A patrolling street artist: it walks its loop of waypoints (stopping to perform where a waypoint says so)
/// and carries a cash bag that grows by 10 every 15 s, shown as a column of stacks on the artist (at most
/// 70). Touched by the player, the whole bag goes into the wallet (plus 20 % in double-reward time), the bag
/// is emptied and saved, and the stacks fly onto the player's carried stack. Each artist keeps its bag under
/// its own key, so several artists keep their own bags over a restart.
/// </summary>
public sealed class SimplePatrol : Component, ICashFlightOwner
{
    /// <summary>The bag's growth per tick, and the tick.</summary>
    public const int CashPerTick = 10;
    public const float TickSeconds = 15f;
    /// <summary>Stacks are added only while the column holds at most this many.</summary>
    public const int MaxStacksBeforeAdding = 60;
    /// <summary>Stacks added per tick.</summary>
    public const int StacksPerTick = 10;
    /// <summary>The height of one stack in a joker's column and in another artist's.</summary>
    public const float JokerStackHeight = 0.06f, StackHeight = 0.128f;
    /// <summary>A leg ends this close to its waypoint.</summary>
    public const float ArriveDistance = 0.1f;
    /// <summary>The ripple on the player's stack comes this long after the last stack leaves.</summary>
    public const float ShakeDelay = 1f;
    public const string Walking = "Walking";
    public const string NoWaypoints = "No waypoints available.";
    public const string NoSpawnPoint = "Spawn transform not assigned in the inspector!";

    /// <summary>The route, walked in order and looped.</summary>
    public SceneObject?[] waypoints = [];
    private int currentWaypointIndex;
    private Animator? animator;
    public float moveSpeed = 3f;
    /// <summary>One turning step turns by at most this × frame time × 100 degrees.</summary>
    public float rotationSpeed = 10f;
    private bool isMoving = true;
    /// <summary>One stack of the column.</summary>
    [Template]
    public SceneObject? CashStackPrefab;
    /// <summary>The parent of the column's stacks.</summary>
    public SceneObject? CashParent;
    /// <summary>The bag's value.</summary>
    public int streetArtistCash;
    /// <summary>The key the bag is saved under (the first artist keeps the old shared key).</summary>
    [SavedKey]
    public string streetArtistCashPref = GameConstants.StreetArtistJokerCashPref;
    /// <summary>The foot of the column.</summary>
    public SceneObject? originalSpawnPosition;
    /// <summary>Where the next stack goes.</summary>
    public SceneObject? CashSpawnPosition;
    /// <summary>A joker's column has thinner stacks.</summary>
    public bool IsJoker;
    /// <summary>Stacks of the current pay-out still on their way.</summary>
    public readonly List<SceneObject> activeCashObjects = new();
    /// <summary>The player's scatter box.</summary>
    [MayBeUnset("taken from the player's rig at the first frame")]
    public BoxCollider? boxCollider;
    private int currentChildIndex;

    /// <summary>Pay-outs made in this session, and what they paid in all.</summary>
    public int PayOuts { get; private set; }
    public long Paid { get; private set; }

    /// <summary>The waypoint being walked to.</summary>
    public int CurrentWaypoint => currentWaypointIndex;

    /// <summary>False while the artist performs at a stop.</summary>
    public bool IsMoving => isMoving;

    /// <summary>Stacks in the column now.</summary>
    public int ColumnHeight => CashParent.Exists() ? CashParent.Children.Count : 0;

    protected override void OnFirstFrame()
    {
        animator = GetComponent<Animator>() ?? Object.GetComponentInChildren<Animator>();
        StartRoutine(PatrolRoutine());
        StartRoutine(waitForAddCashToStreetArtistJokerBag());
        streetArtistCash = streetArtistCashPref.Length > 0 ? Math.Max(0, Prefs.GetInt(streetArtistCashPref)) : 0;
        TakeScatterBox();
        // A full column and its pay-out made room for up front: the first tall column may come long after
        // the park has settled.
        const int tallest = MaxStacksBeforeAdding + StacksPerTick;
        activeCashObjects.EnsureCapacity(tallest);
        if (CashParent.Exists()) CashParent.ReserveChildren(tallest);
        shake ??= playcashShakeAnim;
    }

    private void TakeScatterBox()
    {
        var hub = GameplayScript_Handler.gsh;
        if (!boxCollider.Exists() && hub.Exists() && hub.player.Exists()) boxCollider = hub.player.animatedCashMoveArea_CubeCollider;
    }

    // The walk ----------------------------------------------------------------------------------------------

    private IEnumerator<WaitFor> PatrolRoutine()
    {
        while (true)
        {
            if (waypoints.Length == 0)
            {
                Log.Warning(NoWaypoints);
                yield break;
            }
            if (currentWaypointIndex >= waypoints.Length) currentWaypointIndex = 0;
            var point = waypoints[currentWaypointIndex];
            if (point.Exists())
            {
                var target = point.Transform.Position;
                while (isMoving && Vector3.Distance(Transform.Position, target) > ArriveDistance)
                {
                    // The last step stops on the waypoint instead of stepping past it.
                    Transform.Position = MathUtil.MoveTowards(Transform.Position, target, moveSpeed * World.DeltaTime);
                    yield return WaitFor.NextFrame;
                }
                var info = point.GetComponent<WaypointInfo>();
                if (info is not null && info.isStopPoint)
                {
                    isMoving = false;
                    animator?.SetBool(Walking, false);
                    Turn(MathUtil.Yaw(info.rotationY));
                    yield return WaitFor.Seconds(Math.Max(0f, info.waitTime));
                    isMoving = true;
                    animator?.SetBool(Walking, true);
                }
            }
            currentWaypointIndex = (currentWaypointIndex + 1) % waypoints.Length;
            var next = waypoints[currentWaypointIndex];
            if (next.Exists())
            {
                var to = next.Transform.Position - Transform.Position;
                if (to.LengthSquared() > 1e-10f) Turn(MathUtil.LookRotation(Vector3.Normalize(to), Vector3.UnitY));
            }
            yield return WaitFor.NextFrame;
        }
    }

    /// <summary>One turning step towards <paramref name="to"/>.</summary>
    private void Turn(Quaternion to) =>
        Transform.Rotation = MathUtil.RotateTowards(Transform.Rotation, to, rotationSpeed * World.DeltaTime * 100f);

    // The bag -----------------------------------------------------------------------------------------------

    private IEnumerator<WaitFor> waitForAddCashToStreetArtistJokerBag()
    {
        while (true)
        {
            yield return WaitFor.Seconds(TickSeconds);
            streetArtistCash = (int)Math.Min((long)streetArtistCash + CashPerTick, int.MaxValue);
            if (CashParent.Exists() && CashParent.Children.Count <= MaxStacksBeforeAdding) SpawnCashStackBehindPlayer();
            SaveBag();
        }
    }

    /// <summary>Adds ten stacks to the column, each one stack higher.</summary>
    private void SpawnCashStackBehindPlayer()
    {
        if (!CashSpawnPosition.Exists())
        {
            Log.Error(NoSpawnPoint);
            return;
        }
        if (CashStackPrefab is null) return;
        var top = CashSpawnPosition.Transform;
        float height = IsJoker ? JokerStackHeight : StackHeight;
        for (int i = 0; i < StacksPerTick; i++)
        {
            var stack = ObjectPool.Of(World).Take(CashStackPrefab, top.Position, top.Rotation);
            top.Position += new Vector3(0f, height, 0f);
            stack.SetParent(CashParent, keepWorldPose: true);
        }
    }

    private void SaveBag()
    {
        if (streetArtistCashPref.Length == 0) return;
        Prefs.SetInt(streetArtistCashPref, streetArtistCash);
        Prefs.Save();
    }

    // The pay-out -------------------------------------------------------------------------------------------

    /// <summary>The bag a pay-out credits: in double-reward time the truncated bag × 1.2.</summary>
    public static long PayOutValue(long bag, bool doubleReward) => CashCollectorTrigger.PayOutValue(bag, doubleReward);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag != GameTags.Player || streetArtistCash <= 0) return;
        var hub = GameplayScript_Handler.gsh;
        if (!hub.Exists()) return;
        var park = ParkManagerScript_Handler.pmsh;
        long payout = PayOutValue(streetArtistCash, park.Exists() && park.IsDoubleRewardTime);
        streetArtistCash = 0;
        if (streetArtistCashPref.Length > 0) Prefs.SetInt(streetArtistCashPref, 0);
        hub.creditCashToCashBar(payout);
        Prefs.Save();
        PayOuts++;
        Paid += payout;
        playCashAnimation();
        ResetCashSpawnPosition();
    }

    private Action? shake;

    /// <summary>Sends every stack of the column flying to the player.</summary>
    public void playCashAnimation()
    {
        activeCashObjects.Clear();
        if (!CashParent.Exists()) return;
        activeCashObjects.AddRange(CashParent.Children);
        int n = activeCashObjects.Count;
        if (n == 0) return;
        TakeScatterBox();
        var hub = GameplayScript_Handler.gsh;
        var player = hub.Exists() && hub.player.Exists() ? hub.player.Transform : null;
        var flights = CashFlights.Of(World);
        for (int i = 0; i < n; i++)
        {
            var stack = activeCashObjects[i];
            stack.SetParent(null, keepWorldPose: true);
            // A stack that cannot fly (no scatter box) stays where it is; it is no longer the column's.
            flights.Launch(stack, boxCollider, player, this);
            if (++currentChildIndex >= n)
            {
                currentChildIndex = 0;
                InvokeDetached(shake ??= playcashShakeAnim, ShakeDelay);
            }
        }
    }

    private void ResetCashSpawnPosition()
    {
        if (CashSpawnPosition.Exists() && originalSpawnPosition.Exists())
            CashSpawnPosition.Transform.Position = originalSpawnPosition.Transform.Position;
    }

    private void playcashShakeAnim()
    {
        var hub = GameplayScript_Handler.gsh;
        if (hub.Exists() && hub.player.Exists()) hub.player.CashShakeAnimation();
    }

    void ICashFlightOwner.OnCashFlightEnded(SceneObject note, bool landed) => activeCashObjects.Remove(note);
}
