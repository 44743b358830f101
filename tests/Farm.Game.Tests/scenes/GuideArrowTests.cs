/*
 * Follows the guide arrow through one long play of the colony: the farmer is put at spots around
 * the pad on sale, then close beside it, and last the whole unlock order is bought. The order
 * matters, because the arrow must still have a pad to point at during the first checks.
 */
namespace Farm.Game.Tests.Scenes;

/// <summary>The arrow on the ground that leads the player to the pad on sale.</summary>
public sealed class GuideArrowTests
{
    /// <summary>
    /// Drops the height, so distances and directions are compared on the ground plane only.
    /// </summary>
    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    [Fact]
    public void The_arrow_points_from_the_farmer_to_the_pad_on_sale_hides_beside_it_and_goes_once_the_order_is_bought()
    {
        // Runs before the stage is built, so the colony does not start with singletons that
        // another test left behind.
        Farm.Tests.Logistics.LogisticsWorld.ResetSingletons();
        using var stage = new ColonyStage(dev: true);
        stage.Run(1f);
        var arrow = stage.Engine.FindObjectOfType<GuideArrow>()!;
        var pad = stage.Game.unlockOrder[stage.Game.currentUnlocked].Transform.GetChild(1);

        // From a few places around the pad, well away from it, the arrow lies beside the farmer pointing at it.
        foreach (var offset in new[] { new Vector3(9f, 0f, 0f), new Vector3(-7f, 0f, 5f), new Vector3(0f, 0f, -8f) })
        {
            stage.Teleport(pad.Position + offset);
            stage.Host.RunFrames(2);
            Assert.True(arrow.shape!.ActiveInHierarchy, $"hidden with the farmer at {offset} from the pad");
            var farmer = Flat(stage.Player.Transform.Position);
            var towards = Vector2.Normalize(Flat(pad.Position) - farmer);
            var lies = Flat(arrow.Transform.Position) - farmer;
            Assert.InRange(lies.Length(), arrow.reach - 0.3f, arrow.reach + 0.3f);
            // A dot product of two unit vectors above 0.99 allows about 8 degrees of error.
            Assert.True(Vector2.Dot(Vector2.Normalize(lies), towards) > 0.99f, $"points {lies} for {towards}");
            var facing = Vector3.Transform(Vector3.UnitZ, arrow.Transform.Rotation);
            Assert.True(Vector2.Dot(Vector2.Normalize(Flat(facing)), towards) > 0.99f, $"faces {facing} for {towards}");
        }

        stage.Teleport(pad.Position + new Vector3(2f, 0f, 0f));
        stage.Host.RunFrames(2);
        Assert.False(arrow.shape!.ActiveInHierarchy);

        // Standing on this spot with the development pad enabled completes the order within 30
        // seconds of game time.
        stage.Teleport(ColonyLayout.UnlockAllSpot);
        Assert.True(stage.Host.RunUntil(() => stage.Game.OrderFinished(), 30f));
        stage.Teleport(ColonyLayout.PlayerStart);
        stage.Host.RunFrames(2);
        Assert.False(arrow.shape!.ActiveInHierarchy);
    }
}
