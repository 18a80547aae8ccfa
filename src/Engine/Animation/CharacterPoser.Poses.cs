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
    }

    /// <summary>Poses the limbs from the row at <paramref name="slot"/> of the animation system.</summary>
    internal void Pose(double worldTime, AnimationSystem s, int slot)
    {
        // The row mirrors the poser's own flag, so a pose reads the poser's fields from its first lines only.
        if (!s.Rows[slot].RestCaptured) CaptureRest();
        ref var row = ref s.Rows[slot];
        ReadAnimator(ref row);
        float t = (float)((worldTime + row.Phase) % 3600.0);
        var a = Compute(row.Flags, t, row.Speed, row.SitDrop);
        Apply(s, slot, ref row, BodyLimb, a.Body);
        Apply(s, slot, ref row, HeadLimb, a.Head);
        Apply(s, slot, ref row, LeftArmLimb, a.LeftArm);
        Apply(s, slot, ref row, RightArmLimb, a.RightArm);
        Apply(s, slot, ref row, LeftLegLimb, a.LeftLeg);
        Apply(s, slot, ref row, RightLegLimb, a.RightLeg);
        if (LimbTransform(s, slot, ref row, BodyLimb) is { } body && ((row.WrittenMask & LiftBit) == 0 || row.WrittenLift != a.Lift))
        {
            body.LocalPosition = row.BodyRest + new Vector3(0f, a.Lift, 0f);
            row.WrittenLift = a.Lift;
            row.WrittenMask |= LiftBit;
        }
        var animator = Animator;
        if (animator.Exists())
        {
            // Most characters have no goals at all; the system knows which may, without reading them (a pending
            // placement keeps its animator marked, and an animator that is off has none pending).
            if (s.MayHaveHandGoals(animator))
            {
                // Its hands were left unplaced while it was out of view, and it poses after all.
                if (animator.HandsPending) animator.PlaceHands();
                Reach(s, slot, ref row, LeftArmLimb, animator.GetHandGoal(AvatarHand.Left));
                Reach(s, slot, ref row, RightArmLimb, animator.GetHandGoal(AvatarHand.Right));
            }
        }
    }

    /// <summary>
    /// Limb angles in degrees (pitch, yaw, roll) on top of the rest pose. A negative pitch swings a hanging
    /// limb forward; a positive roll swings the right arm out to the side (negative for the left).
    /// </summary>
    private static Angles Compute(PoseFlags f, float t, float speed, float sitDrop)
    {
        const float Tau = MathF.PI * 2f;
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
        }
        else if ((f & PoseFlags.Sit) != 0)
        {
            a.LeftLeg = new Vector3(-90f, 0f, 0f);
            a.RightLeg = new Vector3(-90f, 0f, 0f);
            a.Body = new Vector3(breath, 0f, 0f);
            a.Lift = -sitDrop;
        }
        else if ((f & PoseFlags.Dance) != 0)
        {
            float d = Tau * 1f * t;
            a.Body = new Vector3(0f, 20f * MathF.Sin(d), 0f);
            a.Head = new Vector3(0f, 0f, 10f * MathF.Sin(d));
            a.LeftLeg = new Vector3(-15f * MathF.Sin(2f * d), 0f, 0f);
            a.RightLeg = new Vector3(15f * MathF.Sin(2f * d), 0f, 0f);
            a.Lift = 0.06f * MathF.Abs(MathF.Sin(2f * d));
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
        }
        else
        {
            a.Body = new Vector3(1.2f * breath, 0f, 0f);
            a.Head = new Vector3(breath, 0f, 0f);
            a.LeftArm = new Vector3(0f, 0f, -3f - breath);
            a.RightArm = new Vector3(0f, 0f, 3f + breath);
            a.Lift = 0.005f * breath;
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
        }
        else if ((f & PoseFlags.Wave) != 0)
        {
            a.RightArm = new Vector3(-10f, 0f, 150f + 20f * MathF.Sin(Tau * 2f * t));
        }
        else if ((f & PoseFlags.Dance) != 0)
        {
            float d = Tau * 2f * t;
            a.LeftArm = new Vector3(-150f + 25f * MathF.Sin(d), 0f, -20f);
            a.RightArm = new Vector3(-150f - 25f * MathF.Sin(d), 0f, 20f);
        }
        else if ((f & PoseFlags.Push) != 0)
        {
            a.LeftArm = new Vector3(-75f, 0f, 5f);
            a.RightArm = new Vector3(-75f, 0f, -5f);
            a.Body.X += 8f;
        }
        else if ((f & PoseFlags.Give) != 0)
        {
            a.RightArm = new Vector3(-70f + 5f * MathF.Sin(Tau * 1.5f * t), 0f, 0f);
        }
        else if ((f & PoseFlags.Carry) != 0)
        {
            a.RightArm = new Vector3(-110f, 0f, -10f);
        }
        else if ((f & PoseFlags.Talk) != 0)
        {
            a.RightArm = new Vector3(-35f + 12f * MathF.Sin(Tau * 1.2f * t), 0f, 0f);
            a.Head = new Vector3(4f * MathF.Sin(Tau * 0.8f * t), 6f * MathF.Sin(Tau * 0.37f * t), 0f);
        }
        else if ((f & PoseFlags.Sit) != 0)
        {
            a.LeftArm = new Vector3(-25f, 0f, 0f);
            a.RightArm = new Vector3(-25f, 0f, 0f);
        }
        return a;
    }

    private void Apply(AnimationSystem s, int slot, ref PoserRow row, int limb, Vector3 degrees)
    {
        var t = LimbTransform(s, slot, ref row, limb);
        if (t is null) return;
        int bit = 1 << limb;
        int k = slot * LimbCount + limb;
        if ((row.WrittenMask & bit) != 0 && s.Written[k] == degrees) return;
        t.LocalRotation = s.Rest[k] * MathUtil.FromEuler(degrees);
        s.Written[k] = degrees;
        row.WrittenMask |= bit;
    }

    /// <summary>Turns an arm so that it points from its shoulder to the goal, blended by the goal's weight.</summary>
    private void Reach(AnimationSystem s, int slot, ref PoserRow row, int limb, HandGoal goal)
    {
        var tf = LimbTransform(s, slot, ref row, limb);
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
        row.WrittenMask &= ~(1 << limb);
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
