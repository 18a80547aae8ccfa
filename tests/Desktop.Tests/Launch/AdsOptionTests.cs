/*
 * Parses command lines in process and checks that the --ads list fills the ad settings, that those
 * settings stay null when the option is absent, and that a fill which is not a number gives an
 * error naming option and key.
 */
using Desktop.Launch;
using Engine.Services.Ads;

namespace Desktop.Tests.Launch;

public class AdsOptionTests
{
    [Fact]
    public void The_ads_option_sets_the_stand_ins_and_a_bad_value_is_refused_in_words()
    {
        var good = CommandLine.Parse(["--headless", "--ads", "fill=0,show=skip,report=show"], TextWriter.Null);
        Assert.True(good.IsValid);
        Assert.Equal(0, good.Options!.Ads!.FillRate);
        Assert.Equal(AdShowOutcome.Skip, good.Options.Ads.Outcome);
        Assert.True(good.Options.Ads.ReportInsideShow);
        Assert.Null(CommandLine.Parse(["--headless"], TextWriter.Null).Options!.Ads);

        var bad = CommandLine.Parse(["--headless", "--ads", "fill=lots"], TextWriter.Null);
        Assert.False(bad.IsValid);
        Assert.Contains(bad.Errors, e => e.StartsWith("--ads: fill must be"));
    }
}
