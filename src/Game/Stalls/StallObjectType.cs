namespace Game;

/// <summary>The goods a visitor can carry away from a stall.</summary>
public enum StallObjectType
{
    IceCream = 0,
    Bottle = 1,
    Coconut = 2,
    Coffee = 3,
    Donut = 4,
    Burger = 5,
}
