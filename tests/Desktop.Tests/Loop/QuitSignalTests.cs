/*
 * Starts the headless game as a separate process, waits for a log line showing how far it has
 * come, sends a signal, then checks the exit code, the log and the save on disk. One test covers
 * three signals in a real-time run, for a new and a returning player; the other interrupts a run
 * with a frame count.
 */
using Engine.Prefs;

namespace Desktop.Tests.Loop;

/// <summary>Every way of ending the headless game saves and closes with the log's last line.</summary>
public class QuitSignalTests
{
    /// <summary>
    /// The numbers give exit codes 130, 143 and 129.
    /// </summary>
    public static TheoryData<string, int> Signals() => new() { { "SIGINT", 2 }, { "SIGTERM", 15 }, { "SIGHUP", 1 } };

    [Theory]
    [MemberData(nameof(Signals))]
    public void A_quit_signal_saves_closes_with_the_last_log_line_and_exits_128_plus_its_number(string name, int number)
    {
        foreach (bool returning in new[] { false, true })
        {
            using var data = new DataFolder();
            if (returning) File.WriteAllText(data.Prefs, DataFolder.ReturningPlayer());
            using var game = GameProcess.Start("--headless", "--data-dir", data.Path);
            // Without this wait the signal could arrive while the game is still starting up.
            game.WaitForLine("Headless: running in real time");
            game.Signal(number);
            int code = game.WaitForExit();

            Assert.True(128 + number == code, $"{name}: exit {code}\n{game.Output}");
            Assert.Contains($"Quit by {name}: saving and closing", game.Output);
            Assert.Contains("Closed after", File.ReadAllText(data.File("game.log")));
            // A new player's (empty) progress is on disk; a returning player's is kept as it was.
            var saved = new FilePreferences(data.Prefs);
            Assert.Null(saved.QuarantinedPath);
            Assert.Equal(returning ? 1234 : 0, saved.GetInt("TotalCashEarned"));
            Assert.Equal(returning ? 1 : 0, saved.GetInt("isTutorialCompleted"));
        }
    }

    [Fact]
    public void A_quit_signal_during_a_frames_run_stops_it_early_and_saves()
    {
        using var data = new DataFolder();
        File.WriteAllText(data.Prefs, DataFolder.ReturningPlayer());
        // The frame count is far too large to finish here, so an exit comes from the signal.
        using var game = GameProcess.Start("--headless", "--frames", "100000000", "--data-dir", data.Path);
        game.WaitForLine("Scene 'game'");
        Thread.Sleep(500);
        game.Signal(15);
        // 143 is 128 plus SIGTERM's 15.
        Assert.Equal(143, game.WaitForExit());
        Assert.Contains("Closed after", game.Output);
        Assert.Equal(1234, new FilePreferences(data.Prefs).GetInt("TotalCashEarned"));
    }
}
