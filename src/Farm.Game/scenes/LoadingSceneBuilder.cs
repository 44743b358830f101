namespace Farm;

/// <summary>
/// Scene 0: the loading bar. It also holds the app's lasting services (review prompt, adverts, push messages,
/// analytics), which register on the first load and survive scene loads; the copies a later load builds remove
/// themselves. When the bar is full the privacy gate picks scene 1 or 2.
/// </summary>
public static class LoadingSceneBuilder
{
    /// <summary>Entries of the text table shown here.</summary>
    public const int LoadingText = 27;

    /// <summary>Seconds of game time before the review prompt of a qualifying launch.</summary>
    public const float ReviewWaitTime = 30f;

    private static readonly Color Meadow = Color.Hex("#7CC35A");
    private static readonly Color Sun = Color.Hex("#FFE07A");
    private static readonly Color Soil = Color.Hex("#6B4A2B");
    private static readonly Color Gold = Color.Hex("#FFC83D");

    public static void Build(Scene scene)
    {
        var texts = ShellTexts.Load(scene.Engine);
        BuildServices(scene);

        var canvas = Ui.Canvas(scene, "Loading canvas");
        var go = canvas.GameObject;
        go.AddComponent<CanvasReferenceScaler>();
        go.AddComponent<AppTracking>();
        var root = canvas.RectTransform;

        Ui.Panel(root, "Background", Anchor.BottomLeft, Anchor.TopRight, color: Meadow);
        Ui.Image(root, "Sun", Anchor.Center, new(0f, 420f), new(420f, 420f), Sprite.Procedural(SpriteKeys.Circle), Sun, raycastTarget: false);
        var title = Ui.Text(root, "Title", "Farm Colony", Anchor.Center, new(0f, 420f), new(1000f, 200f), 130f, color: Color.White, font: texts.Font(outline: true));
        title.OutlineColor = Soil;

        var frame = Ui.Image(root, "Loading bar", Anchor.Center, new(0f, -300f), new(820f, 80f), Sprite.Procedural(SpriteKeys.Pill), Soil, raycastTarget: false);
        var fill = Ui.Image(frame.RectTransform, "Loading_2", Anchor.Center, Vector2.Zero, new(790f, 54f), Sprite.Procedural(SpriteKeys.Pill), Gold, raycastTarget: false)
            .Filled(FillMethod.Horizontal, FillOrigin.Left, 0f);
        Ui.Text(root, "Loading label", texts.Get(LoadingText, "Loading..."), Anchor.Center, new(0f, -410f), new(820f, 90f), 54f, color: Color.White, font: texts.Font());

        var gate = go.AddComponent<PrivacyPolicyManager>();
        var loading = go.AddComponent<LoadingScreen>();
        loading.Loading_2_Image = fill;
        loading.OnNextScene.AddListener(gate.Open);
    }

    // The review manager comes first, so a copy built by a later load is gone before the others wake.
    private static void BuildServices(Scene scene)
    {
        var app = scene.CreateObject("App services");
        app.AddComponent<RManager>().waitTime = ReviewWaitTime;
        var ads = app.AddComponent<AdsManager>();
        ads.reward = app.AddComponent<RewardedAds>();
        app.AddComponent<PushNotifications>();
        app.AddComponent<AnalyticManager>();
    }
}
