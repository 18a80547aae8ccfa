namespace Engine.Rendering;

/// <summary>
/// The names of the pictures the renderer draws for billboards and UI images. The desktop renderer
/// generates every one of them at start; game and content name pictures through these constants so
/// both sides agree. A name not listed here draws a plain white disc (and is logged once).
/// </summary>
public static class PictureNames
{
    // Plain shapes.
    public const string Circle = "circle";
    public const string Ring = "ring";
    public const string White = "white";
    public const string Star = "star";
    public const string Heart = "heart";
    public const string Coin = "coin";
    /// <summary>A soft round shadow: opaque in the middle, fading to nothing at the rim.</summary>
    public const string SoftShadow = "soft-shadow";

    // Thought bubbles: a cloud with the ride or stall a visitor is thinking of.
    public const string ThoughtFerrisWheel = "thought/ferris-wheel";
    public const string ThoughtCoaster = "thought/coaster";
    public const string ThoughtCarousel = "thought/carousel";
    public const string ThoughtTrain = "thought/train";
    public const string ThoughtTeacups = "thought/teacups";
    public const string ThoughtDropTower = "thought/drop-tower";
    public const string ThoughtSwing = "thought/swing";
    public const string ThoughtBumperCars = "thought/bumper-cars";
    public const string ThoughtPirateShip = "thought/pirate-ship";
    public const string ThoughtHauntedHouse = "thought/haunted-house";
    public const string ThoughtIceCream = "thought/ice-cream";
    public const string ThoughtCoke = "thought/coke";
    public const string ThoughtCoconut = "thought/coconut";
    public const string ThoughtDonut = "thought/donut";
    public const string ThoughtCoffee = "thought/coffee";
    public const string ThoughtBurger = "thought/burger";

    // Emojis above people.
    public const string EmojiHappy = "emoji/happy";
    public const string EmojiScream = "emoji/scream";
    public const string EmojiLove = "emoji/love";
    public const string EmojiAngry = "emoji/angry";
    public const string EmojiSad = "emoji/sad";

    // Floating icons.
    public const string IconCash = "icon/cash";
    public const string IconArrow = "icon/arrow";

    /// <summary>Every name above, in the order written.</summary>
    public static readonly string[] All =
    [
        Circle, Ring, White, Star, Heart, Coin, SoftShadow,
        ThoughtFerrisWheel, ThoughtCoaster, ThoughtCarousel, ThoughtTrain, ThoughtTeacups, ThoughtDropTower,
        ThoughtSwing, ThoughtBumperCars, ThoughtPirateShip, ThoughtHauntedHouse,
        ThoughtIceCream, ThoughtCoke, ThoughtCoconut, ThoughtDonut, ThoughtCoffee, ThoughtBurger,
        EmojiHappy, EmojiScream, EmojiLove, EmojiAngry, EmojiSad,
        IconCash, IconArrow,
    ];

    /// <summary>The emojis in the order of the game's emoji numbers (0 happy .. 4 sad).</summary>
    public static readonly string[] Emojis = [EmojiHappy, EmojiScream, EmojiLove, EmojiAngry, EmojiSad];

    /// <summary>
    /// The thought bubble for a ride number of the park (rides 0-9, stalls 12-17, as the park's layout
    /// numbers them), or null for a number without one.
    /// </summary>
    public static string? ThoughtForRide(int rideNumber) => rideNumber switch
    {
        0 => ThoughtCarousel,
        1 => ThoughtTeacups,
        2 => ThoughtFerrisWheel,
        3 => ThoughtDropTower,
        4 => ThoughtCoaster,
        5 => ThoughtSwing,
        6 => ThoughtBumperCars,
        7 => ThoughtPirateShip,
        8 => ThoughtTrain,
        9 => ThoughtHauntedHouse,
        12 => ThoughtIceCream,
        13 => ThoughtCoke,
        14 => ThoughtCoconut,
        15 => ThoughtDonut,
        16 => ThoughtCoffee,
        17 => ThoughtBurger,
        _ => null,
    };
}
