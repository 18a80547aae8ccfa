using Engine;

namespace Game;

/// <summary>
/// One seat of a ride: where its rider sits and faces, who sits there, and since when. A free seat has no
/// person, number 0 and time 0, so sorting by time puts the free seats first and then the riders from the
/// longest-seated on.
/// </summary>
public sealed class NumberTimePair
{
    /// <summary>Where the rider sits and which way it faces; the rider is attached to it.</summary>
    public SceneObject? sittingPoint;
    /// <summary>The seated visitor; empty while the seat is free.</summary>
    public SceneObject? person;
    /// <summary>0 = free, 1 = taken.</summary>
    public int number;
    /// <summary>The game clock in seconds when the rider sat down; 0 while free.</summary>
    public float time;

    /// <summary>The seat holds a rider.</summary>
    public bool IsTaken => number == 1;

    internal void Free()
    {
        person = null;
        number = 0;
        time = 0f;
    }
}

/// <summary>Orders seats by the time their rider sat down (free seats, at 0, first).</summary>
internal sealed class SeatByTime : IComparer<NumberTimePair>
{
    public static readonly SeatByTime Instance = new();
    /// <summary>The same order as a delegate made once: sorting with a comparer object makes a delegate of it on every call.</summary>
    public static readonly Comparison<NumberTimePair> ByTime = Instance.Compare;
    public int Compare(NumberTimePair? a, NumberTimePair? b) => (a?.time ?? 0f).CompareTo(b?.time ?? 0f);
}
