using System.Numerics;
using Engine;
using Engine.Navigation;

namespace Game;

/// <summary>
/// Brings back, at a returning player's start, the visitors who were waiting outside the park (in the outside
/// list or a gate lane) when the player quit. They paid their fares and the player drove them here; the outside
/// head count is saved at every change for this. They stand in the park stop's drop area again, are counted
/// outside, and the gate refill walks them into the lanes. The visitors inside come back through the park
/// manager's own restore.
/// </summary>
public sealed class WaitingOutside : Component
{
    /// <summary>At most this many come back: the park stops offering trips at 100 waiting.</summary>
    public const int MaxRestored = 100;
    /// <summary>After the park manager's and the hub's first frames.</summary>
    public const int RestoreStartOrder = 2;

    public BusStopTrigger? Drop;

    protected override void OnFirstFrame()
    {
        var park = ParkManagerScript_Handler.pmsh;
        var hub = GameplayScript_Handler.gsh;
        if (!GameConstants.TutorialDone(Prefs) || !park.Exists() || !hub.Exists()) return;
        int saved = Math.Clamp(Prefs.GetInt(GameConstants.peoplesCountOutSideParkPref), 0, MaxRestored);
        // The count starts from the scene's value and the lists empty; only what is restored here is counted.
        park!.numberOfPeoplesOutSideThePark = 0;
        int restored = 0;
        var templates = hub!.aIPeoplesPrefab;
        for (int i = 0; i < saved && templates.Count > 0; i++)
        {
            var template = templates[Random.Range(0, templates.Count)];
            if (template is null) continue;
            var visitor = Instantiate(template, Spot(), MathUtil.Yaw(Random.Range(0f, 360f)));
            if (Drop is not null && Drop.passengersDropParent.Exists()) visitor.SetParent(Drop.passengersDropParent, keepWorldPose: true);
            var agent = visitor.GetComponent<NavAgent>();
            if (agent is not null)
            {
                agent.Enabled = true;
                agent.Warp(visitor.Transform.Position);
                park.AiPeopleInpark.Add(agent);
            }
            var person = visitor.GetComponent<AIPerson_Park>();
            if (person is not null) person.Enabled = true;
            park.peoplesOutSideThePark.Add(visitor);
            park.addNumberOfPeoplesCountOutsideThePark();
            restored++;
        }
        if (restored != Prefs.GetInt(GameConstants.peoplesCountOutSideParkPref))
        {
            // Fewer came back (no templates, or over the limit): the saved count follows what is in the park.
            Prefs.SetInt(GameConstants.peoplesCountOutSideParkPref, restored);
            Prefs.Save();
        }
        if (restored > 0)
        {
            Log.Info($"Park: {restored} visitors waiting outside the gate again");
            park.peoplesMoveTowardsParkOutSideEntryPoints();
        }
    }

    /// <summary>A random point of the park stop's drop area (the stop itself without one).</summary>
    private Vector3 Spot()
    {
        var area = Drop?.passengersDropArea;
        if (area is null) return Drop is not null ? Drop.Transform.Position : Transform.Position;
        var b = area.Bounds;
        return new Vector3(Random.Range(b.Min.X, b.Max.X), b.Min.Y, Random.Range(b.Min.Z, b.Max.Z));
    }
}
