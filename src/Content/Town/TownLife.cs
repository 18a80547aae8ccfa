using Engine;
using Game;

namespace Content.Town;

/// <summary>
/// The life of the town, in one call for the bus trips: the traffic with its lights, the roadside props and
/// the animals in the bus's driving environment (readied for each trip), the crowd and the figures, and the
/// crash handlers with the broken models and the recovery screen.
/// </summary>
internal static class TownLife
{
    public static void Build(World world, GameplayScript_Handler hub, ParkManagerScript_Handler park, Road.Parts road, Aeroplane.Parts plane, SceneObject busEnvironment)
    {
        var environment = busEnvironment.AddComponent<EnablePropsOnAwake>();
        environment.TrafficVehicles = TownTraffic.Build(world, busEnvironment).Cars.ToArray();
        environment.PropsObjectToOn = RoadsideProps.Build(world, busEnvironment, road.Route).ToArray();
        environment.Animals = TownAnimals.Build(world, busEnvironment).ToArray();
        TownCrowd.Build(world);
        BusCrash.Build(world, hub, park, road, plane, environment);
    }
}
