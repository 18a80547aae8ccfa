/*
 * Checks that a seeded simulation can be repeated exactly and that the random source keeps to its
 * ranges. The component draws numbers both in a routine and in calls that reschedule themselves,
 * so a change in timing or in the order of draws alters the outcome. A whole run is reduced to one
 * string, and runs are compared by that text.
 */
using System.Numerics;

namespace Engine.Tests.Core;

/// <summary>A little simulation that uses random numbers, routines, delayed calls and input.</summary>
public sealed class Wanderer : Component
{
    public Vector2 Input;
    public int Spawned;

    protected internal override void OnFirstFrame()
    {
        StartRoutine(Walk());
        Invoke(Spawn, 0.25f);
    }

    private IEnumerator<WaitFor> Walk()
    {
        while (true)
        {
            // Each pass draws X, then Z, then the wait. Reordering these draws changes the result
            // for a given seed.
            var step = new Vector3(Input.X + Random.Range(-1f, 1f), 0, Input.Y + Random.Range(-1f, 1f)) * DeltaTime;
            Transform.Position += step;
            yield return WaitFor.Seconds(Random.Range(0.01f, 0.2f));
        }
    }

    private void Spawn()
    {
        Spawned++;
        var child = World.CreateObject("c" + Spawned, Object);
        child.Transform.LocalPosition = Random.InsideUnitSphere();
        // The first draw happens on each spawn, but the index is drawn only when that gave 0 and
        // there are more than two children. The number of draws thus depends on the state, so a
        // small difference soon spreads.
        if (Random.Range(0, 3) == 0 && Object.Children.Count > 2) Object.Children[Random.Range(0, Object.Children.Count)].Destroy();
        Invoke(Spawn, Random.Range(0.1f, 0.5f));
    }
}

public class DeterminismTests
{
    private static string Run(int seed)
    {
        var wanderers = new List<Wanderer>();
        var host = Fixture.Host(w =>
        {
            for (int i = 0; i < 5; i++) wanderers.Add(w.CreateObject("w" + i).AddComponent<Wanderer>());
        }, seed);
        // The input changes every 300 ticks and the pattern repeats after 1200: tick 299 still
        // pushes +X, tick 300 pushes +Y, and ticks 900 to 1199 push nothing.
        for (int t = 0; t < 10_000; t++)
        {
            // Scripted input: a fixed pattern of stick pushes.
            var axes = (t / 300 % 4) switch { 0 => new Vector2(1, 0), 1 => new Vector2(0, 1), 2 => new Vector2(-1, 0), _ => Vector2.Zero };
            // Input is written before the step so that this tick already sees it.
            foreach (var w in wanderers) w.Input = axes;
            host.Step();
        }
        // The "R" format keeps every digit needed to restore a float, so even a last-bit
        // difference shows.
        return string.Join(";", wanderers.Select(w =>
            $"{w.Transform.Position.X:R},{w.Transform.Position.Z:R},{w.Spawned},{w.Object.Children.Count}," +
            string.Join(",", w.Object.Children.Select(c => c.Name + c.Transform.Position.X.ToString("R")))));
    }

    [Fact]
    public void SameSeedAndInput_GiveTheSameStateAfter10000Ticks()
    {
        Assert.Equal(Run(7), Run(7));
        // Without this check, a host that ignored its seed would pass.
        Assert.NotEqual(Run(7), Run(8));
    }
}

public class RandomTests
{
    [Fact]
    public void RangesStayInsideTheirBounds()
    {
        var r = new GameRandom(3);
        var seen = new HashSet<int>();
        for (int i = 0; i < 20_000; i++)
        {
            int v = r.Range(2, 7);
            // The integer upper bound is exclusive, so Range(2, 7) yields 2 to 6, and the count of
            // five below proves that each one turns up.
            Assert.InRange(v, 2, 6);
            seen.Add(v);
            Assert.InRange(r.Range(-1.5f, 2.5f), -1.5f, 2.5f);
            Assert.InRange(r.Value, 0f, 1f);
            Assert.InRange(r.Yaw(), 0f, 359.9999f);
            Assert.True(r.InsideUnitSphere().LengthSquared() <= 1f);
            Assert.InRange(r.OnUnitSphere().Length(), 0.999f, 1.001f);
        }
        Assert.Equal(5, seen.Count);
        // An empty range returns its lower bound instead of throwing.
        Assert.Equal(4, r.Range(4, 4));
        Assert.Equal(int.MinValue, new GameRandom(1).Range(int.MinValue, int.MinValue + 1));
    }

    [Fact]
    public void ShuffleIsAPermutation_AndSeeded()
    {
        var a = Enumerable.Range(0, 50).ToList();
        var b = Enumerable.Range(0, 50).ToList();
        new GameRandom(9).Shuffle(a);
        new GameRandom(9).Shuffle(b);
        Assert.Equal(a, b);
        // Sorting must restore 0 to 49, which shows that no item was lost or doubled.
        Assert.Equal(Enumerable.Range(0, 50), a.OrderBy(x => x));
        Assert.NotEqual(Enumerable.Range(0, 50), a);
    }
}
