/*
 * Keeps a Jitter2 simulation in line with the engine's bodies and solid colliders, and finds
 * contact points. A stepping tick needs this order: Reconcile copies settings, poses and shapes
 * in, Step runs the solver, then WriteBack carries dynamic poses out and GatherContacts passes
 * contacts to PhysicsWorld.SolidContact. The state sits on Rigidbody.Jitter and Collider.Jitter,
 * where stored version numbers show what has changed since the last copy. ContactFinder stands
 * apart: it holds no state and works from Geometry and motion alone.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Engine.Physics;

// Everything that touches Jitter2 lives in this file; the rest of the engine and the game see only engine types.

internal static class JConvert
{
    public static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 N(in JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion J(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion N(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}

/// <summary>A collider's shape inside the simulation, placed relative to the body that carries it.</summary>
internal sealed class ColliderShape(RigidBodyShape inner, JVector translation, JMatrix rotation, Collider collider)
    : TransformedShape(inner, translation, rotation)
{
    /// <summary>
    /// Lets the broad-phase filter get from a simulation shape straight to its engine collider,
    /// without a lookup.
    /// </summary>
    public readonly Collider Collider = collider;
}

/// <summary>The simulation side of a <see cref="Rigidbody"/>.</summary>
internal sealed class JitterBodyState(RigidBody body)
{
    public readonly RigidBody Body = body;
    /// <summary>
    /// Colliders whose shapes hang on this body. Build adds to it and RemoveCollider takes away;
    /// RemoveBody walks it to clear the colliders' own state.
    /// </summary>
    public readonly List<Collider> Attached = new();
    public int AppliedSettings = -1;
    /// <summary>
    /// The transform's version when body and transform last agreed. A different version in
    /// Reconcile means that something other than WriteBack moved the transform. The kinematic
    /// branch does not use it.
    /// </summary>
    public int WrittenVersion;
    /// <summary>
    /// Taken in Reconcile for dynamic bodies, before the solver changes the velocity in response to
    /// contacts.
    /// </summary>
    public Vector3 PreStepVelocity;
    /// <summary>
    /// False until a kinematic body has been placed at its transform once under its present motion
    /// type; only then may its velocity be worked out from the distance to the next pose.
    /// </summary>
    public bool Synced;
    /// <summary>
    /// Set when a shape is added or removed. Reconcile recomputes the mass once at its end, so a
    /// body that gains three shapes in a tick pays for one ApplyMass there, not three.
    /// </summary>
    public bool MassDirty;

    public Vector3 Velocity
    {
        get => JConvert.N(Body.Velocity);
        // Ignored unless the body is dynamic, because Reconcile alone drives the velocity of
        // kinematic bodies.
        set { if (Body.MotionType == MotionType.Dynamic) Body.Velocity = JConvert.J(value); }
    }

    public Vector3 AngularVelocity
    {
        get => JConvert.N(Body.AngularVelocity);
        set { if (Body.MotionType == MotionType.Dynamic) Body.AngularVelocity = JConvert.J(value); }
    }

    public bool IsActive => Body.IsActive;

    public void ApplyImpulse(Vector3 impulse)
    {
        if (Body.MotionType != MotionType.Dynamic) return;
        var j = JConvert.J(impulse);
        Body.ApplyImpulse(j, true);
    }

    public void ApplySettings(Rigidbody rb)
    {
        var motion = rb.Type switch
        {
            BodyType.Dynamic => MotionType.Dynamic,
            BodyType.Kinematic => MotionType.Kinematic,
            _ => MotionType.Static,
        };
        if (Body.MotionType != motion)
        {
            Body.MotionType = motion;
            // A new motion type makes the old pose unfit as a start for a velocity, so a body that
            // turns kinematic is first placed directly.
            Synced = false;
        }
        Body.AffectedByGravity = rb.UseGravity;
        ApplyMass(rb);
        AppliedSettings = rb.SettingsVersion;
    }

    public void ApplyMass(Rigidbody rb)
    {
        MassDirty = false;
        float mass = rb.Mass;
        if (rb.FreezeRotation)
        {
            // With the last argument true, both values are taken as inverses. A zero inverse
            // inertia means that no torque can turn the body, while mass 2 goes in as 0.5 and
            // linear motion stays normal.
            var none = JSymmetricMatrix.CreateScale(0f, 0f, 0f);
            Body.SetMassInertia(none, 1f / mass, true);
            return;
        }
        try { Body.SetMassInertia(mass); }
        catch (Exception)
        {
            // When Jitter2 cannot set the mass from the shapes and throws, the body gets a plain
            // diagonal inertia equal to its mass, so mass 2 gives 2 on each axis. These are direct
            // values, hence false.
            var inertia = JSymmetricMatrix.CreateScale(mass, mass, mass);
            Body.SetMassInertia(inertia, mass, false);
        }
    }
}

/// <summary>The simulation side of a solid collider: its shape and the body carrying it.</summary>
internal sealed class JitterColliderState
{
    /// <summary>
    /// Build fills Shape and Host before it stores this object on the collider, so code that reads
    /// Collider.Jitter finds both set.
    /// </summary>
    public ColliderShape Shape = null!;
    public RigidBody Host = null!;
    /// <summary>A static body made for this collider alone (it has no rigid body of its own).</summary>
    public bool OwnsHost;
    public Rigidbody? HostBody;
    public ShapeKind Kind;
    public Vector3 Half;
    public float Radius, HalfSegment;
    /// <summary>
    /// The pose relative to the owning body as it was when the shape was built. It is set only for
    /// a collider hosted by a Rigidbody, and is not updated by small drifts.
    /// </summary>
    public Vector3 RelPosition;
    public Quaternion RelRotation;
    public int PoseVersion;
}

/// <summary>
/// Mirrors the engine's bodies and solid colliders in a Jitter2 world, steps it, and writes dynamic bodies back.
/// Made when the first dynamic body appears and stepped only while one exists: without dynamic bodies nothing
/// there can move, so scenes of triggers and code-moved bodies never pay for the solver. Each stepping tick it
/// reconciles the simulation with the engine's current state.
/// </summary>
internal sealed class JitterMirror : IBroadPhaseFilter
{
    private readonly PhysicsWorld physics;
    private readonly JWorld world;
    /// <summary>
    /// Contacts carry only shape ids, and this leads back to the collider. Entries are added and
    /// removed together with Collider.Jitter, which is why GatherContacts may use that state
    /// without a null check.
    /// </summary>
    private readonly Dictionary<ulong, Collider> byShape = new();
    private long lastStepTick = long.MinValue;

    // Jitter2's unmanaged buffers free themselves when collected, so a world that is dropped takes its simulation along.
    public JitterMirror(PhysicsWorld physics)
    {
        this.physics = physics;
        world = new JWorld { BroadPhaseFilter = this, Gravity = JConvert.J(physics.Gravity) };
    }

    public Vector3 Gravity { set => world.Gravity = JConvert.J(value); }

    // Bodies ---------------------------------------------------------------------------------------

    public void AddBody(Rigidbody rb)
    {
        if (rb.Jitter is not null) return;
        var body = world.CreateRigidBody();
        body.Tag = rb;
        var st = new JitterBodyState(body);
        rb.Jitter = st;
        var t = rb.Transform;
        body.Position = JConvert.J(t.Position);
        body.Orientation = JConvert.J(t.Rotation);
        // Must come before the velocities: their setters do nothing unless the body's motion type
        // is already dynamic.
        st.ApplySettings(rb);
        if (rb.Type == BodyType.Dynamic)
        {
            st.Velocity = rb.StoredVelocity;
            st.AngularVelocity = rb.StoredAngularVelocity;
        }
        st.WrittenVersion = t.Version;
    }

    public void RemoveBody(Rigidbody rb)
    {
        var st = rb.Jitter;
        if (st is null) return;
        if (rb.Type == BodyType.Dynamic)
        {
            // Kept on the Rigidbody so that AddBody can restore the motion if the body enters the
            // simulation again.
            rb.StoredVelocity = st.Velocity;
            rb.StoredAngularVelocity = st.AngularVelocity;
        }
        // The shapes go with the body, so their colliders must forget them here. With Jitter null,
        // the next Reconcile builds a new shape for each one still registered as solid.
        foreach (var c in st.Attached)
        {
            if (c.Jitter is null) continue;
            byShape.Remove(c.Jitter.Shape.ShapeId);
            c.Jitter = null;
        }
        st.Attached.Clear();
        world.Remove(st.Body);
        rb.Jitter = null;
    }

    public void RemoveCollider(Collider c)
    {
        var js = c.Jitter;
        if (js is null) return;
        byShape.Remove(js.Shape.ShapeId);
        // A host made for this collider alone goes with it. Otherwise only the shape is detached,
        // and only while the owner still has a simulation body. Preserve leaves the mass alone
        // until MassDirty is handled.
        if (js.OwnsHost) world.Remove(js.Host);
        else if (js.HostBody?.Jitter is { } st)
        {
            js.Host.RemoveShape(js.Shape, MassInertiaUpdateMode.Preserve);
            st.Attached.Remove(c);
            st.MassDirty = true;
        }
        c.Jitter = null;
    }

    // The step -------------------------------------------------------------------------------------

    /// <summary>Brings the simulation in line with the engine: bodies' settings and poses, colliders' shapes.</summary>
    public void Reconcile(long tick, List<Rigidbody> bodies, PhysicsWorld physics)
    {
        // True only if the previous tick was stepped too. After a gap, say last step 10 and now
        // 15, a kinematic body's old pose is five ticks behind, and one tick's velocity over that
        // distance would hit things far too hard.
        bool continuous = lastStepTick == tick - 1;
        float invDt = 1f / World.DeltaTime;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            // Bodies are handled before colliders because Build looks for the owner's Jitter, and
            // would otherwise give the collider a static host of its own.
            if (rb.Jitter is null) AddBody(rb);
            var st = rb.Jitter!;
            if (st.AppliedSettings != rb.SettingsVersion) st.ApplySettings(rb);
            var t = rb.Transform;
            var body = st.Body;
            switch (rb.Type)
            {
                case BodyType.Kinematic:
                    {
                        var pos = JConvert.J(t.Position);
                        var rot = JConvert.J(t.Rotation);
                        // A jump is placed directly with zero velocity, so that it does not push
                        // what it lands on.
                        if (!continuous || !st.Synced || rb.TeleportPending)
                        {
                            body.Position = pos;
                            body.Orientation = rot;
                            if (body.Velocity.LengthSquared() > 0f) body.Velocity = JVector.Zero;
                            if (body.AngularVelocity.LengthSquared() > 0f) body.AngularVelocity = JVector.Zero;
                        }
                        else
                        {
                            // The velocity that brings the body to its transform in exactly one
                            // step, so the solver sees real motion and can push dynamic bodies. It
                            // is measured from the simulated position, so an error left by one
                            // step is made up in the next.
                            var v = (pos - body.Position) * invDt;
                            var w = AngularVelocity(body.Orientation, rot, invDt);
                            if (v != body.Velocity) body.Velocity = v;
                            if (w != body.AngularVelocity) body.AngularVelocity = w;
                        }
                        st.Synced = true;
                        break;
                    }
                case BodyType.Static:
                    if (t.Version != st.WrittenVersion)
                    {
                        body.Position = JConvert.J(t.Position);
                        body.Orientation = JConvert.J(t.Rotation);
                        st.WrittenVersion = t.Version;
                    }
                    break;
                default:
                    // Code moved the transform since the last write-back: the pose is taken over,
                    // but the velocity is kept.
                    if (t.Version != st.WrittenVersion)
                    {
                        body.Position = JConvert.J(t.Position);
                        body.Orientation = JConvert.J(t.Rotation);
                        st.WrittenVersion = t.Version;
                    }
                    st.PreStepVelocity = JConvert.N(body.Velocity);
                    break;
            }
        }

        int colliders = physics.ColliderCount;
        for (int i = 0; i < colliders; i++)
        {
            var c = physics.ColliderInOrder(i);
            if (c.IsTrigger)
            {
                // A collider switched to trigger leaves the simulation, which holds solid shapes
                // only.
                if (c.Jitter is not null) RemoveCollider(c);
                continue;
            }
            ReconcileCollider(c);
        }

        for (int i = 0; i < bodies.Count; i++)
        {
            var st = bodies[i].Jitter!;
            if (st.MassDirty && bodies[i].Type == BodyType.Dynamic) st.ApplyMass(bodies[i]);
            st.MassDirty = false;
        }
    }

    private void ReconcileCollider(Collider c)
    {
        ref readonly var g = ref c.Geo;
        var js = c.Jitter;
        var owner = c.Owner;
        if (js is not null)
        {
            // A collider without an owner must sit on its own static host, and one with an owner
            // on that owner's body. Gaining, losing or changing the owner therefore forces a
            // rebuild.
            bool sameHost = owner is null ? js.OwnsHost : !js.OwnsHost && js.HostBody == owner;
            bool sameShape = js.Kind == g.Kind && js.Half == g.HalfExtents && js.Radius == g.Radius && js.HalfSegment == g.HalfSegment;
            if (sameHost && sameShape)
            {
                if (js.PoseVersion == c.PoseVersion) return;
                js.PoseVersion = c.PoseVersion;
                if (js.OwnsHost)
                {
                    // The shape sits at the host's origin, so moving the host is enough and the
                    // shape is kept.
                    js.Host.Position = JConvert.J(g.Center);
                    js.Host.Orientation = JConvert.J(g.Rotation);
                    return;
                }
                Relative(owner!, g, out var rp, out var rr);
                // A collider carried along by its body gets a new PoseVersion but keeps its
                // relative pose, so it is not rebuilt. The tolerance is 0.0001 units and roughly a
                // thousandth of a radian. Abs is needed because q and -q are the same rotation.
                // Slow drift is measured against the built pose, so it still triggers a rebuild
                // once it adds up.
                if (Vector3.DistanceSquared(rp, js.RelPosition) < 1e-8f && MathF.Abs(Quaternion.Dot(rr, js.RelRotation)) > 1f - 1e-7f) return;
            }
            RemoveCollider(c);
        }
        Build(c, owner);
    }

    private static void Relative(Rigidbody owner, in Geometry g, out Vector3 position, out Quaternion rotation)
    {
        var t = owner.Transform;
        // Undoes the body's pose: with the body at (10,0,0), unrotated, and the collider's centre
        // at (12,0,0), the position is (2,0,0).
        var inv = Quaternion.Inverse(t.Rotation);
        position = Vector3.Transform(g.Center - t.Position, inv);
        rotation = Quaternion.Normalize(inv * g.Rotation);
    }

    private void Build(Collider c, Rigidbody? owner)
    {
        ref readonly var g = ref c.Geo;
        // Jitter2 takes full sizes where Geometry holds halves: half extents (0.5,1,0.5) make a 1
        // by 2 by 1 box. The capsule's length leaves out its round ends, so radius 0.5 and half
        // segment 0.5 stand 2 high.
        RigidBodyShape inner = g.Kind switch
        {
            ShapeKind.Box => new BoxShape(JConvert.J(g.HalfExtents * 2f)),
            ShapeKind.Sphere => new SphereShape(g.Radius),
            _ => new CapsuleShape(g.Radius, g.HalfSegment * 2f),
        };
        var js = new JitterColliderState
        {
            Kind = g.Kind,
            Half = g.HalfExtents,
            Radius = g.Radius,
            HalfSegment = g.HalfSegment,
            PoseVersion = c.PoseVersion,
        };
        if (owner?.Jitter is { } st)
        {
            Relative(owner, g, out js.RelPosition, out js.RelRotation);
            var rot = JMatrix.CreateFromQuaternion(JConvert.J(js.RelRotation));
            js.Shape = new ColliderShape(inner, JConvert.J(js.RelPosition), rot, c);
            js.Host = st.Body;
            js.HostBody = owner;
            st.Body.AddShape(js.Shape, MassInertiaUpdateMode.Preserve);
            st.Attached.Add(c);
            st.MassDirty = true;
        }
        else
        {
            var host = world.CreateRigidBody();
            host.MotionType = MotionType.Static;
            js.Shape = new ColliderShape(inner, JVector.Zero, JMatrix.Identity, c);
            host.AddShape(js.Shape, MassInertiaUpdateMode.Preserve);
            host.Position = JConvert.J(g.Center);
            host.Orientation = JConvert.J(g.Rotation);
            js.Host = host;
            js.OwnsHost = true;
        }
        c.Jitter = js;
        byShape[js.Shape.ShapeId] = c;
    }

    private static JVector AngularVelocity(JQuaternion from, JQuaternion to, float invDt)
    {
        var d = JQuaternion.Multiply(to, JQuaternion.Conjugate(from));
        // Both signs of a quaternion mean the same rotation; a positive W picks the shorter way
        // round, at most half a turn.
        if (d.W < 0f) d = new JQuaternion(-d.X, -d.Y, -d.Z, -d.W);
        var axis = new JVector(d.X, d.Y, d.Z);
        float s = axis.Length();
        if (s < 1e-7f) return JVector.Zero;
        // The vector part's length is the sine of half the angle and W its cosine. A quarter turn
        // about Y gives s and W of 0.7071, so the angle is 1.5708, and the result is 1.5708 *
        // invDt along Y.
        float angle = 2f * MathF.Atan2(s, d.W);
        return axis * (angle / s * invDt);
    }

    public void Step(long tick)
    {
        // False keeps the solver on the calling thread.
        world.Step(World.DeltaTime, false);
        lastStepTick = tick;
    }

    /// <summary>Dynamic bodies that moved write their pose to their transforms.</summary>
    public void WriteBack(List<Rigidbody> bodies)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.Type != BodyType.Dynamic) continue;
            var st = rb.Jitter!;
            // A sleeping body has not moved, so its transform is left alone.
            if (!st.Body.IsActive) continue;
            var t = rb.Transform;
            var pos = JConvert.N(st.Body.Position);
            var rot = JConvert.N(st.Body.Orientation);
            if (pos != t.Position || rot != t.Rotation) t.SetPositionAndRotation(pos, rot);
            // Read after the write, so that Reconcile does not mistake this change for a move made
            // by code.
            st.WrittenVersion = t.Version;
        }
    }

    /// <summary>Reports every current contact between solid shapes to the physics world.</summary>
    public void GatherContacts()
    {
        var contacts = world.RawData.Contacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            // The low four bits say which of the contact's four points are in use. The first used
            // one stands for the whole contact: a mask of 0100 picks Contact2.
            uint usage = cd.UsageMask & 0xF;
            if (usage == 0) continue;
            if (!byShape.TryGetValue(cd.Key.Key1, out var a) || !byShape.TryGetValue(cd.Key.Key2, out var b)) continue;
            ref var contact = ref cd.Contact0;
            if ((usage & 1) == 0) contact = ref (usage & 2) != 0 ? ref cd.Contact1 : ref (usage & 4) != 0 ? ref cd.Contact2 : ref cd.Contact3;
            // Contact points are stored relative to each body's position, so the host's position
            // turns them into world points. The two are averaged, and SolidContact raises an event
            // only if the pair was not already overlapping.
            var p1 = a.Jitter!.Host.Position + contact.RelativePosition1;
            var p2 = b.Jitter!.Host.Position + contact.RelativePosition2;
            physics.SolidContact(a, b, (JConvert.N(p1) + JConvert.N(p2)) * 0.5f);
        }
    }

    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        // Proxies that are not engine colliders are let through, as the engine has no layers or
        // owners to judge them by.
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return true;
        var ca = a.Collider;
        var cb = b.Collider;
        bool dynamicA = ca.Owner is { Type: BodyType.Dynamic };
        bool dynamicB = cb.Owner is { Type: BodyType.Dynamic };
        // Without a dynamic side there is nothing for the solver to move, so such pairs make no
        // contacts here.
        if (!dynamicA && !dynamicB) return false;
        return ca.Object != cb.Object && physics.LayersCollide(ca.Object.Layer, cb.Object.Layer);
    }
}

/// <summary>Contact points for shapes that the engine found touching (moved by code, outside the solver).</summary>
internal static class ContactFinder
{
    private struct Support : ISupportMappable
    {
        public ShapeKind Kind;
        public JVector Half;
        public float Radius;
        public float HalfSegment;

        public Support(in Geometry g)
        {
            Kind = g.Kind; Half = JConvert.J(g.HalfExtents); Radius = g.Radius; HalfSegment = g.HalfSegment;
        }

        /// <summary>
        /// Gives the shape's farthest point along a direction, in its own unrotated space; position
        /// and rotation are passed to NarrowPhase separately.
        /// </summary>
        public readonly void SupportMap(in JVector direction, out JVector result)
        {
            switch (Kind)
            {
                case ShapeKind.Box:
                    // The farthest point of a box is a corner: half extents (1,2,3) and direction
                    // (5,-1,2) give (1,-2,3).
                    result = new JVector(MathF.CopySign(Half.X, direction.X), MathF.CopySign(Half.Y, direction.Y), MathF.CopySign(Half.Z, direction.Z));
                    break;
                case ShapeKind.Sphere:
                    result = JVector.NormalizeSafe(direction, 1e-12f) * Radius;
                    break;
                default:
                    result = JVector.NormalizeSafe(direction, 1e-12f) * Radius;
                    // A capsule is a sphere moved to one end of a segment along Y: radius 0.5,
                    // half segment 1 and direction straight down give (0,-1.5,0).
                    result.Y += MathF.CopySign(HalfSegment, direction.Y);
                    break;
            }
        }

        public readonly void GetCenter(out JVector point) => point = JVector.Zero;
    }

    /// <summary>
    /// Where two shapes that overlap now first touched: swept back over this tick's motion when they moved into
    /// each other, else the middle of their deepest points.
    /// </summary>
    public static Vector3 FirstContact(in Geometry a, Vector3 motionA, in Geometry b, Vector3 motionB)
    {
        var sa = new Support(a);
        var sb = new Support(b);
        var qa = JConvert.J(a.Rotation);
        var qb = JConvert.J(b.Rotation);
        JVector pa, pb, normal;
        try
        {
            // Only motion relative to each other can bring the shapes together, so two that moved
            // alike, or not at all, skip the sweep.
            if ((motionA - motionB).LengthSquared() > 1e-12f)
            {
                var startA = JConvert.J(a.Center - motionA);
                var startB = JConvert.J(b.Center - motionB);
                var ma = JConvert.J(motionA);
                var mb = JConvert.J(motionB);
                // The sweep's points are on the shapes where they started; carry them to the time of impact.
                if (NarrowPhase.Sweep(sa, sb, qa, qb, startA, startB, ma, mb, out pa, out pb, out normal, out float lambda)
                    && lambda >= 0f && lambda <= 1f)
                    return (JConvert.N(pa) + motionA * lambda + JConvert.N(pb) + motionB * lambda) * 0.5f;
            }
            var ca = JConvert.J(a.Center);
            var cb = JConvert.J(b.Center);
            if (NarrowPhase.MprEpa(sa, sb, qa, qb, ca, cb, out pa, out pb, out normal, out _, 0.02f))
                return (JConvert.N(pa) + JConvert.N(pb)) * 0.5f;
        }
        catch (Exception) { }
        // Reached when neither search finds a point or Jitter2 throws; a rough point between the
        // centres lets the caller still raise its event.
        return (a.Center + b.Center) * 0.5f;
    }
}
