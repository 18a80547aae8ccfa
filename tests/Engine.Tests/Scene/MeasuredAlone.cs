namespace Engine.Tests.Scene;

/// <summary>
/// Tests whose figure is a count of bytes run on their own, after the parallel tests. The runtime keeps
/// process-wide tables (type-check caches among them) that any thread may grow when it meets something new:
/// with other tests running beside it, the measured thread now and then pays for such a growth although the
/// code under test made nothing.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class MeasuredAlone
{
    public const string Name = "Measured alone";
}
