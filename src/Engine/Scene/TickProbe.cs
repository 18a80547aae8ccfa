namespace Engine;

/// <summary>The points a tick passes, in order: each marks the end of the part named.</summary>
public enum TickStage
{
    Begin,
    Input,
    FirstFrames,
    FrameCalls,
    Routines,
    Delayed,
    Motion,
    /// <summary>Inside the physics: the colliders' and bodies' poses taken (and the simulation stepped); the pairs follow.</summary>
    PhysicsPoses,
    Physics,
    LateCalls,
    Late,
    Destroy,
    End,
}

/// <summary>
/// Told where a tick has got to, so a benchmark can time the tick's parts. The world calls it only when one
/// is set (<see cref="World.StageProbe"/>); the game never sets one.
/// </summary>
public interface ITickProbe
{
    void Mark(TickStage stage);
}
