using Engine;
using Engine.Input;
using Game;

namespace Bench;

/// <summary>
/// The town alive while the full park runs (150 visitors cycling, as in <see cref="RidesFigures"/>): the crowd
/// of 60 wandering and talking with its four fixed-route walkers, and the 20 traffic cars of the bus's
/// environment with their lights, measured once the crowd is all made; first with the bus standing, then
/// with the bus on the road waiting at red lights. Budget: 1.5 ms a tick, nothing allocated per tick.
/// <c>dotnet run -c Release --project bench/Bench -- figures Town</c>
/// </summary>
public sealed class TownFigures : IFigures
{
    public string Name => "Town: the crowd and the traffic, the full park running";

    public void Run(FigureReport report)
    {
        var host = RidesFigures.StartFullPark(out var park);
        park.activeVehicle();
        host.RunFor(60); // the crowd is made in its first 30 to 60 s
        var crowd = host.World.FindComponents<NPCController>();
        var environment = host.World.FindComponent<EnablePropsOnAwake>()!;
        int playing = environment.TrafficVehicles.Count(c => c is not null && c.IsPlaying);
        report.Note($"{crowd.Count} crowd people, {playing} of {environment.TrafficVehicles.Length} traffic cars driving, {park.numberOfPeoplesInSideThePark} visitors inside");
        report.Measure("park tick with the town, bus standing", () => host.Step(), warmup: 120, count: 3600);

        host.PressKey(Key.Space);
        report.Measure("park tick with the town, bus driving", () => host.Step(), warmup: 60, count: 1800);
        host.ReleaseKey(Key.Space);
        int talks = crowd.Sum(n => n.Talks);
        var lights = host.World.FindComponents<TrafficLightScript>();
        report.Note($"after {host.World.Time:0} s: {talks} talks in the crowd, {lights.Count(l => l.IsRed)} of {lights.Count} crossing lights red");
    }
}
