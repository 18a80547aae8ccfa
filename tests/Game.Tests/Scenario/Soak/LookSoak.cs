using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game.Tests.Scenario.Soak;

/// <summary>Now and then the soak's player walks in under the gate's arch and looks back at it from the camera.</summary>
public sealed class WalkUnderTheArch : ISoakActivity
{
    public double EverySeconds { get; set; } = 600;
    private double next = 120;
    public string Name => "walk under the gate arch";

    public bool Wants(ParkSoak soak) => soak.World.Time >= next && soak.Player.CanWalk && !soak.Hub.isVehicleActive;

    public void Play(ParkSoak soak)
    {
        next = soak.World.Time + EverySeconds;
        var fade = soak.World.FindComponents<SightFade>().Single();
        soak.Player.WalkTo(fade.Transform.Position + new Vector3(0, 0, 4f), "just inside the gate", within: 0.5f);
        soak.Player.Wait(1);
        Assert.True(fade.IsSeeThrough, "the arch stayed solid over the player");
        soak.Figures.More["look: arch faded over the player"] = soak.Figures.More.GetValueOrDefault("look: arch faded over the player") + 1;
    }
}

/// <summary>
/// The park reads at a glance all session: the carried stack stays player-high, opening sparks end, every
/// visitor lies on a shadow, the input mask never dims the screen, and the driving count tells the truth.
/// </summary>
public sealed class ParkReads : ISoakCheck
{
    private readonly Dictionary<SceneObject, double> sparksSince = new();
    private int mostShown, bursts;
    public string Name => "the park reads at a glance";

    public void EverySecond(ParkSoak soak)
    {
        var world = soak.World;
        var hub = soak.Hub;
        var rig = hub.player!;
        int shown = 0;
        // Only what is drawn counts: while the player is at the wheel the stack is hidden with them, and the
        // cap trims it again in the late frame of the tick the player is back, before anything is drawn.
        foreach (var b in rig.CashParent!.Children) if (b.IsAlive && b.ActiveInHierarchy) shown++;
        mostShown = Math.Max(mostShown, shown);
        Assert.True(shown <= CarryStackCap.Visible, $"{shown} bundles shown on the player's back");

        foreach (var sparks in world.FindComponents<OpeningSparks>())
        {
            if (!sparksSince.TryGetValue(sparks.Object, out double t))
            {
                sparksSince[sparks.Object] = t = world.Time;
                bursts++;
            }
            Assert.True(world.Time - t <= OpeningSparks.Duration + 1.5, $"the sparks of '{sparks.Object.Parent?.Name}' still show");
        }
        foreach (var gone in sparksSince.Keys.Where(o => !o.ActiveInHierarchy).ToList()) sparksSince.Remove(gone);

        foreach (var v in SoakPlaces.Visitors(world))
            Assert.True(v.Object.GetComponent<ShadowCaster>() is not null, $"visitor '{v.Object.Name}' has no shadow");
        if (hub.MaskImage.Exists() && hub.MaskImage!.ActiveInHierarchy)
            Assert.Equal(0f, hub.MaskImage.GetComponent<UIImage>()!.Color.A);
        if (hub.isVehicleActive && hub.currentPlayerVehicle.Exists())
        {
            var counter = world.FindComponents<PassengerCounter>().Single();
            int aboard = hub.currentPlayerVehicle!.GetComponent<BusController>()!.passengersInBus.Count;
            Assert.StartsWith(aboard.ToString(System.Globalization.CultureInfo.InvariantCulture), counter.text!.Text);
        }
    }

    public void AtEnd(ParkSoak soak)
    {
        soak.Figures.More["look: most bundles shown"] = mostShown;
        soak.Figures.More["look: sparks bursts seen and ended"] = bursts;
    }
}
