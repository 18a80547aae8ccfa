/*
 * Measures the motion phase in three scenarios and prints time and bytes per tick for each. Run
 * hands Report a freshly built world every time: Build makes the spline track, its followers and
 * the tweens, while Characters makes a crowd driven by animators. Report first steps the world
 * through the warm-up, then collects garbage and only then measures, so set-up cost stays out of
 * the figures. The worlds share nothing but the constants, so the scenarios could run in another
 * order.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Motion;

namespace Bench;

/// <summary>
/// The motion phase under load: 2,000 running tweens (moves, turns, scales and jumps) plus 100 spline
/// followers on a looping track with markers. Prints the time and bytes allocated per tick once warm,
/// then the same with tweens that end every half second and are started again from their completion,
/// and the late-phase posing of a crowd of primitive characters.
/// </summary>
public static class MotionFigures
{
    private const int Tweens = 2000;
    private const int Followers = 100;
    private const int Warmup = 3600; // a full lap of every follower, so each event has raised once
    private const int Ticks = 6000;

    public static void Run()
    {
        Report("2000 tweens + 100 followers (steady)", Build(restarting: false));
        Report("2000 tweens restarted each 0.5 s + 100 followers", Build(restarting: true));
        Report("300 walking characters posed (animator, hand placement, poser)", Characters(300));
    }

    private static World Characters(int count)
    {
        var world = new World(seed: 1);
        // A single controller serves the whole crowd, and the bools set further down must match
        // the names declared here.
        var controller = new AnimatorController("Visitor", "Idle").WithStates("Walking").WithBool("IsWalking").WithBool("isDrinking");
        world.Build(w =>
        {
            for (int i = 0; i < count; i++)
            {
                var root = w.CreateObject("Visitor " + i);
                // Lays the crowd out in rows of 20, one unit apart: integer division puts visitor
                // 45 at x 5, z 2.
                root.Transform.Position = new Vector3(i % 20, 0, i / 20);
                var body = w.CreateObject("Body", root);
                var poser = root.AddComponent<CharacterPoser>();
                poser.Body = body;
                poser.Head = w.CreateObject("Head", body);
                poser.LeftArm = w.CreateObject("LeftArm", body);
                poser.RightArm = w.CreateObject("RightArm", body);
                poser.LeftLeg = w.CreateObject("LeftLeg", body);
                poser.RightLeg = w.CreateObject("RightLeg", body);
                var animator = root.AddComponent<Animator>();
                animator.Controller = controller;
            }
        });
        // Runs after the build so that the animators can be found in the world. They all walk, and
        // those whose name ends in 7 (30 of 300) drink as well, which mixes two poses in the load.
        foreach (var a in world.FindComponents<Animator>())
        {
            a.SetBool("IsWalking", true);
            a.SetBool("isDrinking", a.Object.Name.EndsWith('7'));
        }
        return world;
    }

    private static World Build(bool restarting)
    {
        var world = new World(seed: 1);
        world.Build(w =>
        {
            var track = w.CreateObject("Track").AddComponent<Spline>();
            var points = new List<Vector3>();
            for (int i = 0; i < 24; i++)
            {
                // The 24 points lie 15 degrees apart on an ellipse with half-axes of 80 and 60,
                // while the height makes three waves of plus or minus 4 per lap. Closed then joins
                // the last point to the first.
                float a = i / 24f * MathF.Tau;
                points.Add(new Vector3(MathF.Cos(a) * 80f, MathF.Sin(a * 3f) * 4f, MathF.Sin(a) * 60f));
            }
            track.SetPoints(points);
            track.Closed = true;
            for (int i = 0; i < Followers; i++)
            {
                var f = w.CreateObject("Cart " + i).AddComponent<SplineFollower>();
                // Speeds repeat from 8 to 14 and each cart is offset 3 further back than the one
                // before, down to -297 for the last, so the followers do not reach their markers
                // together.
                f.Speed = 8f + i % 7;
                f.End = SplineEnd.Loop;
                f.Offset = -i * 3f;
                // A static lambda captures nothing, so its delegate is cached and raising the
                // marker adds no allocation of its own.
                f.AddMarker(0.25f, static () => { });
                f.AddMarker(0.75f, static () => { });
                f.Spline = track;
                f.PlayOnSwitchOn = true;
            }
        });
        for (int i = 0; i < Tweens; i++)
        {
            var o = world.CreateObject("Note " + i);
            o.Transform.Position = new Vector3(i % 50, 0, i / 50);
            Start(o.Transform, i, restarting);
        }
        return world;
    }

    private static void Start(Transform t, int i, bool restarting)
    {
        // The steady tweens must outlast the run. 10,000 s is more than its 9,600 ticks would take
        // even at a full second each, so none completes while being measured.
        float duration = restarting ? 0.5f : 10_000f;
        // Integer division picks the row: tween 123 starts at (23, 0, 2) and heads for (23, 3, 7).
        var target = new Vector3(i % 50, 3, i / 50 + 5);
        var tween = (i % 4) switch
        {
            0 => t.MoveTo(target, duration).SetEase(Ease.InOutBack),
            1 => t.RotateTo(new Vector3(0, 360, 0), duration, RotateMode.Euler),
            2 => t.ScaleTo(2f, duration).SetEase(Ease.OutBack),
            _ => t.JumpTo(target, 2f, 3, duration),
        };
        // Passing i + 1 gives the next tween another kind and target, so one object goes from move
        // to turn to scale to jump. The number of running tweens stays level, and the closure made
        // by every restart counts in the bytes per tick.
        if (restarting) tween.OnComplete(() => Start(t, i + 1, true));
    }

    private static void Report(string name, World world)
    {
        for (int i = 0; i < Warmup; i++) world.Step();
        // Clears what the build and warm-up left behind, so that the timed loop is less likely to
        // pay for collecting it.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The counter covers the current thread only, so work done on other threads would not show
        // in the bytes.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Ticks; i++) world.Step();
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine($"{name}: {sw.Elapsed.TotalMilliseconds / Ticks:F4} ms/tick, {bytes / (double)Ticks:F1} bytes/tick " +
                          $"({MotionSystem.Of(world).ActiveTweenCount} tweens active, {Ticks} ticks)");
    }
}
