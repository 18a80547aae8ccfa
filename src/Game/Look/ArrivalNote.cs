using Engine;
using Engine.UI;

namespace Game;

/// <summary>
/// The line under the arrival screen's title: it tells what the drop at the park stop did, so a trip that
/// arrives empty does not promise passengers on their way to the gate.
/// </summary>
public sealed class ArrivalNote : Component
{
    public UIText? text;

    protected override void OnSwitchOn()
    {
        if (text is null) return;
        int dropped = 0;
        var stops = World.FindComponents<BusStopTrigger>();
        for (int i = 0; i < stops.Count; i++)
            if (stops[i].currentBusStop == BusStopTrigger.busStop.passengerDrop && stops[i].Drops > 0) dropped += stops[i].LastDropped;
        text.Text = For(dropped, Prefs.HasKey(GameConstants.isTutorialCompleted));
    }

    /// <summary>The note after a drop of <paramref name="dropped"/> passengers.</summary>
    public static string For(int dropped, bool tutorialDone) => dropped switch
    {
        <= 0 when tutorialDone => "Nobody was aboard this time. Let go of DRIVE at a bus stop to pick people up.",
        <= 0 => "Nobody was aboard! Let go of DRIVE at a bus stop and wait for 5 passengers.",
        1 => "1 passenger heads for the gate.",
        _ => $"{dropped} passengers head for the gate.",
    };
}
