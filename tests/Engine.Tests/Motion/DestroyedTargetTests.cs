/*
 * Builds a bare world with a box on a cart on a train, starts a tween on the box and destroys one
 * of the three part of the way through. The box must stay where it was, while a tween on an
 * unrelated object still finishes.
 */
using System.Numerics;
using Engine.Motion;

namespace Engine.Tests.Motion;

public class DestroyedTargetTests
{
    /// <summary>A tween whose target's object, or an ancestor of it, is destroyed is not moved again and never completes.</summary>
    [Theory]
    [InlineData("the box")]
    [InlineData("the cart carrying it")]
    [InlineData("the train carrying the cart")]
    public void A_tween_leaves_its_target_where_it_was_from_the_tick_it_or_an_ancestor_is_destroyed(string destroyed)
    {
        var w = new World();
        var train = w.CreateObject("Train");
        var cart = w.CreateObject("Cart", train);
        var box = w.CreateObject("Box", cart);
        int completions = 0;
        var tween = box.Transform.MoveTo(new Vector3(10, 0, 0), 1f).OnComplete(() => completions++);
        var flag = w.CreateObject("Flag");
        var other = flag.Transform.LocalMoveTo(new Vector3(0, 0, 3), 0.5f);
        // 20 ticks are a third of the box's one-second move, so it is under way but far from done.
        // The 60 ticks after the destruction would have been enough to finish it.
        for (int i = 0; i < 20; i++) w.Step();
        var at = box.Transform.Position;
        Assert.NotEqual(Vector3.Zero, at);
        var target = destroyed == "the box" ? box : destroyed == "the cart carrying it" ? cart : train;
        target.Destroy();
        for (int i = 0; i < 60; i++) w.Step();
        Assert.Equal(at, box.Transform.Position);
        // Done means the tween will not run again; complete means it reached its end. A tween cut
        // short is only the first.
        Assert.True(tween.IsDone);
        Assert.False(tween.IsComplete);
        Assert.Equal(0, completions);
        // Another object's tween goes on to its end.
        Assert.True(other.IsComplete);
        Assert.Equal(new Vector3(0, 0, 3), flag.Transform.Position);
        Assert.Equal(0, w.ExceptionCount);
    }
}
