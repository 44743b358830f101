/*
 * Places the farmer at typical working spots in a portrait window and measures where it and its
 * work appear on screen. Spots supplies the positions, ColonyStage runs the game until the view
 * has had time to follow, and the camera turns world points into screen heights. These are
 * compared with the inner edges of the two bars.
 */
namespace Farm.Game.Tests.Scenes;

/// <summary>The follow view in a portrait window: the farmer and what it works on stay between the HUD's top and bottom bars.</summary>
public sealed class ColonyFramingTests
{
    /// <summary>
    /// Each row holds a label for the failure message, where the farmer stands, and the point it
    /// works on.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> Spots => new()
    {
        { "start", ColonyLayout.PlayerStart, ColonyLayout.PlayerStart + new Vector3(0f, 0f, 5f) },
        { "wheat pile", new Vector3(-6f, 0f, -0.9f), new Vector3(-6f, 0f, 2.5f) },
        { "first shelf", new Vector3(1.5f, 0f, -7.7f), new Vector3(1.5f, 0f, -5.6f) },
        { "counter", ColonyLayout.WorkPlaces[0], ColonyLayout.LinePlacesOf(0)[3] },
        { "street", new Vector3(0f, 0f, -20f), new Vector3(0f, 0f, -23f) },
        { "north field", new Vector3(0f, 0f, 12f), new Vector3(-6f, 0f, 9.5f) },
    };

    [Theory]
    [MemberData(nameof(Spots))]
    public void In_portrait_the_farmer_stands_mid_view_and_what_it_works_on_shows_above_the_bottom_bar(string spot, Vector3 at, Vector3 work)
    {
        Farm.Tests.Logistics.LogisticsWorld.ResetSingletons();
        using var stage = new ColonyStage();
        // Set before the run, so the camera and the bars are measured in the portrait size.
        stage.Engine.ScreenSize = new Vector2(540f, 960f);
        stage.Teleport(at);
        stage.Run(1.5f);

        float top = stage.Engine.Find("Cart")!.GetComponent<RectTransform>()!.ScreenRect.YMax;
        float bottom = UIManager.instance!.BottomUI!.GetComponent<RectTransform>()!.ScreenRect.Y;
        var camera = Camera.Main(stage.Engine)!;
        var body = stage.Player.Transform.Position;
        float feet = camera.WorldToScreenPoint(body).Y;
        float head = camera.WorldToScreenPoint(body + new Vector3(0f, 2.2f, 0f)).Y;
        float target = camera.WorldToScreenPoint(work).Y;

        // Screen y grows downwards, and the middle of the body must lie in the central fifth
        // between the bars. With bars at 100 and 900 that is 420 to 580.
        Assert.InRange((feet + head) / 2f, top + (bottom - top) * 0.4f, top + (bottom - top) * 0.6f);
        Assert.True(target > top && target < bottom, $"{spot}: what the farmer works on at {target:F0}, the bars at {top:F0} and {bottom:F0}");
    }
}
