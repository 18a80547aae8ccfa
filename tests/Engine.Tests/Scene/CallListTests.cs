/*
 * Checks adding, removing, compacting and lookup in CallList, which may change while it is being
 * walked. Make builds the components and Walk reads the entries back by index, so the cases
 * compare plain lists in order. Each list is given a CallSlot when it is made, and one component
 * can sit in lists of different slots at once.
 */
using Engine.Tests.Core;

namespace Engine.Tests.Scene;

/// <summary>The one list type behind the world's frame and late calls and the engine systems' component lists.</summary>
public class CallListTests
{
    private static List<Runner> Make(int n)
    {
        var list = new List<Runner>();
        for (int i = 0; i < n; i++) list.Add(new Runner());
        return list;
    }

    private static List<Runner> Walk(CallList<Runner> list)
    {
        var seen = new List<Runner>();
        // A removed entry can read as null until Compact closes the gap, so null means skip, not
        // the end.
        for (int i = 0; i < list.Count; i++) if (list[i] is { } c) seen.Add(c);
        return seen;
    }

    [Fact]
    public void RemovalDuringAWalk_SkipsTheRemoved_AndCompactKeepsTheOrder()
    {
        var r = Make(5);
        var list = new CallList<Runner>(CallSlot.System, capacity: 2);
        foreach (var c in r) list.Add(c);

        var seen = new List<Runner>();
        // Counted once before the walk: r[3], removed and added again at the end during the turn
        // of r[1], lies past n and is not seen.
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (c is null) continue;
            seen.Add(c);
            if (c == r[1]) { list.Remove(r[3]); list.Remove(r[1]); list.Add(r[3]); }
        }
        list.Compact();

        Assert.Equal([r[0], r[1], r[2], r[4]], seen);
        Assert.Equal([r[0], r[2], r[4], r[3]], Walk(list));
        Assert.All(Walk(list), c => Assert.True(list.Contains(c)));
        Assert.False(list.Contains(r[1]));
    }

    [Fact]
    public void AddingTwice_KeepsOnePlace_AndRemovingWhatIsNotThereDoesNothing()
    {
        var r = Make(3);
        var list = new CallList<Runner>(CallSlot.System);
        list.Add(r[0]); list.Add(r[1]); list.Add(r[0]);
        list.Remove(r[2]);
        list.Compact();
        Assert.Equal([r[0], r[1]], Walk(list));
    }

    [Fact]
    public void FrameLateAndSystemSlots_AreIndependent()
    {
        var c = new Runner();
        var frame = new CallList<Component>(CallSlot.Frame);
        var late = new CallList<Component>(CallSlot.Late);
        var system = new CallList<Runner>(CallSlot.System);
        frame.Add(new Runner());
        // The frame list already holds another Runner, so c sits second there and first in the
        // other two; one shared position would mix them up.
        frame.Add(c); late.Add(c); system.Add(c);

        frame.Remove(c);
        Assert.True(late.Contains(c));
        Assert.True(system.Contains(c));
        Assert.False(frame.Contains(c));
        Assert.Single(Walk(system));
    }

    [Fact]
    public void ACopyCarryingTheOriginalsSlot_NeverTakesTheOriginalsPlace()
    {
        var original = new Runner();
        var list = new CallList<Runner>(CallSlot.System);
        list.Add(original);
        var copy = (Runner)original.ShallowCopy(); // still holds the original's slot

        Assert.False(list.Contains(copy));
        // Going by the slot number alone, this would take out the original.
        list.Remove(copy);
        Assert.True(list.Contains(original));
        list.Add(copy);
        list.Compact();
        Assert.Equal([original, copy], Walk(list));
    }
}
