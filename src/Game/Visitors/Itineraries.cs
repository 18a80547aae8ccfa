/*
 * Builds the visitors' ride lists and picks random standing points in the waiting areas.
 * RefreshAvailableRides rebuilds park.availablerides from the unlocked rides; Assign and
 * CollectOpenRideQueues read that list as it stands, so a newly unlocked ride reaches them only
 * after a refresh. Assign fills a visitor's destinationRides and Trim later shortens the same
 * list. The lists, the random source and the log all belong to the park manager.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game;

/// <summary>
/// Visitors' itineraries and the park's waiting areas: every open ride and stall once, shuffled; the trim
/// after a first stop; which area serves a ride, a random point in it and a random facing.
/// </summary>
internal sealed class Itineraries(ParkManagerScript_Handler park)
{
    /// <summary>The visitor component of an object handed to the itinerary steps, or null (logged) when there is none.</summary>
    private AIPerson_Park? VisitorOf(SceneObject? currentPeople)
    {
        if (!currentPeople.Exists())
        {
            park.Log.Error("currentPeople is null.");
            return null;
        }
        var person = currentPeople.GetComponent<AIPerson_Park>();
        if (person is null) park.Log.Error("AIPerson_Park component not found on currentPeople.");
        return person;
    }

    /// <summary>
    /// Appends to destinationRides without clearing it, so a second call on the same visitor would
    /// list the rides twice. The shuffle covers the whole list, earlier entries included.
    /// </summary>
    public void Assign(SceneObject? currentPeople)
    {
        var person = VisitorOf(currentPeople);
        if (person is null) return;
        if (park.availablerides.Count == 0)
        {
            park.Log.Warning("availablerides is null or empty.");
            return;
        }
        person.destinationRides.AddRange(park.availablerides);
        park.Shuffle(person.destinationRides);
    }

    public void Trim(SceneObject? currentPeople)
    {
        var person = VisitorOf(currentPeople);
        if (person is null) return;
        var rides = person.destinationRides;
        if (rides.Count == 0)
        {
            park.Log.Warning("destinationRides is null or empty.");
            return;
        }
        // The cut takes the tail, so the shuffled order of the remaining stops holds: with 5 rides
        // and 3 kept, RemoveRange(3, 2) drops the last two. The kept count must lie within 0 and
        // rides.Count, or RemoveRange throws.
        int kept = ParkManagerScript_Handler.StopsKeptAfterTrim(rides.Count);
        rides.RemoveRange(kept, rides.Count - kept);
    }

    /// <summary>
    /// Also leaves the collider it found in park.areaCollider, or null when the index is out of
    /// range or the area has none; the result is then the zero vector.
    /// </summary>
    public Vector3 RandomPointInArea(int index)
    {
        var areas = park.peoplesWaitingAreaInsideThePark;
        var area = index >= 0 && index < areas.Count ? areas[index] : null;
        park.areaCollider = area.Exists() ? area.GetComponent<Collider>() : null;
        if (park.areaCollider is null) return Vector3.Zero;
        return RandomPointIn(park.areaCollider.Bounds);
    }

    public Vector3 RestorePosition()
    {
        var areas = park.peoplesWaitingAreaInsideThePark;
        var area = areas.Count > 0 ? areas[0] : null;
        // Only a SphereCollider on area 0 counts here, while RandomPointInArea accepts any
        // Collider.
        var sphere = area.Exists() ? area.GetComponent<SphereCollider>() : null;
        if (sphere is null)
        {
            park.Log.Warning("No collider attached to the 3D area object.");
            return Vector3.Zero;
        }
        return RandomPointIn(sphere.Bounds);
    }

    private Vector3 RandomPointIn(Bounds b)
    {
        var min = b.Min;
        var max = b.Max;
        var random = park.Random;
        // X and Z vary over the bounding box while Y stays at its bottom, so a point can fall
        // outside a round collider, near the box's corners, or below the ground.
        return new Vector3(random.Range(min.X, max.X), min.Y, random.Range(min.Z, max.Z));
    }

    public void RefreshAvailableRides()
    {
        var available = park.availablerides;
        available.Clear();
        for (int i = 0; i < park.parkRides.Count; i++)
        {
            var o = park.parkRides[i];
            if (!o.Exists()) continue;
            var r = o.GetComponent<Rides_Handler>();
            if (r is not null && r.isUnlocked) available.Add(o);
        }
    }

    public void CollectOpenRideQueues(List<TicketingLineStorage> into)
    {
        // The caller's list is emptied first, so it can be reused between calls and ends up empty
        // when no queue qualifies.
        into.Clear();
        var available = park.availablerides;
        for (int i = 0; i < available.Count; i++)
        {
            var o = available[i];
            if (!o.Exists()) continue;
            var r = o.GetComponent<Rides_Handler>();
            if (r is not null) QueueChoice.CollectOpenWithRoom(r.parkRidesTicketEntryPoints, into);
        }
    }
}
