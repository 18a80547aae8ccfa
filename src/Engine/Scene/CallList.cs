namespace Engine;

/// <summary>
/// Components that receive a per-tick call, in switch-on order. Removal leaves a hole that is
/// compacted after the phase, so a list can change while it is being walked.
/// </summary>
internal sealed class CallList(bool late)
{
    private Component?[] items = new Component?[64];
    private int count;
    private int holes;

    public int Count => count;
    public Component? this[int index] => items[index];

    public void Add(Component c)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count] = c;
        SetSlot(c, count);
        count++;
    }

    public void Remove(Component c)
    {
        int slot = late ? c.LateSlot : c.FrameSlot;
        if (slot < 0) return;
        items[slot] = null;
        SetSlot(c, -1);
        holes++;
    }

    public void Compact()
    {
        if (holes == 0) return;
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var c = items[r];
            if (c is null) continue;
            items[w] = c;
            SetSlot(c, w);
            w++;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }

    private void SetSlot(Component c, int slot)
    {
        if (late) c.LateSlot = slot; else c.FrameSlot = slot;
    }
}
