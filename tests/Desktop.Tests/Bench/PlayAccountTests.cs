using Desktop.Bench;

namespace Desktop.Tests.Bench;

public class PlayAccountTests
{
    /// <summary>
    /// A tick whose parts together move the C heap by a quarter of a megabyte or more is told with each part
    /// that moved and what the frame drew; one that moved less, or whose parts cancel out (the driver's data
    /// made at the swap and freed by the next view), is not; each tick starts afresh.
    /// </summary>
    [Theory]
    [InlineData(new long[] { 0, 300 << 10 }, true)]
    [InlineData(new long[] { -(300 << 10), 0 }, true)]
    [InlineData(new long[] { 200 << 10, 0 }, false)]
    [InlineData(new long[] { -(2400 << 10), 2400 << 10 }, false)]
    [InlineData(new long[] { 130 << 10, 130 << 10 }, true)]
    public void A_tick_is_told_with_what_the_frame_drew_only_when_the_C_heap_moved_far(long[] heap, bool told)
    {
        var output = new StringWriter();
        var account = new PlayAccount(["the view", "swap"], output) { Frame = s => s.Append("12 draws") };
        for (int p = 0; p < heap.Length; p++) account.Add(p, 0, heap[p], tick: 7);
        account.EndFrame(7);
        account.EndFrame(8); // nothing moved in the next tick: it is not told for the last one's figures
        string text = output.ToString();
        if (!told)
        {
            Assert.Equal("", text);
            return;
        }
        Assert.Single(text.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("  tick 7: C heap ", text);
        Assert.EndsWith("; the frame: 12 draws", text.TrimEnd());
        for (int p = 0; p < heap.Length; p++)
            Assert.Equal(heap[p] != 0, text.Contains(p == 0 ? "; the view " : "; swap ", StringComparison.Ordinal));
    }
}
