using System.Numerics;
using Content.Park;
using Engine;
using Engine.Rendering;

namespace Game.Tests.Look;

/// <summary>
/// The town as the bus driver sees it: the road's bends run smooth at both edges of every strip, the side
/// street joins the bus road at both ends, and what lies tilted on a roof is a roof, not a box on its edge.
/// </summary>
public class TownGlitchTests : GameTest
{
    private void LoadPark()
    {
        Host.Load(ParkScene.Build, "park");
        Host.Step(2);
    }

    /// <summary>A drawn box's outline on the ground: true when the world point lies under it.</summary>
    private static bool Covers(ShapeRenderer s, Vector3 at)
    {
        Matrix4x4.Invert(s.ShapeToWorld, out var toShape);
        var centre = Vector3.Transform(Vector3.Zero, s.ShapeToWorld);
        var local = Vector3.Transform(new Vector3(at.X, centre.Y, at.Z), toShape);
        return MathF.Abs(local.X) <= 0.5f && MathF.Abs(local.Z) <= 0.5f;
    }

    private List<ShapeRenderer> Pieces(string strip) =>
        World.Find("Bus road")!.GetComponentsInChildren<ShapeRenderer>(includeInactive: true).Where(s => s.Object.Name == strip).ToList();

    /// <summary>The road's rounded rectangle (corners of radius <paramref name="r"/> round the same centres), as points.</summary>
    private static List<Vector3> RoundedLoop(float r, int arcSteps)
    {
        float c = ParkLayout.RoadCornerRadius;
        (float X, float Z, float From)[] arcs =
        [
            (ParkLayout.RoadMinX + c, ParkLayout.RoadMaxZ - c, 90), (ParkLayout.RoadMinX + c, ParkLayout.RoadMinZ + c, 180),
            (ParkLayout.RoadMaxX - c, ParkLayout.RoadMinZ + c, 270), (ParkLayout.RoadMaxX - c, ParkLayout.RoadMaxZ - c, 0),
        ];
        var points = new List<Vector3>();
        foreach (var (x, z, from) in arcs)
            for (int i = 0; i <= arcSteps; i++)
            {
                float a = (from + 90f * i / arcSteps) * MathF.PI / 180f;
                points.Add(new Vector3(x + MathF.Cos(a) * r, 0, z + MathF.Sin(a) * r));
            }
        return points;
    }

    /// <summary>Points every metre along the loop at <paramref name="offset"/> outside the road's centre line, bends sampled finely.</summary>
    private static List<Vector3> Along(float offset)
    {
        var corners = RoundedLoop(ParkLayout.RoadCornerRadius + offset, 90);
        var points = new List<Vector3>();
        for (int i = 0; i < corners.Count; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % corners.Count];
            float len = Vector3.Distance(a, b);
            for (float s = 0; s < len; s += 1f) points.Add(Vector3.Lerp(a, b, s / len));
        }
        return points;
    }

    [Theory]
    [InlineData("Asphalt", 0f, ParkLayout.RoadWidth)]
    [InlineData("Sidewalk outer", ParkLayout.RoadWidth / 2 + ParkLayout.SidewalkWidth / 2, ParkLayout.SidewalkWidth)]
    [InlineData("Sidewalk inner", -(ParkLayout.RoadWidth / 2 + ParkLayout.SidewalkWidth / 2), ParkLayout.SidewalkWidth)]
    public void Every_strip_of_the_road_runs_round_its_bends_without_gaps_or_teeth(string strip, float offset, float width)
    {
        LoadPark();
        var pieces = Pieces(strip);
        Assert.NotEmpty(pieces);
        var gaps = new List<string>();
        var teeth = new List<string>();
        foreach (float edge in new[] { -1f, 1f })
        {
            // Just inside each edge every point is paved; a little beyond it none is.
            foreach (var p in Along(offset + edge * (width / 2 - 0.06f)))
                if (!pieces.Any(s => Covers(s, p))) gaps.Add(p.ToString("0.0", null));
            foreach (var p in Along(offset + edge * (width / 2 + 0.12f)))
                if (pieces.Any(s => Covers(s, p))) teeth.Add(p.ToString("0.0", null));
        }
        Assert.True(gaps.Count == 0, $"{strip}: {gaps.Count} unpaved points just inside its edges, first {string.Join(" ", gaps.Take(5))}");
        Assert.True(teeth.Count == 0, $"{strip}: {teeth.Count} points beyond its edges paved, first {string.Join(" ", teeth.Take(5))}");
    }

    [Fact]
    public void The_side_street_ends_on_the_bus_road_at_both_ends()
    {
        LoadPark();
        var street = World.FindComponents<ShapeRenderer>(includeInactive: true).Single(s => s.Object.Name == "Asphalt" && s.Object.Parent?.Name == "Side street");
        var road = Pieces("Asphalt");
        var m = street.ShapeToWorld;
        foreach (float end in new[] { -0.5f, 0.5f })
            foreach (float side in new[] { -0.5f, 0.5f })
            {
                var corner = Vector3.Transform(new Vector3(side, 0, end), m);
                // Pulled in by a few centimetres so a corner exactly on the road's edge counts as on it.
                var inward = Vector3.Transform(new Vector3(side * 0.98f, 0, end * 0.999f), m);
                Assert.True(road.Any(s => Covers(s, inward)), $"the side street's corner at {corner.ToString("0.0", null)} lies off the bus road");
            }
    }

    [Fact]
    public void A_tilted_roof_covers_its_house_from_eave_to_eave()
    {
        LoadPark();
        int roofs = 0;
        foreach (var walls in World.FindComponents<ShapeRenderer>(includeInactive: true).Where(s => s.Object.Name == "Walls"))
        {
            var house = walls.Object.Parent!;
            float top = Vector3.Transform(new Vector3(0, 0.5f, 0), walls.ShapeToWorld).Y;
            foreach (var s in house.GetComponentsInChildren<ShapeRenderer>(includeInactive: true))
            {
                var up = Vector3.TransformNormal(Vector3.UnitY, s.ShapeToWorld);
                if (s == walls || MathF.Abs(Vector3.Normalize(up).Y) > 0.99f) continue;
                // Something tilted off the upright on this house: it must stand on the roof and reach over all of it.
                roofs++;
                var m = walls.ShapeToWorld;
                foreach (float x in new[] { -0.5f, 0.5f })
                    foreach (float z in new[] { -0.5f, 0.5f })
                    {
                        var corner = Vector3.Transform(new Vector3(x * 0.98f, 0.5f, z * 0.98f), m);
                        Assert.True(Covers(s, corner), $"'{s.Object.Name}' on '{house.Name}' leaves the roof's corner at {corner.ToString("0.0", null)} bare");
                    }
                Assert.True(Vector3.Transform(Vector3.Zero, s.ShapeToWorld).Y >= top - 0.05f, $"'{s.Object.Name}' on '{house.Name}' sinks into the house");
            }
        }
        Assert.True(roofs > 3, $"only {roofs} tilted roofs in the town");
    }
}
