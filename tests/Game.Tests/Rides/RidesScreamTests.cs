/*
 * Checks the ride entry's screams and the emojis that go with them. Load builds a fixture with
 * chosen numbers of seats, clips and emojis, and Board puts a visitor straight onto the ride,
 * skipping queue and booth. Tests then read PlayingScream, which is -1 when nothing plays, and
 * look for the emoji among the rider's children with EmojiOn.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Park;

/// <summary>Screams with emojis: which boardings scream, one scream at a time, how long the emoji stays, and bad content.</summary>
public class RidesScreamTests : GameTest
{
    private RidesFixture fx = null!;

    private void Load(int seats = 4, int screams = 9, int emojis = 9)
    {
        fx = new RidesFixture { Seats = seats, Screams = screams, Emojis = emojis };
        Host.Load(fx.Build);
        Host.Step(2);
    }

    /// <summary>
    /// Steps once so the new visitor has had a frame before it is pushed to the ride.
    /// </summary>
    private AIPerson_Park Board()
    {
        var v = fx.Visitor(World, new Vector3(0, 0, 9));
        Host.Step();
        fx.Entry.peoplePushToRide(v.Object);
        return v;
    }

    /// <summary>
    /// Relies on the fixture's "Emoji i" template names and on the emoji being a direct child of
    /// the rider. Returns null when there is none or it is no longer alive.
    /// </summary>
    private static SceneObject? EmojiOn(AIPerson_Park v)
    {
        foreach (var c in v.Object.Children)
            if (c.Name.StartsWith("Emoji", StringComparison.Ordinal) && c.IsAlive) return c;
        return null;
    }

    /// <summary>
    /// Index 8 is the last of the nine default clips and 12 lies beyond them; both hold for 0 s.
    /// </summary>
    [Theory]
    [InlineData(0, 1.5f)]
    [InlineData(1, 1f)]
    [InlineData(2, 2f)]
    [InlineData(6, 1f)]
    [InlineData(7, 2f)]
    [InlineData(8, 0f)]
    [InlineData(12, 0f)]
    public void Each_scream_holds_its_emoji_for_its_own_time(int clip, float seconds) =>
        Assert.Equal(seconds, RidesEntryPoint_Handler.ScreamSeconds(clip));

    [Fact]
    public void The_first_boarding_screams_with_the_matching_emoji_which_goes_1_s_after_the_scream()
    {
        Load();
        var v = Board();
        // The test accepts any clip and derives the expected emoji and times from the one that
        // plays.
        int clip = fx.Entry.PlayingScream;
        Assert.InRange(clip, 0, 8);
        Assert.Same(fx.Park.peopleSoundsOnRide[clip], fx.Entry.peoplesAudioSource!.Clip);
        var emoji = EmojiOn(v);
        Assert.NotNull(emoji);
        Assert.Equal("Emoji " + clip, emoji!.Name.Replace(" (copy)", "").Trim());

        // A boarding during the scream starts no second one.
        var second = Board();
        Assert.Null(EmojiOn(second));
        Assert.Equal(clip, fx.Entry.PlayingScream);

        float hold = RidesEntryPoint_Handler.ScreamSeconds(clip);
        // The extra 0.05 s steps just past the end. With clip 0 the scream is checked some 1.55 s
        // after boarding, when the emoji must still be there.
        Host.RunFor(hold + 0.05);
        Assert.Equal(-1, fx.Entry.PlayingScream);
        Assert.Null(fx.Entry.peoplesAudioSource!.Clip);
        Assert.True(emoji.IsAlive);
        Host.RunFor(RidesEntryPoint_Handler.EmojiLingerSeconds + 0.05);
        // Gone from above the rider and from the scene (put back for the next scream, hidden).
        Assert.Null(EmojiOn(v));
        Assert.False(emoji.ActiveInHierarchy);
    }

    [Fact]
    public void An_eight_seat_ride_screams_at_boardings_1_5_and_8()
    {
        Load(seats: 8, screams: 1, emojis: 1); // clip 0 holds 1.5 s: each boarding 2 s apart finds the source free
        var screamed = new List<int>();
        // i counts from 0, so 0, 4 and 7 are boardings 1, 5 and 8. The eight boardings take 16 s,
        // less than one 25 s ride, so no seat is freed meanwhile.
        for (int i = 0; i < 8; i++)
        {
            Board();
            if (fx.Entry.PlayingScream >= 0) screamed.Add(i);
            Host.RunFor(2);
        }
        Assert.Equal([0, 4, 7], screamed);
    }

    [Fact]
    public void A_park_without_scream_clips_boards_quietly()
    {
        Load(screams: 0);
        Board();
        Assert.Equal(-1, fx.Entry.PlayingScream);
        Assert.Equal(1, fx.Entry.SeatedCount);
        Assert.DoesNotContain(Host.LogSink.Entries, e => e.Level == Engine.LogLevel.Error);
    }

    [Fact]
    public void A_scream_without_a_matching_emoji_plays_alone()
    {
        // Clips exist but the emoji array is empty, so each index is out of range: the sound
        // starts and the lookup logs a message.
        Load(screams: 9, emojis: 0);
        var v = Board();
        Assert.True(fx.Entry.PlayingScream >= 0);
        Assert.Null(EmojiOn(v));
        Assert.Contains(Host.LogSink.Entries, e => e.Message.Contains("Invalid emoji index."));
        Host.RunFor(4);
        Assert.Equal(-1, fx.Entry.PlayingScream);
        // The expected emoji message is excluded, so another error still fails the test.
        Assert.DoesNotContain(Host.LogSink.Entries, e => e.Level == Engine.LogLevel.Error && !e.Message.Contains("Invalid emoji index."));
    }
}
