/*
 * Checks through reflection that seven bool properties of AIPerson_Park can be written and read
 * independently. The theory runs once per property name, on a fresh visitor each time.
 */
using System.Reflection;

namespace Game.Tests.Park;

/// <summary>A visitor's stage flags are one value: each reads back what was written and moves no other.</summary>
public class VisitorStageTests
{
    private static readonly string[] Flags =
    [
        nameof(AIPerson_Park.isReachedInRideLine), nameof(AIPerson_Park.isOneRideTaken), nameof(AIPerson_Park.isEnterInRide),
        nameof(AIPerson_Park.isEatingOrDrinking), nameof(AIPerson_Park.isWaitingForRide), nameof(AIPerson_Park.isShowThoughtBubbles),
        nameof(AIPerson_Park.isReachedToBusEntryPoint),
    ];

    public static TheoryData<string> Each => new(Flags);

    private static PropertyInfo Flag(string name) => typeof(AIPerson_Park).GetProperty(name)!;

    [Theory]
    [MemberData(nameof(Each))]
    public void Setting_one_flag_moves_no_other(string name)
    {
        // Start with the tested flag false and the other six true, so that a write which clears a
        // neighbour is caught as well.
        var v = new AIPerson_Park();
        foreach (var other in Flags) Flag(other).SetValue(v, other != name);
        Assert.False((bool)Flag(name).GetValue(v)!);
        Flag(name).SetValue(v, true);
        Assert.All(Flags, f => Assert.True((bool)Flag(f).GetValue(v)!, f));
        Flag(name).SetValue(v, false);
        Assert.All(Flags, f => Assert.Equal(f != name, (bool)Flag(f).GetValue(v)!));
        // IsLeavingPark is not in Flags and is not written here, so it must still be false.
        Assert.False(v.IsLeavingPark);
    }
}
