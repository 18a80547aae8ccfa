namespace Engine;

/// <summary>Something a routine can wait for: another routine, a tween, a scene load.</summary>
public interface IWaitable
{
    bool IsDone { get; }
}

public enum WaitKind : byte { NextFrame, Seconds, Until, Waitable, Task }

/// <summary>
/// What a routine yields. <c>yield return default</c> (or <see cref="NextFrame"/>) waits one tick.
/// A wait of t seconds started at time T resumes in the first tick whose time is at least T + t,
/// and never in the tick that started it.
/// </summary>
public readonly struct WaitFor
{
    public readonly WaitKind Kind;
    public readonly double Duration;
    public readonly Func<bool>? Condition;
    public readonly IWaitable? Target;
    public readonly Task? Task;
    /// <summary>For a wait on a routine: which of its handle's routines is meant.</summary>
    internal readonly int Generation;

    private WaitFor(WaitKind kind, double duration = 0, Func<bool>? condition = null, IWaitable? target = null, Task? task = null, int generation = 0)
    {
        Kind = kind; Duration = duration; Condition = condition; Target = target; Task = task; Generation = generation;
    }

    public static WaitFor NextFrame => default;
    public static WaitFor Seconds(double seconds) => new(WaitKind.Seconds, seconds);
    public static WaitFor Until(Func<bool> condition) => new(WaitKind.Until, condition: condition);
    public static WaitFor While(Func<bool> condition) => new(WaitKind.Until, condition: () => !condition());
    public static WaitFor Done(IWaitable target) =>
        new(WaitKind.Waitable, target: target, generation: target is Routine r ? r.Generation : 0);
    public static WaitFor Completion(Task task) => new(WaitKind.Task, task: task);
}
