/*
 * Measures the average time and the bytes allocated on this thread for collecting a filled park's
 * scene and preparing its shapes for one fixed view, 100 passes each. The figures go to the test
 * output and are not compared with limits.
 */
using System.Diagnostics;
using Desktop.Bench;
using Desktop.Raylib.Rendering;
using Engine;
using Xunit.Abstractions;

namespace Desktop.Tests.Bench;

public class ProbeTests(ITestOutputHelper output)
{
    [Fact]
    public void Probe()
    {
        var world = new World(1);
        FullPark.Fill(world, FullPark.SaveKeys(), 10);
        var scene = new FrameScene();
        // These passes are not timed, so work done only once, such as compiling the collecting
        // code, stays out of the averages below. The camera is read after them.
        for (int i = 0; i < 200; i++) scene.Collect(world);
        var cam = scene.MainCamera!;
        var view = ViewCamera.Of(cam, 16f / 9f, 720);
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < 100; i++) scene.Collect(world);
        double collect = sw.Elapsed.TotalMilliseconds / 100;
        long b1 = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        for (int i = 0; i < 100; i++) scene.Shapes.Prepare(view);
        double prep = sw.Elapsed.TotalMilliseconds / 100;
        long b2 = GC.GetAllocatedBytesForCurrentThread();
        output.WriteLine($"collect {collect:F3} ms {(b1 - b0) / 100} B, prepare {prep:F3} ms {(b2 - b1) / 100} B; {scene.Shapes.Collected} shapes, {scene.Shapes.Count} loose in view, {scene.Shapes.Static.MergedCount} merged, {scene.Shapes.Static.Rebuilds} rebuilds");
        FullPark.ResetSingletons();
    }
}
