using Engine;
using Engine.Device;
using Engine.Services.Store;

namespace Game.Tests.Store;

public class StoreTests : GameTest
{
    private readonly HubFixture scene = new();
    private InAppReviewManager review = null!;
    private InAppUpdate update = null!;
    /// <summary>
    /// Receives every address passed to the world's UrlOpener, so an opened store page shows up
    /// here as an entry.
    /// </summary>
    private readonly List<string> opened = new();

    private StoreStandIns Stand => StoreStandIns.Of(World);

    private void Start(Action<StoreStandInSettings>? settings = null)
    {
        Host.Load(world =>
        {
            scene.Build(world);
            var o = world.CreateObject("Store services");
            review = o.AddComponent<InAppReviewManager>();
            update = o.AddComponent<InAppUpdate>();
        });
        settings?.Invoke(Stand.Settings);
        DeviceInfo.Of(World).UrlOpener = opened.Add;
        Host.Step();
        Host.RunFor(1); // the review prepared at the first frame has its answer
    }

    /// <summary>
    /// Matches the whole message and the exact level, so an error is not found when the default
    /// level is asked for.
    /// </summary>
    private bool Logged(string message, LogLevel level = LogLevel.Info) => Host.LogEntries.Any(e => e.Level == level && e.Message == message);

    [Fact]
    public void A_saved_review_blocks_the_timer_and_the_rate_control()
    {
        Store.SetInt(GameConstants.ReviewSubmitted, 1);
        Start();
        review.RequestReviewIfNotReviewed();
        review.RateAndReview();
        // Runs the hub's due event by hand rather than waiting for the timer, so all three routes
        // to a prompt are tried: request, rate control and timer.
        scene.Hub.ReviewDue.Run(scene.Hub.Log);
        Host.RunFor(2);
        Assert.Equal(0, Stand.Launches);
        Assert.False(Stand.Dialog.IsShowing);
        Assert.False(scene.Hub.IsReviewWaitRunning);
    }

    [Fact]
    public void Rating_in_the_dialog_saves_the_review_at_once_and_the_prompt_never_returns()
    {
        Start();
        review.RateAndReview();
        Host.Step();
        Assert.True(Logged("Review Pop Up"));
        Assert.True(Stand.Dialog.IsShowing);
        Assert.True(Host.Click(Stand.Dialog.RateButton!));
        Host.RunFor(1);
        Assert.False(Stand.Dialog.IsShowing);
        // Read from a reopened store, which proves the key was saved and not merely set in memory.
        Assert.Equal(1, Store.Reopened().GetInt(GameConstants.ReviewSubmitted));
        Assert.True(Logged("Review Operation Successful"));
        Assert.True(review.HasUserReviewed());
        review.RequestReviewIfNotReviewed();
        Host.RunFor(2);
        Assert.Equal(1, Stand.Launches);
    }

    [Theory]
    [InlineData(ReviewAnswer.Failure)]
    [InlineData(ReviewAnswer.Player)]
    public void A_declined_review_leaves_the_key_unwritten_and_the_next_request_asks_again(ReviewAnswer answer)
    {
        Start(s => s.Review = answer);
        review.RequestReviewIfNotReviewed();
        Host.Step();
        if (answer == ReviewAnswer.Player) Assert.True(Host.Click(Stand.Dialog.NotNowButton!));
        Host.RunFor(1);
        Assert.False(Store.HasKey(GameConstants.ReviewSubmitted));
        Assert.True(Logged("Review Operation UnSuccessful"));
        Assert.Empty(opened);

        // The launch used the prepared review up: the next request prepares again and shows the prompt.
        Assert.False(review.HasReviewInfo);
        review.RequestReviewIfNotReviewed();
        Host.RunFor(2);
        Assert.Equal(2, Stand.Launches);
        // One preparation came from the first frame and one from the second request.
        Assert.Equal(2, Stand.Preparations);
    }

    [Fact]
    public void A_refused_preparation_then_a_refused_forced_one_opens_the_store_page_and_logs_why()
    {
        Start(s => s.PrepareFails = true);
        Assert.True(Logged("Review Starts"));
        Assert.Empty(opened); // the first refusal, not forced, opens nothing
        // With nothing prepared, the request forces a new preparation, and it is this second
        // refusal that opens the page.
        review.RequestReviewIfNotReviewed();
        Host.RunFor(2);
        Assert.Equal([Stand.Settings.StorePageUrl], opened);
        Assert.True(Logged(InAppReviewManager.StoreMissingError, LogLevel.Error));
        Assert.Equal(0, Stand.Launches);
        Assert.False(Store.HasKey(GameConstants.ReviewSubmitted));
    }

    [Fact]
    public void A_launch_that_fails_opens_the_store_page_and_writes_nothing()
    {
        // Here the preparation succeeds and the launch itself fails, so the store page is reached
        // by the other route.
        Start(s => s.Review = ReviewAnswer.Error);
        review.RequestReviewIfNotReviewed();
        Host.RunFor(2);
        Assert.Equal([Stand.Settings.StorePageUrl], opened);
        Assert.False(Store.HasKey(GameConstants.ReviewSubmitted));
    }

    [Fact]
    public void The_hubs_review_wait_asks_for_the_prompt_900_s_after_the_start()
    {
        Start();
        // Start has already used a little over 1 s, so this stops near 899 s, and the 2 s below
        // carry the clock past 900.
        Host.RunFor(GameplayScript_Handler.ReviewWaitSeconds - 2);
        Assert.False(Stand.Dialog.IsShowing);
        Host.RunFor(2);
        Assert.True(Stand.Dialog.IsShowing);
    }

    [Theory]
    [InlineData(UpdateAnswer.None, 0)]
    [InlineData(UpdateAnswer.Available, 1)]
    [InlineData(UpdateAnswer.Fail, 0)]
    public void The_update_check_asks_once_and_starts_an_update_only_when_one_is_offered(UpdateAnswer answer, int updates)
    {
        Start(s => s.Update = answer);
        Host.RunFor(2);
        // The count stays at 1 for all three answers: neither a refusal nor a failure leads to
        // another check, and a failure logs no error.
        Assert.Equal(1, Stand.UpdateChecks);
        Assert.Equal(updates, Stand.UpdatesStarted);
        Assert.False(update.IsChecking);
        Assert.Empty(Host.Errors);
    }
}
