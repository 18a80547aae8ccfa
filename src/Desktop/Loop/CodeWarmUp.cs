using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Desktop.Loop;

/// <summary>
/// Compiles the game's code ahead of its first use, on a background thread while the splash and the loading
/// screen show, so that the park's build and its first ticks do not stop to compile the hundreds of builder
/// and game methods they run once. It only prepares methods (nothing of the game runs on its thread, no static
/// constructor, no world), so the simulation stays exactly as it would be without it. A method that cannot be
/// prepared is skipped.
/// </summary>
/// <remarks>
/// All of the engine's, the game's and the content's code (about 5,000 methods), though a park runs only part
/// of it: preparing the builders alone (815) kept 3 MB less resident in a full park, but the game then compiled
/// the engine's and the game's methods inside the park's loading ticks, its first frame 0.34-0.41 s after it
/// was asked for instead of 0.22-0.30 s, the slowest loading tick 71-111 ms instead of 41-54 ms.
/// </remarks>
public sealed class CodeWarmUp
{
    private readonly Assembly[] assemblies;
    private readonly Thread thread;
    private volatile bool done;

    private CodeWarmUp(Assembly[] assemblies)
    {
        this.assemblies = assemblies;
        thread = new Thread(Run) { IsBackground = true, Name = "code warm-up", Priority = ThreadPriority.BelowNormal };
    }

    /// <summary>The scene builders alone (for weighing the warm-up against all the game's code).</summary>
    public static Assembly[] Builders => [typeof(Content.GameScenes).Assembly];

    /// <summary>The engine's, the game's and the content's code: what the game prepares at start.</summary>
    public static Assembly[] GameAssemblies =>
        [typeof(Engine.World).Assembly, typeof(global::Game.GameplayScript_Handler).Assembly, typeof(Content.GameScenes).Assembly];

    public static CodeWarmUp Start(params Assembly[] assemblies)
    {
        var warm = new CodeWarmUp(assemblies);
        warm.thread.Start();
        return warm;
    }

    /// <summary>Prepares every method at once on the calling thread (benchmarks and tests).</summary>
    public static CodeWarmUp RunNow(params Assembly[] assemblies)
    {
        var warm = new CodeWarmUp(assemblies);
        warm.Run();
        return warm;
    }

    public bool IsDone => done;
    public int Prepared { get; private set; }
    public int Skipped { get; private set; }
    public double Milliseconds { get; private set; }

    public void Wait() { if (thread.IsAlive) thread.Join(); }

    private void Run()
    {
        long start = Stopwatch.GetTimestamp();
        const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var assembly in assemblies)
        {
            Type?[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types; }
            foreach (var type in types)
            {
                if (type is null || type.ContainsGenericParameters || type.IsInterface) continue;
                foreach (var method in type.GetMethods(All)) Prepare(method);
                foreach (var ctor in type.GetConstructors(All)) if (!ctor.IsStatic) Prepare(ctor);
            }
        }
        Milliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        done = true;
    }

    private void Prepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters
            || (method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0
            || (method.Attributes & MethodAttributes.PinvokeImpl) != 0)
        {
            Skipped++;
            return;
        }
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            Prepared++;
        }
        catch (Exception) { Skipped++; }
    }
}
