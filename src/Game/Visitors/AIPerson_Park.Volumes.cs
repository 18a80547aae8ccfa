using Engine;
using Engine.Physics;

namespace Game;

// Trigger volumes the visitor walks into: a ride's entry, and the park's exit.
public sealed partial class AIPerson_Park
{
    /// <summary>Delay between reaching the exit volume and leaving the scene.</summary>
    public const float ExitDestroyDelay = 0.02f;

    private bool isWalkingToExit { get => Is(Stage.WalkingToExit); set => Mark(Stage.WalkingToExit, value); }

    /// <summary>True while the visitor, with nothing left to visit, walks to the park's exit.</summary>
    public bool IsLeavingPark => isWalkingToExit && destinationRides.Count == 0;

    /// <summary>
    /// Sends a visitor with nothing left to visit to the park's exit point. Only a visitor sent this way leaves
    /// the park at the exit volume; any later move calls it back.
    /// </summary>
    public void GoToParkExit()
    {
        var park = ParkManagerScript_Handler.pmsh;
        if (!park.Exists() || !park.ParkExitPoint.Exists())
        {
            Log.Warning($"Visitor '{Name}': no park exit point to walk to");
            return;
        }
        var exit = park.ParkExitPoint!.Transform;
        Move(exit.Position, exit.Rotation);
        isWalkingToExit = true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var tag = other.Object.Tag;
        if (tag == VisitorTags.RideEntryPoint)
        {
            if (isEnterInRide) return;
            var entry = other.Object.GetComponent<IRideEntry>();
            if (entry is null || Object.Tag != entry.TagToAssignAI) return;
            isEnterInRide = true;
            entry.peoplePushToRide(Object);
        }
        else if (tag == VisitorTags.ExitPoint)
        {
            if (!IsLeavingPark) return;
            isWalkingToExit = false;
            var park = ParkManagerScript_Handler.pmsh;
            if (park.Exists()) park.ForgetVisitor(Object);
            GiveBackFoodOnLeaving(ExitDestroyDelay);
            Destroy(Object, ExitDestroyDelay);
        }
    }

    protected override void OnDestroyed()
    {
        // However a visitor goes, no list keeps it.
        var park = ParkManagerScript_Handler.pmsh;
        if (park.Exists()) park.ForgetVisitor(Object);
    }
}
