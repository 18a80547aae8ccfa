using Engine;

namespace Game;

/// <summary>The rule every game manager applies when it is created: the first live copy serves, later copies go.</summary>
internal static class Singleton
{
    /// <summary>
    /// True when <paramref name="current"/> is another live manager of the same world, so that
    /// <paramref name="candidate"/> must destroy its own object. A manager left over from a world
    /// that is gone (a restarted game) counts as absent.
    /// </summary>
    public static bool IsTaken(Component? current, Component candidate) =>
        current is not null && !ReferenceEquals(current, candidate) && current.IsAlive && current.World == candidate.World;
}

/// <summary>First-frame order of the managers: the hub's first frame completes before the park manager's.</summary>
public static class StartOrders
{
    public const int Hub = -200;
    public const int ParkManager = -100;
}
