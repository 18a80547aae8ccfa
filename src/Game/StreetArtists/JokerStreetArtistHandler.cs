using System.Numerics;
using Engine;
using Engine.Motion;

namespace Game;

/// <summary>
/// The joker walks its path (a waypoint follower) and, at the path's stop points, performs: it pauses, turns
/// in 0.5 s to face the crowd (the stop's yaw), stands until 15 s after the stop, turns back to the zero
/// rotation in 0.5 s and walks on at 15.5 s. The path's events call <see cref="stopJoker"/>.
/// </summary>
public sealed class JokerStreetArtistHandler : Component
{
    /// <summary>The turn to the crowd and back.</summary>
    public const float TurnSeconds = 0.5f;
    /// <summary>From the stop to the turn back.</summary>
    public const float StandSeconds = 15f;
    /// <summary>The animator parameter of the walk.</summary>
    public const string Walking = "Walking";

    private Routine? stop;

    /// <summary>True while the joker stands performing.</summary>
    public bool IsStopped => stop is { IsFinished: false };

    /// <summary>Stops the joker facing <paramref name="jokerRotation"/> degrees of yaw for 15.5 s.</summary>
    public void stopJoker(int jokerRotation)
    {
        var follower = GetComponent<WaypointFollower>();
        if (follower is null)
        {
            Log.Warning($"Joker '{Name}' has no path follower; it cannot stop");
            return;
        }
        if (IsStopped) return; // one performance at a time
        follower.Pause();
        var e = Transform.EulerAngles;
        Transform.KillTweens();
        Transform.RotateTo(new Vector3(e.X, jokerRotation, e.Z), TurnSeconds).SetEase(Ease.Linear);
        SetWalking(false);
        stop = StartRoutine(waitForJokerAgainMove(follower));
    }

    private IEnumerator<WaitFor> waitForJokerAgainMove(WaypointFollower follower)
    {
        yield return WaitFor.Seconds(StandSeconds);
        Transform.RotateTo(Vector3.Zero, TurnSeconds).SetEase(Ease.Linear);
        yield return WaitFor.Seconds(TurnSeconds);
        SetWalking(true);
        follower.Resume();
    }

    private void SetWalking(bool walking)
    {
        var animator = GetComponent<Engine.Animation.Animator>() ?? Object.GetComponentInChildren<Engine.Animation.Animator>();
        if (animator is not null && animator.HasParameter(Walking)) animator.SetBool(Walking, walking);
    }
}
