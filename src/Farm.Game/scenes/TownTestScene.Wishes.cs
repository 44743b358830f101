namespace Farm;

public static partial class TownTestScene
{
    public const int SadWishEntry = AIController.SadWish;
    public const int SmileWishEntry = AIController.SmileWish;
    public const int CheckoutWishEntry = AIController.CheckoutWish;

    // Picture and tint of each bubble entry: products 1 to 18, then the sad face, the smile and the checkout.
    private static readonly (string Key, Color Tint)[] WishLooks = BuildWishLooks();

    /// <summary>The bubble pictures: entry id − 1 for each product, 18 the sad face, 19 the smile, 20 the checkout.</summary>
    public static readonly Sprite?[] Wishes = BuildWishes();

    private static (string, Color)[] BuildWishLooks()
    {
        var looks = new (string, Color)[21];
        looks[0] = (SpriteKeys.Diamond, Color.Hex("#E5C25A"));
        looks[1] = (SpriteKeys.Circle, Color.Hex("#8EC9FF"));
        looks[2] = (SpriteKeys.Rounded, Color.Hex("#D08A3C"));
        Color[] others = { Color.Hex("#4CC35A"), Color.Hex("#F7A440"), Color.Hex("#4FA3FF"), Color.Hex("#9B5DE5"), Color.Hex("#E8505B") };
        for (int i = 3; i < 18; i++) looks[i] = (SpriteKeys.Star, others[i % others.Length]);
        looks[SadWishEntry] = (SpriteKeys.Cross, Color.Hex("#E8505B"));
        looks[SmileWishEntry] = (SpriteKeys.Heart, Color.Hex("#FF6FA5"));
        looks[CheckoutWishEntry] = (SpriteKeys.Coin, Color.Hex("#FFC83D"));
        return looks;
    }

    private static Sprite?[] BuildWishes()
    {
        var wishes = new Sprite?[WishLooks.Length];
        for (int i = 0; i < wishes.Length; i++) wishes[i] = new Sprite("Wish " + i, WishLooks[i].Key);
        return wishes;
    }

    /// <summary>The tint that goes with a bubble picture, white for any other picture.</summary>
    public static Color TintOf(Sprite? picture)
    {
        for (int i = 0; i < Wishes.Length; i++)
        {
            if (ReferenceEquals(Wishes[i], picture)) return WishLooks[i].Tint;
        }

        return Color.White;
    }

    /// <summary>Colours the bubble's picture after the customer has chosen it, since a procedural picture is white.</summary>
    private sealed class WishTint : Behaviour
    {
        public Image? picture;
        private Sprite? _shown;

        protected override void LateUpdate()
        {
            if (picture == null || ReferenceEquals(picture.Sprite, _shown)) return;
            _shown = picture.Sprite;
            picture.Color = TintOf(_shown);
        }
    }
}
