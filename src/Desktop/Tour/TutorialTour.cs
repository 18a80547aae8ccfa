/*
 * Drives the tutorial from start to end by feeding input to the world and stepping it, pausing
 * where a picture is due. Play is a lazy iterator, so the world moves only while the caller keeps
 * enumerating. A default TourShot, whose Name is null, tells the caller that a tick has passed; a
 * named one asks for a picture of the world as it stands. Play chains the helpers Wait, Until,
 * WalkTo and StandIn, and they share the Stuck text, the tick limit and the path corners.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Movement;
using Engine.Navigation;
using Engine.UI;
using Game;

namespace Desktop.Tour;

/// <summary>One picture of the tour: its file name (without the folder) and what it should show.</summary>
public readonly record struct TourShot(string Name, string Shows);

/// <summary>
/// The new player's tutorial played by a script through the game's own input (the held drive key, the
/// joystick's axes, clicks on screen buttons), stepping the world tick by tick from a fresh store. It stops
/// at the tutorial's eight key moments and yields a <see cref="TourShot"/> each time, so the window build can
/// draw that frame and save it; the same script runs headless in the tests. Every wait has a limit: a tour
/// that cannot go on yields no more pictures and says where it stopped in <see cref="Stuck"/>.
/// </summary>
public sealed class TutorialTour
{
    /// <summary>
    /// Play yields these by index, in this order, and TourRun succeeds only if it saved as many
    /// pictures as there are entries. Adding or moving an entry therefore means changing Play too.
    /// </summary>
    public static readonly TourShot[] Moments =
    [
        new("01-at-the-wheel.png", "At the wheel: the passenger count 0/5 and the first stop's bay ahead, the invitation to let go"),
        new("02-boarding.png", "Stopped in the bay: the waiting people walk to the door, the count climbs"),
        new("03-arrival.png", "The arrival screen: \"5 passengers head for the gate.\""),
        new("04-first-pile.png", "On foot after the first pan: the arrow and the guide line to the first cash pile"),
        new("05-first-pad.png", "On the first ride's pad: the ring filling, the stack on the back with its tag"),
        new("06-gate-booth.png", "The first entry pad opened: the arrow and the guide line to the gate booth's SERVE spot"),
        new("07-ride-booth.png", "Serving the first ride's booth: the visitors queue, every figure on its shadow"),
        new("08-bus-point.png", "The last step: the guide line to the bus point and its ring"),
    ];

    private readonly World world;
    /// <summary>
    /// Path corners still ahead, nearest first. They outlive a walk, but each WalkTo forces a new
    /// path on its first steering call.
    /// </summary>
    private readonly List<Vector3> corners = new();
    /// <summary>
    /// The tick at which the running Until gives up. Each Until overwrites it, so two must not run
    /// interleaved.
    /// </summary>
    private long limit;

    public TutorialTour(World world) => this.world = world;

    /// <summary>What the tour was waiting for when it gave up (null while it goes on or once it is through).</summary>
    public string? Stuck { get; private set; }

    /// <summary>
    /// Read afresh on each use and assumed non-null; Play first waits until the handler exists.
    /// </summary>
    private GameplayScript_Handler Hub => GameplayScript_Handler.gsh!;
    private InputState Input => InputState.Of(world);

    /// <summary>Plays the tutorial; yields at each key moment with the world stepped up to it.</summary>
    public IEnumerable<TourShot> Play()
    {
        // The order of the tests matters: Hub may be touched only after Exists has passed.
        foreach (var _ in Until(() => world.CurrentSceneIndex == Content.GameScenes.ParkIndex && GameplayScript_Handler.gsh.Exists() && Hub.isVehicleActive, 30, "the park at the wheel")) yield return default;
        var hub = Hub;
        var bus = hub.currentPlayerVehicle!.GetComponent<BusController>()!;
        var stops = world.FindComponents<BusStopTrigger>().Where(s => s.currentBusStop == BusStopTrigger.busStop.passengerPick).ToList();
        // Single throws unless the scene has exactly one drop-off stop.
        var drop = world.FindComponents<BusStopTrigger>().Single(s => s.currentBusStop == BusStopTrigger.busStop.passengerDrop);
        foreach (var _ in Wait(1)) yield return default;
        yield return Moments[0];

        // The key stays down across ticks until it is released below, so the bus keeps driving
        // while Until steps the world.
        Input.SetKey(Key.Space, true);
        foreach (var _ in Until(() => stops.Any(s => s.isBusAtStop), 60, "a pick-up stop")) yield return default;
        Input.SetKey(Key.Space, false);
        // Three aboard rather than all, so the picture catches the count still climbing.
        foreach (var _ in Until(() => bus.passengersInBus.Count >= 3, 20, "people boarding")) yield return default;
        yield return Moments[1];
        foreach (var _ in Until(() => bus.passengersInBus.Count >= BusStopTrigger.TutorialPassengers, 20, "five aboard")) yield return default;
        Input.SetKey(Key.Space, true);
        foreach (var _ in Until(() => drop.Drops == 1, 90, "the park stop")) yield return default;
        Input.SetKey(Key.Space, false);
        foreach (var _ in Until(() => hub.busArrivalScreen!.ActiveSelf, 3, "the arrival screen")) yield return default;
        foreach (var _ in Wait(0.5)) yield return default;
        yield return Moments[2];
        if (!Click(hub.NextBtnOnBusArrivalScreen)) { Stuck = "NEXT did not take the click"; yield break; }

        var line = hub.player!.LineRendrer!;
        // Walkable is part of the condition because Steer only centres the stick until the player
        // can be moved.
        foreach (var _ in Until(() => line.Object.ActiveInHierarchy && line.destination == hub.busCashTriggerPoint && Walkable(), 15, "the line to the first pile")) yield return default;
        foreach (var _ in Wait(0.7)) yield return default;
        yield return Moments[3];
        // Progress is read from the prefs, which must start cleared: a step already stored as 1
        // would end its wait without a tick.
        foreach (var _ in StandIn(hub.busCashTriggerPoint!, () => world.Prefs.GetInt(GameConstants.BusCashTutorialPref) == 1, "the first pile")) yield return default;

        var pad = hub.ride1_UnlockTriggerPoint!.GetComponent<UnlockRideTrigger_Handler>()!;
        foreach (var _ in WalkTo(pad.Transform.Position, 0.4f, "the first pad")) yield return default;
        // Stops while the pad is part full, so the picture shows the ring filling; the next wait
        // lets it finish.
        foreach (var _ in Until(() => pad.Fill > 0.3f, 10, "the pad filling")) yield return default;
        yield return Moments[4];
        foreach (var _ in Until(() => world.Prefs.GetInt(GameConstants.Ride1UnlockTriggerTutorialPref) == 1, 20, "the first ride open")) yield return default;
        foreach (var _ in StandIn(hub.parkOutSide_UnlockEntryPointTriggerPoint!, () => world.Prefs.GetInt(GameConstants.FirstOutsidePointOpen) == 1, "the first entry pad")) yield return default;

        var guide = world.FindComponents<TutorialGuide>().FirstOrDefault();
        // Walks 4 m along Z, off the pad, before the next guide line is awaited.
        foreach (var _ in WalkTo(hub.parkOutSide_UnlockEntryPointTriggerPoint!.Transform.Position + new Vector3(0, 0, 4f), 0.6f, "a step back from the pad")) yield return default;
        // Without a guide in the scene the condition holds at once. Otherwise the limit is three
        // seconds beyond the guide's own Patience.
        foreach (var _ in Until(() => guide is null || (line.Object.ActiveInHierarchy && line.destination == guide.Target), TutorialGuide.Patience + 3, "the line to the gate booth")) yield return default;
        yield return Moments[5];
        var gateBooth = world.FindComponents<ParkOutSideTicketCollectorTrigger>().First();
        // The 90 seconds cover only the standing; the walk there has its own limit.
        foreach (var _ in StandIn(gateBooth.Object, () => world.Prefs.GetInt(GameConstants.PersonGetInFromOutsideEntryPointTutorialPref) == 1, "the gate booth's step", 90)) yield return default;

        // The booth's trigger may still be switched off, so inactive children are searched as
        // well.
        var rideBooth = hub.Ride1TicketCollectPoint!.GetComponentInChildren<RidesTicketCollectorTrigger>(includeInactive: true)!;
        foreach (var _ in WalkTo(rideBooth.Transform.Position, 0.4f, "the ride booth")) yield return default;
        foreach (var _ in Wait(4)) yield return default;
        yield return Moments[6];
        foreach (var _ in Until(() => world.Prefs.GetInt(GameConstants.BringPersonFromBusPointTutorialPref) == 1, 120, "the ride booth's step")) yield return default;
        foreach (var _ in WalkTo(rideBooth.Transform.Position + new Vector3(0, 0, -4f), 0.6f, "out of the booth")) yield return default;
        foreach (var _ in Until(() => line.Object.ActiveInHierarchy && line.destination == hub.playerToVehiclePoint && Walkable(), 15, "the line to the bus point")) yield return default;
        foreach (var _ in Wait(0.5)) yield return default;
        yield return Moments[7];
    }

    /// <summary>
    /// The player can be steered only while the mover is active and the joystick is on screen.
    /// </summary>
    private bool Walkable() => Mover is { } m && m.IsActiveAndEnabled && Input.IsJoystickShown;

    private CharacterMover? Mover => Hub.player.Exists() ? Hub.player!.Object.GetComponent<CharacterMover>() : null;

    /// <summary>
    /// Steps a fixed number of ticks whatever happens. The yielded values mean nothing here or in
    /// the other helpers; each yield just hands one tick to the caller.
    /// </summary>
    private IEnumerable<bool> Wait(double seconds)
    {
        long end = world.Tick + World.TicksFor(seconds);
        while (world.Tick < end) { world.Step(); yield return false; }
    }

    /// <summary>
    /// Steps until the condition holds, or sets Stuck when time is up. The condition is tested
    /// before the limit, so success on the very last tick still counts, and one that already holds
    /// costs no tick. The each action runs before the step, so input it sets is read by that same
    /// tick.
    /// </summary>
    private IEnumerable<bool> Until(Func<bool> done, double seconds, string what, Action? each = null)
    {
        limit = world.Tick + World.TicksFor(seconds);
        while (Stuck is null && !done())
        {
            if (world.Tick >= limit) { Stuck = $"gave up waiting for {what} at t = {world.Time:0.0} s"; yield break; }
            each?.Invoke();
            world.Step();
            yield return false;
        }
    }

    /// <summary>
    /// Walks to the volume's centre, then stays there with the stick released until the condition
    /// holds.
    /// </summary>
    private IEnumerable<bool> StandIn(SceneObject volume, Func<bool> done, string what, double seconds = 30)
    {
        foreach (var s in WalkTo(volume.Transform.Position, 0.4f, what)) yield return s;
        foreach (var s in Until(done, seconds, what)) yield return s;
    }

    /// <summary>Pushes the stick along the navigation path until the player stands within <paramref name="within"/> metres.</summary>
    private IEnumerable<bool> WalkTo(Vector3 target, float within, string what)
    {
        // Starting at 30 makes the first steering call plan a path.
        int sinceRepath = 30;
        try
        {
            foreach (var s in Until(() => Mover is { } m && Flat(m.Transform.Position - target) <= within, 60, "a walk to " + what, () => Steer(target, ref sinceRepath))) yield return s;
        }
        finally
        {
            // Runs on arrival, on giving up and when the caller stops enumerating midway, so the
            // stick is never left pushed after a walk.
            Stick(Vector2.Zero);
        }
    }

    private void Steer(Vector3 target, ref int sinceRepath)
    {
        var mover = Mover;
        if (mover is null || !Walkable()) { Stick(Vector2.Zero); return; }
        var at = mover.Transform.Position;
        // Plans again every 30 steering calls, since the player may have drifted off the old path.
        if (++sinceRepath >= 30 || corners.Count == 0)
        {
            sinceRepath = 0;
            corners.Clear();
            // With no path found, the target itself becomes the only corner and the player heads
            // straight for it.
            if (!NavigationWorld.Of(world).CalculatePath(at, target, corners)) corners.Clear();
            if (corners.Count == 0) corners.Add(target);
        }
        while (corners.Count > 1 && Flat(corners[0] - at) < 0.35f) corners.RemoveAt(0);
        // The corner list still has an entry here, as the loop above keeps the last one. Y of this
        // vector holds the world's Z.
        var d = new Vector2(corners[0].X - at.X, corners[0].Z - at.Z);
        float length = d.Length();
        // Dividing by a length near zero would give a useless direction.
        if (length < 1e-4f) { Stick(Vector2.Zero); return; }
        d /= length;
        float yaw = 0f;
        if (mover.ViewYawFrom is { } view)
        {
            var f = view.Forward;
            // A view looking straight down has no horizontal forward, so its up vector supplies
            // the heading.
            if (f.X * f.X + f.Z * f.Z < 1e-6f) f = view.Up;
            yaw = MathF.Atan2(f.X, f.Z);
        }
        // Turns the world direction into stick axes relative to the view. With the view facing +X,
        // yaw is 90 degrees, and a direction of (1, 0) becomes (0, 1), stick fully forward.
        float c = MathF.Cos(yaw), s = MathF.Sin(yaw);
        // Eases off over the last metre to the target: 0.5 m away gives half push, and never less
        // than a quarter, so the player still arrives.
        float push = Math.Clamp(Flat(target - at), 0.25f, 1f);
        Stick(new Vector2((d.X * c - d.Y * s) * push, (d.X * s + d.Y * c) * push));
    }

    private void Stick(Vector2 axes)
    {
        Input.StickHold = axes; // read by the world's input step at the start of the next tick
    }

    /// <summary>
    /// Clicks the button's centre and steps one tick, whether or not the click worked. True only if
    /// this very button took it, so another element lying on top counts as failure.
    /// </summary>
    private bool Click(UIButton? button)
    {
        if (!button.Exists()) return false;
        var result = UIInput.Of(world).Click(UILayout.RectOf(button!).Center);
        world.Step();
        return result.Acted && ReferenceEquals(result.Target, button);
    }

    /// <summary>
    /// Horizontal length only; a height difference between player and target does not count.
    /// </summary>
    private static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);
}
