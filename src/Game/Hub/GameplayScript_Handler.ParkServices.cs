using System.Numerics;
using Engine;

namespace Game;

// Templates and reference points the park shares, and the small services on them.
public sealed partial class GameplayScript_Handler
{
    // One template per kind of food.
    public SceneObject? iceCreamPrefab;
    public SceneObject? bottlePrefab;
    public SceneObject? coconutPrefab;
    public SceneObject? coffeePrefab;
    public SceneObject? donutPrefab;
    public SceneObject? burgerPrefab;

    // One reference per kind: its pose in the scene is the item's offset from the hand that holds it.
    public SceneObject? IceCreamInHand;
    public SceneObject? BottleInHand;
    public SceneObject? CoconutInHand;
    public SceneObject? CoffeeInHand;
    public SceneObject? DonutInHand;
    public SceneObject? BurgerInHand;

    /// <summary>The emoji templates; the index is the emoji number.</summary>
    public SceneObject?[] EmojisforAIPrefab = [];

    /// <summary>Height above a person's position at which an emoji appears.</summary>
    public const float EmojiHeight = 2.5f;

    /// <summary>
    /// Puts a new item of the kind into <paramref name="ParentObject"/> (a visitor's hand point), posed by the
    /// kind's in-hand reference. Returns the item (the caller owns it), or null for an unknown kind or a
    /// template the scene did not set.
    /// </summary>
    public SceneObject? InstantiateFoodItemInAIHand(StallObjectType objectType, SceneObject ParentObject)
    {
        (SceneObject? template, SceneObject? inHand) = objectType switch
        {
            StallObjectType.IceCream => (iceCreamPrefab, IceCreamInHand),
            StallObjectType.Bottle => (bottlePrefab, BottleInHand),
            StallObjectType.Coconut => (coconutPrefab, CoconutInHand),
            StallObjectType.Coffee => (coffeePrefab, CoffeeInHand),
            StallObjectType.Donut => (donutPrefab, DonutInHand),
            StallObjectType.Burger => (burgerPrefab, BurgerInHand),
            _ => (null, null),
        };
        if (template is null || !ParentObject.Exists())
        {
            if (Enum.IsDefined(objectType)) Log.Warning($"Hub: no food template or hand for {objectType}");
            return null;
        }
        var item = Instantiate(template, ParentObject);
        if (inHand.Exists())
        {
            item.Transform.LocalPosition = inHand!.Transform.Position;
            item.Transform.LocalRotation = inHand.Transform.Rotation;
        }
        return item;
    }

    /// <summary>Shows emoji <paramref name="emojiIndex"/> above <paramref name="person"/>, moving with it. Returns it, or null.</summary>
    public SceneObject? InstantiateEmojis(SceneObject person, int emojiIndex)
    {
        if (emojiIndex < 0 || emojiIndex >= EmojisforAIPrefab.Length)
        {
            Log.Error("Invalid emoji index.");
            return null;
        }
        var template = EmojisforAIPrefab[emojiIndex];
        if (template is null)
        {
            Log.Error("Emoji prefab is not assigned to the specified index.");
            return null;
        }
        if (!person.Exists()) return null;
        return Instantiate(template, person.Transform.Position + new Vector3(0f, EmojiHeight, 0f), Quaternion.Identity, person);
    }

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
