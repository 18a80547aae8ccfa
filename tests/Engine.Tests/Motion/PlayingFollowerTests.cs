/*
 * Drives three followers along one road and compares how far a follower got with the number of
 * ticks in which it was playing. Each case starts, stops, hides or copies a follower in its own
 * way and then steps the host; one shared check at the end reads the position. At 10 m/s and 60
 * ticks a second a follower gains 1/6 m per tick, so a single missed or doubled tick shows in the
 * result. A last test destroys one playing follower between two others.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Motion;

namespace Engine.Tests.Motion;

/// <summary>
/// The motion phase calls only the followers that play. Whatever starts or stops one (while hidden, twice in a
/// tick, another follower's marker in the same tick, the end of its run, a copy), it moves exactly while it plays.
/// </summary>
public class PlayingFollowerTests
{
    private sealed class Scene
    {
        public HeadlessHost Host = null!;
        public Spline Road = null!;
        /// <summary>Listed first, second and third in the motion phase.</summary>
        public SplineFollower First = null!, Lead = null!, Last = null!;
    }

    /// <summary>Three followers on one straight 100 m road at 10 m/s (a metre every 6 ticks).</summary>
    private static Scene Make()
    {
        var s = new Scene { Host = new HeadlessHost() };
        s.Host.Load(w =>
        {
            s.Road = w.CreateObject("Road").AddComponent<Spline>();
            s.Road.SetPoints(new[] { Vector3.Zero, new Vector3(50, 0, 0), new Vector3(100, 0, 0) });
            SplineFollower Follower(string name)
            {
                var f = w.CreateObject(name).AddComponent<SplineFollower>();
                f.Speed = 10f;
                f.Spline = s.Road;
                return f;
            }
            // The order of creation gives the order in the motion phase, which the marker cases
            // depend on.
            s.First = Follower("first");
            s.Lead = Follower("lead");
            s.Last = Follower("last");
        });
        return s;
    }

    private static float X(SplineFollower f) => f.Transform.Position.X;

    public enum Case
    {
        PlayedWhileHidden, PausedWhileHidden, PlayedAndPausedInOneTick, PausedAndPlayedInOneTick, DisabledAndEnabled,
        EndReachedThenPlayedAgain, PlayedByAnEarlierMarker, PausedByAnEarlierMarker, PlayedByALaterMarker, CopiedWhilePlaying,
    }

    /// <summary>
    /// 30 playing ticks give 5 m and 60 give 10 m. The odd sixths come from a marker at 5 m that
    /// the lead reaches on tick 30: a follower listed after it reacts within that same tick, one
    /// listed before it only on the next.
    /// </summary>
    [Theory]
    [InlineData(Case.PlayedWhileHidden, 5f)]
    [InlineData(Case.PausedWhileHidden, 5f)]
    [InlineData(Case.PlayedAndPausedInOneTick, 0f)]
    [InlineData(Case.PausedAndPlayedInOneTick, 10f)]
    [InlineData(Case.DisabledAndEnabled, 10f)]
    [InlineData(Case.EndReachedThenPlayedAgain, 5f)]
    [InlineData(Case.PlayedByAnEarlierMarker, 31f / 6f)]
    [InlineData(Case.PausedByAnEarlierMarker, 29f / 6f)]
    [InlineData(Case.PlayedByALaterMarker, 5f)]
    [InlineData(Case.CopiedWhilePlaying, 10f)]
    public void AFollowerMovesExactlyWhileItPlays(Case c, float x)
    {
        var s = Make();
        var host = s.Host;
        // The follower watched: the last listed, except where the marker of the lead works on the first.
        var f = s.Last;
        switch (c)
        {
            case Case.PlayedWhileHidden:
                f.Object.SetActive(false);
                f.Play();
                host.Step(30);
                // Play was remembered while hidden, but the 30 hidden ticks add no distance; only
                // the 30 after showing count.
                f.Object.SetActive(true);
                host.Step(30);
                break;
            case Case.PausedWhileHidden:
                f.Play();
                host.Step(30);
                f.Object.SetActive(false);
                f.Pause();
                // Showing the object again must not bring back a follower that was paused while
                // hidden, so it stays at 5 m.
                f.Object.SetActive(true);
                host.Step(30);
                break;
            case Case.PlayedAndPausedInOneTick:
                f.Play();
                f.Pause();
                host.Step(30);
                break;
            case Case.PausedAndPlayedInOneTick:
                f.Play();
                host.Step(30);
                f.Pause();
                // If pausing and playing again in one tick listed the follower twice, it would
                // move twice per tick and pass 10 m.
                f.Play();
                host.Step(30);
                break;
            case Case.DisabledAndEnabled:
                f.Play();
                host.Step(30);
                f.Enabled = false;
                host.Step(30);
                f.Enabled = true;
                host.Step(30);
                break;
            case Case.EndReachedThenPlayedAgain:
                // 95 m along, with 5 m left, it arrives after 30 ticks and stands still for the
                // other 30. Playing from the end starts over at 0, so 30 more ticks give 5 m.
                f.RelativePosition = 0.95;
                f.Play();
                host.Step(60);
                Assert.False(f.IsPlaying);
                Assert.Equal(100f, X(f), 3);
                f.Play();
                host.Step(30);
                break;
            case Case.PlayedByAnEarlierMarker:
                // The marker fires on tick 30, before the last follower's turn, so that follower
                // moves on ticks 30 to 60: 31 moves.
                s.Lead.AddMarker(0.05f, () => f.Play());
                s.Lead.Play();
                host.Step(60);
                break;
            case Case.PausedByAnEarlierMarker:
                // The pause lands on tick 30 before the last follower's turn, so it has moved on
                // ticks 1 to 29 only.
                s.Lead.AddMarker(0.05f, () => f.Pause());
                s.Lead.Play();
                f.Play();
                host.Step(60);
                break;
            case Case.PlayedByALaterMarker:
                // The first follower's turn in tick 30 is already over when the lead's marker
                // starts it, so it moves on ticks 31 to 60: 30 moves.
                f = s.First;
                s.Lead.AddMarker(0.05f, () => f.Play());
                s.Lead.Play();
                host.Step(60);
                break;
            case Case.CopiedWhilePlaying:
                f.Play();
                host.Step(30);
                // The copy takes over both the place at 5 m and the playing state, then moves on
                // its own to 10 m without a call to Play.
                var copy = host.World.Instantiate(f.Object).GetComponent<SplineFollower>()!;
                Assert.True(copy.IsPlaying);
                host.Step(30);
                Assert.Equal(10f, X(copy), 3);
                break;
        }
        Assert.Equal(x, X(f), 3);
    }

    [Fact]
    public void ADestroyedPlayingFollower_LeavesTheOthersMoving()
    {
        var s = Make();
        s.First.Play();
        s.Lead.Play();
        s.Last.Play();
        s.Host.Step(30);
        // The middle one goes, so both the follower before it and the one after it must keep
        // getting every tick: 60 ticks make 10 m each.
        s.Lead.Object.Destroy();
        s.Host.Step(30);
        Assert.Equal(10f, X(s.First), 3);
        Assert.Equal(10f, X(s.Last), 3);
        Assert.DoesNotContain(s.Host.LogSink.Entries, e => e.Level == LogLevel.Error);
    }
}
