/*
 * Runs the game as a separate process on a data folder prepared beforehand, then judges it by exit
 * code, printed output and the files left behind. In the main theory the case name selects a
 * switch branch, which plants the fault and sets the expected line, wallet and extra check; the
 * shared code after the switch runs the game and applies them. The other tests use the same
 * process helper for a refused folder, the crash log, the analytics file and argument messages.
 */
using System.Diagnostics;
using System.Globalization;
using Engine.Prefs;
using TestSupport;

namespace Desktop.Tests.Launch;

/// <summary>
/// The game run headless on a broken data folder or a broken save: it starts and plays (as a new player, or
/// as the returning player with the bad value clamped), never crashes, says what is wrong once, and keeps
/// every file it could not use.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public class BadDataTests
{
    private const int Frames = 900; // through the start-up screens into the park, where the wallet is read

    /// <summary>
    /// Each name must match a switch label below or start with "wallet " and a number: anything
    /// else lands in the default branch, which cuts that prefix off and parses the rest as a float.
    /// </summary>
    public static TheoryData<string> Cases() => new()
    {
        "read-only folder", "prefs is a folder", "prefs is a pipe", "prefs is a link loop", "tmp is a folder",
        "999 bad files", "byte order mark", "wallet -1", "wallet NaN", "wallet -Infinity", "wallet 3e9",
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_game_starts_and_plays_says_what_is_wrong_and_overwrites_nothing(string what)
    {
        using var data = new DataFolder();
        string returning = DataFolder.ReturningPlayer();
        // Left null, this skips the search for a complaint; the byte order mark case relies on
        // that.
        string? expectedLine = null;
        int expectedWallet = 0;
        Action check = () => { };
        switch (what)
        {
            // The slice drops the save's last two closing braces so that the new entry lands in
            // the inner object; the added text ends in three, one for the entry and two for those
            // cut.
            case "read-only folder":
                // More visitors inside than come back: the park's first frame caps the count and saves it.
                returning = returning[..^2] + ",\"NumberOfPeoplesInSideThePark\":{\"t\":\"i\",\"v\":20}}}";
                File.WriteAllText(data.Prefs, returning);
                expectedLine = $"Progress cannot be saved: {data.Path} is read-only";
                expectedWallet = 1234;
                check = () => Assert.Equal(returning, File.ReadAllText(data.Prefs));
                break;
            case "prefs is a folder":
                Directory.CreateDirectory(data.Prefs);
                expectedLine = $"kept as {data.Prefs}.bad.1, starting fresh";
                check = () => Assert.True(Directory.Exists(data.Prefs + ".bad.1"));
                break;
            case "prefs is a pipe":
                // Waiting for mkfifo to exit makes sure the pipe exists before the game starts.
                // Opening a pipe for reading normally blocks until a writer appears, so a game
                // that simply opened it would hang.
                Process.Start("mkfifo", data.Prefs)!.WaitForExit();
                expectedLine = $"kept as {data.Prefs}.bad.1, starting fresh";
                break;
            case "prefs is a link loop":
                // The link points at itself, so following it can never reach a file.
                File.CreateSymbolicLink(data.Prefs, data.Prefs);
                expectedLine = $"kept as {data.Prefs}.bad.1, starting fresh";
                break;
            case "tmp is a folder":
                File.WriteAllText(data.Prefs, returning);
                // The folder takes the name next to the save, not the save itself, so the stored
                // wallet of 1234 must still be read.
                Directory.CreateDirectory(data.Prefs + ".tmp");
                expectedLine = "was a folder; moved to";
                expectedWallet = 1234;
                break;
            case "999 bad files":
                // With suffixes 1 to 999 taken, the unreadable save has to become .bad.1000; the
                // check reads back every text, so a reused number would show up as a wrong one.
                for (int i = 1; i <= 999; i++) File.WriteAllText($"{data.Prefs}.bad.{i}", $"bad {i}");
                File.WriteAllText(data.Prefs, "bad 1000");
                expectedLine = $"kept as {data.Prefs}.bad.1000, starting fresh";
                check = () => { for (int i = 1; i <= 1000; i++) Assert.Equal($"bad {i}", File.ReadAllText($"{data.Prefs}.bad.{i}")); };
                break;
            case "byte order mark":
                File.WriteAllBytes(data.Prefs, [0xEF, 0xBB, 0xBF, .. System.Text.Encoding.UTF8.GetBytes(returning)]);
                expectedWallet = 1234;
                break;
            default: // a stored wallet out of range or not a number
                var value = what["wallet ".Length..];
                // The integer entry holds a bare number, while the float entry holds its value as
                // a quoted string, since JSON has no literal for NaN or infinity.
                var entry = value == "-1" ? "{\"t\":\"i\",\"v\":-1}" : $"{{\"t\":\"f\",\"v\":\"{value}\"}}";
                File.WriteAllText(data.Prefs, DataFolder.ReturningPlayer(entry));
                // Parsing and printing again gives the number as the game is expected to word it:
                // 3e9 becomes 3E+09.
                expectedLine = $"Stored \"TotalCashEarned\" = {float.Parse(value, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture)} is outside 0..{int.MaxValue}; using";
                // 3e9 lies above int.MaxValue (2147483647) and is clamped to it; -1, NaN and
                // -Infinity all end as 0.
                expectedWallet = value == "3e9" ? int.MaxValue : 0;
                break;
        }

        int code;
        string output;
        // The lock lasts only for the run, so it is released before the checks read the folder and
        // before the folder is disposed.
        if (what == "read-only folder")
        {
            using (LockedFolder.Lock(data.Path)) (code, output) = GameProcess.Run("--headless", "--frames", $"{Frames}", "--data-dir", data.Path);
        }
        else (code, output) = GameProcess.Run("--headless", "--frames", $"{Frames}", "--data-dir", data.Path);

        Assert.True(code == 0, $"{what}: exit {code}\n{output}");
        Assert.DoesNotContain("Unhandled exception", output);
        Assert.Contains($"Headless: {Frames} ticks", output);
        Assert.Contains("Closed after", output);
        Assert.False(File.Exists(data.File("crash.log")), $"{what}: crash.log written");
        if (expectedLine is not null)
        {
            Assert.Contains(expectedLine, output);
            // Lines containing "Debug" are left out of the count, so a debug line may repeat the
            // message without failing the case.
            Assert.Equal(1, output.Split('\n').Count(l => l.Contains(expectedLine, StringComparison.Ordinal) && !l.Contains("Debug", StringComparison.Ordinal)));
        }
        check();
        // The read-only case is left out because nothing could be saved there; its own check
        // compares the file with what was planted.
        if (what != "read-only folder")
        {
            // What the player plays from now on is a sound save.
            var saved = new FilePreferences(data.Prefs);
            Assert.Null(saved.QuarantinedPath);
            Assert.Equal(expectedWallet, saved.GetInt("TotalCashEarned"));
        }
        // This is int.MinValue, which an unchecked cast of NaN or an oversized float to int can
        // yield.
        Assert.DoesNotContain("-2147483648", output);
    }

    [Fact]
    public void A_data_folder_under_a_file_is_refused_with_code_2_and_a_message()
    {
        using var data = new DataFolder();
        File.WriteAllText(data.File("somefile"), "x");
        // The parent of "sub" is a regular file, so the folder cannot be created.
        var (code, output) = GameProcess.Run("--headless", "--frames", "5", "--data-dir", Path.Combine(data.File("somefile"), "sub"));
        Assert.True(code == 2, output);
        Assert.Contains("which is a file, not a folder", output);
        Assert.DoesNotContain("Unhandled exception", output);
    }

    [Fact]
    public void An_unhandled_exception_is_written_to_the_crash_log()
    {
        using var data = new DataFolder();
        var (code, output) = GameProcess.Run("--headless", "--frames", "5", "--crash-now", "--data-dir", data.Path);
        Assert.NotEqual(0, code);
        var crash = File.ReadAllText(data.File("crash.log"));
        Assert.Contains("System.InvalidOperationException: crash asked for by --crash-now", crash);
        Assert.False(crash.StartsWith('\uFEFF'));
        Assert.NotEmpty(output);
    }

    [Fact]
    public void The_analytics_file_is_plain_utf8()
    {
        using var data = new DataFolder();
        var (code, output) = GameProcess.Run("--headless", "--frames", $"{Frames}", "--data-dir", data.Path);
        Assert.True(code == 0, output);
        // Raw bytes are read because a text reader would swallow a byte order mark, whose first
        // byte is 0xEF.
        var bytes = File.ReadAllBytes(data.File("analytics.jsonl"));
        Assert.NotEmpty(bytes);
        Assert.NotEqual((byte)0xEF, bytes[0]);
        foreach (var line in File.ReadAllLines(data.File("analytics.jsonl"))) System.Text.Json.JsonDocument.Parse(line).Dispose();
    }

    [Fact]
    public void Version_prints_the_version_and_frames_in_words_gets_a_plain_message()
    {
        // The absence of "Scene" shows that no scene was reported as loaded just to print the
        // version.
        var (code, output) = GameProcess.Run("--version");
        Assert.Equal(0, code);
        Assert.StartsWith("Park Town ", output.Trim());
        Assert.DoesNotContain("Scene", output);

        (code, output) = GameProcess.Run("--frames", "zero");
        Assert.Equal(2, code);
        Assert.Contains("--frames needs a whole number from 1 up", output);
        // An exception type's full name, such as System.FormatException, would trip this check.
        Assert.DoesNotContain("System.", output);
    }
}
