using System.Numerics;
using Engine.Motion;
using Engine.Rendering;

namespace Engine.Animation;

/// <summary>
/// The late-phase work of animation (tick step 8, after the late per-frame calls): every switched-on
/// animator asks its object's components for hand goals, then every switched-on character poser poses
/// its limbs, both in switch-on order. A tick of it allocates nothing.
/// The posers' animated state lives here, not on the posers: one row per poser in switch-on order holding the
/// limbs' transforms and what they hold still, so a tick reads a character's state from one cache line without
/// reading the poser, touches only the limbs whose pose moves, and can ask for the transforms it is about to write
/// well ahead. A poser leaves its row the moment its object is destroyed.
/// Posing is part of the picture, not of the game: once the renderer tells the world the views it draws
/// (<see cref="DrawnViews"/>), a character whose root is farther than <see cref="ViewMargin"/> from every view of
/// the last frame is neither posed nor asked for hand goals, and keeps the pose it showed last. The pose is a
/// function of the time and the animator, so the first pose back in view is the one it would have had all along;
/// the renderer's own frame poses those that came into view since the last tick before it reads the world.
/// Nothing in the game reads a limb's place, so the game plays the same with or without a window.
/// </summary>
public sealed class AnimationSystem : ITickSystem
{
    /// <summary>How many posers ahead the walk asks for the posers and their limbs.</summary>
    private const int Ahead = 4;

    /// <summary>
    /// Metres around a character's root that must be clear of every view for it to go unposed: a person's limbs
    /// reach about 1.5 m from the feet and its shadow about 1 m, and the camera moves well under a metre in a frame
    /// (a cut is caught by the frame's own posing).
    /// </summary>
    public const float ViewMargin = 4f;

    /// <summary>
    /// Switched-on animators in switch-on order, marked while they need their hands placed: a component of the
    /// object that places hands is switched on, goals were set since the last placement, or the asking is
    /// pending. An unmarked animator would only clear goals that are already clear, so the walk passes it by.
    /// </summary>
    internal readonly CallList<Animator> Animators = new(CallSlot.System, withMarks: true);

    private int poserCount;
    private int holes;
    /// <summary>
    /// Per poser, in switch-on order: everything a pose reads in the steady state (the limbs' transforms, what is
    /// held still, the phase and speed), side by side so one character's inputs come from one line.
    /// </summary>
    internal PoserRow[] Rows = new PoserRow[16];
    /// <summary>
    /// Per poser: the poser itself. Apart from the rows, as a quiet pose never reads it (a hole is told by its row).
    /// A poser taken out stays here until the holes close, so a walk under way still knows whose pose it was.
    /// </summary>
    internal CharacterPoser?[] Posers = new CharacterPoser?[16];
    /// <summary>Per limb (six a poser): the rest rotation the pose turns on top of, read only where it is not the identity.</summary>
    internal Quaternion[] Rest = new Quaternion[16 * CharacterPoser.LimbCount];
    /// <summary>Per poser: its object's transform, where the character stands for the view test.</summary>
    internal Transform?[] Roots = new Transform?[16];
    /// <summary>
    /// Per poser: out of every view in the last late phase, so not posed then. Apart from the rows, so the view test
    /// and the walk pass over a character out of view without reading its row.
    /// </summary>
    internal bool[] Unseen = new bool[16];

    private readonly DrawnViews views;
    /// <summary>Some row may be marked unseen (views were told since the rows were last all cleared).</summary>
    private bool marked;

    private AnimationSystem(DrawnViews views) => this.views = views;

    public static AnimationSystem Of(World world) => world.GetOrAddService(static w =>
    {
        var s = new AnimationSystem(DrawnViews.Of(w));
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

    internal CharacterPoser? PoserAt(int slot) => Posers[slot];

    internal bool Holds(CharacterPoser p)
    {
        int s = p.SystemSlot;
        return s >= 0 && s < poserCount && ReferenceEquals(Posers[s], p);
    }

    /// <summary>Adds the poser at the end with its state; a poser already here keeps its place.</summary>
    internal void Add(CharacterPoser p)
    {
        if (Holds(p)) return;
        if (poserCount == Rows.Length)
        {
            int n = Rows.Length * 2;
            Array.Resize(ref Rows, n);
            Array.Resize(ref Posers, n);
            Array.Resize(ref Rest, n * CharacterPoser.LimbCount);
            Array.Resize(ref Roots, n);
            Array.Resize(ref Unseen, n);
        }
        int slot = poserCount++;
        Posers[slot] = p;
        Rows[slot].Live = true;
        Roots[slot] = p.Object.Transform;
        p.SystemSlot = slot;
        p.FillRow(this, slot);
        Unseen[slot] = false;
    }

    /// <summary>Takes the poser out; a walk under way skips it. Its state stays on the poser.</summary>
    internal void Remove(CharacterPoser p)
    {
        if (!Holds(p)) return;
        int slot = p.SystemSlot;
        // The whole row goes: a hole holds no references, and the walk passes it by.
        Rows[slot] = default;
        Roots[slot] = null;
        Unseen[slot] = false;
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
            if (!Rows[r].Live) continue;
            var p = Posers[r]!;
            if (w != r)
            {
                Rows[w] = Rows[r];
                Posers[w] = p;
                Roots[w] = Roots[r];
                Unseen[w] = Unseen[r];
                Array.Copy(Rest, r * L, Rest, w * L, L);
            }
            p.SystemSlot = w;
            w++;
        }
        Array.Clear(Rows, w, poserCount - w);
        Array.Clear(Posers, w, poserCount - w);
        Array.Clear(Roots, w, poserCount - w);
        Array.Clear(Unseen, w, poserCount - w);
        poserCount = w;
        holes = 0;
    }

    private void PlaceHands()
    {
        var seen = views.Reported ? views : null;
        int animators = Animators.Count;
        for (int i = 0; i < animators; i++)
        {
            if (!Animators.IsMarked(i)) continue;
            var a = Animators[i];
            if (a is null || !a.IsAlive) continue;
            if (!a.PlaceHands(seen, ViewMargin)) MarkForHands(a, false);
        }
        Animators.Compact();
    }

    /// <summary>
    /// False when the animator's goals are surely clear: it takes part and is unmarked (a visit cleared them and
    /// nothing set them since). An animator that is off keeps whatever goals it had, so it may have some.
    /// </summary>
    internal bool MayHaveHandGoals(Animator a) => !Animators.Contains(a) || Animators.IsMarked(a.SystemSlot);

    /// <summary>A component that places hands was switched on: the animators of its object are visited at the next placement.</summary>
    internal static void PlacerSwitchedOn(Component placer)
    {
        var list = placer.Object.ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Animator { SwitchedOn: true } a && a.World.GetService<AnimationSystem>() is { } s) s.MarkForHands(a, true);
    }

    /// <summary>Marks the animator as needing its hands placed or not; its readers see whether it may have goals.</summary>
    internal void MarkForHands(Animator a, bool on)
    {
        Animators.Mark(a, on);
        // Unmarked, it has none, and a poser learns that when it reads it; marked, it may have some from now on.
        if (on) a.TellReaders();
    }

    public void Tick(World world)
    {
        double time = world.Time;
        int posed = 0;
        if (views.Reported) MarkUnseen(views);
        else if (marked)
        {
            // The views were forgotten: everyone poses again.
            Array.Clear(Unseen, 0, poserCount);
            marked = false;
        }
        for (int i = 0; i < poserCount; i++)
        {
            // The limbs the posers ahead will move are asked for now (their references sit in the rows, so asking
            // costs no wait), so the cache misses of several characters overlap.
            if (i + Ahead < poserCount && !Unseen[i + Ahead]) Prefetch(i + Ahead);
            if (Unseen[i]) continue;
            if (Pose(world, time, i)) posed++;
        }
        PosedLastTick = posed;
        Compact();
    }

    /// <summary>Characters posed in the last late phase (the others were out of every view).</summary>
    public int PosedLastTick { get; private set; }

    /// <summary>Characters taking part in posing.</summary>
    public int Characters => poserCount - holes;

    /// <summary>Poses the character at <paramref name="slot"/>; false for a hole or a destroyed poser.</summary>
    private bool Pose(World world, double time, int slot)
    {
        // A destroyed poser left its row when it died; it stays beside the row until the walk is over.
        if (!Rows[slot].Live) return false;
        world.Probe?.Begin();
        try { CharacterPoser.Pose(time, this, slot); }
        catch (Exception e) { world.ReportException(e, Posers[slot], "pose"); }
        world.Probe?.End("pose", Posers[slot]?.Object?.Name);
        return true;
    }

    /// <summary>Marks the posers whose root is out of every view drawn in the last frame; the others pose.</summary>
    private void MarkUnseen(DrawnViews seen)
    {
        marked = true;
        for (int i = 0; i < poserCount; i++)
        {
            if (i + Ahead < poserCount) CacheHints.Prefetch(Roots[i + Ahead], 4);
            var root = Roots[i];
            Unseen[i] = root is not null && !seen.Near(RootPosition(root), ViewMargin);
        }
    }

    /// <summary>
    /// Poses, at the last tick's time, the characters left unposed in its late phase that are in or near a view of
    /// the frame just told (their hands placed first where that was left pending). Returns how many.
    /// </summary>
    internal int PoseComingIntoView(World world, DrawnViews seen)
    {
        int posed = 0;
        double time = world.Time;
        for (int i = 0; i < poserCount; i++)
        {
            if (!Unseen[i]) continue;
            var root = Roots[i];
            if (root is null || !seen.Near(RootPosition(root), ViewMargin)) continue;
            Unseen[i] = false;
            if (Pose(world, time, i)) posed++;
        }
        Compact();
        return posed;
    }

    /// <summary>Where a character stands: a root without a parent is read without making its world values.</summary>
    internal static Vector3 RootPosition(Transform root) => root.Parent is null ? root.LocalPosition : root.Position;

    private void Prefetch(int slot)
    {
        ref var row = ref Rows[slot];
        // A poser whose animator is quiet is not read, nor is a limb held still written.
        if (!row.Quiet) CacheHints.Prefetch(Posers[slot], 2);
        for (int k = 0; k < CharacterPoser.LimbCount; k++)
            if ((row.HeldMask & (1 << k)) == 0) row.Limbs[k]?.Prefetch();
    }
}

/// <summary>
/// A poser's animated state while it takes part (see <see cref="AnimationSystem"/>): what a pose reads every tick, in
/// 64 bytes, one cache line (the poser and whether it is in view are kept apart). What it reads only when something
/// changed (the animator's last read, the limb objects, a body resting off its upright axis) stays on the poser.
/// </summary>
internal struct PoserRow
{
    /// <summary>The limbs' transforms, taken from the poser's limb fields (see <see cref="LimbsSet"/>).</summary>
    public LimbTransforms Limbs;
    public float Phase;
    /// <summary>
    /// The one of the poser's speed and sitting drop that a pose of <see cref="Flags"/> reads: the drop while seated,
    /// the speed otherwise. The poser sets it whenever either value or the flags change.
    /// </summary>
    public float Drive;
    /// <summary>The height of the body's rest position; its other two values are exactly zero unless <see cref="BodyOffAxis"/>.</summary>
    public float BodyRestY;
    /// <summary>The pose flags in the low bits, then <see cref="Live"/>, <see cref="Quiet"/> and <see cref="LimbsSet"/>.</summary>
    private ushort state;
    /// <summary>
    /// The limbs (bit per limb) and the body's lift (bit 6) that hold a still pose of <see cref="Flags"/>: what was
    /// written there does not move with time or speed, so while the flags stay the limb is not touched.
    /// </summary>
    public byte HeldMask;
    /// <summary>What the rest pose is like: <see cref="TurnedRest"/> in the low six bits, then <see cref="BodyOffAxis"/> and <see cref="RestCaptured"/>.</summary>
    private byte rest;

    /// <summary>The pose flags a row can hold (every flag the poser knows lies below the row's own bits).</summary>
    internal const int FlagBits = 0x1FFF;
    private const int LiveBit = 1 << 13, QuietBit = 1 << 14, LimbsSetBit = 1 << 15;
    private const int TurnedBits = 0x3F, OffAxisBit = 1 << 6, CapturedBit = 1 << 7;

    public PoseFlags Flags
    {
        readonly get => (PoseFlags)(state & FlagBits);
        set => state = (ushort)((state & ~FlagBits) | ((int)value & FlagBits));
    }

    /// <summary>
    /// The animator was read and has not changed since (it tells its readers of every change, and the poser tells of
    /// another animator set): alive, in the same state with the same values, and surely without hand goals. A pose
    /// then reads neither it nor the poser.
    /// </summary>
    public bool Quiet
    {
        readonly get => (state & QuietBit) != 0;
        set => state = (ushort)(value ? state | QuietBit : state & ~QuietBit);
    }

    /// <summary>A poser takes part in this row (a hole left by one taken out is all zero).</summary>
    public bool Live
    {
        readonly get => (state & LiveBit) != 0;
        set => state = (ushort)(value ? state | LiveBit : state & ~LiveBit);
    }

    /// <summary>A limb field was set since the limbs were taken: the next pose takes them again.</summary>
    public bool LimbsSet
    {
        readonly get => (state & LimbsSetBit) != 0;
        set => state = (ushort)(value ? state | LimbsSetBit : state & ~LimbsSetBit);
    }

    /// <summary>The limbs (bit per limb) whose rest rotation is not exactly the identity.</summary>
    public readonly int TurnedRest => rest & TurnedBits;

    /// <summary>The body's rest position has an X or a Z that is not exactly zero: a pose reads it from the poser.</summary>
    public readonly bool BodyOffAxis => (rest & OffAxisBit) != 0;

    /// <summary>The poser has read its rest pose (its own flag, mirrored).</summary>
    public readonly bool RestCaptured => (rest & CapturedBit) != 0;

    /// <summary>Sets what the rest pose is like, all at once (the rest is only ever taken whole).</summary>
    public void SetRest(int turned, bool offAxis, bool captured) =>
        rest = (byte)((turned & TurnedBits) | (offAxis ? OffAxisBit : 0) | (captured ? CapturedBit : 0));
}

[System.Runtime.CompilerServices.InlineArray(CharacterPoser.LimbCount)]
internal struct LimbTransforms
{
    private Transform? first;
}
