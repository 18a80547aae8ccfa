using Engine;

namespace Game;

// Taking a visitor out of every list and queue the park keeps (it leaves the park, or is gone).
public sealed partial class ParkManagerScript_Handler
{
    /// <summary>Removes the visitor from the visitor lists, every gate, ride and stall queue, and its agent from <see cref="AiPeopleInpark"/>.</summary>
    public void ForgetVisitor(SceneObject visitor)
    {
        peoplesOutSideThePark.Remove(visitor);
        peoplesInsideThePark.Remove(visitor);
        peoplesWaitInsideTheParkWaitingArea.Remove(visitor);
        peoplesWaitForRideInsideTheParkWaitingArea.Remove(visitor);
        for (int i = 0; i < parkOutSidePeopleTicketEntryPoints.Count; i++)
            QueueOf(parkOutSidePeopleTicketEntryPoints[i])?.peoplesInTicktingLineStorage.Remove(visitor);
        for (int i = 0; i < parkRides.Count; i++)
        {
            var ride = parkRides[i].Exists() ? parkRides[i]!.GetComponent<Rides_Handler>() : null;
            if (ride is null) continue;
            for (int j = 0; j < ride.parkRidesTicketEntryPoints.Count; j++)
                QueueOf(ride.parkRidesTicketEntryPoints[j])?.peoplesInTicktingLineStorage.Remove(visitor);
        }
        var agent = visitor.GetComponent<Engine.Navigation.NavAgent>();
        if (agent is not null) AiPeopleInpark.Remove(agent);
    }
}
