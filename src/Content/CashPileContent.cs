using System.Numerics;
using Content.Templates;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Game;

namespace Content;

/// <summary>
/// The cash piles beside the earning points: a flat trigger pad the player walks into, a starting point at its
/// near corner, the note template. Their key names are distinct per pile. A pile starts from its saved keys,
/// and empty when they are missing: cash in a pile is cash some visitor paid.
/// </summary>
public static class CashPileContent
{
    public readonly record struct PileSpot(string Name, Vector3 Position, string CountKey, string ValueKey, bool Tutorial = false);

    public static CashCollectorTrigger Build(World world, PileSpot spot, SceneObject? noteTemplate = null)
    {
        var pile = world.CreateObject(spot.Name);
        pile.Transform.Position = spot.Position;
        var pad = pile.AddComponent<BoxCollider>();
        pad.IsTrigger = true;
        pad.Size = new Vector3(5f, 2f, 6.5f);
        pad.Center = new Vector3(1.5f, 1f, 2.25f);
        var floor = world.CreateObject("Pad", pile).AddComponent<ShapeRenderer>();
        floor.Kind = PrimitiveKind.Plane;
        floor.Size = new Vector3(5f, 1f, 6.5f);
        floor.Offset = new Vector3(1.5f, 0.02f, 2.25f);
        floor.Color = new Color(0.2f, 0.55f, 0.25f, 0.6f);

        var start = world.CreateObject("Starting position", pile);
        start.Transform.LocalPosition = new Vector3(0f, 0.15f, 0f);

        var trigger = pile.AddComponent<CashCollectorTrigger>();
        trigger.gridObjectPrefab = noteTemplate ?? CashTemplates.PileNote(world);
        trigger.drawSettledLayers = true;
        trigger.startingPosition = start;
        trigger.cashCollectorPref = spot.CountKey;
        trigger.cashCountInCollectorPref = spot.ValueKey;
        trigger.isGameTutorialArrowAvailable = spot.Tutorial;
        return trigger;
    }
}

/// <summary>The money loop's objects in one call for the park builder: the player, its camera and screens, the drone. The cash piles stand with the booths and stops that fill them.</summary>
public static class MoneyContent
{
    public static readonly Vector3 PlayerSpawn = new(0f, 0f, -4f);

    public static PlayerContent.Parts Build(World world, GameplayScript_Handler hub) => PlayerContent.Build(world, hub, PlayerSpawn);
}
