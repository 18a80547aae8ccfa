using System.Numerics;
using Content.Park;
using Engine;
using Engine.Animation;
using Engine.Motion;
using Engine.Physics;
using Engine.Rendering;
using Game;
using static Content.Build;
using static Content.Park.ParkLayout;

namespace Content.Town;

/// <summary>
/// Animals beside the road, shown with the driving environment once the tutorial is over: deer and bears
/// grazing and walking in the meadow east of the road, foxes and rabbits along the grass outside the west
/// side. Each walks a small loop of its own, plays its animation, and carries a volume tagged as an animal
/// (a vehicle that drives into one hits it) on a body that a hit throws.
/// </summary>
internal static class TownAnimals
{
    public sealed record Breed(string Name, Color Coat, Vector3 Size, float Speed, AnimalAnimationState Walk, AnimalAnimationState Still);

    public static readonly Breed Deer = new("Deer", Color.Hex("#B5835A"), new Vector3(0.7f, 1.0f, 1.6f), 1.4f, AnimalAnimationState.Deer_Walk, AnimalAnimationState.Deer_Eat);
    public static readonly Breed Bear = new("Bear", Color.Hex("#5C3D2E"), new Vector3(1.1f, 1.1f, 1.9f), 1.0f, AnimalAnimationState.Bear_Walk, AnimalAnimationState.Bear_Idle);
    public static readonly Breed Fox = new("Fox", Color.Hex("#E07A2F"), new Vector3(0.35f, 0.4f, 0.9f), 2.2f, AnimalAnimationState.Fox_Run, AnimalAnimationState.Fox_Idle);
    public static readonly Breed Rabbit = new("Rabbit", Color.Hex("#E8E1D5"), new Vector3(0.3f, 0.3f, 0.45f), 1.6f, AnimalAnimationState.Rabbit_Walk, AnimalAnimationState.Rabbit_Eat);

    public static List<SplineFollower> Build(World world, SceneObject environment)
    {
        var animals = world.CreateObject("Animals", environment);
        var list = new List<SplineFollower>();
        var meadow = AnimalMeadow;
        (Breed, Vector3, float)[] herd =
        [
            (Deer, meadow + new Vector3(-12, 0, -6), 5f), (Deer, meadow + new Vector3(-8, 0, 8), 4f), (Deer, meadow + new Vector3(4, 0, -10), 6f),
            (Bear, meadow + new Vector3(10, 0, 9), 4f), (Rabbit, meadow + new Vector3(-14, 0, 4), 2f), (Fox, meadow + new Vector3(12, 0, -4), 5f),
            // Between the west sidewalk and the houses behind it.
            (Fox, new Vector3(RoadMinX - 9.5f, 0, -70), 1.3f), (Rabbit, new Vector3(RoadMinX - 9.5f, 0, -132), 1.2f), (Rabbit, new Vector3(RoadMinX - 9.5f, 0, -52), 1.2f),
            (Deer, new Vector3(RoadMaxX + 16, 0, -118), 5f),
        ];
        for (int i = 0; i < herd.Length; i++)
        {
            var (breed, at, radius) = herd[i];
            list.Add(Animal(world, animals, breed, i, at, radius));
        }
        return list;
    }

    /// <summary>One animal walking a loop of <paramref name="radius"/> round <paramref name="centre"/> (every third one grazes in place).</summary>
    public static SplineFollower Animal(World world, SceneObject parent, Breed breed, int n, Vector3 centre, float radius)
    {
        var path = world.CreateObject(breed.Name + " " + n + " path", parent).AddComponent<Spline>();
        path.Closed = true;
        var points = new List<Vector3>();
        for (int k = 0; k < 6; k++)
        {
            float a = (k * 60f + n * 23f) * MathUtil.Deg2Rad;
            float r = radius * (k % 2 == 0 ? 1f : 0.75f);
            points.Add(centre + new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r));
        }
        path.SetPoints(points);

        var animal = world.CreateObject(breed.Name + " " + n, parent);
        animal.Tag = GameTags.Animal;
        var volume = animal.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = breed.Size + new Vector3(0.2f, 0.4f, 0.2f);
        volume.Center = new Vector3(0, breed.Size.Y * 0.6f, 0);
        animal.AddComponent<Rigidbody>().IsKinematic = true;
        var animator = animal.AddComponent<Animator>();
        animator.Controller = new AnimatorController(breed.Name, breed.Still.ToString()).WithStates(breed.Walk.ToString());
        bool grazes = n % 3 == 2;
        animal.AddComponent<AnimalAnimationController>().animationState = grazes ? breed.Still : breed.Walk;
        Figure(world, animal, breed);

        var follower = animal.AddComponent<SplineFollower>();
        follower.Speed = grazes ? 0.2f : breed.Speed;
        follower.End = SplineEnd.Loop;
        follower.Spline = path;
        animal.SetActive(false); // shown for a trip once the tutorial is over
        return follower;
    }

    /// <summary>A four-legged animal of boxes: body, neck and head, ears or antlers, legs and a tail.</summary>
    private static void Figure(World world, SceneObject animal, Breed b)
    {
        var s = b.Size;
        float legH = s.Y * 0.45f;
        Shape(world, "Body", PrimitiveKind.Box, new Vector3(0, legH + s.Y * 0.25f, 0), new Vector3(s.X, s.Y * 0.5f, s.Z * 0.75f), b.Coat, animal);
        Shape(world, "Head", PrimitiveKind.Box, new Vector3(0, legH + s.Y * 0.55f, s.Z * 0.45f), new Vector3(s.X * 0.6f, s.Y * 0.35f, s.Z * 0.25f), b.Coat.Scale(0.92f), animal);
        Shape(world, "Nose", PrimitiveKind.Box, new Vector3(0, legH + s.Y * 0.5f, s.Z * 0.59f), new Vector3(s.X * 0.25f, s.Y * 0.12f, s.Z * 0.05f), Color.Hex("#2B2B2B"), animal);
        for (int side = -1; side <= 1; side += 2)
        {
            Shape(world, "Ear", PrimitiveKind.Box, new Vector3(side * s.X * 0.22f, legH + s.Y * (b == Rabbit ? 0.95f : 0.78f), s.Z * 0.42f),
                new Vector3(s.X * 0.12f, s.Y * (b == Rabbit ? 0.45f : 0.15f), s.X * 0.08f), b.Coat, animal);
            if (b == Deer)
                Shape(world, "Antler", PrimitiveKind.Box, new Vector3(side * s.X * 0.3f, legH + s.Y * 0.95f, s.Z * 0.4f), new Vector3(0.05f, s.Y * 0.4f, 0.05f), Color.Hex("#D8C3A5"), animal).Rotation = MathUtil.FromEuler(0, 0, side * 25f);
            for (int end = -1; end <= 1; end += 2)
                Shape(world, "Leg", PrimitiveKind.Box, new Vector3(side * s.X * 0.32f, legH / 2, end * s.Z * 0.28f), new Vector3(s.X * 0.18f, legH, s.X * 0.18f), b.Coat.Scale(0.8f), animal);
        }
        var tail = b == Fox ? new Vector3(s.X * 0.3f, s.Y * 0.25f, s.Z * 0.4f) : new Vector3(s.X * 0.2f, s.Y * 0.15f, s.Z * 0.1f);
        Shape(world, "Tail", PrimitiveKind.Box, new Vector3(0, legH + s.Y * 0.35f, -s.Z * 0.42f), tail, b == Fox ? Color.Hex("#F4F1EA") : b.Coat, animal);
    }
}
