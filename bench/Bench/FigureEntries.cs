namespace Bench;

/// <summary>Entries for the figures mode of measurements written as plain static methods.</summary>
public static class PhysicsFigures
{
    public static void Run() => PhysicsBench.Run(Array.Empty<string>());
}

public static class ParkCoreFigures
{
    public static void Run() => GameCoreBench.Figures();
}
