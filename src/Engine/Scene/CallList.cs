namespace Engine;

/// <summary>Which of a component's list slots a <see cref="CallList{T}"/> keeps.</summary>
internal enum CallSlot
{
    /// <summary>The world's per-frame calls.</summary>
    Frame,
    /// <summary>The world's late per-frame calls.</summary>
    Late,
    /// <summary>The one engine system that walks the component each tick (motion, animation...).</summary>
    System,
    /// <summary>The world's registry of what the renderer draws.</summary>
    Drawn,
}

/// <summary>
/// Components that get a call each tick, in the order they joined (switch-on order). Each component
/// remembers its place, so joining, leaving and asking are constant time. Leaving leaves a hole that
/// <see cref="Compact"/> closes after the walk, so the list can change while it is being walked; those
/// who join during a walk are at the end, past the count the walk took. Nothing here allocates once
/// the list has grown to its size. A list made with marks keeps one flag per place beside the components,
/// moved with them, so a walk can pass over the unmarked ones without reading them.
/// </summary>
internal sealed class CallList<T>(CallSlot slot, int capacity = 16, bool withMarks = false) where T : Component
{
    private T?[] items = new T?[Math.Max(1, capacity)];
    private bool[] marks = withMarks ? new bool[Math.Max(1, capacity)] : [];
    private int count;
    private int holes;

    public int Count => count;
    /// <summary>Components the list has room for before it grows.</summary>
    public int Capacity => items.Length;
    public T? this[int index] => items[index];

    /// <summary>The mark of the place at <paramref name="index"/> (a list made with marks only).</summary>
    public bool IsMarked(int index) => marks[index];

    /// <summary>Sets the component's mark; a component not in the list has none.</summary>
    public void Mark(T c, bool on)
    {
        if (Contains(c)) marks[SlotOf(c)] = on;
    }

    /// <summary>
    /// A hint to bring the component at <paramref name="index"/> into the cache ahead of its call, so a walk waits
    /// for several at once (changes nothing); in a list with marks, only a marked one. Its object is left alone:
    /// many calls never reach it.
    /// </summary>
    public unsafe void Prefetch(int index)
    {
        if (index >= count || (withMarks && !marks[index])) return;
        if (items[index] is { } ahead) CacheHints.Prefetch(ref ahead.SwitchedOn);
    }

    /// <summary>Adds the component at the end; a component already in the list keeps its place.</summary>
    public void Add(T c, bool marked = false)
    {
        if (Contains(c)) return;
        if (count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
            if (withMarks) Array.Resize(ref marks, items.Length);
        }
        items[count] = c;
        if (withMarks) marks[count] = marked;
        SlotOf(c) = count;
        count++;
    }

    public bool Contains(T c)
    {
        int s = SlotOf(c);
        return s >= 0 && s < count && ReferenceEquals(items[s], c);
    }

    /// <summary>Takes the component out; it is skipped by a walk under way. Not in the list: nothing happens.</summary>
    public void Remove(T c)
    {
        if (!Contains(c)) return;
        items[SlotOf(c)] = null;
        if (withMarks) marks[SlotOf(c)] = false;
        SlotOf(c) = -1;
        holes++;
    }

    /// <summary>Closes the holes left by removals, keeping the order.</summary>
    public void Compact()
    {
        if (holes == 0) return;
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var c = items[r];
            if (c is null) continue;
            items[w] = c;
            if (withMarks) marks[w] = marks[r];
            SlotOf(c) = w;
            w++;
        }
        Array.Clear(items, w, count - w);
        if (withMarks) Array.Clear(marks, w, count - w);
        count = w;
        holes = 0;
    }

    private ref int SlotOf(T c)
    {
        if (slot == CallSlot.Frame) return ref c.FrameSlot;
        if (slot == CallSlot.Late) return ref c.LateSlot;
        if (slot == CallSlot.Drawn) return ref c.DrawnSlot;
        return ref c.SystemSlot;
    }
}
