using System.Numerics;

namespace Engine.Input;

/// <summary>
/// This tick's input, set by the host in the input phase: the joystick's axes (x right, y forward,
/// each -1..1) and whatever the devices report. Game code reads it; tests write it through the host.
/// </summary>
public sealed class InputState
{
    /// <summary>Axes as the on-screen stick or the keys give them (before the joystick's own visibility rule).</summary>
    public Vector2 RawAxes;

    /// <summary>The joystick's axes as the game sees them: zero while the on-screen joystick is hidden.</summary>
    public Vector2 JoystickAxes;

    public static InputState Of(World world) => world.GetOrAddService(_ => new InputState());
}
