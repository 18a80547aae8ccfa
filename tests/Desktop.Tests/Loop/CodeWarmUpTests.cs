using Desktop.Loop;

namespace Desktop.Tests.Loop;

public class CodeWarmUpTests
{
    /// <summary>
    /// The warm-up prepares on a thread of their own the scene builders' methods, hundreds of them with next to
    /// none skipped; the game's whole code, which the game prepares at start, holds the engine's and the game's
    /// as well, several times as many.
    /// </summary>
    [Fact]
    public void The_builders_and_the_whole_game_are_prepared_with_next_to_nothing_skipped()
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
        Assert.True(all.Skipped * 50 <= all.Prepared, $"{all.Skipped} of {all.Prepared + all.Skipped} skipped");
    }
}
