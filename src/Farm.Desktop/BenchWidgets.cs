using System.Globalization;

namespace Farm.Desktop;

/// <summary>HUD widgets for the render benchmark: rounded panels with fills, icons and labels in both languages.</summary>
internal static class BenchWidgets
{
    /// <summary>Adds <paramref name="count"/> widgets (half images, half texts) on one overlay canvas; returns how many.</summary>
    public static int Add(Engine engine, int count)
    {
        int added = 0;
        engine.Build(() =>
        {
            var canvas = Ui.Canvas(engine.Scenes.Active, "BenchUI");
            var root = canvas.RectTransform;
            var rounded = Sprite.Procedural(SpriteKeys.Rounded);
            var coin = Sprite.Procedural(SpriteKeys.Coin);
            var ring = Sprite.Procedural(SpriteKeys.Ring);
            int rows = (count + 3) / 4;
            for (int i = 0; added < count; i++)
            {
                int col = i % 2, row = i / 2;
                var at = new Vector2(-270f + col * 540f, 900f - row * (1800f / Math.Max(1, rows / 2)));
                var panel = Ui.Image(root, "Row", Anchor.Center, at, new Vector2(500f, 70f), rounded, Color.Hex("#1E2A3A").WithAlpha(0.6f));
                added++;
                if (added < count)
                {
                    var kind = i % 3;
                    var icon = Ui.Image(panel.RectTransform, "Icon", Anchor.Left, new Vector2(40f, 0f), new Vector2(60f, 60f), kind == 0 ? ring : coin, Color.Hex("#FFC83D"));
                    if (kind == 0) icon.Filled(FillMethod.Radial360, FillOrigin.Top, (i % 10) / 10f);
                    added++;
                }

                if (added < count)
                {
                    string label = (i & 1) == 0 ? $"Cửa hàng {i}" : string.Create(CultureInfo.InvariantCulture, $"Level {i}: {i * 1.5f:0.#}k");
                    Ui.Text(panel.RectTransform, "Label", label, Anchor.Center, new Vector2(40f, 0f), new Vector2(380f, 60f), 34f,
                        TextAlignment.MiddleLeft, Color.White, (i & 1) == 0 ? GameFonts.VietnameseOutline : GameFonts.English);
                    added++;
                }

                if (added < count)
                {
                    Ui.Text(panel.RectTransform, "Price", "99", Anchor.Right, new Vector2(-40f, 0f), new Vector2(70f, 60f), 34f,
                        TextAlignment.MiddleRight, Color.Hex("#FFC83D"), GameFonts.EnglishOutline);
                    added++;
                }
            }
        });
        return added;
    }
}
