using System.Diagnostics;
using System.Numerics;
using System.Text;
using Desktop.Launch;
using Desktop.Loop;
using Desktop.Raylib.Platform;
using Desktop.Raylib.Rendering;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Desktop.Bench;

/// <summary>
/// --bench-render: the real park made full (<see cref="FullPark"/>) in a window, no frame cap, no vsync.
/// Prints one line per budget:
/// <list type="bullet">
/// <item>the frame drawn by the game's renderer against raylib's own instanced drawing of every shape the
/// park has (the same transforms and meshes, a plain lit instancing shader, raylib's camera), alternating
/// in blocks, as a ratio per round;</item>
/// <item>the game's own loop (a tick and a drawn frame) and the tick inside it, against the tick back to back;</item>
/// <item>peak memory, managed allocation per tick and per frame, and the time from asking for the park
/// scene to its first drawn frame.</item>
/// </list>
/// PARKTOWN_BENCH_AB=order|cellcull|plain weighs one renderer setting instead: rounds alternate with it on and
/// off, each as a ratio to raylib's drawing in the same run.
/// </summary>
public static class RenderBench
{
    private const int Rounds = 6;
    private const int Block = 60;
    /// <summary>Frames after the first park frame still counted as loading (the static cells are built in them).</summary>
    private const int LoadingFrames = StaticBatcher.StableFrames + 10;

    public static int Run(LaunchOptions options)
    {
        var log = new Log();
        log.AddSink(new TextLogSink(Console.Out, LogLevel.Info));
        if (Display.Problem() is { } problem) { Console.Error.WriteLine($"parktown: cannot open a window: {problem}"); return WindowedRun.ExitNoDisplay; }

        // The game's code compiled on a background thread, as the game does while its splash shows
        // (PARKTOWN_NO_WARMUP=1 weighs the start without it, PARKTOWN_BENCH_WARMUP=builders with the builders alone).
        var warmed = Environment.GetEnvironmentVariable("PARKTOWN_BENCH_WARMUP") == "builders" ? CodeWarmUp.Builders : CodeWarmUp.GameAssemblies;
        var warm = CodeWarmUp.Start(Environment.GetEnvironmentVariable("PARKTOWN_NO_WARMUP") == "1" ? [] : warmed);
        var keys = FullPark.SaveKeys();
        var stages = new List<(string, long, string)> { ("start", Environment.WorkingSet, MemoryReport.Malloc()) };
        using var window = GameWindow.Open(new WindowConfig(options.Window.Width, options.Window.Height, VSync: false, FpsCap: 0, Title: "Park Town render benchmark"), log);
        stages.Add(("window", Environment.WorkingSet, MemoryReport.Malloc()));
        using var frame = new FrameRenderer(log);
        frame.Scene.Pictures.HeapProbe = MemoryReport.HeapInUse;
        stages.Add(("renderer", Environment.WorkingSet, MemoryReport.Malloc()));
        // PARKTOWN_BENCH_STATIC=0 measures without the static batches (see StaticBatcher.Enabled).
        if (Environment.GetEnvironmentVariable("PARKTOWN_BENCH_STATIC") == "0") frame.Scene.Scene.Shapes.Static.Enabled = false;
        // PARKTOWN_BENCH_DETAIL=PIXELS sets the on-screen size below which shapes are drawn coarse.
        if (float.TryParse(Environment.GetEnvironmentVariable("PARKTOWN_BENCH_DETAIL"), out float detail)) frame.Scene.Scene.Shapes.DetailPixels = detail;
        // PARKTOWN_BENCH_PASSES=N draws only the passes whose bits are set (1 shadows, 2 world canvases, 4 sprites).
        if (uint.TryParse(Environment.GetEnvironmentVariable("PARKTOWN_BENCH_PASSES"), out uint passMask)) frame.Scene.PassMask = passMask;

        // The first park frame as the game gets there: the start-up scene on screen, the park asked for, its
        // stages built one a tick with a frame of the start-up scene drawn after each, then the switch tick
        // and the first park frame.
        var world = new World(options.Seed);
        world.Log.AddSink(new TextLogSink(Console.Out, LogLevel.Error));
        UISystem.Of(world).SetWindow(window.Width, window.Height);
        foreach (var (k, v) in keys) world.Prefs.SetInt(k, v);
        Content.GameScenes.Register(world);
        world.LoadScene(Content.GameScenes.StartupIndex);
        world.Step();
        Draw(frame, world, window);
        warm.Wait();
        // The collection after loading, as the game makes it (PARKTOWN_BENCH_COLLECT=off|forced|once weighs it).
        var garbage = new LoadingGarbage(Content.GameScenes.ParkIndex);
        switch (Environment.GetEnvironmentVariable("PARKTOWN_BENCH_COLLECT"))
        {
            case "off": garbage.Enabled = false; break;
            case "forced": garbage.Mode = GCCollectionMode.Forced; break;
            case "once": garbage.Passes = 1; break;
        }
        var sw = Stopwatch.StartNew();
        var load = world.LoadSceneAsync(Content.GameScenes.ParkIndex);
        var loadTicks = new List<double>();
        double slowestLoadFrame = 0;
        while (!load.IsDone)
        {
            long t0 = Stopwatch.GetTimestamp();
            world.Step();
            loadTicks.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            if (load.IsDone) break;
            // (the frames of the start-up scene between the stages)
            long t1 = Stopwatch.GetTimestamp();
            Draw(frame, world, window);
            garbage.Drawn(world);
            slowestLoadFrame = Math.Max(slowestLoadFrame, Stopwatch.GetElapsedTime(t1).TotalMilliseconds);
        }
        // A staged scene's first-frame calls open the tick after the switch, before the first park frame.
        if (load.FirstFramesNextTick)
        {
            long t0 = Stopwatch.GetTimestamp();
            world.Step();
            loadTicks.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        double switched = sw.Elapsed.TotalMilliseconds;
        stages.Add(("park built", Environment.WorkingSet, MemoryReport.Malloc()));
        Draw(frame, world, window);
        garbage.Drawn(world);
        double firstFrame = sw.Elapsed.TotalMilliseconds;
        slowestLoadFrame = Math.Max(slowestLoadFrame, firstFrame - switched);
        double slowestLoadTick = loadTicks.Max();
        stages.Add(("first frame", Environment.WorkingSet, MemoryReport.Malloc()));
        // The rest of loading: the frames while the static cells gather what the scene built, a tick before each.
        for (int i = 0; i < LoadingFrames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            world.Step();
            long t1 = Stopwatch.GetTimestamp();
            Draw(frame, world, window);
            garbage.Drawn(world);
            slowestLoadTick = Math.Max(slowestLoadTick, Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds);
            slowestLoadFrame = Math.Max(slowestLoadFrame, Stopwatch.GetElapsedTime(t1).TotalMilliseconds);
        }

        stages.Add((garbage.Enabled ? "loading's garbage collected" : "loaded", Environment.WorkingSet, MemoryReport.Malloc()));
        foreach (var b in world.FindComponents<Game.TicketBooth>(includeInactive: true)) b.StartHired();
        FullPark.AddInside(world);
        FullPark.AddOutside(world);
        for (int i = 0; i < (int)(FullPark.SettleSeconds * 60); i++) world.Step();
        Console.WriteLine($"Full park at {window.Width}x{window.Height}: {FullPark.Describe(world)}");
        stages.Add(("filled", Environment.WorkingSet, MemoryReport.Malloc()));

        for (int i = 0; i < 30; i++) Draw(frame, world, window);
        // PARKTOWN_BENCH_TICK=ROUNDS times only the tick after a frame, in that many rounds (for weighing a change to the tick).
        if (int.TryParse(Environment.GetEnvironmentVariable("PARKTOWN_BENCH_TICK"), out int tickOnly) && tickOnly > 0)
            return TickOnly(frame, world, window, tickOnly);
        // PARKTOWN_BENCH_ALLOC=1 measures only the steady state's allocation row (for weighing an allocation fix).
        if (Environment.GetEnvironmentVariable("PARKTOWN_BENCH_ALLOC") == "1")
        {
            var only = SteadyAllocations.Measure(world, DrawnFrame(frame, world, window), () => window.CloseRequested, Rounds * Block);
            Console.WriteLine($"  allocations: {only.Describe()}");
            return 0;
        }
        using var reference = Reference(frame, world);
        stages.Add(("30 frames", Environment.WorkingSet, MemoryReport.Malloc()));
        for (int i = 0; i < 30; i++) { Draw(frame, world, window); DrawReference(reference); }
        stages.Add(("raylib's drawing", Environment.WorkingSet, MemoryReport.Malloc()));

        // PARKTOWN_BENCH_AB=KNOB: rounds alternate with a renderer setting on and off, each against raylib's drawing
        // (for weighing one change on a busy machine), and nothing else is measured.
        if (Environment.GetEnvironmentVariable("PARKTOWN_BENCH_AB") is { Length: > 0 } knob)
            return AB(knob, frame, world, window, reference);

        // 1. The frame against raylib's instanced drawing of all the park's shapes, frame by frame in turn (so
        // a busy machine slows both alike), as a ratio of medians per round.
        var ratios = new List<double>();
        var gameMedians = new List<double>();
        var refMedians = new List<double>();
        var times = new double[Block];
        var refTimes = new double[Block];
        for (int round = 0; round < Rounds && !window.CloseRequested; round++)
        {
            TimeAlternating(frame, world, window, reference, times, refTimes);
            double g = Median(times), r = Median(refTimes);
            gameMedians.Add(g); refMedians.Add(r); ratios.Add(g / r);
        }
        var shapes = frame.Scene.Scene.Shapes;
        double Time(Action draw)
        {
            for (int i = 0; i < Block; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                Raylib_cs.Raylib.BeginDrawing();
                draw();
                Raylib_cs.Raylib.EndDrawing();
                times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            return Median(times);
        }
        double sceneOnly = Time(() => { frame.Scene.Collect(world); frame.Scene.DrawMain(window.Width, window.Height); });
        frame.Scene.DrawPasses = false;
        double shapesOnly = Time(() => { frame.Scene.Collect(world); frame.Scene.DrawMain(window.Width, window.Height); });
        frame.Scene.ShapeMaterial = ReferenceDrawing.PlainPackedMaterial();
        double plainShapes = Time(() => { frame.Scene.Collect(world); frame.Scene.DrawMain(window.Width, window.Height); });
        frame.Scene.ShapeMaterial = null;
        double litShapes = Time(() => { frame.Scene.Collect(world); frame.Scene.DrawMain(window.Width, window.Height); });
        frame.Scene.DrawPasses = true;
        double uiOnly = Time(() => { Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.SkyBlue); frame.Ui.DrawAll(world); });
        double empty = Time(() => Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.SkyBlue));
        double walk = Time(() => { Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.SkyBlue); frame.Scene.Collect(world); }) - empty;

        // Where the game's frame goes on the drawing thread, phase by phase (the swap waits for the rasteriser threads).
        // In the frame's order: the world read, the world canvases painted, the picture cameras, the view, the screen's UI, the swap.
        var drawSplit = new double[7 + 4];
        var phase = new double[Block, drawSplit.Length];
        var renderer = frame.Scene;
        for (int i = 0; i < Block; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Raylib_cs.Raylib.BeginDrawing();
            renderer.Collect(world);
            long t1 = Stopwatch.GetTimestamp();
            frame.Ui.PaintWorldCanvases(world);
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            long t1b = Stopwatch.GetTimestamp();
            renderer.DrawTargets(world);
            long t2 = Stopwatch.GetTimestamp();
            renderer.DrawMain(window.Width, window.Height);
            long t3 = Stopwatch.GetTimestamp();
            frame.Ui.DrawScreen(world);
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            long t4 = Stopwatch.GetTimestamp();
            Raylib_cs.Raylib.EndDrawing();
            long t5 = Stopwatch.GetTimestamp();
            phase[i, 0] = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
            phase[i, 10] = Stopwatch.GetElapsedTime(t1, t1b).TotalMilliseconds;
            phase[i, 1] = Stopwatch.GetElapsedTime(t1b, t2).TotalMilliseconds;
            phase[i, 2] = renderer.Times.Prepare;
            phase[i, 3] = renderer.Times.Shapes;
            for (int p = 0; p < 3; p++) phase[i, 4 + p] = renderer.Times.Passes[p];
            phase[i, 7] = Stopwatch.GetElapsedTime(t2, t3).TotalMilliseconds;
            phase[i, 8] = Stopwatch.GetElapsedTime(t3, t4).TotalMilliseconds;
            phase[i, 9] = Stopwatch.GetElapsedTime(t4, t5).TotalMilliseconds;
        }
        for (int p = 0; p < drawSplit.Length; p++)
        {
            for (int i = 0; i < Block; i++) times[i] = phase[i, p];
            drawSplit[p] = Median(times);
        }
        var refSwap = new double[Block];
        for (int i = 0; i < Block; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Raylib_cs.Raylib.BeginDrawing();
            reference.Draw();
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            long t1 = Stopwatch.GetTimestamp();
            Raylib_cs.Raylib.EndDrawing();
            refTimes[i] = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
            refSwap[i] = Stopwatch.GetElapsedTime(t1).TotalMilliseconds;
        }

        // 2. The game's own loop: a tick, then a drawn frame; the tick after a frame; the tick back to back.
        var split = new TickSplit(world);
        var loop = new List<double>();
        var tickAfterFrame = new List<double>();
        var frameAfterTick = new List<double>();
        var collectAfterTick = new List<double>();
        long refreshed = 0;
        long tickBytes = 0, frameBytes = 0;
        int loopFrames = Rounds * Block;
        for (int i = 0; i < loopFrames && !window.CloseRequested; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            split.Recording = true;
            world.Step();
            split.Recording = false;
            long b1 = GC.GetAllocatedBytesForCurrentThread();
            tickAfterFrame.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            long t1 = Stopwatch.GetTimestamp();
            Draw(frame, world, window);
            frameAfterTick.Add(Stopwatch.GetElapsedTime(t1).TotalMilliseconds);
            refreshed += shapes.Static.Refreshed;
            frameBytes += GC.GetAllocatedBytesForCurrentThread() - b1;
            tickBytes += b1 - b0;
            loop.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        for (int i = 0; i < Block && !window.CloseRequested; i++)
        {
            world.Step();
            long t1 = Stopwatch.GetTimestamp();
            frame.Scene.Collect(world);
            collectAfterTick.Add(Stopwatch.GetElapsedTime(t1).TotalMilliseconds);
            Draw(frame, world, window);
        }
        var afterFrameParts = split.Medians();
        split.Clear();
        var backToBack = new List<double>();
        split.Recording = true;
        for (int i = 0; i < loopFrames; i++) { long t0 = Stopwatch.GetTimestamp(); world.Step(); backToBack.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds); }
        split.Recording = false;
        var backToBackParts = split.Medians();
        split.Clear();
        var tickRounds = TickRounds.Measure(world, split, () => Draw(frame, world, window), () => window.CloseRequested, TickRoundCount, Block);

        // Peak memory before the experiments below (their 64 MB buffer is the benchmark's, not the park's).
        long peak = Process.GetCurrentProcess().PeakWorkingSet64 / (1024 * 1024);
        string memory = MemoryReport.Describe();
        var (targetCount, targetBytes) = frame.Scene.Pictures.TargetMemory();
        var (pictureCount, pictureBytes) = frame.Scene.Pictures.PictureMemory();
        memory += $"; {pictureCount} drawn pictures {pictureBytes / (1024.0 * 1024.0):0.0} MB";
        memory += $"; {targetCount} painted pictures {targetBytes / (1024.0 * 1024.0):0.0} MB, {frame.Scene.WorldCanvases.Count} world canvases in view (the atlas made {frame.Scene.WorldCanvases.Atlas.Copies} copies, started afresh {frame.Scene.WorldCanvases.Atlas.Resets} times, {frame.Scene.WorldCanvases.Atlas.Width}x{frame.Scene.WorldCanvases.Atlas.Height} now)";
        stages.Add(("measured", Environment.WorkingSet, MemoryReport.Malloc()));
        // PARKTOWN_BENCH_MINUTES=N plays the full park on for N minutes (ticks and drawn frames) before the rest.
        string? played = int.TryParse(Environment.GetEnvironmentVariable("PARKTOWN_BENCH_MINUTES"), out int minutes) && minutes > 0
            ? Play(frame, world, window, minutes) : null;

        // What makes the tick after a frame slower: the same tick after other things than a frame, each part timed.
        var evict = new byte[64 << 20];
        var why = new (string Name, Action Before, double Median, double[] Parts)[]
        {
            ("the second tick after a frame", () => { Draw(frame, world, window); world.Step(); }, 0, []),
            ("after the renderer read the world (no drawing)", () => { world.Step(); frame.Scene.Collect(world); }, 0, []),
            ("after the caches were flushed (64 MB written)", () => { world.Step(); Evict(evict); }, 0, []),
            ("after a frame and 3 ms of waiting", () => { Draw(frame, world, window); Spin(3); }, 0, []),
            ("after a frame and 20 ms of sleeping", () => { Draw(frame, world, window); Thread.Sleep(20); }, 0, []),
            ("after a frame, caches flushed", () => { Draw(frame, world, window); Evict(evict); }, 0, []),
            ("after 16 ms of sleeping, no frame", () => { world.Step(); Thread.Sleep(16); }, 0, []),
            ("after 16 ms of spinning, no frame", () => { world.Step(); Spin(16); }, 0, []),
            ("after a frame and 0.5 ms of spinning", () => { Draw(frame, world, window); Spin(0.5); }, 0, []),
            ("after a frame and 1 ms of arithmetic", () => { Draw(frame, world, window); Busy(1); }, 0, []),
            // Time alone, the processor kept busy with nothing of the tick's: on a shared machine others take the core meanwhile.
            ("after 15 ms of arithmetic, no frame", () => { world.Step(); Busy(15); }, 0, []),
            ("the ninth tick after a frame", () => { Draw(frame, world, window); for (int k = 0; k < 8; k++) world.Step(); }, 0, []),
        };
        for (int w = 0; w < why.Length && !window.CloseRequested; w++)
        {
            var ticks = new List<double>();
            for (int i = 0; i < 2 * Block && !window.CloseRequested; i++)
            {
                why[w].Before();
                long t0 = Stopwatch.GetTimestamp();
                split.Recording = true;
                world.Step();
                split.Recording = false;
                ticks.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
            why[w].Median = Median(ticks);
            why[w].Parts = split.Medians();
            split.Clear();
        }
        world.StageProbe = null;

        // 4. The allocation row is the steady state's: the loop above runs while the park is still filling (its
        // first minute, nobody collecting), so the park is played on as the allocation test plays it, to seven
        // and a half minutes of play, and as many ticks and frames are measured again; the loop's own figures
        // go on the allocations line.
        long fillingTickBytes = tickBytes, fillingFrameBytes = frameBytes;
        var steady = SteadyAllocations.Measure(world, DrawnFrame(frame, world, window), () => window.CloseRequested, loopFrames);
        (tickBytes, frameBytes) = (steady.TickBytes, steady.FrameBytes);

        Console.WriteLine($"  drawn: {shapes.Count} instanced shapes and {shapes.StaticCount} in static batches of {shapes.Collected} collected; reference draws all {reference.Count}");
        Console.WriteLine($"  vertices: game {shapes.VerticesDrawn:N0} ({shapes.SeeThroughCount} see-through instances), raylib {reference.Vertices:N0}");
        var kinds = new System.Text.StringBuilder();
        foreach (var kind in Enum.GetValues<PrimitiveKind>())
            for (int level = 0; level < MeshData.LevelCount; level++)
                if (shapes.InstancesIn(kind, level) is int n and > 0)
                    kinds.Append($"{kind} {level}: {n} x {frame.Scene.Meshes[PrimitiveMeshes.Slot((int)kind, level)].VertexCount}v/{frame.Scene.Meshes[PrimitiveMeshes.Slot((int)kind, level)].TriangleCount}t, ");
        Console.WriteLine($"  in view by kind and level: {kinds}");
        Console.WriteLine($"  static: {shapes.Static.MergedCount} shapes merged in {shapes.Static.Cells.Count} cells, {shapes.Static.Rebuilds} cell rebuilds in all");
        Console.WriteLine($"  where a frame goes: world {sceneOnly:0.0} ms (shapes alone {shapesOnly:0.0} ms), UI {uiOnly:0.0} ms, an empty frame {empty:0.0} ms, the walk of the world {walk:0.0} ms");
        Console.WriteLine($"  in the loop: a frame {Median(frameAfterTick):0.0} ms, {refreshed / (double)loopFrames:0} changed shapes taken in a frame, reading the world after a tick {Median(collectAfterTick):0.00} ms");
        Console.WriteLine($"  on the drawing thread: reading the world {drawSplit[0]:0.00} ms, world canvases painted {drawSplit[10]:0.00}, picture cameras {drawSplit[1]:0.00}, the window's view {drawSplit[7]:0.00} (culling and batching {drawSplit[2]:0.00}, shapes {drawSplit[3]:0.00}, shadows {drawSplit[4]:0.00}, world canvases {drawSplit[5]:0.00}, sprites {drawSplit[6]:0.00}), screen UI {drawSplit[8]:0.00}, the swap {drawSplit[9]:0.00}; raylib's drawing {Median(refTimes):0.00} ms and its swap {Median(refSwap):0.00}");
        Console.WriteLine($"  the lit shader against a plain one on the same batches: {litShapes:0.0} ms against {plainShapes:0.0} ms");
        Console.WriteLine($"  memory: {memory}");
        Console.WriteLine($"  picture targets made (the window's view, then {(played is null ? "the measuring" : "the minutes' play")}):\n{PictureTargets.Describe(frame.Scene.Pictures)}");
        Console.WriteLine($"  code warm-up: {warm.Prepared} methods prepared, {warm.Skipped} skipped, in {warm.Milliseconds:0} ms");
        Console.WriteLine($"  allocations: {steady.Describe()}; while the park was filling {fillingTickBytes / (double)loopFrames:0} B a tick, drawing {fillingFrameBytes / (double)loopFrames:0} B a frame");
        Console.WriteLine($"  resident by stage: {string.Join(", ", stages.Select(st => $"{st.Item1} {st.Item2 >> 20}{st.Item3}"))} MB");
        Console.WriteLine($"  | Measure | Figure | Goal |");
        Console.WriteLine($"  | full park frame vs raylib instanced drawing of all its shapes, same run | {Range(ratios, "0.00")} (game {Median(gameMedians):0.0} ms, raylib {Median(refMedians):0.0} ms) | at most 0.8 |");
        Console.WriteLine($"  | full park, the game's own loop | {Median(loop):0.0} ms median, p95 {Percentile(loop, 0.95):0.0} ms | at most 16.7 ms |");
        Console.WriteLine($"  | tick after a drawn frame, full park | {TickRounds.Describe(tickRounds.AfterFrame)}; in the loop {Median(tickAfterFrame):0.00} ms (back to back {TickRounds.Describe(tickRounds.BackToBack)}) | at most 0.5 ms |");
        Console.WriteLine($"  | peak memory, full park | {peak} MB | at most 220 MB |");
        if (played is not null) Console.WriteLine($"  | peak memory, full park, {minutes} minutes | {played} | at most 220 MB |");
        Console.WriteLine($"  | allocations per tick, full park steady state | {tickBytes / (double)loopFrames:0} B (drawing: {frameBytes / (double)loopFrames:0} B a frame) | 0 |");
        Console.WriteLine($"  | first park frame after loading | +{firstFrame / 1000:0.00} s ({loadTicks.Count} ticks to build and switch on, {switched:0} ms; {(garbage.Enabled ? $"the collection after it {garbage.Milliseconds:0} ms, {garbage.Mode.ToString().ToLowerInvariant()}" : "no collection after it")}) | at most +0.3 s |");
        Console.WriteLine($"  | slowest loading tick | {slowestLoadTick:0} ms (the park's ticks {string.Join(", ", loadTicks.Select(t => t.ToString("0")))} ms, the last two switching it on and starting it) | at most 100 ms |");
        Console.WriteLine($"  | slowest loading frame | {slowestLoadFrame:0} ms (first park frame {firstFrame - switched:0} ms) | at most 100 ms |");
        Console.WriteLine($"  ratios per round: {string.Join(", ", ratios.Select(r => r.ToString("0.00")))}");
        Console.WriteLine($"  {MachineLoad()}");
        Console.WriteLine($"  the tick's parts, medians in us: after a frame | back to back{string.Concat(why.Select((w, i) => $" | ({(char)('a' + i)})"))}");
        for (int k = 0; k < TickSplit.Parts.Length; k++)
            Console.WriteLine($"    {TickSplit.Parts[k],-22} {afterFrameParts[k],7:0} | {backToBackParts[k],7:0}{string.Concat(why.Select(w => $" | {w.Parts[k],7:0}"))}");
        Console.WriteLine($"    {"whole tick",-22} {Median(tickAfterFrame) * 1000,7:0} | {Median(backToBack) * 1000,7:0}{string.Concat(why.Select(w => $" | {w.Median * 1000,7:0}"))}");
        for (int w = 0; w < why.Length; w++) Console.WriteLine($"    ({(char)('a' + w)}) {why[w].Name}");
        return 0;
    }

    /// <summary>Rounds of the tick after a frame in the whole benchmark (PARKTOWN_BENCH_TICK runs only those, as many as it says).</summary>
    private const int TickRoundCount = 8;

    private static int TickOnly(FrameRenderer frame, World world, GameWindow window, int rounds)
    {
        var split = new TickSplit(world);
        var r = TickRounds.Measure(world, split, () => Draw(frame, world, window), () => window.CloseRequested, rounds, Block);
        world.StageProbe = null;
        // The renderer's read of the world after a tick (its share of the frame that follows), over the same rounds.
        var collect = new List<double>();
        var block = new double[Block];
        long changed = 0;
        for (int round = 0; round < rounds && !window.CloseRequested; round++)
        {
            for (int i = 0; i < Block; i++)
            {
                world.Step();
                long t0 = Stopwatch.GetTimestamp();
                frame.Scene.Collect(world);
                block[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                changed += frame.Scene.Scene.Shapes.Static.Refreshed;
                Draw(frame, world, window);
            }
            collect.Add(Median(block));
        }
        Console.WriteLine($"  tick after a drawn frame: {TickRounds.Describe(r.AfterFrame)}");
        Console.WriteLine($"  reading the world after a tick: {TickRounds.Describe(collect)}, {changed / (double)Math.Max(1, collect.Count * Block):0} changed shapes a frame");
        Console.WriteLine($"  tick back to back:        {TickRounds.Describe(r.BackToBack)}");
        var animation = Engine.Animation.AnimationSystem.Of(world);
        Console.WriteLine($"  characters posed in the last tick: {animation.PosedLastTick} of {animation.Characters} (the others out of every view)");
        Console.WriteLine($"  rounds after a frame: {string.Join(" ", r.AfterFrame.Select(v => v.ToString("0.000")))}");
        Console.WriteLine($"  {MachineLoad()}");
        Console.WriteLine("  the tick's parts, medians in us: after a frame | back to back");
        for (int k = 0; k < TickSplit.Parts.Length; k++)
            Console.WriteLine($"    {TickSplit.Parts[k],-22} {r.AfterFrameParts[k],7:0} | {r.BackToBackParts[k],7:0}");
        // PARKTOWN_BENCH_SHOT=PATH keeps a picture of the full park after the rounds (the same ticks every run, so two builds can be compared).
        if (Environment.GetEnvironmentVariable("PARKTOWN_BENCH_SHOT") is { Length: > 0 } shot)
        {
            Draw(frame, world, window);
            if (!Desktop.Raylib.Platform.Screenshots.Save(shot, out var error)) Console.WriteLine($"  the picture {shot} could not be written: {error}");
        }
        return 0;
    }

    private static int AB(string knob, FrameRenderer frame, World world, GameWindow window, ReferenceDrawing reference)
    {
        var shapes = frame.Scene.Scene.Shapes;
        Raylib_cs.Material? plainMaterial = null;
        Action<bool>? set = knob switch
        {
            "order" => on => shapes.GroundLast = on,
            "cellcull" => on => shapes.CullInCells = on,
            "plain" => on => frame.Scene.ShapeMaterial = on ? plainMaterial ??= ReferenceDrawing.PlainPackedMaterial() : null,
            _ => null,
        };
        if (set is null) { Console.Error.WriteLine($"parktown: no renderer setting '{knob}' to weigh"); return 2; }
        var on = new List<double>();
        var off = new List<double>();
        var times = new double[Block];
        var refTimes = new double[Block];
        for (int round = 0; round < 4 * Rounds && !window.CloseRequested; round++)
        {
            bool state = round % 2 == 0;
            set(state);
            for (int i = 0; i < 10; i++) Draw(frame, world, window);
            TimeAlternating(frame, world, window, reference, times, refTimes);
            (state ? on : off).Add(Median(times) / Median(refTimes));
        }
        Console.WriteLine($"  {knob} on:  {Range(on, "0.000")}");
        Console.WriteLine($"  {knob} off: {Range(off, "0.000")}");
        return 0;
    }

    /// <summary>
    /// The game's loop on the full park for <paramref name="minutes"/> minutes of play, the stalls kept stocked
    /// as a player restocking them would (or their queues fill and the park stands still); returns the peak
    /// and the resident memory at each minute.
    /// </summary>
    private static string Play(FrameRenderer frame, World world, GameWindow window, int minutes)
    {
        var stalls = world.FindComponents<Game.WendingMachineTicketCollectorTrigger>(includeInactive: true);
        var perMinute = new List<long>();
        var sw = Stopwatch.StartNew();
        int ticks = minutes * 60 * 60;
        int collections = GC.CollectionCount(0);
        // PARKTOWN_BENCH_LOH=1 lists large allocations as they come; =small also the sampled small ones by type, minute by minute.
        string? loh = Environment.GetEnvironmentVariable("PARKTOWN_BENCH_LOH");
        using var large = loh is "1" or "small" ? new MemoryReport.LargeAllocations(Console.Out, small: loh == "small") : null;
        // PARKTOWN_BENCH_HEAP=1 gives the managed heap generation by generation at the start and at each minute.
        bool heap = Environment.GetEnvironmentVariable("PARKTOWN_BENCH_HEAP") == "1";
        if (heap)
        {
            Console.WriteLine($"  collector settings: {MemoryReport.Settings()}");
            Console.WriteLine($"  minute 0 heap: {MemoryReport.Generations()}");
        }
        // PARKTOWN_BENCH_PROBE=1 names what the ticks allocate in play, minute by minute (the probe's own bytes left out).
        var probe = Environment.GetEnvironmentVariable("PARKTOWN_BENCH_PROBE") == "1" ? new AllocationProbe() : null;
        // Every collection in play and its pause (the frame it falls in is that much longer).
        var pauses = new MemoryReport.Pauses();
        // The C heap's free pages go back now and then, as the game's loop gives them (PARKTOWN_BENCH_TRIM=off weighs it).
        var heapTrim = new HeapTrim();
        bool trims = Environment.GetEnvironmentVariable("PARKTOWN_BENCH_TRIM") != "off";
        double longestTrim = 0;
        // PARKTOWN_BENCH_SPLIT=1 counts the managed bytes and the C heap's change of the tick and of each part of the frame.
        var phases = DrawnFrame(frame, world, window);
        var split = Environment.GetEnvironmentVariable("PARKTOWN_BENCH_SPLIT") == "1"
            ? new PlayAccount([.. phases.Select(p => p.Name), "tick", "trim", "restock"], Console.Out)
            : null;
        int tickPart = phases.Length;
        if (split is not null) split.Frame = s => DrawnCounts(s, frame);
        long heapAtStart = GC.GetTotalMemory(false);
        var piles = world.FindComponents<Game.CashCollectorTrigger>(includeInactive: true);
        var line = new StringBuilder(4096);
        // What the minute lines themselves allocate: the first minute's include one-off bytes (the console's
        // buffers, the names of the mapped files), so the most is taken over the minutes after it.
        long lastLines = 0, firstLines = 0, mostLines = 0;
        // The kernel records its high-water mark only when memory is unmapped, not when the C heap's free pages
        // are handed back in place (the trims): a peak given back that way is missing from it, so the resident
        // size is also read each second (one small read, no garbage) and the peak is the higher of the two.
        long mostResident = 0;
        Action step = world.Step;
        for (int i = 1; i <= ticks && !window.CloseRequested; i++)
        {
            if (large is not null) large.Tick = i;
            if (split is not null) split.Run(tickPart, step, i);
            else if (probe is not null)
            {
                world.Probe = probe;
                probe.Begin();
                world.Step();
                probe.End("tick", "outside any call");
                world.Probe = null;
            }
            else world.Step();
            if (GC.CollectionCount(0) != collections && Environment.GetEnvironmentVariable("PARKTOWN_BENCH_GC") == "1")
            {
                collections = GC.CollectionCount(0);
                Console.WriteLine($"  tick {i}: {MemoryReport.Collector()}");
            }
            if (pauses.Read() is { } afterTick && heap) Console.WriteLine($"  tick {i}, in the tick: {afterTick}");
            if (split is not null)
                for (int p = 0; p < phases.Length; p++) split.Run(p, phases[p].Draw, i);
            else Draw(frame, world, window);
            if (pauses.Read() is { } afterFrame && heap) Console.WriteLine($"  tick {i}, in the frame: {afterFrame}");
            if (trims)
            {
                long before = split is null ? 0 : MemoryReport.HeapInUse();
                if (heapTrim.Drawn(i)) longestTrim = Math.Max(longestTrim, heapTrim.Milliseconds);
                split?.Add(tickPart + 1, 0, MemoryReport.HeapInUse() - before, i);
            }
            if (i % 60 == 0)
            {
                long before = split is null ? 0 : MemoryReport.HeapInUse();
                long bytes = GC.GetAllocatedBytesForCurrentThread();
                foreach (var stall in stalls)
                    if (stall.stallObjectsToSale_Count < 50) stall.WriteStock(100);
                split?.Add(tickPart + 2, GC.GetAllocatedBytesForCurrentThread() - bytes, MemoryReport.HeapInUse() - before, i);
            }
            if (i % 60 == 0) mostResident = Math.Max(mostResident, MemoryReport.WorkingSet());
            split?.EndFrame(i);
            if (i % 3600 == 0)
            {
                // The minute's lines are written through one kept builder, so they add no garbage to what they measure.
                long lineStart = GC.GetAllocatedBytesForCurrentThread();
                perMinute.Add(MemoryReport.WorkingSet() >> 20);
                long minute = i / 3600;
                if (split is not null)
                {
                    line.Clear().Append($"  minute {minute}, where it went: ");
                    split.TakeMinute(line);
                    line.Append($"; the world canvases' atlas {frame.Scene.WorldCanvases.Atlas.Width}x{frame.Scene.WorldCanvases.Atlas.Height}, {frame.Scene.WorldCanvases.Atlas.Resets} resets");
                    Console.Out.WriteLine(line);
                }
                if (loh == "small") Console.WriteLine($"  minute {minute}, sampled allocations: {large?.TakeSampled()}");
                if (probe is not null)
                {
                    Console.WriteLine($"  minute {minute}, the ticks allocated {probe.TotalBytes} B: {string.Join("; ", probe.Sources().Take(12).Select(x => x.ToString().Trim()))}");
                    probe = new AllocationProbe();
                }
                if (heap)
                {
                    line.Clear().Append($"  minute {minute} heap: ");
                    MemoryReport.Generations(line);
                    line.Append("\n    in play this minute: ");
                    pauses.TakeMinute(line);
                    Console.Out.WriteLine(line);
                }
                line.Clear().Append($"  minute {minute}: ");
                MemoryReport.Brief(line);
                line.Append($"; {frame.Scene.Pictures.TargetMemory().Count} painted pictures, {frame.Scene.WorldCanvases.Count} world canvases in view, {world.Roots.Count} root objects, ");
                FullPark.Notes(line, piles);
                line.Append(", ");
                Records(line, frame, world);
                line.Append($", {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)} collections; the last minute's lines made {lastLines} B");
                Console.Out.WriteLine(line);
                lastLines = GC.GetAllocatedBytesForCurrentThread() - lineStart;
                if (minute == 1) firstLines = lastLines;
                else mostLines = Math.Max(mostLines, lastLines);
            }
        }
        long highWater = Process.GetCurrentProcess().PeakWorkingSet64 >> 20;
        long peak = Math.Max(highWater, mostResident >> 20);
        if (split is not null)
        {
            // What of the play's managed bytes was garbage: the heap as it stands, then after a full collection.
            long before = GC.GetTotalMemory(false);
            long after = GC.GetTotalMemory(true);
            Console.WriteLine($"  in play: {split.Describe()}; the managed heap {heapAtStart / (1024.0 * 1024.0):0.0} MB at the start, {before / (1024.0 * 1024.0):0.0} MB at the end, {after / (1024.0 * 1024.0):0.0} MB live after a full collection");
        }
        return $"{peak} MB (the kernel's high-water mark {highWater} MB, the most at a reading each second {mostResident >> 20} MB; resident at each minute {string.Join(", ", perMinute)} MB; {sw.Elapsed.TotalMinutes:0.0} minutes of wall time; the minute lines made {firstLines} B in the first minute, then at most {mostLines} B a minute; {pauses.Describe()}; {(trims ? $"{heapTrim.Count} trims of the C heap, the longest {longestTrim:0.00} ms" : "no trims of the C heap")}; {FullPark.Describe(world)})";
    }

    /// <summary>How full the lists that follow the drawn shapes are: the registry's, the renderer's records and its sets of copies.</summary>
    private static void Records(StringBuilder s, FrameRenderer frame, World world)
    {
        var shapes = frame.Scene.Scene.Shapes;
        s.Append($"registry {world.Drawn.ShapeSlots} of {world.Drawn.ShapeCapacity} shapes, renderer {shapes.Static.DrawnCount} records in room for {shapes.Static.Capacity}, {shapes.Copies.DrawnCount} sets of copies, the view's batches ");
        bool first = true;
        foreach (var kind in Kinds)
            for (int level = 0; level < MeshData.LevelCount; level++)
                if (shapes.InstancesIn(kind, level) > 0)
                {
                    s.Append($"{(first ? "" : ", ")}{kind}/{level} {shapes.InstancesIn(kind, level)} of {shapes.RoomIn(kind, level)}");
                    first = false;
                }
    }

    /// <summary>What the last frame drew, for the ticks where the C heap stepped: a driver holding a second frame's data may follow one of these.</summary>
    private static void DrawnCounts(StringBuilder s, FrameRenderer frame)
    {
        var shapes = frame.Scene.Scene.Shapes;
        long paints = 0;
        foreach (var r in frame.Scene.Pictures.Records) paints += r.Paints;
        var atlas = frame.Scene.WorldCanvases.Atlas;
        s.Append($"{shapes.Count} instanced in {shapes.BatchesDrawn} draws (largest {shapes.LargestBatch}), {shapes.StaticCount} static, {shapes.SeeThroughCount} see-through, {shapes.VerticesDrawn} vertices; ");
        s.Append($"{frame.Scene.Pictures.TargetMemory().Count} picture targets painted {paints} times, {frame.Scene.Pictures.PictureMemory().Count} pictures; ");
        s.Append($"{frame.Scene.WorldCanvases.Count} world canvases, atlas {atlas.Width}x{atlas.Height} {atlas.Copies} copies {atlas.Resets} resets; {shapes.Static.Rebuilds} cell rebuilds");
    }

    private static readonly PrimitiveKind[] Kinds = Enum.GetValues<PrimitiveKind>();

    /// <summary>The parts of <see cref="Draw"/> in order, for measuring each on its own.</summary>
    private static SteadyAllocations.Phase[] DrawnFrame(FrameRenderer frame, World world, GameWindow window) =>
    [
        new("begin", Raylib_cs.Raylib.BeginDrawing),
        new("reading the world", () => frame.Scene.Collect(world)),
        new("world canvases", () => frame.Ui.PaintWorldCanvases(world)),
        new("picture cameras", () => frame.Scene.DrawTargets(world)),
        new("the view", () => frame.Scene.DrawMain(window.Width, window.Height)),
        new("screen UI", () => frame.Ui.DrawScreen(world)),
        new("swap", Raylib_cs.Raylib.EndDrawing),
    ];

    private static void Draw(FrameRenderer frame, World world, GameWindow window)
    {
        Raylib_cs.Raylib.BeginDrawing();
        frame.Draw(world, window.Width, window.Height);
        Raylib_cs.Raylib.EndDrawing();
    }

    /// <summary>One block of frames, the game's and raylib's alternating one by one, each timed.</summary>
    private static void TimeAlternating(FrameRenderer frame, World world, GameWindow window, ReferenceDrawing reference, double[] times, double[] refTimes)
    {
        for (int i = 0; i < times.Length; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Draw(frame, world, window);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            t0 = Stopwatch.GetTimestamp();
            DrawReference(reference);
            refTimes[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
    }

    private static void DrawReference(ReferenceDrawing reference)
    {
        Raylib_cs.Raylib.BeginDrawing();
        reference.Draw();
        Raylib_cs.Raylib.EndDrawing();
    }

    /// <summary>Every shape the park shows, at the level of detail the game's renderer picks for it, and the game's texts.</summary>
    private static ReferenceDrawing Reference(FrameRenderer frame, World world)
    {
        var lists = new List<Matrix4x4>[PrimitiveMeshes.SlotCount];
        for (int k = 0; k < lists.Length; k++) lists[k] = new();
        var batches = frame.Scene.Scene.Shapes;
        foreach (var s in world.FindComponents<ShapeRenderer>())
        {
            if (!s.Enabled) continue;
            var m = s.ShapeToWorld;
            lists[PrimitiveMeshes.Slot((int)s.Kind, batches.LevelOf(m))].Add(m);
        }
        // The piles' landed layers: every piece of every copy, as a shape of its own.
        foreach (var set in world.FindComponents<ShapeCopies>())
        {
            if (!set.Enabled) continue;
            for (int c = 0; c < set.Count; c++)
                for (int p = 0; p < set.Pieces.Length; p++)
                {
                    var m = set.PieceToWorld(c, p);
                    lists[PrimitiveMeshes.Slot((int)set.Pieces[p].Kind, batches.LevelOf(m))].Add(m);
                }
        }
        var cam = frame.Scene.Scene.MainCamera!;
        var screen = UISystem.Of(world).Screen;
        var texts = world.FindComponents<UIText>().Where(t => t.Text.Length > 0)
            .Select(t => (t.Text, UILayout.WindowRectOf(t).Min, t.FontSize * screen.Scale)).ToArray();
        return new ReferenceDrawing(frame.Scene.Meshes, lists.Select(l => l.ToArray()).ToArray(), cam.Transform.Position,
            cam.Transform.Position + Vector3.Transform(Vector3.UnitZ, cam.Transform.Rotation), cam.FieldOfView, texts, frame.Fonts.Pick(24 * screen.Scale, false));
    }

    /// <summary>The machine's load as the system reports it: the tick after a frame depends on it (others take the core between ticks).</summary>
    private static string MachineLoad()
    {
        try
        {
            var parts = File.ReadAllText("/proc/loadavg").Split(' ');
            return $"machine load {parts[0]} (1 min), {parts[1]} (5 min) on {Environment.ProcessorCount} processors";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or IndexOutOfRangeException)
        {
            return "machine load unknown";
        }
    }

    /// <summary>Writes a buffer larger than the caches, so the next tick finds none of its data there.</summary>
    private static void Evict(byte[] buffer)
    {
        for (int i = 0; i < buffer.Length; i += 64) buffer[i]++;
    }

    private static void Spin(double ms)
    {
        long t0 = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(t0).TotalMilliseconds < ms) Thread.SpinWait(20);
    }

    /// <summary>Keeps the processor busy with arithmetic (no pause instructions, no memory) for a while.</summary>
    private static void Busy(double ms)
    {
        long t0 = Stopwatch.GetTimestamp();
        double x = 1.0;
        while (Stopwatch.GetElapsedTime(t0).TotalMilliseconds < ms)
            for (int i = 0; i < 1000; i++) x = x * 1.0000001 + 1e-9;
        if (x == 0) Console.WriteLine();
    }

    private static double Median(IReadOnlyList<double> values) => Percentile(values, 0.5);

    private static double Percentile(IReadOnlyList<double> values, double p)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted.Length == 0 ? 0 : sorted[Math.Clamp((int)(p * (sorted.Length - 1)), 0, sorted.Length - 1)];
    }

    private static string Range(List<double> values, string format) =>
        values.Count == 0 ? "-" : $"{Median(values).ToString(format)} median, {values.Min().ToString(format)}-{values.Max().ToString(format)}";
}
