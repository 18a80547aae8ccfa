/*
 * Plays the street artists on the money test ground, with time moved on by the host and the player
 * put in place by hand. AddArtist and the inline builders only queue work in More; the objects
 * come into being when Start builds the scene, so tests set up first, call Start, and only then
 * read artists or piles. From there Ticks lets the bags fill, Touch and Away move the player in
 * and out of an artist's volume, and the results are read from the artist, the store, the wallet
 * and the cash in flight.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Motion;
using Engine.Physics;
using Game.Tests.Core.Money;

namespace Game.Tests.StreetArtists;

/// <summary>
/// The street artists on the money loop's ground: patrolling artists (their walk, their bag and its column,
/// the pay-out), the dog's drops into its pile and the joker's stop. An artist without waypoints stands where
/// it is put, so a test can walk the player into it.
/// </summary>
public class StreetArtistTests : MoneyTest
{
    /// <summary>
    /// Filled when the queued builders run, not when AddArtist is called, so an index is valid only
    /// after Start and follows the order of the AddArtist calls.
    /// </summary>
    private readonly List<SimplePatrol> artists = new();

    /// <summary>
    /// Queues one artist. Without a route it has no waypoints and stays at its place. The points
    /// callback gets the waypoint objects before the artist does, so a test can add stop data to
    /// them.
    /// </summary>
    private void AddArtist(Vector3 at, string key = GameConstants.StreetArtistJokerCashPref, bool joker = false, Vector3[]? route = null, float speed = 3f, Action<SceneObject[]>? points = null)
    {
        More.Add(w =>
        {
            var o = w.CreateObject("Artist " + artists.Count);
            o.Transform.Position = at;
            o.AddComponent<Animator>().Controller = new AnimatorController("Artist", "Waving").WithBool(SimplePatrol.Walking, true);
            var box = o.AddComponent<BoxCollider>();
            // A trigger lets the player stand inside it. Centred 1 up and 2 high, the box reaches
            // from the ground to 2.
            box.IsTrigger = true;
            box.Size = new Vector3(1.4f, 2f, 1.4f);
            box.Center = new Vector3(0, 1, 0);
            var p = o.AddComponent<SimplePatrol>();
            var marks = (route ?? []).Select((r, i) => { var m = w.CreateObject("Waypoint " + i); m.Transform.Position = r; return m; }).ToArray();
            points?.Invoke(marks);
            p.waypoints = marks;
            p.moveSpeed = speed;
            p.rotationSpeed = 120f;
            p.CashStackPrefab = w.CreateTemplate("Stack");
            p.CashParent = w.CreateObject("Column", o);
            // Foot and Next start at the same local place, so the column's height can be read as
            // the distance between them.
            p.originalSpawnPosition = w.CreateObject("Foot", o);
            p.originalSpawnPosition.Transform.LocalPosition = new Vector3(0.5f, 1.2f, 0);
            p.CashSpawnPosition = w.CreateObject("Next", o);
            p.CashSpawnPosition.Transform.LocalPosition = new Vector3(0.5f, 1.2f, 0);
            p.IsJoker = joker;
            p.streetArtistCashPref = key;
            artists.Add(p);
        });
    }

    /// <summary>
    /// Puts the player on the artist and steps once, since the overlap is noticed only when the
    /// world runs.
    /// </summary>
    private void Touch(SimplePatrol artist)
    {
        Rig.Transform.Position = artist.Transform.Position;
        Host.Step();
    }

    /// <summary>
    /// Takes the player out of every volume and steps, so that the next Touch counts as a new
    /// entry.
    /// </summary>
    private void Away()
    {
        Rig.Transform.Position = new Vector3(0, 0, -40);
        Host.Step();
    }

    /// <summary>
    /// The extra 0.1 s makes sure the last tick has fallen, and is too short to bring another.
    /// </summary>
    private void Ticks(int n) => Host.RunFor(SimplePatrol.TickSeconds * n + 0.1);

    [Theory]
    [InlineData(0, false, 0, 0)]    // an empty bag pays nothing
    [InlineData(1, false, 10, 10)]  // one tick: 10 in the bag, ten stacks
    [InlineData(13, true, 130, 156)] // 130 in double-reward time pays 156
    public void The_bag_grows_10_a_tick_and_a_touch_pays_it_all_into_the_wallet(int ticks, bool doubleReward, int bag, int paid)
    {
        AddArtist(new Vector3(20, 0, 0));
        Start(wallet: 100);
        Away();
        var artist = artists[0];
        Ticks(ticks);
        Assert.Equal(bag, artist.streetArtistCash);
        // An artist that never ticked may have no saved key at all, which counts as 0 here.
        Assert.Equal(bag, Store.Durable.TryGetValue(GameConstants.StreetArtistJokerCashPref, out var saved) ? saved.Int : 0);
        // Ten stacks a tick up to 70: 13 ticks put 130 in the bag but only 70 stacks on the
        // column.
        Assert.Equal(Math.Min(70, 10 * ticks), artist.ColumnHeight);
        ParkManagerScript_Handler.pmsh!.IsDoubleRewardTime = doubleReward;
        Touch(artist);
        Assert.Equal(0, artist.streetArtistCash);
        Assert.Equal(0, Store.GetInt(GameConstants.StreetArtistJokerCashPref));
        Assert.Equal(0, artist.ColumnHeight);
        // The stacks on the column are what flies, so 130 in the bag sends 70; the amount paid
        // does not depend on their number.
        Assert.Equal(ticks == 0 ? 0 : Math.Min(70, 10 * ticks), CashFlights.Of(World).InFlight);
        Assert.True(RunUntilLanded());
        Host.RunFor(3);
        // For the last row: 130 × 1.2 = 156, and 100 + 156 = 256 in the wallet.
        Assert.Equal(100 + paid, Wallet.getTotalEarnedCash());
        Assert.Equal(0, World.ExceptionCount);
    }

    [Fact]
    public void The_column_stops_at_70_stacks_while_the_bag_keeps_growing_and_a_joker_column_rises_006_a_stack()
    {
        AddArtist(new Vector3(20, 0, 0), joker: true);
        AddArtist(new Vector3(30, 0, 0), key: "Other artist", joker: false);
        Start();
        // Nine ticks make 90 in the bag, two ticks beyond the point where the column is full.
        Ticks(9);
        foreach (var a in artists)
        {
            Assert.Equal(90, a.streetArtistCash);
            Assert.Equal(70, a.ColumnHeight);
        }
        // How far the next stack's place has climbed above the foot, which is the height of the
        // column.
        float Rise(SimplePatrol a) => a.CashSpawnPosition!.Transform.Position.Y - a.originalSpawnPosition!.Transform.Position.Y;
        Assert.Equal(70 * SimplePatrol.JokerStackHeight, Rise(artists[0]), 3);
        Assert.Equal(70 * SimplePatrol.StackHeight, Rise(artists[1]), 3);
        Touch(artists[0]);
        Assert.Equal(0f, Rise(artists[0]), 4); // back to the foot at the pay-out
    }

    [Theory]
    [InlineData(false, 200)]
    [InlineData(true, 240)]
    public void A_bag_saved_before_a_restart_pays_in_full_with_no_stacks_to_fly(bool doubleReward, int paid)
    {
        Store.SetInt(GameConstants.StreetArtistJokerCashPref, 200);
        AddArtist(new Vector3(20, 0, 0));
        Start();
        var artist = artists[0];
        Assert.Equal(200, artist.streetArtistCash);
        // The bag is saved but the column is not, so after a restart the money is there without
        // stacks. The pay-out must come from the bag: 200, or 200 × 1.2 = 240.
        Assert.Equal(0, artist.ColumnHeight);
        ParkManagerScript_Handler.pmsh!.IsDoubleRewardTime = doubleReward;
        Touch(artist);
        Assert.Equal(0, CashFlights.Of(World).InFlight);
        Host.RunFor(3);
        Assert.Equal(paid, Wallet.getTotalEarnedCash());
    }

    [Fact]
    public void Two_artists_keep_their_own_bags_over_a_restart()
    {
        AddArtist(new Vector3(20, 0, 0));
        AddArtist(new Vector3(30, 0, 0), key: "Drummer bag");
        Start();
        // Both bags reach 20, the second is paid out, and one more tick gives 30 and 10.
        Ticks(2);
        Touch(artists[1]);
        Away();
        Ticks(1);
        Assert.Equal(30, artists[0].streetArtistCash);
        Assert.Equal(10, artists[1].streetArtistCash);

        // The builders run again below and append to this list; without clearing it, index 0 would
        // still be the artist of the first world.
        artists.Clear();
        // Built on the reopened store, so the second world sees just what was saved.
        using var again = new Engine.Hosting.HeadlessHost(seed: 7, prefs: Store.Reopened());
        again.Load(w =>
        {
            Scene.Build(w);
            Player = global::Content.PlayerContent.Build(w, Scene.Hub, new Vector3(0, 0, -40));
            foreach (var m in More) m(w);
        });
        again.Step(2);
        Assert.Equal(30, artists[0].streetArtistCash);
        Assert.Equal(10, artists[1].streetArtistCash);
    }

    [Fact]
    public void A_player_pushing_a_trolley_carries_another_tag_and_takes_nothing()
    {
        AddArtist(new Vector3(20, 0, 0));
        Start();
        Ticks(1);
        Rig.Object.Tag = "FoodTransporter";
        Touch(artists[0]);
        Assert.Equal(10, artists[0].streetArtistCash);
        Assert.Equal(10, artists[0].ColumnHeight);
        // The player has to leave before the tag is put back, so that the second touch is a fresh
        // entry.
        Away();
        Rig.Object.Tag = GameTags.Player;
        Touch(artists[0]);
        Assert.Equal(0, artists[0].streetArtistCash);
    }

    [Fact]
    public void Large_steps_stop_on_each_waypoint_in_turn_and_the_last_is_followed_by_the_first()
    {
        var route = new[] { new Vector3(20, 0, 0), new Vector3(23, 0, 0), new Vector3(23, 0, 3) };
        // The longest leg is about 4.2 m, so each tick's 10 m would overshoot any waypoint unless
        // the walk stops on it.
        AddArtist(route[0], route: route, speed: 600f); // ten metres a tick
        Start();
        var artist = artists[0];
        var visits = new List<int>();
        for (int t = 0; t < 40; t++)
        {
            Host.Step();
            var p = artist.Transform.Position;
            // Adds a waypoint only when it differs from the last one noted, so several ticks on
            // the same point count as one visit.
            for (int i = 0; i < route.Length; i++)
                if (Vector3.Distance(p, route[i]) <= SimplePatrol.ArriveDistance && (visits.Count == 0 || visits[^1] != i)) visits.Add(i);
            // The box around the three waypoints with 0.01 to spare; an overshoot would leave it.
            Assert.True(p.X >= 19.99f && p.X <= 23.01f && p.Z >= -0.01f && p.Z <= 3.01f, $"the artist left its round at {p}");
        }
        Assert.True(visits.Count >= 6, $"visited {string.Join(",", visits)}");
        // The order wraps: after 0, 1, 2 comes (2 + 1) % 3 = 0.
        for (int i = 1; i < visits.Count; i++) Assert.Equal((visits[i - 1] + 1) % route.Length, visits[i]);
    }

    [Fact]
    public void At_a_stop_point_the_artist_stands_for_its_wait_facing_its_yaw_then_walks_on()
    {
        var route = new[] { new Vector3(20, 0, 0), new Vector3(26, 0, 0) };
        AddArtist(new Vector3(14, 0, 0), route: route, speed: 3f, points: marks =>
        {
            var info = marks[1].AddComponent<WaypointInfo>();
            info.isStopPoint = true;
            info.waitTime = 2f;
            info.rotationY = 90f;
        });
        Start();
        var artist = artists[0];
        var anim = artist.GetComponent<Animator>()!;
        // 12 m at 3 m/s take about 4 s, well within the limit of 10. The first waypoint has no
        // stop data, so the artist does not halt there.
        Assert.True(Host.RunUntil(() => !artist.IsMoving, 10));
        double stopped = World.Time;
        Assert.True(Vector3.Distance(artist.Transform.Position, route[1]) <= SimplePatrol.ArriveDistance);
        Assert.False(anim.GetBool(SimplePatrol.Walking));
        Assert.Equal(90f, artist.Transform.EulerAngles.Y, 1);
        Assert.True(Host.RunUntil(() => artist.IsMoving, 3));
        // The wait of 2 s, with up to three ticks of 1/60 s allowed on top.
        Assert.InRange(World.Time - stopped, 2.0, 2.05);
        Assert.True(anim.GetBool(SimplePatrol.Walking));
        Assert.Equal(0, artist.CurrentWaypoint); // heading back to the first
    }

    [Fact]
    public void The_dog_drops_one_note_into_its_pile_every_30_s_even_into_a_full_pile()
    {
        AddPile(new Vector3(30, 0, 0), "Dog pile");
        // The pile starts at its saved maximum of notes with a value of 7, so every drop goes into
        // a full pile.
        SeedPile("Dog pile", CashCollectorTrigger.MaxSavedObjects, 7);
        DogStreetArtist dog = null!;
        More.Add(w =>
        {
            var o = w.CreateObject("Dog");
            o.Transform.Position = new Vector3(26, 0, 0);
            dog = o.AddComponent<DogStreetArtist>();
            dog.streetArtist = o;
            dog.cashPrefab = w.CreateTemplate("Note");
            // Reads the pile while the scene is being built, so AddPile has to be called before
            // this builder is queued.
            dog.cashCollector_Trigger = Piles[0].Object;
            dog.streetArtistTicketPrice = 5;
        });
        Start();
        var pile = Piles[0];
        int objects = pile.NotesShown;
        Host.RunFor(29.9);
        Assert.Equal(0, dog.Drops);
        // 29.9 + 60.2 = 90.1 s, just past the drops at 30, 60 and 90 s.
        Host.RunFor(60.2);
        Assert.Equal(3, dog.Drops);
        Assert.Equal(objects + 3, pile.NotesShown);
        // Three notes at 5 each add 15, so the value reaches 22 and is saved in full, while the
        // saved count stays at its maximum.
        Assert.Equal(7 + 15, pile.cashCountInCollector);
        Assert.Equal(7 + 15, Store.Durable["Dog pileValue"].Int);
        Assert.Equal(CashCollectorTrigger.MaxSavedObjects, Store.Durable["Dog pileCount"].Int);
    }

    [Fact]
    public void The_joker_turns_to_the_crowd_in_half_a_second_stands_until_15_s_turns_back_and_walks_on_at_15_5_s()
    {
        WaypointFollower follower = null!;
        JokerStreetArtistHandler joker = null!;
        More.Add(w =>
        {
            var o = w.CreateObject("Joker");
            o.Transform.Position = new Vector3(20, 0, 0);
            follower = o.AddComponent<WaypointFollower>();
            follower.Points = [new Vector3(20, 0, 0), new Vector3(40, 0, 0)];
            follower.Speed = 1f;
            // Keeps the follower from turning the joker, so any change of yaw comes from the stop.
            follower.FaceMovement = false;
            follower.PlayOnSwitchOn = true;
            joker = o.AddComponent<JokerStreetArtistHandler>();
        });
        Start();
        Host.RunFor(1);
        joker.stopJoker(90);
        var at = joker.Transform.Position;
        Host.RunFor(0.5);
        Assert.Equal(90f, joker.Transform.EulerAngles.Y, 1);
        Assert.False(follower.IsPlaying);
        // 0.5 + 14.4 = 14.9 s after the stop, just before the turn back.
        Host.RunFor(14.4);
        Assert.Equal(90f, joker.Transform.EulerAngles.Y, 1);
        Assert.Equal(at, joker.Transform.Position);
        // 15.55 s after the stop, just past the moment it walks on.
        Host.RunFor(0.65);
        Assert.True(follower.IsPlaying);
        Assert.Equal(0f, MathUtil.Angle(joker.Transform.Rotation, System.Numerics.Quaternion.Identity), 1);
        Host.RunFor(1);
        // At 1 m/s a second of walking covers about 1 m, so 0.5 leaves a wide margin.
        Assert.True(joker.Transform.Position.X > at.X + 0.5f);
    }
}
