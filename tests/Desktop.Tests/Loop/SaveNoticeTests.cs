/*
 * Checks two pieces of the desktop loop: a save problem reported again and again shows only for
 * ShowTicks ticks from its first report, and the first quit signal alone decides the exit code.
 * Ticks are passed in by hand, so the test never waits.
 */
using Desktop.Loop;

namespace Desktop.Tests.Loop;

public class SaveNoticeTests
{
    [Fact]
    public void Each_problem_is_shown_once_for_a_while_and_not_again()
    {
        var notice = new SaveNotice();
        notice.Update(null, 10);
        Assert.Null(notice.Current(10));

        notice.Update("Progress cannot be saved: /data is read-only", 100);
        Assert.Equal("Progress cannot be saved: /data is read-only", notice.Current(100));
        Assert.NotNull(notice.Current(100 + SaveNotice.ShowTicks - 1));
        // Repeats must not restart the window, which still ends at 100 + ShowTicks.
        for (long t = 101; t < 2000; t++) notice.Update("Progress cannot be saved: /data is read-only", t); // the store keeps failing
        Assert.Null(notice.Current(100 + SaveNotice.ShowTicks));

        notice.Update("Progress cannot be saved: No space left on device (/data)", 3000);
        Assert.Equal("Progress cannot be saved: No space left on device (/data)", notice.Current(3001));
    }

    [Fact]
    public void The_first_quit_signal_is_handled_and_gives_128_plus_its_number_later_ones_are_not()
    {
        using var signals = new QuitSignals();
        Assert.False(signals.Requested);
        Assert.Equal(0, signals.ExitCode(0));
        Assert.Equal(1, signals.ExitCode(1));

        Assert.True(signals.Raise(15));
        Assert.False(signals.Raise(2)); // a second signal is left to its default action
        Assert.True(signals.Requested);
        Assert.True(signals.Raised.WaitOne(0));
        Assert.Equal("SIGTERM", signals.Name);
        // 128 + 15 = 143; had signal 2 replaced the first, this would be 130.
        Assert.Equal(143, signals.ExitCode(0));
    }
}
