using System.Numerics;
using Engine.Motion;

namespace Engine.Animation;

/// <summary>
/// The late-phase work of animation (tick step 8, after the late per-frame calls): every switched-on
/// animator asks its object's components for hand goals, then every switched-on character poser poses
/// its limbs, both in switch-on order. A tick of it allocates nothing.
/// The posers' animated state lives here, not on the posers: one row per poser in switch-on order, and per
/// limb flat arrays (six entries a poser, walked in order), so a tick reads its state from a few contiguous
/// buffers and the limb transforms it is about to write can be asked for well ahead.
/// </summary>
public sealed class AnimationSystem : ITickSystem
{
    /// <summary>How many posers ahead the walk asks for the posers and their limbs.</summary>
    private const int Ahead = 4;

    internal readonly CallList<Animator> Animators = new(CallSlot.System);

    private CharacterPoser?[] posers = new CharacterPoser?[16];
    private int poserCount;
    private int holes;
    internal PoserRow[] Rows = new PoserRow[16];
    /// <summary>Per limb (six a poser): the angles last written, valid where the row's written mask says so.</summary>
    internal Vector3[] Written = new Vector3[16 * CharacterPoser.LimbCount];
    /// <summary>Per limb: the rest rotation the pose turns on top of.</summary>
    internal Quaternion[] Rest = new Quaternion[16 * CharacterPoser.LimbCount];
    /// <summary>Per limb: the limb object last seen in the poser's field, and its transform.</summary>
    internal SceneObject?[] LimbObjects = new SceneObject?[16 * CharacterPoser.LimbCount];
    internal Transform?[] LimbTransforms = new Transform?[16 * CharacterPoser.LimbCount];

    private AnimationSystem() { }

    public static AnimationSystem Of(World world) => world.GetOrAddService(static w =>
    {
        var s = new AnimationSystem();
        w.AddSystem(TickPhase.Late, new HandStep(s), HandOrder);
        w.AddSystem(TickPhase.Late, s);
        return s;
    });

    /// <summary>The late-phase order of hand placement; posing follows at order 0 (a probe may sit between).</summary>
    public const int HandOrder = -10;

    /// <summary>The first part of the animation's late work: every animator asks for hand goals.</summary>
    private sealed class HandStep(AnimationSystem s) : ITickSystem
    {
        public void Tick(World world) => s.PlaceHands();
    }

    /// <summary>Posers taking part (holes left by posers switched off during a walk included until it ends).</summary>
    internal int PoserCount => poserCount;

    internal CharacterPoser? PoserAt(int slot) => posers[slot];

    internal bool Holds(CharacterPoser p)
    {
        int s = p.SystemSlot;
        return s >= 0 && s < poserCount && ReferenceEquals(posers[s], p);
    }

    /// <summary>Adds the poser at the end with its state; a poser already here keeps its place.</summary>
    internal void Add(CharacterPoser p)
    {
        if (Holds(p)) return;
        if (poserCount == posers.Length)
        {
            int n = posers.Length * 2;
            Array.Resize(ref posers, n);
            Array.Resize(ref Rows, n);
            Array.Resize(ref Written, n * CharacterPoser.LimbCount);
            Array.Resize(ref Rest, n * CharacterPoser.LimbCount);
            Array.Resize(ref LimbObjects, n * CharacterPoser.LimbCount);
            Array.Resize(ref LimbTransforms, n * CharacterPoser.LimbCount);
        }
        int slot = poserCount++;
        posers[slot] = p;
        p.SystemSlot = slot;
        p.FillRow(this, slot);
    }

    /// <summary>Takes the poser out; a walk under way skips it. Its state stays on the poser.</summary>
    internal void Remove(CharacterPoser p)
    {
        if (!Holds(p)) return;
        int slot = p.SystemSlot;
        posers[slot] = null;
        Array.Clear(LimbObjects, slot * CharacterPoser.LimbCount, CharacterPoser.LimbCount);
        Array.Clear(LimbTransforms, slot * CharacterPoser.LimbCount, CharacterPoser.LimbCount);
        p.SystemSlot = -1;
        holes++;
    }

    /// <summary>Closes the holes left by removals, keeping the order (rows and limbs move with their posers).</summary>
    private void Compact()
    {
        if (holes == 0) return;
        const int L = CharacterPoser.LimbCount;
        int w = 0;
        for (int r = 0; r < poserCount; r++)
        {
            var p = posers[r];
            if (p is null) continue;
            if (w != r)
            {
                posers[w] = p;
                Rows[w] = Rows[r];
                Array.Copy(Written, r * L, Written, w * L, L);
                Array.Copy(Rest, r * L, Rest, w * L, L);
                Array.Copy(LimbObjects, r * L, LimbObjects, w * L, L);
                Array.Copy(LimbTransforms, r * L, LimbTransforms, w * L, L);
            }
            p.SystemSlot = w;
            w++;
        }
        Array.Clear(posers, w, poserCount - w);
        Array.Clear(Rows, w, poserCount - w);
        Array.Clear(LimbObjects, w * L, (poserCount - w) * L);
        Array.Clear(LimbTransforms, w * L, (poserCount - w) * L);
        poserCount = w;
        holes = 0;
    }

    private void PlaceHands()
    {
        int animators = Animators.Count;
        for (int i = 0; i < animators; i++)
        {
            // Asked for in two stages ahead: the animators themselves, then what they point at.
            if (i + 2 * Ahead < animators) Animators[i + 2 * Ahead]?.PrefetchSelf();
            if (i + Ahead < animators) Animators[i + Ahead]?.PrefetchReads();
            var a = Animators[i];
            if (a is null || !a.IsAlive) continue;
            a.PlaceHands();
        }
        Animators.Compact();
    }

    public void Tick(World world)
    {
        double time = world.Time;
        for (int i = 0; i < poserCount; i++)
        {
            // The posers ahead and the limbs they will move are asked for now (their references sit in flat
            // arrays, so asking costs no wait), so the cache misses of several characters overlap.
            if (i + 2 * Ahead < poserCount) posers[i + 2 * Ahead]?.PrefetchFields();
            if (i + Ahead < poserCount) Prefetch(i + Ahead);
            var p = posers[i];
            if (p is null || !p.IsAlive) continue;
            world.Probe?.Begin();
            try { p.Pose(time, this, i); }
            catch (Exception e) { world.ReportException(e, p, "pose"); }
            world.Probe?.End("pose", p.Object?.Name);
        }
        Compact();
    }

    private void Prefetch(int slot)
    {
        if (posers[slot] is { } p) p.PrefetchReads();
        int b = slot * CharacterPoser.LimbCount;
        for (int k = 0; k < CharacterPoser.LimbCount; k++) LimbTransforms[b + k]?.Prefetch();
    }
}

/// <summary>A poser's animated state while it takes part (see <see cref="AnimationSystem"/>).</summary>
internal struct PoserRow
{
    public PoseFlags Flags;
    public float Phase, Speed, SitDrop;
    /// <summary>Which limbs' written angles (bit per limb) and the body's lift (bit 6) are valid.</summary>
    public int WrittenMask;
    public float WrittenLift;
    public Vector3 BodyRest;
    /// <summary>The controller and animator version the flags were read from.</summary>
    public AnimatorController? Controller;
    public int AnimatorVersion;
}
