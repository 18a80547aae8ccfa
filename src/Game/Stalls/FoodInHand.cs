using System.Numerics;
using Engine;

namespace Game;

/// <summary>Bought food in a visitor's hand, and the emoji above a visitor's head, made from the hub's templates.</summary>
internal static class FoodInHand
{
    private static (SceneObject? Template, SceneObject? InHand) Of(GameplayScript_Handler hub, StallObjectType objectType) => objectType switch
    {
        StallObjectType.IceCream => (hub.iceCreamPrefab, hub.IceCreamInHand),
        StallObjectType.Bottle => (hub.bottlePrefab, hub.BottleInHand),
        StallObjectType.Coconut => (hub.coconutPrefab, hub.CoconutInHand),
        StallObjectType.Coffee => (hub.coffeePrefab, hub.CoffeeInHand),
        StallObjectType.Donut => (hub.donutPrefab, hub.DonutInHand),
        StallObjectType.Burger => (hub.burgerPrefab, hub.BurgerInHand),
        _ => (null, null),
    };

    /// <summary>
    /// Makes <paramref name="count"/> copies of the food ahead of need (a stall opening makes as many as it can
    /// sell while the first one is still held), so visitors eating at once never make one in play.
    /// </summary>
    public static void Stock(GameplayScript_Handler hub, StallObjectType objectType, int count)
    {
        var template = Of(hub, objectType).Template;
        if (template.Exists()) ObjectPool.Of(hub.World).Fill(template, count);
    }

    public static SceneObject? Give(GameplayScript_Handler hub, StallObjectType objectType, SceneObject ParentObject)
    {
        var (template, inHand) = Of(hub, objectType);
        if (template is null || !ParentObject.Exists())
        {
            if (Enum.IsDefined(objectType)) hub.Log.Warning($"Hub: no food template or hand for {objectType}");
            return null;
        }
        // The copy goes back to the pool when the visitor has finished with it.
        var item = ObjectPool.Of(hub.World).Take(template, ParentObject);
        if (inHand.Exists())
        {
            item.Transform.LocalPosition = inHand.Transform.Position;
            item.Transform.LocalRotation = inHand.Transform.Rotation;
        }
        return item;
    }

    public static SceneObject? Emoji(GameplayScript_Handler hub, SceneObject person, int emojiIndex)
    {
        var templates = hub.EmojisforAIPrefab;
        if (emojiIndex < 0 || emojiIndex >= templates.Length)
        {
            hub.Log.Error("Invalid emoji index.");
            return null;
        }
        var template = templates[emojiIndex];
        if (template is null)
        {
            hub.Log.Error("Emoji prefab is not assigned to the specified index.");
            return null;
        }
        if (!person.Exists()) return null;
        return ObjectPool.Of(hub.World).Take(template, person.Transform.Position + new Vector3(0f, GameplayScript_Handler.EmojiHeight, 0f), Quaternion.Identity, person);
    }
}
