using System.Numerics;

namespace Engine.Animation;

/// <summary>The poses themselves: limb angles as functions of time, and arms reaching for hand goals.</summary>
public sealed partial class CharacterPoser
{
    // Posing ---------------------------------------------------------------------------------------

    private struct Angles
    {
        public Vector3 Body, Head, LeftArm, RightArm, LeftLeg, RightLeg;
        public float Lift;
        /// <summary>The limbs (bit per limb) and the lift (bit 6) that move with time, speed or the sitting drop.</summary>
        public int Moving;

        /// <summary>Sets whether the limb at <paramref name="bit"/> moves, for the value just given to it.</summary>
        public void Moves(int bit, bool moving) => Moving = moving ? Moving | bit : Moving & ~bit;
    }

    /// <summary>
    /// Poses the limbs of <paramref name="p"/> from the row at <paramref name="slot"/> of the animation system. While its
    /// animator is quiet and no limb field was set, the pose reads the row alone and writes the limbs' transforms: the
    /// poser itself is not read at all (so this is not one of its own calls).
    /// </summary>
    internal static void Pose(double worldTime, AnimationSystem s, int slot)
    {
        // The poser beside the row is read only where the row says the pose needs it.
        // The row mirrors the poser's own flag.
        if (!s.Rows[slot].RestCaptured) s.Posers[slot]!.CaptureRest();
        ref var row = ref s.Rows[slot];
        if (row.LimbsSet) s.Posers[slot]!.TakeLimbs(ref row);
        // A quiet animator is as it was read (the poser is told when another is set): its pose is in the row and it
        // has no goals, so neither it nor the poser is read.
        bool quiet = row.Quiet;
        if (!quiet) s.Posers[slot]!.ReadAnimator(ref row);
        float t = (float)((worldTime + row.Phase) % 3600.0);
        var a = Compute(row.Flags, t, row.Drive);
        int held = ~a.Moving;
        Apply(s, slot, ref row, BodyLimb, a.Body, held);
        Apply(s, slot, ref row, HeadLimb, a.Head, held);
        Apply(s, slot, ref row, LeftArmLimb, a.LeftArm, held);
        Apply(s, slot, ref row, RightArmLimb, a.RightArm, held);
        Apply(s, slot, ref row, LeftLegLimb, a.LeftLeg, held);
        Apply(s, slot, ref row, RightLegLimb, a.RightLeg, held);
        if (row.Limbs[BodyLimb] is { } body && (row.HeldMask & LiftBit) == 0)
        {
            // A lift that moves is written every pose; the transform itself passes over an unchanged value.
            body.LocalPosition = BodyRest(s, slot, row) + new Vector3(0f, a.Lift, 0f);
            row.HeldMask |= (byte)(held & LiftBit);
        }
        if (!quiet) s.Posers[slot]!.LookAtAnimator(s, slot, ref row);
    }

    /// <summary>After a pose that read the animator: follows it, and reaches for its hand goals where it may have some.</summary>
    private void LookAtAnimator(AnimationSystem s, int slot, ref PoserRow row)
    {
        var a = animator;
        if (!a.Exists()) return;
        if (!ReferenceEquals(readOf, a))
        {
            readOf?.RemoveReader(this);
            a.AddReader(this);
            readOf = a;
        }
        // Most characters have no goals at all; the system knows which may, without reading them (a pending
        // placement keeps its animator marked, and an animator that is off has none pending).
        if (s.MayHaveHandGoals(a))
        {
            // Its hands were left unplaced while it was out of view, and it poses after all.
            if (a.HandsPending)
            {
                a.PlaceHands();
                // Placing hands runs the game's code, which may switch characters on or off: the rows may have moved.
                if (!s.Holds(this)) return;
                row = ref s.Rows[slot];
                // It may have given the character other limbs, too.
                if (row.LimbsSet) TakeLimbs(ref row);
            }
            Reach(s, slot, ref row, LeftArmLimb, a.GetHandGoal(AvatarHand.Left));
            Reach(s, slot, ref row, RightArmLimb, a.GetHandGoal(AvatarHand.Right));
        }
        else
        {
            // Read, without goals, and told of every change from now on (an animator without a controller is read each time).
            row.Quiet = ReferenceEquals(cachedAnimator, a);
        }
    }

    /// <summary>
    /// Limb angles in degrees (pitch, yaw, roll) on top of the rest pose. A negative pitch swings a hanging
    /// limb forward; a positive roll swings the right arm out to the side (negative for the left).
    /// <paramref name="drive"/> is the sitting drop for the seated pose and the speed for every other (only walking reads it).
    /// </summary>
    private static Angles Compute(PoseFlags f, float t, float drive)
    {
        float speed = drive, sitDrop = drive;
        const float Tau = MathF.PI * 2f;
        const int Body = 1 << BodyLimb, Head = 1 << HeadLimb, LeftArm = 1 << LeftArmLimb, RightArm = 1 << RightArmLimb;
        const int Legs = (1 << LeftLegLimb) | (1 << RightLegLimb), Lift = LiftBit;
        // Every limb starts still (no turn at all); each value below that moves says so.
        var a = default(Angles);
        float breath = MathF.Sin(Tau * 0.3f * t);

        // Legs and body.
        if ((f & PoseFlags.Board) != 0)
        {
            // Riding a board: feet apart, knees soft, leaning into the ride with the arms out for balance.
            float sway = MathF.Sin(Tau * 0.6f * t);
            a.LeftLeg = new Vector3(-6f, 0f, -9f);
            a.RightLeg = new Vector3(6f, 0f, 9f);
            a.Body = new Vector3(10f, 0f, 4f * sway);
            a.LeftArm = new Vector3(0f, 0f, -55f - 8f * sway);
            a.RightArm = new Vector3(0f, 0f, 55f - 8f * sway);
            a.Lift = -0.05f;
            a.Moving = Body | LeftArm | RightArm;
        }
        else if ((f & PoseFlags.Sit) != 0)
        {
            a.LeftLeg = new Vector3(-90f, 0f, 0f);
            a.RightLeg = new Vector3(-90f, 0f, 0f);
            a.Body = new Vector3(breath, 0f, 0f);
            a.Lift = -sitDrop;
            a.Moving = Body | Lift;
        }
        else if ((f & PoseFlags.Dance) != 0)
        {
            float d = Tau * 1f * t;
            a.Body = new Vector3(0f, 20f * MathF.Sin(d), 0f);
            a.Head = new Vector3(0f, 0f, 10f * MathF.Sin(d));
            a.LeftLeg = new Vector3(-15f * MathF.Sin(2f * d), 0f, 0f);
            a.RightLeg = new Vector3(15f * MathF.Sin(2f * d), 0f, 0f);
            a.Lift = 0.06f * MathF.Abs(MathF.Sin(2f * d));
            a.Moving = Body | Head | Legs | Lift;
        }
        else if ((f & (PoseFlags.Walk | PoseFlags.Run)) != 0)
        {
            bool running = (f & PoseFlags.Run) != 0;
            float k = Math.Clamp(MathF.Max(speed, 0f) / 1.5f, running ? 1.5f : 0.3f, 3f);
            float cycle = Tau * 0.95f * k * t;
            float amp = (running ? 45f : 28f) * Math.Clamp(0.7f + 0.3f * k, 0.7f, 1.5f);
            float s = MathF.Sin(cycle);
            a.LeftLeg = new Vector3(-amp * s, 0f, 0f);
            a.RightLeg = new Vector3(amp * s, 0f, 0f);
            a.LeftArm = new Vector3(amp * 0.8f * s, 0f, -4f);
            a.RightArm = new Vector3(-amp * 0.8f * s, 0f, 4f);
            a.Body = new Vector3(running ? 8f : 2f, 4f * s, 0f);
            a.Lift = 0.025f * MathF.Abs(MathF.Cos(cycle));
            a.Moving = Body | LeftArm | RightArm | Legs | Lift;
        }
        else
        {
            a.Body = new Vector3(1.2f * breath, 0f, 0f);
            a.Head = new Vector3(breath, 0f, 0f);
            a.LeftArm = new Vector3(0f, 0f, -3f - breath);
            a.RightArm = new Vector3(0f, 0f, 3f + breath);
            a.Lift = 0.005f * breath;
            a.Moving = Body | Head | LeftArm | RightArm | Lift;
        }

        // Arms and head, the strongest gesture first.
        if ((f & PoseFlags.Cry) != 0)
        {
            float sob = MathF.Sin(Tau * 6f * t);
            a.Head = new Vector3(25f, 0f, 3f * sob);
            a.Body.X += 8f;
            a.Body.Z += 2f * sob;
            a.LeftArm = new Vector3(-120f, 0f, 20f);
            a.RightArm = new Vector3(-120f, 0f, -20f);
            a.Moves(Head | Body, true);
            a.Moves(LeftArm | RightArm, false);
        }
        else if ((f & PoseFlags.Wave) != 0)
        {
            a.RightArm = new Vector3(-10f, 0f, 150f + 20f * MathF.Sin(Tau * 2f * t));
            a.Moves(RightArm, true);
        }
        else if ((f & PoseFlags.Dance) != 0)
        {
            float d = Tau * 2f * t;
            a.LeftArm = new Vector3(-150f + 25f * MathF.Sin(d), 0f, -20f);
            a.RightArm = new Vector3(-150f - 25f * MathF.Sin(d), 0f, 20f);
            a.Moves(LeftArm | RightArm, true);
        }
        else if ((f & PoseFlags.Push) != 0)
        {
            a.LeftArm = new Vector3(-75f, 0f, 5f);
            a.RightArm = new Vector3(-75f, 0f, -5f);
            a.Body.X += 8f;
            a.Moves(LeftArm | RightArm, false);
        }
        else if ((f & PoseFlags.Give) != 0)
        {
            a.RightArm = new Vector3(-70f + 5f * MathF.Sin(Tau * 1.5f * t), 0f, 0f);
            a.Moves(RightArm, true);
        }
        else if ((f & PoseFlags.Carry) != 0)
        {
            a.RightArm = new Vector3(-110f, 0f, -10f);
            a.Moves(RightArm, false);
        }
        else if ((f & PoseFlags.Talk) != 0)
        {
            a.RightArm = new Vector3(-35f + 12f * MathF.Sin(Tau * 1.2f * t), 0f, 0f);
            a.Head = new Vector3(4f * MathF.Sin(Tau * 0.8f * t), 6f * MathF.Sin(Tau * 0.37f * t), 0f);
            a.Moves(RightArm | Head, true);
        }
        else if ((f & PoseFlags.Sit) != 0)
        {
            a.LeftArm = new Vector3(-25f, 0f, 0f);
            a.RightArm = new Vector3(-25f, 0f, 0f);
            a.Moves(LeftArm | RightArm, false);
        }
        return a;
    }

    /// <summary>
    /// Writes a limb's turn on top of its rest, unless it holds a still pose for these flags already (then the
    /// limb is not touched at all). A limb that moves is written every pose: the transform itself passes over an
    /// unchanged rotation.
    /// </summary>
    private static void Apply(AnimationSystem s, int slot, ref PoserRow row, int limb, Vector3 degrees, int held)
    {
        var t = row.Limbs[limb];
        if (t is null) return;
        int bit = 1 << limb;
        if ((row.HeldMask & bit) != 0) return;
        // Most limbs rest unturned: the same product with the identity, without reading the rest.
        var rest = (row.TurnedRest & bit) == 0 ? Quaternion.Identity : s.Rest[slot * LimbCount + limb];
        t.LocalRotation = rest * MathUtil.FromEuler(degrees);
        row.HeldMask |= (byte)(held & bit);
    }

    /// <summary>Turns an arm so that it points from its shoulder to the goal, blended by the goal's weight.</summary>
    private static void Reach(AnimationSystem s, int slot, ref PoserRow row, int limb, HandGoal goal)
    {
        var tf = row.Limbs[limb];
        if (tf is null || goal.Weight <= 0f) return;
        var toGoal = goal.Position - tf.Position;
        if (toGoal.LengthSquared() < 1e-8f) return;
        var restRotation = s.Rest[slot * LimbCount + limb];
        var parentRotation = tf.Parent?.Rotation ?? Quaternion.Identity;
        var direction = Vector3.Normalize(Vector3.Transform(toGoal, Quaternion.Inverse(parentRotation)));
        var hanging = Vector3.Transform(-Vector3.UnitY, restRotation);
        var aimed = FromTo(hanging, direction) * restRotation;
        tf.LocalRotation = goal.Weight >= 1f ? aimed : Quaternion.Slerp(tf.LocalRotation, aimed, goal.Weight);
        // Not the animated pose: the next pose writes the arm again.
        row.HeldMask &= (byte)~(1 << limb);
    }

    /// <summary>The shortest rotation that turns unit vector <paramref name="from"/> onto <paramref name="to"/>.</summary>
    internal static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        float dot = Vector3.Dot(from, to);
        if (dot > 0.999999f) return Quaternion.Identity;
        if (dot < -0.999999f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, from);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitZ, from);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(from, to);
        return Quaternion.Normalize(new Quaternion(c, 1f + dot));
    }
}
