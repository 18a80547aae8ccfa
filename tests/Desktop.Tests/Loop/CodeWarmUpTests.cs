using Desktop.Loop;

namespace Desktop.Tests.Loop;

public class CodeWarmUpTests
{
    /// <summary>
    /// At start only the scene builders are prepared, on a thread of their own: hundreds of their methods, next
    /// to none skipped, and none of the engine's or the game's code (a park runs only part of that, and what it
    /// runs is compiled on its first call).
    /// </summary>
    [Fact]
    public void The_builders_are_prepared_in_the_background_and_nothing_else()
    {
        Assert.Equal([typeof(global::Content.GameScenes).Assembly], CodeWarmUp.Builders);
        Assert.DoesNotContain(typeof(Engine.World).Assembly, CodeWarmUp.Builders);
        Assert.DoesNotContain(typeof(global::Game.GameplayScript_Handler).Assembly, CodeWarmUp.Builders);

        var warm = CodeWarmUp.Start(CodeWarmUp.Builders);
        warm.Wait();
        Assert.True(warm.IsDone);
        Assert.InRange(warm.Prepared, 300, 3000);
        Assert.True(warm.Skipped * 50 <= warm.Prepared, $"{warm.Skipped} of {warm.Prepared + warm.Skipped} skipped");

        var all = CodeWarmUp.RunNow(CodeWarmUp.GameAssemblies);
        Assert.True(all.Prepared > 2 * warm.Prepared, $"the whole game's code {all.Prepared} methods, the builders {warm.Prepared}");
    }
}
