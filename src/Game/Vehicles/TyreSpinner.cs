using System.Numerics;
using Engine;

namespace Game;

/// <summary>Turns a wheel steadily about its own X axle while enabled; the vehicle switches it on and off.</summary>
public sealed class TyreSpinner : Component
{
    /// <summary>Turning speed in degrees per second.</summary>
    public float DegreesPerSecond = 540f;

    protected override void OnFrame()
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, DegreesPerSecond * MathUtil.Deg2Rad * DeltaTime);
        Transform.LocalRotation = Quaternion.Normalize(Transform.LocalRotation * turn);
    }
}
