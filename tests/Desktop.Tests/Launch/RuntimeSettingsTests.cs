using System.Text.Json;

namespace Desktop.Tests.Launch;

public class RuntimeSettingsTests
{
    /// <summary>
    /// The settings the game's executable starts the runtime with: without the system's cultures (the
    /// game's numbers are written the same in every one, and the culture libraries cost resident memory)
    /// and with blocking collections.
    /// </summary>
    [Theory]
    [InlineData("System.Globalization.Invariant", true)]
    [InlineData("System.GC.Concurrent", false)]
    public void The_game_starts_the_runtime_with_its_settings(string name, bool value)
    {
        string path = Path.Combine(AppContext.BaseDirectory, "parktown.runtimeconfig.json");
        using var config = JsonDocument.Parse(File.ReadAllText(path));
        var properties = config.RootElement.GetProperty("runtimeOptions").GetProperty("configProperties");
        Assert.True(properties.TryGetProperty(name, out var setting), $"{name} is not set");
        Assert.Equal(value, setting.GetBoolean());
    }
}
