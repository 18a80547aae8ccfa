/*
 * Checks that fill watchers belong to one image and are not carried over when its object is
 * instantiated, using counters that add one for each FillSet call.
 */
using Engine.Hosting;
using Engine.UI;

namespace Engine.Tests.UI;

public class FillWatchTests
{
    private sealed class Counter : IFillWatcher
    {
        public int Told;
        public void FillSet(UIImage image) => Told++;
    }

    [Fact]
    public void A_copied_image_tells_only_its_own_watchers_and_the_originals_keep_theirs()
    {
        using var host = new HeadlessHost().Load(w => { });
        var world = host.World;
        var image = world.CreateObject("Pad fill").AddComponent<UIImage>();
        var first = new Counter();
        image.WatchFill(first);

        var copy = world.Instantiate(image.Object).GetComponent<UIImage>()!;
        var ofCopy = new Counter();
        copy.WatchFill(ofCopy);
        var second = new Counter();
        // Added after the copy was made, so a watcher list shared between the two images would
        // show up as a wrong count below.
        image.WatchFill(second);

        copy.FillAmount = 0.5f;
        Assert.Equal((0, 0, 1), (first.Told, second.Told, ofCopy.Told));
        image.FillAmount = 0.25f;
        Assert.Equal((1, 1, 1), (first.Told, second.Told, ofCopy.Told));
    }
}
