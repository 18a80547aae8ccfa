using Engine.Services.Store;

namespace Engine.Tests.Services;

public class StoreStandInTests
{
    [Theory]
    [InlineData("", true)]
    [InlineData("update=available,review=failure", true)]
    [InlineData("delay=0,prepare=fail,review=error", true)]
    [InlineData("privacy=https://example.com/privacy", true)]
    [InlineData("page=https://example.com/app?id=,app=com.example.game", true)]
    [InlineData("update=soon", false)]
    [InlineData("review", false)]
    [InlineData("colour=red", false)]
    [InlineData("delay=-1", false)]
    [InlineData("privacy=file:///etc/passwd", false)]
    [InlineData("privacy=javascript:alert(1)", false)]
    [InlineData("app=a;rm", false)]
    public void Settings_are_read_from_the_command_line_or_refused_whole(string text, bool ok)
    {
        Assert.Equal(ok, StoreStandInSettings.TryParse(text, out var settings, out var error));
        Assert.Equal(ok, error == "");
        // A refusal hands back settings that print the same as a fresh object, not half-filled
        // ones.
        if (!ok) Assert.Equal(new StoreStandInSettings().ToString(), settings.ToString());
    }

    [Fact]
    public void By_default_there_is_no_update_and_the_dialog_waits_for_the_player()
    {
        Assert.True(StoreStandInSettings.TryParse("privacy=https://example.com/p,page=https://example.com/d?id=,app=x.y", out var s, out _));
        Assert.Equal(UpdateAnswer.None, s.Update);
        Assert.Equal(ReviewAnswer.Player, s.Review);
        Assert.Equal("https://example.com/p", s.PrivacyPolicyUrl);
        // The app value x.y is appended to the page value, which ends in id= for that purpose.
        Assert.Equal("https://example.com/d?id=x.y", s.StorePageUrl);
    }

    [Fact]
    public void A_review_information_is_used_up_by_its_launch()
    {
        var world = new World();
        var store = StoreStandIns.Of(world);
        store.Settings.Review = ReviewAnswer.Success;
        var info = store.RequestReviewFlow();
        // Bounded at 60 steps so that a request that never finishes fails the next assertion
        // instead of hanging.
        for (int i = 0; i < 60 && !info.IsDone; i++) world.Step();
        Assert.True(info.Succeeded);
        var first = store.LaunchReviewFlow(info.Result!);
        // The same information goes in twice on purpose: the first launch succeeds and the second
        // must end with an error.
        var second = store.LaunchReviewFlow(info.Result!);
        for (int i = 0; i < 60 && !(first.IsDone && second.IsDone); i++) world.Step();
        Assert.True(first.Succeeded && first.Result);
        Assert.NotNull(second.Error);
    }
}
