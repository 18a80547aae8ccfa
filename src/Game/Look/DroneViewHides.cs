using Engine;

namespace Game;

/// <summary>
/// Puts the park's counters away while the drone view is on, as the cash bar is: the drone view shows the
/// park, not the numbers. The joystick stays, since it steers the drone camera.
/// </summary>
public sealed class DroneViewHides : Component
{
    public SceneObject?[] objects = [];
    private bool hidden;

    protected override void OnLateFrame()
    {
        var hub = GameplayScript_Handler.gsh;
        bool hide = hub.Exists() && hub.isDroneMode;
        if (hide == hidden) return;
        hidden = hide;
        for (int i = 0; i < objects.Length; i++)
            if (objects[i].Exists()) objects[i]!.SetActive(!hide);
    }
}
