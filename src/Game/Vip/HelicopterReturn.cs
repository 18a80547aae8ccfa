using Engine;

namespace Game;

/// <summary>
/// The helicopter's return, run by the park manager: 60 s after a departure (and, once the first helicopter
/// has come, 60 s after the park starts) the helicopter is shown again. At most one wait runs; a new one
/// replaces it. Nothing of the wait is saved.
/// </summary>
public sealed class HelicopterReturn
{
    /// <summary>Seconds from a departure (or the start) to the next arrival.</summary>
    public const float ReturnSeconds = 60f;

    private readonly ParkManagerScript_Handler park;
    private Routine? wait;

    public HelicopterReturn(ParkManagerScript_Handler park) => this.park = park;

    /// <summary>True while a return is pending.</summary>
    public bool IsWaiting => wait is { IsFinished: false };

    /// <summary>Starts the 60 s wait, replacing a pending one.</summary>
    public void Start()
    {
        wait?.Stop();
        wait = park.StartRoutine(Wait());
    }

    /// <summary>A returning player's launch: the helicopter comes once the first one has been shown.</summary>
    public void OnParkStart()
    {
        if (park.Prefs.GetInt(GameConstants.vipCustomerComingPref) == 1) Start();
    }

    private IEnumerator<WaitFor> Wait()
    {
        yield return WaitFor.Seconds(ReturnSeconds);
        if (park.helicopter.Exists()) park.helicopter.SetActive(true);
        else park.Log.Warning("Park manager: no helicopter to bring back");
    }
}
