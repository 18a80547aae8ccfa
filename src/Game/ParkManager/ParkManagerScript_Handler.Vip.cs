namespace Game;

// The VIP helicopter's return (Vip/HelicopterReturn).
public sealed partial class ParkManagerScript_Handler
{
    private HelicopterReturn? helicopterReturn;

    /// <summary>The helicopter's return wait.</summary>
    public HelicopterReturn HelicopterComeback => helicopterReturn ??= new HelicopterReturn(this);

    /// <summary>Brings the helicopter back 60 s from now (called at each departure).</summary>
    public void activeVipClientPersonHelicopter() => HelicopterComeback.Start();
}
