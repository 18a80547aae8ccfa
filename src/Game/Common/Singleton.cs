using Engine;

namespace Game;

/// <summary>
/// The rule every game manager applies: one per world, kept in the world's service registry. The first live
/// copy of a world serves; a later copy in the same world destroys itself. A manager's well-known name (the
/// hub, the park manager, the wallet, the sound manager) reads the world running on this thread, so two
/// worlds in one process never see each other's managers.
/// </summary>
internal static class Singleton
{
    /// <summary>The manager of type <typeparamref name="T"/> serving the world this thread runs, if any.</summary>
    public static T? Of<T>() where T : Component => World.Current?.GetService<T>();

    /// <summary>
    /// Registers <paramref name="candidate"/> as its world's <typeparamref name="T"/>, unless another live copy
    /// already serves that world: then false, and the candidate must destroy its own object.
    /// </summary>
    public static bool Serve<T>(T candidate) where T : Component
    {
        var world = candidate.World;
        var current = world.GetService<T>();
        if (current is not null && !ReferenceEquals(current, candidate) && current.IsAlive) return false;
        world.SetService(candidate);
        return true;
    }

    /// <summary>The manager goes: its world forgets it, unless a later copy has taken its place.</summary>
    public static void Leave<T>(T manager) where T : Component => manager.World.RemoveService(manager);
}

/// <summary>First-frame order of the managers: the hub's first frame completes before the park manager's.</summary>
public static class StartOrders
{
    public const int Hub = -200;
    public const int ParkManager = -100;
}
