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
        StartRoutine(ref stop, waitForJokerAgainMove(follower));
    }

    private RoutineBodies<AgainMove> againMoves = new();

    /// <summary>15 s standing, the turn back (0.5 s), then the walk goes on. Its body is reused.</summary>
    private AgainMove waitForJokerAgainMove(WaypointFollower follower)
    {
        var body = againMoves.Rent();
        body.Joker = this;
        body.Follower = follower;
        return body;
    }

    private sealed class AgainMove : RoutineBody
    {
        private static readonly WaitFor Stand = WaitFor.Seconds(StandSeconds);
        private static readonly WaitFor Turn = WaitFor.Seconds(TurnSeconds);
        public JokerStreetArtistHandler? Joker;
        public WaypointFollower? Follower;

        public override bool MoveNext()
        {
            switch (Step)
            {
                case 0:
                    Step = 1;
                    Current = Stand;
                    return true;
                case 1:
                    Joker!.Transform.RotateTo(Vector3.Zero, TurnSeconds).SetEase(Ease.Linear);
                    Step = 2;
                    Current = Turn;
                    return true;
                default:
                    Joker!.SetWalking(true);
                    Follower!.Resume();
                    return false;
            }
        }

        protected override void Clear() => Follower = null;
    }

    private void SetWalking(bool walking)
    {
        var animator = GetComponent<Engine.Animation.Animator>() ?? Object.GetComponentInChildren<Engine.Animation.Animator>();
        if (animator is not null && animator.HasParameter(Walking)) animator.SetBool(Walking, walking);
    }
}
