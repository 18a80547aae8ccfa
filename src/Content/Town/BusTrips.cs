using Content.Park;
using Engine;
using Game;

namespace Content.Town;

/// <summary>
/// The bus trips in the park scene, in one call for the park builder: the bus on its road with the pick-up
/// stops and the park stop's drop, the aeroplane on its route, the bus point, the driving screens and the
/// town along the road; then the hub's and the park manager's vehicle fields.
/// </summary>
internal static class BusTrips
{
    public sealed record Parts(Road.Parts Road, Aeroplane.Parts Aeroplane, PlayerToVehicleEnterTrigger BusPoint, DrivingUi.Parts Ui);

    public static Parts Build(World world, GameplayScript_Handler hub, ParkManagerScript_Handler park, ParkPlaces.Places places)
    {
        TownBlocks.Build(world);
        var road = Town.Road.Build(world);
        var plane = Town.Aeroplane.Build(world, road.Pile, park);
        var point = BusPoint.Build(world, places.BusPoint, park);
        var ui = DrivingUi.Build(world, hub);

        hub.playerVehicles = [road.Bus.Object];
        hub.BusParentObject = road.Runner.Object;
        hub.AeroPlanePlayer = plane.Runner.Object;
        hub.busCashTriggerPoint = road.Pile.Object;

        var busEnvironment = world.CreateObject("Bus environment");
        busEnvironment.SetActive(false);
        park.BusPathEnviorments = [busEnvironment, plane.Environment];
        TownLife.Build(world, hub, park, road, plane, busEnvironment);
        park.VehicleRoadObjects = [road.RoadTemplate, plane.RoadTemplate];
        park.BustrackPath = [road.Route, null];
        road.Drop.onVehicleReachedAtDestinationEvent.Bind(park.peoplesMoveTowardsParkOutSideEntryPoints);
        var waiting = road.Drop.Object.AddComponent<WaitingOutside>();
        waiting.StartOrder = WaitingOutside.RestoreStartOrder;
        waiting.Drop = road.Drop;
        if (park.playerSpawnPoint is null)
        {
            var spawn = world.CreateObject("Player spawn after a trip");
            spawn.Transform.Position = ParkLayout.BusPoint + new System.Numerics.Vector3(-3f, 0, 2f);
            park.playerSpawnPoint = spawn;
        }
        return new Parts(road, plane, point, ui);
    }
}
