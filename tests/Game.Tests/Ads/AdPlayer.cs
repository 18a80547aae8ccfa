using Engine;
using Engine.Hosting;
using Engine.Services.Ads;

namespace Game.Tests.Ads;

/// <summary>What a scripted player does with a stand-in ad that shows.</summary>
public enum AdAnswer
{
    /// <summary>Watch to the end and close it (rewarded ads grant their reward).</summary>
    WatchAndClose,
    /// <summary>Skip a rewarded ad at once; close an interstitial as soon as it lets you.</summary>
    Skip,
    /// <summary>Leave it on the screen.</summary>
    Ignore,
}

/// <summary>
/// Answers the stand-in ad overlay the way a person would, through the UI's click path: call
/// <see cref="Step"/> once per tick. It counts what it saw and did, so a long scripted game (a soak) can
/// check that interstitials kept coming and that every rewarded video ended the way it was answered.
/// </summary>
public sealed class AdPlayer
{
    private readonly HeadlessHost host;
    private int lastShowCount;

    public AdPlayer(HeadlessHost host, AdAnswer answer = AdAnswer.WatchAndClose)
    {
        this.host = host;
        Answer = answer;
    }

    public AdAnswer Answer { get; set; }
    public AdOverlay Overlay => AdStandIns.Of(host.World).Overlay;

    /// <summary>Ads seen on the overlay, by format.</summary>
    public Dictionary<AdFormat, int> Seen { get; } = new();
    public int Closed { get; private set; }
    public int Skipped { get; private set; }

    public int SeenOf(AdFormat format) => Seen.TryGetValue(format, out int n) ? n : 0;

    /// <summary>Looks at the overlay once; true when it ended an ad with a click just now.</summary>
    public bool Step()
    {
        var overlay = Overlay;
        if (!overlay.IsShowing) return false;
        if (overlay.ShowCount != lastShowCount)
        {
            lastShowCount = overlay.ShowCount;
            Seen[overlay.Format] = SeenOf(overlay.Format) + 1;
        }
        switch (Answer)
        {
            case AdAnswer.WatchAndClose when overlay.CloseOffered:
                return Click(overlay.CloseRect, closed: true);
            case AdAnswer.Skip when overlay.SkipOffered:
                return Click(overlay.SkipRect, closed: false);
            case AdAnswer.Skip when overlay.CloseOffered:
                return Click(overlay.CloseRect, closed: true);
        }
        return false;
    }

    /// <summary>Steps until no ad shows (answering as set), at most <paramref name="maxSeconds"/>; false when one still shows.</summary>
    public bool PlayOut(double maxSeconds = 30)
    {
        long limit = host.World.Tick + World.TicksFor(maxSeconds);
        while (Overlay.IsShowing && host.World.Tick < limit)
        {
            Step();
            host.Step();
        }
        return !Overlay.IsShowing;
    }

    private bool Click(Engine.UI.UIRect rect, bool closed)
    {
        var result = host.ClickAt(rect.Center);
        if (!result.Acted) return false;
        if (closed) Closed++;
        else Skipped++;
        return true;
    }
}
