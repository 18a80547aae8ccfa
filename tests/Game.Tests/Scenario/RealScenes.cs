using Content;
using Engine;
using Engine.Hosting;

namespace Game.Tests.Scenario;

/// <summary>Small helpers for scenarios on the game's real scenes.</summary>
public static class RealScenes
{
    /// <summary>Registers the game's scenes, launches the start-up scene and runs until the park scene has started.</summary>
    public static void LaunchToPark(HeadlessHost host)
    {
        GameScenes.Register(host.World);
        host.LoadScene(GameScenes.StartupIndex);
        Assert.True(host.RunUntil(() => host.World.CurrentSceneIndex == GameScenes.ParkIndex, 10), "the start-up scene never loaded the park");
        host.Step();
    }

    /// <summary>Loads the park scene on its own, as a returning player's test fixture.</summary>
    public static void LoadPark(HeadlessHost host)
    {
        GameScenes.Register(host.World);
        host.LoadScene(GameScenes.ParkIndex);
        host.Step();
    }

    public static Rides_Handler Ride(ParkManagerScript_Handler park, int id) =>
        park.parkRides.Select(r => r!.GetComponent<Rides_Handler>()!).Single(r => r.ride_ID == id);

    /// <summary>The component <typeparamref name="T"/> on <paramref name="o"/> or below it.</summary>
    public static T Under<T>(SceneObject? o) where T : Component =>
        o.Exists() ? o!.GetComponentInChildren<T>(includeInactive: true) ?? throw new InvalidOperationException($"no {typeof(T).Name} under '{o.Name}'")
        : throw new InvalidOperationException($"no object to find a {typeof(T).Name} under");
}
