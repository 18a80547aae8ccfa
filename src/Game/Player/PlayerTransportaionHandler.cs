using System.Numerics;
using Engine;
using Engine.Motion;
using Engine.Physics;

namespace Game;

/// <summary>
/// The player's carry rig: the carried cash stack on the back (a picture of the wallet, at most
/// <see cref="maxCashStacks"/> bundles), the food trolley and its item models, the hover board, the scatter
/// box collected cash flies into first, the point unlock pads throw their notes from, and the guide line.
/// Invariant: <see cref="CashSpawnPosition"/> = <see cref="originalSpawnPosition"/> + bundles ×
/// <see cref="CashOffsetValue"/>, and every bundle of <see cref="cashStack"/> is a live child of <see cref="CashParent"/>.
/// </summary>
public sealed class PlayerTransportaionHandler : Component
{
    public SceneObject? FoodTrolly;
    /// <summary>The player is pushing the food trolley.</summary>
    public bool isFoodExporting;
    public SceneObject?[] IceCream = [];
    public SceneObject?[] Coke = [];
    public SceneObject?[] Donut = [];
    public SceneObject?[] Coconut = [];
    public SceneObject?[] Coffee = [];
    public SceneObject?[] Burger = [];
    public SceneObject? hoverBoard;
    [MayBeUnset("the hover board power-up is not in the park yet")]
    public SceneObject? hoverBoardTimer;

    public DrawLineRendrer? LineRendrer;
    /// <summary>The scatter box: collected cash first flies to a random point inside it.</summary>
    public BoxCollider? animatedCashMoveArea_CubeCollider;
    /// <summary>Where the unlock pads create the notes they throw.</summary>
    public SceneObject? CashSpwanPosForAnimation;

    [Template]
    public SceneObject? CashStackPrefab;
    public SceneObject? CashParent;
    /// <summary>The bottom of the stack.</summary>
    public SceneObject? originalSpawnPosition;
    /// <summary>The current top of the stack: the next bundle appears here.</summary>
    public SceneObject? CashSpawnPosition;
    /// <summary>World offset from one bundle to the next.</summary>
    public Vector3 CashOffsetValue = new(0f, 0.12f, 0f);
    public readonly Stack<SceneObject> cashStack = new();
    public int maxCashStacks = 100;
    public float scaleFactor = 0.8f;
    public bool isAnimating;
    public Vector3 cashorginalSize = Vector3.One;

    /// <summary>One ripple step: the time to shrink a bundle, and the wait before the next one starts.</summary>
    public const float RippleStep = 0.03f;

    /// <summary>Pushes one bundle onto the stack (ignored when it is full or the rig is not set up).</summary>
    public void SpawnCashStackBehindPlayer()
    {
        if (cashStack.Count >= maxCashStacks) return;
        if (!CashStackPrefab.Exists() || !CashParent.Exists() || !CashSpawnPosition.Exists())
        {
            Log.Warning("Carry rig: the bundle template, cash parent or spawn point is not set; no bundle pushed");
            return;
        }
        var top = CashSpawnPosition.Transform;
        var bundle = ObjectPool.Of(World).Take(CashStackPrefab, top.Position, top.Rotation);
        bundle.SetParent(CashParent, keepWorldPose: true);
        cashStack.Push(bundle);
        top.Position += CashOffsetValue;
    }

    /// <summary>Pops up to <paramref name="numberOfCashToRemove"/> bundles, one per frame.</summary>
    public void RemoveCashFromStack(int numberOfCashToRemove)
    {
        if (numberOfCashToRemove <= 0 || cashStack.Count == 0) return;
        StartRoutine(PopBundles(numberOfCashToRemove));
    }

    private IEnumerator<WaitFor> PopBundles(int n)
    {
        for (int i = 0; i < n && cashStack.Count > 0; i++)
        {
            PopOne();
            yield return WaitFor.NextFrame;
        }
    }

    private void PopOne()
    {
        var bundle = cashStack.Pop();
        ObjectPool.Of(World).Give(bundle);
        if (CashSpawnPosition.Exists()) CashSpawnPosition.Transform.Position -= CashOffsetValue;
    }

    /// <summary>Ripples the stack from the bottom bundle up, unless a ripple is running.</summary>
    public void CashShakeAnimation()
    {
        if (isAnimating || !CashParent.Exists()) return;
        StartDetachedRoutine(Ripple());
    }

    private Action<object>? growBack;

    /// <summary>The second half of a bundle's ripple: back to the bundle's size.</summary>
    private void GrowBack(object bundle) =>
        ((Transform)bundle).ScaleTo(cashorginalSize, RippleStep).SetEase(Ease.OutBack).ReuseWhenDone();

    private readonly RoutineBodies<RippleBody> ripples = new();

    /// <summary>
    /// The ripple: each live bundle from the bottom up shrinks and grows back, the next one starting
    /// <see cref="RippleStep"/> later; it ends early when the cash parent goes. The body is kept and reused.
    /// </summary>
    private RippleBody Ripple()
    {
        var body = ripples.Rent();
        body.Rig = this;
        return body;
    }

    private sealed class RippleBody : RoutineBody
    {
        private static readonly WaitFor StepWait = WaitFor.Seconds(RippleStep);
        public PlayerTransportaionHandler? Rig;
        private IReadOnlyList<SceneObject>? children;
        private int index;

        public override bool MoveNext()
        {
            var rig = Rig!;
            if (Step == 0)
            {
                rig.isAnimating = true;
                children = rig.CashParent!.Children;
                index = 0;
                Step = 1;
            }
            else
            {
                if (!rig.CashParent.Exists()) return Done();
                index++;
            }
            for (; index < children!.Count; index++)
            {
                var bundle = children[index];
                if (!bundle.IsAlive) continue;
                bundle.Transform.ScaleTo(rig.scaleFactor, RippleStep).SetEase(Ease.Linear)
                    .OnComplete(rig.growBack ??= rig.GrowBack, bundle.Transform).ReuseWhenDone();
                Current = StepWait;
                return true;
            }
            return Done();
        }

        private bool Done()
        {
            Rig!.isAnimating = false;
            return false;
        }

        // Stopped with the rig (hidden, destroyed) or ended: the stack may ripple again.
        protected override void Clear()
        {
            if (Rig is not null) Rig.isAnimating = false;
            children = null;
        }
    }

    /// <summary>Builds the stack from the wallet: one bundle per unit of cash, at most <see cref="maxCashStacks"/>.</summary>
    public void CheckCashBehindPlayerAtStart()
    {
        var wallet = StoreScriptHandler.storeScript;
        long cash = wallet.Exists() ? wallet.getTotalEarnedCash() : 0;
        long pushes = cash > maxCashStacks ? maxCashStacks : Math.Max(0, cash);
        for (long i = 0; i < pushes; i++) SpawnCashStackBehindPlayer();
    }

    /// <summary>Pushes a full stack (a debugging aid).</summary>
    public void GenrateMaxCash()
    {
        for (int i = 0; i < maxCashStacks; i++) SpawnCashStackBehindPlayer();
    }

    /// <summary>Destroys every carried bundle object.</summary>
    public void DestroyCashChildren()
    {
        if (!CashParent.Exists()) return;
        var children = CashParent.Children;
        var pool = ObjectPool.Of(World);
        for (int i = children.Count - 1; i >= 0; i--) pool.Give(children[i]);
    }

    /// <summary>Moves the top of the stack back to its bottom.</summary>
    public void ResetCashSpawnPosition()
    {
        if (CashSpawnPosition.Exists() && originalSpawnPosition.Exists())
            CashSpawnPosition.Transform.Position = originalSpawnPosition.Transform.Position;
    }

    /// <summary>Empties the stack at once (a ride paid in one go).</summary>
    public void ClearStack()
    {
        DestroyCashChildren();
        cashStack.Clear();
        ResetCashSpawnPosition();
    }

    /// <summary>Jumps <paramref name="target"/> to where <paramref name="targetPoint"/> is now; <paramref name="onComplete"/> runs when it lands.</summary>
    public Tween? Jump(Transform? target, Transform? targetPoint, float jumpPower, int numJumps, float duration, Action? onComplete = null)
    {
        if (target is null || !target.Object.IsAlive || targetPoint is null || !targetPoint.Object.IsAlive) return null;
        return target.JumpTo(targetPoint.Position, jumpPower, numJumps, duration).OnComplete(onComplete);
    }

    /// <summary>Three independent whole-degree Euler angles, each from <paramref name="minValue"/> up to but not including <paramref name="maxValue"/>.</summary>
    public Quaternion GetRandomRotation(int minValue, int maxValue) =>
        MathUtil.FromEuler(RandomEuler(minValue, maxValue));

    /// <summary>The angles behind <see cref="GetRandomRotation"/>.</summary>
    public Vector3 RandomEuler(int minValue, int maxValue) =>
        new(Random.Range(minValue, maxValue), Random.Range(minValue, maxValue), Random.Range(minValue, maxValue));

    /// <summary>Shows the guide line towards <paramref name="destination"/>.</summary>
    public void EnableLineRender(SceneObject? destination)
    {
        if (!LineRendrer.Exists())
        {
            Log.Warning("Carry rig: no guide line set");
            return;
        }
        LineRendrer.Object.SetActive(true);
        LineRendrer.destination = destination;
    }

    /// <summary>Hides the guide line and forgets its destination.</summary>
    public void DisableLineRender()
    {
        if (!LineRendrer.Exists()) return;
        LineRendrer.destination = null;
        LineRendrer.Object.SetActive(false);
    }
}
