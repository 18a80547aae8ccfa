using System.Collections;

namespace Engine;

/// <summary>
/// A routine's body written by hand instead of an iterator method, so that it can run again without a new
/// object: <see cref="MoveNext"/> runs the next step and sets <see cref="Current"/> to its wait, with
/// <see cref="Step"/> telling where it stands (0 before the first step). The scheduler disposes it when the
/// routine ends (finished, stopped, or refused on a hidden object), which hands it back to its
/// <see cref="RoutineBodies{T}"/>. Keep the steps and waits of the method it replaces one for one, so the
/// routine resumes on the same ticks.
/// </summary>
public abstract class RoutineBody : IEnumerator<WaitFor>
{
    /// <summary>Where the body stands: 0 before its first step; the body's own numbering after that.</summary>
    protected int Step;

    /// <summary>Rented and not yet ended.</summary>
    public bool InUse { get; internal set; }

    public WaitFor Current { get; protected set; }
    object IEnumerator.Current => Current;

    public abstract bool MoveNext();

    /// <summary>Drops what the run held (targets, callbacks), so a body waiting for reuse keeps nothing alive.</summary>
    protected virtual void Clear() { }

    internal void Begin()
    {
        Step = 0;
        Current = default;
        InUse = true;
    }

    public void Dispose()
    {
        if (!InUse) return;
        InUse = false;
        Current = default;
        Clear();
    }

    void IEnumerator.Reset() => throw new NotSupportedException("a routine body starts again through its RoutineBodies");
}

/// <summary>
/// The bodies of one routine of one component: <see cref="Rent"/> hands out one that is not running, or
/// makes one when all are (two runs overlapping), so a routine started again and again allocates nothing once
/// as many bodies exist as ever ran at the same time (one is made up front). A copy of the component gets bodies of its own.
/// </summary>
public sealed class RoutineBodies<T> : ICopyRemappable where T : RoutineBody, new()
{
    object ICopyRemappable.CopyRemapped(Func<object, object> remap) => new RoutineBodies<T>();

    private readonly List<T> bodies = new(1);

    /// <summary>
    /// Made with its component (or the component's copy) with one body ready, so the first run, which may come
    /// long after the park has settled, makes nothing.
    /// </summary>
    public RoutineBodies() => bodies.Add(new T());

    /// <summary>Bodies made so far.</summary>
    public int Count => bodies.Count;

    /// <summary>
    /// Makes bodies up to <paramref name="count"/> now, for a routine whose runs overlap (one per boarding,
    /// one per visitor...): its busiest moment, which may come long after the park has settled, then makes none.
    /// </summary>
    public void Reserve(int count)
    {
        bodies.EnsureCapacity(count);
        while (bodies.Count < count) bodies.Add(new T());
    }

    /// <summary>A body at its first step, marked in use until its routine ends.</summary>
    public T Rent()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.InUse) continue;
            b.Begin();
            return b;
        }
        var made = new T();
        made.Begin();
        bodies.Add(made);
        return made;
    }

    /// <summary>True while any of the bodies runs.</summary>
    public bool AnyRunning
    {
        get
        {
            for (int i = 0; i < bodies.Count; i++) if (bodies[i].InUse) return true;
            return false;
        }
    }
}
