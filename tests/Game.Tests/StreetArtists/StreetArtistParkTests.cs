using static Game.Tests.Scenario.RealScenes;

namespace Game.Tests.StreetArtists;

/// <summary>The street artists of the real park: each patrolling artist has its own bag key, the first the one older saves used.</summary>
public class StreetArtistParkTests : GameTest
{
    [Fact]
    public void Every_patrolling_artist_saves_its_bag_under_its_own_key_and_one_keeps_the_old_key()
    {
        Store.SetInt(GameConstants.StreetArtistJokerCashPref, 120); // a bag saved by an older version
        LoadPark(Host);
        var artists = World.FindComponents<SimplePatrol>();
        Assert.True(artists.Count >= 2);
        Assert.Equal(artists.Count, artists.Select(a => a.streetArtistCashPref).Distinct().Count());
        var first = Assert.Single(artists, a => a.streetArtistCashPref == GameConstants.StreetArtistJokerCashPref);
        Host.Step();
        Assert.Equal(120, first.streetArtistCash);
        Assert.All(artists.Where(a => a != first), a => Assert.Equal(0, a.streetArtistCash));
        Assert.Single(World.FindComponents<DogStreetArtist>());
        Assert.Single(World.FindComponents<JokerStreetArtistHandler>());
    }
}
