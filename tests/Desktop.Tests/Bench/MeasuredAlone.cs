namespace Desktop.Tests.Bench;

/// <summary>
/// Tests that read the whole process's resident size run on their own, after the parallel tests: with other
/// tests running beside it, the process grows or gives back megabytes between two readings of one moment.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class MeasuredAlone
{
    public const string Name = "Measured alone";
}
