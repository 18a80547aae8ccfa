using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Physics;

namespace Game;

/// <summary>
/// A vehicle the player drives along its road (a bus, or the aeroplane): its engine sounds, spinning tyres,
/// doors and the people aboard. Each time the vehicle is shown it runs its start sequence (start clip, then
/// after <see cref="StartSeconds"/> the idle loop); the hub's drive controls call <see cref="busMove"/> and
/// <see cref="busStop"/>. A drive press during the start sequence moves the vehicle at once (the hub plays
/// its road runner) and is remembered here: the sequence ends in the state last asked for, so a bus that
/// drives off early ends its start with turning tyres and the moving loop rather than the idle loop.
/// </summary>
public sealed class BusController : Component
{
    /// <summary>Seconds from showing the vehicle to the end of its start sequence.</summary>
    public const float StartSeconds = 0.8f;
    public const string DoorOpenState = "Bus Door Open";
    public const string DoorCloseState = "Bus Door Close";

    /// <summary>The door model with its animator; without it the door calls do nothing.</summary>
    public SceneObject? busDoors;
    /// <summary>The vehicle's visible model.</summary>
    public SceneObject? BusChildOBJ;
    /// <summary>The wheels, each with a <see cref="TyreSpinner"/>.</summary>
    public List<SceneObject?> busTyres = new();
    /// <summary>The people aboard, in boarding order (their objects hang under the vehicle).</summary>
    public List<SceneObject> passengersInBus = new();
    /// <summary>Box inside the vehicle whose bounds give each boarding person a spot.</summary>
    public Collider? standingAreaForPassengers;
    /// <summary>The door point waiting people walk to.</summary>
    public SceneObject? peoplesEntryPoint;

    public AudioClip? startEngineSound;
    public AudioClip? idleEngineSound;
    public AudioClip? engineMovingSound;
    public AudioClip? stopEngineSound;
    /// <summary>The vehicle's own engine source; all four clips play on it.</summary>
    public AudioSource? vehcileAudioSource;

    private bool isBusStart;
    private bool driveAsked;
    private Routine? startSequence;

    /// <summary>The start sequence is over: the drive controls act.</summary>
    public bool IsStarted => isBusStart;
    /// <summary>The tyres turn and the moving loop plays.</summary>
    public bool IsDriving { get; private set; }

    protected override void OnSwitchOn()
    {
        isBusStart = false;
        driveAsked = false;
        IsDriving = false;
        SetTyres(false);
        startSequence = StartRoutine(waitForplayVehicleEngineStartSound());
    }

    protected override void OnSwitchOff()
    {
        isBusStart = false;
        driveAsked = false;
        IsDriving = false;
        startSequence = null;
    }

    private IEnumerator<WaitFor> waitForplayVehicleEngineStartSound()
    {
        if (vehcileAudioSource.Exists())
        {
            vehcileAudioSource.Clip = startEngineSound;
            vehcileAudioSource.Play();
        }
        yield return WaitFor.Seconds(StartSeconds);
        isBusStart = true;
        startSequence = null;
        if (driveAsked) Drive();
        else Stand();
    }

    /// <summary>The vehicle drives off: tyres turn, the moving loop plays, the tap-to-start text hides.</summary>
    public void busMove()
    {
        driveAsked = true;
        if (!isBusStart) return;
        Drive();
    }

    /// <summary>The vehicle stands: tyres still, the idle loop plays (from its start).</summary>
    public void busStop()
    {
        driveAsked = false;
        if (!isBusStart) return;
        Stand();
    }

    private void Drive()
    {
        SetTyres(true);
        IsDriving = true;
        PlayLoop(engineMovingSound);
        var hub = GameplayScript_Handler.gsh;
        if (hub.Exists() && hub.tapToStartVehicle_Txt.Exists()) hub.tapToStartVehicle_Txt!.SetActive(false);
    }

    private void Stand()
    {
        SetTyres(false);
        IsDriving = false;
        PlayLoop(idleEngineSound);
    }

    public void busDoorOpen() => PlayDoors(DoorOpenState);

    public void busDoorClose() => PlayDoors(DoorCloseState);

    /// <summary>The engine stops at the park stop: the stop clip, once.</summary>
    public void playVehicleEngineStopSound()
    {
        if (!vehcileAudioSource.Exists()) return;
        vehcileAudioSource.Clip = stopEngineSound;
        vehcileAudioSource.Loop = false;
        vehcileAudioSource.Play();
    }

    private void PlayDoors(string state)
    {
        if (!busDoors.Exists()) return;
        var animator = busDoors.GetComponent<Animator>();
        if (animator is not null) animator.Play(state);
        else Log.Warning($"Vehicle '{Name}': its doors have no animator");
    }

    private void PlayLoop(AudioClip? clip)
    {
        if (!vehcileAudioSource.Exists()) return;
        vehcileAudioSource.Clip = clip;
        vehcileAudioSource.Loop = true;
        vehcileAudioSource.Play();
    }

    private void SetTyres(bool on)
    {
        for (int i = 0; i < busTyres.Count; i++)
        {
            var tyre = busTyres[i];
            if (!tyre.Exists()) continue;
            var spinner = tyre.GetComponent<TyreSpinner>();
            if (spinner is not null) spinner.Enabled = on;
        }
    }

    /// <summary>The vehicle of a collider that entered a stop: on the collider's object or one of its parents.</summary>
    public static BusController? Of(Collider other)
    {
        for (var o = other.Object; o is not null; o = o.Parent)
        {
            var c = o.GetComponent<BusController>();
            if (c is not null) return c;
        }
        return null;
    }
}
