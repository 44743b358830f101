namespace Farm;

/// <summary>
/// The products made real: one <see cref="Goods"/> per product row with its item template, and the pictures a
/// customer's wish bubble shows: one per product (entry id − 1), then the sad face (18), the smile (19) and the
/// checkout (20). Each picture has the colour the bubble tints it with.
/// </summary>
public sealed class ColonyCatalog
{
    public const int SadPicture = 18;
    public const int SmilePicture = 19;
    public const int CheckoutPicture = 20;

    private ColonyCatalog(Goods[] goods, Sprite[] wishes, Color[] tints)
    {
        Goods = goods;
        Wishes = wishes;
        Tints = tints;
    }

    /// <summary>The goods by id: entry i has id i + 1.</summary>
    public Goods[] Goods { get; }

    /// <summary>The wish pictures, at least 21.</summary>
    public Sprite[] Wishes { get; }

    /// <summary>The tint of each wish picture, in the same order.</summary>
    public Color[] Tints { get; }

    public static ColonyCatalog From(ColonyData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var goods = new Goods[data.Products.Count];
        int pictures = Math.Max(CheckoutPicture + 1, goods.Length);
        var wishes = new Sprite[pictures];
        var tints = new Color[pictures];
        for (int i = 0; i < goods.Length; i++)
        {
            var row = data.Products[i];
            goods[i] = Make(row);
            wishes[i] = new Sprite(row.Name, drawKey: row.Picture);
            tints[i] = Readable(row);
        }

        // Pictures between the last product and the moods are never shown; they keep the indices in place.
        for (int i = goods.Length; i < SadPicture; i++)
        {
            wishes[i] = new Sprite("Unused", drawKey: SpriteKeys.Circle);
            tints[i] = Color.White;
        }

        wishes[SadPicture] = new Sprite("Sad", drawKey: SpriteKeys.Cross);
        tints[SadPicture] = Paint.Red;
        wishes[SmilePicture] = new Sprite("Smile", drawKey: SpriteKeys.Heart);
        tints[SmilePicture] = Paint.Pink;
        wishes[CheckoutPicture] = new Sprite("Checkout", drawKey: SpriteKeys.Coin);
        tints[CheckoutPicture] = Paint.Gold;
        return new ColonyCatalog(goods, wishes, tints);
    }

    /// <summary>The goods of product <paramref name="name"/>, or null.</summary>
    public Goods? Of(ColonyData data, string? name) => data.Product(name) is { } p ? Goods[p.Id - 1] : null;

    /// <summary>The upgrade-row icon of a product (untinted; the rows draw it in white).</summary>
    public Sprite Picture(int id) => Wishes[id - 1];

    /// <summary>The product's main colour, or its accent when the main is too pale to show on the white bubble.</summary>
    public static Color Readable(ProductRow row)
    {
        var c = row.Main;
        float light = 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;
        return light > 0.82f ? row.Accent : c;
    }

    private static Goods Make(ProductRow row)
    {
        var goods = new Goods { id = row.Id, income = row.Income, exp = row.Exp, productName = row.Name };
        var shape = row.Item;
        var main = row.Main;
        var accent = row.Accent;
        string name = row.Name;
        goods.prefab = new Template(name, s =>
        {
            var item = ItemModels.Item(s, name, shape, main, accent);
            item.AddComponent<Product>().goods = goods;
            return item;
        });
        return goods;
    }
}
