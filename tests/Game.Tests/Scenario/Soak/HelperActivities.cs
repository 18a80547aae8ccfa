using System.Numerics;
using Engine;
using Engine.Services.Ads;

namespace Game.Tests.Scenario.Soak;

/// <summary>
/// When a rewarded video may start: the hub asks for an interstitial every 64 s, and one asked for while a
/// video shows fails (and says so in the log), so a player who watches for a reward does it in the first 40 s
/// after an interstitial, or before the first one comes.
/// </summary>
public static class RewardedWindow
{
    private const double SafeSeconds = 40;

    public static bool IsOpen(ParkSoak soak)
    {
        var books = soak.Check<HelperBooks>();
        return soak.World.Time - books.LastInterstitialSeen is > 0.5 and < SafeSeconds;
    }

    /// <summary>True when a click on <paramref name="button"/> would reach it now (no other pop-up covers it).</summary>
    public static bool Reachable(ParkSoak soak, Engine.UI.UIButton? button) =>
        button is not null && button.IsActiveAndEnabled && Engine.UI.UISystem.Of(soak.World).HitTest(button.Rect.Center) == button;

    /// <summary>Steps off a pad (its hold starts again only on a fresh step).</summary>
    public static void StepOff(ParkSoak soak, SceneObject pad) =>
        soak.Player.WalkTo(pad.Transform.Position + new Vector3(0, 0, 3.5f), "off " + pad.Name, within: 0.6f);
}

/// <summary>
/// Hires a booth collector: stands on a collector pad on show until the hire screen opens and watches its two
/// videos. Hires at most <see cref="MaxHires"/> (so the player still has booths to serve); after a video that
/// brought no reward it waits a minute before trying again.
/// </summary>
public sealed class HireCollector : ISoakActivity
{
    public int MaxHires { get; init; } = 4;
    public double RetrySeconds { get; init; } = 60;
    private double nextTry;
    public int Hired { get; private set; }
    public string Name => "hire a collector";

    private static UnlockTicketCollectorPersonTrigger? Next(ParkSoak soak) =>
        soak.World.FindComponents<UnlockTicketCollectorPersonTrigger>().FirstOrDefault(p => p.Object.ActiveInHierarchy && p.VideosWatched < 2);

    public bool Wants(ParkSoak soak) => Hired < MaxHires && soak.World.Time >= nextTry && RewardedWindow.IsOpen(soak) && Next(soak) is not null;

    public void Play(ParkSoak soak)
    {
        var pad = Next(soak)!;
        var screen = pad.Screen!;
        soak.Player.StandIn(pad.Object, () => screen.ActiveSelf, "fill the collector pad " + pad.Name, 10);
        var button = screen.GetComponent<UnlockTicketCollectorPersonScreen>()!.rewardedVideoButton;
        var close = screen.GetComponentsInChildren<Engine.UI.UIButton>().First(b => b.Name == "Close button");
        while (pad.VideosWatched < 2)
        {
            int before = pad.VideosWatched;
            if (!RewardedWindow.Reachable(soak, button))
            {
                // Another pop-up came up meanwhile: leave the screen open for later and see to it first.
                RewardedWindow.StepOff(soak, pad.Object);
                return;
            }
            soak.Player.Click(button, "watch a video for the collector");
            if (!soak.Player.TryUntil(() => pad.VideosWatched > before, 40))
            {
                nextTry = soak.World.Time + RetrySeconds;
                if (RewardedWindow.Reachable(soak, close)) soak.Player.Click(close, "close the hire screen");
                RewardedWindow.StepOff(soak, pad.Object);
                return;
            }
        }
        soak.Player.Until(() => pad.ticketCollectorPerson!.ActiveSelf, 2, "the collector starts work");
        Hired++;
        soak.Figures.More["collectors hired"] = Hired;
    }
}

/// <summary>Hires the VIP of a landed helicopter: stands on the VIP pad until the pop-up opens and watches its video.</summary>
public sealed class HireVip : ISoakActivity
{
    public double RetrySeconds { get; init; } = 60;
    private double nextTry;
    public string Name => "hire a VIP";

    private static VipClientHireTrigger? Pad(ParkSoak soak) =>
        soak.Hub.VipHireTrigger is { } o && o.ActiveInHierarchy ? o.GetComponent<VipClientHireTrigger>() : null;

    public bool Wants(ParkSoak soak) => soak.World.Time >= nextTry && RewardedWindow.IsOpen(soak) && Pad(soak) is { IsOffering: true };

    public void Play(ParkSoak soak)
    {
        var pad = Pad(soak)!;
        var screen = pad.hireVipClientScreen!;
        int hires = pad.Hires;
        soak.Player.StandIn(pad.Object, () => screen.ActiveSelf, "fill the VIP pad", 10);
        var buttons = screen.GetComponentsInChildren<Engine.UI.UIButton>();
        var watch = buttons.First(b => b.Name == "Watch video button");
        if (!RewardedWindow.Reachable(soak, watch))
        {
            RewardedWindow.StepOff(soak, pad.Object);
            return;
        }
        soak.Player.Click(watch, "watch a video for the VIP");
        if (!soak.Player.TryUntil(() => pad.Hires > hires, 40))
        {
            nextTry = soak.World.Time + RetrySeconds;
            var close = buttons.First(b => b.Name == "Close button");
            if (RewardedWindow.Reachable(soak, close)) soak.Player.Click(close, "close the VIP pop-up");
            RewardedWindow.StepOff(soak, pad.Object);
            return;
        }
        soak.Figures.More["VIPs hired"] = soak.Figures.More.GetValueOrDefault("VIPs hired") + 1;
    }
}

/// <summary>Waits for a patrolling artist with at least <see cref="MinBag"/> in its bag at the waypoint it walks to, and takes the bag.</summary>
public sealed class CollectArtist : ISoakActivity
{
    public int MinBag { get; init; } = 100;
    public string Name => "collect a street artist";

    private SimplePatrol? Richest(ParkSoak soak)
    {
        SimplePatrol? best = null;
        foreach (var a in soak.World.FindComponents<SimplePatrol>())
            if (a.streetArtistCash >= MinBag && (best is null || a.streetArtistCash > best.streetArtistCash)) best = a;
        return best;
    }

    public bool Wants(ParkSoak soak) => Richest(soak) is not null;

    public void Play(ParkSoak soak)
    {
        var artist = Richest(soak)!;
        var meet = artist.waypoints[artist.CurrentWaypoint]!;
        soak.Player.WalkTo(meet.Transform.Position, $"{artist.Name}'s next waypoint", within: 0.4f);
        soak.Player.Until(() => artist.streetArtistCash == 0, 90, $"{artist.Name} comes by and pays");
    }
}

/// <summary>
/// The helpers' books: the artists' pay-outs are credits of the wallet ledger; a hired collector's booth is
/// served for good and its pad is off; the figures count collectors, VIPs, artists' cash and the dog's drops.
/// </summary>
public sealed class HelperBooks : ISoakCheck
{
    private long paid;
    private int interstitials;
    private List<SimplePatrol>? artists;
    public string Name => "helpers' books";

    /// <summary>When the scripted player last saw an interstitial (the session's start before the first).</summary>
    public double LastInterstitialSeen { get; private set; } = double.NaN;

    public void EveryTick(ParkSoak soak)
    {
        if (double.IsNaN(LastInterstitialSeen)) LastInterstitialSeen = soak.World.Time;
        int seen = soak.Player.Ads.SeenOf(AdFormat.Interstitial);
        if (seen != interstitials)
        {
            interstitials = seen;
            LastInterstitialSeen = soak.World.Time;
        }
        artists ??= soak.World.FindComponents<SimplePatrol>(includeInactive: true);
        long now = 0;
        foreach (var a in artists) now += a.Paid;
        if (now == paid) return;
        soak.Check<WalletLedger>().OtherCredits += now - paid;
        paid = now;
    }

    public void EverySecond(ParkSoak soak)
    {
        foreach (var person in soak.World.FindComponents<TicketCollectorPerson>())
        {
            var booth = person.Booth;
            Assert.True(booth is { isEnter: true, isTicketCollectorHire: true }, $"collector '{person.Name}' is on but its booth is not hired");
        }
        foreach (var pad in soak.World.FindComponents<UnlockTicketCollectorPersonTrigger>())
            Assert.True(pad.VideosWatched < 2, $"pad '{pad.Name}' is on after its hire");
    }

    public void AtEnd(ParkSoak soak)
    {
        var f = soak.Figures.More;
        f["artists' cash paid"] = paid;
        f["artists' pay-outs"] = soak.World.FindComponents<SimplePatrol>().Sum(a => a.PayOuts);
        f["dog drops"] = soak.World.FindComponents<DogStreetArtist>().Sum(d => d.Drops);
        f["VIPs in the park"] = SoakPlaces.Visitors(soak.World).Count(v => v.isVipPeople);
    }
}

/// <summary>
/// The collector hire screen stays open when the player walks off its pad (a hire that gave way to another
/// pop-up, or a pad crossed on the way elsewhere): the player closes it before anything else, since it takes
/// every click beneath it. The hire is taken up again from the pad.
/// </summary>
public sealed class CloseHireScreen : ISoakActivity
{
    public string Name => "close the hire screen";

    private static Engine.UI.UIButton? Close(ParkSoak soak) =>
        soak.Park.TicketCollectorUnloackScreen is { ActiveInHierarchy: true } screen
            ? screen.GetComponentsInChildren<Engine.UI.UIButton>().FirstOrDefault(b => b.Name == "Close button")
            : null;

    public bool Wants(ParkSoak soak) => RewardedWindow.Reachable(soak, Close(soak));

    public void Play(ParkSoak soak) => soak.Player.Click(Close(soak)!, "close the hire screen left open");
}
