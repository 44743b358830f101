/*
 * Builds a small two-level tree through ModelBuilder and checks where its parts land and how
 * changes spread from the root. Parts nest under one another, so scale and offset accumulate down
 * the chain, and visibility and colour set on the root must reach the grandchild too.
 */
namespace Farm.Platform.Tests.Rendering;

public class ModelBuilderTests
{
    private static GameObject Tree(Scene s)
    {
        var root = ModelBuilder.Root(s, "Tree", new Vector3(4, 0, 2));
        root.Transform.LocalScale = new Vector3(2, 2, 2);
        var trunk = ModelBuilder.AddPart(root, PrimitiveShape.Cylinder, new Vector3(0, 0.5f, 0), new Vector3(0.3f, 1f, 0.3f), Color.Hex("#8B5A2B"), "Trunk");
        // The crown hangs under the trunk, so its width is scaled by each level: 3 × 0.3 × 2 =
        // 1.8.
        ModelBuilder.AddPart(trunk.Transform, Mesh.Sphere, new Vector3(0, 1f, 0), new Vector3(3f, 1f, 3f), Material.Solid(Color.Green), "Crown", castShadow: true);
        return root;
    }

    [Fact]
    public void Parts_are_placed_relative_to_their_parents()
    {
        var host = Fixture.Host();
        var root = Tree(host.Engine.Scenes.Active);
        var crown = root.Transform.Find("Trunk/Crown")!;

        // Crown sits 1 unit (times the trunk's 1 and the root's 2) above the trunk's centre at 0.5 × 2.
        Assert.True(Vector3.Distance(new Vector3(4, 3, 2), crown.Position) < 1e-4f, crown.Position.ToString());
        Assert.True(crown.GameObject.GetComponent<MeshRenderer>()!.CastShadow);
        Assert.Same(Mesh.Cylinder, root.Transform.Find("Trunk")!.GameObject.GetComponent<MeshRenderer>()!.Mesh);
    }

    [Fact]
    public void Visibility_and_tint_reach_every_part()
    {
        var host = Fixture.Host();
        var root = Tree(host.Engine.Scenes.Active);
        var parts = new List<MeshRenderer>();
        root.GetComponentsInChildren(parts);

        ModelBuilder.SetVisible(root, false);
        ModelBuilder.SetColour(root, Color.Gray);

        // Trunk and crown are the two renderers; the root only groups them and adds none.
        Assert.Equal(2, parts.Count);
        Assert.All(parts, p => Assert.False(p.Visible));
        Assert.All(parts, p => Assert.Equal(Color.Gray, p.Color));
    }
}
