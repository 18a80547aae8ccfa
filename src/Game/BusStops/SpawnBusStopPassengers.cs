using Engine;
using Engine.Navigation;

namespace Game;

/// <summary>
/// Creates the people who wait at a pick-up stop, once, before its first frame: each at a spawn point of
/// its own (a point is used once), from a visitor template drawn at random. They wait still (agent and
/// visitor behaviour off) until the drop at the park switches them on.
/// </summary>
public sealed class SpawnBusStopPassengers : Component
{
    /// <summary>Walking speed factor while the faster-visitors power-up runs.</summary>
    public const float FasterVisitorsFactor = 1.5f;

    /// <summary>The object carrying this spawner's pick-up <see cref="BusStopTrigger"/>.</summary>
    public SceneObject? passengerPickTrigger;
    public List<SceneObject?> spawnPoints = new();
    public int numberOfPeopleToSpawn = 5;

    /// <summary>How many people this spawner created.</summary>
    public int Spawned { get; private set; }

    protected override void OnFirstFrame()
    {
        var hub = GameplayScript_Handler.gsh;
        var templates = hub.Exists() ? hub.aIPeoplesPrefab : null;
        var stop = passengerPickTrigger.Exists() ? passengerPickTrigger.GetComponent<BusStopTrigger>() : null;
        if (stop is null) Log.Warning($"Passenger spawner '{Name}': no pick-up stop; people wait for nothing");
        var park = ParkManagerScript_Handler.pmsh;
        for (int n = 0; n < numberOfPeopleToSpawn; n++)
        {
            if (templates is null || templates.Count == 0 || spawnPoints.Count == 0) break;
            int t = Random.Range(0, templates.Count);
            int p = Random.Range(0, spawnPoints.Count);
            var template = templates[t];
            var point = spawnPoints[p];
            spawnPoints.RemoveAt(p);
            if (!template.Exists() || !point.Exists())
            {
                Log.Warning($"Passenger spawner '{Name}': a visitor template or spawn point is missing; skipped");
                continue;
            }
            var person = World.Instantiate(template, point.Transform.Position, point.Transform.Rotation, Object);
            stop?.busStopPassengers.Add(person);
            var visitor = person.GetComponent<AIPerson_Park>();
            if (visitor is not null)
            {
                visitor.passengerPick_Trigger = passengerPickTrigger;
                visitor.Enabled = false;
            }
            var agent = person.GetComponent<NavAgent>();
            if (agent is not null)
            {
                if (park.Exists() && park.isAiSpeedIncrease) agent.Speed *= FasterVisitorsFactor;
                agent.Enabled = false;
            }
            Spawned++;
        }
    }
}
