using Engine;
using Engine.Animation;
using Engine.Motion;
using Engine.Physics;

namespace Game;

/// <summary>
/// The roadside props, animals and traffic cars of a driving environment. Each time the environment is shown
/// (a trip starts) after the tutorial, the props stand ready at their places (each goes off when the vehicle
/// passes) and the animals walk their paths again, an animal thrown by an earlier hit back on its feet.
/// The traffic cars are stopped and played again by the crash handler.
/// </summary>
public sealed class EnablePropsOnAwake : Component
{
    public SplineFollower?[] PropsObjectToOn = [];
    public SplineFollower?[] Animals = [];
    public SplineFollower?[] TrafficVehicles = [];

    protected override void OnSwitchOn()
    {
        if (!Prefs.HasKey(GameConstants.isTutorialCompleted)) return;
        for (int i = 0; i < PropsObjectToOn.Length; i++)
        {
            var prop = PropsObjectToOn[i];
            if (!prop.Exists()) continue;
            prop.Object.SetActive(true);
            prop.Stop();
        }
        for (int i = 0; i < Animals.Length; i++)
        {
            var animal = Animals[i];
            if (!animal.Exists()) continue;
            animal.Object.SetActive(true);
            // A hit made the body fall freely; it walks on its path again.
            if (animal.GetComponent<Rigidbody>() is { IsKinematic: false } body)
            {
                body.Velocity = System.Numerics.Vector3.Zero;
                body.IsKinematic = true;
            }
            if (animal.GetComponent<Animator>() is { } animator) animator.Enabled = true;
            animal.Enabled = true;
            animal.Stop();
            animal.Play();
        }
    }
}
