/*
 * Exercises the helper services the hub offers to the park: shuffling lists, putting an emoji
 * above a visitor and placing food in a hand. Tests set scene.Configure where they need prefabs,
 * then call Start, which seeds the world's random source, loads the fixture and runs one frame
 * before handing back the hub. Expected failures are checked by a null result, and for emojis also
 * by the logged message.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Core;

public class ParkServicesTests : GameTest
{
    private readonly HubFixture scene = new();

    private GameplayScript_Handler Start(int seed)
    {
        // Reseeding comes before the load, so random draws made while the scene starts also follow
        // from the seed.
        World.Random.Reseed(seed);
        Host.Load(scene.Build);
        Host.Step();
        return scene.Hub;
    }

    /// <summary>
    /// Compares by distance with a tolerance of 0.0001, because parent and rotation maths leave
    /// small rounding errors that exact equality would reject.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Shuffles_in_the_same_tick_give_different_orders()
    {
        var hub = Start(seed: 11);
        var orders = new HashSet<string>();
        // No step runs between the shuffles, so a shuffle seeded from the current time would
        // repeat its order. Sorting each result back to 0 to 9 proves that no item was lost or
        // doubled.
        for (int i = 0; i < 8; i++)
        {
            var list = Enumerable.Range(0, 10).ToList();
            hub.Shuffle(list);
            Assert.Equal(Enumerable.Range(0, 10), list.Order());
            orders.Add(string.Join(",", list));
        }
        Assert.Equal(8, orders.Count);
    }

    [Fact]
    public void The_same_seed_shuffles_the_same_way()
    {
        // Each run builds its own host with seed 99 and disposes of it, so the second run cannot
        // continue the random sequence of the first.
        string Run()
        {
            using var host = new Engine.Hosting.HeadlessHost(seed: 99);
            var fixture = new HubFixture();
            host.Load(fixture.Build);
            host.Step();
            var list = Enumerable.Range(0, 12).ToList();
            fixture.Hub.Shuffle(list);
            return string.Join(",", list);
        }
        Assert.Equal(Run(), Run());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Shuffling_an_empty_or_single_list_leaves_it(int count)
    {
        var hub = Start(seed: 3);
        var list = Enumerable.Range(0, count).ToList();
        hub.Shuffle(list);
        Assert.Equal(Enumerable.Range(0, count), list);
    }

    [Theory]
    [InlineData(-1, "Invalid emoji index.")]
    [InlineData(2, "Invalid emoji index.")] // equal to the number of templates
    [InlineData(1, "Emoji prefab is not assigned to the specified index.")]
    public void A_bad_emoji_index_is_rejected_with_its_message(int index, string message)
    {
        // Two slots, the second empty: -1 and 2 fall outside the array, while 1 is a valid index
        // without a prefab and so gets the other message.
        scene.Configure = hub => hub.EmojisforAIPrefab = [hub.World.CreateTemplate("Heart"), null];
        var hub = Start(seed: 1);
        var person = World.CreateObject("Visitor");
        Assert.Null(hub.InstantiateEmojis(person, index));
        Assert.True(Host.LogSink.Contains(message, LogLevel.Error));
    }

    [Fact]
    public void An_emoji_appears_above_the_person_and_moves_with_it()
    {
        scene.Configure = hub => hub.EmojisforAIPrefab = [hub.World.CreateTemplate("Heart")];
        var hub = Start(seed: 1);
        var person = World.CreateObject("Visitor");
        person.Transform.Position = new Vector3(4, 0, 7);
        // The person is turned by 90 degrees to show that the 2.5 offset stays straight up: (4, 0,
        // 7) gives (4, 2.5, 7).
        person.Transform.Rotation = MathUtil.Yaw(90);
        var emoji = hub.InstantiateEmojis(person, 0)!;
        Assert.Same(person, emoji.Parent);
        Near(new Vector3(4, 2.5f, 7), emoji.Transform.Position);
        person.Transform.Position += new Vector3(1, 0, 0);
        Near(new Vector3(5, 2.5f, 7), emoji.Transform.Position);
    }

    [Fact]
    public void Food_lands_in_the_hand_at_its_reference_pose_and_an_unknown_kind_gives_nothing()
    {
        scene.Configure = hub =>
        {
            hub.coffeePrefab = hub.World.CreateTemplate("Coffee cup");
            hub.CoffeeInHand = hub.World.CreateObject("Coffee in hand");
            hub.CoffeeInHand.Transform.Position = new Vector3(0.1f, 0.05f, 0.2f);
        };
        var hub = Start(seed: 1);
        var hand = World.CreateObject("Hand");
        hand.Transform.Position = new Vector3(10, 1, 0);
        var cup = hub.InstantiateFoodItemInAIHand(StallObjectType.Coffee, hand)!;
        Assert.Same(hand, cup.Parent);
        // The pose is compared in the hand's local space, so the hand's own position of (10, 1, 0)
        // must not show up in it.
        Near(new Vector3(0.1f, 0.05f, 0.2f), cup.Transform.LocalPosition);
        Assert.Null(hub.InstantiateFoodItemInAIHand((StallObjectType)9, hand));
        // Only the first cup hangs from the hand, so the unknown kind left no half-made object
        // behind.
        Assert.Single(hand.Children);
    }
}
