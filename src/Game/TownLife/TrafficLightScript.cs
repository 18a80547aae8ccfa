using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Game;

/// <summary>
/// A traffic light's volume over a crossing: red while any traffic car is in it, green once the last one has
/// left. Each light lights its own lamps, so one light turning red leaves the others as they are.
/// </summary>
public sealed class TrafficLightScript : Component
{
    public static readonly Color RedOn = new(1, 0, 0, 1), Off = new(0, 0, 0, 1), GreenOn = new(0, 1, 0, 1);

    public ShapeRenderer? redMaterial;
    public ShapeRenderer? greenMaterial;

    private int carsInside;

    /// <summary>Traffic cars in the volume now.</summary>
    public int CarsInside => carsInside;
    public bool IsRed => carsInside > 0;

    protected override void OnSwitchOn()
    {
        carsInside = 0;
        Show();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag != GameTags.TrafficCars) return;
        carsInside++;
        Show();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Object.Tag != GameTags.TrafficCars || carsInside == 0) return;
        carsInside--;
        Show();
    }

    private void Show()
    {
        if (redMaterial.Exists()) redMaterial.Emission = IsRed ? RedOn : Off;
        if (greenMaterial.Exists()) greenMaterial.Emission = IsRed ? Off : GreenOn;
    }
}
