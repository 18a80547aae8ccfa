using Engine;

namespace Game;

/// <summary>Shows the bus point's hold: lamps round the disc light in turn with the fill, and the screen ring shows while it fills.</summary>
public sealed class FillRing : Component
{
    public PlayerToVehicleEnterTrigger? trigger;
    public SceneObject? screenFill;
    public List<SceneObject> lamps = new();

    private int lit = -1;

    protected override void OnLateFrame()
    {
        if (trigger is null) return;
        float amount = trigger.FillAmount;
        int n = (int)MathF.Round(amount * lamps.Count);
        if (n == lit) return;
        lit = n;
        for (int i = 0; i < lamps.Count; i++) lamps[i].SetActive(i < n);
        if (screenFill is not null) screenFill.SetActive(amount > 0f);
    }
}
