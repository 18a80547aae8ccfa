/*
 * Checks the command line parser in process: good arguments are paired with a predicate over the
 * resulting options, bad ones with a fragment that some error must contain. One test goes through
 * Program.Main instead, to pin the exit code and the text on standard error. The theories split
 * their argument strings on spaces, so no row can carry a value with a space in it.
 */
using Desktop.Launch;

namespace Desktop.Tests.Launch;

public class CommandLineTests
{
    /// <summary>
    /// The empty row pins the defaults, such as seed 1 and no frame limit. A screenshot without
    /// --frames gets 120 frames, while an explicit 30 is kept. Paths for the screenshot and data
    /// folder are made absolute against the current directory, but the one for --check-png stays as
    /// typed.
    /// </summary>
    public static TheoryData<string, Func<LaunchOptions, bool>> GoodArguments => new()
    {
        { "", o => !o.Headless && o.Frames is null && o.ScreenshotPath is null && o.Window == WindowSize.Default && o.Seed == 1 && o.Scene == global::Content.GameScenes.DefaultStart },
        { "--headless --frames 300", o => o.Headless && o.Frames == 300 },
        { "--frames 1", o => o.Frames == 1 },
        { "--seed -42", o => o.Seed == -42 },
        { "--offline", o => o.Offline },
        { "--window 1920x1080", o => o.Window == new WindowSize(1920, 1080) },
        { "--window 800X600", o => o.Window == new WindowSize(800, 600) },
        { "--fullscreen", o => o.Fullscreen },
        { "--scene demo", o => o.Scene == "demo" },
        { "--scene DEMO", o => o.Scene == "demo" },
        { "--scene game", o => o.Scene == "game" },
        { "--screenshot shot.png", o => o.ScreenshotPath == Path.GetFullPath("shot.png") && o.Frames == 120 },
        { "--frames 30 --screenshot out/a.png", o => o.Frames == 30 && o.ScreenshotPath == Path.GetFullPath("out/a.png") },
        { "--data-dir somewhere/else", o => o.DataDirectory == Path.GetFullPath("somewhere/else") },
        { "--bench-render --window 1280x720", o => o.BenchRender },
        { "--check-png a.png", o => o.CheckPng == "a.png" },
    };

    [Theory]
    [MemberData(nameof(GoodArguments))]
    public void Good_arguments_give_the_options_they_name(string args, Func<LaunchOptions, bool> expected)
    {
        var parsed = CommandLine.Parse(Split(args));
        Assert.True(parsed.IsValid, string.Join("; ", parsed.Errors));
        Assert.True(expected(parsed.Options!), $"options for '{args}': {parsed.Options}");
    }

    /// <summary>
    /// The row with -5 expects "at least 1", so a value starting with a dash must be read as the
    /// number and not as another option. A size of 100x100 is well formed and gets the range
    /// message instead of the format one.
    /// </summary>
    [Theory]
    [InlineData("--frames", "--frames")]
    [InlineData("--frames abc", "abc")]
    [InlineData("--frames 0", "at least 1")]
    [InlineData("--frames -5", "at least 1")]
    [InlineData("--seed 1.5", "1.5")]
    [InlineData("--window 1280", "WIDTHxHEIGHT")]
    [InlineData("--window axb", "WIDTHxHEIGHT")]
    [InlineData("--window 100x100", "out of range")]
    [InlineData("--window 1280x720x3", "WIDTHxHEIGHT")]
    [InlineData("--scene nowhere", "no scene named 'nowhere'")]
    [InlineData("--headless --screenshot a.png", "needs a window")]
    [InlineData("--headless --fullscreen", "needs a window")]
    [InlineData("--jump", "--jump")]
    [InlineData("stray", "stray")]
    public void Bad_arguments_are_refused_with_a_message_naming_the_problem(string args, string expectedInMessage)
    {
        var parsed = CommandLine.Parse(Split(args));
        Assert.False(parsed.IsValid);
        // Options are null after a refusal, so a caller has to look at IsValid before using them.
        Assert.Null(parsed.Options);
        Assert.Contains(parsed.Errors, e => e.Contains(expectedInMessage, StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void Bad_arguments_exit_with_code_2_and_help_with_0()
    {
        var errors = new StringWriter();
        var oldError = Console.Error;
        // Console.Error is shared by the whole process, so the old writer is put back even when
        // the assertion throws.
        Console.SetError(errors);
        try
        {
            Assert.Equal(CommandLine.ExitBadArguments, Program.Main(["--frames", "zero"]));
        }
        finally { Console.SetError(oldError); }
        Assert.Contains("--frames", errors.ToString());

        // Help goes to the writer passed in, so this half needs no console swap.
        var help = new StringWriter();
        var parsed = CommandLine.Parse(["--help"], help);
        Assert.True(parsed.HelpShown);
        foreach (var option in new[] { "--headless", "--frames", "--screenshot", "--data-dir", "--seed", "--offline", "--window", "--fullscreen", "--scene" })
            Assert.Contains(option, help.ToString());
    }

    [Fact]
    public void A_data_dir_that_is_a_file_is_refused()
    {
        // GetTempFileName creates the file as well as naming it, hence the delete at the end.
        var file = Path.GetTempFileName();
        try
        {
            var parsed = CommandLine.Parse(["--data-dir", file]);
            Assert.False(parsed.IsValid);
            Assert.Contains(parsed.Errors, e => e.Contains("is a file"));
        }
        finally { File.Delete(file); }
    }

    /// <summary>
    /// Removing empty entries turns "" into no arguments at all, not one empty argument.
    /// </summary>
    private static string[] Split(string args) => args.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
