using Engine;

namespace Game;

// Templates and reference points the park shares, and the small services on them (Stalls/FoodInHand).
public sealed partial class GameplayScript_Handler
{
    // One template per kind of food.
    [Template]
    public SceneObject? iceCreamPrefab;
    [Template]
    public SceneObject? bottlePrefab;
    [Template]
    public SceneObject? coconutPrefab;
    [Template]
    public SceneObject? coffeePrefab;
    [Template]
    public SceneObject? donutPrefab;
    [Template]
    public SceneObject? burgerPrefab;

    // One reference per kind: its pose in the scene is the item's offset from the hand that holds it.
    public SceneObject? IceCreamInHand;
    public SceneObject? BottleInHand;
    public SceneObject? CoconutInHand;
    public SceneObject? CoffeeInHand;
    public SceneObject? DonutInHand;
    public SceneObject? BurgerInHand;

    /// <summary>The emoji templates; the index is the emoji number.</summary>
    [Template]
    public SceneObject?[] EmojisforAIPrefab = [];

    /// <summary>Height above a person's position at which an emoji appears.</summary>
    public const float EmojiHeight = 2.5f;

    /// <summary>
    /// Puts a new item of the kind into <paramref name="ParentObject"/> (a visitor's hand point), posed by the
    /// kind's in-hand reference. Returns the item (the caller owns it), or null for an unknown kind or a
    /// template the scene did not set.
    /// </summary>
    public SceneObject? InstantiateFoodItemInAIHand(StallObjectType objectType, SceneObject ParentObject) =>
        FoodInHand.Give(this, objectType, ParentObject);

    /// <summary>Shows emoji <paramref name="emojiIndex"/> above <paramref name="person"/>, moving with it. Returns it, or null.</summary>
    public SceneObject? InstantiateEmojis(SceneObject person, int emojiIndex) => FoodInHand.Emoji(this, person, emojiIndex);

    /// <summary>
    /// Shuffles the list in place with the world's one generator, so two shuffles in the same tick give
    /// different orders and a seeded game shuffles the same way every time.
    /// </summary>
    public void Shuffle<T>(List<T> list)
    {
        var random = World.Random;
        int n = list.Count;
        while (n > 1)
        {
            int k = random.Range(0, n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }
}
