namespace Farm;

/// <summary>The looks of a goods item, one per kind of product; the products table names one for each product.</summary>
public enum ItemShape
{
    Sheaf,
    Cob,
    Egg,
    Sack,
    Fruit,
    Bottle,
    Loaf,
    Root,
    Jar,
    Wool,
    Wheel,
    Popcorn,
    Pumpkin,
    Roll,
    Cake,
}
