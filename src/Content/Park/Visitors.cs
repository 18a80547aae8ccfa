using System.Numerics;
using Content.Templates;
using Engine;
using Engine.Navigation;
using Engine.Physics;
using Engine.UI;
using Game;
using static Content.Build;
using static Content.Park.ParkLayout;

namespace Content.Park;

/// <summary>
/// What the visitors need in the park scene: their templates on the hub, the ground they walk on, the exit volume where leaving visitors walk, the park manager's references
/// (gate queues, rides and stalls, areas, exit, spawn parent, head count and notification texts) and the
/// camera their thought bubbles face.
/// </summary>
internal static class Visitors
{
    /// <summary>What <see cref="Build"/> made for the park manager, handed over by <see cref="Wire"/>.</summary>
    public sealed record Parts(SceneObject SpawnParent, ParkTexts Texts);

    public static Parts Build(World world, GameplayScript_Handler hub, ParkFence.GateParts gate, ParkPlaces.Places places)
    {
        PhysicsWorld.Of(world).SetLayerCollision(VisitorTemplates.VisitorLayer, VisitorTemplates.VisitorLayer, false);
        VisitorTemplates.Build(world, hub);
        WalkingGround(world);
        var spawnParent = world.CreateObject("Visitors in the park");
        return new Parts(spawnParent, Texts(world));
    }

    /// <summary>
    /// Hands the park manager the references the visitors need, once the whole park is built (the park's
    /// builders place them in other files): gate queues, rides and stalls in that order, waiting areas, the
    /// exit with its volume, the spawn parent and the texts.
    /// </summary>
    public static void Wire(World world, ParkManagerScript_Handler park, GameplayScript_Handler hub, Parts parts,
        ParkFence.GateParts gate, ParkPlaces.Places places, List<RidePlots.PlotParts> rides, List<RidePlots.PlotParts> stalls)
    {
        park.gameplayScript_Handler = hub;
        foreach (var q in gate.Queues) park.parkOutSidePeopleTicketEntryPoints.Add(q.Object);
        foreach (var r in rides) park.parkRides.Add(r.Record.Object);
        foreach (var s in stalls) park.parkRides.Add(s.Record.Object);
        foreach (var a in places.WaitingAreas) park.peoplesWaitingAreaInsideThePark.Add(a);
        park.ParkExitPoint = gate.ExitPoint;
        ExitVolume(world, park.ParkExitPoint);
        park.spawnPeoplesParentOutSideThePark = parts.SpawnParent;
        park.numberOfPeoplesInSideThePark_Txt = parts.Texts.Count;
        park.parkPeopleNotificationBar = parts.Texts.Bar;
        park.parkPeopleNotificationBar_Txt = parts.Texts.BarText;
        park.ParkOpenRides = parts.Texts.OpenRides;
    }

    /// <summary>The park inside the fence, the plaza before the gate (where the gate queues stand) and the exit path.</summary>
    private static void WalkingGround(World world)
    {
        var ground = world.CreateObject("Visitors' walking ground");
        Area(world, ground, "Park", new Vector3((ParkMinX + ParkMaxX) / 2, 0, (ParkMinZ + ParkMaxZ) / 2), new Vector3(ParkMaxX - ParkMinX - 2, 0, ParkMaxZ - ParkMinZ - 1));
        Area(world, ground, "Gate plaza", new Vector3(0, 0, PlazaMinZ / 2), new Vector3(PlazaHalfWidth * 2, 0, -PlazaMinZ + 1));
        Area(world, ground, "Exit path", new Vector3(ExitGate.X, 0, -6), new Vector3(ExitHalfWidth * 2 - 1, 0, 14));
    }

    private static void Area(World world, SceneObject parent, string name, Vector3 centre, Vector3 size)
    {
        var o = world.CreateObject(name, parent);
        o.Transform.Position = centre;
        o.AddComponent<NavGround>().Size = size;
    }

    /// <summary>The exit volume sits on the exit point, outside the fence, where only leaving visitors walk.</summary>
    internal static void ExitVolume(World world, SceneObject? exitPoint)
    {
        if (exitPoint is null)
        {
            world.Log.Error("Park scene: no exit point; visitors cannot leave");
            return;
        }
        var volume = world.CreateObject("Exit volume", exitPoint);
        volume.Tag = VisitorTags.ExitPoint;
        volume.Transform.LocalPosition = new Vector3(0, 1f, 0);
        var box = volume.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(ExitHalfWidth * 2, 2f, 1.5f);
    }

    /// <summary>The park's texts: the inside head count under the cash bar, its notification bar and the open-rides count.</summary>
    public sealed record ParkTexts(UIText Count, SceneObject Bar, UIText BarText, UIText OpenRides);

    private static ParkTexts Texts(World world)
    {
        var canvas = world.CreateObject("Park canvas");
        canvas.AddComponent<UICanvas>();
        var counter = Ui<UIImage>(world, "Visitors inside", canvas);
        counter.Place(UIAnchor.TopLeft, new Vector2(36, 140), new Vector2(220, 70));
        counter.Color = new Engine.Color(0.05f, 0.1f, 0.15f, 0.65f);
        counter.CornerRadius = 35;
        var count = Ui<UIText>(world, "Visitors inside text", counter.Object);
        count.Stretch(8);
        count.FontSize = 44;
        count.Bold = true;
        count.Text = "0";

        var bar = Ui<UIImage>(world, "Park notification bar", canvas);
        bar.Place(UIAnchor.Top, new Vector2(0, 260), new Vector2(700, 90));
        bar.Color = new Engine.Color(0.9f, 0.45f, 0.05f, 0.92f);
        bar.CornerRadius = 45;
        var text = Ui<UIText>(world, "Park notification text", bar.Object);
        text.Stretch(10);
        text.FontSize = 50;
        text.Bold = true;
        bar.Object.SetActive(false);

        var open = Ui<UIText>(world, "Open rides text", canvas);
        open.Place(UIAnchor.TopRight, new Vector2(-36, 30), new Vector2(220, 70));
        open.FontSize = 44;
        open.Bold = true;
        Look.HudLabels.Visitors(world, counter, count);
        Look.HudLabels.OpenRides(world, canvas, open);
        Look.HudLabels.HideInDroneView(canvas, counter.Object, open.Object.Parent!);
        return new ParkTexts(count, bar.Object, text, open);
    }
}
