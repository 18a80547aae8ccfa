using System.Diagnostics;
using System.Numerics;
using Desktop.Launch;
using Desktop.Loop;
using Desktop.Raylib.Platform;
using Desktop.Raylib.Rendering;
using Desktop.Raylib.UI;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Desktop.Bench;

/// <summary>
/// --bench-render: the same 2,000 mixed primitives and 50 texts drawn two ways in one run, frames
/// alternating in blocks: through the game's renderer (walking the world, packing instances, the lit
/// shader, the UI model), and as raylib's own instanced drawing of precomputed matrices with a plain lit
/// instancing shader and raw text calls. No frame cap, no vsync. Reports median and 95th percentile frame times.
/// </summary>
public static class RenderBench
{
    public const int Shapes = 2000;
    public const int Texts = 50;

    public static int Run(LaunchOptions options)
    {
        var log = new Log();
        log.AddSink(new TextLogSink(Console.Out, LogLevel.Info));
        if (Display.Problem() is { } problem) { Console.Error.WriteLine($"parktown: cannot open a window: {problem}"); return WindowedRun.ExitNoDisplay; }

        var world = new World(options.Seed);
        world.Log.AddSink(new TextLogSink(Console.Out, LogLevel.Warning));
        world.RegisterScene(0, "bench", Build);
        world.LoadScene(0);

        using var window = GameWindow.Open(new WindowConfig(options.Window.Width, options.Window.Height, VSync: false, FpsCap: 0, Title: "Park Town render benchmark"), log);
        UISystem.Of(world).SetWindow(window.Width, window.Height);
        world.Step();
        using var frame = new FrameRenderer(log);

        // The reference: the same transforms with the same meshes (level of detail as the game's renderer picks it), grouped once.
        for (int i = 0; i < 2; i++)
        {
            Raylib_cs.Raylib.BeginDrawing();
            frame.Draw(world, window.Width, window.Height);
            Raylib_cs.Raylib.EndDrawing();
        }
        var lists = new List<Matrix4x4>[PrimitiveMeshes.SlotCount];
        for (int k = 0; k < lists.Length; k++) lists[k] = new();
        var shapes = frame.Scene.Scene.Shapes;
        foreach (var s in world.FindComponents<ShapeRenderer>())
            lists[PrimitiveMeshes.Slot((int)s.Kind, shapes.LevelOf(s.ShapeToWorld))].Add(s.ShapeToWorld);
        var texts = world.FindComponents<UIText>();
        var cam = world.FindComponent<Engine.Rendering.Camera>()!;
        var screen = UISystem.Of(world).Screen;
        var textCalls = texts.Select(t => (t.Text, UILayout.WindowRectOf(t).Min, t.FontSize * screen.Scale)).ToArray();
        using var reference = new ReferenceDrawing(frame.Scene.Meshes, lists.Select(l => l.ToArray()).ToArray(), cam.Transform.Position,
            cam.Transform.Position + Vector3.Transform(Vector3.UnitZ, cam.Transform.Rotation), cam.FieldOfView, textCalls, frame.Fonts.Pick(24 * screen.Scale, false));

        void Engine()
        {
            Raylib_cs.Raylib.BeginDrawing();
            frame.Draw(world, window.Width, window.Height);
            Raylib_cs.Raylib.EndDrawing();
        }

        void Reference()
        {
            Raylib_cs.Raylib.BeginDrawing();
            reference.Draw();
            Raylib_cs.Raylib.EndDrawing();
        }

        var engineTimes = new List<double>();
        var referenceTimes = new List<double>();
        for (int i = 0; i < 60; i++) { Engine(); Reference(); }
        var sw = new Stopwatch();
        for (int round = 0; round < 6 && !window.CloseRequested; round++)
        {
            for (int i = 0; i < 100; i++) { sw.Restart(); Engine(); engineTimes.Add(sw.Elapsed.TotalMilliseconds); }
            for (int i = 0; i < 100; i++) { sw.Restart(); Reference(); referenceTimes.Add(sw.Elapsed.TotalMilliseconds); }
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Engine();
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        double engineMedian = Percentile(engineTimes, 0.5), referenceMedian = Percentile(referenceTimes, 0.5);
        Console.WriteLine($"Render benchmark at {window.Width}x{window.Height}: {frame.Scene.Scene.Shapes.Count} primitives, {frame.Ui.TextsDrawn} texts, {engineTimes.Count} frames each");
        Console.WriteLine($"  game renderer      median {engineMedian,6:0.00} ms   p95 {Percentile(engineTimes, 0.95),6:0.00} ms");
        Console.WriteLine($"  raylib instanced   median {referenceMedian,6:0.00} ms   p95 {Percentile(referenceTimes, 0.95),6:0.00} ms");
        Console.WriteLine($"  ratio {engineMedian / referenceMedian:0.00} (budget 1.30), game median budget 10 ms");
        Console.WriteLine($"  managed allocation per game frame: {allocated / 100} bytes; peak working set {Process.GetCurrentProcess().PeakWorkingSet64 / (1024 * 1024)} MB");
        return 0;
    }

    private static double Percentile(List<double> values, double p)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)(p * (sorted.Length - 1)), 0, sorted.Length - 1)];
    }

    /// <summary>A field of mixed primitives in front of a camera and a column of texts.</summary>
    private static void Build(World world)
    {
        var cam = world.CreateObject("Camera");
        cam.Transform.Position = new Vector3(0, 18, -30);
        cam.Transform.Rotation = MathUtil.LookRotation(new Vector3(0, -18, 40), Vector3.UnitY);
        cam.AddComponent<Engine.Rendering.Camera>().FieldOfView = 60;
        var kinds = Enum.GetValues<PrimitiveKind>();
        var rng = world.Random;
        for (int i = 0; i < Shapes; i++)
        {
            var o = world.CreateObject($"Shape {i}");
            int x = i % 50, z = i / 50;
            o.Transform.Position = new Vector3((x - 25) * 1.6f, 0.5f, z * 1.6f);
            o.Transform.Rotation = MathUtil.Yaw(i * 37 % 360);
            var s = o.AddComponent<ShapeRenderer>();
            s.Kind = kinds[i % kinds.Length];
            s.Color = new Engine.Color(rng.Range(0.2f, 1f), rng.Range(0.2f, 1f), rng.Range(0.2f, 1f));
            s.Size = new Vector3(1.1f);
        }
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<UICanvas>();
        for (int i = 0; i < Texts; i++)
        {
            var t = world.CreateObject($"Text {i}", canvas).AddComponent<UIText>();
            t.Place(UIAnchor.TopLeft, new Vector2(20 + (i % 5) * 380, 20 + (i / 5) * 100), new Vector2(360, 60));
            t.Text = $"Visitor {i}: happy";
            t.FontSize = 36;
            t.Align = TextAlign.Left;
        }
    }
}
