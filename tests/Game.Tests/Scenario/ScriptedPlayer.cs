using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.Movement;
using Engine.Navigation;
using Engine.UI;
using Xunit.Sdk;

namespace Game.Tests.Scenario;

/// <summary>
/// Plays the running scene as a person would, through the host's input only: walks the player along the
/// navigation paths with the joystick, stands still until something happens, holds the drive control, and
/// clicks screen buttons. Every wait has a time limit and fails with what it was waiting for. A check (for
/// example the visitor invariant) runs once a second of game time while the script plays.
/// </summary>
public sealed class ScriptedPlayer
{
    /// <summary>How close to a path corner counts as there, metres.</summary>
    public const float CornerReach = 0.35f;
    private const int TicksPerCheck = 60;
    private const int TicksPerRepath = 30;

    private readonly HeadlessHost host;
    private readonly List<Vector3> corners = new();
    private long ticksPlayed;
    private CharacterMover? walker;

    public ScriptedPlayer(HeadlessHost host, Action? everySecond = null)
    {
        this.host = host;
        EverySecond = everySecond;
        Ads = new Ads.AdPlayer(host);
    }

    /// <summary>Answers the ads that show (watches and closes them unless told otherwise).</summary>
    public Ads.AdPlayer Ads { get; }

    /// <summary>Runs once a second of game time while the script plays.</summary>
    public Action? EverySecond { get; set; }
    /// <summary>Runs after every tick the script plays (keep it cheap).</summary>
    public Action? EveryTick { get; set; }
    /// <summary>How many of the last steps a failure message lists.</summary>
    public int StepsInMessage { get; set; } = 40;
    /// <summary>The steps done so far, for the failure message.</summary>
    public List<string> Steps { get; } = new();

    private World World => host.World;

    /// <summary>The player's character mover (tagged "Player", or the hub's player pushing a trolley), switched on or not.</summary>
    public CharacterMover Mover =>
        World.FindComponents<CharacterMover>(includeInactive: true).FirstOrDefault(m => m.IsAlive && (m.Object.Tag == GameTags.Player || IsHubPlayer(m.Object)))
        ?? throw Fail("the scene has no player with a character mover");

    private static bool IsHubPlayer(SceneObject o) => GameplayScript_Handler.gsh is { } hub && hub.player is { } rig && rig.IsAlive && rig.Object == o;

    public Vector3 Position => (walker ?? Mover).Transform.Position;

    /// <summary>The stick moves the player now: the mover is on, the player shown and the on-screen joystick up.</summary>
    public bool CanWalk => (walker ?? Mover).IsActiveAndEnabled && InputState.Of(World).IsJoystickShown;

    /// <summary>Steps the world one tick at a time until <paramref name="done"/> holds; fails after <paramref name="maxSeconds"/>.</summary>
    public void Until(Func<bool> done, double maxSeconds, string what, Action? eachTick = null)
    {
        long limit = World.Tick + World.TicksFor(maxSeconds);
        while (!done())
        {
            if (World.Tick >= limit) throw Fail($"gave up after {maxSeconds} s waiting for: {what}");
            eachTick?.Invoke();
            Tick();
        }
        Steps.Add(what);
    }

    /// <summary>
    /// Steps the world until <paramref name="done"/> holds or <paramref name="maxSeconds"/> have passed, without
    /// failing; true when it held.
    /// </summary>
    public bool TryUntil(Func<bool> done, double maxSeconds, Action? eachTick = null)
    {
        long limit = World.Tick + World.TicksFor(maxSeconds);
        while (!done())
        {
            if (World.Tick >= limit) return false;
            eachTick?.Invoke();
            Tick();
        }
        return true;
    }

    /// <summary>Plays on for a while (the checks still run).</summary>
    public void Wait(double seconds)
    {
        long end = World.Tick + World.TicksFor(seconds);
        while (World.Tick < end) Tick();
    }

    /// <summary>Walks along the navigation path until the player stands within <paramref name="within"/> metres (on the ground plane) of <paramref name="target"/>.</summary>
    public void WalkTo(Vector3 target, string what, float within = 0.5f, double maxSeconds = 60)
    {
        int sinceRepath = TicksPerRepath;
        walker = Mover;
        try
        {
            string where = NavigationWorld.Of(World).IsWalkable(target) ? "" : " (off the walkable ground)";
            Until(() => Flat(Position - target) <= within, maxSeconds, "walk to " + what + where, () =>
            {
                // A camera pan or a freeze takes the stick away for a while: wait for it like a person would.
                if (!CanWalk)
                {
                    host.ReleaseJoystick();
                    return;
                }
                if (++sinceRepath >= TicksPerRepath || corners.Count == 0)
                {
                    sinceRepath = 0;
                    Repath(target);
                }
                while (corners.Count > 1 && Flat(corners[0] - Position) < CornerReach) corners.RemoveAt(0);
                Steer(corners.Count > 0 ? corners[0] : target);
            });
        }
        finally
        {
            host.ReleaseJoystick();
            walker = null;
        }
    }

    /// <summary>Holds the stick towards a world direction (on the ground plane) for <paramref name="seconds"/>, then lets go.</summary>
    public void Push(Vector3 direction, double seconds)
    {
        walker = Mover;
        try
        {
            var d = new Vector3(direction.X, 0, direction.Z);
            long end = World.Tick + World.TicksFor(seconds);
            while (World.Tick < end)
            {
                if (CanWalk) Steer(Position + Vector3.Normalize(d) * 10f);
                else host.ReleaseJoystick();
                Tick();
            }
        }
        finally
        {
            host.ReleaseJoystick();
            walker = null;
        }
    }

    /// <summary>Walks into a volume's middle and stands there, stick released, until <paramref name="done"/> holds.</summary>
    public void StandIn(SceneObject volume, Func<bool> done, string what, double maxSeconds = 30)
    {
        WalkTo(volume.Transform.Position, volume.Name, within: 0.4f);
        Until(done, maxSeconds, what);
    }

    /// <summary>
    /// Holds the drive control (the space bar) until <paramref name="done"/> holds, then lets go. A careful
    /// driver (<see cref="Careful"/>) lets go while a red light's crossing lies just ahead and drives on at
    /// green; after a crash it answers the recovery screen with <see cref="RepairWithVideo"/>.
    /// </summary>
    public void HoldDrive(Func<bool> done, string what, double maxSeconds = 60, Action? eachTick = null)
    {
        host.PressKey(Key.Space);
        waiting = false;
        try { Until(done, maxSeconds, what, eachTick is null ? DriveCarefully : () => { DriveCarefully(); eachTick(); }); }
        finally { host.ReleaseKey(Key.Space); }
    }

    /// <summary>Waits at red lights (on by default).</summary>
    public bool Careful { get; set; } = true;
    /// <summary>How the recovery screen is answered after a crash: true the video, false the free repair.</summary>
    public Func<bool> RepairWithVideo { get; set; } = () => false;
    /// <summary>Seconds a repair video may take before the driver takes the free repair instead.</summary>
    public double VideoPatience { get; set; } = 15;
    /// <summary>Red lights waited at, and the recovery screen's answers, while driving.</summary>
    public int RedLightWaits { get; private set; }
    public int RepairsByVideo { get; private set; }
    public int FreeRepairs { get; private set; }

    private long answerAgain = -1;

    private Crashes.RoadAhead? road;
    private bool waiting;

    private void DriveCarefully()
    {
        var hub = GameplayScript_Handler.gsh;
        if (hub is null) return;
        if (hub.BusRecoveryScreen is { } screen && screen.ActiveInHierarchy)
        {
            // The video's answer closes the screen when the reward comes; a video that never comes is given
            // up after a while for the free repair.
            if (World.Tick < answerAgain) return;
            var yes = screen.GetComponentsInChildren<UIButton>().FirstOrDefault(b => b.Name == "Yes");
            var no = screen.GetComponentsInChildren<UIButton>().FirstOrDefault(b => b.Name == "No");
            bool video = answerAgain < 0 && RepairWithVideo();
            var answer = video ? yes : no;
            if (answer is null || !host.Click(answer)) return;
            if (video) { RepairsByVideo++; answerAgain = World.Tick + World.TicksFor(VideoPatience); }
            else { FreeRepairs++; answerAgain = -1; }
            return;
        }
        answerAgain = -1;
        var vehicle = hub.ActiveController;
        road ??= new Crashes.RoadAhead(World);
        bool wait = Careful && vehicle is not null && road.MustWait(vehicle.Object, 5.2f);
        if (wait == waiting) return;
        waiting = wait;
        if (wait)
        {
            RedLightWaits++;
            host.ReleaseKey(Key.Space);
        }
        else host.PressKey(Key.Space);
    }

    /// <summary>Clicks a screen button as the mouse would; fails when the button is hidden, off or covered.</summary>
    public void Click(UIButton? button, string what)
    {
        if (!button.Exists() || !button!.IsActiveAndEnabled) throw Fail($"the button for '{what}' is not on the screen");
        // An ad that came up first covers everything: a person deals with it before pressing anything else.
        if (World.GetService<Engine.Services.Ads.AdStandIns>() is { Overlay.IsShowing: true } ads)
            if (!TryUntil(() => !ads.Overlay.IsShowing, 60))
            {
                var top = Engine.UI.UISystem.Of(World).HitTest(ads.Overlay.CloseRect.Center);
                throw Fail($"the ad on the screen never ended (its close button offered {ads.Overlay.CloseOffered}; on top of it: {top?.Object.Name ?? "nothing"} under {top?.Object.Parent?.Name ?? "-"})");
            }
        if (!button.IsActiveAndEnabled) throw Fail($"the button for '{what}' went away while an ad showed");
        // So does the store's review prompt (it may come up in the middle of a trip): it is answered first.
        if (World.GetService<Engine.Services.Store.StoreStandIns>() is { Dialog.IsShowing: true } store
            && !ReferenceEquals(button, store.Dialog.RateButton) && !ReferenceEquals(button, store.Dialog.NotNowButton))
        {
            if (!store.Dialog.RateButton.Exists() || !host.Click(store.Dialog.RateButton)) throw Fail($"the review prompt over the button for '{what}' took no answer");
            Steps.Add("answer the review prompt");
            Tick();
            if (!button.IsActiveAndEnabled) throw Fail($"the button for '{what}' went away with the review prompt");
        }
        // The tourist panel comes up on its own time, over any other screen: a person closes it to get at what lies beneath.
        if (ParkManagerScript_Handler.pmsh?.MoreTouristPanel is { ActiveInHierarchy: true } tourists && button.Object != tourists && !button.Object.IsDescendantOf(tourists)
            && tourists.GetComponentsInChildren<UIButton>().FirstOrDefault(b => b.Name == "Close button") is { } closeTourists && host.Click(closeTourists))
        {
            Steps.Add("close the tourist panel over the button for " + what);
            Tick();
            if (!button.IsActiveAndEnabled) throw Fail($"the button for '{what}' went away with the tourist panel");
        }
        if (!host.Click(button))
        {
            var top = Engine.UI.UISystem.Of(World).HitTest(Engine.UI.UILayout.RectOf(button).Center);
            throw Fail($"the button for '{what}' did not take the click (interactable {button.Interactable}; on top there: {top?.Object.Name ?? "nothing"} under {top?.Object.Parent?.Name ?? "-"})");
        }
        Steps.Add("click " + what);
        Tick();
    }

    private void Tick()
    {
        host.Step();
        // An interstitial stops the vehicle: after closing it, lift the held drive key and press it again.
        if (Ads.Step() && host.Input.IsHeld(Key.Space))
        {
            host.ReleaseKey(Key.Space);
            host.Step();
            host.PressKey(Key.Space);
        }
        if (EveryTick is not null)
        {
            try { EveryTick(); }
            catch (XunitException e) { throw Fail("the check failed: " + e.Message); }
        }
        if (++ticksPlayed % TicksPerCheck != 0 || EverySecond is null) return;
        try { EverySecond(); }
        catch (XunitException e) { throw Fail("the check failed: " + e.Message); }
    }

    private void Repath(Vector3 target)
    {
        corners.Clear();
        if (!NavigationWorld.Of(World).CalculatePath(Position, target, corners)) corners.Clear();
        if (corners.Count > 0 && Flat(corners[0] - Position) < CornerReach) corners.RemoveAt(0);
        if (corners.Count == 0) corners.Add(target);
    }

    /// <summary>Pushes the stick towards <paramref name="point"/>, turned into the camera's frame as the mover reads it.</summary>
    private void Steer(Vector3 point)
    {
        var mover = walker ?? Mover;
        var d = new Vector2(point.X - Position.X, point.Z - Position.Z);
        float length = d.Length();
        if (length < 1e-4f) { host.ReleaseJoystick(); return; }
        d /= length;
        float yaw = 0f;
        if (mover.ViewYawFrom is { } view)
        {
            var f = view.Forward;
            if (f.X * f.X + f.Z * f.Z < 1e-6f) f = view.Up;
            yaw = MathF.Atan2(f.X, f.Z);
        }
        float c = MathF.Cos(yaw), s = MathF.Sin(yaw);
        // The mover turns (x, y) into (x c + y s, -x s + y c); this is its inverse. Slow down for the last metre.
        float push = Math.Clamp(length, 0.25f, 1f);
        host.SetJoystick((d.X * c - d.Y * s) * push, (d.X * s + d.Y * c) * push);
    }

    private static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    private XunitException Fail(string message) =>
        new($"Scripted player at t = {World.Time:0.0} s, standing at {SafePosition()}: {message}.\nDone so far: {string.Join(" > ", Steps.Skip(Math.Max(0, Steps.Count - StepsInMessage)))}");

    private string SafePosition()
    {
        var m = World.FindComponents<CharacterMover>(includeInactive: true).FirstOrDefault(x => x.IsAlive && x.Object.Tag == GameTags.Player);
        return m is null ? "(no player)" : $"{m.Transform.Position.ToString("0.0", null)} (can walk: {CanWalk})";
    }
}
