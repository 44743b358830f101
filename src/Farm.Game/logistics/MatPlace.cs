namespace Farm;

/// <summary>
/// A deposit spot: the ground slots where carriers put goods for a production slot or a shelf.
/// A slot holds an item when the item is its child; after <see cref="UpdateMat"/> the held items sit in the
/// first slots, one per slot, each at its slot's origin.
/// </summary>
public sealed class MatPlace : Component
{
    /// <summary>Items sent here; machines lower it by one per conversion.</summary>
    public int currentQuantity;

    /// <summary>The deposit slots, at least one.</summary>
    public GameObject[] pos = Array.Empty<GameObject>();

    /// <summary>Moves every held item down into the nearest free slot and seats each slot's first item at its origin.</summary>
    public void UpdateMat()
    {
        for (int i = 0; i < pos.Length; i++)
        {
            if (!Usable(i) || pos[i].Transform.ChildCount > 0) continue;
            for (int j = i + 1; j < pos.Length; j++)
            {
                if (!Usable(j) || pos[j].Transform.ChildCount == 0) continue;
                var item = pos[j].Transform.GetChild(0);
                item.SetParent(pos[i].Transform);
                item.Position = pos[i].Transform.Position;
                break;
            }
        }

        for (int i = 0; i < pos.Length; i++)
        {
            if (Usable(i) && pos[i].Transform.ChildCount > 0) pos[i].Transform.GetChild(0).LocalPosition = Vector3.Zero;
        }
    }

    // A scene may leave holes in the slot array; they are skipped.
    private bool Usable(int i) => pos[i].Alive();
}
