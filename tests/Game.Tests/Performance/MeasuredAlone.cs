namespace Game.Tests.Performance;

/// <summary>
/// Tests whose figure is a count of bytes run on their own, after the parallel tests. The runtime keeps
/// process-wide tables (type-check caches among them) that any thread may grow when it meets something new:
/// with other worlds running beside it, the measured thread now and then pays for such a growth (one call of
/// about 8 KB in a tick that otherwise makes nothing) although the park did exactly the same.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class MeasuredAlone
{
    public const string Name = "Measured alone";
}
