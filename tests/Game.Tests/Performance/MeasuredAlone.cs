namespace Game.Tests.Performance;

/// <summary>
/// Figures of bytes taken with no other test running in the process: with the suite running in parallel, a
/// measured call now and then reads close to a whole allocation block (7.8-8.2 KB, in a different call each
/// time) although the park behaves the same to the last position; alone, the same run reads its true figure.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class MeasuredAlone
{
    public const string Name = "Measured alone";
}
