namespace Farm;

/// <summary>Marks a goods item in the world with the product it is; code identifies items by <c>goods.id</c>.</summary>
public sealed class Product : Component
{
    public Goods? goods;

    /// <summary>The product id of <paramref name="item"/>, or 0 for an object that is not a goods item.</summary>
    public static int IdOf(GameObject? item)
    {
        if (!item.Alive()) return 0;
        return item!.GetComponent<Product>()?.goods?.id ?? 0;
    }
}
