/*
 * Checks that MatPlace.UpdateMat closes the gaps in a deposit of four slots and keeps the items'
 * order: items in slots 1 and 3 end in 0 and 1.
 */
namespace Farm.Tests.Logistics;

public sealed class MatPlaceTests
{
    [Theory]
    [InlineData(new[] { 1, 3 }, new[] { 0, 1 })]
    [InlineData(new[] { 0, 2, 3 }, new[] { 0, 1, 2 })]
    [InlineData(new int[0], new int[0])]
    public void Compaction_moves_held_items_into_the_first_slots_at_their_origin(int[] held, int[] expected)
    {
        MatPlace? mat = null;
        var w = new LogisticsWorld(b => mat = b.Deposit(b.Scene.CreateObject("Machine"), 4));
        var items = new List<GameObject>();
        foreach (int i in held)
        {
            var item = w.Scene.CreateObject("Input" + i, mat!.pos[i].Transform);
            // The offset makes it visible that compaction also resets the local position.
            item.Transform.LocalPosition = new Vector3(0.4f, 0.1f, 0f);
            items.Add(item);
        }

        mat!.UpdateMat();

        for (int k = 0; k < items.Count; k++)
        {
            Assert.Same(mat.pos[expected[k]].Transform, items[k].Transform.Parent);
            Assert.Equal(Vector3.Zero, items[k].Transform.LocalPosition);
        }

        // Counts slots with exactly one child, so two items sharing a slot would fail.
        Assert.Equal(held.Length, mat.pos.Count(p => p.Transform.ChildCount == 1));
    }
}
