/*
 * Runs the scene check command against string writers and checks its exit code, its finding lines
 * and its summary on the error writer. The Run helper gathers these three for most tests, either
 * over the command's own scenes or over a list handed in, such as the deliberately miswired Faulty
 * scene. The last test goes through the command line parser and Program.Main instead, so the
 * option's wiring is covered too.
 */
using Desktop.Launch;
using Desktop.Tools;

namespace Desktop.Tests.Tools;

public class SceneCheckCommandTests
{
    private static (int Code, string[] Lines, string Error) Run(string name, IReadOnlyList<global::Content.SceneEntry>? scenes = null)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = scenes is null ? SceneCheckCommand.Run(name, output, error) : SceneCheckCommand.Run(name, output, error, scenes);
        return (code, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), error.ToString());
    }

    /// <summary>A scene with wiring faults: a queue that no booth serves and nothing opens, and a pad with no trigger.</summary>
    private static readonly global::Content.SceneEntry Faulty = new(90, "faulty", world =>
    {
        var queue = world.CreateObject("Lonely queue").AddComponent<Game.TicketingLineStorage>();
        queue.peoplesStandingPoints.Add(world.CreateObject("Point 0", queue.Object));
        world.CreateObject("Loose pad").AddComponent<Game.UnlockRideTrigger_Handler>();
    });

    [Fact]
    public void A_clean_scene_exits_0_and_prints_no_finding()
    {
        var (code, lines, error) = Run("demo");
        Assert.Equal(SceneCheckCommand.ExitClean, code);
        Assert.Empty(lines);
        Assert.Contains("demo: no findings", error);
    }

    [Fact]
    public void Findings_exit_1_one_line_each_naming_scene_path_component_and_field()
    {
        // The name is asked for in capitals but reported as the entry spells it, so the lookup
        // must ignore case.
        var (code, lines, error) = Run("FAULTY", [Faulty]);
        Assert.Equal(SceneCheckCommand.ExitFindings, code);
        Assert.True(lines.Length >= 2, string.Join("\n", lines));
        // Scene, object path, component with an optional field, then the message. The path may
        // hold no colon, or the line could not be split again.
        Assert.All(lines, l => Assert.Matches(@"^faulty: [^:]+: \w+(\.[\w\[\]]+)?: .+$", l));
        // Stopping at "finding" lets the text match both the singular and the plural.
        Assert.Contains($"faulty: {lines.Length} finding", error);
        Assert.Equal(SceneCheckCommand.Findings("faulty", [Faulty]).Select(f => f.ToString()), lines);
    }

    [Fact]
    public void All_checks_every_scene_in_turn()
    {
        var (_, lines, error) = Run("all");
        Assert.Contains("startup, park, demo", error);
        // The demo scene adds no line, so the output is startup's findings followed by park's, in
        // that order.
        Assert.Equal(SceneCheckCommand.Findings("startup").Concat(SceneCheckCommand.Findings("park")).Select(f => f.ToString()), lines);
    }

    [Theory]
    [InlineData("nope")]
    [InlineData("")]
    [InlineData("game")]
    public void An_unknown_scene_exits_2_and_names_the_choices(string name)
    {
        var (code, lines, error) = Run(name);
        Assert.Equal(SceneCheckCommand.ExitUnknownScene, code);
        // The finding output stays empty on a bad name, so a caller reading it cannot take the
        // complaint for a finding.
        Assert.Empty(lines);
        Assert.Contains($"no scene named '{name}' (choose from startup, park, demo, ads, all)", error);
    }

    [Fact]
    public void The_option_reaches_the_command_without_opening_a_window()
    {
        var parsed = CommandLine.Parse(["--check-scene", "park"]);
        Assert.True(parsed.IsValid, string.Join("; ", parsed.Errors));
        Assert.Equal("park", parsed.Options!.CheckScene);
        Assert.Null(CommandLine.Parse([]).Options!.CheckScene);
        // The executable's own entry: no display is needed, the exit code is the check's.
        Assert.Equal(SceneCheckCommand.ExitUnknownScene, Program.Main(["--check-scene", "nowhere"]));
        Assert.Equal(SceneCheckCommand.ExitClean, Program.Main(["--check-scene", "demo"]));
    }
}
