namespace Engine;

public sealed partial class World
{
    [ThreadStatic] private static World? current;

    /// <summary>
    /// The world this thread is running: the one created, stepped or made current last on this thread.
    /// The game's managers resolve their well-known names (the hub, the park manager, the wallet...)
    /// through it, so two worlds in one process, each on its own thread, never see each other's managers.
    /// </summary>
    public static World? Current => current;

    /// <summary>Makes this world the one <see cref="Current"/> names on the calling thread.</summary>
    public void MakeCurrent() => current = this;

    /// <summary>Forgets a service, but only while it is still <paramref name="expected"/> (a later copy keeps its place).</summary>
    public void RemoveService<T>(T expected) where T : class
    {
        if (services.TryGetValue(typeof(T), out var s) && ReferenceEquals(s, expected)) services.Remove(typeof(T));
    }
}
