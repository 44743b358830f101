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

    /// <summary>The goods named by the items <paramref name="template"/> makes, or null.</summary>
    public static Goods? GoodsOf(Template? template, Engine engine)
    {
        if (template == null) return null;
        Goods? goods = null;
        // A template is a builder: look at one inactive copy, which never wakes, and drop it.
        engine.Build(() =>
        {
            var copy = engine.Instantiate(template);
            copy.SetActive(false);
            goods = copy.GetComponent<Product>()?.goods;
            engine.Destroy(copy);
        });
        return goods;
    }

    /// <summary>The product id of the items <paramref name="template"/> makes, or 0.</summary>
    public static int IdOf(Template? template, Engine engine) => GoodsOf(template, engine)?.id ?? 0;
}
