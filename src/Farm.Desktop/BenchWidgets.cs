/*
 * Fills the active scene with a repeatable load of UI widgets for measuring rendering. Add and Hud
 * each put a new canvas in place inside engine.Build and return the number of widgets really
 * created. Add repeats one four-part row and stops exactly at the requested count, while Hud first
 * lays out a fixed screen of 79 widgets and then pads it with markers and coins. Positions, texts
 * and fill amounts come from loop indexes alone, so the same count gives the same layout.
 */
using System.Globalization;

namespace Farm.Desktop;

/// <summary>HUD widgets for the render benchmark: rounded panels with fills, icons and labels in both languages.</summary>
internal static class BenchWidgets
{
    /// <summary>Adds <paramref name="count"/> widgets (half images, half texts) on one overlay canvas; returns how many.</summary>
    public static int Add(Engine engine, int count)
    {
        int added = 0;
        // The lambda counts into the captured variable, which is returned straight after this
        // call, so the result relies on Build having run the lambda by then.
        engine.Build(() =>
        {
            var canvas = Ui.Canvas(engine.Scenes.Active, "BenchUI");
            var root = canvas.RectTransform;
            var rounded = Sprite.Procedural(SpriteKeys.Rounded);
            var coin = Sprite.Procedural(SpriteKeys.Coin);
            var ring = Sprite.Procedural(SpriteKeys.Ring);
            // This is the number of panels, rounded up, since a panel with its icon, label and
            // price makes four widgets. A count of 10 gives 3.
            int rows = (count + 3) / 4;
            // The loop is bounded by widgets, not panels, and each later part checks the count
            // again, so the last panel may be incomplete. With a count of 6, the second panel gets
            // only its icon.
            for (int i = 0; added < count; i++)
            {
                int col = i % 2, row = i / 2;
                // Two columns sit at x -270 and 270, and their rows share 1800 units downwards
                // from 900. A count of 400 gives 100 panels, 50 per column, 36 units apart, so the
                // 70-unit panels overlap. Counts of 1 to 4 make rows / 2 zero; without Math.Max
                // the step would be infinite and row 0 would get a NaN position.
                var at = new Vector2(-270f + col * 540f, 900f - row * (1800f / Math.Max(1, rows / 2)));
                var panel = Ui.Image(root, "Row", Anchor.Center, at, new Vector2(500f, 70f), rounded, Color.Hex("#1E2A3A").WithAlpha(0.6f));
                added++;
                if (added < count)
                {
                    var kind = i % 3;
                    var icon = Ui.Image(panel.RectTransform, "Icon", Anchor.Left, new Vector2(40f, 0f), new Vector2(60f, 60f), kind == 0 ? ring : coin, Color.Hex("#FFC83D"));
                    // Every third icon is a partly filled ring, covering the radial fill path as
                    // well as plain images. Index 3 is filled to 0.3, and index 0 is empty.
                    if (kind == 0) icon.Filled(FillMethod.Radial360, FillOrigin.Top, (i % 10) / 10f);
                    added++;
                }

                if (added < count)
                {
                    // Even indexes take the Vietnamese text and odd ones the English, and the font
                    // choice below repeats this test, so both must change together. The invariant
                    // culture keeps the decimal point on every machine: index 3 reads "Level 3:
                    // 4.5k".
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

    /// <summary>
    /// A game HUD at its busiest, <paramref name="count"/> widgets or a few more: a top bar, buttons down both sides,
    /// progress rings over the world, coins flying to the bar, a toast and an upgrade sheet over the bottom third.
    /// Returns how many widgets it added.
    /// </summary>
    public static int Hud(Engine engine, int count)
    {
        int added = 0;
        engine.Build(() =>
        {
            var root = Ui.Canvas(engine.Scenes.Active, "BenchHUD").RectTransform;
            var rounded = Sprite.Procedural(SpriteKeys.Rounded);
            var pill = Sprite.Procedural(SpriteKeys.Pill);
            var circle = Sprite.Procedural(SpriteKeys.Circle);
            var ring = Sprite.Procedural(SpriteKeys.Ring);
            var coin = Sprite.Procedural(SpriteKeys.Coin);
            var star = Sprite.Procedural(SpriteKeys.Star);
            var shade = Color.Hex("#1E2A3A").WithAlpha(0.75f);
            var gold = Color.Hex("#FFC83D");

            // Img and Label count what they create but return nothing. A widget that needs
            // children is therefore made with Ui.Image directly, and its block must add it to the
            // total by hand.
            void Img(RectTransform parent, Vector2 anchor, Vector2 at, Vector2 size, Sprite sprite, Color colour)
            {
                Ui.Image(parent, "W", anchor, at, size, sprite, colour);
                added++;
            }

            void Label(RectTransform parent, string value, Vector2 anchor, Vector2 at, Vector2 size, float font, FontAsset face, Color? colour = null)
            {
                Ui.Text(parent, "L", value, anchor, at, size, font, TextAlignment.MiddleCenter, colour ?? Color.White, face);
                added++;
            }

            var money = Ui.Image(root, "Money", Anchor.TopLeft, new Vector2(220f, -100f), new Vector2(400f, 110f), pill, shade).RectTransform;
            Img(money, Anchor.Left, new Vector2(60f, 0f), new Vector2(90f, 90f), coin, gold);
            Label(money, "12.5k", Anchor.Center, new Vector2(40f, 0f), new Vector2(260f, 80f), 56f, GameFonts.EnglishOutline);
            var level = Ui.Image(root, "Level", Anchor.Top, new Vector2(120f, -100f), new Vector2(400f, 70f), pill, shade).RectTransform;
            // The fill is 260 of the bar's 400 units wide, or 65 percent, to go with the "64/100"
            // label drawn over it.
            Ui.Image(level, "Fill", Anchor.Left, new Vector2(130f, 0f), new Vector2(260f, 56f), pill, Color.Hex("#5FB043"));
            Label(level, "64/100", Anchor.Center, Vector2.Zero, new Vector2(300f, 60f), 40f, GameFonts.EnglishOutline);
            Img(root, Anchor.TopRight, new Vector2(-90f, -100f), new Vector2(140f, 140f), star, gold);
            Label(root, "7", Anchor.TopRight, new Vector2(-90f, -100f), new Vector2(100f, 80f), 60f, GameFonts.EnglishOutline);
            // Counts Money, Level and Fill, which bypassed the helpers; the top bar comes to 8
            // widgets.
            added += 3;

            // Each pass adds a left button of 4 widgets and a right card of 6, so the four passes
            // add 40. Both use the same heights, from 500 down to -220.
            for (int i = 0; i < 4; i++)
            {
                var button = Ui.Image(root, "Side", Anchor.Left, new Vector2(110f, 500f - i * 240f), new Vector2(170f, 170f), circle, Color.Hex("#9B5DE5")).RectTransform;
                Img(button, Anchor.Center, new Vector2(0f, 10f), new Vector2(100f, 100f), star, Color.White);
                Label(button, i % 2 == 0 ? "Lucky wheel" : "Vòng quay", Anchor.Bottom, new Vector2(0f, -20f), new Vector2(220f, 50f), 30f,
                    i % 2 == 0 ? GameFonts.EnglishOutline : GameFonts.VietnameseOutline);
                Img(button, Anchor.TopRight, new Vector2(-10f, -10f), new Vector2(56f, 56f), circle, Color.Hex("#E8505B"));
                added++;

                var card = Ui.Image(root, "Boost", Anchor.Right, new Vector2(-110f, 500f - i * 240f), new Vector2(180f, 180f), rounded, Color.Hex("#5FB043")).RectTransform;
                Img(card, Anchor.Center, new Vector2(-30f, 20f), new Vector2(80f, 80f), coin, gold);
                Label(card, "x2", Anchor.Center, new Vector2(45f, 20f), new Vector2(80f, 60f), 44f, GameFonts.EnglishOutline);
                Label(card, "30s", Anchor.Bottom, new Vector2(0f, 35f), new Vector2(160f, 50f), 40f, GameFonts.EnglishOutline);
                var ad = Ui.Image(card, "Ad", Anchor.TopRight, new Vector2(-10f, -5f), new Vector2(90f, 50f), pill, Color.Hex("#E8505B")).RectTransform;
                Label(ad, "AD", Anchor.Center, Vector2.Zero, new Vector2(80f, 44f), 32f, GameFonts.English);
                // Covers the card and its Ad badge; the button was already counted above.
                added += 2;
            }

            var sheet = Ui.Image(root, "Sheet", Anchor.Bottom, new Vector2(0f, 330f), new Vector2(1040f, 640f), rounded, Color.Hex("#F4E7B5")).RectTransform;
            Label(sheet, "Upgrades", Anchor.Top, new Vector2(0f, -50f), new Vector2(600f, 80f), 56f, GameFonts.EnglishOutline);
            added++;
            for (int r = 0; r < 5; r++)
            {
                // Rows are 95 high and 105 apart, leaving gaps of 10. Each holds 5 widgets, two of
                // them counted by hand below.
                var row = Ui.Image(sheet, "Row", Anchor.Top, new Vector2(0f, -150f - r * 105f), new Vector2(980f, 95f), rounded, Color.Hex("#E9D8A6")).RectTransform;
                Img(row, Anchor.Left, new Vector2(60f, 0f), new Vector2(80f, 80f), coin, gold);
                Label(row, r % 2 == 0 ? "Cửa hàng bánh mì" : "Faster workers", Anchor.Center, new Vector2(-80f, 0f), new Vector2(480f, 70f), 40f,
                    r % 2 == 0 ? GameFonts.Vietnamese : GameFonts.English, Color.Hex("#6B4A2B"));
                var buy = Ui.Image(row, "Buy", Anchor.Right, new Vector2(-110f, 0f), new Vector2(190f, 76f), pill, Color.Hex("#5FB043")).RectTransform;
                Label(buy, $"{(r + 1) * 250}", Anchor.Center, Vector2.Zero, new Vector2(170f, 64f), 40f, GameFonts.EnglishOutline);
                added += 2;
            }

            var toast = Ui.Image(root, "Toast", Anchor.Top, new Vector2(0f, -330f), new Vector2(700f, 90f), pill, shade).RectTransform;
            Label(toast, "No connection", Anchor.Center, Vector2.Zero, new Vector2(640f, 70f), 44f, GameFonts.English);
            Img(root, Anchor.Bottom, new Vector2(-300f, 800f), new Vector2(300f, 300f), ring, Color.White.WithAlpha(0.6f));
            Img(root, Anchor.Bottom, new Vector2(-300f, 800f), new Vector2(130f, 130f), circle, Color.White.WithAlpha(0.8f));
            added++;

            // The fixed screen has already added 79, so a smaller count adds nothing here and
            // still returns 79. Three passes add 2, 2 and 1 widgets, and a marker pair is never
            // split, so the total can exceed the count by one: 100 gives 101.
            for (int i = 0; added < count; i++)
            {
                if (i % 3 == 2)
                {
                    // The multiplications and remainders scatter the coins without a random
                    // source. Index 2 lands at x -206, y 594, and x stays from -400 to 399.
                    Img(root, Anchor.Center, new Vector2(-400f + (i * 97) % 800, 700f - (i * 53) % 500), new Vector2(64f, 64f), coin, gold);
                    continue;
                }

                var at = new Vector2(-360f + (i * 131) % 720, -100f + (i * 71) % 700);
                var marker = Ui.Image(root, "Progress", Anchor.Center, at, new Vector2(110f, 110f), circle, Color.White.WithAlpha(0.9f)).RectTransform;
                var fill = Ui.Image(marker, "Fill", Anchor.Center, Vector2.Zero, new Vector2(96f, 96f), ring, Color.Hex("#5FB043"));
                // Fill runs from 0 to 0.9 in tenths by index, so neighbouring rings show different
                // arcs.
                fill.Filled(FillMethod.Radial360, FillOrigin.Top, (i % 10) / 10f);
                added += 2;
            }
        });
        return added;
    }
}
