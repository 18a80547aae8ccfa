using System.Numerics;
using Content.Park.RideContent;
using Engine;
using Engine.Rendering;
using Game;
using static Content.Build;

namespace Content.Park;

/// <summary>
/// The gate's ticket booths, one at each booth's ticket stand serving that booth's lane, all paying into the
/// gate's cash pile beside the first booth. Only the first stands ready; the further three wait hidden for
/// the entry points that open them. Each booth has its unlock sign and its park-full notice.
/// </summary>
internal static class Booths
{
    /// <summary>The gate's entry price (one note; a VIP pays two).</summary>
    public const int ParkEntryTicketPrice = 5;

    public static List<ParkOutSideTicketCollectorTrigger> BuildGate(World world, ParkFence.GateParts gate)
    {
        var note = RideKit.Note(world);
        var spot = gate.BoothStands.Count > 0 ? gate.BoothStands[0].Parent?.Parent?.Find("Gate cash pile") : null;
        var pile = CashPileContent.Build(world, new CashPileContent.PileSpot("Gate cash pile", spot?.Transform.Position ?? new Vector3(-15, 0, -3), "GateCashCount", "GateCashValue"), note);
        if (spot is not null) pile.Object.SetParent(spot, keepWorldPose: true);

        var list = new List<ParkOutSideTicketCollectorTrigger>();
        for (int i = 0; i < gate.BoothStands.Count && i < gate.Queues.Count; i++)
        {
            var stand = gate.BoothStands[i];
            var booth = RideKit.BoothVolume<ParkOutSideTicketCollectorTrigger>(world, stand, "Gate ticket booth", gate.Queues[i]);
            booth.peopleStorage = gate.Queues[i].Object;
            booth.cashPrefab = note;
            booth.cashCollector_Trigger = pile;
            booth.parkEntryTicketPrice = ParkEntryTicketPrice;

            var sign = Shape(world, "Entry sign", PrimitiveKind.Box, new Vector3(0, 2.2f, -1.2f), new Vector3(1.4f, 0.6f, 0.1f), Palette.GateYellow, stand);
            sign.Emission = Palette.GateYellow.Scale(0.2f);
            booth.parkEntryGateUnlockSign = sign.Object;
            var full = Shape(world, "Park full notice", PrimitiveKind.Box, new Vector3(0, 3.1f, -1.2f), new Vector3(1.8f, 0.7f, 0.1f), Palette.GateRed, stand);
            full.Emission = Palette.GateRed.Scale(0.4f);
            full.Object.SetActive(false);
            booth.parkFullNotificationForTicketCollector = full.Object;

            if (i > 0) booth.Object.SetActive(false);
            list.Add(booth);
        }
        return list;
    }
}
