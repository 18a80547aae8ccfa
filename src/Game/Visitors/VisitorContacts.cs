using Engine;

namespace Game;

/// <summary>A ride's entry volume as a visitor sees it: the tag a visitor must carry to be seated, and the seating.</summary>
public interface IRideEntry
{
    /// <summary>The tag the ride's booth gives the visitors it lets in.</summary>
    string TagToAssignAI { get; }

    /// <summary>Seats the visitor on the ride.</summary>
    void peoplePushToRide(SceneObject visitor);
}

/// <summary>A bus stop as a waiting passenger sees it: whether the vehicle stands at the stop, and boarding.</summary>
public interface IPassengerStop
{
    /// <summary>The vehicle stands in the stop's area.</summary>
    bool isBusAtStop { get; }

    /// <summary>Places the passenger in the vehicle.</summary>
    void RegisterPassenger(AIPerson_Park visitor);
}

/// <summary>Tags and animator parameters the visitors read and write.</summary>
public static class VisitorTags
{
    /// <summary>A visitor's own tag while it is not routed to a ride.</summary>
    public const string AIPerson = "AIPerson";
    /// <summary>A ride's entry volume.</summary>
    public const string RideEntryPoint = "Ride Entry Point";
    /// <summary>The park's exit volume.</summary>
    public const string ExitPoint = "Exit Point";

    public const string IsWalking = "IsWalking";
    public const string isDrinking = "isDrinking";
}
