using System.Numerics;
using Engine;
using Engine.Motion;
using Engine.Physics;

namespace Game;

/// <summary>Told when a note it launched has landed on the player or was lost on the way.</summary>
public interface ICashFlightOwner
{
    /// <summary><paramref name="landed"/> is false when the note was destroyed in flight or the player went away.</summary>
    void OnCashFlightEnded(SceneObject note, bool landed);
}

/// <summary>
/// The one flight of a cash note onto the player, shared by the cash piles, the cash treasure and the street
/// artists. A note first scatters to a random point of the player's scatter box (0.25 s move and turn, in-out
/// quad), waits 0.1 s, then homes in on the player's position plus 0.5 up at 12 units per second, never
/// overshooting. Within 1 unit of the player it lands: it is destroyed, the cash pick-up sound plays, one
/// bundle goes onto the player's carried stack (which ignores it when full) and its owner is told.
/// All flights of a world advance together in the motion phase, after the tweens, from one array: a note
/// in flight costs a few vector operations per tick and allocates nothing. A flight is not tied to the
/// object that launched it, so hiding a pile never strands its notes in the air.
/// </summary>
public sealed class CashFlights : ITickSystem
{
    /// <summary>Runs after the tweens of the same tick, so a finished scatter is seen at once.</summary>
    public const int SystemOrder = 50;
    public const float ScatterTime = 0.25f;
    public const double HomingDelay = 0.1;
    public const float HomingSpeed = 12f;
    public const float LandingDistance = 1f;
    public const float AimHeight = 0.5f;
    public const string NoScatterBox = "Box Collider not assigned.";

    private enum Stage : byte { Scatter, Pause, Homing }

    private struct Flight
    {
        public SceneObject Note;
        public Transform Player;
        /// <summary>The tick whose motion phase ends the scatter tween.</summary>
        public long ScatterEnds;
        public double HomeAt;
        public Stage Stage;
        public ICashFlightOwner? Owner;
    }

    private readonly World world;
    private Flight[] flights = new Flight[128];
    private int count;

    private CashFlights(World world) => this.world = world;

    public static CashFlights Of(World world) => world.GetOrAddService(static w =>
    {
        var s = new CashFlights(w);
        w.AddSystem(TickPhase.Motion, s, SystemOrder);
        return s;
    });

    /// <summary>
    /// Jumps a pile may have running at once: its booth pays a note every <see cref="TicketBooth.NoteGap"/>
    /// and each jumps onto the pile for <see cref="CashCollectorTrigger.JumpTime"/>.
    /// </summary>
    public static readonly int JumpsPerPile = (int)MathF.Ceiling(CashCollectorTrigger.JumpTime / TicketBooth.NoteGap);

    private int piles;

    /// <summary>
    /// A pile is in the park: the world keeps reusable tweens for one pay-out's flights (two tweens a note)
    /// and for every pile's notes jumping onto it, made now rather than while the park plays.
    /// </summary>
    public void ReserveForPile()
    {
        piles++;
        MotionSystem.Of(world).ReserveTweens(2 * CashCollectorTrigger.MaxFlyingObjects + piles * JumpsPerPile);
    }

    /// <summary>Notes in the air right now.</summary>
    public int InFlight => count;

    /// <summary>
    /// Flies <paramref name="note"/> onto the hub's player through the player's scatter box. False (logged, the
    /// note left where it is) when the note, the player or its scatter box is missing.
    /// </summary>
    public bool FlyToPlayer(SceneObject? note, ICashFlightOwner? owner)
    {
        var rig = GameplayScript_Handler.gsh.Exists() ? GameplayScript_Handler.gsh.player : null;
        return Launch(note, rig.Exists() ? rig.animatedCashMoveArea_CubeCollider : null, rig.Exists() ? rig.Transform : null, owner);
    }

    /// <summary>Flies <paramref name="note"/> through <paramref name="scatterBox"/> onto <paramref name="player"/>.</summary>
    public bool Launch(SceneObject? note, BoxCollider? scatterBox, Transform? player, ICashFlightOwner? owner)
    {
        if (!note.Exists() || !scatterBox.Exists() || player is null || !player.Object.IsAlive)
        {
            world.Log.Error(NoScatterBox);
            return false;
        }
        var t = note.Transform;
        // A note still jumping into its pile would otherwise be pulled back by its old tween.
        t.KillTweens();
        note.SetParent(null, keepWorldPose: true);

        var bounds = scatterBox!.Bounds;
        var r = world.Random;
        var point = new Vector3(
            r.Range(bounds.Min.X, bounds.Max.X),
            r.Range(bounds.Min.Y, bounds.Max.Y),
            r.Range(bounds.Min.Z, bounds.Max.Z));
        var turn = new Vector3(r.Range(0f, 360f), r.Range(0f, 360f), r.Range(0f, 360f));
        t.MoveTo(point, ScatterTime).SetEase(Ease.InOutQuad).ReuseWhenDone();
        t.RotateTo(turn, ScatterTime).SetEase(Ease.InOutQuad).ReuseWhenDone();
        long ends = world.Tick + World.TicksFor(ScatterTime);

        if (count == flights.Length) Array.Resize(ref flights, count * 2);
        flights[count++] = new Flight { Note = note, Player = player, ScatterEnds = ends, Stage = Stage.Scatter, Owner = owner };
        return true;
    }

    public void Tick(World w)
    {
        double now = w.Time;
        float step = HomingSpeed * World.DeltaTime;
        int i = 0;
        while (i < count)
        {
            ref var f = ref flights[i];
            if (!f.Note.IsAlive || !f.Player.Object.IsAlive)
            {
                if (f.Note.IsAlive) ObjectPool.Of(w).Give(f.Note);
                End(i, landed: false);
                continue;
            }
            if (f.Stage == Stage.Scatter)
            {
                if (w.Tick < f.ScatterEnds) { i++; continue; }
                f.Stage = Stage.Pause;
                f.HomeAt = now + HomingDelay;
                i++;
                continue;
            }
            if (f.Stage == Stage.Pause)
            {
                if (now + 1e-9 < f.HomeAt) { i++; continue; }
                f.Stage = Stage.Homing;
            }
            var note = f.Note.Transform;
            var at = note.Position;
            var player = f.Player.Position;
            if (Vector3.Distance(at, player) <= LandingDistance)
            {
                Land(f.Note);
                End(i, landed: true);
                continue;
            }
            var aim = player + new Vector3(0f, AimHeight, 0f);
            var to = aim - at;
            float len = to.Length();
            note.Position = len <= step ? aim : at + to * (step / len);
            i++;
        }
    }

    private void Land(SceneObject note)
    {
        ObjectPool.Of(world).Give(note);
        var sound = SoundManager._SoundManager;
        if (sound.Exists()) sound.playCashCollectingSound();
        var hub = GameplayScript_Handler.gsh;
        if (hub.Exists() && hub.player.Exists()) hub.player!.SpawnCashStackBehindPlayer();
    }

    private void End(int index, bool landed)
    {
        var owner = flights[index].Owner;
        var note = flights[index].Note;
        flights[index] = flights[--count];
        flights[count] = default;
        if (owner is null) return;
        try { owner.OnCashFlightEnded(note, landed); }
        catch (Exception e) { world.ReportException(e, owner as Component, "cash flight ended"); }
    }
}
