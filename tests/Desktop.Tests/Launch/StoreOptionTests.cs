/*
 * Parses --store lists in process, checking that each key reaches its own setting, that the
 * settings stay null without the option, and that a bad privacy address is refused; a second test
 * pins the session's build number and version.
 */
using Desktop.Launch;
using Engine.Device;
using Engine.Services.Store;

namespace Desktop.Tests.Launch;

public class StoreOptionTests
{
    [Fact]
    public void The_store_option_sets_the_stand_in_and_a_bad_address_is_refused_in_words()
    {
        var good = CommandLine.Parse(["--headless", "--store", "update=available,review=failure,privacy=https://example.com/privacy"], TextWriter.Null);
        Assert.True(good.IsValid);
        Assert.Equal(UpdateAnswer.Available, good.Options!.Store!.Update);
        Assert.Equal(ReviewAnswer.Failure, good.Options.Store.Review);
        Assert.Equal("https://example.com/privacy", good.Options.Store.PrivacyPolicyUrl);
        Assert.Null(CommandLine.Parse(["--headless"], TextWriter.Null).Options!.Store);

        // The address is a well-formed URI, so it is the file scheme that has to be refused.
        var bad = CommandLine.Parse(["--headless", "--store", "privacy=file:///etc/passwd"], TextWriter.Null);
        Assert.False(bad.IsValid);
        Assert.Contains(bad.Errors, e => e.StartsWith("--store: privacy:"));
    }

    [Fact]
    public void The_session_gives_the_game_its_build_number()
    {
        Assert.Equal(1, GameSession.VersionCode);
        Assert.Equal("1.0", GameSession.Version);
    }
}
